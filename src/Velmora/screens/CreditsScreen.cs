using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The credits panel over the options window. A tapped link opens only when it is one of the addresses the
/// pack's credits list; anything else is logged and ignored. The back key hides the panel.
/// </summary>
public sealed class CreditsScreenController : Behaviour, IClosesOnBackKey
{
    public Credits credits = new();
    /// <summary>Hands an address to the system browser; replaced by tests so that nothing is opened.</summary>
    public Func<string, bool> openLink = Application.OpenURL;
    bool _isActive;

    public bool isActive => _isActive;

    protected override void Start() => SetVisibility(_isActive);

    public void SetVisibility(bool active)
    {
        _isActive = active;
        transform.SetChildrenActive(active);
    }

    public bool CloseOnBackKey()
    {
        if (!_isActive) return false;
        SetVisibility(false);
        return true;
    }

    /// <summary>Opens a link of the credits; false, with a line in the log, for an address they do not list.</summary>
    public bool OpenLink(string address)
    {
        if (!credits.Lists(address))
        {
            Log.Error($"credits: not opening '{address}': it is not one of the credits' links");
            return false;
        }
        return openLink(address);
    }
}

/// <summary>The program's version after a localized word, as "{word} {version}".</summary>
public sealed class VersionLabelController : Behaviour
{
    public const string Phrase = "Credits/Version";
    PhraseTable? _table;

    protected override void Awake()
    {
        _table = Localization.table;
        _table.languageChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_table != null) _table.languageChanged -= Refresh;
        _table = null;
    }

    void Refresh()
    {
        if (_table == null || destroyed || GetComponent<UIText>() is not { } label) return;
        label.text = _table.TryTranslate(Phrase, out var word) ? $"{word} {Application.version}" : Application.version;
    }
}
