using System.Numerics;

namespace Velmora.Engine;

/// <summary>Text in the world: drawn at its transform, aligned around its origin (or within <see cref="wrapWidth"/>).</summary>
public sealed class TextMesh : Renderer
{
    public TextBlock block { get; private set; } = new();
    public Color color = Color.white;

    public string text { get => block.text; set => block.text = value; }
    /// <summary>Line height is about 1.2 times this, in the object's units.</summary>
    public float fontSize { get => block.fontSize; set => block.fontSize = value; }
    public TextAlign alignment { get => block.alignment; set => block.alignment = value; }
    public VerticalAlign verticalAlignment { get => block.verticalAlignment; set => block.verticalAlignment = value; }

    public float wrapWidth
    {
        get => block.wrapWidth;
        set
        {
            block.wrapWidth = value;
            block.box = value > 0 ? new Rect(-value / 2, 0, value, 0) : default;
        }
    }

    public float alpha { get => color.a; set => color = color.WithAlpha(value); }

    public int characterCount => block.characterCount;
    public TextCharacter GetCharacter(int index) => block.characters[index];
    public Color GetCharacterColor(int index) => block.characters[index].vertexColor ?? color;
    public void SetCharacterColor(int index, Color? c) => block.SetCharacterColor(index, c);
    public IReadOnlyList<TextLink> links => block.links;

    /// <summary>The centre of the last character's box in local units (the origin for an empty text).</summary>
    public Vector2 lastCharacterCenter => TextQueries.LastCenter(block);

    /// <summary>The link under a world point, or -1.</summary>
    public int FindLinkAtWorldPoint(Vector2 world) => block.FindLink(Vector2.Transform(world, transform.worldToLocalMatrix));

    public void ForceMeshUpdate() => block.ForceUpdate();

    internal override void ResetForClone()
    {
        base.ResetForClone();
        CloneBlock();
    }

    void CloneBlock()
    {
        var b = new TextBlock
        {
            text = block.text, fontSize = block.fontSize, alignment = block.alignment,
            verticalAlignment = block.verticalAlignment, wrapWidth = block.wrapWidth, lineSpacing = block.lineSpacing,
            breakLongWords = block.breakLongWords, ellipsis = block.ellipsis,
        };
        b.box = block.box;
        block = b;
    }
}

/// <summary>
/// Text on the interface, laid out in its rectangle. With <see cref="autoSize"/> the size is the largest between
/// <see cref="fontSizeMin"/> and <see cref="fontSizeMax"/> at which the text fits with its lines broken between
/// words; only when no size keeps every word whole is a word broken between characters, at the largest size that
/// fits so. With <see cref="ellipsis"/> what still does not fit ends in "…".
/// </summary>
public sealed class UIText : Graphic
{
    public TextBlock block { get; private set; } = new();
    public bool wordWrap = true;
    public bool autoSize;
    public float fontSizeMin = 10, fontSizeMax = 72;

    float _setSize = 1f;
    (string text, Rect box, bool wrap, float min, float max, int metrics, float set) _fitKey;
    TextBlock? _measure;

    public UIText() => raycastTarget = false;

    public bool ellipsis { get => block.ellipsis; set => block.ellipsis = value; }

    TextBlock Laid()
    {
        if (transform is RectTransform rt)
        {
            var r = rt.rect;
            block.box = r;
            block.wrapWidth = wordWrap ? r.width : 0;
            if (autoSize) AutoSize(r);
        }
        return block;
    }

    // the largest size that fits, found by halving, words kept whole while any size allows; cached until the text,
    // box or metrics change
    void AutoSize(Rect r)
    {
        var key = (block.text, r, wordWrap, fontSizeMin, fontSizeMax, TextMetrics.version, _setSize);
        if (key == _fitKey) return;
        _fitKey = key;
        var m = Measurer();
        m.text = block.text;
        m.lineSpacing = block.lineSpacing;
        m.wrapWidth = wordWrap ? r.width : 0;
        var min = Math.Max(0.5f, Math.Min(fontSizeMin, fontSizeMax));
        var max = Math.Max(min, fontSizeMax);
        bool Fits(float size)
        {
            m.fontSize = size;
            var sz = m.size;
            return sz.Y <= r.height + 0.01f && sz.X <= r.width + 0.01f;
        }
        // unbroken, a word wider than the box runs past its edge and so does not fit
        m.breakLongWords = false;
        var best = Largest();
        if (best < 0 && block.breakLongWords)
        {
            m.breakLongWords = true;
            best = Largest();
        }
        block.fontSize = best < 0 ? min : best;

        // the largest size from min to max at which the text fits, -1 when none does
        float Largest()
        {
            if (Fits(max)) return max;
            if (!Fits(min)) return -1;
            var (lo, hi) = (min, max);
            for (var i = 0; i < 12 && hi - lo > 0.25f; i++)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid)) lo = mid; else hi = mid;
            }
            return MathF.Floor(lo * 4) / 4;
        }
    }

    TextBlock Measurer() => _measure ??= new TextBlock();

    public string text { get => block.text; set => block.text = value; }
    /// <summary>The size set; with <see cref="autoSize"/> the size drawn is <see cref="block"/>'s.</summary>
    public float fontSize
    {
        get => autoSize ? Laid().fontSize : block.fontSize;
        set { _setSize = value; block.fontSize = value; }
    }
    public TextAlign alignment { get => block.alignment; set => block.alignment = value; }
    public VerticalAlign verticalAlignment { get => block.verticalAlignment; set => block.verticalAlignment = value; }

    /// <summary>The width of the text on one line (no wrapping), at the size set (the largest when auto-sized).</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer();
            m.text = block.text;
            m.lineSpacing = block.lineSpacing;
            m.fontSize = autoSize ? fontSizeMax : block.fontSize;
            m.wrapWidth = 0;
            return m.size.X;
        }
    }

    /// <summary>The height the text needs when wrapped at <paramref name="width"/> (0: on one line).</summary>
    public float PreferredHeight(float width)
    {
        var m = Measurer();
        m.text = block.text;
        m.lineSpacing = block.lineSpacing;
        m.breakLongWords = block.breakLongWords;
        m.fontSize = autoSize ? fontSizeMax : block.fontSize;
        m.wrapWidth = wordWrap ? Math.Max(0, width) : 0;
        return m.size.Y;
    }

    /// <summary>The laid-out text, in the rectangle's local units.</summary>
    public TextBlock layout => Laid();

    public int characterCount => Laid().characterCount;
    public TextCharacter GetCharacter(int index) => Laid().characters[index];
    public Color GetCharacterColor(int index) => Laid().characters[index].vertexColor ?? color;
    public void SetCharacterColor(int index, Color? c) => Laid().SetCharacterColor(index, c);
    public IReadOnlyList<TextLink> links => Laid().links;
    public Vector2 lastCharacterCenter => TextQueries.LastCenter(Laid());

    /// <summary>What a fitter gives the text: its width on one line, and the height it needs wrapped at that width.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var w = preferredWidth;
            return new Vector2(w, PreferredHeight(w));
        }
    }

    /// <summary>The link under a screen point, or -1.</summary>
    public int FindLinkAtScreenPoint(Vector2 screen) => Laid().FindLink(Vector2.Transform(screen, transform.worldToLocalMatrix));

    public void ForceMeshUpdate() => Laid().ForceUpdate();

    internal override void ResetForClone()
    {
        base.ResetForClone();
        var b = new TextBlock
        {
            text = block.text, fontSize = autoSize ? _setSize : block.fontSize, alignment = block.alignment,
            verticalAlignment = block.verticalAlignment, lineSpacing = block.lineSpacing,
            breakLongWords = block.breakLongWords, ellipsis = block.ellipsis,
        };
        block = b;
        _measure = null;
        _fitKey = default;
    }
}

internal static class TextQueries
{
    public static Vector2 LastCenter(TextBlock b)
    {
        var chars = b.characters;
        for (var i = chars.Count - 1; i >= 0; i--)
        {
            var c = chars[i];
            if (c.character is '\n') continue;
            return (c.bottomLeft + c.topRight) / 2;
        }
        return Vector2.Zero;
    }
}
