using System.Numerics;

namespace Velmora.Engine;

/// <summary>The text looks of the interface, from the largest.</summary>
public enum TextStyle { Title, Heading, Body, Button, Caption, Small }

/// <summary>The panel looks of the interface.</summary>
public enum PanelLook { Window, Panel, Button, Blackout, Bar }

/// <summary>
/// One place for how the interface looks: the reference resolution the screens are laid out at (1080 × 1920 portrait;
/// every width in the screens' code is in these units), the text sizes, the colours and the panel and button looks.
/// The builder takes its defaults from <see cref="current"/>.
/// </summary>
public sealed class UITheme
{
    public static UITheme current { get; set; } = new();

    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>Screen pixels per interface unit in a window of this size: the whole reference area fits it.</summary>
    public float ScaleAt(float width, float height) => MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);

    public Color textColor = Color.FromBytes(0xF4, 0xEC, 0xD8);
    public Color darkTextColor = Color.FromBytes(0x2A, 0x22, 0x1C);
    public Color accentColor = Color.FromBytes(0xF2, 0xC1, 0x4E);
    public Color windowColor = Color.FromBytes(0x2C, 0x34, 0x46);
    public Color panelColor = Color.FromBytes(0x3C, 0x46, 0x5C);
    public Color buttonColor = Color.FromBytes(0x4F, 0x8A, 0x5B);
    public Color barColor = Color.FromBytes(0x1E, 0x24, 0x30);
    public Color blackoutColor = new(0, 0, 0, 0.6f);
    public Color outlineColor = Color.FromBytes(0xE8, 0xD9, 0xB0);

    /// <summary>Line sizes in reference units: a 22 px caption on a 540-wide window is 44 here.</summary>
    public float Size(TextStyle style) => style switch
    {
        TextStyle.Title => 88,
        TextStyle.Heading => 64,
        TextStyle.Body => 48,
        TextStyle.Button => 56,
        TextStyle.Caption => 44,
        _ => 40,
    };

    /// <summary>
    /// The smallest size any interface text is drawn at: 11 pixels high on a 300 pixels wide portrait, 15 on the
    /// smallest window the game opens at (540 × 720).
    /// </summary>
    public const float SmallestSize = 40;

    /// <summary>The smallest size an auto-sized text of the style shrinks to.</summary>
    public float MinSize(TextStyle style) => Math.Max(SmallestSize, Size(style) * 0.6f);

    public Color TextColor(TextStyle style) => style == TextStyle.Title ? accentColor : textColor;

    Sprite? _window, _panel, _button, _plain, _inset;

    /// <summary>The button look drawn a little inside its box, for buttons that stand in rows of their own height.</summary>
    public Sprite InsetButton => _inset ??= RoundedBox("ui_button_inset", 30, 4, new Color(1, 1, 1, 0.35f), 8);

    /// <summary>The sprite of a look: rounded, outlined boxes painted by code, nine-sliced so corners keep their size.</summary>
    public Sprite Sprite(PanelLook look) => look switch
    {
        PanelLook.Window => _window ??= RoundedBox("ui_window", 40, 6, outlineColor),
        PanelLook.Panel => _panel ??= RoundedBox("ui_panel", 28, 0, Color.clear),
        PanelLook.Button => _button ??= RoundedBox("ui_button", 30, 4, new Color(1, 1, 1, 0.35f)),
        _ => _plain ??= RoundedBox("ui_plain", 0, 0, Color.clear),
    };

    public Color Colour(PanelLook look) => look switch
    {
        PanelLook.Window => windowColor,
        PanelLook.Panel => panelColor,
        PanelLook.Button => buttonColor,
        PanelLook.Blackout => blackoutColor,
        _ => barColor,
    };

    /// <summary>A white box (tinted by the image's colour) with rounded corners of <paramref name="radius"/> units and an outline.</summary>
    public static Sprite RoundedBox(string name, float radius, float outline, Color outlineColor, float inset = 0)
    {
        var side = Math.Max(8, 2 * (radius + inset) + 8);
        var sprite = new Sprite(name, new Vector2(side, side), c =>
        {
            var r = new Rect(inset, inset, side - 2 * inset, side - 2 * inset);
            if (radius <= 0) c.FillRect(r, Color.white);
            else c.FillRoundedRect(r, radius, Color.white);
            if (outline > 0)
            {
                var half = outline / 2;
                c.StrokeRoundedRect(new Rect(r.x + half, r.y + half, r.width - outline, r.height - outline), Math.Max(0, radius - half), outline, outlineColor);
            }
        })
        {
            border = SpriteBorder.All(radius + inset + 2),
        };
        return sprite;
    }
}
