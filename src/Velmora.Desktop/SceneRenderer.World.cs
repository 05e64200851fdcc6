/*
 * Draws one item of the world list by the type of its source. DrawWorld is the entry: it draws a
 * sprite from its kept picture where there is one, and otherwise hands the item to DrawSprite,
 * DrawText, DrawParticles or DrawTrail. The index ties the item to its entries in worldPictures,
 * so Paint has to fill or clear those before the first call. Matrices apply from left to right,
 * the item's own before the view; particles and trails use the view alone and scale their sizes by
 * ppu.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop;

// Drawing a world item: a sprite (from its kept picture, tiled, sliced or painted), a text, particles, a trail.
public sealed unsafe partial class SceneRenderer
{
    void DrawWorld(in DrawItem item, in Matrix3x2 view, float ppu, int index)
    {
        switch (item.source)
        {
            // A kept sprite with neither a picture nor a hidden mark fails this guard and is
            // painted by the next case, so the order of the two matters. A hidden one without a
            // picture stops here and draws nothing.
            case SpriteRenderer r when Kept(r) && (worldPictures.pictures[index] is not null || worldPictures.hidden[index]):
                if (worldPictures.pictures[index] is { } picture)
                    DrawPicture(picture, worldPictures.toWindow[index], r.color, worldPictures.PiecesOf(index));
                break;
            case SpriteRenderer r:
                DrawSprite(r, item.matrix * view);
                break;
            case TextMesh t:
                if (worldPictures.hidden[index]) break;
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
        if (!Painted(s) || r.color.a <= 0) return;
        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            var m = Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
            // The square root of the area scale gives one scale for both axes: 2 by 8 gives 4. A
            // flip makes the determinant negative, hence Abs before the root.
            var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
            var tex = textures.Get(s!, scale, r.greyscale);
            DrawTiles(tex, r.localBounds, s!.size, m, r.color, r.greyscale);
            return;
        }
        if (NineSliced(r))
        {
            var m = Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
            // Fetched before DrawSliced opens its quads, because this call switches the render
            // target and resets the scissor.
            var tex = SlicedTexture(s!, 1f, m, r.greyscale);
            DrawSliced(s!, tex, r.localBounds, 1f, m, r.color, r.greyscale);
            return;
        }
        canvas.Begin(SpriteToWindow(r, toWindow), r.color, r.greyscale);
        s!.painter!(canvas);
        canvas.End();
    }

    /// <summary>
    /// Sprite units to the window for a simple or sliced sprite: stretched to the drawn size (sliced), placed
    /// by the pivot, then flipped.
    /// </summary>
    static Matrix3x2 SpriteToWindow(SpriteRenderer r, in Matrix3x2 toWindow)
    {
        var s = r.sprite!;
        var bounds = r.localBounds;
        // Stretching comes before the move, or the offset would be scaled too: a sprite 2 wide in
        // bounds from -1 to 5 is scaled by 3, then moved by -1. flipX then mirrors it about the
        // pivot, to -5 to 1.
        var stretch = r.drawMode == SpriteDrawMode.Sliced
            ? Matrix3x2.CreateScale(bounds.width / s.size.X, bounds.height / s.size.Y)
            : Matrix3x2.Identity;
        return stretch * Matrix3x2.CreateTranslation(bounds.x, bounds.y) * Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
    }

    void DrawText(TextBlock block, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        // Clear text is still drawn when a character has a visible colour of its own, since that
        // colour replaces the text's, alpha included.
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
            // The size is a diameter in world units: 0.5 at 100 pixels per unit gives a radius of
            // 25.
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
            // Each segment takes its width and colour from its second point. With age 0.5 of time
            // 2, k is 0.25, so a width going from 0.4 to 0 is 0.3 here.
            var k = Math.Clamp(points[i + 1].age / t.time, 0f, 1f);
            var width = (t.startWidth + (t.endWidth - t.startWidth) * k) * ppu;
            var c = Grey(EColor.Lerp(t.startColor, t.endColor, k), t.greyscale);
            if (c.A == 0 || width <= 0) continue;
            var a = Vector2.Transform(points[i].position, view);
            var b = Vector2.Transform(points[i + 1].position, view);
            Raylib.DrawLineEx(a, b, width, c);
            // A disc as wide as the segment rounds its end and fills the gap where the trail
            // bends.
            Raylib.DrawCircleV(b, width / 2, c);
        }
    }

    /// <summary>
    /// Colours are premultiplied even when greyscale is false, as the frame's blend mode needs.
    /// </summary>
    static RColor Grey(EColor c, bool greyscale) => Premultiplied(c, greyscale);
}
