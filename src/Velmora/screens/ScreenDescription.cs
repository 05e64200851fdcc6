using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// What a player sees of the interface, read from the frame's draw list: the screen, then each visible button with its
/// texts and each other visible text, front-most last. Scripts and tests check screens with it instead of pixels.
/// </summary>
public static partial class ScreenDescription
{
    const float Visible = 0.05f;

    /// <summary>A button that can be seen and pressed: its name, its label texts and its centre in screen pixels.</summary>
    public readonly record struct SeenButton(string name, string label, bool interactable, Vector2 centre, Button button);

    public static string Describe(DrawList list, Contexts contexts)
    {
        var sb = new StringBuilder();
        var game = contexts.game;
        sb.Append("screen: ").Append(game.hasCurrentScreen ? game.currentScreen.screen.ToString() : "none").Append('\n');
        if (contexts.input.hasPlayCutcsene) sb.Append("cutscene: ").Append(contexts.input.playCutcsene.cutscene).Append('\n');
        if (game.hasGameMode) sb.Append("mode: ").Append(game.gameMode.mode).Append('\n');
        if (contexts.refs.hasLoadedLevel && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game)
            sb.Append("level: ").Append(contexts.refs.loadedLevel.asset.name).Append('\n');
        if (game.hasGameOver) sb.Append("game over: ").Append(game.gameOver.state).Append('\n');

        var buttons = Buttons(list);
        foreach (var item in list.ui)
        {
            switch (item.source)
            {
                case Image image when ButtonOf(image) is { } button && buttons.FirstOrDefault(b => b.button == button) is { name: not null } seen:
                    sb.Append("button: ").Append(seen.name).Append(" \"").Append(seen.label).Append('"');
                    if (!seen.interactable) sb.Append(" (shut)");
                    sb.Append('\n');
                    break;
                case UIText text when text.GetComponentInParent<Button>() == null && Shows(text) && !string.IsNullOrWhiteSpace(text.text):
                    sb.Append("text: ").Append(OneLine(text.text)).Append('\n');
                    break;
            }
        }
        return sb.ToString();
    }

    static bool Shows(Graphic g) => g.isActiveAndEnabled && g.drawColor.a > Visible;

    // a link's tags are not seen, the words inside them are
    static string OneLine(string s) => LinkTags().Replace(s, "").Replace('\n', ' ').Trim();

    [System.Text.RegularExpressions.GeneratedRegex(@"<link\s*=[^>]*>|</link\s*>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex LinkTags();

    // the button an image stands for: its own, or the one whose picture it is (a button on a box with a picture inside)
    static Button? ButtonOf(Image image) =>
        image.GetComponent<Button>() ?? (image.GetComponentInParent<Button>() is { } parent && parent.targetGraphic == image ? parent : null);

    /// <summary>The buttons drawn in this list that can be seen, front-most last.</summary>
    public static List<SeenButton> Buttons(DrawList list)
    {
        var events = Frame.Current.events;
        var seen = new List<SeenButton>();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var item in list.ui)
        {
            if (item.source is not Image image || !Shows(image) || ButtonOf(image) is not { isActiveAndEnabled: true } button) continue;
            var label = string.Join(" ", button.gameObject.GetComponentsInChildren<UIText>()
                .Where(t => Shows(t) && !string.IsNullOrWhiteSpace(t.text)).Select(t => OneLine(t.text)));
            image.rectTransform.GetWorldCorners(corners);
            var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            // one under another button or a dialog's cover is not seen
            if (!Reaches(events.Raycast(centre), button.gameObject)) continue;
            seen.Add(new SeenButton(button.gameObject.name, label, button.IsInteractable(), centre, button));
        }
        return seen;
    }

    /// <summary>The centre of the named button when it is seen and a press there would reach it.</summary>
    public static Vector2? PressPoint(Frame frame, string name)
    {
        foreach (var b in Buttons(frame.CollectDrawList()))
            if (b.name == name && b.interactable) return b.centre;
        return null;
    }

    static bool Reaches(GameObject? hit, GameObject target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == target) return true;
        return false;
    }
}
