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
/// texture of its own. Pictures hold premultiplied colour. Each picture's alpha is read back once painted, so the
/// renderer knows what it covers: the bounds of its visible texels and a rectangle it paints opaque.
/// </summary>
public sealed unsafe partial class PictureAtlas : IDisposable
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
