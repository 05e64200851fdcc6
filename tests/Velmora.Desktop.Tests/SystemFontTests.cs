/*
 * Checks the game's font code against the rasterised font it is built from, first its measures and
 * then its pixels. The first test compares the advances, baseline and ascent that SystemFont gives
 * with values worked out from its last atlas. The second packs the same glyphs by two GlyphPacker
 * methods and by the library, at each load size, and compares rectangles and bytes. Both need a
 * font on the machine and fail without one.
 */
namespace Velmora.Desktop.Tests;

/// <summary>The system font measures text from its largest glyphs before their atlas is packed, without a window.</summary>
public sealed unsafe class SystemFontTests
{
    [Fact]
    public void Text_measured_before_the_atlases_are_packed_measures_as_the_packed_atlas()
    {
        using var font = SystemFont.Measure(FontRasteriser.Rasterise());
        Assert.True(font is not null, "no system font: fc-match and a TrueType font are needed");
        var atlas = font.Atlases[^1];
        Assert.Equal(FontRasteriser.LoadSizes[^1], atlas.BaseSize);
        foreach (var codepoint in FontRasteriser.Codepoints())
        {
            var c = (char)codepoint;
            var i = font.Glyph(c);
            // A negative X marks a glyph with no place in this atlas. That is accepted from U+0100
            // to U+1FFF alone, so a missing Latin-1 letter fails here.
            if (atlas.Recs[i].X < 0)
            {
                // the largest atlas keeps the common characters alone
                Assert.True(c is >= (char)0x100 and < (char)0x2000, $"U+{codepoint:X4} is left out of the largest atlas");
                continue;
            }
            // A glyph whose advance is zero counts as wide as its rectangle. The sum below has no
            // tolerance, so another order of multiplying and dividing could fail by rounding.
            var advance = atlas.Glyphs[i].AdvanceX != 0 ? atlas.Glyphs[i].AdvanceX : atlas.Recs[i].Width;
            Assert.Equal(advance * SystemFont.DrawSize(10f) / atlas.BaseSize, font.Advance(c, 10f));
        }
        // capital H's glyph in the packed atlas sets the baseline and the height of capitals
        var h = font.Glyph('H');
        var rec = atlas.Recs[h];
        Assert.Equal((atlas.Glyphs[h].OffsetY + rec.Height) / atlas.BaseSize, font.BaselineRatio);
        Assert.Equal(SystemFont.DrawSize(10f) * (rec.Height / atlas.BaseSize), font.Ascent(10f));
    }
}

/// <summary>The atlases the program packs itself, without the library's atlas of the whole size.</summary>
public sealed unsafe class AtlasPackingTests
{
    [Fact]
    public void Each_atlas_packed_into_its_kept_rows_alone_is_the_library_packing_cut_to_them_texel_for_texel()
    {
        var file = FontRasteriser.FindFile("sans-serif", out var why);
        Assert.True(file is not null, "no system font: " + why);
        var data = File.ReadAllBytes(file);
        var codepoints = FontRasteriser.Codepoints();
        var count = codepoints.Length;
        foreach (var size in FontRasteriser.LoadSizes)
        {
            // Each packer gets its own set, since the third loses its images below.
            var glyphs = new[] { Glyphs(data, size, codepoints), Glyphs(data, size, codepoints), Glyphs(data, size, codepoints) };
            // packed later, the glyphs have kept their sizes alone: those on the kept rows are made again
            for (var i = 0; i < count; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[2][i].Image);
                // The pixels are already freed; a null pointer keeps UnloadFontData from freeing
                // them a second time.
                glyphs[2][i].Image.Data = null;
            }
            var library = GlyphPacker.PackByLibrary(glyphs[0], count, size)!;
            var packed = new[] { GlyphPacker.Pack(glyphs[1], count, size)!, GlyphPacker.PackAgain(data, size, codepoints, glyphs[2])! };
            try
            {
                foreach (var ours in packed)
                {
                    var (a, b) = (ours.atlas, library.atlas);
                    Assert.Equal((b.Width, b.Height, b.Mipmaps, b.Format), (a.Width, a.Height, a.Mipmaps, a.Format));
                    for (var i = 0; i < count; i++)
                        Assert.True(ours.recs[i].Equals(library.recs[i]), $"U+{codepoints[i]:X4} at {size}: {ours.recs[i]} against {library.recs[i]}");
                    long bytes = 0;
                    // Adds up one byte per texel over the mipmap levels, each side halved but
                    // never below 1: a 4 by 2 atlas with 3 levels has 8 + 2 + 1 = 11 bytes.
                    for (int l = 0, w = a.Width, h = a.Height; l < a.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += (long)w * h;
                    var at = new ReadOnlySpan<byte>(a.Data, (int)bytes).CommonPrefixLength(new ReadOnlySpan<byte>(b.Data, (int)bytes));
                    Assert.True(at == bytes, $"the {size} atlases differ from byte {at} (row {at / a.Width}, column {at % a.Width})");
                }
                // the largest ones keep a part of the atlas's rows
                if (size >= GlyphPacker.CommonOnlySize) Assert.Contains(Enumerable.Range(0, count), i => library.recs[i].X < 0);
            }
            finally
            {
                // Atlases, rectangles and glyphs are unmanaged memory, so they are released here
                // even when a comparison fails.
                foreach (var p in packed.Append(library))
                {
                    Raylib_cs.Raylib.UnloadImage(p.atlas);
                    Raylib_cs.Raylib.MemFree(p.recs);
                }
                foreach (var g in glyphs) Raylib_cs.Raylib.UnloadFontData(g, count);
            }
        }
    }

    static Raylib_cs.GlyphInfo* Glyphs(byte[] data, int size, int[] codepoints)
    {
        // The arrays are pinned only while the native call reads them; the caller must release the
        // returned glyphs with UnloadFontData.
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            return Raylib_cs.Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, Raylib_cs.FontType.Default);
    }
}
