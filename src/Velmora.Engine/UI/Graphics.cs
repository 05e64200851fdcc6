using System.Numerics;

namespace Velmora.Engine;

/// <summary>A drawn interface element; it catches the pointer when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public bool greyscale;

    /// <summary>The colour a selectable's state multiplies in (pressed, disabled).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The alpha of the enclosing canvas groups, as the last interface walk found it.</summary>
    internal float groupAlpha = 1f;

    /// <summary>The colour drawn: <see cref="color"/> times the state tint, its alpha times the enclosing canvas groups'.</summary>
    public Color drawColor => new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a * groupAlpha);

    public new RectTransform rectTransform => (RectTransform)transform;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for radial fills 0 bottom, 1 right, 2 top, 3 left; for linear fills 0 left/bottom, 1 right/top.</summary>
public static class FillOrigin
{
    public const int Bottom = 0, Right = 1, Top = 2, Left = 3;
}

/// <summary>
/// An interface picture. Filled images show <see cref="fillAmount"/> (0..1) of the picture, radially from
/// <see cref="fillOrigin"/>; an inverted mask image is drawn only outside the enclosing <see cref="Mask"/>.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin = FillOrigin.Top;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public bool invertedMask;
    /// <summary>Sliced images: the sprite's border is drawn this many interface units per sprite unit.</summary>
    public float borderScale = 1f;

    /// <summary>The pieces a sliced image draws over its rectangle, in its local space.</summary>
    public int SlicePieces(Span<SlicePiece> into) =>
        sprite == null || transform is not RectTransform rt ? 0 : NineSlice.Cut(sprite, rt.rect, into, borderScale);

    float _fill = 1f;
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>
/// Fades, locks and lets taps through a whole subtree: <see cref="alpha"/> multiplies into every graphic's drawn alpha,
/// <see cref="interactable"/> false locks every control under it, <see cref="blocksRaycasts"/> false lets taps pass
/// through its graphics. Nested groups multiply, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups on and above <paramref name="t"/> let its controls be used.</summary>
    internal static bool AllowsInteraction(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>
/// Put on an interface element that covers what lies beneath (a dialog's backdrop): it catches every tap over it,
/// even while fully transparent, so nothing under it is reached, the board included.
/// </summary>
public sealed class ModalBlocker : Behaviour { }

/// <summary>Clips the drawing and the hits of its children to its rectangle.</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>A stencil mask: its own image marks the area; children draw inside it, inverted mask images outside it.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}

public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class Anchors
{
    /// <summary>0 left/bottom, 0.5 centre, 1 right/top.</summary>
    public static Vector2 Fraction(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0, 1), TextAnchor.UpperCenter => new(0.5f, 1), TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0), TextAnchor.LowerCenter => new(0.5f, 0), _ => new(1, 0),
    };
}
