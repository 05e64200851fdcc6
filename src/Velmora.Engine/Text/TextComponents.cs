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
    public void SetCharacterColor(int index, Color c) => block.SetCharacterColor(index, c);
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
        };
        b.box = block.box;
        block = b;
    }
}

/// <summary>Text on the interface, laid out in its rectangle.</summary>
public sealed class UIText : Graphic
{
    public TextBlock block { get; private set; } = new();
    public bool wordWrap = true;

    public UIText() => raycastTarget = false;

    TextBlock Laid()
    {
        if (transform is RectTransform rt)
        {
            var r = rt.rect;
            block.box = r;
            block.wrapWidth = wordWrap ? r.width : 0;
        }
        return block;
    }

    public string text { get => block.text; set => block.text = value; }
    public float fontSize { get => block.fontSize; set => block.fontSize = value; }
    public TextAlign alignment { get => block.alignment; set => block.alignment = value; }
    public VerticalAlign verticalAlignment { get => block.verticalAlignment; set => block.verticalAlignment = value; }

    /// <summary>The laid-out text, in the rectangle's local units.</summary>
    public TextBlock layout => Laid();

    public int characterCount => Laid().characterCount;
    public TextCharacter GetCharacter(int index) => Laid().characters[index];
    public Color GetCharacterColor(int index) => Laid().characters[index].vertexColor ?? color;
    public void SetCharacterColor(int index, Color c) => Laid().SetCharacterColor(index, c);
    public IReadOnlyList<TextLink> links => Laid().links;
    public Vector2 lastCharacterCenter => TextQueries.LastCenter(Laid());

    /// <summary>The size the text needs without wrapping narrower than its rectangle.</summary>
    public Vector2 preferredSize => Laid().size;

    /// <summary>The link under a screen point, or -1.</summary>
    public int FindLinkAtScreenPoint(Vector2 screen) => Laid().FindLink(Vector2.Transform(screen, transform.worldToLocalMatrix));

    public void ForceMeshUpdate() => Laid().ForceUpdate();

    internal override void ResetForClone()
    {
        base.ResetForClone();
        var b = new TextBlock
        {
            text = block.text, fontSize = block.fontSize, alignment = block.alignment,
            verticalAlignment = block.verticalAlignment, lineSpacing = block.lineSpacing,
        };
        block = b;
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
