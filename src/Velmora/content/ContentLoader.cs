using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Reads the data pack in three passes: every file's name first (so references resolve whatever the order of
/// the files), then every field, then the checks that span several files. Problems are collected, never thrown.
/// </summary>
internal sealed partial class ContentLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private const string LevelsManagerFile = "catalogues/levelsManager.json";
    private const string ViewManagerFile = "catalogues/viewManager.json";
    private const string EffectsProcessorFile = "catalogues/effectsProcessor.json";
    private const string GameControllerFile = "catalogues/gameController.json";
    private const string ConfigFile = "config/config.json";
    private const string PaletteFile = "palette/palette.json";

    private readonly string _root;
    private readonly string _label;
    private readonly EffectAssetTypes _effectTypes;
    private readonly List<string> _errors = [];
    private readonly List<JsonDocument> _documents = [];
    private readonly ContentPack _pack = new();

    private readonly Kind<SuitAsset> _suits;
    private readonly Kind<TraitAsset> _traits;
    private readonly Kind<TriggerAsset> _triggers;
    private readonly Kind<GameResourceAsset> _resources;
    private readonly Kind<CardAsset> _cards;
    private readonly Kind<AbilityAsset> _abilities;
    private readonly Kind<StartingDeckAsset> _decks;
    private readonly Kind<BoardAsset> _boards;
    private readonly Kind<CardToCardMapObject> _maps;
    private readonly Kind<LevelAsset> _levels;
    private readonly Kind<ChapterSetupThresholds> _chapters;
    private readonly Dictionary<Type, IKind> _kindsByType = [];
    private readonly Dictionary<ContentAsset, string> _fileOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>Assets whose file could not be parsed: their problem is reported once, checks across files skip them.</summary>
    private readonly HashSet<ContentAsset> _unread = new(ReferenceEqualityComparer.Instance);

    public ContentLoader(string root, EffectAssetTypes effectTypes)
    {
        _root = Path.GetFullPath(root);
        _label = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        _effectTypes = effectTypes;
        _suits = AddKind("suit", "suits", _pack.suits);
        _traits = AddKind("trait", "traits", _pack.traits);
        _triggers = AddKind("trigger", "triggers", _pack.triggers);
        _resources = AddKind("game resource", "resources", _pack.gameResources);
        _cards = AddKind("card", "cards", _pack.cards);
        _abilities = AddKind("ability", "abilities", _pack.abilities);
        _decks = AddKind("deck", "decks", _pack.decks);
        _boards = AddKind("board", "boards", _pack.boards);
        _maps = AddKind("card-to-card map", "maps", _pack.maps);
        _levels = AddKind("level", "levels", _pack.levels, recursive: true);
        _chapters = AddKind("chapter set-up", "chapters", _pack.chapterSetups);
        _structures = AddKind("Endless structure", "endless", _pack.endlessStructures);
    }

    public ContentLoadResult Load()
    {
        if (!Directory.Exists(_root)) return new ContentLoadResult(null, [$"{_label}: content folder not found"]);
        try
        {
            foreach (var kind in _kindsByType.Values) kind.Discover(this);
            var levelsManager = ReadSingleton(LevelsManagerFile);
            var viewManager = ReadSingleton(ViewManagerFile);
            var effectsProcessor = ReadSingleton(EffectsProcessorFile);
            var gameController = ReadSingleton(GameControllerFile);
            var config = ReadSingleton(ConfigFile);
            var palette = ReadSingleton(PaletteFile);

            _suits.Fill(FillSuit);
            _traits.Fill(FillNothing);
            _triggers.Fill(FillNothing);
            _resources.Fill(FillNothing);
            _cards.Fill(FillCard);
            _abilities.Fill(FillAbility);
            _decks.Fill(FillDeck);
            _boards.Fill(FillBoard);
            _maps.Fill(FillMap);
            _pack.config = FillSingleton(config, ConfigFile, new Config(), FillConfig);
            _levels.Fill(FillLevel);
            _chapters.Fill(FillChapterSetup);

            _pack.levelsManager = FillSingleton(levelsManager, LevelsManagerFile, new LevelsManager(), FillLevelsManager);
            _pack.viewManager = FillSingleton(viewManager, ViewManagerFile, new ViewManager(), FillViewManager);
            _pack.effectsProcessor = FillSingleton(effectsProcessor, EffectsProcessorFile, new EffectsProcessorAsset(),
                (o, asset) => FillFields(o, asset, requiredByDefault: true));
            FillSingleton(gameController, GameControllerFile, _pack,
                (o, pack) => pack.startingAbility = o.Get<AbilityAsset?>("startingAbility", true, null)!);
            _pack.palette = FillSingleton(palette, PaletteFile, new Palette(), FillPalette);
            LoadModes();

            CheckRanks();
            CheckPrestigeChains();
            CheckRegistryLists();
            CheckLevelsManager();
            CheckChapterSetup();
            CheckModes();
        }
        finally
        {
            foreach (var document in _documents) document.Dispose();
        }

        if (_errors.Count > 0) return new ContentLoadResult(null, _errors);
        _pack.viewManager.Init(_pack.cards.Values, _pack.decks.Values, Vector2.Zero);
        return new ContentLoadResult(_pack, []);
    }

    // ---- errors ----

    private void Error(string file, string message) => _errors.Add($"{file}: {message}");

    private void Error(string file, string field, string message) => _errors.Add($"{file}: {field}: {message}");

    private string FileLabel(string relative) => $"{_label}/{relative.Replace('\\', '/')}";

    // ---- files ----

    private Kind<T> AddKind<T>(string label, string folder, Dictionary<string, T> byName, bool recursive = false)
        where T : ContentAsset, new()
    {
        var kind = new Kind<T>(label, folder, recursive, byName);
        _kindsByType.Add(typeof(T), kind);
        return kind;
    }

    /// <summary>The root object of a file, or null after reporting why there is none.</summary>
    private JsonElement? Parse(string path, string file)
    {
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // editors may write a byte order mark
            // the JSON reader only finds bad bytes inside a text when the text is read, and then it throws
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
            {
                Error(file, $"line {LineOfFirstBadByte(bytes.Span)}: not UTF-8 text");
                return null;
            }
            var document = JsonDocument.Parse(bytes, JsonOptions);
            _documents.Add(document);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document.RootElement;
            Error(file, "expected a JSON object");
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $"line {n + 1}: " : "";
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            Error(file, $"{line}bad JSON: {reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(file, $"cannot be read: {e.Message}");
        }
        return null;
    }

    private static int LineOfFirstBadByte(ReadOnlySpan<byte> bytes)
    {
        var line = 1;
        for (var i = 0; i < bytes.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out var length) != System.Buffers.OperationStatus.Done) break;
            if (bytes[i] == (byte)'\n') line++;
            i += length;
        }
        return line;
    }

    private (string file, JsonElement? root) ReadSingleton(string relative)
    {
        var file = FileLabel(relative);
        var path = Path.Combine(_root, relative);
        if (!File.Exists(path))
        {
            Error(file, "file is missing");
            return (file, null);
        }
        return (file, Parse(path, file));
    }

    private T FillSingleton<T>((string file, JsonElement? root) source, string relative, T target, Action<Obj, T> fill)
    {
        if (target is ContentAsset asset) asset.name = Path.GetFileNameWithoutExtension(relative);
        if (source.root is { } root)
        {
            var o = new Obj(this, source.file, "", root);
            fill(o, target);
            o.Finish();
        }
        return target;
    }

    private interface IKind
    {
        string label { get; }
        void Discover(ContentLoader loader);
        bool TryFind(string name, out ContentAsset asset);
    }

    private sealed class Kind<T>(string label, string folder, bool recursive, Dictionary<string, T> byName) : IKind
        where T : ContentAsset, new()
    {
        private readonly List<(T asset, string file, JsonElement root)> _entries = [];
        private ContentLoader _loader;

        public string label { get; } = label;

        public void Discover(ContentLoader loader)
        {
            _loader = loader;
            var dir = Path.Combine(loader._root, folder);
            if (!Directory.Exists(dir)) return;
            var files = PackFiles.FindJson(loader._root, dir, recursive,
                    (path, why) => loader.Error(loader.FileLabel(Path.GetRelativePath(loader._root, path)), why))
                .Select(p => (path: p, relative: Path.GetRelativePath(loader._root, p)))
                .OrderBy(f => f.relative, StringComparer.Ordinal);
            foreach (var (path, relative) in files)
            {
                var file = loader.FileLabel(relative);
                var name = Path.GetFileNameWithoutExtension(path);
                if (byName.TryGetValue(name, out var existing))
                {
                    loader.Error(file, $"the {label} name '{name}' is already used by {loader._fileOf[existing]}");
                    continue;
                }
                var asset = new T { name = name };
                byName.Add(name, asset);
                loader._fileOf[asset] = file;
                if (loader.Parse(path, file) is { } root) _entries.Add((asset, file, root));
                else loader._unread.Add(asset);
            }
        }

        public void Fill(Action<Obj, T> fill)
        {
            foreach (var (asset, file, root) in _entries)
            {
                var o = new Obj(_loader, file, "", root);
                fill(o, asset);
                o.Finish();
            }
        }

        public bool TryFind(string name, out ContentAsset asset)
        {
            var found = byName.TryGetValue(name, out var typed);
            asset = typed!;
            return found;
        }
    }

    // ---- one JSON object ----

    /// <summary>Reads the fields of one JSON object and reports the ones it never asked for.</summary>
    private sealed class Obj
    {
        private readonly ContentLoader _loader;
        private readonly JsonElement _element;
        private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

        public readonly string file;
        public readonly string path;

        public Obj(ContentLoader loader, string file, string path, JsonElement element)
        {
            _loader = loader;
            this.file = file;
            this.path = path;
            _element = element;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
                if (!names.Add(property.Name)) loader.Error(file, FieldPath(property.Name), "given more than once");
        }

        public string FieldPath(string name) => path.Length == 0 ? name : $"{path}.{name}";

        public void Error(string name, string message) => _loader.Error(file, FieldPath(name), message);

        public bool Has(string name) =>
            _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

        public bool TryGet(string name, bool required, out JsonElement value)
        {
            _asked.Add(name);
            if (_element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (required) Error(name, "required field is missing");
            return false;
        }

        public T Get<T>(string name, bool required, T fallback) =>
            TryGet(name, required, out var value) && _loader.ReadValue(typeof(T), value, file, FieldPath(name), out var result)
                ? (T)result!
                : fallback;

        /// <summary>The objects of an array field.</summary>
        public List<Obj> Objects(string name, bool required)
        {
            var list = new List<Obj>();
            if (!TryGet(name, required, out var value)) return list;
            if (value.ValueKind != JsonValueKind.Array)
            {
                Error(name, "expected a list");
                return list;
            }
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var itemPath = $"{FieldPath(name)}[{i++}]";
                if (item.ValueKind == JsonValueKind.Object) list.Add(new Obj(_loader, file, itemPath, item));
                else _loader.Error(file, itemPath, "expected an object");
            }
            return list;
        }

        public IEnumerable<JsonProperty> Properties(string name, bool required)
        {
            if (!TryGet(name, required, out var value)) return [];
            if (value.ValueKind == JsonValueKind.Object) return value.EnumerateObject().ToList();
            Error(name, "expected an object");
            return [];
        }

        /// <summary>Marks a field as read by hand, outside <see cref="Get{T}"/>.</summary>
        public void Ask(string name) => _asked.Add(name);

        public void Finish()
        {
            foreach (var property in _element.EnumerateObject())
                if (!_asked.Contains(property.Name)) Error(property.Name, "unknown field");
        }
    }

    // ---- values ----

    /// <summary>Converts one JSON value to a field of the given type, reporting what is wrong with it.</summary>
    private bool ReadValue(Type type, JsonElement value, string file, string path, out object? result)
    {
        result = null;
        bool Fail(string message)
        {
            Error(file, path, message);
            return false;
        }

        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) { result = i; return true; }
            return Fail("expected a whole number");
        }
        if (type == typeof(float))
        {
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
            var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
            if (value.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                result = Enum.Parse(type, text);
                return true;
            }
            return Fail($"no {type.Name} value named '{text}' (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (type == typeof(Vector2))
        {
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
            return Fail($"no {kind.label} named '{name}'");
        }
        if (DataAssets.TryGetValue(type, out var data))
        {
            if (!ReadValue(data.inner, value, file, path, out var inner)) return false;
            result = data.make(inner!);
            return true;
        }
        if (typeof(EffectAsset).IsAssignableFrom(type)) return ReadEffect(type, value, file, path, out result);
        if (type == typeof(TriggerEffectBindingAsset))
        {
            if (value.ValueKind != JsonValueKind.Object) return Fail("expected an object");
            var o = new Obj(this, file, path, value);
            var binding = new TriggerEffectBindingAsset
            {
                trigger = o.Get<TriggerAsset?>("trigger", false, null),
                effects = o.Get("effects", false, Array.Empty<EffectAsset>()),
            };
            o.Finish();
            result = binding;
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value.ValueKind != JsonValueKind.Array) return Fail("expected a list");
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
                var array = Array.CreateInstance(elementType, items.Count);
                items.CopyTo(array, 0);
                result = array;
            }
            else result = items;
            return true;
        }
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
        if (typeName is null) return false;
        if (!_effectTypes.TryGet(typeName, out var type))
        {
            Error(file, o.FieldPath("type"), $"no effect type named '{typeName}'");
            return false;
        }
        if (!expected.IsAssignableFrom(type))
        {
            Error(file, o.FieldPath("type"), $"an effect of type '{typeName}' cannot stand here (expected {expected.Name})");
            return false;
        }
        var effect = (EffectAsset)Activator.CreateInstance(type)!;
        effect.name = typeName;
        FillFields(o, effect, requiredByDefault: true);
        o.Finish();
        result = effect;
        return true;
    }

    /// <summary>Fills every public field below <see cref="ContentAsset"/> from the JSON field of the same name.</summary>
    private void FillFields(Obj o, object target, bool requiredByDefault)
    {
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.DeclaringType == typeof(ContentAsset) || field.IsInitOnly) continue;
            var required = requiredByDefault && field.GetCustomAttribute<ContentOptionalAttribute>() is null;
            if (!o.TryGet(field.Name, required, out var value)) continue;
            if (ReadValue(field.FieldType, value, o.file, o.FieldPath(field.Name), out var result)) field.SetValue(target, result);
        }
    }

    // ---- the kinds ----

    private static void FillNothing(Obj o, ContentAsset asset) { }

    private void FillSuit(Obj o, SuitAsset a)
    {
        a.order = o.Get("order", true, 0);
        a.glowColor = o.Get("glowColor", false, Color.white);
        a.background = o.Get<string?>("background", false, null);
        a.slowBackground = o.Get<string?>("slowBackground", false, null);
        a.bossCrown = o.Get<string?>("bossCrown", false, null);
        a.slowCircle = o.Get<string?>("slowCircle", false, null);
        a.abilityCorner = o.Get<string?>("abilityCorner", false, null);
        a.galleryBackground = o.Get<string?>("galleryBackground", false, null);
    }

    private void FillCard(Obj o, CardAsset a)
    {
        a.englishName = o.Get("englishName", true, "");
        a.suit = o.Get<SuitAsset?>("suit", true, null)!;
        a.rank = o.Get("rank", true, 0);
        a.rarity = o.Get("rarity", false, Rarity.Common);
        a.isPrestige = o.Get("isPrestige", false, false);
        a.excludeFromGallery = o.Get("excludeFromGallery", false, false);
        a.prestigeVariants = o.Get("prestigeVariants", false, Array.Empty<CardAsset>());
        a.utility = o.Get("utility", false, 0);
        a.skipFirstXTurns = o.Get("skipFirstXTurns", false, 0);
        a.skipLastXTurns = o.Get("skipLastXTurns", false, 0);
        a.pic = o.Get<string?>("pic", false, null);
        a.iconOverride = o.Get<string?>("iconOverride", false, null);
        a.triggerBindings = o.Get("triggerBindings", false, new List<TriggerEffectBindingAsset>());
    }

    private void FillAbility(Obj o, AbilityAsset a)
    {
        a.englishName = o.Get("englishName", true, "");
        a.rankOverride = o.Get("rankOverride", false, "");
        a.icon = o.Get<string?>("icon", false, null);
        a.requiresTarget = o.Get("requiresTarget", false, false);
        a.canTargetSlot = o.Get("canTargetSlot", false, false);
        a.acquiredBy = o.Get<CardAsset?>("acquiredBy", false, null);
        a.triggerBindings = o.Get("triggerBindings", false, new List<TriggerEffectBindingAsset>());
    }

    private void FillDeck(Obj o, StartingDeckAsset a)
    {
        a.ordered = o.Get("ordered", false, false);
        a.cardList = o.Get("cardList", true, Array.Empty<CardAsset>());
        if (o.Has("cardList") && a.cardList.Length == 0) o.Error("cardList", "a deck needs at least one card");
    }

    private void FillBoard(Obj o, BoardAsset a)
    {
        a.boardPrefab = o.Get<string?>("boardPrefab", false, null);
        a.musicTheme = o.Get<string?>("musicTheme", false, null);
        a.cardBack = o.Get<string?>("cardBack", false, null);
    }

    private void FillMap(Obj o, CardToCardMapObject a)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in o.Properties("assetsMap", true))
        {
            var path = o.FieldPath("assetsMap") + "." + entry.Name;
            if (!keys.Add(entry.Name))
            {
                Error(o.file, path, $"card '{entry.Name}' is mapped more than once");
                continue;
            }
            if (!_cards.TryFind(entry.Name, out var key))
            {
                Error(o.file, path, $"no card named '{entry.Name}'");
                continue;
            }
            if (ReadValue(typeof(CardAsset), entry.Value, o.file, path, out var value))
                a.assetsMap[(CardAsset)key] = (CardAsset)value!;
        }
    }

    private void FillLevel(Obj o, LevelAsset a)
    {
        a.chapter = o.Get("chapter", false, "");
        a.board = o.Get<BoardAsset?>("board", false, null);
        a.levelDeck = o.Get("levelDeck", false, Array.Empty<CardAsset>());
        a.dificulty = o.Get("dificulty", false, 0f);
        a.isClearanceLevel = o.Get("isClearanceLevel", false, false);
        a.levelBoss = o.Get<CardAsset?>("levelBoss", false, null);
        a.endlessTag = o.Get("endlessTag", false, "");
        var slots = o.Objects("slots", true);
        if (o.Has("slots") && slots.Count == 0) o.Error("slots", "a level needs at least one slot");
        foreach (var s in slots)
        {
            var slot = new LayoutSlotAsset
            {
                position = s.Get("position", true, Vector2.Zero),
                type = s.Get("type", true, SlotTypes.Blank),
                faceUp = s.Get("faceUp", false, false),
                slot = s.Get("slot", false, false),
                cardAsset = s.Get<CardAsset?>("cardAsset", false, null),
                deckAsset = s.Get<StartingDeckAsset?>("deckAsset", false, null),
            };
            CheckSlotPosition(s, slot.position);
            if (slot.type == SlotTypes.Empty) s.Error("type", "slot type Empty cannot be used in a level");
            if (slot.type == SlotTypes.Card && !s.Has("cardAsset")) s.Error("cardAsset", "required field is missing (slot type Card)");
            if (slot.type == SlotTypes.Deck && !s.Has("deckAsset")) s.Error("deckAsset", "required field is missing (slot type Deck)");
            s.Finish();
            a.slots.Add(slot);
        }
    }

    private void FillChapterSetup(Obj o, ChapterSetupThresholds a)
    {
        foreach (var e in o.Objects("initialHPmap", true))
        {
            a.initialHPmap.Add(new ChapterToHPMap
            {
                chapter = e.Get("chapter", true, 0),
                hp = InRange(e, "hp", 1, MaxShownRank, "the hero's energy"),
                rewardPic = e.Get<string?>("rewardPic", false, null),
                availableAbilities = e.Get("availableAbilities", false, new List<AbilityAsset>()),
            });
            e.Finish();
        }
    }

    private void FillLevelsManager(Obj o, LevelsManager a)
    {
        a.sagaChapters = o.Get("sagaChapters", true, Array.Empty<string>());
        a.puzzleChapters = o.Get("puzzleChapters", false, Array.Empty<string>());
        a.sagaLevels = o.Get("sagaLevels", true, new List<LevelAsset>());
        a.puzzleLevels = o.Get("puzzleLevels", false, new List<LevelAsset>());
        a.endlessLevels = o.Get("endlessLevels", false, new List<LevelAsset>());
        a.thirdStageLevels = o.Get("thirdStageLevels", false, new List<LevelAsset>());
        a.dailyStartingLevels = o.Get("dailyStartingLevels", false, new List<LevelAsset>());
        a.dailyExtensionsLevels = o.Get("dailyExtensionsLevels", false, new List<LevelAsset>());
        a.dailyEmptySlotsLevels = o.Get("dailyEmptySlotsLevels", false, new List<LevelAsset>());
        a.dailyRareExtensions = o.Get("dailyRareExtensions", false, new List<LevelAsset>());
        a.tooEasyLevels = o.Get("tooEasyLevels", false, new List<LevelAsset>());
        a.setupThresholds = o.Get<ChapterSetupThresholds?>("setupThresholds", true, null) ?? new ChapterSetupThresholds();
    }

    private void FillViewManager(Obj o, ViewManager a)
    {
        a.cardbackRegular = o.Get<string?>("cardbackRegular", false, null);
        a.cardbackGold = o.Get<string?>("cardbackGold", false, null);
        a.goalBackground = o.Get<string?>("goalBackground", false, null);
        a.infectedBackground = o.Get<string?>("infectedBackground", false, null);
        a.shadowRegular = o.Get<string?>("shadowRegular", false, null);
        a.shadowBoss = o.Get<string?>("shadowBoss", false, null);
        a.immobileChains = o.Get<string?>("immobileChains", false, null);
        a.immobileWeb = o.Get<string?>("immobileWeb", false, null);
        a.shoveCurve = o.Get<string?>("shoveCurve", false, null);
        a.spiderCurve = o.Get<string?>("spiderCurve", false, null);
        a.greyScaleMaterial = o.Get<string?>("greyScaleMaterial", false, null);
        a.starIcon = o.Get<string?>("starIcon", false, null);
        a.hourglassIcon = o.Get<string?>("hourglassIcon", false, null);
        a.abilityAssets = o.Get("abilityAssets", true, Array.Empty<AbilityAsset>());
    }

    private void FillConfig(Obj o, Config c)
    {
        c._moveDuration = o.Get("moveDuration", true, 0f);
        c._draggingMoveSpeed = o.Get("draggingMoveSpeed", true, 0f);
        c._maxY = o.Get("maxY", true, 0f);
        c._showAdEveryXLevels = o.Get("showAdEveryXLevels", true, 0);
        c._showAdEveryYPuzzleLevels = o.Get("showAdEveryYPuzzleLevels", true, 0);
        c._showAdAfterChapterX = o.Get("showAdAfterChapterX", true, 0);
        c._requestFirstReviewAtLevel = o.Get("requestFirstReviewAtLevel", true, 0);
        c._requestSecondReviewAtLevel = o.Get("requestSecondReviewAtLevel", true, 0);
        c._isTrailer = o.Get("isTrailer", true, false);
    }

    private void FillPalette(Obj o, Palette p)
    {
        p._redBlast = o.Get("redBlast", true, Color.red);
        p._greenBlast = o.Get("greenBlast", true, Color.green);
    }

    // ---- ranges the rules and the views can show ----

    /// <summary>The rank's disc on a card face, and the hero's, holds two digits.</summary>
    private const int MaxShownRank = 99;

    /// <summary>The rank that marks a goal card of the gold suit; such a card shows no rank.</summary>
    private const int GoalRank = -1;

    /// <summary>The camera keeps the board's columns 0 to 4 in view at every window shape.</summary>
    private const float LastColumn = 4f;

    private static int InRange(Obj o, string name, int min, int max, string what)
    {
        var value = o.Get(name, true, min);
        if (value < min || value > max) o.Error(name, $"{value} is out of range ({what} is from {min} to {max})");
        return value;
    }

    /// <summary>A slot must lie where the camera shows it and where cards may stand (down to maxY of the config).</summary>
    private void CheckSlotPosition(Obj slot, Vector2 p)
    {
        if (!slot.Has("position")) return;
        if (p.X < 0 || p.X > LastColumn)
            slot.Error("position", $"x {p.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} is off the board (columns 0 to {LastColumn})");
        var lowest = -_pack.config?._maxY ?? 0f;
        if (p.Y < 0)
            slot.Error("position", $"y {p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)} is above the top row (0)");
        else if (lowest > 0 && p.Y > lowest)
            slot.Error("position", $"y {p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)} is below the lowest row a card may stand on ({lowest.ToString(System.Globalization.CultureInfo.InvariantCulture)}, from maxY of {FileLabel(ConfigFile)})");
    }

    /// <summary>Ranks from 0 to what the card's disc can show; a negative rank only marks a goal card of the gold suit.</summary>
    private void CheckRanks()
    {
        var gold = _pack.effectsProcessor?.gold;
        foreach (var card in _pack.cards.Values)
        {
            if (card.rank is >= 0 and <= MaxShownRank) continue;
            if (card.rank == GoalRank && (gold is null || ReferenceEquals(card.suit, gold))) continue;
            Error(_fileOf[card], "rank",
                $"{card.rank} is out of range (a rank is from 0 to {MaxShownRank}; {GoalRank} marks a goal card of the gold suit)");
        }
    }

    // ---- checks across files ----

    /// <summary>Prestige variants are made with their own variants, so a chain must not lead back into itself.</summary>
    private void CheckPrestigeChains()
    {
        foreach (var card in _pack.cards.Values)
            if (LeadsBackTo(card, card, new HashSet<CardAsset>(ReferenceEqualityComparer.Instance)))
                Error(_fileOf[card], "prestigeVariants", $"the chain of prestige variants leads back to '{card.name}'");
    }

    private static bool LeadsBackTo(CardAsset start, CardAsset card, HashSet<CardAsset> visited)
    {
        foreach (var variant in card.prestigeVariants)
        {
            if (ReferenceEquals(variant, start)) return true;
            if (visited.Add(variant) && LeadsBackTo(start, variant, visited)) return true;
        }
        return false;
    }

    /// <summary>A polymorph finds a form for every suit but gold, and an infected illusionist a ghost to call.</summary>
    private void CheckRegistryLists()
    {
        var registry = _pack.effectsProcessor;
        var file = FileLabel(EffectsProcessorFile);
        if (registry.ghosts.Count == 0) Error(file, "ghosts", "the list needs at least one card");
        var suits = _pack.suits.Values.Where(s => s.name != registry.gold?.name).OrderBy(s => s.order);
        foreach (var (field, forms) in new[] { ("polymorphBenign", registry.polymorphBenign), ("polymorphStrong", registry.polymorphStrong) })
            foreach (var suit in suits)
                if (!forms.Any(c => c.suit?.name == suit.name))
                    Error(file, field, $"no card of suit '{suit.name}' (every suit but gold needs a polymorph form)");
    }

    private void CheckLevelsManager()
    {
        var catalogue = _pack.levelsManager;
        var catalogueFile = FileLabel(LevelsManagerFile);
        foreach (var level in catalogue.sagaLevels.Distinct().Where(l => !_unread.Contains(l)))
            if (Array.IndexOf(catalogue.sagaChapters, level.chapter) < 0)
                Error(_fileOf[level], "chapter", $"chapter '{level.chapter}' is not listed in sagaChapters of {catalogueFile}");
        foreach (var level in catalogue.puzzleLevels.Distinct().Where(l => !_unread.Contains(l)))
            if (Array.IndexOf(catalogue.puzzleChapters, level.chapter) < 0)
                Error(_fileOf[level], "chapter", $"group '{level.chapter}' is not listed in puzzleChapters of {catalogueFile}");

        void NoRepeats(string field, IEnumerable<LevelAsset> list)
        {
            foreach (var group in list.GroupBy(l => l.name).Where(g => g.Count() > 1))
                Error(catalogueFile, field, $"level '{group.Key}' is listed more than once");
        }
        NoRepeats("sagaLevels", catalogue.sagaLevels);
        NoRepeats("puzzleLevels", catalogue.puzzleLevels);
        foreach (var group in catalogue.sagaChapters.GroupBy(c => c, StringComparer.Ordinal).Where(g => g.Count() > 1))
            Error(catalogueFile, "sagaChapters", $"chapter '{group.Key}' is listed more than once");
        for (var i = 0; i < catalogue.sagaChapters.Length; i++)
            if (catalogue.sagaChapters[i].Length < 4)
                Error(catalogueFile, $"sagaChapters[{i}]", "a chapter name is three ordering characters and a name");

        // Saga and Puzzle draw blanks from the level's own deck; a card that is always drawable keeps both
        // decks from running dry.
        foreach (var level in catalogue.sagaLevels.Concat(catalogue.puzzleLevels).Distinct())
            if (level.slots.Any(s => s.type == SlotTypes.Blank)
                && !level.levelDeck.Any(c => c.rarity is Rarity.Common or Rarity.Uncommon && c.skipFirstXTurns == 0 && c.skipLastXTurns == 0))
                Error(_fileOf[level], "levelDeck",
                    "a level with Blank slots needs a Common or Uncommon card that is never held back (skipFirstXTurns and skipLastXTurns 0)");
    }

    private void CheckChapterSetup()
    {
        var setup = _pack.levelsManager.setupThresholds;
        // a missing reference or an unreadable file, already reported
        if (!_fileOf.TryGetValue(setup, out var file) || _unread.Contains(setup)) return;
        var entries = setup.initialHPmap;
        if (!entries.Any(e => e.chapter == 0)) Error(file, "initialHPmap", "no entry for chapter 0");
        var chapters = _pack.levelsManager.sagaChapters.Length;
        for (var i = 0; i < chapters; i++)
            if (i >= entries.Count || entries[i].chapter != i)
                Error(file, "initialHPmap", $"entry {i} must be the one for chapter {i} ({chapters} chapters, one entry each in chapter order)");

        var abilities = _pack.viewManager.abilityAssets;
        for (var i = 0; i < entries.Count; i++)
            foreach (var ability in entries[i].availableAbilities.Distinct())
            {
                var field = $"initialHPmap[{i}].availableAbilities";
                if (Array.IndexOf(abilities, ability) < 0)
                    Error(file, field, $"ability '{ability.name}' is not listed in abilityAssets of {FileLabel(ViewManagerFile)}");
                if (ability.acquiredBy is null)
                    Error(file, field, $"ability '{ability.name}' names no card in acquiredBy");
            }
    }
}
