using Velmora.Engine;

namespace Velmora;

// The three two-answer dialogs over every screen.
public sealed partial class Screens
{
    public NeedHelpDialogController needHelp = null!;
    public AbandonRunDialogController abandonRun = null!;
    public EarlyEndlessDialogController earlyEndless = null!;

    void BuildDialogs()
    {
        var canvas = UIBuilder.Screen("Dialogs", DialogOrder);
        needHelp = Dialog<NeedHelpDialogController>(canvas, "NeedHelpDialog", "Windows/NeedHelp", out var help);
        needHelp.back = help;
        Bind(needHelp.yesButton, needHelp.HelpAccepted, needHelp.Close);
        Bind(needHelp.noButton, needHelp.HelpDeclined, needHelp.Close);

        abandonRun = Dialog<AbandonRunDialogController>(canvas, "AbandonRunDialog", "Windows/AbandonRunLobby", out _);
        Bind(abandonRun.yesButton, buttons.AbandonRun, abandonRun.Close);
        Bind(abandonRun.noButton, abandonRun.Close);

        // its answers say what they do: the question is not a yes-or-no one
        earlyEndless = Dialog<EarlyEndlessDialogController>(canvas, "EarlyEndlessDialog", "Windows/EarlyEndless", out _,
            "Windows/PlayAnyway", "Windows/NotYet");
        earlyEndless.buttonsController = buttons;
        Bind(earlyEndless.yesButton, earlyEndless.Close, earlyEndless.RememberYes);
        Bind(earlyEndless.noButton, earlyEndless.Close);
    }

    static void Bind(Button button, params Action[] actions)
    {
        foreach (var a in actions) button.onClick.AddListener(a);
    }

    /// <summary>A dialog: a cover that takes every tap beneath it, and the back panel with the question and the two answers.</summary>
    static T Dialog<T>(RectTransform canvas, string name, string phrase, out GameObject cover,
        string yesPhrase = "Windows/Yes", string noPhrase = "Windows/No") where T : YesNoDialogWindow, new()
    {
        var root = canvas.Fill(name);
        var shade = root.Fill("Cover");
        shade.gameObject.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.55f));
        shade.gameObject.AddComponent<ModalBlocker>();
        cover = shade.gameObject;
        var back = root.Box("BackPanel", Place.Centre, 840, 540).Panel(PanelLook.Window);
        var text = back.Box("Text", Place.Top, 740, 270, y: -50).Label(phrase, TextStyle.Body);
        text.wordWrap = true;
        var yes = back.Button("Yes", Place.Bottom, 330, 130, yesPhrase, x: -185, y: 50);
        var no = back.Button("No", Place.Bottom, 330, 130, noPhrase, x: 185, y: 50);
        no.GetComponent<Image>()!.color = theme.panelColor;
        var dialog = root.gameObject.AddComponent<T>(d =>
        {
            d.backPanel = back;
            d.text = text;
            d.yesButton = yes;
            d.noButton = no;
        });
        root.transform.SetChildrenActive(false);
        return dialog;
    }
}
