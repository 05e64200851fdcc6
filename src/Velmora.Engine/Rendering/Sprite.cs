using System.Numerics;

namespace Velmora.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Where sprites paint themselves. Coordinates are the sprite's own units: (0, 0) is its bottom-left corner,
/// (size.X, size.Y) its top-right, y up. The desktop draws these with Raylib; headless runs never call painters.
/// </summary>
public interface ICanvas2D
{
    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>A convex or simple polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    /// <summary>One line of text; <paramref name="position"/> is the baseline point the alignment refers to.</summary>
    void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);
}

/// <summary>
/// A named drawable: a size in world units, a pivot (0..1 of the size, the point placed at the transform) and a
/// painter that draws it with vector shapes. A backend may cache the painted result until <see cref="version"/> changes.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public Vector2 size;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Action<ICanvas2D>? painter;

    /// <summary>
    /// The nine-slice border in the sprite's units: left, bottom, right, top. Sliced drawing keeps the corners at this
    /// size, stretches the edges along one axis and the middle along both; all zero for none.
    /// </summary>
    public SpriteBorder border;

    /// <summary>Bumped by <see cref="Invalidate"/>; a cached picture of another version is stale.</summary>
    public int version { get; private set; }

    public Sprite(string name, Vector2 size, Action<ICanvas2D>? painter = null)
    {
        this.name = name;
        this.size = size;
        this.painter = painter;
    }

    public void Invalidate() => version++;

    /// <summary>The sprite's rectangle in its own transform's space, pivot at the origin.</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public override string ToString() => name;
}

/// <summary>The widths of a nine-slice border, in the sprite's units.</summary>
public readonly record struct SpriteBorder(float left, float bottom, float right, float top)
{
    public static SpriteBorder All(float w) => new(w, w, w, w);
    public bool isEmpty => left <= 0 && bottom <= 0 && right <= 0 && top <= 0;
}

/// <summary>One piece of a nine-sliced drawing: the part of the sprite (its units) and where it lands.</summary>
public readonly record struct SlicePiece(Rect source, Rect target);

/// <summary>Cuts a sliced drawing into its pieces.</summary>
public static class NineSlice
{
    /// <summary>
    /// Writes up to nine pieces that draw <paramref name="sprite"/> over <paramref name="target"/>: corners at the border's
    /// size times <paramref name="borderScale"/> (shrunk evenly on an axis the target is too small for), edges and middle
    /// stretched. Pieces of no area are left out. Returns how many were written.
    /// </summary>
    public static int Cut(Sprite sprite, Rect target, Span<SlicePiece> into, float borderScale = 1f)
    {
        var b = sprite.border;
        var s = sprite.size;
        if (b.isEmpty || s.X <= 0 || s.Y <= 0)
        {
            if (into.Length == 0 || target.width <= 0 || target.height <= 0) return 0;
            into[0] = new SlicePiece(new Rect(0, 0, s.X, s.Y), target);
            return 1;
        }
        // source columns and rows, in sprite units
        Span<float> sx = [0, Math.Clamp(b.left, 0, s.X), Math.Clamp(s.X - b.right, 0, s.X), s.X];
        Span<float> sy = [0, Math.Clamp(b.bottom, 0, s.Y), Math.Clamp(s.Y - b.top, 0, s.Y), s.Y];
        if (sx[2] < sx[1]) sx[2] = sx[1];
        if (sy[2] < sy[1]) sy[2] = sy[1];
        var k = borderScale > 0 && float.IsFinite(borderScale) ? borderScale : 1f;
        float l = sx[1] * k, r = (s.X - sx[2]) * k, bo = sy[1] * k, t = (s.Y - sy[2]) * k;
        var fx = l + r > target.width && l + r > 0 ? target.width / (l + r) : 1f;
        var fy = bo + t > target.height && bo + t > 0 ? target.height / (bo + t) : 1f;
        l *= fx; r *= fx; bo *= fy; t *= fy;
        Span<float> tx = [target.xMin, target.xMin + l, target.xMax - r, target.xMax];
        Span<float> ty = [target.yMin, target.yMin + bo, target.yMax - t, target.yMax];
        var n = 0;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dst = Rect.MinMax(tx[col], ty[row], tx[col + 1], ty[row + 1]);
                var src = Rect.MinMax(sx[col], sy[row], sx[col + 1], sy[row + 1]);
                if (dst.width <= 1e-6f || dst.height <= 1e-6f || src.width <= 1e-6f || src.height <= 1e-6f) continue;
                if (n >= into.Length) return n;
                into[n++] = new SlicePiece(src, dst);
            }
        return n;
    }
}

/// <summary>Sprites known by name, for inline icons in text ("&lt;sprite name=...&gt;").</summary>
public static class SpriteLibrary
{
    static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static void Register(Sprite sprite)
    {
        lock (Gate) ByName[sprite.name] = sprite;
    }

    public static Sprite? Get(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var s) ? s : null;
    }
}

/// <summary>
/// The sorting layers in drawing order (first is drawn first). Unknown names sort with "Default".
/// </summary>
public static class SortingLayers
{
    static string[] _names = ["Default"];
    static Dictionary<string, int> _index = new() { ["Default"] = 0 };

    public static IReadOnlyList<string> names => _names;

    /// <summary>Sets the layers, back to front; "Default" is added first when missing.</summary>
    public static void Define(params string[] layers)
    {
        var list = layers.Contains("Default") ? layers.ToArray() : ["Default", .. layers];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++) index[list[i]] = i;
        _index = index;
        _names = list;
    }

    public static int IndexOf(string? name) =>
        name != null && _index.TryGetValue(name, out var i) ? i : _index.GetValueOrDefault("Default");
}
