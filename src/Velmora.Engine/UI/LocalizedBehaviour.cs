namespace Velmora.Engine;

/// <summary>
/// A behaviour that carries a phrase of the phrase table and is told, through <see cref="OnLocalize"/>, when it wakes,
/// when its phrase is set and whenever the current language changes.
/// </summary>
public abstract class LocalizedBehaviour : Behaviour
{
    string _phrase = "";
    PhraseTable? _table;

    public string phrase
    {
        get => _phrase;
        set
        {
            _phrase = value ?? "";
            Localize();
        }
    }

    /// <summary>The phrase table it follows; null before it wakes and once it is destroyed.</summary>
    protected PhraseTable? table => _table;

    protected override void Awake()
    {
        _table = gameObject.scene.frame.phrases;
        _table.languageChanged += Localize;
        Localize();
    }

    protected override void OnDestroy()
    {
        if (_table != null) _table.languageChanged -= Localize;
        _table = null;
    }

    /// <summary>Tells the behaviour again, as a change of language would.</summary>
    public void Localize()
    {
        if (_table == null || destroyed) return;
        OnLocalize(_table);
    }

    /// <summary>Shows the phrase in the table's current language.</summary>
    protected abstract void OnLocalize(PhraseTable table);
}
