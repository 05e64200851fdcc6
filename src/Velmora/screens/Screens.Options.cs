using Velmora.Engine;

namespace Velmora;

// The options button in the corner of the menu and the lobbies, and the window it opens.
public sealed partial class Screens
{
    public const int OptionsOrder = 35;

    public OptionsButtonController optionsButton = null!;
    public OptionsWindowController options = null!;

    void BuildOptions(RectTransform screensCanvas)
    {
        var root = UIBuilder.Screen("Options", OptionsOrder).Fill("OptionsWindow");
        var c = root.gameObject.AddComponent<OptionsWindowController>();
        // at the top's middle, clear of the corner buttons of the menu and the lobbies
        var b = screensCanvas.Button("Options", Place.Top, 260, 72, "Options/Button", c.Toggle, y: -6);
        b.GetComponent<Image>()!.color = theme.panelColor;
        b.gameObject.AddComponent<ButtonScaleDown>();
        optionsButton = b.gameObject.AddComponent<OptionsButtonController>();

        var shade = root.Fill("Cover");
        shade.gameObject.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.55f));
        shade.gameObject.AddComponent<ModalBlocker>();
        var window = root.Box("BackPanel", Place.Centre, 900, 1220).Panel(PanelLook.Window);
        window.Box("Title", Place.Top, 800, 120, y: -40).Label("Options/Title", TextStyle.Title);

        // the switches' labels share one size: a long one does not stand smaller than the others
        var labels = window.gameObject.AddComponent<SharedTextSize>();
        UIText Row(string name, string phrase, float y, Action onClick, out Image? redLine, bool struck)
        {
            var row = window.Box(name + "Row", Place.Top, 800, 130, y: y);
            var label = row.Box("Label", Place.Left, 500, 110, x: 10).Label(phrase, TextStyle.Heading, TextAlign.Left);
            label.color = theme.textColor;
            labels.Add(label);
            redLine = null;
            if (struck)
            {
                redLine = row.Box("Off", Place.Left, 240, 12, x: 0).Picture(null, new Color(0.85f, 0.15f, 0.12f, 1));
                redLine.transform.localRotation = -10;
            }
            var s = row.TextButton(name, Place.Right, 230, 120, "", onClick, x: -10);
            s.gameObject.AddComponent<ButtonScaleDown>();
            return s.transform.Find("Label")!.GetComponent<UIText>()!;
        }

        c.soundSwitch = Row("Sound", "Options/Sound", -200, c.SoundToggle, out var soundLine, true);
        c.soundRedLine = soundLine!;
        c.musicSwitch = Row("Music", "Options/Music", -350, c.MusicToggle, out var musicLine, true);
        c.musicRedLine = musicLine!;
        c.fasterAnimSwitch = Row("FasterAnim", "Options/FasterAnim", -500, c.FasterAnimToggle, out _, false);

        var language = window.Box("LanguageRow", Place.Top, 800, 200, y: -650);
        language.Box("Heading", Place.Top, 800, 70).Label("Options/Language", TextStyle.Caption).color = theme.accentColor;
        // the selector shows its language's name in the first text it holds, between the arrows: back on the left
        var selectorRow = language.Box("Selector", Place.Bottom, 800, 110);
        selectorRow.Box("Name", Place.Centre, 440, 110).Text("", TextStyle.Heading);
        var selector = selectorRow.gameObject.AddComponent<LanguageSelectorController>(l => l.phrase = "Options/LanguageName");
        selectorRow.Button("LanguageLeft", Place.Centre, 120, 110, "Buttons/BackArrow", selector.NextLanguage, x: -300);
        selectorRow.Button("LanguageRight", Place.Centre, 120, 110, "Buttons/NextArrow", selector.PrevLanguage, x: 300);

        var signIn = window.TextButton("SignIn", Place.Top, 380, 120, "", c.SignInOut, x: -205, y: -880);
        signIn.GetComponent<Image>()!.color = theme.panelColor;
        signIn.gameObject.AddComponent<ButtonScaleDown>();
        c.signInButton = signIn;
        c.signInLabel = signIn.transform.Find("Label")!.GetComponent<UIText>()!;
        c.gameServices = gameServices;
        var credits = window.Button("Credits", Place.Top, 380, 120, "Options/Credits", () => this.credits.SetVisibility(true), x: 205, y: -880);
        credits.GetComponent<Image>()!.color = theme.panelColor;
        credits.gameObject.AddComponent<ButtonScaleDown>();

        var close = window.Button("CloseOptions", Place.Bottom, 420, 130, "Buttons/Close", c.Toggle, y: 50);
        close.gameObject.AddComponent<ButtonScaleDown>();
        options = c;
    }
}
