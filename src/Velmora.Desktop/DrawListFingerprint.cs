/*
 * Folds what a draw list shows into one running 64-bit hash that is passed by reference from
 * method to method, with no state kept between calls. Of starts from Seed and takes the screen and
 * camera, then the world items, then the interface items. Item chooses the fields to fold by the
 * type of the item's source, and the typed Add overloads break them down until they reach Add for
 * an int, the one place that mixes. The order of the folds is part of the result. A visible
 * property that is not folded here can change without changing the fingerprint, so a new one
 * belongs in Item.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Engine;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

/// <summary>
/// A 64-bit fingerprint of everything a draw list shows: the window's size, the camera, and for each item what it
/// is, where, in what colour, clip and mask, with the version of its sprite, the laid-out characters of a text, the
/// particles and trail points of an effect. Two lists with the same fingerprint draw the same pixels, so a frame
/// whose list matches the one last shown need not be drawn again. Nothing here allocates.
/// </summary>
public static class DrawListFingerprint
{
    /// <summary>
    /// The 64-bit FNV-1a offset basis; the multiplier in Add is its prime. Add takes 32 bits at a
    /// time and shifts as well, so results differ from standard FNV-1a.
    /// </summary>
    const ulong Seed = 0xcbf29ce484222325;

    public static ulong Of(DrawList list) => Of(list, null);

    /// <summary>
    /// The fingerprint with the items <paramref name="idle"/> names counted only by what they are, not where or in
    /// what colour they are drawn: the parts an idle animation moves.
    /// </summary>
    public static ulong Of(DrawList list, Func<Component, bool>? idle)
    {
        var h = Seed;
        Add(ref h, list.screenWidth);
        Add(ref h, list.screenHeight);
        if (list.camera is { } cam)
        {
            Add(ref h, cam.backgroundColor);
            Add(ref h, cam.worldToScreenMatrix);
            Add(ref h, cam.pixelsPerUnit);
        }
        else Add(ref h, -1);
        // The span reads the list's own storage without copying items, so nothing may be added to
        // or removed from the list while the loop runs.
        var world = CollectionsMarshal.AsSpan(list.world);
        // The length marks where the world items end: two world items and one interface item
        // differ from one and two, even with the same three in the same order.
        Add(ref h, world.Length);
        foreach (ref readonly var item in world) Item(ref h, item, idle);
        var ui = CollectionsMarshal.AsSpan(list.ui);
        Add(ref h, ui.Length);
        foreach (ref readonly var item in ui) Item(ref h, item, idle);
        return h;
    }

    /// <summary>The fingerprint of one item: what it is and how it is drawn.</summary>
    public static ulong OfItem(in DrawItem item)
    {
        // Starting from Seed again makes the result independent of the camera and of the item's
        // place in a list.
        var h = Seed;
        Item(ref h, item);
        return h;
    }

    static void Item(ref ulong h, in DrawItem item, Func<Component, bool>? idle)
    {
        if (idle is null || !idle(item.source))
        {
            Item(ref h, item);
            return;
        }
        // what it shows, wherever and however faded the animation draws it
        Add(ref h, RuntimeHelpers.GetHashCode(item.source));
        // Particle systems and trails have no case here, so an idle one counts by its identity
        // alone.
        switch (item.source)
        {
            case SpriteRenderer r:
                Add(ref h, r.sprite);
                break;
            case Image image:
                Add(ref h, image.sprite);
                break;
            case UIText text:
                Glyphs(ref h, text.layout);
                break;
            case TextMesh t:
                Glyphs(ref h, t.block);
                break;
        }
    }

    /// <summary>
    /// Unlike Text, this takes hidden characters too and no positions, so an idle text changes only
    /// with its wording.
    /// </summary>
    static void Glyphs(ref ulong h, TextBlock block)
    {
        var chars = block.characters;
        Add(ref h, chars.Count);
        for (var i = 0; i < chars.Count; i++) Add(ref h, chars[i].character);
    }

    static void Item(ref ulong h, in DrawItem item)
    {
        Add(ref h, RuntimeHelpers.GetHashCode(item.source));
        Add(ref h, item.matrix);
        Add(ref h, item.clip);
        Add(ref h, item.mask);
        Add(ref h, item.alpha);
        switch (item.source)
        {
            case SpriteRenderer r:
                Add(ref h, r.sprite);
                Add(ref h, r.color);
                // Three flags fill bits 0 to 2 and the draw mode starts at bit 3: flipX and
                // greyscale with mode 1 give 1 + 4 + 8 = 13.
                Add(ref h, (r.flipX ? 1 : 0) | (r.flipY ? 2 : 0) | (r.greyscale ? 4 : 0) | ((int)r.drawMode << 3));
                Add(ref h, r.size.X);
                Add(ref h, r.size.Y);
                break;
            case Image image:
                Add(ref h, image.sprite);
                Add(ref h, image.drawColor);
                Add(ref h, image.rectTransform.rect);
                // Four flags, then type from bit 4, fill method from bit 8 and origin from bit 12.
                // Type and method must stay below 16 or they run into the next field.
                Add(ref h, (image.greyscale ? 1 : 0) | (image.preserveAspect ? 2 : 0) | (image.invertedMask ? 4 : 0)
                           | (image.fillClockwise ? 8 : 0) | ((int)image.type << 4) | ((int)image.fillMethod << 8) | (image.fillOrigin << 12));
                Add(ref h, image.fillAmount);
                Add(ref h, image.borderScale);
                break;
            case UIText text:
                Add(ref h, text.drawColor);
                Add(ref h, text.greyscale ? 1 : 0);
                Text(ref h, text.layout);
                break;
            case TextMesh t:
                Add(ref h, t.color);
                Add(ref h, t.greyscale ? 1 : 0);
                Text(ref h, t.block);
                break;
            case ParticleSystem p:
                Add(ref h, p.greyscale ? 1 : 0);
                foreach (ref readonly var particle in p.particles)
                {
                    Add(ref h, particle.position.X);
                    Add(ref h, particle.position.Y);
                    Add(ref h, p.SizeOf(particle));
                    Add(ref h, p.ColorOf(particle));
                }
                break;
            case TrailRenderer t:
                Add(ref h, t.greyscale ? 1 : 0);
                Add(ref h, t.time);
                Add(ref h, t.startWidth);
                Add(ref h, t.endWidth);
                Add(ref h, t.startColor);
                Add(ref h, t.endColor);
                // Age counts beside position, so a trail at rest still changes the fingerprint as
                // its points grow older.
                foreach (ref readonly var point in t.points)
                {
                    Add(ref h, point.position.X);
                    Add(ref h, point.position.Y);
                    Add(ref h, point.age);
                }
                break;
        }
    }

    static void Text(ref ulong h, TextBlock block)
    {
        Add(ref h, block.fontSize);
        var chars = block.characters;
        Add(ref h, chars.Count);
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            if (!ch.isVisible) continue;
            // The index goes above the low 16 bits: 'A' (65) at index 2 gives 131072 + 65 =
            // 131137. Skipped characters keep their index, so which ones are hidden still counts.
            Add(ref h, ch.character | (i << 16));
            Add(ref h, ch.origin.X);
            Add(ref h, ch.origin.Y);
            Add(ref h, ch.bottomLeft.X);
            Add(ref h, ch.bottomLeft.Y);
            Add(ref h, ch.topRight.X);
            Add(ref h, ch.topRight.Y);
            // A character without its own colour adds nothing; the callers have already folded the
            // text's colour.
            if (ch.vertexColor is { } c) Add(ref h, c);
            if (ch.spriteName is not null)
            {
                Add(ref h, RuntimeHelpers.GetHashCode(ch.spriteName));
                Add(ref h, ch.spriteColor ?? Color.white);
                // Looked up on each call, so another sprite under the same name changes the
                // fingerprint.
                Add(ref h, SpriteLibrary.Get(ch.spriteName));
            }
        }
    }

    static void Add(ref ulong h, Sprite? sprite)
    {
        if (sprite is null)
        {
            Add(ref h, 0);
            return;
        }
        Add(ref h, RuntimeHelpers.GetHashCode(sprite));
        // The identity hash stays the same for an object's whole life, so the version is what
        // tells two states of one sprite apart.
        Add(ref h, sprite.version);
        Add(ref h, sprite.size.X);
        Add(ref h, sprite.size.Y);
        Add(ref h, sprite.pivot.X);
        Add(ref h, sprite.pivot.Y);
    }

    static void Add(ref ulong h, Color c)
    {
        Add(ref h, c.r);
        Add(ref h, c.g);
        Add(ref h, c.b);
        Add(ref h, c.a);
    }

    static void Add(ref ulong h, in Matrix3x2 m)
    {
        Add(ref h, m.M11);
        Add(ref h, m.M12);
        Add(ref h, m.M21);
        Add(ref h, m.M22);
        Add(ref h, m.M31);
        Add(ref h, m.M32);
    }

    static void Add(ref ulong h, Rect r)
    {
        Add(ref h, r.x);
        Add(ref h, r.y);
        Add(ref h, r.width);
        Add(ref h, r.height);
    }

    /// <summary>
    /// Compares exact bits, with no tolerance: the smallest movement counts, and 0 and -0 differ.
    /// </summary>
    static void Add(ref ulong h, float v) => Add(ref h, BitConverter.SingleToInt32Bits(v));

    /// <summary>
    /// From the same h, two different values always lead to different results, since each of the
    /// three steps can be undone. The cast to uint keeps a negative value, such as the -1 for no
    /// camera, in the low 32 bits.
    /// </summary>
    static void Add(ref ulong h, int v)
    {
        h ^= (uint)v;
        h *= 0x100000001b3;
        // Multiplying carries changes only towards the high bits; this brings them back down to
        // the low ones.
        h ^= h >> 29;
    }
}
