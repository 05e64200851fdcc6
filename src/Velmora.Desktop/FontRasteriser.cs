using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The system font found with fontconfig and its glyphs rasterised at every load size on worker threads, without
/// the window: the glyph images and their packed atlases that a <see cref="SystemFont"/> is made of.
/// </summary>
public static unsafe class FontRasteriser
{
    /// <summary>Pixel sizes (line heights) the glyphs are rasterised at; measurements come from the largest.</summary>
    public static readonly int[] LoadSizes = [20, 40, 80, 160];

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
        public Task<GlyphPacker.Packing?>? packing;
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
        var glyphs = LoadGlyphs(data, size, codepoints);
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
            sheet.packing = new Task<GlyphPacker.Packing?>(() => GlyphPacker.PackAgain(data, size, codepoints, glyphs));
            return sheet;
        }
        if (GlyphPacker.Pack(glyphs, count, size) is not { } packed)
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        sheet.recs = packed.recs;
        sheet.atlas = packed.atlas;
        return sheet;
    }

    /// <summary>Raylib's glyph images of <paramref name="codepoints"/> at <paramref name="size"/> from a font file's bytes; null when they could not be made.</summary>
    internal static GlyphInfo* LoadGlyphs(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            return Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
    }

    /// <summary>
    /// Copies of the glyphs' measures, with each glyph's rectangle its image's size (as the atlas packing gives
    /// it), so the measures live apart from the atlas. The copies' images are not theirs: they are never read.
    /// </summary>
    internal static Sheet Measures(GlyphInfo* glyphs, int count, int size, Rectangle* packed = null)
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
}
