using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>
/// The font text is drawn with: a TrueType font found with fontconfig, else Raylib's built-in one. It also gives
/// the engine's text layout its measurements. A text's font size is the engine's: a line is 1.2 times it.
/// A TrueType font is rasterised at several pixel sizes, each atlas with mipmaps; a glyph is drawn from the
/// smallest atlas at least as large as it is drawn (the largest only for text clearly larger than the next), so text
/// stays sharp from small captions to a full screen.
/// </summary>
public sealed unsafe class SystemFont : IDisposable, IFontMetrics
{
    /// <summary>Pixel sizes (line heights) the glyphs are rasterised at; measurements come from the largest.</summary>
    public static readonly int[] LoadSizes = [20, 40, 80, 160];

    /// <summary>
    /// Every atlas, smallest first, the largest packed (waited for) too; the built-in font has one. An atlas not
    /// drawn from yet may have no texture.
    /// </summary>
    public IReadOnlyList<Font> Atlases
    {
        get
        {
            var all = Packed();
            PackedLater(all.Length - 1);
            return all[..usable];
        }
    }
    Font[]? atlases;
    /// <summary>
    /// The largest atlas while it is still being packed (the glyphs of a title on a large window): the others
    /// and the measures do not wait for it.
    /// </summary>
    Task<Packing?>?[] packingLater = [null];
    /// <summary>How many atlases, from the smallest, can be drawn from: the largest is left out when it could not be packed.</summary>
    int usable = 1;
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
    /// <summary>Codepoints below this are in an atlas's first rows (they come first in <see cref="Codepoints"/>).</summary>
    const int BandEnd = 0x100;
    /// <summary>The atlases while they are still being packed on worker threads.</summary>
    Task<Sheets>? coming;
    /// <summary>
    /// The glyph measures of the largest size: the glyphs and their sizes, without an atlas. Text is measured
    /// from them alone, so it can be laid out before the atlases are packed or the window is open.
    /// </summary>
    readonly Font metrics;
    /// <summary>Whether <see cref="metrics"/> holds copies of its own, freed with the font.</summary>
    readonly bool ownMetrics;
    public string Source { get; }
    public bool IsBuiltIn => !owned;

    /// <summary>How far below the top of a line the baseline lies, as a part of the font size.</summary>
    public float BaselineRatio { get; }

    /// <summary>Raylib's size of a font (its line height) per engine font size.</summary>
    public const float LineFactor = 1.2f;

    readonly bool owned;
    readonly Dictionary<int, int> glyphIndex = new();
    readonly int fallbackGlyph;
    readonly float capRatio;

    SystemFont(Font metrics, bool ownMetrics, string source, bool owned)
    {
        var font = this.metrics = metrics;
        this.ownMetrics = ownMetrics;
        Source = source;
        this.owned = owned;
        BaselineRatio = Baseline(font);
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        fallbackGlyph = glyphIndex.GetValueOrDefault('?', 0);
        var h = Glyph('H');
        capRatio = font.BaseSize > 0 && font.Recs[h].Height > 0 ? font.Recs[h].Height / font.BaseSize : 0.7f;
    }

    /// <summary>The atlas index of a character; characters the font lacks show as '?'.</summary>
    public int Glyph(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackGlyph;

    /// <summary>Raylib's drawing size for an engine font size.</summary>
    public static float DrawSize(float fontSize) => fontSize * LineFactor;

    float Spacing(float drawSize) => owned ? 0f : drawSize / 10f;

    public float Advance(char c, float fontSize)
    {
        if (c == '\n' || metrics.BaseSize <= 0) return 0;
        var size = DrawSize(fontSize);
        var i = Glyph(c);
        var adv = metrics.Glyphs[i].AdvanceX != 0 ? metrics.Glyphs[i].AdvanceX : metrics.Recs[i].Width;
        return adv * size / metrics.BaseSize + Spacing(size);
    }

    public float LineHeight(float fontSize) => DrawSize(fontSize);

    public float Ascent(float fontSize) => DrawSize(fontSize) * capRatio;

    /// <summary>The atlas to draw a line height of <paramref name="pixels"/> window pixels from.</summary>
    public Font AtlasFor(float pixels) => Atlas(AtlasIndexFor(pixels));

    /// <summary>
    /// How much larger than the second largest atlas a line is drawn from it, stretched: the largest is rasterised and
    /// made a texture (megabytes) for text that large, not for a number that swells a moment past it.
    /// </summary>
    public const float LargestStretch = 1.1f;

    int AtlasIndexFor(float pixels)
    {
        var sheet = Packed();
        for (var k = 0; k < usable; k++)
            if (sheet[k].BaseSize * (k == sheet.Length - 2 ? LargestStretch : 1f) >= pixels) return k;
        return usable - 1;
    }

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
        packingLater = new Task<Packing?>?[atlases.Length];
        usable = atlases.Length;
        for (var k = 0; k < atlases.Length; k++)
        {
            var sheet = sheets.sheets[k];
            atlases[k] = new Font { BaseSize = sheet.size, GlyphCount = sheet.glyphCount, GlyphPadding = GlyphPadding, Glyphs = sheet.glyphs };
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
    /// The rows from the top of an atlas down to the last glyph before <see cref="BandEnd"/> and its padding, to a
    /// power of two, so every mipmap level of the band is the top of the atlas's own; the whole height when that
    /// is no smaller.
    /// </summary>
    static int BandRows(Font font, Raylib_cs.Image image)
    {
        var bottom = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value < BandEnd) bottom = Math.Max(bottom, font.Recs[i].Y + font.Recs[i].Height + font.GlyphPadding);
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

    /// <summary>
    /// Draws one character with its baseline start at <paramref name="origin"/>, in a space where y points
    /// down (the caller flips), at engine font size <paramref name="fontSize"/>; <paramref name="pixelScale"/> is
    /// window pixels per unit of that space, which picks the atlas.
    /// </summary>
    public void DrawGlyph(char c, Vector2 origin, float fontSize, RColor color, float pixelScale = 1f)
    {
        if (metrics.BaseSize <= 0) return;
        var size = DrawSize(fontSize);
        var i = Glyph(c);
        var k = AtlasIndexFor(size * pixelScale);
        var font = Atlas(k);
        // the largest may have turned out not to be packed
        k = Math.Min(k, usable - 1);
        if (font.BaseSize <= 0 || i >= font.GlyphCount) font = Atlas(k = usable - 1);
        // the larger atlases keep the common characters alone: a rarer one comes from the largest that has it
        while (font.Recs[i].X < 0 && k > 0) font = Atlas(--k);
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
        if (rec.Y + rec.Height + pad > textureRows[k]) font = Grow(k);
        var scale = size / font.BaseSize;
        var g = font.Glyphs[i];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var top = origin.Y - BaselineRatio * size;
        var dst = new Rectangle(origin.X + (g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
    }

    /// <summary>Capital H stands on the baseline: its glyph's bottom edge is where the baseline is.</summary>
    static float Baseline(Font font)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0) return 0.8f;
        // found here, not by Raylib: a first call into the library on a worker waits while the window opens
        var i = 0;
        while (i < font.GlyphCount && font.Glyphs[i].Value != 'H') i++;
        if (i == font.GlyphCount) return 0.8f;
        var bottom = font.Glyphs[i].OffsetY + font.Recs[i].Height;
        var ratio = bottom / font.BaseSize;
        return ratio is > 0.3f and <= 1.2f ? ratio : 0.8f;
    }

    /// <summary>Needs an open window (the glyph atlases are textures).</summary>
    public static SystemFont Load(Action<string> log) => Load(Rasterise(), log);

    /// <summary>The glyph images of the system font at every load size, made without a window.</summary>
    public sealed class Sheets
    {
        internal string? file;
        internal string why = "";
        internal Sheet[] sheets = [];
    }

    internal struct Sheet
    {
        public int size;
        public int glyphCount;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        /// <summary>The rectangles and the image while they are still being packed (the largest size's).</summary>
        public Task<Packing?>? packing;
    }

    /// <summary>An atlas image, the glyphs' coverage with its mipmaps, and the glyphs' rectangles on it.</summary>
    internal sealed class Packing
    {
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
    }

    /// <summary>The system font being rasterised on worker threads: the largest size's glyphs first, then every atlas.</summary>
    public sealed class Rasterising
    {
        /// <summary>The glyphs of the largest size as soon as they are made (one sheet); none when they could not be.</summary>
        internal readonly TaskCompletionSource<Sheet[]> largest = new(TaskCreationOptions.RunContinuationsAsynchronously);
        internal Task<Sheets> all = null!;
        /// <summary>The font file, known before <see cref="largest"/> is set.</summary>
        internal string? file;

        /// <summary>Every atlas, the glyphs' coverage with its mipmaps.</summary>
        public Task<Sheets> Sheets => all;
    }

    /// <summary>
    /// Finds the font and rasterises its atlases on worker threads, with the glyphs' coverage premultiplied, so
    /// only their upload waits for the window. The largest size's glyphs are told apart as soon as they are made:
    /// the measures come from them.
    /// </summary>
    public static Rasterising Rasterise()
    {
        var rasterising = new Rasterising();
        var finding = Interlocked.Exchange(ref _finding, null);
        rasterising.all = Task.Run(() =>
        {
            try
            {
                string? file;
                string why;
                if (finding is not null) (file, why) = finding.GetAwaiter().GetResult();
                else file = FindFile("sans-serif", out why);
                var result = new Sheets { file = file };
                result.why = why;
                if (result.file is null) return result;
                rasterising.file = result.file;
                var data = File.ReadAllBytes(result.file);
                var codepoints = Codepoints();
                var sheets = new Sheet?[LoadSizes.Length];
                // the largest first: text is measured from it
                Parallel.For(0, LoadSizes.Length, n =>
                {
                    var k = LoadSizes.Length - 1 - n;
                    var largest = k == LoadSizes.Length - 1;
                    sheets[k] = RasteriseAt(data, LoadSizes[k], codepoints, largest ? rasterising.largest : null, packLater: largest);
                });
                var made = 0;
                foreach (var sheet in sheets) made += sheet is null ? 0 : 1;
                result.sheets = new Sheet[made];
                made = 0;
                foreach (var sheet in sheets)
                    if (sheet is { } value) result.sheets[made++] = value;
                if (result.sheets.Length == 0) result.why = $"{result.file} could not be loaded as a font";
                return result;
            }
            finally
            {
                rasterising.largest.TrySetResult([]);
            }
        });
        return rasterising;
    }

    /// <summary>
    /// Raylib's loading of a TrueType font without its texture: the glyphs (handed to <paramref name="glyphsMade"/>
    /// as copies, when asked), then their atlas, on a task of its own when asked (it is not waited for then).
    /// </summary>
    static Sheet? RasteriseAt(byte[] data, int size, int[] codepoints, TaskCompletionSource<Sheet[]>? glyphsMade, bool packLater)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        glyphsMade?.TrySetResult([Measures(glyphs, codepoints.Length, size)]);
        var count = codepoints.Length;
        var sheet = new Sheet { size = size, glyphCount = count, glyphs = glyphs };
        if (packLater)
        {
            // packed when first drawn from: a small window never needs it, nor the glyphs' images meanwhile (their
            // measures are taken), which are rasterised again for the packing
            for (var i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image.Data = null;
            }
            sheet.packing = new Task<Packing?>(() => PackAgain(data, size, codepoints, glyphs));
            return sheet;
        }
        if (Pack(glyphs, count, size) is not { } packed)
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        sheet.recs = packed.recs;
        sheet.atlas = packed.atlas;
        return sheet;
    }

    /// <summary>
    /// The glyphs' images made again (the same as the first time: the same font, size and characters) into
    /// <paramref name="glyphs"/>, then packed; null when either could not be done. Their layout needs only their sizes,
    /// kept from the first time: only the glyphs on the rows the atlas keeps are made again.
    /// </summary>
    internal static Packing? PackAgain(byte[] data, int size, int[] codepoints, GlyphInfo* glyphs)
    {
        var count = codepoints.Length;
        var needed = Enumerable.Range(0, count).ToArray();
        if (size >= CommonOnlySize && InRows(glyphs, count, size, out _, out var height) is var recs && recs != null)
        {
            var (bandEnd, tailStart, tailEnd, _) = KeptRows(glyphs, recs, count, height);
            needed = needed.Where(i => recs[i].Y < bandEnd || recs[i].Y + recs[i].Height > tailStart && recs[i].Y < tailEnd).ToArray();
            Raylib.MemFree(recs);
        }
        var some = needed.Select(i => codepoints[i]).ToArray();
        GlyphInfo* again;
        fixed (byte* d = data)
        fixed (int* c = some)
            again = Raylib.LoadFontData(d, data.Length, size, c, some.Length, FontType.Default);
        if (again == null) return null;
        var same = true;
        for (var j = 0; j < needed.Length; j++)
            same &= again[j].Image.Width == glyphs[needed[j]].Image.Width && again[j].Image.Height == glyphs[needed[j]].Image.Height;
        if (!same)
        {
            // not the glyphs measured: every one is made again, and laid out by its own size
            Raylib.UnloadFontData(again, some.Length);
            if (needed.Length == count) return null;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                again = Raylib.LoadFontData(d, data.Length, size, c, count, FontType.Default);
            if (again == null) return null;
            needed = Enumerable.Range(0, count).ToArray();
        }
        for (var j = 0; j < needed.Length; j++) glyphs[needed[j]].Image = again[j].Image;
        // the images are the glyphs' now
        Raylib.MemFree(again);
        return Pack(glyphs, count, size);
    }

    /// <summary>
    /// The glyphs' atlas, their coverage with its mipmaps, laid out as Raylib's packing lays it; null when it could not
    /// be packed. The coverage is written straight into the rows kept, so no atlas of the whole size is made: at the
    /// largest size Raylib's two copies of it (grey, then grey and alpha) would take some fifty megabytes for a moment.
    /// </summary>
    internal static Packing? Pack(GlyphInfo* glyphs, int count, int size)
    {
        var recs = InRows(glyphs, count, size, out var width, out var height);
        if (recs == null) return PackByLibrary(glyphs, count, size);
        var kept = size >= CommonOnlySize ? KeptRows(glyphs, recs, count, height) : (height, height, height, height);
        var (bandEnd, tailStart, tailEnd, rows) = kept;
        var data = (byte*)Raylib.MemAlloc((uint)MipmapBytes(width, rows, out var levels));
        // cleared (as the library's atlas is): what no glyph covers is transparent
        var shift = tailStart - bandEnd;
        // a row of the whole atlas lands in the band, in the tail moved up, or nowhere
        int Kept(int row) => row < bandEnd ? row : row >= tailStart && row < tailEnd ? row - shift : -1;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null) continue;
            int x = (int)recs[i].X, y = (int)recs[i].Y;
            for (var r = 0; r < image.Height; r++)
                if (Kept(y + r) is >= 0 and var to)
                    Buffer.MemoryCopy((byte*)image.Data + (long)r * image.Width, data + (long)to * width + x, image.Width, image.Width);
        }
        // Raylib's atlas has a white square of 3x3 texels in its bottom right corner (for drawing shapes from it)
        for (var row = height - 3; row < height; row++)
            if (Kept(row) is >= 0 and var to)
                new Span<byte>(data + (long)to * width + width - 3, 3).Fill(255);
        MoveKept(recs, count, kept, height);
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        Mipmaps(data, width, rows, levels);
        var atlas = new Raylib_cs.Image { Data = data, Width = width, Height = rows, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
        return new Packing { recs = recs, atlas = atlas };
    }

    /// <summary>
    /// Where Raylib's atlas packing puts each glyph: one after another in rows of the font's size and padding, on an
    /// atlas a power of two wide (of 1.2 times the glyphs' padded area) and as tall, or half as tall when that holds
    /// them; null when one of the glyphs is not a grey image or they do not all fit.
    /// </summary>
    static Rectangle* InRows(GlyphInfo* glyphs, int count, int size, out int width, out int height)
    {
        width = height = 0;
        var totalWidth = 0;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale) return null;
            totalWidth += glyphs[i].Image.Width + 2 * GlyphPadding;
        }
        var area = totalWidth * (size + 2 * GlyphPadding) * 1.2f;
        var side = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2)));
        width = side;
        height = area < side * side / 2 ? side / 2 : side;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = GlyphPadding, y = GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var w = glyphs[i].Image.Width;
            if (x >= width - w - 2 * GlyphPadding)
            {
                x = GlyphPadding;
                y += size + 2 * GlyphPadding;
                if (y > height - size - GlyphPadding)
                {
                    Raylib.MemFree(recs);
                    return null;
                }
            }
            recs[i] = new Rectangle(x, y, w, glyphs[i].Image.Height);
            x += w + 2 * GlyphPadding;
        }
        return recs;
    }

    /// <summary>The glyphs packed by Raylib itself, then cut and made coverage: for glyphs <see cref="InRows"/> cannot place.</summary>
    internal static Packing? PackByLibrary(GlyphInfo* glyphs, int count, int size)
    {
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        // the atlas holds the glyphs' images now
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        if (size >= CommonOnlySize) atlas = CommonRows(atlas, glyphs, recs, count);
        return new Packing { recs = recs, atlas = CoverageWithMipmaps(atlas) };
    }

    /// <summary>
    /// Atlases of this line height and more keep the rows of the common characters alone: the other glyphs (the rest
    /// of Latin, Greek, Cyrillic) would take most of the font's memory, and the game's texts do not use them. They are
    /// drawn from the largest atlas that has them, stretched.
    /// </summary>
    public const int CommonOnlySize = 40;
    /// <summary>The punctuation and symbols, packed last, from here on.</summary>
    const int TailStart = 0x2000;
    /// <summary>Kept rows move by multiples of this, and keep this many rows round each glyph kept.</summary>
    const int RowStep = 16;

    /// <summary>
    /// Of a packed atlas, the top rows that hold Latin-1 and the bottom ones that hold the punctuation and symbols,
    /// put together (freeing the image). Rows move by a multiple of <see cref="RowStep"/>, and every glyph kept keeps
    /// that many rows of its surroundings, so the mipmap levels it is drawn from hold what the whole atlas's would. The
    /// rectangles of glyphs left out get x = -1.
    /// </summary>
    static Raylib_cs.Image CommonRows(Raylib_cs.Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        var kept = KeptRows(glyphs, recs, count, atlas.Height);
        var (bandEnd, tailStart, tailEnd, rows) = kept;
        if (rows == atlas.Height) return atlas;
        var stride = atlas.Width * 2;
        // cleared: the rows under the kept ones are transparent
        var data = (byte*)Raylib.MemAlloc((uint)(rows * stride));
        var from = (byte*)atlas.Data;
        Buffer.MemoryCopy(from, data, (long)bandEnd * stride, (long)bandEnd * stride);
        Buffer.MemoryCopy(from + (long)tailStart * stride, data + (long)bandEnd * stride, (long)(tailEnd - tailStart) * stride, (long)(tailEnd - tailStart) * stride);
        MoveKept(recs, count, kept, atlas.Height);
        Raylib.UnloadImage(atlas);
        atlas.Data = data;
        atlas.Height = rows;
        return atlas;
    }

    /// <summary>
    /// The rows kept of an atlas <paramref name="h"/> rows tall: the band of Latin-1 [0, bandEnd), then the tail of
    /// punctuation and symbols [tailStart, tailEnd) moved up under it, <paramref name="rows"/> in all; every row when
    /// cutting would not halve the atlas.
    /// </summary>
    static (int bandEnd, int tailStart, int tailEnd, int rows) KeptRows(GlyphInfo* glyphs, Rectangle* recs, int count, int h)
    {
        int bandEnd = 0, tailStart = h, tailEnd = 0;
        for (var i = 0; i < count; i++)
        {
            var (top, bottom) = Reach(recs[i]);
            if (glyphs[i].Value < BandEnd) bandEnd = Math.Max(bandEnd, bottom);
            else if (glyphs[i].Value >= TailStart)
            {
                tailStart = Math.Min(tailStart, top);
                tailEnd = Math.Max(tailEnd, bottom);
            }
        }
        bandEnd = Math.Min(h, (bandEnd + RowStep - 1) / RowStep * RowStep);
        tailStart = Math.Max(bandEnd, tailStart / RowStep * RowStep);
        tailEnd = Math.Max(tailStart, Math.Min(h, (tailEnd + RowStep - 1) / RowStep * RowStep));
        // as tall as a power of two, like the whole atlas: texture coordinates then land on the same texels, to the bit
        var rows = (int)BitOperations.RoundUpToPowerOf2((uint)(bandEnd + tailEnd - tailStart));
        return rows > h / 2 ? (h, h, h, h) : (bandEnd, tailStart, tailEnd, rows);
    }

    /// <summary>The glyphs' rectangles on the kept rows: those of the tail moved up, those left out at x = -1.</summary>
    static void MoveKept(Rectangle* recs, int count, (int bandEnd, int tailStart, int tailEnd, int rows) kept, int h)
    {
        var (bandEnd, tailStart, tailEnd, _) = kept;
        var shift = tailStart - bandEnd;
        for (var i = 0; i < count; i++)
        {
            var (top, bottom) = Reach(recs[i]);
            if (bottom <= bandEnd || bandEnd == h) continue;
            if (top >= tailStart && (bottom <= tailEnd || tailEnd == h)) recs[i].Y -= shift;
            else recs[i] = new Rectangle(-1, -1, 0, 0);
        }
    }

    /// <summary>The rows a glyph's drawing reads, with its padding and <see cref="RowStep"/> rows more.</summary>
    static (int top, int bottom) Reach(Rectangle rec) =>
        ((int)rec.Y - GlyphPadding - RowStep, (int)MathF.Ceiling(rec.Y + rec.Height) + GlyphPadding + RowStep);

    /// <summary>
    /// Copies of the glyphs' measures, with each glyph's rectangle its image's size (as the atlas packing gives
    /// it), so the measures live apart from the atlas. The copies' images are not theirs: they are never read.
    /// </summary>
    static Sheet Measures(GlyphInfo* glyphs, int count, int size, Rectangle* packed = null)
    {
        var copies = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            copies[i] = glyphs[i];
            // a packed atlas's glyphs have given up their images: their sizes are their rectangles'
            recs[i] = packed != null
                ? new Rectangle(0, 0, packed[i].Width, packed[i].Height)
                : new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        return new Sheet { size = size, glyphCount = count, glyphs = copies, recs = recs };
    }

    /// <summary>
    /// The atlas's coverage alone, one byte a texel (premultiplied white once sampled, see
    /// <see cref="CoverageInEveryChannel"/>), with its mipmap chain, each level the 2x2 average of the one above, as
    /// the graphics driver makes it, but here on worker threads. Replaces (and frees) the image.
    /// </summary>
    static Raylib_cs.Image CoverageWithMipmaps(Raylib_cs.Image image)
    {
        int w = image.Width, h = image.Height;
        var data = (byte*)Raylib.MemAlloc((uint)MipmapBytes(w, h, out var levels));
        // a texel is grey then alpha: as a little-endian pair, its high byte is kept
        var from = new ReadOnlySpan<ushort>(image.Data, w * h);
        var to = new Span<byte>(data, w * h);
        var i = 0;
        for (; i <= from.Length - 2 * Vector<ushort>.Count; i += 2 * Vector<ushort>.Count)
        {
            var low = Vector.ShiftRightLogical(new Vector<ushort>(from[i..]), 8);
            var high = Vector.ShiftRightLogical(new Vector<ushort>(from[(i + Vector<ushort>.Count)..]), 8);
            Vector.Narrow(low, high).CopyTo(to[i..]);
        }
        for (; i < from.Length; i++) to[i] = (byte)(from[i] >> 8);
        Mipmaps(data, w, h, levels);
        Raylib.UnloadImage(image);
        image.Data = data;
        image.Mipmaps = levels;
        image.Format = PixelFormat.UncompressedGrayscale;
        return image;
    }

    /// <summary>The bytes of a one-byte image of <paramref name="w"/> by <paramref name="h"/> with its whole mipmap chain.</summary>
    static long MipmapBytes(int w, int h, out int levels)
    {
        long bytes = (long)w * h;
        levels = 1;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            bytes += (long)lw * lh;
        }
        return bytes;
    }

    /// <summary>Fills the mipmap levels after the first of a one-byte image.</summary>
    static void Mipmaps(byte* data, int w, int h, int levels)
    {
        var src = data;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = src + w * h;
            var (sw, sh, s, d) = (w, h, (nint)src, (nint)dst);
            // rows of a large level in parallel; each output row reads two rows above it
            if (nh >= 256) Parallel.For(0, (nh + 63) / 64, b => HalveRows((byte*)s, sw, sh, (byte*)d, nw, b * 64, Math.Min(nh, b * 64 + 64)));
            else HalveRows(src, w, h, dst, nw, 0, nh);
            src = dst;
            w = nw;
            h = nh;
        }
    }

    /// <summary>Output rows [y0, y1) of the level below a w x h level: each texel the rounded mean of its 2x2 block.</summary>
    static void HalveRows(byte* src, int w, int h, byte* dst, int nw, int y0, int y1)
    {
        for (var y = y0; y < y1; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * w, r1 = Math.Min(2 * y + 1, h - 1) * w;
            var row = dst + y * nw;
            var x = 0;
            if (w % 2 == 0)
            {
                // an even width: no column is clamped
                var a = src + r0;
                var b = src + r1;
                for (; x < nw; x++, a += 2, b += 2, row++) *row = (byte)((a[0] + a[1] + b[0] + b[1] + 2) >> 2);
                continue;
            }
            for (; x < nw; x++, row++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                *row = (byte)((src[r0 + x0] + src[r0 + x1] + src[r1 + x0] + src[r1 + x1] + 2) / 4);
            }
        }
    }

    /// <summary>Raylib's padding round each glyph of a TrueType atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>The font being rasterised, or the built-in one when there is none (the window must be open).</summary>
    public static SystemFont Load(Rasterising rasterising, Action<string> log)
    {
        if (Measure(rasterising) is { } font) return font;
        return BuiltIn(rasterising.all.GetAwaiter().GetResult(), log);
    }

    /// <summary>The built-in font, told in the log why (the window must be open).</summary>
    public static SystemFont BuiltIn(Sheets sheets, Action<string> log)
    {
        log($"font: {sheets.why}; using the built-in font");
        var font = new SystemFont(Raylib.GetFontDefault(), ownMetrics: false, "built-in", owned: false);
        font.atlases = [font.metrics];
        font.NothingPending();
        return font;
    }

    /// <summary>
    /// The font being rasterised, made without the window as soon as its largest glyphs are: it measures text at
    /// once; its atlases are waited for when first drawn from, and their textures made then. Null when the
    /// system font cannot be used.
    /// </summary>
    public static SystemFont? Measure(Rasterising rasterising)
    {
        var largest = rasterising.largest.Task.GetAwaiter().GetResult();
        Sheet measures;
        if (largest.Length > 0) measures = largest[0];
        else
        {
            // the largest size failed: the measures come from the largest that was made, if any
            var sheets = rasterising.all.GetAwaiter().GetResult();
            if (sheets.sheets.Length == 0) return null;
            var last = sheets.sheets[^1];
            measures = Measures(last.glyphs, last.glyphCount, last.size, last.recs);
        }
        return new SystemFont(new Font
        {
            BaseSize = measures.size, GlyphCount = measures.glyphCount, GlyphPadding = GlyphPadding,
            Recs = measures.recs, Glyphs = measures.glyphs,
        }, ownMetrics: true, rasterising.file!, owned: true)
        {
            coming = rasterising.all, GlyphsPremultiplied = true,
        };
    }

    /// <summary>Whether the atlases already hold premultiplied coverage (else their grey is white).</summary>
    public bool GlyphsPremultiplied { get; private init; }

    /// <summary>The font's file being asked for by <see cref="FindEarly"/>, for the next <see cref="Rasterise"/> to take.</summary>
    static Task<(string? file, string why)>? _finding;

    /// <summary>
    /// Starts asking fontconfig for the font's file on a worker thread, so that the rasterising, which needs the log
    /// open first, does not wait for fontconfig's own process too.
    /// </summary>
    public static void FindEarly() => _finding ??= Task.Run(() => (FindFile("sans-serif", out var why), why));

    /// <summary>Asks fontconfig for the file of a font pattern; null with the reason when there is none.</summary>
    public static string? FindFile(string pattern, out string why)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                why = "fc-match did not start";
                return null;
            }
            var stderr = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                why = "fc-match did not answer within 5 s";
                return null;
            }
            var file = output.GetAwaiter().GetResult().Trim();
            stderr.GetAwaiter().GetResult();
            if (process.ExitCode != 0 || file.Length == 0)
            {
                why = $"fc-match found no font for '{pattern}'";
                return null;
            }
            if (!File.Exists(file))
            {
                why = $"fc-match named {file}, which does not exist";
                return null;
            }
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc"))
            {
                why = $"fc-match named {file}, which is not a TrueType file";
                return null;
            }
            why = "";
            return file;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            why = "fc-match is not installed";
            return null;
        }
    }

    /// <summary>
    /// Printable ASCII, Latin-1, Latin Extended-A and B, Greek, Cyrillic, general punctuation and the few symbols
    /// cards use: the alphabets the languages of a phrase table are written in.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(1024);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x24F; c++) list.Add(c);
        for (var c = 0x370; c <= 0x3FF; c++) list.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++) list.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606,
            0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2717, 0x221E]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownMetrics)
        {
            Raylib.MemFree(metrics.Glyphs);
            Raylib.MemFree(metrics.Recs);
        }
        if (!owned) return;
        var atlases = Packed();
        for (var k = 0; k < atlases.Length; k++)
        {
            if (Unpacked(k))
            {
                // never drawn from: its glyphs alone
                packingLater[k] = null;
                Raylib.UnloadFontData(atlases[k].Glyphs, atlases[k].GlyphCount);
                continue;
            }
            // one still being packed is waited for; one that could not be packed has freed its glyphs already
            PackedLater(k);
            if (k >= usable) continue;
            if (pending[k] is { } kept)
            {
                // not made whole: the image, the glyphs, and the band's texture if it was drawn from
                pending[k] = null;
                kept.Free();
                if (atlases[k].Texture.Id != 0) Raylib.UnloadTexture(atlases[k].Texture);
                Raylib.UnloadFontData(atlases[k].Glyphs, atlases[k].GlyphCount);
                Raylib.MemFree(atlases[k].Recs);
            }
            else Raylib.UnloadFont(atlases[k]);
        }
    }
}
