using Velmora.Art;

namespace Velmora.Desktop.Tests;

/// <summary>Card names laid out with the font the window draws them in, not the tests' fixed measurements.</summary>
public sealed class CardNameTests
{
    // in every language the pack ships: every name stands inside its band, two lines within its height; a word is
    // drawn smaller on one line while a legible size holds it there, and broken only where none does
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
            var tall = lines.Length * font.LineHeight(size) * CardArt.NameLineSpacing;
            if (tall > CardArt.NameBand.height - 2 * CardArt.NameBandPadding + 0.001f) wrong.Add($"{name}: '{text}' at {size:0.000} is {tall:0.000} high");
            var whole = name.Replace(CardArt.SoftHyphen.ToString(), "");
            if (text.Contains("-\n", StringComparison.Ordinal) && !whole.Contains('-') && CardArt.NameSize(whole, font) >= CardArt.NameSmallestSize)
                wrong.Add($"{name}: broken as '{text}' though it is legible on one line at {CardArt.NameSize(whole, font):0.000}");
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

    // with the window's font: a word that a legible size holds on one line stays whole; one that none does breaks
    [Theory]
    [InlineData("Porcupine", "Porcupine")]
    [InlineData("Nightwing", "Nightwing")]
    [InlineData("Spearman", "Spearman")]
    [InlineData("Berserker", "Berserker")]
    [InlineData("Swordsman", "Swords-\nman")]
    [InlineData("Bee Queen", "Bee\nQueen")]
    public void A_word_stays_whole_while_a_legible_size_holds_it(string name, string expected)
    {
        using var font = SystemFont.Measure(FontRasteriser.Rasterise());
        Assert.True(font is not null, "no system font: fc-match and a TrueType font are needed");
        var (text, size) = CardArt.NameFit(name, font);
        Assert.Equal(expected, text);
        Assert.InRange(size, CardArt.NameSmallestSize, CardArt.NameFontSize);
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
