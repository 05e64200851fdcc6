using System.Reflection;

namespace Velmora;

/// <summary>Marks a field of an asset that content may leave out; it then keeps its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentOptionalAttribute : Attribute
{
}

/// <summary>
/// The values a number field of content may take (an int, a float, or the value of an int or float setting):
/// the loader refuses any other with the field named. Without a maximum the field only has a least value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRangeAttribute(double min, double max = double.PositiveInfinity, string what = "the value") : Attribute
{
    public double min { get; } = min;
    public double max { get; } = max;
    /// <summary>What the value is, for the message ("a chance", "a move's length in seconds").</summary>
    public string what { get; } = what;
}

/// <summary>Marks a public field of an asset that is run-time state, not content: the loader neither reads nor asks for it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentIgnoreAttribute : Attribute
{
}

/// <summary>An effect asset whose settings are checked against the whole pack once it is read.</summary>
public interface IContentChecked
{
    /// <summary>What is wrong with the settings, as (field, message) pairs; nothing when they are sound.</summary>
    IEnumerable<(string field, string message)> Check(ContentPack pack);
}

/// <summary>The effect asset classes that content can name in an effect's "type", by class name.</summary>
public sealed class EffectAssetTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>Every concrete effect asset class of the game, from the table written at build time.</summary>
    public static EffectAssetTypes Game { get; } = FromTable(GeneratedEffectAssetTypes.all);

    public static EffectAssetTypes FromTable(IEnumerable<(string name, Type type)> table)
    {
        var types = new EffectAssetTypes();
        foreach (var (name, type) in table) types._types[name] = type;
        return types;
    }

    public static EffectAssetTypes FromAssemblies(params Assembly[] assemblies)
    {
        var types = new EffectAssetTypes();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (type.IsSubclassOf(typeof(EffectAsset)) && !type.IsAbstract && !type.IsGenericTypeDefinition
                    && type.GetConstructor(Type.EmptyTypes) is not null)
                    types._types[type.Name] = type;
        return types;
    }

    public bool TryGet(string typeName, out Type type) => _types.TryGetValue(typeName, out type!);

    public IEnumerable<string> Names => _types.Keys;
}

/// <summary>The effect asset classes, found by the build rather than by scanning the assembly at start-up.</summary>
[Generated.ConcreteSubclassTable(typeof(EffectAsset))]
internal static partial class GeneratedEffectAssetTypes
{
}
