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
/// The options window: sound, music and faster animation switched on or off, each taking effect at once and written
/// to the preference store, the language, and the game services' sign-in. It follows the switches' flags while it
/// is open, whoever changes them. The back key closes it.
/// </summary>
public sealed class OptionsWindowController : Behaviour, IClosesOnBackKey, IAnySoundOnListener, IAnyMusicOnListener,
    IAnyDoubleTimeListener, IAnyServicesAuthenticatedListener, IAnyUpdateLanguageListener
{
    /// <summary>The inline icon before the sign-in label.</summary>
    public const string SignInIcon = "google_play_icon";

    public UIText soundSwitch = null!, musicSwitch = null!, fasterAnimSwitch = null!;
    public Image soundRedLine = null!, musicRedLine = null!;
    public Button signInButton = null!;
    public UIText signInLabel = null!;
    public GameServicesManager? gameServices;
    Contexts _contexts = null!;
    bool _isActive;

    public bool isActive => _isActive;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var sound = _contexts.sound.CreateEntity();
        sound.AddAnySoundOnListener(this);
        sound.AddAnyMusicOnListener(this);
        _contexts.game.CreateEntity().AddAnyDoubleTimeListener(this);
        _contexts.refs.CreateEntity().AddAnyServicesAuthenticatedListener(this);
        _contexts.input.CreateEntity().AddAnyUpdateLanguageListener(this);
    }

    protected override void Start()
    {
        SetVisibility(false);
        signInLabel.text = Icon() + Localization.table.TranslateReported("Options/Sign in", "SIGN IN");
    }

    public void OnAnySoundOn(SoundEntity entity) => ShowSound();

    public void OnAnyMusicOn(SoundEntity entity) => ShowMusic();

    public void OnAnyDoubleTime(GameEntity entity) => ShowFasterAnim();

    public void OnAnyServicesAuthenticated(RefsEntity entity) => ShowSignIn();

    // the switches' words and the sign-in in the language just chosen
    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        ShowSound();
        ShowMusic();
        ShowFasterAnim();
        ShowSignIn();
    }

    /// <summary>Signs in to the game services, or out while signed in.</summary>
    public void SignInOut()
    {
        gameServices?.SignInOutButton();
        ShowSignIn();
    }

    public void Toggle()
    {
        _isActive = !_isActive;
        SetVisibility(_isActive);
        ShowSound();
        ShowMusic();
        ShowFasterAnim();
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
        signInButton.gameObject.SetActive(active && GameServicesManager.OffersSignIn(Application.platform));
        ShowSignIn();
    }

    public void SoundToggle()
    {
        _contexts.sound.isSoundOn = !_contexts.sound.isSoundOn;
        ShowSound();
        Save();
    }

    public void MusicToggle()
    {
        _contexts.sound.isMusicOn = !_contexts.sound.isMusicOn;
        ShowMusic();
        Save();
    }

    public void FasterAnimToggle()
    {
        _contexts.game.isDoubleTime = !_contexts.game.isDoubleTime;
        ShowFasterAnim();
        Save();
    }

    /// <summary>Writes the three switches as 1 or 0, and to disk at once so a crash loses none of them.</summary>
    void Save()
    {
        PlayerPrefs.SetInt(SaveLoadService.soundOnKey, _contexts.sound.isSoundOn ? 1 : 0);
        PlayerPrefs.SetInt(SaveLoadService.musicOnKey, _contexts.sound.isMusicOn ? 1 : 0);
        PlayerPrefs.SetInt(SaveLoadService.fasterAnim, _contexts.game.isDoubleTime ? 1 : 0);
        PlayerPrefs.Save();
    }

    void ShowSound()
    {
        Show(soundSwitch, _contexts.sound.isSoundOn);
        soundRedLine.gameObject.SetActive(_isActive && !_contexts.sound.isSoundOn);
    }

    void ShowMusic()
    {
        Show(musicSwitch, _contexts.sound.isMusicOn);
        musicRedLine.gameObject.SetActive(_isActive && !_contexts.sound.isMusicOn);
    }

    void ShowFasterAnim() => Show(fasterAnimSwitch, _contexts.game.isDoubleTime);

    static void Show(UIText label, bool on)
    {
        var table = Localization.table;
        label.text = on ? table.TranslateReported("Options/On", "On") : table.TranslateReported("Options/Off", "Off");
        // a switch that is off is drawn in the quieter panel colour
        if (label.transform.parent?.GetComponent<Image>() is { } back) back.color = on ? UITheme.current.buttonColor : UITheme.current.panelColor;
    }

    void ShowSignIn()
    {
        var word = _contexts.refs.isServicesAuthenticated ? "Sign out" : "Sign in";
        signInLabel.text = Icon() + Localization.table.TranslateReported("Options/" + word, word);
    }

    /// <summary>The inline icon, the game services' badge: a play mark on a round green button, painted by code.</summary>
    static string Icon()
    {
        if (SpriteLibrary.Get(SignInIcon) == null)
            SpriteLibrary.Register(new Sprite(SignInIcon, new System.Numerics.Vector2(64, 64), c =>
            {
                c.FillCircle(new System.Numerics.Vector2(32, 32), 31, Color.FromBytes(0x2E, 0x7D, 0x4F));
                c.FillCircle(new System.Numerics.Vector2(32, 32), 26, Color.FromBytes(0x4C, 0xAF, 0x6E));
                Art.Paint.Triangle(c, new(25, 18), new(25, 46), new(48, 32), Color.white);
            }));
        return $"<sprite name=\"{SignInIcon}\"> ";
    }
}
