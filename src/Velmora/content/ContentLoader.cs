using System.Numerics;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Reads the data pack in three passes: every file's name first (so references resolve whatever the order of
/// the files), then every field, then the checks that span several files. Problems are collected, never thrown.
/// The kinds of content are one table (<see cref="KindTable"/>); fields are read by reflection
/// (<see cref="FillFields"/>); the value readers and the pack checks live in their own files.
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
    private const string UnlocksManagerFile = "catalogues/unlocksManager.json";
    private const string ConfigFile = "config/config.json";
    private const string PaletteFile = "palette/palette.json";

    private readonly string _root;
    private readonly string _label;
    private readonly EffectAssetTypes _effectTypes;
    private readonly List<string> _errors = [];
    private readonly List<JsonDocument> _documents = [];
    private readonly ContentPack _pack = new();

    private readonly Dictionary<Type, IKind> _kindsByType = [];
    private readonly Dictionary<ContentAsset, string> _fileOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(IContentChecked effect, string file, string path)> _checkedEffects = [];
    /// <summary>Assets whose file could not be parsed: their problem is reported once, checks across files skip them.</summary>
    private readonly HashSet<ContentAsset> _unread = new(ReferenceEqualityComparer.Instance);
    /// <summary>Catalogue files that are missing or could not be parsed, by their label.</summary>
    private readonly HashSet<string> _unreadFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingFolders = new(StringComparer.Ordinal);

    public ContentLoader(string root, EffectAssetTypes effectTypes)
    {
        _root = Path.GetFullPath(root);
        _label = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        _effectTypes = effectTypes;
        foreach (var entry in KindTable) _kindsByType.Add(entry.type, entry.Make(_pack));
    }

    public ContentLoadResult Load()
    {
        if (!Directory.Exists(_root)) return new ContentLoadResult(null, [$"{_label}: content folder not found"]);
        try
        {
            foreach (var kind in _kindsByType.Values) kind.Discover(this);
            // plain arrays and loops here and below: generic collections of tuples would be compiled at start-up
            var sources = new (string file, JsonElement? root)[SingletonTable.Length];
            for (var i = 0; i < sources.Length; i++) sources[i] = ReadSingleton(SingletonTable[i].file);
            // the config first: the level checks read its lowest row
            for (var i = 0; i < sources.Length; i++)
                if (SingletonTable[i].first) SingletonTable[i].Fill(this, sources[i]);
            foreach (var kind in _kindsByType.Values) kind.Fill(this);
            for (var i = 0; i < sources.Length; i++)
                if (!SingletonTable[i].first) SingletonTable[i].Fill(this, sources[i]);

            ReadTexts();
            CheckLanguages();
            ReadCredits();
            ReadTutorialFocus();
            // without a whole folder or a catalogue the checks across files would only repeat what it would have held
            if (!_kindsByType.Values.Any(k => k.incomplete) && _unreadFiles.Count == 0)
            {
                CheckRanks();
                CheckSuitOrders();
                CheckPrestigeChains();
                CheckRegistryLists();
                CheckLevelsManager();
                CheckChapterSetup();
                CheckModes();
                CheckTutorial();
                foreach (var (effect, file, path) in _checkedEffects)
                    foreach (var (field, message) in effect.Check(_pack)) Error(file, $"{path}.{field}", message);
            }
        }
        finally
        {
            foreach (var document in _documents) document.Dispose();
        }

        if (_errors.Count > 0) return new ContentLoadResult(null, _errors);
        _pack.viewManager.Init(_pack.cards.Values, _pack.decks.Values, Vector2.Zero);
        return new ContentLoadResult(_pack, []);
    }

    // ---- phrase table ----

    private const string TextsFolder = "texts";

    /// <summary>
    /// One file per language, named after it, each a JSON object of phrase names and their texts. Every label of
    /// the game is a phrase: a pack has English at least.
    /// </summary>
    private void ReadTexts()
    {
        var dir = Path.Combine(_root, TextsFolder);
        if (!Directory.Exists(dir))
        {
            Error(FileLabel(TextsFolder), "folder is missing");
            return;
        }
        if (!File.Exists(Path.Combine(dir, EnglishTexts + ".json"))) Error(FileLabel($"{TextsFolder}/{EnglishTexts}.json"), "file is missing");
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = FileLabel(Path.Combine(TextsFolder, Path.GetFileName(path)));
            if (Parse(path, file) is not { } root) continue;
            var phrases = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) Error(file, p.Name, "expected a text");
                else phrases[p.Name] = p.Value.GetString()!;
            }
            foreach (var phrase in FormatPhrase.all)
                if (phrases.TryGetValue(phrase.name, out var text)) CheckFormat(file, phrase, text);
            _pack.texts[Path.GetFileNameWithoutExtension(path)] = phrases;
        }
    }

    /// <summary>
    /// Every language other than English has a text for each English phrase, with the same values ({0}) and the
    /// same markup (inline sprites, links) as the English text, so no screen falls back to another language or
    /// loses a number or an icon.
    /// </summary>
    private void CheckLanguages()
    {
        if (!_pack.texts.TryGetValue(EnglishTexts, out var english)) return;
        var englishFile = FileLabel($"{TextsFolder}/{EnglishTexts}.json");
        foreach (var (language, phrases) in _pack.texts.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (language == EnglishTexts) continue;
            var file = FileLabel($"{TextsFolder}/{language}.json");
            foreach (var (name, englishText) in english)
            {
                if (!phrases.TryGetValue(name, out var text))
                    Error(file, name, $"missing: {englishFile} has '{englishText}'");
                // a text already refused, or an English one that is no measure for its translations, is not reported again
                else if (_errors.Count > 0 && (Reported(englishFile, name) || Reported(file, name))) continue;
                else if (text.Trim().Length == 0 && englishText.Trim().Length > 0)
                    Error(file, name, $"is empty, where English has '{englishText}'");
                else if (Placeholders(text) is var ours && Placeholders(englishText) is var theirs && ours != theirs)
                    Error(file, name, $"'{text}' holds {Described(ours)}, but English '{englishText}' holds {Described(theirs)}");
            }
        }

        static string Described(string placeholders) => placeholders.Length == 0 ? "no values or markup" : placeholders;
    }

    static readonly System.Text.RegularExpressions.Regex PlaceholderPattern = new(
        @"\{\{|\}\}|\{\s*\d+\s*(,[^{}:]*)?(:[^{}]*)?\}|<\s*sprite\b[^>]*>|<\s*link\s*=[^>]*>|<\s*/\s*link\s*>",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The values and markup of a text, sorted and joined by spaces: what a translation must keep.</summary>
    private static string Placeholders(string text) =>
        string.Join(" ", PlaceholderPattern.Matches(text).Select(m => m.Value).Where(p => p is not ("{{" or "}}")).Order(StringComparer.Ordinal));

    /// <summary>A text that takes values may ask only for those its caller fills, in braces the formatter reads.</summary>
    private void CheckFormat(string file, FormatPhrase phrase, string text)
    {
        var filled = phrase.values == 1 ? "{0}" : $"{{0}} to {{{phrase.values - 1}}}";
        int asked;
        try
        {
            asked = System.Text.CompositeFormat.Parse(text).MinimumArgumentCount;
        }
        catch (FormatException)
        {
            Error(file, phrase.name, $"'{text}' is not a text with values: a brace that is no value is written twice ({{{{ or }}}}); the game fills {filled}");
            return;
        }
        if (asked > phrase.values)
        {
            Error(file, phrase.name, $"'{text}' asks for {{{asked - 1}}}, but the game fills only {filled}");
            return;
        }
        // a format the values do not have ("{0:Q}" for a number) throws only once the text is filled
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, phrase.sample);
        }
        catch (FormatException e)
        {
            Error(file, phrase.name, $"'{text}' cannot be filled with the game's values: {e.Message}");
        }
    }

    // ---- errors ----

    private void Error(string file, string message) => _errors.Add($"{file}: {message}");

    private void Error(string file, string field, string message) => _errors.Add($"{file}: {field}: {message}");

    private string FileLabel(string relative) => $"{_label}/{relative.Replace('\\', '/')}";

    /// <summary>Whether a problem of the file's field, or of one of its entries, is already reported.</summary>
    private bool Reported(string file, string field)
    {
        var prefix = $"{file}: {field}";
        foreach (var e in _errors)
            if (e.Length > prefix.Length && e.StartsWith(prefix, StringComparison.Ordinal) && e[prefix.Length] is ':' or '[' or '.') return true;
        return false;
    }

    /// <summary>A problem of a field as a whole (a list too short), unless it only follows from one already reported there.</summary>
    private void FieldError(string file, string field, string message)
    {
        if (!Reported(file, field)) Error(file, field, message);
    }

    /// <summary>Whether a catalogue file could not be read or has a problem already reported.</summary>
    private bool Broken(string relative) => _errors.Any(e => e.StartsWith(FileLabel(relative) + ":", StringComparison.Ordinal));

    // ---- files ----

    /// <summary>Far beyond any file of the pack.</summary>
    const long MaxFileBytes = 16 << 20;

    /// <summary>The root object of a file, or null after reporting why there is none.</summary>
    private JsonElement? Parse(string path, string file)
    {
        try
        {
            // a pipe or a device in a file's place is refused, never waited on
            ReadOnlyMemory<byte> bytes = PlainFile.ReadAllBytes(path, MaxFileBytes);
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
            // a missing folder of catalogues is one line, not one per file it held
            var folder = Path.GetDirectoryName(relative)!;
            if (Directory.Exists(Path.Combine(_root, folder))) Error(file, "file is missing");
            else if (_missingFolders.Add(folder)) Error(FileLabel(folder), "folder is missing");
            return (file, null);
        }
        return (file, Parse(path, file));
    }

    private interface IKind
    {
        string label { get; }
        /// <summary>
        /// Part of the kind's folder could not be walked (missing, unreadable, or a link not followed): that is
        /// reported once, and a name the kind then lacks is not reported again where it is used.
        /// </summary>
        bool incomplete { get; }
        void Discover(ContentLoader loader);
        void Fill(ContentLoader loader);
        bool TryFind(string name, out ContentAsset asset);
    }

    /// <summary>The solver's survey of a Puzzle level lies beside the level's file; it is not content.</summary>
    internal const string SurveySuffix = ".survey.json";

    /// <summary>The files of one kind in its folder, read into the pack's table of that kind.</summary>
    private sealed class Kind<T>(string label, string folder, bool recursive, Dictionary<string, T> byName, Action<ContentLoader, Obj, T> fill) : IKind
        where T : ContentAsset, new()
    {
        private sealed record Entry(T asset, string file, JsonElement root);

        private readonly List<Entry> _entries = [];

        public string label { get; } = label;

        public bool incomplete { get; private set; }

        public void Discover(ContentLoader loader)
        {
            var dir = Path.Combine(loader._root, folder);
            if (!Directory.Exists(dir))
            {
                incomplete = true;
                loader.Error(loader.FileLabel(folder), "folder is missing");
                return;
            }
            var paths = PackFiles.FindJson(loader._root, dir, recursive,
                    (path, why) =>
                    {
                        incomplete = true;
                        loader.Error(loader.FileLabel(Path.GetRelativePath(loader._root, path)), why);
                    })
                .Where(p => !p.EndsWith(SurveySuffix, StringComparison.Ordinal))
                .ToArray();
            var relatives = Array.ConvertAll(paths, p => Path.GetRelativePath(loader._root, p));
            // each file has a path of its own: no two keys are equal, so the order is the same as a stable sort's
            Array.Sort(relatives, paths, StringComparer.Ordinal);
            for (var i = 0; i < paths.Length; i++)
            {
                var (path, relative) = (paths[i], relatives[i]);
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
                if (loader.Parse(path, file) is { } root) _entries.Add(new Entry(asset, file, root));
                else loader._unread.Add(asset);
            }
        }

        public void Fill(ContentLoader loader)
        {
            foreach (var (asset, file, root) in _entries)
            {
                var o = new Obj(loader, file, "", root);
                fill(loader, o, asset);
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

    /// <summary>An asset of kind <typeparamref name="T"/> by name, when the pack has one.</summary>
    private bool TryFind<T>(string name, out ContentAsset asset) where T : ContentAsset
    {
        asset = null!;
        return _kindsByType.TryGetValue(typeof(T), out var kind) && kind.TryFind(name, out asset);
    }
}
