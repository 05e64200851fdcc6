/*
 * Draws one item of the interface list, after PreparePictures has filled uiPictures for the frame.
 * DrawInterface sends a text through Clip to DrawText, and an image to DrawImage, which settles
 * its rectangle, texture and clip. DrawImageClipped then picks the way to draw it and may run four
 * times for one image. Clips and masks are in window pixels with y up, and SetScissor turns them
 * over for Raylib. The scissor field carries over from item to item, so it must match Raylib's own
 * state.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

// Drawing an interface item: an image or a text, cut to its clip and mask.
public sealed unsafe partial class SceneRenderer
{
    void DrawInterface(in DrawItem item, in Matrix3x2 flip, int index)
    {
        var toWindow = item.matrix * flip;
        switch (item.source)
        {
            case Image image:
                DrawImage(image, item, toWindow, index);
                break;
            case UIText text:
                if (!Clip(item.clip, item.mask)) return;
                DrawText(text.layout, toWindow, text.drawColor, text.greyscale);
                break;
        }
    }

    /// <summary>Sets the scissor for an item; false when nothing of it can show.</summary>
    bool Clip(Rect clip, Rect mask)
    {
        // A mask without width means the item has no mask, not that everything is masked away.
        if (mask.width > 0) clip = clip.Intersect(mask);
        if (clip.width <= 0 || clip.height <= 0) return false;
        SetScissor(clip);
        return true;
    }

    void SetScissor(Rect r)
    {
        // A clip at least half as wide as Rect.everything counts as no clip; a negative width in
        // the scissor field records that no scissor is on.
        var none = r.width >= Rect.everything.width / 2;
        if (none)
        {
            if (scissor.width < 0) return;
            Raylib.EndScissorMode();
            scissor = new Rect(0, 0, -1, -1);
            return;
        }
        // Items that share a clip keep the running scissor, as each change makes Raylib flush its
        // batch.
        if (r == scissor) return;
        if (scissor.width >= 0) Raylib.EndScissorMode();
        // Rounding outwards keeps partly covered edge pixels: 10.4 to 20.2 becomes 10 to 21, 11
        // pixels wide.
        var x0 = (int)MathF.Floor(r.xMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y0 = (int)MathF.Floor(r.yMin);
        var y1 = (int)MathF.Ceiling(r.yMax);
        // Raylib takes the top-left corner in window coordinates (y down)
        Raylib.BeginScissorMode(x0, screenHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissor = r;
    }

    void DrawImage(Image image, in DrawItem item, in Matrix3x2 toWindow, int index)
    {
        var picture = Kept(image) ? uiPictures.pictures[index] : null;
        var color = image.drawColor;
        if (color.a <= 0) return;
        // A kept image without a picture is skipped when marked hidden; otherwise it is painted
        // directly further down.
        if (Kept(image) && picture is null && uiPictures.hidden[index]) return;
        var rect = ImageRect(image);
        var sprite = image.sprite;
        var painted = Painted(sprite);

        var filled = painted && image.type == ImageType.Filled;
        Texture2D tex = default;
        if (NineSliced(image)) tex = SlicedTexture(sprite!, image.borderScale, toWindow, image.greyscale);
        else if (filled)
        {
            if (image.fillAmount <= 0) return;
            // Window pixels per sprite unit, by the more stretched axis: a matrix scaling by 2 and
            // a 100 by 50 rectangle for a 50 by 50 sprite give 2 * max(2, 1) = 4.
            var scale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant())) * MathF.Max(rect.width / sprite!.size.X, rect.height / sprite.size.Y);
            // A scissor left by an earlier item would also cut whatever is painted into a texture
            // here; Clip sets this image's own afterwards.
            SetScissor(Rect.everything);
            tex = textures.Get(sprite, scale, image.greyscale);
        }

        if (image.invertedMask && item.mask.width > 0)
        {
            // drawn only outside the mask: the four bands around it, each cut to the window (a band as wide as
            // everything would read as no scissor at all)
            // on whole pixels, so that neighbouring bands share no row and darken none twice
            var m = Rect.MinMax(MathF.Round(item.mask.xMin), MathF.Round(item.mask.yMin), MathF.Round(item.mask.xMax), MathF.Round(item.mask.yMax));
            var e = new Rect(0, 0, screenWidth, screenHeight);
            // Below, above, left, right: the side bands span just the mask's height, so no two
            // bands overlap at the corners. Clip drops a band that is empty.
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, e.yMin, e.xMax, m.yMin)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMax, e.xMax, e.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMin, m.xMin, m.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(m.xMax, m.yMin, e.xMax, m.yMax)));
            return;
        }
        var clip = item.mask.width > 0 ? item.clip.Intersect(item.mask) : item.clip;
        DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, clip);
    }

    /// <summary>
    /// The mask is already worked into the clip, hence the default one passed to Clip. The order of
    /// the cases matters: filled and sliced images have their own textures, and the painter call at
    /// the end relies on the unpainted case having returned.
    /// </summary>
    void DrawImageClipped(Image image, Sprite? sprite, bool painted, bool filled, Texture2D tex, PictureAtlas.Picture? picture,
        Rect rect, in Matrix3x2 toWindow, EColor color, Rect clip)
    {
        if (!Clip(clip, default)) return;
        if (filled)
        {
            DrawFill(image, tex, rect, toWindow, color);
            return;
        }
        if (NineSliced(image))
        {
            DrawSliced(sprite!, tex, image.rectTransform.rect, image.borderScale, toWindow, color, image.greyscale);
            return;
        }
        if (!painted)
        {
            // an image without a picture is a plain panel
            canvas.Begin(toWindow, EColor.white, image.greyscale);
            canvas.FillRect(rect, color);
            canvas.End();
            return;
        }
        var toRect = SpriteToRect(sprite!, rect);
        if (picture is not null)
        {
            DrawPicture(picture, toRect * toWindow, color);
            return;
        }
        // Here the image's colour is the tint over the sprite's own colours, whereas the plain
        // panel takes it as its fill under a white tint.
        canvas.Begin(toRect * toWindow, color, image.greyscale);
        sprite!.painter!(canvas);
        canvas.End();
    }

    /// <summary>The rectangle an image's picture fills: its own, fitted to the picture's shape when asked.</summary>
    static Rect ImageRect(Image image)
    {
        var rect = image.rectTransform.rect;
        return Painted(image.sprite) && image.preserveAspect ? Fit(rect, image.sprite!.size) : rect;
    }

    /// <summary>
    /// Scales first, then moves, so the sprite's origin lands on the rectangle's corner. Painted
    /// must hold for the sprite, or the division could be by zero.
    /// </summary>
    static Matrix3x2 SpriteToRect(Sprite sprite, Rect rect) =>
        Matrix3x2.CreateScale(rect.width / sprite.size.X, rect.height / sprite.size.Y) * Matrix3x2.CreateTranslation(rect.x, rect.y);

    /// <summary>
    /// PreparePictures places kept pictures with this matrix, so it must equal the one
    /// DrawImageClipped builds for drawing.
    /// </summary>
    static Matrix3x2 ImageToWindow(Image image, in Matrix3x2 toWindow) => SpriteToRect(image.sprite!, ImageRect(image)) * toWindow;

    /// <summary>
    /// The smaller ratio wins and the result is centred: a 50 by 50 picture in a 200 by 100
    /// rectangle gets k = 2 and becomes 100 by 100, with 50 free on either side.
    /// </summary>
    static Rect Fit(Rect r, Vector2 size)
    {
        var k = MathF.Min(r.width / size.X, r.height / size.Y);
        var w = size.X * k;
        var h = size.Y * k;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }
}
