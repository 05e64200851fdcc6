using Velmora.Engine;

namespace Velmora;

// The credits panel the options window opens, with its links and the version label.
public sealed partial class Screens
{
    public const int CreditsOrder = OptionsOrder + 1;

    public CreditsScreenController credits = null!;

    void BuildCredits()
    {
        var root = UIBuilder.Screen("Credits", CreditsOrder).Fill("CreditsPanel");
        var c = root.gameObject.AddComponent<CreditsScreenController>();
        c.credits = BoardScene.current?.controller?.content?.credits ?? new Credits();

        var shade = root.Fill("Cover");
        shade.gameObject.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.55f));
        shade.gameObject.AddComponent<ModalBlocker>();
        var window = root.Box("BackPanel", Place.Centre, 900, 1220).Panel(PanelLook.Window);
        window.Box("Title", Place.Top, 800, 120, y: -40).Label("Credits/Title", TextStyle.Title);

        // the lines between the title and the version label, shrinking together when the pack lists many
        const float top = -190, bottom = -1000, most = 110;
        var lines = c.credits.lines;
        var step = lines.Count == 0 ? most : MathF.Min(most, (top - bottom) / lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var y = top - i * step;
            if (line.link is { } address)
            {
                // a link written in the text's own link colour, on the panel's colour; the one under the pointer lights up
                var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var b = window.TextButton("Link" + i, Place.Top, 640, step - 16, $"<link=\"{id}\">{line.text}</link>", () => c.OpenLink(address), y: y);
                b.GetComponent<Image>()!.color = theme.windowColor;
                b.gameObject.AddComponent<ButtonScaleDown>();
                var label = b.transform.Find("Label")!.GetComponent<UIText>()!;
                label.color = theme.accentColor;
                label.gameObject.AddComponent<OpenHyperlinks>(h => h.pText = label);
            }
            else
            {
                var box = window.Box("Line" + i, Place.Top, 800, step - 16, y: y);
                box.Text(line.text, TextStyle.Heading).color = theme.textColor;
                if (line.phrase != null) box.gameObject.AddComponent<LocalizedText>(l => { l.fallback = line.text; l.phrase = line.phrase; });
            }
        }

        var version = window.Box("Version", Place.Bottom, 800, 60, y: 200).Text("", TextStyle.Caption);
        version.color = theme.accentColor;
        version.gameObject.AddComponent<VersionLabelController>(v => v.phrase = "Credits/Version");

        var close = window.Button("CloseCredits", Place.Bottom, 420, 130, "Buttons/Close", () => c.SetVisibility(false), y: 50);
        close.gameObject.AddComponent<ButtonScaleDown>();
        credits = c;
    }
}
