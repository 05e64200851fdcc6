using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>
/// The font text is drawn with: a TrueType font found with fontconfig, else Raylib's built-in one. It also gives
/// the engine's text layout its measurements. A text's font size is the engine's: a line is 1.2 times it.
/// A TrueType font is rasterised at several pixel sizes, each atlas with mipmaps; a glyph is drawn from the
/// smallest atlas at least as large as it is drawn, so text stays sharp from small captions to a full screen.
/// </summary>
public sealed unsafe class SystemFont : IDisposable, IFontMetrics
{
    /// <summary>Pixel sizes (line heights) the glyphs are rasterised at; measurements come from the largest.</summary>
    public static readonly int[] LoadSizes = [20, 40, 80, 160];

    /// <summary>The font the measurements come from (the largest atlas).</summary>
    public Font Font { get; }

    /// <summary>Every atlas, smallest first; the built-in font has one.</summary>
    public IReadOnlyList<Font> Atlases => atlases;
    readonly Font[] atlases;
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

    SystemFont(Font[] atlases, string source, bool owned)
    {
        this.atlases = atlases;
        var font = atlases[^1];
        Font = font;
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
        if (c == '\n' || Font.BaseSize <= 0) return 0;
        var size = DrawSize(fontSize);
        var i = Glyph(c);
        var adv = Font.Glyphs[i].AdvanceX != 0 ? Font.Glyphs[i].AdvanceX : Font.Recs[i].Width;
        return adv * size / Font.BaseSize + Spacing(size);
    }

    public float LineHeight(float fontSize) => DrawSize(fontSize);

    public float Ascent(float fontSize) => DrawSize(fontSize) * capRatio;

    /// <summary>The atlas to draw a line height of <paramref name="pixels"/> window pixels from.</summary>
    public Font AtlasFor(float pixels)
    {
        foreach (var a in atlases)
            if (a.BaseSize >= pixels) return a;
        return atlases[^1];
    }

    /// <summary>
    /// Draws one character with its baseline start at <paramref name="origin"/>, in a space where y points
    /// down (the caller flips), at engine font size <paramref name="fontSize"/>; <paramref name="pixelScale"/> is
    /// window pixels per unit of that space, which picks the atlas.
    /// </summary>
    public void DrawGlyph(char c, Vector2 origin, float fontSize, RColor color, float pixelScale = 1f)
    {
        if (Font.BaseSize <= 0) return;
        var size = DrawSize(fontSize);
        var i = Glyph(c);
        var font = AtlasFor(size * pixelScale);
        if (font.BaseSize <= 0 || i >= font.GlyphCount) font = Font;
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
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
        var i = Raylib.GetGlyphIndex(font, 'H');
        if (i < 0 || i >= font.GlyphCount) return 0.8f;
        var bottom = font.Glyphs[i].OffsetY + font.Recs[i].Height;
        var ratio = bottom / font.BaseSize;
        return ratio is > 0.3f and <= 1.2f ? ratio : 0.8f;
    }

    /// <summary>Needs an open window (the glyph atlases are textures).</summary>
    public static SystemFont Load(Action<string> log) => Load(Rasterise().GetAwaiter().GetResult(), log);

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
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
    }

    /// <summary>
    /// Finds the font and rasterises its atlases on worker threads, with the glyphs' coverage premultiplied, so
    /// only their upload waits for the window.
    /// </summary>
    public static Task<Sheets> Rasterise() => Task.Run(() =>
    {
        var result = new Sheets { file = FindFile("sans-serif", out var why) };
        result.why = why;
        if (result.file is null) return result;
        var data = File.ReadAllBytes(result.file);
        var codepoints = Codepoints();
        var sheets = new Sheet?[LoadSizes.Length];
        Parallel.For(0, LoadSizes.Length, k => sheets[k] = RasteriseAt(data, LoadSizes[k], codepoints));
        result.sheets = sheets.Where(x => x is not null).Select(x => x!.Value).ToArray();
        if (result.sheets.Length == 0) result.why = $"{result.file} could not be loaded as a font";
        return result;
    });

    /// <summary>Raylib's loading of a TrueType font without its texture: the glyphs, then their atlas.</summary>
    static Sheet? RasteriseAt(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            return null;
        }
        // white with the coverage in alpha becomes premultiplied: the coverage in grey too
        var texels = (byte*)atlas.Data;
        var n = atlas.Width * atlas.Height;
        for (var i = 0; i < n; i++) texels[2 * i] = texels[2 * i + 1];
        return new Sheet { size = size, glyphs = glyphs, recs = recs, atlas = WithMipmaps(atlas) };
    }

    /// <summary>
    /// The atlas with its mipmap chain, each level the 2x2 average of the one above, as the graphics driver
    /// makes it, but here on a worker thread. Replaces (and frees) the image.
    /// </summary>
    static Raylib_cs.Image WithMipmaps(Raylib_cs.Image image)
    {
        int w = image.Width, h = image.Height, levels = 1, bytes = w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            bytes += lw * lh * 2;
        }
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        Buffer.MemoryCopy(image.Data, data, bytes, w * h * 2);
        var src = data;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = src + w * h * 2;
            for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (var ch = 0; ch < 2; ch++)
                {
                    var sum = src[(y0 * w + x0) * 2 + ch] + src[(y0 * w + x1) * 2 + ch] + src[(y1 * w + x0) * 2 + ch] + src[(y1 * w + x1) * 2 + ch];
                    dst[(y * nw + x) * 2 + ch] = (byte)((sum + 2) / 4);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        Raylib.UnloadImage(image);
        image.Data = data;
        image.Mipmaps = levels;
        return image;
    }

    /// <summary>Raylib's padding round each glyph of a TrueType atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>Uploads rasterised atlases (the window must be open); the built-in font when there are none.</summary>
    public static SystemFont Load(Sheets sheets, Action<string> log)
    {
        if (sheets.sheets.Length > 0)
        {
            var fonts = new Font[sheets.sheets.Length];
            for (var k = 0; k < fonts.Length; k++)
            {
                var sheet = sheets.sheets[k];
                fonts[k] = new Font
                {
                    BaseSize = sheet.size, GlyphCount = Codepoints().Length, GlyphPadding = GlyphPadding,
                    Texture = Raylib.LoadTextureFromImage(sheet.atlas), Recs = sheet.recs, Glyphs = sheet.glyphs,
                };
                Raylib.UnloadImage(sheet.atlas);
            }
            return new SystemFont(fonts, sheets.file!, owned: true) { GlyphsPremultiplied = true };
        }
        log($"font: {sheets.why}; using the built-in font");
        return new SystemFont([Raylib.GetFontDefault()], "built-in", owned: false);
    }

    /// <summary>Whether the atlases already hold premultiplied coverage (else their grey is white).</summary>
    public bool GlyphsPremultiplied { get; private init; }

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
        if (!owned) return;
        foreach (var a in atlases) Raylib.UnloadFont(a);
    }
}
