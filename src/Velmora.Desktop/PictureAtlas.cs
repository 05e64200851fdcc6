using System.Numerics;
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
/// texture of its own. Pictures hold premultiplied colour.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Transparent texels round every picture: strokes may reach a little past a sprite's edge.</summary>
    public const int Pad = 3;
    const int MaxPages = 6;
    const int MaxOwnSide = 4096;
    /// <summary>A part of the window's size kept round a large picture's view, so a small move keeps it.</summary>
    const float LargeMargin = 0.25f;

    readonly RaylibCanvas canvas;
    readonly List<Page> pages = new();
    readonly Dictionary<(Sprite, bool), List<Picture>> pictures = new();
    // what each drawer asked for last, to paint a picture of a matrix that stays
    readonly Dictionary<object, (Matrix3x2 matrix, int frame)> lastAsked = new(ReferenceEqualityComparer.Instance);
    readonly List<object> forget = new();
    int frame;

    /// <summary>Pictures painted since the atlas was made.</summary>
    public int painted { get; private set; }

    public PictureAtlas(RaylibCanvas canvas) => this.canvas = canvas;

    internal sealed class Page
    {
        public RenderTexture2D target;
        public int width, height;
        /// <summary>A page of one large picture.</summary>
        public bool own;
        public int shelfY, shelfHeight, cursorX;
        public int generation;
        public int lastUsed;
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

        public Texture2D texture => page.target.Texture;

        /// <summary>The quad's texel rectangle (y down) and its texture coordinates (v up, as render targets are stored).</summary>
        public void Quad(out Rect texels, out Rect uv)
        {
            texels = new Rect(x, y, width, height);
            float w = page.width, h = page.height;
            uv = Rect.MinMax(x / w, (h - y - height) / h, (x + width) / w, (h - y) / h);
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

    /// <summary>Starts a frame: pictures used from now on count as recently used.</summary>
    public void BeginFrame()
    {
        frame++;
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
        var large = bounds.width + 2 * Pad > PageSize / 2 || bounds.height + 2 * Pad > PageSize / 2;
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
                list.RemoveAt(i);
                continue;
            }
            if (p.large && !Contains(p.painted, visible, toWindow, p.matrix)) continue;
            if (SameShape(p.matrix, toWindow))
            {
                Touch(owner, toWindow, p);
                return p;
            }
            near ??= p;
        }
        // a matrix that changes from frame to frame is drawn from a near picture; one that stays is painted
        var stays = lastAsked.TryGetValue(owner, out var asked) && asked.frame == frame - 1 && asked.matrix == toWindow;
        lastAsked[owner] = (toWindow, frame);
        if (near is not null && !stays)
        {
            near.page.lastUsed = frame;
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
        list.Add(picture);
        painted++;
        picture.page.lastUsed = frame;
        return picture;
    }

    void Touch(object owner, in Matrix3x2 toWindow, Picture p)
    {
        p.page.lastUsed = frame;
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
        page.target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(page.target.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        return page;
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
    /// Finds room on a shared page: a free shelf, a new shelf, a new page, or the least recently used page emptied
    /// (never one drawn from this frame); false when there is none.
    /// </summary>
    bool Place(Picture picture, int width, int height)
    {
        if (width > PageSize || height > PageSize) return false;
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
        if (shared < MaxPages)
        {
            target = new Page { width = PageSize, height = PageSize };
            target.target = Raylib.LoadRenderTexture(PageSize, PageSize);
            Raylib.SetTextureFilter(target.target.Texture, TextureFilter.Bilinear);
            pages.Add(target);
        }
        else if (oldest is not null)
        {
            target = oldest;
            target.generation++;
            target.shelfY = target.shelfHeight = target.cursorX = 0;
        }
        else return false;
        return TryPlace(target, picture, width, height);
    }

    static bool TryPlace(Page page, Picture picture, int width, int height)
    {
        if (page.cursorX + width > page.width || height > page.shelfHeight)
        {
            // a new shelf under the current one, as tall as its first picture
            var y = page.shelfY + page.shelfHeight;
            if (width > page.width || y + height > page.height) return false;
            page.shelfY = y;
            page.shelfHeight = height;
            page.cursorX = 0;
        }
        picture.page = page;
        picture.generation = page.generation;
        picture.x = page.cursorX;
        picture.y = page.shelfY;
        page.cursorX += width;
        return true;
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

    public void Dispose()
    {
        foreach (var page in pages) Raylib.UnloadRenderTexture(page.target);
        pages.Clear();
        pictures.Clear();
    }
}
