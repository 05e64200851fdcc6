/*
 * Holds the parts of one level button and changes their look on request: SetColor for won or not,
 * DoHighlight for the selection pulse. The caller decides both states, and must have the images
 * and the label assigned before calling.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>A level's button in a list: light once won, dark before, with a frame that pulses while it is selected.</summary>
public sealed class LevelButtonController : Behaviour
{
    public LevelAsset? level;
    public Image back = null!;
    public Image highlight = null!;
    public Button button = null!;
    public UIText label = null!;
    public static readonly Color lightState = Color.FromBytes(0xF2, 0xD8, 0x8A);
    public static readonly Color darkState = Color.FromBytes(0x4F, 0x8A, 0x5B);
    public bool passed { get; private set; }

    /// <summary>The selection's frame: a rounded outline.</summary>
    public static readonly Sprite Frame = new("ui_level_frame", new Vector2(80, 80), c => c.StrokeRoundedRect(new Rect(4, 4, 72, 72), 30, 8, Color.white))
    {
        border = SpriteBorder.All(36),
    };

    public void SetColor(bool passed)
    {
        this.passed = passed;
        back.color = passed ? lightState : darkState;
        label.color = passed ? UITheme.current.darkTextColor : UITheme.current.textColor;
    }

    public void DoHighlight(bool active)
    {
        var node = highlight.transform;
        // The earlier pulse ends first, so repeated calls don't stack endless tweens on one node;
        // the scale then returns to one so that the new punch starts from the unpunched size.
        node.DOKill(true);
        if (active)
        {
            node.localScale = Vector3.One;
            node.DOPunchScale(new Vector3(0.025f, 0.025f, 0.025f), 1f, 0, 1).SetLoops(-1);
        }
        highlight.gameObject.SetActive(active);
    }
}
