/*
 * Turns JSON values into the objects that content fields hold, choosing the conversion by the
 * field's .NET type. ReadValue handles simple values itself, looks up assets by name, and hands
 * effects to ReadEffect. Records and effects are filled by FillFields, which walks their public
 * fields by reflection and calls ReadValue for each, so nesting is followed by recursion. Errors
 * are reported where they occur and reading goes on, so one load can gather many problems. A true
 * result means that an object was made, not that everything inside it was accepted.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora;

/// <summary>The value readers: one JSON value to a field of any type content can write.</summary>
internal sealed partial class ContentLoader
{
    /// <summary>Converts one JSON value to a field of the given type, reporting what is wrong with it.</summary>
    private bool ReadValue(Type type, JsonElement value, string file, string path, out object? result)
    {
        // Stays null on each failing path, so callers use the result only after true. Nulls are
        // filtered out earlier, by TryGet for fields and by the list loop for entries.
        result = null;
        bool Fail(string message)
        {
            Error(file, path, message);
            return false;
        }

        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the
            // message below.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) { result = i; return true; }
            return Fail("expected a whole number");
        }
        if (type == typeof(float))
        {
            // A number too large for a float, such as 1e50, can parse as infinity, so finiteness
            // is tested separately.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) { result = f; return true; }
            return Fail("expected a number");
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) { result = value.GetBoolean(); return true; }
            return Fail("expected true or false");
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) { result = value.GetString(); return true; }
            return Fail("expected a text");
        }
        if (type.IsEnum)
        {
            // The raw text serves the error message only: a bare 3 is reported as '3' and never
            // taken as an enum value.
            var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
            // Names are matched exactly, case included, before Enum.Parse, which by itself would
            // also take numeric text such as "3" or a comma-separated list.
            if (value.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                result = Enum.Parse(type, text);
                return true;
            }
            return Fail($"no {type.Name} value named '{text}' (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (type == typeof(Vector2))
        {
            // Length and kinds are tested first because GetSingle throws on an element that is not
            // a number.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
                && value[0].ValueKind == JsonValueKind.Number && value[1].ValueKind == JsonValueKind.Number)
            {
                var v = new Vector2(value[0].GetSingle(), value[1].GetSingle());
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Fail("expected a position [x, y] of finite numbers");
                result = v;
                return true;
            }
            return Fail("expected a position [x, y]");
        }
        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString()!, out var color)) { result = color; return true; }
            return Fail("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (_kindsByType.TryGetValue(type, out var kind))
        {
            if (value.ValueKind != JsonValueKind.String) return Fail($"expected the name of a {kind.label}");
            var name = value.GetString()!;
            if (kind.TryFind(name, out var asset)) { result = asset; return true; }
            // For a kind marked incomplete, an unknown name fails without a message; otherwise the
            // missing name is reported here.
            return kind.incomplete ? false : Fail($"no {kind.label} named '{name}'");
        }
        if (DataAssets.TryGetValue(type, out var data))
        {
            // The inner value is read at the same path and reports its own errors, so no second
            // message is added. For an IntDataAsset field, 3 is read as an int and then wrapped
            // with value 3.
            if (!ReadValue(data.inner, value, file, path, out var inner)) return false;
            result = data.make(inner!);
            return true;
        }
        if (typeof(EffectAsset).IsAssignableFrom(type)) return ReadEffect(type, value, file, path, out result);
        if (Records.TryGetValue(type, out var check))
        {
            if (value.ValueKind != JsonValueKind.Object) return Fail("expected an object");
            var o = new Obj(this, file, path, value);
            var record = Activator.CreateInstance(type)!;
            FillFields(o, record, requiredByDefault: true);
            // Runs after FillFields so that it sees the filled record, and before Finish so that
            // fields it asks for through the Obj count as known. A null check means the type has
            // no extra rules.
            check?.Invoke(this, o, record);
            o.Finish();
            result = record;
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value.ValueKind != JsonValueKind.Array) return Fail("expected a list");
            // Refused entries are reported and left out: [1, "x", 3] read as ints gives a list of
            // 1 and 3 and an error at [1]. The list itself still succeeds.
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var itemPath = $"{path}[{i++}]";
                if (item.ValueKind == JsonValueKind.Null) Error(file, itemPath, "an entry of a list cannot be empty");
                else if (ReadValue(elementType, item, file, itemPath, out var element)) items.Add(element);
            }
            if (type.IsArray)
            {
                // Built with the exact element type, because reflection will not store a list in
                // an array field.
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                result = array;
            }
            else result = items;
            return true;
        }
        // Reached because of the field's type, whatever the JSON holds. A new kind of content
        // field needs a branch above or an entry in one of the tables.
        return Fail($"a field of type {type.Name} cannot be written in content");
    }

    /// <summary>
    /// An effect setting written inline: the value itself, or the name of what the data asset refers to.
    /// Null when the type is no data asset.
    /// </summary>
    private static readonly Dictionary<Type, (Type inner, Func<object, object> make)> DataAssets = new()
    {
        [typeof(IntDataAsset)] = (typeof(int), v => new IntDataAsset { value = (int)v }),
        [typeof(FloatDataAsset)] = (typeof(float), v => new FloatDataAsset { value = (float)v }),
        [typeof(BoolDataAsset)] = (typeof(bool), v => new BoolDataAsset { value = (bool)v }),
        [typeof(CardDataAsset)] = (typeof(CardAsset), v => new CardDataAsset { cardAsset = (CardAsset)v }),
        [typeof(AbilityDataAsset)] = (typeof(AbilityAsset), v => new AbilityDataAsset { abilityAsset = (AbilityAsset)v }),
        [typeof(SuitDataAsset)] = (typeof(SuitAsset), v => new SuitDataAsset { suitAsset = (SuitAsset)v }),
        [typeof(TraitDataAsset)] = (typeof(TraitAsset), v => new TraitDataAsset { traitAsset = (TraitAsset)v }),
        [typeof(GameResourceDataAsset)] = (typeof(GameResourceAsset), v => new GameResourceDataAsset { gameResourceAsset = (GameResourceAsset)v }),
        [typeof(SpriteDataAsset)] = (typeof(string), v => new SpriteDataAsset { spriteData = (string)v }),
        [typeof(AudioClipDataAsset)] = (typeof(string), v => new AudioClipDataAsset { clipAsset = (string)v }),
        [typeof(TargetTypeDataAsset)] = (typeof(TargetType), v => new TargetTypeDataAsset { type = (TargetType)v }),
    };

    /// <summary>An effect: <c>{ "type": "&lt;AssetClassName&gt;", &lt;fields&gt; }</c>.</summary>
    private bool ReadEffect(Type expected, JsonElement value, string file, string path, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            Error(file, path, "expected an effect { \"type\": ... }");
            return false;
        }
        var o = new Obj(this, file, path, value);
        var typeName = o.Get<string?>("type", true, null);
        // Get has already reported a missing or wrongly typed name. This and the next two exits
        // skip Finish, since the valid fields are known only once the type is settled.
        if (typeName is null) return false;
        if (!_effectTypes.TryGet(typeName, out var type))
        {
            Error(file, o.FieldPath("type"), $"no effect type named '{typeName}'");
            return false;
        }
        // The expected type is the one the field or list entry declares, so a field of a narrower
        // effect class accepts only that class and those derived from it.
        if (!expected.IsAssignableFrom(type))
        {
            Error(file, o.FieldPath("type"), $"an effect of type '{typeName}' cannot stand here (expected {expected.Name})");
            return false;
        }
        var effect = (EffectAsset)Activator.CreateInstance(type)!;
        effect.name = typeName;
        FillFields(o, effect, requiredByDefault: true);
        // Only queued here, with file and path so that a problem can be traced to its place. It is
        // queued even when some fields were refused, so the check can meet fields that still hold
        // their initial values.
        if (effect is IContentChecked checkedEffect) _checkedEffects.Add((checkedEffect, o.file, o.path));
        o.Finish();
        result = effect;
        return true;
    }

    /// <summary>
    /// Fills every public field below <see cref="ContentAsset"/> from the JSON field of the same name (a leading
    /// underscore dropped); a field is required unless marked <see cref="ContentOptionalAttribute"/>, and one marked
    /// <see cref="ContentIgnoreAttribute"/> is not content. A field left out keeps its initial value.
    /// </summary>
    private void FillFields(Obj o, object target, bool requiredByDefault)
    {
        foreach (var field in ContentFields(target.GetType()))
        {
            // With requiredByDefault false no field is required, whatever its attributes say.
            var required = requiredByDefault && !field.optional;
            if (!o.TryGet(field.name, required, out var value)) continue;
            // A refused value leaves the field at its initial value, just like a missing one, and
            // the loop goes on to report problems in the remaining fields.
            if (!ReadValue(field.info.FieldType, value, o.file, o.FieldPath(field.name), out var result)) continue;
            field.info.SetValue(target, result);
            // The range is tested after the value is stored, so an out-of-range number stays in
            // the target and only the reported error marks it.
            if (field.range is { } range) CheckRange(o, field.name, result, range);
        }
    }

    /// <summary>Refuses a number outside the range its field declares.</summary>
    private static void CheckRange(Obj o, string name, object? value, ContentRangeAttribute range)
    {
        // A double holds every int and float exactly, so one comparison serves all four cases.
        double n;
        string shown;
        switch (value)
        {
            case int i: n = i; shown = Invariant(i); break;
            case float f: n = f; shown = Invariant(f); break;
            case IntDataAsset d: n = d.value; shown = Invariant(d.value); break;
            case FloatDataAsset d: n = d.value; shown = Invariant(d.value); break;
            // Values of other types pass untested, so a range declared on a list field does not
            // reach its entries.
            default: return;
        }
        // Both ends are allowed: for 1 to 5, both 1 and 5 pass and 6 is refused. With an infinite
        // maximum the message names only the lower bound.
        if (n >= range.min && n <= range.max) return;
        o.Error(name, double.IsPositiveInfinity(range.max)
            ? $"{shown} is out of range ({range.what} is at least {Invariant(range.min)})"
            : $"{shown} is out of range ({range.what} is from {Invariant(range.min)} to {Invariant(range.max)})");
    }

    /// <summary>
    /// Keeps numbers in messages as they are written in JSON: 0.5 never becomes 0,5 under another
    /// system culture.
    /// </summary>
    private static string Invariant(IFormattable n) => n.ToString(null, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A content field of a type: its JSON name and whether it may be left out, read from it once.</summary>
    private sealed class ContentField(FieldInfo info)
    {
        public readonly FieldInfo info = info;
        /// <summary>
        /// Only one underscore is dropped: _cost is read from "cost" and __cost from "_cost". A
        /// type with both _cost and cost would fill the two from the same JSON field.
        /// </summary>
        public readonly string name = info.Name.StartsWith('_') ? info.Name[1..] : info.Name;
        public readonly bool optional = info.GetCustomAttribute<ContentOptionalAttribute>() is not null;
        public readonly ContentRangeAttribute? range = info.GetCustomAttribute<ContentRangeAttribute>();
    }

    /// <summary>
    /// Static, so loaders share it, and concurrent so that loads on several threads can use it. Two
    /// threads may build the same entry at once, which does no harm because the results are
    /// equivalent.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ContentField[]> FieldsByType = new();

    /// <summary>
    /// GetFields also returns inherited fields, so those declared on ContentAsset itself are
    /// filtered out while those of classes in between stay. Readonly fields are skipped, and
    /// properties are never content.
    /// </summary>
    private static ContentField[] ContentFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType != typeof(ContentAsset) && !f.IsInitOnly && f.GetCustomAttribute<ContentIgnoreAttribute>() is null)
            .Select(f => new ContentField(f))
            .ToArray());
}
