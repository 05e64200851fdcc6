using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;

namespace Velmora.Desktop;

/// <summary>
/// Painted pictures of sprites kept on a few large textures, so a sprite's vector shapes are painted once and then
/// drawn as one textured quad. A picture is painted with the very matrix it is drawn with, moved by whole pixels,
/// so a kept picture covers exactly the pixels the shapes would. A sprite drawn under a new matrix (a moving or
/// turning card) is drawn from its nearest picture, stretched, and painted anew once it stays put for a frame.
/// A sprite larger than the window (the board's background) is painted only where it shows, with a margin, on a
/// texture of its own. Pictures hold premultiplied colour. Each picture's alpha is read back once painted, so the
/// renderer knows what it covers: the bounds of its visible texels and a rectangle it paints opaque.
/// </summary>
public sealed unsafe class PictureAtlas : IDisposable
{
    /// <summary>
    /// The most a page may grow to: a full board's pictures. On Mesa's software renderer, a frame that draws from
    /// two pages in turn rasterises several times slower than one that draws from one.
    /// </summary>
    public const int PageSize = 4096;
    /// <summary>
    /// A shared page starts <see cref="FirstWidth"/> texels wide and this many rows tall, and when full doubles its
    /// shorter side (its rows when square): a software renderer keeps every texture in the program's memory, and a
    /// menu needs few pictures. Both sides stay powers of two, so texture coordinates land on texels to the bit, as
    /// on a page of the largest size.
    /// </summary>
    public const int FirstRows = 256;
    public const int FirstWidth = 2048;
    /// <summary>Transparent texels round every picture: strokes may reach a little past a sprite's edge.</summary>
    public const int Pad = 3;
    public const int MaxPages = 2;
    const int MaxOwnSide = 4096;
    /// <summary>A picture wider or taller than this (in pixels) is painted only where the window shows it.</summary>
    const int LargeSide = 1024;
    /// <summary>A part of the window's size kept round a large picture's view, so a small move keeps it.</summary>
    const float LargeMargin = 0.25f;
    /// <summary>
    /// Drawn frames after which a picture not drawn counts as stale: a full page sheds its stale pictures before it
    /// grows, and a large picture's own page is freed.
    /// </summary>
    public const int StaleFrames = 120;

    readonly RaylibCanvas canvas;
    readonly List<Page> pages = new();
    readonly Dictionary<(Sprite, bool), List<Picture>> pictures = new();
    // what each drawer asked for last, to paint a picture of a matrix that stays
    readonly Dictionary<object, (Matrix3x2 matrix, int frame)> lastAsked = new(ReferenceEqualityComparer.Instance);
    readonly List<object> forget = new();
    readonly List<(Sprite, bool)> forgetPictures = new();
    // pictures were left out of a page: the sprites left with none are let go at the next frame
    bool sweep;
    // painted and not yet read back; read in one go, so a graphics card waits once a frame at most
    readonly List<Picture> unmeasured = new();
    byte[] texels = new byte[256 * 256 * 4];
    int[] heights = new int[257], stack = new int[257];
    bool readBack = true;
    int frame;

    /// <summary>Pictures painted since the atlas was made.</summary>
    public int painted { get; private set; }

    /// <summary>The texels of the shared pages (each four bytes of the program's memory on a software renderer).</summary>
    public long sharedTexels => pages.Where(p => !p.own).Sum(p => (long)p.width * p.height);

    /// <summary>The texels of the pages of one large picture each.</summary>
    public long ownTexels => pages.Where(p => p.own).Sum(p => (long)p.width * p.height);

    /// <summary>
    /// Whether this frame drew a picture stretched from one of another matrix: the next frame, which paints it anew
    /// once it stays, shows it sharper, so it must be drawn even when nothing else changed.
    /// </summary>
    public bool provisional { get; private set; }

    readonly int pageSize, maxPages;

    /// <param name="pageSize">The side of a shared page.</param>
    /// <param name="maxPages">How many shared pages there may be.</param>
    public PictureAtlas(RaylibCanvas canvas, int pageSize = PageSize, int maxPages = MaxPages)
    {
        this.canvas = canvas;
        this.pageSize = pageSize;
        this.maxPages = maxPages;
    }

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

    /// <summary>A sprite's painted picture: where it lies on its page and the matrix it was painted with.</summary>
    public sealed class Picture
    {
        internal Page page = null!;
        internal int generation;
        internal int version;
        /// <summary>The window matrix it was painted for (sprite units to window pixels).</summary>
        internal Matrix3x2 matrix;
        /// <summary>Texel rectangle on the page (y down), padding included.</summary>
        internal int x, y, width, height;
        /// <summary>Texels minus window pixels of the painted matrix.</summary>
        internal Vector2 shift;
        /// <summary>The window pixels painted, for a picture of part of a large sprite.</summary>
        internal Rect painted;
        internal bool large;
        /// <summary>Texels with any alpha, and a rectangle of opaque texels, relative to the picture's corner (y down).</summary>
        internal PixelRect content, opaque;
        internal bool measured;
        /// <summary>The frame it was last drawn from.</summary>
        internal int lastUsed;

        public Texture2D texture => page.target.Texture;

        /// <summary>
        /// The quad's texel rectangle on the page (y down) and its texture coordinates (v up, as render targets are
        /// stored): of <paramref name="part"/> (relative to the picture's corner), or of all of it when that is empty.
        /// </summary>
        public void Quad(PixelRect part, out Rect texels, out Rect uv)
        {
            if (part.isEmpty) part = new PixelRect(0, 0, width, height);
            int x0 = x + part.x0, y0 = y + part.y0, x1 = x + part.x1, y1 = y + part.y1;
            texels = Rect.MinMax(x0, y0, x1, y1);
            float w = page.width, h = page.height;
            uv = Rect.MinMax(x0 / w, (h - y1) / h, x1 / w, (h - y0) / h);
        }

        /// <summary>
        /// Whether the picture lands on whole window pixels under <paramref name="toWindow"/>, as painted and moved
        /// by whole pixels; then (<paramref name="dx"/>, <paramref name="dy"/>) is where its corner texel lands.
        /// </summary>
        public bool Aligned(in Matrix3x2 toWindow, out int dx, out int dy)
        {
            dx = dy = 0;
            if (!SameShape(matrix, toWindow)) return false;
            var d = toWindow.Translation - matrix.Translation;
            dx = (int)(x - shift.X + MathF.Round(d.X));
            dy = (int)(y - shift.Y + MathF.Round(d.Y));
            return true;
        }

        /// <summary>Texels of this picture to window pixels, for drawing under <paramref name="toWindow"/>.</summary>
        public Matrix3x2 TexelsToWindow(in Matrix3x2 toWindow)
        {
            var back = Matrix3x2.CreateTranslation(-shift);
            if (SameShape(matrix, toWindow))
            {
                var d = toWindow.Translation - matrix.Translation;
                return back * Matrix3x2.CreateTranslation(MathF.Round(d.X), MathF.Round(d.Y));
            }
            Matrix3x2.Invert(matrix, out var toSprite);
            return back * toSprite * toWindow;
        }
    }

    internal IReadOnlyList<Page> Pages => pages;

    /// <summary>The frame begun last.</summary>
    internal int currentFrame => frame;

    /// <summary>Starts a frame: pictures used from now on count as recently used.</summary>
    public void BeginFrame()
    {
        frame++;
        provisional = false;
        if (sweep)
        {
            sweep = false;
            foreach (var (key, list) in pictures)
            {
                list.RemoveAll(p => p.generation != p.page.generation);
                if (list.Count == 0) forgetPictures.Add(key);
            }
            foreach (var key in forgetPictures) pictures.Remove(key);
            forgetPictures.Clear();
        }
        if (frame % StaleFrames == 0)
        {
            // a large picture not drawn lately (the menu's backdrop under a game) gives its texture back
            for (var i = pages.Count - 1; i >= 0; i--)
                if (pages[i].own && frame - pages[i].lastUsed > StaleFrames) Free(pages[i]);
        }
        if (frame % 600 != 0) return;
        // drawers not seen for a while (destroyed objects) are forgotten
        foreach (var (owner, asked) in lastAsked) if (frame - asked.frame > 600) forget.Add(owner);
        foreach (var owner in forget) lastAsked.Remove(owner);
        forget.Clear();
    }

    /// <summary>Same linear part and the same fraction of a pixel in the translation: the same pixels, moved.</summary>
    static bool SameShape(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-4f;
        if (MathF.Abs(a.M11 - b.M11) > e || MathF.Abs(a.M12 - b.M12) > e || MathF.Abs(a.M21 - b.M21) > e || MathF.Abs(a.M22 - b.M22) > e) return false;
        var d = b.Translation - a.Translation;
        return MathF.Abs(d.X - MathF.Round(d.X)) < 1e-3f && MathF.Abs(d.Y - MathF.Round(d.Y)) < 1e-3f;
    }

    /// <summary>
    /// The picture to draw the sprite from under <paramref name="toWindow"/>, painted now if needed; null when
    /// it is to be painted directly (no room) or, with <paramref name="hidden"/>, when nothing of it shows.
    /// Paints through the render target: call with no matrix pushed and no scissor set.
    /// </summary>
    public Picture? Get(Sprite sprite, bool greyscale, object owner, in Matrix3x2 toWindow, int windowWidth, int windowHeight, out bool hidden)
    {
        hidden = false;
        var window = new Rect(0, 0, windowWidth, windowHeight);
        var bounds = Bounds(new Rect(0, 0, sprite.size.X, sprite.size.Y), toWindow);
        if (!float.IsFinite(bounds.width) || !float.IsFinite(bounds.height)) return null;
        // under a pixel nothing shows; painted, it would be the only picture near the sizes it grows to from there
        if (bounds.width < 1f || bounds.height < 1f)
        {
            hidden = true;
            return null;
        }
        var large = bounds.width + 2 * Pad > LargeSide || bounds.height + 2 * Pad > LargeSide;
        var visible = window.Intersect(bounds);
        if (visible.width <= 0 || visible.height <= 0)
        {
            hidden = large;
            if (large) return null;
        }

        if (!pictures.TryGetValue((sprite, greyscale), out var list))
        {
            list = new List<Picture>(2);
            pictures.Add((sprite, greyscale), list);
        }
        Picture? near = null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (p.generation != p.page.generation || p.version != sprite.version)
            {
                // a large picture of an older version gives its texture back at once
                if (p.page.own && p.generation == p.page.generation) Free(p.page);
                list.RemoveAt(i);
                continue;
            }
            if (p.large && !Contains(p.painted, visible, toWindow, p.matrix)) continue;
            if (SameShape(p.matrix, toWindow))
            {
                Touch(owner, toWindow, p);
                return p;
            }
            // a picture of another size stands in only while the two are close: one grown from a speck would be a blur
            if (near is null && CloseInSize(p.matrix, toWindow)) near = p;
        }
        // a matrix that changes from frame to frame is drawn from a near picture; one that stays is painted
        var stays = lastAsked.TryGetValue(owner, out var asked) && asked.frame == frame - 1 && asked.matrix == toWindow;
        lastAsked[owner] = (toWindow, frame);
        if (near is not null && !stays)
        {
            provisional = true;
            near.page.lastUsed = near.lastUsed = frame;
            return near;
        }

        var area = bounds;
        if (large)
        {
            var mx = windowWidth * LargeMargin;
            var my = windowHeight * LargeMargin;
            area = Rect.MinMax(window.xMin - mx, window.yMin - my, window.xMax + mx, window.yMax + my).Intersect(bounds);
            // the old picture of the view is of no more use
            foreach (var p in list) if (p.page.own) Free(p.page);
            list.RemoveAll(p => p.page.own);
        }
        var ix = MathF.Floor(area.xMin);
        var iy = MathF.Floor(area.yMin);
        var width = (int)(MathF.Ceiling(area.xMax) - ix) + 2 * Pad;
        var height = (int)(MathF.Ceiling(area.yMax) - iy) + 2 * Pad;
        if (width > MaxOwnSide || height > MaxOwnSide) return null;
        var picture = new Picture
        {
            matrix = toWindow, version = sprite.version, width = width, height = height, large = large,
            painted = Rect.MinMax(ix, iy, ix + width - 2 * Pad, iy + height - 2 * Pad),
        };
        if (large) Place(picture, OwnPage(width, height));
        else if (!Place(picture, width, height)) return null;
        picture.shift = new Vector2(picture.x + Pad - ix, picture.y + Pad - iy);
        Paint(sprite, picture, greyscale);
        unmeasured.Add(picture);
        list.Add(picture);
        painted++;
        picture.page.lastUsed = picture.lastUsed = frame;
        return picture;
    }

    static bool CloseInSize(in Matrix3x2 painted, in Matrix3x2 now)
    {
        var a = MathF.Abs(painted.GetDeterminant());
        var b = MathF.Abs(now.GetDeterminant());
        // areas within a factor of 1.6: sides within about a quarter
        return a > 0 && b > 0 && b / a < 1.6f && a / b < 1.6f;
    }

    void Touch(object owner, in Matrix3x2 toWindow, Picture p)
    {
        p.page.lastUsed = p.lastUsed = frame;
        lastAsked[owner] = (toWindow, frame);
    }

    /// <summary>Whether a picture painted under <paramref name="paintedWith"/> holds what shows of the window under <paramref name="now"/>.</summary>
    static bool Contains(Rect painted, Rect visible, in Matrix3x2 now, in Matrix3x2 paintedWith)
    {
        if (!Matrix3x2.Invert(now, out var toSprite)) return false;
        var inPainted = Bounds(visible, toSprite * paintedWith);
        return inPainted.xMin >= painted.xMin - 0.5f && inPainted.yMin >= painted.yMin - 0.5f
               && inPainted.xMax <= painted.xMax + 0.5f && inPainted.yMax <= painted.yMax + 0.5f;
    }

    static Rect Bounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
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

    void Paint(Sprite sprite, Picture p, bool greyscale)
    {
        Raylib.BeginTextureMode(p.page.target);
        Raylib.BeginScissorMode(p.x, p.y, p.width, p.height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        if (sprite.painter is not null)
        {
            canvas.Begin(p.matrix * Matrix3x2.CreateTranslation(p.shift), EColor.white, greyscale);
            sprite.painter(canvas);
            canvas.End();
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Reads back the alpha of the pictures painted since the last call, to find what each covers. Until then (or
    /// when it cannot be read) a picture counts as covering its whole rectangle and nothing opaque.
    /// </summary>
    public void MeasurePainted()
    {
        if (unmeasured.Count == 0) return;
        foreach (var p in unmeasured)
        {
            p.content = new PixelRect(0, 0, p.width, p.height);
            p.opaque = default;
            if (!readBack || p.generation != p.page.generation) continue;
            if (p.large)
            {
                // a view of a large sprite (the board's background) lies under the rest: what matters is whether it
                // is opaque all over, so that it can stand for the window's clearing
                if (Opaque(p) is { } all)
                {
                    if (all) p.opaque = p.content;
                    p.measured = true;
                }
                continue;
            }
            var n = p.width * p.height * 4;
            if (texels.Length < n) texels = new byte[n];
            if (heights.Length < p.width + 1)
            {
                heights = new int[p.width + 1];
                stack = new int[p.width + 1];
            }
            Rlgl.EnableFramebuffer(p.page.target.Id);
            try
            {
                // the page is stored bottom-up: its rows from the bottom of the picture's rectangle
                fixed (byte* t = texels) glReadPixels(p.x, p.page.height - p.y - p.height, p.width, p.height, GlRgba, GlUnsignedByte, t);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                readBack = false;
                continue;
            }
            finally
            {
                Rlgl.DisableFramebuffer();
            }
            FlipRows(texels, p.width, p.height);
            (p.content, p.opaque) = Coverage.Measure(texels.AsSpan(0, n), p.width, p.height, heights, stack);
            p.measured = true;
        }
        unmeasured.Clear();
    }

    /// <summary>Whether every texel of a picture is opaque, its alpha read a band of rows at a time; null when it cannot be read.</summary>
    bool? Opaque(Picture p)
    {
        var stride = p.width * 4;
        if (texels.Length < stride) texels = new byte[stride];
        var rows = texels.Length / stride;
        Rlgl.EnableFramebuffer(p.page.target.Id);
        try
        {
            for (var y = 0; y < p.height; y += rows)
            {
                var n = Math.Min(rows, p.height - y);
                fixed (byte* t = texels) glReadPixels(p.x, p.page.height - p.y - y - n, p.width, n, GlRgba, GlUnsignedByte, t);
                var read = MemoryMarshal.Cast<byte, uint>(texels.AsSpan(0, n * stride));
                foreach (var texel in read)
                    if (texel < 0xFF000000u) return false;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            readBack = false;
            return null;
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
    }

    static void FlipRows(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            for (var i = 0; i < stride; i++) (a[i], b[i]) = (b[i], a[i]);
        }
    }

    const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1")]
    static extern void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    public void Dispose()
    {
        foreach (var page in pages) Raylib.UnloadRenderTexture(page.target);
        pages.Clear();
        pictures.Clear();
    }
}
