using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop;

// The atlases taken from their packing and made textures: the band of their first rows when first drawn from, the
// whole when a glyph below the band is drawn or UploadNext asks.
public sealed unsafe partial class SystemFont
{
    /// <summary>
    /// Atlas images not wholly made into textures yet. An atlas's texture is first made of its top rows alone, the
    /// glyphs up to Latin-1 (a software renderer takes about a millisecond per megabyte to make a texture); the
    /// rest when a glyph below them is drawn, or by <see cref="UploadNext"/>. Once the first rows are a texture, the
    /// image waits squeezed.
    /// </summary>
    KeptImage?[] pending = [];
    /// <summary>How many of each atlas's rows its texture holds; 0 before it has one.</summary>
    int[] textureRows = [];
    /// <summary>The top rows of each atlas that hold the glyphs up to Latin-1, to a power of two.</summary>
    int[] bandRows = [];

    /// <summary>The atlases, waiting for their packing when it is not done yet.</summary>
    Font[] Packed()
    {
        if (atlases is not null) return atlases;
        var sheets = coming!.GetAwaiter().GetResult();
        coming = null;
        if (sheets.sheets.Length == 0)
        {
            // the glyphs were measured but no atlas could be packed: drawn with the built-in font's
            atlases = [Raylib.GetFontDefault()];
            NothingPending();
            return atlases;
        }
        atlases = new Font[sheets.sheets.Length];
        pending = new KeptImage?[atlases.Length];
        textureRows = new int[atlases.Length];
        bandRows = new int[atlases.Length];
        packingLater = new Task<GlyphPacker.Packing?>?[atlases.Length];
        usable = atlases.Length;
        for (var k = 0; k < atlases.Length; k++)
        {
            var sheet = sheets.sheets[k];
            atlases[k] = new Font { BaseSize = sheet.size, GlyphCount = sheet.glyphCount, GlyphPadding = GlyphPacker.GlyphPadding, Glyphs = sheet.glyphs };
            if (sheet.packing is { } later) packingLater[k] = later;
            else Packed(k, sheet.recs, sheet.atlas);
        }
        return atlases;
    }

    /// <summary>Atlas <paramref name="k"/>'s glyph rectangles and image, once packed.</summary>
    void Packed(int k, Rectangle* recs, Raylib_cs.Image image)
    {
        atlases![k].Recs = recs;
        pending[k] = new KeptImage(image);
        bandRows[k] = BandRows(atlases[k], image);
    }

    /// <summary>A font whose one atlas has its texture already (the built-in one).</summary>
    void NothingPending()
    {
        pending = [null];
        packingLater = [null];
        usable = 1;
        textureRows = [int.MaxValue];
        bandRows = [int.MaxValue];
    }

    /// <summary>
    /// The rows from the top of an atlas down to the last glyph before <see cref="GlyphPacker.BandEnd"/> and its padding, to a
    /// power of two, so every mipmap level of the band is the top of the atlas's own; the whole height when that
    /// is no smaller.
    /// </summary>
    static int BandRows(Font font, Raylib_cs.Image image)
    {
        var bottom = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value < GlyphPacker.BandEnd) bottom = Math.Max(bottom, font.Recs[i].Y + font.Recs[i].Height + font.GlyphPadding);
        var rows = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(bottom)));
        // a band narrower than it is tall would have fewer mipmap levels than the atlas
        return rows >= image.Height || image.Height > image.Width ? image.Height : rows;
    }

    /// <summary>Atlas <paramref name="k"/> with a texture, its first rows made now if it had none (the window must be open).</summary>
    Font Atlas(int k)
    {
        var atlases = Packed();
        PackedLater(k);
        if (k >= usable) return Atlas(usable - 1);
        if (textureRows[k] == 0) MakeTexture(k, bandRows[k]);
        return atlases[k];
    }

    /// <summary>
    /// Waits for atlas <paramref name="k"/> if it is packed on a task of its own. One that could not be packed is
    /// left out: text is drawn from the next smaller atlas, stretched.
    /// </summary>
    void PackedLater(int k)
    {
        if (packingLater[k] is not { } later) return;
        packingLater[k] = null;
        if (later.Status == TaskStatus.Created) later.RunSynchronously();
        if (later.GetAwaiter().GetResult() is { } p)
        {
            Packed(k, p.recs, p.atlas);
            // the glyphs' images, freed, go back to the system
            NativeHeap.Trim();
            return;
        }
        Raylib.UnloadFontData(atlases![k].Glyphs, atlases[k].GlyphCount);
        atlases[k].Glyphs = null;
        usable = k;
    }

    /// <summary>Makes the texture of atlas <paramref name="k"/> of its top <paramref name="rows"/>, or of all of it.</summary>
    void MakeTexture(int k, int rows)
    {
        var kept = pending[k]!;
        Texture2D texture;
        if (rows >= kept.Height)
        {
            var image = kept.Take();
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            pending[k] = null;
            rows = image.Height;
        }
        else
        {
            var band = Band(kept.Raw, rows);
            texture = Raylib.LoadTextureFromImage(band);
            Raylib.UnloadImage(band);
            kept.Squeeze();
        }
        // the glyphs' coverage and its mipmaps are made; the filter is the renderer's. Clamped, so a
        // band samples at its edges what the whole atlas would there.
        CoverageInEveryChannel(texture);
        if (texture.Mipmaps > 1) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        atlases![k].Texture = texture;
        textureRows[k] = rows;
    }

    const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903;

    [DllImport("libGL.so.1")]
    static extern void glBindTexture(int target, uint texture);

    [DllImport("libGL.so.1")]
    static extern void glTexParameteriv(int target, int name, int* values);

    /// <summary>
    /// A one-channel atlas is sampled as premultiplied white: its coverage in colour and alpha alike (Raylib's own
    /// reading of a grey texture is opaque).
    /// </summary>
    static void CoverageInEveryChannel(Texture2D texture)
    {
        var swizzle = stackalloc int[] { GlRed, GlRed, GlRed, GlRed };
        glBindTexture(GlTexture2D, texture.Id);
        glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        glBindTexture(GlTexture2D, 0);
    }

    /// <summary>
    /// The top <paramref name="rows"/> (a power of two) of an atlas image with its mipmaps: of every level, the rows
    /// that lie under the band. The atlas is at least as wide as it is tall.
    /// </summary>
    internal static Raylib_cs.Image Band(Raylib_cs.Image image, int rows)
    {
        long bytes = 0;
        for (var l = 0; l < image.Mipmaps; l++) bytes += (long)Math.Max(1, image.Width >> l) * Math.Max(1, rows >> l);
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        var from = (byte*)image.Data;
        var to = data;
        for (var l = 0; l < image.Mipmaps; l++)
        {
            long w = Math.Max(1, image.Width >> l), h = Math.Max(1, image.Height >> l);
            var n = w * Math.Max(1, rows >> l);
            Buffer.MemoryCopy(from, to, n, n);
            from += w * h;
            to += n;
        }
        return new Raylib_cs.Image { Data = data, Width = image.Width, Height = rows, Mipmaps = image.Mipmaps, Format = image.Format };
    }

    /// <summary>
    /// Atlas <paramref name="k"/> made whole. The batch may still hold glyphs of its band, drawn from the texture
    /// about to go: they are drawn first.
    /// </summary>
    Font Grow(int k)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(atlases![k].Texture);
        MakeTexture(k, int.MaxValue);
        return atlases[k];
    }

    /// <summary>
    /// Makes the next texture: the first rows of the smallest atlas that has none yet, then the whole of the
    /// smallest that has its first rows alone, when asked. The largest atlas is left out when asked (the longest
    /// to upload, and drawn from only in a large window), and so is one not packed yet. False when there is nothing
    /// to make.
    /// </summary>
    public bool UploadNext(bool largest = true, bool whole = true)
    {
        Packed();
        var last = Math.Min(usable, largest ? pending.Length : pending.Length - 1);
        for (var k = 0; k < last; k++)
            if (textureRows[k] == 0 && !Unpacked(k))
            {
                Atlas(k);
                return true;
            }
        if (!whole) return false;
        for (var k = 0; k < last; k++)
            if (pending[k] is not null)
            {
                Grow(k);
                return true;
            }
        return false;
    }

    /// <summary>Whether atlas <paramref name="k"/> waits to be packed until it is first drawn from.</summary>
    bool Unpacked(int k) => packingLater[k] is { Status: TaskStatus.Created };
}
