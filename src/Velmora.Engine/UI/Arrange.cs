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

/// <summary>
/// Draws its auto-sized texts at one size, the largest at which each of them fits, so a row of labels does not
/// show one smaller than the rest; measured again when a text, a box or the font changes.
/// </summary>
public sealed class SharedTextSize : Behaviour
{
    readonly List<UIText> _texts = new();
    readonly List<(string text, Vector2 box)> _seen = new();
    float _largest = -1;
    int _metrics = -1;

    public SharedTextSize Add(UIText text)
    {
        _texts.Add(text);
        _seen.Clear();
        return this;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (_texts.Count == 0 || !Changed()) return;
        if (_largest < 0) _largest = _texts.Max(t => t.fontSizeMax);
        var size = _largest;
        foreach (var t in _texts)
        {
            t.fontSizeMax = _largest;
            size = MathF.Min(size, t.fontSize);
        }
        foreach (var t in _texts) t.fontSizeMax = size;
    }

    bool Changed()
    {
        var changed = _seen.Count != _texts.Count || _metrics != TextMetrics.version;
        _metrics = TextMetrics.version;
        for (var i = 0; i < _texts.Count; i++)
        {
            var now = (_texts[i].text, _texts[i].rectTransform?.rect.size ?? default);
            if (i < _seen.Count)
            {
                if (_seen[i] == now) continue;
                _seen[i] = now;
            }
            else _seen.Add(now);
            changed = true;
        }
        return changed;
    }
}
