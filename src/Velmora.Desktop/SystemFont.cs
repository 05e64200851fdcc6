using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>The font text is drawn with: a TrueType font found with fontconfig, else Raylib's built-in one.</summary>
public sealed class SystemFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; text is scaled from it.</summary>
    public const int LoadSize = 64;

    public Font Font { get; }
    public string Source { get; }
    readonly bool owned;

    SystemFont(Font font, string source, bool owned)
    {
        Font = font;
        Source = source;
        this.owned = owned;
    }

    /// <summary>Needs an open window (the glyph atlas is a texture).</summary>
    public static SystemFont Load(Action<string> log)
    {
        var file = FindFile("sans-serif", out var why);
        if (file is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(file, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new SystemFont(font, file, owned: true);
            }
            why = $"{file} could not be loaded as a font";
        }
        log($"font: {why}; using the built-in font");
        return new SystemFont(Raylib.GetFontDefault(), "built-in", owned: false);
    }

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

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, general punctuation and the few symbols cards use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606,
            0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2717, 0x221E]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
