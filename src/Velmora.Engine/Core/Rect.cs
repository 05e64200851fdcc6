/*
 * Stores a corner and a size, and derives the other edges on each read. Edges count as inside, for
 * points and for overlaps alike. Nothing here rejects a negative size; only Intersect keeps its
 * result from having one.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>An axis-aligned rectangle: x and y are its bottom-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Finite on purpose of arithmetic: xMax is -1e30 + 2e30 = 1e30, while infinite bounds would
    /// add up to NaN.
    /// </summary>
    public static readonly Rect everything = new(-1e30f, -1e30f, 2e30f, 2e30f);

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Overlaps(Rect o) => o.xMax >= xMin && o.xMin <= xMax && o.yMax >= yMin && o.yMin <= yMax;

    /// <summary>
    /// Disjoint inputs give a zero size, not a negative one: spans 0 to 2 and 5 to 7 give x 5,
    /// width 0.
    /// </summary>
    public Rect Intersect(Rect o)
    {
        var x0 = Math.Max(xMin, o.xMin);
        var y0 = Math.Max(yMin, o.yMin);
        var x1 = Math.Min(xMax, o.xMax);
        var y1 = Math.Min(yMax, o.yMax);
        return MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>The bounding box of this rectangle after a transform.</summary>
    public Rect Transform(in Matrix3x2 m)
    {
        // Rotation can make any corner the outermost, so all four are transformed; a 2 by 2 square
        // turned 45 degrees needs a box about 2.83 wide.
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(xMax, yMin), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(xMin, yMax), m);
        return MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
