using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

// Textured drawing in the batch: kept pictures, tiles, nine slices and fills (pictures hold premultiplied colour).
public sealed unsafe partial class SceneRenderer
{
    static RColor Premultiplied(EColor c, bool greyscale)
    {
        if (greyscale)
        {
            var l = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
            c = new EColor(l, l, l, c.a);
        }
        var a = Math.Clamp(c.a, 0f, 1f);
        return RaylibCanvas.ToRaylib(new EColor(c.r * a, c.g * a, c.b * a, a));
    }

    /// <summary>A kept picture, tinted: one quad, or one for each of the <paramref name="pieces"/> left in sight.</summary>
    void DrawPicture(PictureAtlas.Picture picture, in Matrix3x2 toWindow, EColor tint, ReadOnlySpan<PixelRect> pieces = default)
    {
        var c = Premultiplied(tint, false);
        if (c.A == 0) return;
        var m = picture.TexelsToWindow(toWindow);
        var id = picture.texture.Id;
        if (id != lastPictureTexture) pictureStats.textureChanges++;
        lastPictureTexture = id;
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (pieces.IsEmpty) PictureQuad(picture, default, m);
        foreach (var piece in pieces) PictureQuad(picture, piece, m);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void PictureQuad(PictureAtlas.Picture picture, PixelRect part, in Matrix3x2 texelsToWindow)
    {
        // texels run down the page while v runs up: the texel rectangle's bottom row has the smaller v
        picture.Quad(part, out var at, out var uv);
        var a = Vector2.Transform(new Vector2(at.xMin, at.yMax), texelsToWindow);
        var b = Vector2.Transform(new Vector2(at.xMax, at.yMax), texelsToWindow);
        var d = Vector2.Transform(new Vector2(at.xMin, at.yMin), texelsToWindow);
        pictureStats.quads++;
        pictureStats.pixels += (long)MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X));
        Quad(a, b, Vector2.Transform(new Vector2(at.xMax, at.yMin), texelsToWindow), d, uv);
    }

    void DrawTiles(Texture2D tex, Rect bounds, Vector2 tile, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        var nx = MathF.Ceiling(bounds.width / tile.X);
        var ny = MathF.Ceiling(bounds.height / tile.Y);
        if (!(nx * ny <= MaxTiles) || nx <= 0 || ny <= 0) return;
        var c = Premultiplied(color, greyscale);
        BeginQuads(tex.Id, toWindow, c);
        for (var y = bounds.yMin; y < bounds.yMax - 1e-5f; y += tile.Y)
        {
            var h = MathF.Min(tile.Y, bounds.yMax - y);
            for (var x = bounds.xMin; x < bounds.xMax - 1e-5f; x += tile.X)
            {
                var w = MathF.Min(tile.X, bounds.xMax - x);
                Quad(new Rect(x, y, w, h), new Rect(0, 0, w / tile.X, h / tile.Y));
            }
        }
        EndQuads();
    }

    /// <summary>
    /// Starts quads of <paramref name="texture"/> in colour <paramref name="c"/> under <paramref name="toWindow"/>;
    /// <see cref="EndQuads"/> ends them.
    /// </summary>
    static void BeginQuads(uint texture, in Matrix3x2 toWindow, RColor c)
    {
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <summary>A textured quad; texture v runs up like the sprite (render targets are stored bottom-up).</summary>
    static void Quad(Rect at, Rect uv) =>
        Quad(new Vector2(at.xMin, at.yMin), new Vector2(at.xMax, at.yMin), new Vector2(at.xMax, at.yMax), new Vector2(at.xMin, at.yMax), uv);

    /// <summary>A textured quad by its corners at (u, v) = (min, min), (max, min), (max, max), (min, max).</summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv)
    {
        Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    // the pieces of one sliced drawing; the renderer draws one item at a time
    readonly SlicePiece[] slices = new SlicePiece[9];

    /// <summary>
    /// A nine-sliced sprite over <paramref name="rect"/>: painted at the pixel size its corners are drawn at, so
    /// they stay crisp and keep their size however the rectangle grows, with edges and middle stretched.
    /// </summary>
    void DrawSliced(Sprite sprite, Texture2D tex, Rect rect, float borderScale, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        var n = NineSlice.Cut(sprite, rect, slices, borderScale);
        if (n == 0) return;
        var c = Premultiplied(color, greyscale);
        if (c.A == 0) return;
        BeginQuads(tex.Id, toWindow, c);
        var size = sprite.size;
        for (var i = 0; i < n; i++)
        {
            var src = slices[i].source;
            Quad(slices[i].target, new Rect(src.x / size.X, src.y / size.Y, src.width / size.X, src.height / size.Y));
        }
        EndQuads();
    }

    /// <summary>The picture a sliced drawing cuts, at the corners' pixels per sprite unit. Switches the render target.</summary>
    Texture2D SlicedTexture(Sprite sprite, float borderScale, in Matrix3x2 toWindow, bool greyscale)
    {
        SetScissor(Rect.everything);
        var k = borderScale > 0 && float.IsFinite(borderScale) ? borderScale : 1f;
        return textures.Get(sprite, MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant())) * k, greyscale);
    }

    void DrawFill(Image image, Texture2D tex, Rect rect, in Matrix3x2 toWindow, EColor color)
    {
        var amount = image.fillAmount;
        var c = Premultiplied(color, image.greyscale);
        if (image.fillMethod == FillMethod.Radial360 && amount < 1f)
        {
            var n = FillGeometry.RadialOutline(rect, image.fillOrigin, image.fillClockwise, amount, fillPoints);
            // quads with a doubled corner: Raylib's batch keeps the texture only for its quad mode
            BeginQuads(tex.Id, toWindow, c);
            var center = rect.center;
            for (var i = 0; i + 1 < n; i++)
            {
                Vertex(center, rect);
                Vertex(fillPoints[i], rect);
                Vertex(fillPoints[i + 1], rect);
                Vertex(fillPoints[i + 1], rect);
            }
        }
        else
        {
            var part = image.fillMethod switch
            {
                FillMethod.Horizontal when image.fillOrigin == 1 => new Rect(1 - amount, 0, amount, 1),
                FillMethod.Horizontal => new Rect(0, 0, amount, 1),
                FillMethod.Vertical when image.fillOrigin == 1 => new Rect(0, 1 - amount, 1, amount),
                FillMethod.Vertical => new Rect(0, 0, 1, amount),
                _ => new Rect(0, 0, 1, 1),
            };
            BeginQuads(tex.Id, toWindow, c);
            Quad(new Rect(rect.x + part.x * rect.width, rect.y + part.y * rect.height, part.width * rect.width, part.height * rect.height), part);
        }
        EndQuads();
    }

    static void Vertex(Vector2 p, Rect rect)
    {
        Rlgl.TexCoord2f((p.X - rect.x) / rect.width, (p.Y - rect.y) / rect.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
