namespace Velmora.Engine;

/// <summary>
/// Keeps the text on its object set to a phrase of the current language, again whenever the language changes.
/// A missing phrase shows the fallback (or nothing) and is logged once.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    string _phrase = "";
    public string? fallback;
    PhraseTable? _table;

    public string phrase
    {
        get => _phrase;
        set { _phrase = value ?? ""; Refresh(); }
    }

    protected override void Awake()
    {
        _table = gameObject.scene.frame.phrases;
        _table.languageChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_table != null) _table.languageChanged -= Refresh;
        _table = null;
    }

    public void Refresh()
    {
        if (_table == null || destroyed) return;
        var text = GetComponent<UIText>();
        if (text != null) text.text = _phrase.Length == 0 ? fallback ?? "" : _table.TranslateReported(_phrase, fallback);
    }
}
