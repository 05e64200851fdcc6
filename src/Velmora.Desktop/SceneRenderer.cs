using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib: the world through its camera, then the interface in screen pixels.
/// The engine's screen space has y up; Raylib's window has y down, so every matrix ends with a flip.
/// Nothing here allocates per frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>More tiles than this in one sprite are not drawn (a bad size must not stall a frame).</summary>
    const int MaxTiles = 4096;

    readonly RaylibCanvas canvas;
    readonly SpriteTextures textures;
    readonly Vector2[] fillPoints = new Vector2[16];

    // the scissor rectangle in force, in engine screen coordinates (y up); width < 0 when none
    Rect scissor = new(0, 0, -1, -1);
    int screenHeight;

    public SceneRenderer(SystemFont font)
    {
        canvas = new RaylibCanvas(font);
        textures = new SpriteTextures(canvas);
    }

    public RaylibCanvas Canvas => canvas;

    public void Draw(DrawList list)
    {
        screenHeight = list.screenHeight;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, list.screenHeight);
        Rlgl.DisableBackfaceCulling();
        var cam = list.camera;
        Raylib.ClearBackground(cam is not null ? RaylibCanvas.ToRaylib(cam.backgroundColor.WithAlpha(1)) : RColor.Black);
        if (cam is not null)
        {
            var view = cam.worldToScreenMatrix * flip;
            var ppu = cam.pixelsPerUnit;
            foreach (ref readonly var item in CollectionsMarshal.AsSpan(list.world)) DrawWorld(item, view, ppu);
        }
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(list.ui)) DrawInterface(item, flip);
        SetScissor(Rect.everything);
        // the batch is drawn when it is flushed, under the culling in force then: flush before culling again
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawWorld(in DrawItem item, in Matrix3x2 view, float ppu)
    {
        switch (item.source)
        {
            case SpriteRenderer r:
                DrawSprite(r, item.matrix * view);
                break;
            case TextMesh t:
                DrawText(t.block, item.matrix * view, t.color, t.greyscale);
                break;
            case ParticleSystem p:
                DrawParticles(p, view, ppu);
                break;
            case TrailRenderer tr:
                DrawTrail(tr, view, ppu);
                break;
        }
    }

    void DrawSprite(SpriteRenderer r, in Matrix3x2 toWindow)
    {
        var s = r.sprite;
        if (s?.painter is null || s.size.X <= 0 || s.size.Y <= 0 || r.color.a <= 0) return;
        var flip = Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1);
        var bounds = r.localBounds;
        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            var m = flip * toWindow;
            var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
            var tex = textures.Get(s, scale, r.greyscale);
            DrawTiles(tex, bounds, s.size, m, r.color, r.greyscale);
            return;
        }
        // painter units to the object: stretched to the drawn size (sliced), placed by the pivot, then flipped
        var stretch = r.drawMode == SpriteDrawMode.Sliced
            ? Matrix3x2.CreateScale(bounds.width / s.size.X, bounds.height / s.size.Y)
            : Matrix3x2.Identity;
        var toObject = stretch * Matrix3x2.CreateTranslation(bounds.x, bounds.y) * flip;
        canvas.Begin(toObject * toWindow, r.color, r.greyscale);
        s.painter(canvas);
        canvas.End();
    }

    void DrawText(TextBlock block, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        if (color.a <= 0 && !HasOwnColours(block)) return;
        var chars = block.characters;
        if (chars.Count == 0) return;
        var size = block.fontSize;
        canvas.Begin(toWindow, EColor.white, greyscale);
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            canvas.Character(ch, size, ch.vertexColor ?? color);
        }
        canvas.End();
    }

    static bool HasOwnColours(TextBlock block)
    {
        var chars = block.characters;
        for (var i = 0; i < chars.Count; i++)
            if (chars[i].vertexColor is { a: > 0 }) return true;
        return false;
    }

    void DrawParticles(ParticleSystem p, in Matrix3x2 view, float ppu)
    {
        foreach (ref readonly var particle in p.particles)
        {
            var c = Grey(p.ColorOf(particle), p.greyscale);
            var radius = p.SizeOf(particle) * 0.5f * ppu;
            if (c.A == 0 || radius <= 0) continue;
            Raylib.DrawCircleV(Vector2.Transform(particle.position, view), radius, c);
        }
    }

    void DrawTrail(TrailRenderer t, in Matrix3x2 view, float ppu)
    {
        var points = t.points;
        if (points.Length < 2 || t.time <= 0) return;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var k = Math.Clamp(points[i + 1].age / t.time, 0f, 1f);
            var width = (t.startWidth + (t.endWidth - t.startWidth) * k) * ppu;
            var c = Grey(EColor.Lerp(t.startColor, t.endColor, k), t.greyscale);
            if (c.A == 0 || width <= 0) continue;
            var a = Vector2.Transform(points[i].position, view);
            var b = Vector2.Transform(points[i + 1].position, view);
            Raylib.DrawLineEx(a, b, width, c);
            Raylib.DrawCircleV(b, width / 2, c);
        }
    }

    static RColor Grey(EColor c, bool greyscale)
    {
        if (greyscale)
        {
            var l = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
            c = new EColor(l, l, l, c.a);
        }
        return RaylibCanvas.ToRaylib(c);
    }

    // ---- interface

    void DrawInterface(in DrawItem item, in Matrix3x2 flip)
    {
        var toWindow = item.matrix * flip;
        switch (item.source)
        {
            case Image image:
                DrawImage(image, item, toWindow);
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
        if (mask.width > 0) clip = clip.Intersect(mask);
        if (clip.width <= 0 || clip.height <= 0) return false;
        SetScissor(clip);
        return true;
    }

    void SetScissor(Rect r)
    {
        var none = r.width >= Rect.everything.width / 2;
        if (none)
        {
            if (scissor.width < 0) return;
            Raylib.EndScissorMode();
            scissor = new Rect(0, 0, -1, -1);
            return;
        }
        if (r == scissor) return;
        if (scissor.width >= 0) Raylib.EndScissorMode();
        var x0 = (int)MathF.Floor(r.xMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y0 = (int)MathF.Floor(r.yMin);
        var y1 = (int)MathF.Ceiling(r.yMax);
        // Raylib takes the top-left corner in window coordinates (y down)
        Raylib.BeginScissorMode(x0, screenHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissor = r;
    }

    void DrawImage(Image image, in DrawItem item, in Matrix3x2 toWindow)
    {
        var color = image.drawColor;
        if (color.a <= 0) return;
        var rect = image.rectTransform.rect;
        var sprite = image.sprite;
        var painted = sprite?.painter is not null && sprite.size.X > 0 && sprite.size.Y > 0;
        if (painted && image.preserveAspect) rect = Fit(rect, sprite!.size);

        var filled = painted && image.type == ImageType.Filled;
        Texture2D tex = default;
        if (filled)
        {
            if (image.fillAmount <= 0) return;
            var scale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant())) * MathF.Max(rect.width / sprite!.size.X, rect.height / sprite.size.Y);
            SetScissor(Rect.everything);
            tex = textures.Get(sprite, scale, image.greyscale);
        }

        if (image.invertedMask && item.mask.width > 0)
        {
            // drawn only outside the mask: the four bands around it
            var m = item.mask;
            var e = Rect.everything;
            DrawImageClipped(image, sprite, painted, filled, tex, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, e.yMin, e.xMax, m.yMin)));
            DrawImageClipped(image, sprite, painted, filled, tex, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMax, e.xMax, e.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMin, m.xMin, m.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(m.xMax, m.yMin, e.xMax, m.yMax)));
            return;
        }
        var clip = item.mask.width > 0 ? item.clip.Intersect(item.mask) : item.clip;
        DrawImageClipped(image, sprite, painted, filled, tex, rect, toWindow, color, clip);
    }

    void DrawImageClipped(Image image, Sprite? sprite, bool painted, bool filled, Texture2D tex, Rect rect,
        in Matrix3x2 toWindow, EColor color, Rect clip)
    {
        if (!Clip(clip, default)) return;
        if (filled)
        {
            DrawFill(image, tex, rect, toWindow, color);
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
        var toRect = Matrix3x2.CreateScale(rect.width / sprite!.size.X, rect.height / sprite.size.Y)
                     * Matrix3x2.CreateTranslation(rect.x, rect.y);
        canvas.Begin(toRect * toWindow, color, image.greyscale);
        sprite.painter!(canvas);
        canvas.End();
    }

    static Rect Fit(Rect r, Vector2 size)
    {
        var k = MathF.Min(r.width / size.X, r.height / size.Y);
        var w = size.X * k;
        var h = size.Y * k;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }

    // ---- textured drawing (pictures hold premultiplied colour)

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

    void DrawTiles(Texture2D tex, Rect bounds, Vector2 tile, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        var nx = MathF.Ceiling(bounds.width / tile.X);
        var ny = MathF.Ceiling(bounds.height / tile.Y);
        if (!(nx * ny <= MaxTiles) || nx <= 0 || ny <= 0) return;
        var c = Premultiplied(color, greyscale);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var y = bounds.yMin; y < bounds.yMax - 1e-5f; y += tile.Y)
        {
            var h = MathF.Min(tile.Y, bounds.yMax - y);
            for (var x = bounds.xMin; x < bounds.xMax - 1e-5f; x += tile.X)
            {
                var w = MathF.Min(tile.X, bounds.xMax - x);
                Quad(new Rect(x, y, w, h), new Rect(0, 0, w / tile.X, h / tile.Y));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
    }

    /// <summary>A textured quad; texture v runs up like the sprite (render targets are stored bottom-up).</summary>
    static void Quad(Rect at, Rect uv)
    {
        Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        Rlgl.Vertex2f(at.xMin, at.yMin);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        Rlgl.Vertex2f(at.xMax, at.yMin);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex2f(at.xMax, at.yMax);
        Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        Rlgl.Vertex2f(at.xMin, at.yMax);
    }

    void DrawFill(Image image, Texture2D tex, Rect rect, in Matrix3x2 toWindow, EColor color)
    {
        var amount = image.fillAmount;
        var c = Premultiplied(color, image.greyscale);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(tex.Id);
        if (image.fillMethod == FillMethod.Radial360 && amount < 1f)
        {
            var n = FillGeometry.RadialOutline(rect, image.fillOrigin, image.fillClockwise, amount, fillPoints);
            // quads with a doubled corner: Raylib's batch keeps the texture only for its quad mode
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var center = rect.center;
            for (var i = 0; i + 1 < n; i++)
            {
                Vertex(center, rect);
                Vertex(fillPoints[i], rect);
                Vertex(fillPoints[i + 1], rect);
                Vertex(fillPoints[i + 1], rect);
            }
            Rlgl.End();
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
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(new Rect(rect.x + part.x * rect.width, rect.y + part.y * rect.height, part.width * rect.width, part.height * rect.height), part);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
    }

    static void Vertex(Vector2 p, Rect rect)
    {
        Rlgl.TexCoord2f((p.X - rect.x) / rect.width, (p.Y - rect.y) / rect.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() => textures.Dispose();
}
