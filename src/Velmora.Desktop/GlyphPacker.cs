using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Packs a size's glyph images into one atlas as Raylib's packing lays it out, kept as one byte of coverage a texel
/// with its mipmaps; the larger atlases keep only the rows of the common characters.
/// </summary>
internal static unsafe class GlyphPacker
{
    /// <summary>Raylib's padding round each glyph of a TrueType atlas.</summary>
    internal const int GlyphPadding = 4;
    /// <summary>Codepoints below this are in an atlas's first rows (they come first in <see cref="FontRasteriser.Codepoints"/>).</summary>
    internal const int BandEnd = 0x100;

    /// <summary>An atlas image, the glyphs' coverage with its mipmaps, and the glyphs' rectangles on it.</summary>
    internal sealed class Packing
    {
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
    }

    /// <summary>
    /// The glyphs' images made again (the same as the first time: the same font, size and characters) into
    /// <paramref name="glyphs"/>, then packed; null when either could not be done. Their layout needs only their sizes,
    /// kept from the first time: only the glyphs on the rows the atlas keeps are made again.
    /// </summary>
    internal static Packing? PackAgain(byte[] data, int size, int[] codepoints, GlyphInfo* glyphs)
    {
        var count = codepoints.Length;
        var needed = Enumerable.Range(0, count).ToArray();
        if (size >= CommonOnlySize && InRows(glyphs, count, size, out _, out var height) is var recs && recs != null)
        {
            var (bandEnd, tailStart, tailEnd, _) = KeptRows(glyphs, recs, count, height);
            needed = needed.Where(i => recs[i].Y < bandEnd || recs[i].Y + recs[i].Height > tailStart && recs[i].Y < tailEnd).ToArray();
            Raylib.MemFree(recs);
        }
        var some = needed.Select(i => codepoints[i]).ToArray();
        var again = FontRasteriser.LoadGlyphs(data, size, some);
        if (again == null) return null;
        var same = true;
        for (var j = 0; j < needed.Length; j++)
            same &= again[j].Image.Width == glyphs[needed[j]].Image.Width && again[j].Image.Height == glyphs[needed[j]].Image.Height;
        if (!same)
        {
            // not the glyphs measured: every one is made again, and laid out by its own size
            Raylib.UnloadFontData(again, some.Length);
            if (needed.Length == count) return null;
            again = FontRasteriser.LoadGlyphs(data, size, codepoints);
            if (again == null) return null;
            needed = Enumerable.Range(0, count).ToArray();
        }
        for (var j = 0; j < needed.Length; j++) glyphs[needed[j]].Image = again[j].Image;
        // the images are the glyphs' now
        Raylib.MemFree(again);
        return Pack(glyphs, count, size);
    }

    /// <summary>
    /// The glyphs' atlas, their coverage with its mipmaps, laid out as Raylib's packing lays it; null when it could not
    /// be packed. The coverage is written straight into the rows kept, so no atlas of the whole size is made: at the
    /// largest size Raylib's two copies of it (grey, then grey and alpha) would take some fifty megabytes for a moment.
    /// </summary>
    internal static Packing? Pack(GlyphInfo* glyphs, int count, int size)
    {
        var recs = InRows(glyphs, count, size, out var width, out var height);
        if (recs == null) return PackByLibrary(glyphs, count, size);
        var kept = size >= CommonOnlySize ? KeptRows(glyphs, recs, count, height) : (height, height, height, height);
        var (bandEnd, tailStart, tailEnd, rows) = kept;
        var data = (byte*)Raylib.MemAlloc((uint)MipmapBytes(width, rows, out var levels));
        // cleared (as the library's atlas is): what no glyph covers is transparent
        var shift = tailStart - bandEnd;
        // a row of the whole atlas lands in the band, in the tail moved up, or nowhere
        int Kept(int row) => row < bandEnd ? row : row >= tailStart && row < tailEnd ? row - shift : -1;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null) continue;
            int x = (int)recs[i].X, y = (int)recs[i].Y;
            for (var r = 0; r < image.Height; r++)
                if (Kept(y + r) is >= 0 and var to)
                    Buffer.MemoryCopy((byte*)image.Data + (long)r * image.Width, data + (long)to * width + x, image.Width, image.Width);
        }
        // Raylib's atlas has a white square of 3x3 texels in its bottom right corner (for drawing shapes from it)
        for (var row = height - 3; row < height; row++)
            if (Kept(row) is >= 0 and var to)
                new Span<byte>(data + (long)to * width + width - 3, 3).Fill(255);
        MoveKept(recs, count, kept, height);
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        Mipmaps(data, width, rows, levels);
        var atlas = new Raylib_cs.Image { Data = data, Width = width, Height = rows, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
        return new Packing { recs = recs, atlas = atlas };
    }

    /// <summary>
    /// Where Raylib's atlas packing puts each glyph: one after another in rows of the font's size and padding, on an
    /// atlas a power of two wide (of 1.2 times the glyphs' padded area) and as tall, or half as tall when that holds
    /// them; null when one of the glyphs is not a grey image or they do not all fit.
    /// </summary>
    static Rectangle* InRows(GlyphInfo* glyphs, int count, int size, out int width, out int height)
    {
        width = height = 0;
        var totalWidth = 0;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale) return null;
            totalWidth += glyphs[i].Image.Width + 2 * GlyphPadding;
        }
        var area = totalWidth * (size + 2 * GlyphPadding) * 1.2f;
        var side = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2)));
        width = side;
        height = area < side * side / 2 ? side / 2 : side;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = GlyphPadding, y = GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var w = glyphs[i].Image.Width;
            if (x >= width - w - 2 * GlyphPadding)
            {
                x = GlyphPadding;
                y += size + 2 * GlyphPadding;
                if (y > height - size - GlyphPadding)
                {
                    Raylib.MemFree(recs);
                    return null;
                }
            }
            recs[i] = new Rectangle(x, y, w, glyphs[i].Image.Height);
            x += w + 2 * GlyphPadding;
        }
        return recs;
    }

    /// <summary>The glyphs packed by Raylib itself, then cut and made coverage: for glyphs <see cref="InRows"/> cannot place.</summary>
    internal static Packing? PackByLibrary(GlyphInfo* glyphs, int count, int size)
    {
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        // the atlas holds the glyphs' images now
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        if (size >= CommonOnlySize) atlas = CommonRows(atlas, glyphs, recs, count);
        return new Packing { recs = recs, atlas = CoverageWithMipmaps(atlas) };
    }

    /// <summary>
    /// Atlases of this line height and more keep the rows of the common characters alone: the other glyphs (the rest
    /// of Latin, Greek, Cyrillic) would take most of the font's memory, and the game's texts do not use them. They are
    /// drawn from the largest atlas that has them, stretched.
    /// </summary>
    public const int CommonOnlySize = 40;
    /// <summary>The punctuation and symbols, packed last, from here on.</summary>
    const int TailStart = 0x2000;
    /// <summary>Kept rows move by multiples of this, and keep this many rows round each glyph kept.</summary>
    const int RowStep = 16;

    /// <summary>
    /// Of a packed atlas, the top rows that hold Latin-1 and the bottom ones that hold the punctuation and symbols,
    /// put together (freeing the image). Rows move by a multiple of <see cref="RowStep"/>, and every glyph kept keeps
    /// that many rows of its surroundings, so the mipmap levels it is drawn from hold what the whole atlas's would. The
    /// rectangles of glyphs left out get x = -1.
    /// </summary>
    static Raylib_cs.Image CommonRows(Raylib_cs.Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        var kept = KeptRows(glyphs, recs, count, atlas.Height);
        var (bandEnd, tailStart, tailEnd, rows) = kept;
        if (rows == atlas.Height) return atlas;
        var stride = atlas.Width * 2;
        // cleared: the rows under the kept ones are transparent
        var data = (byte*)Raylib.MemAlloc((uint)(rows * stride));
        var from = (byte*)atlas.Data;
        Buffer.MemoryCopy(from, data, (long)bandEnd * stride, (long)bandEnd * stride);
        Buffer.MemoryCopy(from + (long)tailStart * stride, data + (long)bandEnd * stride, (long)(tailEnd - tailStart) * stride, (long)(tailEnd - tailStart) * stride);
        MoveKept(recs, count, kept, atlas.Height);
        Raylib.UnloadImage(atlas);
        atlas.Data = data;
        atlas.Height = rows;
        return atlas;
    }

    /// <summary>
    /// The rows kept of an atlas <paramref name="h"/> rows tall: the band of Latin-1 [0, bandEnd), then the tail of
    /// punctuation and symbols [tailStart, tailEnd) moved up under it, <paramref name="rows"/> in all; every row when
    /// cutting would not halve the atlas.
    /// </summary>
    static (int bandEnd, int tailStart, int tailEnd, int rows) KeptRows(GlyphInfo* glyphs, Rectangle* recs, int count, int h)
    {
        int bandEnd = 0, tailStart = h, tailEnd = 0;
        for (var i = 0; i < count; i++)
        {
            var (top, bottom) = Reach(recs[i]);
            if (glyphs[i].Value < BandEnd) bandEnd = Math.Max(bandEnd, bottom);
            else if (glyphs[i].Value >= TailStart)
            {
                tailStart = Math.Min(tailStart, top);
                tailEnd = Math.Max(tailEnd, bottom);
            }
        }
        bandEnd = Math.Min(h, (bandEnd + RowStep - 1) / RowStep * RowStep);
        tailStart = Math.Max(bandEnd, tailStart / RowStep * RowStep);
        tailEnd = Math.Max(tailStart, Math.Min(h, (tailEnd + RowStep - 1) / RowStep * RowStep));
        // as tall as a power of two, like the whole atlas: texture coordinates then land on the same texels, to the bit
        var rows = (int)BitOperations.RoundUpToPowerOf2((uint)(bandEnd + tailEnd - tailStart));
        return rows > h / 2 ? (h, h, h, h) : (bandEnd, tailStart, tailEnd, rows);
    }

    /// <summary>The glyphs' rectangles on the kept rows: those of the tail moved up, those left out at x = -1.</summary>
    static void MoveKept(Rectangle* recs, int count, (int bandEnd, int tailStart, int tailEnd, int rows) kept, int h)
    {
        var (bandEnd, tailStart, tailEnd, _) = kept;
        var shift = tailStart - bandEnd;
        for (var i = 0; i < count; i++)
        {
            var (top, bottom) = Reach(recs[i]);
            if (bottom <= bandEnd || bandEnd == h) continue;
            if (top >= tailStart && (bottom <= tailEnd || tailEnd == h)) recs[i].Y -= shift;
            else recs[i] = new Rectangle(-1, -1, 0, 0);
        }
    }

    /// <summary>The rows a glyph's drawing reads, with its padding and <see cref="RowStep"/> rows more.</summary>
    static (int top, int bottom) Reach(Rectangle rec) =>
        ((int)rec.Y - GlyphPadding - RowStep, (int)MathF.Ceiling(rec.Y + rec.Height) + GlyphPadding + RowStep);

    /// <summary>
    /// The atlas's coverage alone, one byte a texel (premultiplied white once sampled, see
    /// <see cref="SystemFont.CoverageInEveryChannel"/>), with its mipmap chain, each level the 2x2 average of the one above, as
    /// the graphics driver makes it, but here on worker threads. Replaces (and frees) the image.
    /// </summary>
    static Raylib_cs.Image CoverageWithMipmaps(Raylib_cs.Image image)
    {
        int w = image.Width, h = image.Height;
        var data = (byte*)Raylib.MemAlloc((uint)MipmapBytes(w, h, out var levels));
        // a texel is grey then alpha: as a little-endian pair, its high byte is kept
        var from = new ReadOnlySpan<ushort>(image.Data, w * h);
        var to = new Span<byte>(data, w * h);
        var i = 0;
        for (; i <= from.Length - 2 * Vector<ushort>.Count; i += 2 * Vector<ushort>.Count)
        {
            var low = Vector.ShiftRightLogical(new Vector<ushort>(from[i..]), 8);
            var high = Vector.ShiftRightLogical(new Vector<ushort>(from[(i + Vector<ushort>.Count)..]), 8);
            Vector.Narrow(low, high).CopyTo(to[i..]);
        }
        for (; i < from.Length; i++) to[i] = (byte)(from[i] >> 8);
        Mipmaps(data, w, h, levels);
        Raylib.UnloadImage(image);
        image.Data = data;
        image.Mipmaps = levels;
        image.Format = PixelFormat.UncompressedGrayscale;
        return image;
    }

    /// <summary>The bytes of a one-byte image of <paramref name="w"/> by <paramref name="h"/> with its whole mipmap chain.</summary>
    static long MipmapBytes(int w, int h, out int levels)
    {
        long bytes = (long)w * h;
        levels = 1;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            bytes += (long)lw * lh;
        }
        return bytes;
    }

    /// <summary>Fills the mipmap levels after the first of a one-byte image.</summary>
    static void Mipmaps(byte* data, int w, int h, int levels)
    {
        var src = data;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = src + w * h;
            var (sw, sh, s, d) = (w, h, (nint)src, (nint)dst);
            // rows of a large level in parallel; each output row reads two rows above it
            if (nh >= 256) Parallel.For(0, (nh + 63) / 64, b => HalveRows((byte*)s, sw, sh, (byte*)d, nw, b * 64, Math.Min(nh, b * 64 + 64)));
            else HalveRows(src, w, h, dst, nw, 0, nh);
            src = dst;
            w = nw;
            h = nh;
        }
    }

    /// <summary>Output rows [y0, y1) of the level below a w x h level: each texel the rounded mean of its 2x2 block.</summary>
    static void HalveRows(byte* src, int w, int h, byte* dst, int nw, int y0, int y1)
    {
        for (var y = y0; y < y1; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * w, r1 = Math.Min(2 * y + 1, h - 1) * w;
            var row = dst + y * nw;
            var x = 0;
            if (w % 2 == 0)
            {
                // an even width: no column is clamped
                var a = src + r0;
                var b = src + r1;
                for (; x < nw; x++, a += 2, b += 2, row++) *row = (byte)((a[0] + a[1] + b[0] + b[1] + 2) >> 2);
                continue;
            }
            for (; x < nw; x++, row++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                *row = (byte)((src[r0 + x0] + src[r0 + x1] + src[r1 + x0] + src[r1 + x1] + 2) / 4);
            }
        }
    }
}
