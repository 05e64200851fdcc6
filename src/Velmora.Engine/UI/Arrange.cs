using System.Numerics;

namespace Velmora.Engine;

/// <summary>Where a box sits: the arguments of <see cref="UIBuilder.Put"/>.</summary>
public readonly record struct Placement(Place place, float width, float height, float x = 0, float y = 0)
{
    public void Apply(RectTransform box) => box.Put(place, width, height, x, y);
}

/// <summary>
/// Lays boxes out one way on a tall screen and another on a wide one: each box has a placement for each, and the
/// one that fits the screen's shape is applied whenever that shape changes (a resized window), before it is drawn.
/// </summary>
public sealed class Orientation : Behaviour
{
    readonly List<(RectTransform box, Placement tall, Placement wide)> _boxes = new();
    bool? _wide;

    /// <summary>Wider than this many times its height, a screen is laid out wide.</summary>
    public const float WideAspect = 1.05f;

    public Orientation Add(RectTransform box, Placement tall, Placement wide)
    {
        _boxes.Add((box, tall, wide));
        _wide = null;
        return this;
    }

    public bool wide => _wide ?? false;

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Applies the placements of the screen's present shape, when it changed.</summary>
    public void Arrange()
    {
        var r = rectTransform?.rect ?? default;
        if (r.height <= 0) return;
        var w = r.width > r.height * WideAspect;
        if (_wide == w) return;
        _wide = w;
        foreach (var (box, tall, wideAt) in _boxes) (w ? wideAt : tall).Apply(box);
    }
}

/// <summary>Keeps an image's picture at its own shape and large enough to cover its parent, centred; the rest is cut off.</summary>
public sealed class CoverFitter : Behaviour
{
    Vector2 _parentSize;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (rectTransform is not { } rt || rt.parent is not RectTransform parent) return;
        if (GetComponent<Image>()?.sprite is not { } sprite || sprite.size.X <= 0 || sprite.size.Y <= 0) return;
        var size = parent.rect.size;
        if (size == _parentSize) return;
        _parentSize = size;
        var k = MathF.Max(size.X / sprite.size.X, size.Y / sprite.size.Y);
        rt.Put(Place.Centre, sprite.size.X * k, sprite.size.Y * k);
    }
}
