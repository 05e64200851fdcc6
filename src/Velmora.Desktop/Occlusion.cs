namespace Velmora.Desktop;

/// <summary>A rectangle of whole pixels, from (x0, y0) up to but not including (x1, y1); y runs down.</summary>
public readonly record struct PixelRect(int x0, int y0, int x1, int y1)
{
    public int width => x1 - x0;
    public int height => y1 - y0;
    public bool isEmpty => x1 <= x0 || y1 <= y0;
    public long area => isEmpty ? 0 : (long)width * height;

    public PixelRect Offset(int dx, int dy) => new(x0 + dx, y0 + dy, x1 + dx, y1 + dy);

    public bool Contains(in PixelRect r) => x0 <= r.x0 && y0 <= r.y0 && x1 >= r.x1 && y1 >= r.y1;

    public bool Overlaps(in PixelRect r) => x0 < r.x1 && r.x0 < x1 && y0 < r.y1 && r.y0 < y1;
}

/// <summary>What a painted picture covers, found from its alpha: everything it touches and a rectangle it paints opaque.</summary>
public static class Coverage
{
    /// <summary>
    /// The bounds of the texels with any alpha, and the largest rectangle of fully opaque texels, of a
    /// <paramref name="width"/> x <paramref name="height"/> RGBA image whose rows run down. Both empty for a
    /// transparent image. <paramref name="heights"/> and <paramref name="stack"/> need room for width + 1.
    /// </summary>
    public static (PixelRect content, PixelRect opaque) Measure(ReadOnlySpan<byte> rgba, int width, int height, Span<int> heights, Span<int> stack)
    {
        int cx0 = width, cy0 = height, cx1 = 0, cy1 = 0;
        var best = default(PixelRect);
        long bestArea = 0;
        heights[..(width + 1)].Clear();
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                var a = row[x * 4 + 3];
                if (a != 0)
                {
                    if (x < cx0) cx0 = x;
                    if (x >= cx1) cx1 = x + 1;
                    if (y < cy0) cy0 = y;
                    cy1 = y + 1;
                }
                heights[x] = a == 255 ? heights[x] + 1 : 0;
            }
            // the largest rectangle standing on this row, under the histogram of opaque runs
            var top = 0;
            for (var x = 0; x <= width; x++)
            {
                var h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    var tall = heights[stack[--top]];
                    var left = top > 0 ? stack[top - 1] + 1 : 0;
                    var area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new PixelRect(left, y + 1 - tall, x, y + 1);
                    }
                }
                if (x < width) stack[top++] = x;
            }
        }
        var content = cx1 > cx0 ? new PixelRect(cx0, cy0, cx1, cy1) : default;
        return (content, best);
    }
}

/// <summary>
/// Opaque rectangles of what is drawn later in a frame, gathered from the front of the list to its back, so that
/// what they hide is left out or cut: with premultiplied blending an opaque pixel replaces whatever lies under it.
/// Rectangles that join into one (a column of stacked cards) are kept as one.
/// </summary>
public sealed class Occluders
{
    /// <summary>Smaller rectangles than this (in pixels) are not kept: they rarely hide anything.</summary>
    const int MinArea = 256;

    PixelRect[] rects = new PixelRect[64];
    int count;
    // all of them: what lies outside is in sight
    PixelRect bounds;

    public int Count => count;

    public void Clear()
    {
        count = 0;
        bounds = default;
    }

    public void Add(PixelRect r)
    {
        if (r.area < MinArea) return;
        for (var i = 0; i < count; i++)
        {
            if (rects[i].Contains(r)) return;
            if (!Joins(rects[i], r)) continue;
            // the two make one rectangle: take the old one out and add the union, which may join another
            r = Union(rects[i], r);
            rects[i] = rects[--count];
            i = -1;
        }
        if (count == rects.Length) Array.Resize(ref rects, count * 2);
        rects[count++] = r;
        bounds = count == 1 ? r : Union(bounds, r);
    }

    /// <summary>Whether the union of two rectangles is a rectangle: one holds the other, or they share a side's span and meet.</summary>
    static bool Joins(in PixelRect a, in PixelRect b) =>
        b.Contains(a)
        || (a.x0 == b.x0 && a.x1 == b.x1 && a.y0 <= b.y1 && b.y0 <= a.y1)
        || (a.y0 == b.y0 && a.y1 == b.y1 && a.x0 <= b.x1 && b.x0 <= a.x1);

    static PixelRect Union(in PixelRect a, in PixelRect b) =>
        new(Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1));

    /// <summary>Whether one rectangle hides all of <paramref name="r"/>.</summary>
    public bool Hide(in PixelRect r)
    {
        if (!bounds.Contains(r)) return false;
        for (var i = count - 1; i >= 0; i--)
            if (rects[i].Contains(r)) return true;
        return false;
    }

    /// <summary>
    /// What of <paramref name="r"/> stays in sight, as up to <c>pieces.Length</c> rectangles written to
    /// <paramref name="pieces"/>; returns how many, 0 when it is hidden. A piece that would need more room than
    /// is left is kept whole (drawn, though partly hidden).
    /// </summary>
    public int Cut(in PixelRect r, Span<PixelRect> pieces)
    {
        if (pieces.Length == 0) return 0;
        pieces[0] = r;
        if (count == 0 || !bounds.Overlaps(r)) return 1;
        var n = 1;
        for (var i = count - 1; i >= 0 && n > 0; i--)
        {
            var o = rects[i];
            for (var k = 0; k < n; k++)
            {
                var p = pieces[k];
                if (!o.Overlaps(p)) continue;
                if (o.Contains(p))
                {
                    pieces[k--] = pieces[--n];
                    continue;
                }
                // the bands round the hidden part: above, below, then left and right beside it
                var top = new PixelRect(p.x0, p.y0, p.x1, o.y0);
                var bottom = new PixelRect(p.x0, o.y1, p.x1, p.y1);
                var y0 = Math.Max(p.y0, o.y0);
                var y1 = Math.Min(p.y1, o.y1);
                var left = new PixelRect(p.x0, y0, o.x0, y1);
                var right = new PixelRect(o.x1, y0, p.x1, y1);
                var parts = (top.isEmpty ? 0 : 1) + (bottom.isEmpty ? 0 : 1) + (left.isEmpty ? 0 : 1) + (right.isEmpty ? 0 : 1);
                if (n - 1 + parts > pieces.Length) continue;
                // the piece gives way to its first band; the others go to the end (outside this occluder)
                var first = true;
                foreach (var band in (ReadOnlySpan<PixelRect>)[top, bottom, left, right])
                {
                    if (band.isEmpty) continue;
                    if (first) pieces[k] = band;
                    else pieces[n++] = band;
                    first = false;
                }
            }
        }
        return n;
    }
}
