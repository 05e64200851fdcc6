using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

// The pages pictures are painted on, and finding room on them: a place on a shared page's skyline, a page grown or
// emptied, or a page of a large picture's own.
public sealed unsafe partial class PictureAtlas
{
    /// <summary>A render target pictures are painted on: shared by many, or holding one large picture.</summary>
    internal sealed class Page
    {
        public RenderTexture2D target;
        public int width, height;
        /// <summary>A page of one large picture.</summary>
        public bool own;
        public SkylinePacker packer = null!;
        public int generation;
        public int lastUsed;
        /// <summary>The pictures placed on a shared page since it was last emptied, some of them replaced since.</summary>
        public readonly List<Picture> held = new();
        /// <summary>Whether its texture is sampled at the nearest texel (else filtered).</summary>
        public bool nearest;
        /// <summary>The frame <see cref="aligned"/> was found for.</summary>
        public int alignedFrame = -1;
        /// <summary>Whether every picture drawn from the page in that frame fell on window pixels one to one.</summary>
        public bool aligned;

        /// <summary>Samples the page's texture at the nearest texel, or filtered.</summary>
        public void SampleNearest(bool on)
        {
            if (nearest == on) return;
            Raylib.SetTextureFilter(target.Texture, on ? TextureFilter.Point : TextureFilter.Bilinear);
            nearest = on;
        }
    }

    Page OwnPage(int width, int height)
    {
        var page = new Page { width = width, height = height, own = true };
        page.target = LoadTarget(width, height);
        Raylib.SetTextureFilter(page.target.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        return page;
    }

    /// <summary>
    /// A render target of colour alone: pictures are painted without depth, and Raylib's own render texture would
    /// add a depth buffer as large as the page (on a software renderer, memory made and cleared for nothing).
    /// </summary>
    static RenderTexture2D LoadTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (fbo != 0 && texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo))
                return new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
        }
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        return Raylib.LoadRenderTexture(width, height);
    }

    void Free(Page page)
    {
        Raylib.UnloadRenderTexture(page.target);
        page.generation++;
        pages.Remove(page);
    }

    static void Place(Picture picture, Page page)
    {
        picture.page = page;
        picture.generation = page.generation;
        picture.x = 0;
        picture.y = 0;
    }

    /// <summary>
    /// Finds room on a shared page: the lowest place on its skyline, more rows, a new page, or the least recently used page emptied
    /// (never one drawn from this frame); false when there is none.
    /// </summary>
    bool Place(Picture picture, int width, int height)
    {
        if (width > pageSize || height > pageSize) return false;
        var shared = 0;
        Page? oldest = null;
        foreach (var page in pages)
        {
            if (page.own) continue;
            if (TryPlace(page, picture, width, height)) return true;
            shared++;
            if (page.lastUsed < frame && (oldest is null || page.lastUsed < oldest.lastUsed)) oldest = page;
        }
        Page target;
        // the last page sheds its stale pictures, or grows, before another is made
        for (var i = pages.Count - 1; i >= 0; i--)
        {
            if (pages[i].own) continue;
            var page = pages[i];
            if (Compact(page, width, height) && TryPlace(page, picture, width, height)) return true;
            while (page.width < pageSize || page.height < pageSize)
            {
                if (page.height < page.width || page.width >= pageSize) Grow(page, page.width, Math.Min(pageSize, page.height * 2));
                else Grow(page, Math.Min(pageSize, page.width * 2), page.height);
                if (TryPlace(page, picture, width, height)) return true;
            }
            break;
        }
        if (shared < maxPages)
        {
            var rows = Math.Min(pageSize, FirstRows);
            while (rows < height && rows < pageSize) rows = Math.Min(pageSize, rows * 2);
            var columns = Math.Min(pageSize, FirstWidth);
            while (columns < width && columns < pageSize) columns = Math.Min(pageSize, columns * 2);
            target = new Page { width = columns, height = rows, packer = new SkylinePacker(columns) };
            target.target = LoadTarget(columns, rows);
            Raylib.SetTextureFilter(target.target.Texture, TextureFilter.Bilinear);
            pages.Add(target);
        }
        else if (oldest is not null)
        {
            target = oldest;
            target.generation++;
            target.packer.Clear();
            target.held.Clear();
        }
        else return false;
        return TryPlace(target, picture, width, height);
    }

    /// <summary>
    /// Gives a shared page more columns or rows: a larger texture with the old one's texels copied to the same places
    /// (from the top left), so its pictures stay where they are.
    /// </summary>
    static void Grow(Page page, int columns, int rows)
    {
        page.packer.Widen(columns);
        NewTexture(page, columns, rows, null, null);
    }

    /// <summary>
    /// Gives a page a texture of <paramref name="columns"/> by <paramref name="rows"/>: the whole old one copied to the
    /// same places, or only the pictures of <paramref name="moved"/>, each to its spot (y down).
    /// </summary>
    static void NewTexture(Page page, int columns, int rows, List<Picture>? moved, (int x, int y)[]? spots)
    {
        var old = page.target;
        var fresh = LoadTarget(columns, rows);
        Raylib.SetTextureFilter(old.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(fresh);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // onto clear texels premultiplied blending copies colour and alpha as they are; the target's rows run up,
        // so the source is read upside down
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (moved is null) Raylib.DrawTextureRec(old.Texture, new Rectangle(0, 0, page.width, -page.height), Vector2.Zero, Raylib_cs.Color.White);
        else
            for (var i = 0; i < moved.Count; i++)
            {
                var p = moved[i];
                var from = new Rectangle(p.x, page.height - p.y - p.height, p.width, -p.height);
                Raylib.DrawTexturePro(old.Texture, from, new Rectangle(spots![i].x, spots[i].y, p.width, p.height), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(old);
        Raylib.SetTextureFilter(fresh.Texture, TextureFilter.Bilinear);
        page.target = fresh;
        page.nearest = false;
        page.width = columns;
        page.height = rows;
    }

    static bool TryPlace(Page page, Picture picture, int width, int height)
    {
        if (!page.packer.TryPlace(width, height, page.height, out var x, out var y)) return false;
        picture.page = page;
        picture.generation = page.generation;
        picture.x = x;
        picture.y = y;
        page.held.Add(picture);
        return true;
    }

    /// <summary>
    /// Makes room on a full shared page by leaving out the pictures not drawn lately (the pictures of a card at each
    /// place it stopped, a card shown large once): when those drawn lately and a new picture of
    /// <paramref name="width"/> by <paramref name="height"/> take at most half the page, they are copied to the same
    /// texels of a fresh page only as large as they need, and the page's other pictures are gone. False when the
    /// page keeps what it holds (it grows instead).
    /// </summary>
    bool Compact(Page page, int width, int height)
    {
        var live = new List<Picture>();
        long area = (long)width * height;
        foreach (var p in page.held)
        {
            if (p.generation != page.generation || frame - p.lastUsed > StaleFrames) continue;
            live.Add(p);
            area += (long)p.width * p.height;
        }
        if (area * 2 > (long)page.width * page.height) return false;
        // tallest first, as a skyline packs best; the new picture last, so the pictures land where they were tried
        live.Sort((a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));
        var columns = Math.Min(pageSize, FirstWidth);
        var rows = Math.Min(pageSize, FirstRows);
        var spots = new (int x, int y)[live.Count];
        while (!Fits(live, spots, columns, rows, width, height))
        {
            // the sizes a page grows through, up to its own
            if (rows < columns || columns >= pageSize) rows *= 2;
            else columns *= 2;
            if ((long)columns * rows > (long)page.width * page.height || columns > pageSize || rows > pageSize) return false;
        }
        NewTexture(page, columns, rows, live, spots);
        page.generation++;
        page.packer = new SkylinePacker(columns);
        page.held.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            page.packer.TryPlace(p.width, p.height, rows, out _, out _);
            p.shift += new Vector2(spots[i].x - p.x, spots[i].y - p.y);
            p.x = spots[i].x;
            p.y = spots[i].y;
            p.generation = page.generation;
            page.held.Add(p);
        }
        sweep = true;
        return true;
    }

    /// <summary>Whether <paramref name="live"/>, then a picture of <paramref name="width"/> by <paramref name="height"/>, fit a page of that size; where each lands.</summary>
    static bool Fits(List<Picture> live, (int x, int y)[] spots, int columns, int rows, int width, int height)
    {
        var packer = new SkylinePacker(columns);
        for (var i = 0; i < live.Count; i++)
            if (!packer.TryPlace(live[i].width, live[i].height, rows, out spots[i].x, out spots[i].y)) return false;
        return packer.TryPlace(width, height, rows, out _, out _);
    }
}
