namespace Velmora.Desktop;

/// <summary>
/// Places rectangles on a page by its skyline: the lowest top edge across each column span. A rectangle goes where
/// its bottom lands highest on the page (leftmost among equals), so a tall picture sits beside short ones instead of
/// opening a row as wide as the page, and the page needs fewer rows.
/// </summary>
public sealed class SkylinePacker
{
    // spans of the skyline from left to right: where each starts, how wide it is, the rows used under it
    readonly List<(int x, int width, int y)> skyline = new();

    public SkylinePacker(int width)
    {
        this.width = width;
        Clear();
    }

    public int width { get; private set; }

    /// <summary>The page made wider: the new columns are free from the top.</summary>
    public void Widen(int columns)
    {
        if (columns <= width) return;
        if (skyline[^1].y == 0) skyline[^1] = (skyline[^1].x, columns - skyline[^1].x, 0);
        else skyline.Add((width, columns - width, 0));
        width = columns;
    }

    /// <summary>The rows in use: the lowest bottom edge of anything placed.</summary>
    public int used { get; private set; }

    /// <summary>Empties the page.</summary>
    public void Clear()
    {
        skyline.Clear();
        skyline.Add((0, width, 0));
        used = 0;
    }

    /// <summary>Finds room for a rectangle within <paramref name="rows"/> rows; false when there is none.</summary>
    public bool TryPlace(int w, int h, int rows, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > rows) return false;
        int bestBottom = int.MaxValue, bestX = 0, bestY = 0;
        for (var i = 0; i < skyline.Count; i++)
        {
            var left = skyline[i].x;
            if (left + w > width) break;
            // the rectangle rests on the highest span it covers
            var top = 0;
            for (int j = i, reach = left; reach < left + w; j++)
            {
                top = Math.Max(top, skyline[j].y);
                reach = skyline[j].x + skyline[j].width;
            }
            if (top + h < bestBottom)
            {
                bestBottom = top + h;
                bestX = left;
                bestY = top;
            }
        }
        if (bestBottom > rows) return false;
        Raise(bestX, w, bestBottom);
        used = Math.Max(used, bestBottom);
        x = bestX;
        y = bestY;
        return true;
    }

    /// <summary>Sets the skyline over [<paramref name="x"/>, x + <paramref name="w"/>) to <paramref name="bottom"/>.</summary>
    void Raise(int x, int w, int bottom)
    {
        var end = x + w;
        var i = 0;
        while (skyline[i].x + skyline[i].width <= x) i++;
        var first = i;
        var spans = new List<(int, int, int)>(3);
        if (skyline[i].x < x) spans.Add((skyline[i].x, x - skyline[i].x, skyline[i].y));
        spans.Add((x, w, bottom));
        while (i < skyline.Count && skyline[i].x < end) i++;
        var last = skyline[i - 1];
        if (last.x + last.width > end) spans.Add((end, last.x + last.width - end, last.y));
        skyline.RemoveRange(first, i - first);
        skyline.InsertRange(first, spans);
        // neighbours at the same height become one span, so the search stays short
        for (var k = Math.Max(1, first); k < Math.Min(skyline.Count, first + spans.Count + 1); k++)
        {
            if (skyline[k - 1].y != skyline[k].y) continue;
            skyline[k - 1] = (skyline[k - 1].x, skyline[k - 1].width + skyline[k].width, skyline[k].y);
            skyline.RemoveAt(k);
            k--;
        }
    }
}
