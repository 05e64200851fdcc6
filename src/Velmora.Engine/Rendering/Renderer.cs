using System.Numerics;

namespace Velmora.Engine;

/// <summary>Something drawn in the world, sorted by layer, then order in layer, then depth (smaller z in front).</summary>
public abstract class Renderer : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>Draw in grey shades (the grey look of a card).</summary>
    public bool greyscale;

    public int sortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>The drawn size in local units for sliced and tiled modes (tiles repeat the sprite's size).</summary>
    public Vector2 size = Vector2.One;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The pieces a sliced sprite draws over <see cref="localBounds"/>, in the object's space.</summary>
    public int SlicePieces(Span<SlicePiece> into) => sprite == null ? 0 : NineSlice.Cut(sprite, localBounds, into);

    /// <summary>The drawn rectangle in the object's space.</summary>
    public Rect localBounds
    {
        get
        {
            if (sprite == null) return default;
            if (drawMode == SpriteDrawMode.Simple) return sprite.localBounds;
            return new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
        }
    }
}
