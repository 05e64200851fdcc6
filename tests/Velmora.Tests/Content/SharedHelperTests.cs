using System.Numerics;
using Xunit;

namespace Velmora.Tests.Content;

public class RandomAndListTests
{
    [Fact]
    public void Chance_edges_and_bounds()
    {
        var random = new RandomService();
        random.Initialize(12345);
        for (var i = 0; i < 2000; i++)
        {
            Assert.False(random.Bool(0f));
            Assert.InRange(random.Int(3), 0, 2);
            Assert.InRange(random.Float(2f, 4f), 2f, 4f);
        }
        Assert.Equal(0, random.Int(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Int(-1));
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers()
    {
        var a = new RandomService();
        var b = new RandomService();
        a.Initialize(7);
        b.Initialize(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Int(100)), Enumerable.Range(0, 20).Select(_ => b.Int(100)));
    }

    [Fact]
    public void Chance_filters_add_or_remove_about_as_often_as_asked()
    {
        RandomService.game.Initialize(99);
        var list = new List<int>();
        for (var i = 0; i < 4000; i++) list.AddWithChance(i, 0.5f);
        Assert.InRange(list.Count, 1800, 2200);

        var always = new List<int>();
        for (var i = 0; i < 100; i++) always.AddWithChance(i, 1.01f);
        Assert.Equal(100, always.Count);

        var never = new List<int> { 1, 2, 3 };
        never.RemoveWithChance(0, 0f);
        Assert.Equal(3, never.Count);
        never.RemoveWithChance(1, 1.01f);
        Assert.Equal([1, 3], never);
    }

    [Fact]
    public void Shuffle_permutes_in_place()
    {
        var list = Enumerable.Range(0, 30).ToList();
        list.Shuffle(5);
        Assert.Equal(Enumerable.Range(0, 30), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 30), list);

        var again = Enumerable.Range(0, 30).ToList();
        again.Shuffle(5);
        Assert.Equal(list, again);

        var one = new List<string> { "only" };
        one.Shuffle();
        Assert.Equal(["only"], one);
        var none = new List<string>();
        none.Shuffle();
        Assert.Empty(none);
    }
}

public class HelpersTests
{
    [Theory]
    [InlineData(" forest , swamp,cave ", new[] { "forest", "swamp", "cave" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData("\tdeep\n", new[] { "deep" })]
    public void Tags_lose_white_space_and_keep_empty_pieces(string text, string[] tags)
    {
        Assert.Equal(tags, Helpers.ExtractTagsFromString(text));
    }

    private static string Translate(string phrase, string fallback) => phrase switch
    {
        "SagaLobby/Chapter" => "Kapitel",
        "SagaLobby/Forest" => "Wald",
        _ => fallback,
    };

    [Theory]
    [InlineData("01_Chapter 3", "Kapitel  3")] // the space after the word stays: two in all
    [InlineData("01_chapter", "Kapitel ")]
    [InlineData("01_forest", "Wald")]
    [InlineData("01_swamp", "swamp")]
    [InlineData("01_chap", "chap")]
    public void Chapter_names_are_localized(string stored, string shown)
    {
        Assert.Equal(shown, Helpers.GetChapterNameLocalized(stored, Translate));
    }

    [Fact]
    public void First_char_to_upper_and_its_failures()
    {
        Assert.Equal("Forest", "forest".FirstCharToUpper());
        Assert.Equal("X", "x".FirstCharToUpper());
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => ((string)null!).FirstCharToUpper()).ParamName);
        Assert.StartsWith("input cannot be empty", Assert.Throws<ArgumentException>(() => "".FirstCharToUpper()).Message);
    }

    [Fact]
    public void Side_signs_and_percentages()
    {
        Assert.Equal(1, Helpers.GetSideSign(new Vector2(2, 0), new Vector2(1, 5)));
        Assert.Equal(-1, Helpers.GetSideSign(new Vector2(1, 0), new Vector2(1, 5)));
        Assert.Equal(-1, Helpers.GetSideSign(new Vector2(0, 0), new Vector2(1, 0)));

        Assert.Equal(50f, Helpers.GetPuzzlePercentage(48, [0b1111_1111_1111, 0xFFF000]));
        Assert.Equal(100f / 3, Helpers.GetEndlessPercentage(3, [2, 0, 0, 5]), 4); // depths past the rewarded ones don't count

        // a pack without puzzle levels or rewarded depths shows 0 %, not a number that is none
        Assert.Equal(0f, Helpers.GetPuzzlePercentage(0, []));
        Assert.Equal(0f, Helpers.GetEndlessPercentage(0, [1]));
    }

    [Fact]
    public void A_copied_tip_keeps_its_text_but_not_its_phrase()
    {
        var tip = new FloatingMessage { y = 40, hideTapToContinue = true, message = "Drag the fox", leanText = "Tips/Fox" };
        var copy = new FloatingMessage(tip);
        Assert.Equal((40, true, "Drag the fox"), (copy.y, copy.hideTapToContinue, copy.message));
        Assert.Null(copy.leanText);
    }
}
