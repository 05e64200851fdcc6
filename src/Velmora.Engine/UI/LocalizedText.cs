namespace Velmora.Engine;

/// <summary>
/// Keeps the text on its object set to a phrase of the current language, again whenever the language changes.
/// A missing phrase shows the fallback (or nothing) and is logged once.
/// </summary>
public sealed class LocalizedText : LocalizedBehaviour
{
    public string? fallback;

    protected override void OnLocalize(PhraseTable table)
    {
        var text = GetComponent<UIText>();
        if (text != null) text.text = phrase.Length == 0 ? fallback ?? "" : table.TranslateReported(phrase, fallback);
    }
}
