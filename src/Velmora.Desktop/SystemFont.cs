using System.Numerics;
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
public sealed unsafe partial class SystemFont : IDisposable, IFontMetrics
{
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
    Task<GlyphPacker.Packing?>?[] packingLater = [null];
    /// <summary>How many atlases, from the smallest, can be drawn from: the largest is left out when it could not be packed.</summary>
    int usable = 1;
    /// <summary>The atlases while they are still being packed on worker threads.</summary>
    Task<FontRasteriser.Sheets>? coming;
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
    public static SystemFont Load(Action<string> log) => Load(FontRasteriser.Rasterise(), log);

    /// <summary>The font being rasterised, or the built-in one when there is none (the window must be open).</summary>
    public static SystemFont Load(FontRasteriser.Rasterising rasterising, Action<string> log)
    {
        if (Measure(rasterising) is { } font) return font;
        return BuiltIn(rasterising.all.GetAwaiter().GetResult(), log);
    }

    /// <summary>The built-in font, told in the log why (the window must be open).</summary>
    public static SystemFont BuiltIn(FontRasteriser.Sheets sheets, Action<string> log)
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
    public static SystemFont? Measure(FontRasteriser.Rasterising rasterising)
    {
        var largest = rasterising.largest.Task.GetAwaiter().GetResult();
        FontRasteriser.Sheet measures;
        if (largest.Length > 0) measures = largest[0];
        else
        {
            // the largest size failed: the measures come from the largest that was made, if any
            var sheets = rasterising.all.GetAwaiter().GetResult();
            if (sheets.sheets.Length == 0) return null;
            var last = sheets.sheets[^1];
            measures = FontRasteriser.Measures(last.glyphs, last.glyphCount, last.size, last.recs);
        }
        return new SystemFont(new Font
        {
            BaseSize = measures.size, GlyphCount = measures.glyphCount, GlyphPadding = GlyphPacker.GlyphPadding,
            Recs = measures.recs, Glyphs = measures.glyphs,
        }, ownMetrics: true, rasterising.file!, owned: true)
        {
            coming = rasterising.all, GlyphsPremultiplied = true,
        };
    }

    /// <summary>Whether the atlases already hold premultiplied coverage (else their grey is white).</summary>
    public bool GlyphsPremultiplied { get; private init; }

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
