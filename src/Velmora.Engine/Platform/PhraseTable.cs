namespace Velmora.Engine;

/// <summary>
/// The localisation phrase table: phrase names to texts, per language. A missing phrase gives the fallback text,
/// or an empty text when none is given.
/// </summary>
public sealed class PhraseTable
{
    readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);
    readonly List<string> _languages = new();
    string? _current;

    /// <summary>Raised after the current language changed.</summary>
    public event Action? languageChanged;

    public IReadOnlyList<string> languages => _languages;

    public string currentLanguage
    {
        get => _current ?? "";
        set
        {
            if (!_byLanguage.ContainsKey(value))
            {
                Log.Error($"no language named '{value}'; staying with '{currentLanguage}'");
                return;
            }
            if (_current == value) return;
            _current = value;
            languageChanged?.Invoke();
        }
    }

    /// <summary>Adds or replaces a language's phrases; the first language added becomes current.</summary>
    public void AddLanguage(string language, IReadOnlyDictionary<string, string> phrases)
    {
        if (!_byLanguage.ContainsKey(language)) _languages.Add(language);
        _byLanguage[language] = new Dictionary<string, string>(phrases, StringComparer.Ordinal);
        if (_current == null) currentLanguage = language;
        else if (_current == language) languageChanged?.Invoke();
    }

    public bool TryTranslate(string phrase, out string text)
    {
        text = "";
        return _current != null && _byLanguage[_current].TryGetValue(phrase, out text!);
    }

    public string Translate(string phrase, string? fallback = null) =>
        TryTranslate(phrase, out var t) ? t : fallback ?? "";

    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Like <see cref="Translate"/>, and a phrase missing from the current language is logged, once per phrase and language.</summary>
    public string TranslateReported(string phrase, string? fallback = null)
    {
        if (TryTranslate(phrase, out var t)) return t;
        if (_reported.Add(currentLanguage + "\n" + phrase)) Log.Info($"missing phrase '{phrase}' in language '{currentLanguage}'");
        return fallback ?? "";
    }
}

/// <summary>The current engine's phrase table.</summary>
public static class Localization
{
    public static PhraseTable table => Frame.Current.phrases;
    public static string Translate(string phrase, string? fallback = null) => table.Translate(phrase, fallback);
    public static string currentLanguage { get => table.currentLanguage; set => table.currentLanguage = value; }
    public static IReadOnlyList<string> languages => table.languages;
}
