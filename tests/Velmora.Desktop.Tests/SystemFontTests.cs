namespace Velmora.Desktop.Tests;

/// <summary>The system font measures text from its largest glyphs before their atlas is packed, without a window.</summary>
public sealed unsafe class SystemFontTests
{
    [Fact]
    public void Text_measured_before_the_atlases_are_packed_measures_as_the_packed_atlas()
    {
        using var font = SystemFont.Measure(SystemFont.Rasterise());
        Assert.True(font is not null, "no system font: fc-match and a TrueType font are needed");
        var atlas = font.Atlases[^1];
        Assert.Equal(SystemFont.LoadSizes[^1], atlas.BaseSize);
        foreach (var codepoint in SystemFont.Codepoints())
        {
            var c = (char)codepoint;
            var i = font.Glyph(c);
            if (atlas.Recs[i].X < 0)
            {
                // the largest atlas keeps the common characters alone
                Assert.True(c is >= (char)0x100 and < (char)0x2000, $"U+{codepoint:X4} is left out of the largest atlas");
                continue;
            }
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
