using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Shrinks a box on a screen taller than the reference shape, by the ratio of the two: the gallery's cards, whose
/// zoom shrinks back by the same ratio. A window resized back to the reference shape or wider gets its full size again.
/// </summary>
public sealed class NarrowScreenScaler : Behaviour, IAnyAspectRatioRatioListener
{
    Contexts _contexts = null!;
    /// <summary>The box scaled; this object when not set.</summary>
    public Transform? target;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyAspectRatioRatio(RefsEntity entity, float ratio)
    {
        var k = ratio > 1 ? 1 / ratio : 1f;
        (target ?? transform).localScale = new Vector3(k, k, k);
    }
}

/// <summary>
/// Brings two stripes nearer their anchors on a screen much taller than the reference shape: each stripe's height
/// above or below its anchor becomes that height × (1 − 0.2 × ratio). Taken from where the stripes were laid out,
/// so a resized window never moves them further than once.
/// </summary>
public sealed class NarrowScreenStripesFixer : Behaviour, IAnyAspectRatioRatioListener
{
    /// <summary>Taller than this many times the reference shape, the stripes move.</summary>
    public const float Threshold = 1.05f;

    Contexts _contexts = null!;
    public RectTransform? topStripe;
    public RectTransform? bottomStripe;
    Vector2? _topHome, _bottomHome;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyAspectRatioRatio(RefsEntity entity, float ratio)
    {
        Fix(topStripe, ref _topHome, ratio);
        Fix(bottomStripe, ref _bottomHome, ratio);
    }

    static void Fix(RectTransform? stripe, ref Vector2? home, float ratio)
    {
        if (stripe == null) return;
        var laid = home ??= stripe.anchoredPosition;
        var y = ratio > Threshold ? laid.Y - laid.Y * ratio * 0.2f : laid.Y;
        stripe.anchoredPosition = new Vector2(stripe.anchoredPosition.X, y);
    }
}
