using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

// Which items are drawn from kept pictures, found (and painted) before the frame is drawn, and what of them
// shows past the opaque pictures in front and the screen's backdrop.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Finds (and paints where needed) the picture of every sprite of the list before the frame is drawn:
    /// painting switches the render target, which must not happen between the items of a frame.
    /// </summary>
    void PreparePictures(DrawList list, in Matrix3x2 view, in Matrix3x2 flip, bool board)
    {
        atlas.BeginFrame();
        var world = CollectionsMarshal.AsSpan(list.world);
        worldPictures.Clear(world.Length);
        for (var i = 0; i < world.Length; i++)
            if (board && list.camera is not null && world[i].source is SpriteRenderer r && Kept(r))
                worldPictures.Set(i, atlas, r.sprite!, r.greyscale, r, SpriteToWindow(r, world[i].matrix * view), screenWidth, screenHeight);
        var ui = CollectionsMarshal.AsSpan(list.ui);
        uiPictures.Clear(ui.Length);
        for (var i = firstShown; i < ui.Length; i++)
            if (ui[i].source is Image image && Kept(image))
                uiPictures.Set(i, atlas, image.sprite!, image.greyscale, image, ImageToWindow(image, ui[i].matrix * flip), screenWidth, screenHeight);
        atlas.MeasurePainted();
    }

    /// <summary>
    /// Readies the pages this frame's pictures lie on. A page whose pictures all fall on window pixels one to one is
    /// sampled at the nearest texel, which is what filtering gives there, for less of the software renderer's work;
    /// one drawn stretched or turned is filtered.
    /// Then each shared page is drawn from once before anything else: a transparent quad on the window's first
    /// pixel, which the clearing or the opaque backdrop covers next. Mesa's software renderer finishes all that was
    /// drawn before in a frame the first time it reads a painted page; drawn first, that wait is for nothing, where
    /// drawn after the backdrop the rest of the frame waited for the backdrop's whole rasterising. A large picture's
    /// own page is left out: the backdrop's is the first drawn anyway, and drawing from it here as well was measured
    /// to cost more than it saved.
    /// </summary>
    void PreparePages(int worldCount, int uiCount)
    {
        var frame = atlas.currentFrame;
        var count = worldCount + uiCount;
        for (var i = 0; i < count; i++)
        {
            if (PictureAt(i, worldCount, out var toWindow) is not { page: var page } p) continue;
            if (page.alignedFrame != frame)
            {
                page.alignedFrame = frame;
                page.aligned = true;
            }
            page.aligned &= p.Aligned(toWindow, out _, out _);
        }
        Span<uint> touched = stackalloc uint[8];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (PictureAt(i, worldCount, out _) is not { } p) continue;
            p.page.SampleNearest(p.page.aligned && (nearestWhereAligned || p.large));
            if (p.large || n == touched.Length || touched[..n].Contains(p.texture.Id)) continue;
            touched[n++] = p.texture.Id;
            Rlgl.SetTexture(p.texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, 0);
            Quad(new Rect(0, 0, 1, 1), new Rect(0, 0, 0, 0));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (n > 0) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The picture of world item <paramref name="i"/>, or of interface item i minus the world's count, and its matrix.</summary>
    PictureAtlas.Picture? PictureAt(int i, int worldCount, out Matrix3x2 toWindow)
    {
        var (pictures, k) = i < worldCount ? (worldPictures, i) : (uiPictures, i - worldCount);
        toWindow = pictures.toWindow[k];
        return pictures.pictures[k];
    }

    /// <summary>
    /// From the front of the world list to its back: each picture on whole pixels is cut to what the opaque
    /// pictures after it leave in sight (hidden when nothing is left), and a text wholly under one is hidden.
    /// Then its own opaque rectangle hides what lies under it, when it is drawn untinted by alpha.
    /// </summary>
    void Occlude(ReadOnlySpan<DrawItem> world, in Matrix3x2 view)
    {
        occluders.Clear();
        var pictures = worldPictures.pictures;
        for (var i = world.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref world[i];
            if (item.source is TextMesh t)
            {
                if (occluders.Count > 0 && TextBounds(t.block, item.matrix * view) is { isEmpty: false } b && occluders.Hide(b))
                    worldPictures.hidden[i] = true;
                continue;
            }
            if (item.source is not SpriteRenderer r || pictures[i] is not { measured: true } p || !Kept(r)) continue;
            if (!p.Aligned(worldPictures.toWindow[i], out var dx, out var dy)) continue;
            var pieces = worldPictures.Pieces(i, MaxPieces);
            var n = occluders.Cut(p.content.Offset(dx, dy), pieces);
            for (var k = 0; k < n; k++) pieces[k] = pieces[k].Offset(-dx, -dy);
            worldPictures.SetPieces(i, n);
            if (n == 0)
            {
                pictures[i] = null;
                worldPictures.hidden[i] = true;
            }
            if (r.color.a >= 1f && !p.opaque.isEmpty) occluders.Add(p.opaque.Offset(dx, dy));
        }
    }

    /// <summary>
    /// Whether the first world item is a picture on whole pixels, opaque all over the window and drawn untinted by
    /// alpha (the board's background): nothing under it shows, so the window need not be cleared first.
    /// </summary>
    bool Backdrop(DrawList list)
    {
        if (list.world.Count == 0 || list.world[0].source is not SpriteRenderer { color.a: >= 1f } r || !Kept(r)) return false;
        if (worldPictures.pictures[0] is not { measured: true } p || p.opaque.isEmpty) return false;
        if (!p.Aligned(worldPictures.toWindow[0], out var dx, out var dy)) return false;
        return p.opaque.Offset(dx, dy).Contains(new PixelRect(0, 0, screenWidth, screenHeight));
    }

    /// <summary>Window pixels a text's glyphs may touch, with room for their padding; empty when it has no characters.</summary>
    static PixelRect TextBounds(TextBlock block, in Matrix3x2 toWindow)
    {
        var chars = block.characters;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            if (!ch.isVisible) continue;
            min = Vector2.Min(min, Vector2.Min(ch.bottomLeft, ch.topRight));
            max = Vector2.Max(max, Vector2.Max(ch.bottomLeft, ch.topRight));
        }
        if (min.X > max.X) return default;
        var margin = block.fontSize * 0.5f;
        var a = Vector2.Transform(min - new Vector2(margin), toWindow);
        var b = Vector2.Transform(max + new Vector2(margin), toWindow);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)) return default;
        return new PixelRect((int)MathF.Floor(lo.X) - 1, (int)MathF.Floor(lo.Y) - 1, (int)MathF.Ceiling(hi.X) + 1, (int)MathF.Ceiling(hi.Y) + 1);
    }

    /// <summary>The first interface item of the frame drawn; the ones before it are hidden.</summary>
    int firstShown;

    /// <summary>
    /// The last interface item that covers the whole window in an opaque plain colour (a screen's backdrop), so that
    /// nothing drawn before it shows; -1 when there is none.
    /// </summary>
    int OpaqueCover(DrawList list, in Matrix3x2 flip)
    {
        var ui = CollectionsMarshal.AsSpan(list.ui);
        for (var i = ui.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref ui[i];
            if (item.source is not Image { sprite: null } image || image.drawColor.a < 1f || item.mask.width > 0) continue;
            var m = item.matrix * flip;
            if (m.M12 != 0 || m.M21 != 0) continue;
            if (Covers(image.rectTransform.rect.Transform(m)) && Covers(item.clip)) return i;
        }
        return -1;
    }

    bool Covers(Rect r) => r.xMin <= 0 && r.yMin <= 0 && r.xMax >= screenWidth && r.yMax >= screenHeight;

    static bool Painted(Sprite? s) => s?.painter is not null && s.size.X > 0 && s.size.Y > 0;

    /// <summary>A grey picture tinted in a colour is not the grey of the tinted shapes: those are painted each time.</summary>
    static bool TintKeepsGrey(EColor tint, bool greyscale) => !greyscale || (tint.r == tint.g && tint.g == tint.b);

    bool Kept(SpriteRenderer r) =>
        !paintEveryFrame && Painted(r.sprite) && r.drawMode != SpriteDrawMode.Tiled && !NineSliced(r) && r.color.a > 0
        && TintKeepsGrey(r.color, r.greyscale);

    bool Kept(Image image) =>
        !paintEveryFrame && Painted(image.sprite) && image.type != ImageType.Filled && !NineSliced(image) && image.drawColor.a > 0
        && TintKeepsGrey(image.drawColor, image.greyscale);

    static bool NineSliced(SpriteRenderer r) => r.drawMode == SpriteDrawMode.Sliced && Painted(r.sprite) && !r.sprite!.border.isEmpty;
    static bool NineSliced(Image i) => i.type == ImageType.Sliced && Painted(i.sprite) && !i.sprite!.border.isEmpty;
}
