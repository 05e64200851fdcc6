using Velmora.Engine;

namespace Velmora;

/// <summary>The corner button that opens the options window, on the menu and the lobbies.</summary>
public sealed class OptionsButtonController : UIScreenButton
{
    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) =>
        SetVisibility(ScreenParts.Shows(ScreenParts.Part.OptionsButton, screen));

    public override void SetVisibility(bool visible)
    {
        base.SetVisibility(visible);
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>(true)) g.enabled = visible;
    }
}

/// <summary>
/// The options window: sound, music and faster animation switched on or off, and the language, each taking effect
/// at once and written to the preference store. The back key closes it.
/// </summary>
public sealed class OptionsWindowController : Behaviour, IClosesOnBackKey, IAnyServicesAuthenticatedListener
{
    public const string LanguageKey = "language";

    public UIText soundSwitch = null!, musicSwitch = null!, fasterAnimSwitch = null!, languageLabel = null!;
    public Image soundRedLine = null!, musicRedLine = null!;
    public UIText signInLabel = null!;
    public GameServicesManager? gameServices;
    Contexts _contexts = null!;
    bool _isActive;

    public bool isActive => _isActive;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.refs.CreateEntity().AddAnyServicesAuthenticatedListener(this);
    }

    public void OnAnyServicesAuthenticated(RefsEntity entity) => Refresh();

    /// <summary>Signs in to the game services, or out while signed in.</summary>
    public void SignInOut()
    {
        gameServices?.SignInOutButton();
        Refresh();
    }

    protected override void Start() => SetVisibility(false);

    public void Toggle()
    {
        _isActive = !_isActive;
        SetVisibility(_isActive);
    }

    public bool CloseOnBackKey()
    {
        if (!_isActive) return false;
        Toggle();
        return true;
    }

    void SetVisibility(bool active)
    {
        transform.SetChildrenActive(active);
        if (active) Refresh();
    }

    public void SoundToggle()
    {
        _contexts.sound.isSoundOn = !_contexts.sound.isSoundOn;
        Save();
    }

    public void MusicToggle()
    {
        _contexts.sound.isMusicOn = !_contexts.sound.isMusicOn;
        Save();
    }

    public void FasterAnimToggle()
    {
        _contexts.game.isDoubleTime = !_contexts.game.isDoubleTime;
        Save();
    }

    /// <summary>The language that sorts before the current one, the last after the first.</summary>
    public void NextLanguage() => StepLanguage(-1);

    /// <summary>The language that sorts after the current one, the first after the last.</summary>
    public void PrevLanguage() => StepLanguage(+1);

    void StepLanguage(int step)
    {
        var names = Localization.languages.OrderBy(l => l, StringComparer.Ordinal).ToList();
        if (names.Count == 0) return;
        var p = names.IndexOf(Localization.currentLanguage);
        var n = names.Count;
        var chosen = names[((n + p + step) % n + n) % n];
        Localization.currentLanguage = chosen;
        PlayerPrefs.SetString(LanguageKey, chosen);
        PlayerPrefs.Save();
        _contexts.input.CreateEntity().isUpdateLanguage = true;
        Refresh();
    }

    /// <summary>Writes the three switches as 1 or 0, and to disk at once so a crash loses none of them.</summary>
    void Save()
    {
        PlayerPrefs.SetInt(SaveLoadService.soundOnKey, _contexts.sound.isSoundOn ? 1 : 0);
        PlayerPrefs.SetInt(SaveLoadService.musicOnKey, _contexts.sound.isMusicOn ? 1 : 0);
        PlayerPrefs.SetInt("fasterAnim", _contexts.game.isDoubleTime ? 1 : 0);
        PlayerPrefs.Save();
        Refresh();
    }

    void Refresh()
    {
        var table = Localization.table;
        void Show(UIText label, bool on)
        {
            label.text = on ? table.TranslateReported("Options/On", "On") : table.TranslateReported("Options/Off", "Off");
            // a switch that is off is drawn in the quieter panel colour
            if (label.transform.parent?.GetComponent<Image>() is { } back) back.color = on ? UITheme.current.buttonColor : UITheme.current.panelColor;
        }
        Show(soundSwitch, _contexts.sound.isSoundOn);
        Show(musicSwitch, _contexts.sound.isMusicOn);
        Show(fasterAnimSwitch, _contexts.game.isDoubleTime);
        soundRedLine.gameObject.SetActive(_isActive && !_contexts.sound.isSoundOn);
        musicRedLine.gameObject.SetActive(_isActive && !_contexts.sound.isMusicOn);
        languageLabel.text = table.TryTranslate("Options/LanguageName", out var name) ? name : Localization.currentLanguage;
        var word = _contexts.refs.isServicesAuthenticated ? "Sign out" : "Sign in";
        signInLabel.text = table.TranslateReported("Options/" + word, word);
    }

    /// <summary>The language the player chose, when the pack still has it.</summary>
    public static void LoadLanguage()
    {
        var chosen = PlayerPrefs.GetString(LanguageKey, "");
        if (chosen != "" && Localization.languages.Contains(chosen)) Localization.currentLanguage = chosen;
    }
}
