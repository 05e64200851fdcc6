using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The options' language arrows: the phrase table's languages in sorted order, one step back or forward from the
/// current one and round at the ends, the choice kept in the preferences. The first text among its children shows
/// its phrase in the language chosen.
/// </summary>
public sealed class LanguageSelectorController : LocalizedBehaviour
{
    public const string LanguageKey = "language";

    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        base.Awake();
    }

    /// <summary>The language that sorts before the current one; from the first, the last.</summary>
    public void NextLanguage() => Choose(-1);

    /// <summary>The language that sorts after the current one; from the last, the first.</summary>
    public void PrevLanguage() => Choose(+1);

    void Choose(int step)
    {
        if (table is not { } phrases) return;
        var names = phrases.languages.OrderBy(l => l, StringComparer.Ordinal).ToList();
        var n = names.Count;
        if (n == 0) return;
        var p = names.IndexOf(phrases.currentLanguage);
        var chosen = names[((n + p + step) % n + n) % n];
        phrases.currentLanguage = chosen;
        PlayerPrefs.SetString(LanguageKey, chosen);
        PlayerPrefs.Save();
        _contexts.input.CreateEntity().isUpdateLanguage = true;
        Localize();
    }

    protected override void OnLocalize(PhraseTable table)
    {
        if (GetComponentInChildren<UIText>(true) is { } label) label.text = table.TranslateReported(phrase);
    }

    /// <summary>The language the player chose, when the pack still has it.</summary>
    public static void LoadLanguage()
    {
        var chosen = PlayerPrefs.GetString(LanguageKey, "");
        if (chosen != "" && Localization.languages.Contains(chosen)) Localization.currentLanguage = chosen;
    }
}
