using Velmora.Art;

namespace Velmora.Desktop.Tests;

/// <summary>Card names laid out with the font the window draws them in, not the tests' fixed measurements.</summary>
public sealed class CardNameTests
{
    // in every language the pack ships
    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Spanish")]
    public void Every_name_of_the_pack_fits_its_band_and_a_name_of_words_breaks_inside_a_word_only_between_syllables(string language)
    {
        using var font = SystemFont.Measure(FontRasteriser.Rasterise());
        Assert.True(font is not null, "no system font: fc-match and a TrueType font are needed");
        var pack = GameBootstrap.LoadContent();
        Assert.True(pack.ok, string.Join("\n", pack.errors));
        var room = CardArt.NameBand.width - CardArt.NameMargin;
        var wrong = new List<string>();
        var phrases = pack.pack!.texts[language];
        foreach (var name in pack.pack.cards.Values.Select(c => phrases.GetValueOrDefault(LocalizationKeys.GetCardNamePath(c.englishName), c.englishName)).Distinct())
        {
            var (text, size) = CardArt.NameFit(name, font);
            var lines = text.Split('\n');
            var widest = lines.Max(l => l.Sum(ch => font.Advance(ch, size)));
            if (widest > room + 0.001f || lines.Length > 2) wrong.Add($"{name}: '{text}' at {size:0.000} is {widest:0.000} wide");
            var cut = text.IndexOf("-\n", StringComparison.Ordinal);
            // a translation marks its own breaks with soft hyphens
            var marks = name.Split(CardArt.SoftHyphen);
            if (marks.Length > 1)
            {
                var plain = string.Concat(marks);
                if (text.Contains(CardArt.SoftHyphen) || (cut >= 0 && !marks.Select((_, k) => string.Concat(marks[..k]).Length).Contains(cut)))
                    wrong.Add($"{plain}: broken where it marks no break, as '{text}'");
            }
            else if (name.Contains(' ') && text.Replace('\n', ' ') != name && (cut < 0 || !CardArt.SyllableCut(name, cut)))
                wrong.Add($"{name}: broken inside a word, not between syllables, as '{text}'");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // the views draw cards no smaller than this scale at every window size the game opens at
    [Theory]
    [InlineData("Porcupine")]
    [InlineData("Swordsman")]
    [InlineData("Nightwing")]
    [InlineData("Cockroach")]
    public void A_one_word_name_reads_whole_on_a_card_at_the_smallest_scale_the_views_draw(string name)
    {
        using var font = SystemFont.Measure(FontRasteriser.Rasterise());
        Assert.True(font is not null, "no system font: fc-match and a TrueType font are needed");
        var (text, size) = CardArt.NameFit(name, font, CardArt.SmallestNameSize(CardArt.WholeNamePixelsPerUnit));
        Assert.Equal(name, text);
        Assert.True(size * CardArt.WholeNamePixelsPerUnit >= CardArt.LegiblePixels);
    }

    [Theory]
    [InlineData("Swordsman", 6, true)]
    [InlineData("Swordsman", 5, false)]
    [InlineData("Spearman", 5, true)]
    [InlineData("Dragonslayer", 6, true)]
    [InlineData("Dragonslayer", 7, false)]
    [InlineData("Berserker", 3, true)]
    [InlineData("Necromancer", 5, true)]
    public void A_word_is_cut_between_syllables_and_a_compound_before_its_last_part(string name, int at, bool syllable) =>
        Assert.Equal(syllable, CardArt.SyllableCut(name, at));
}
