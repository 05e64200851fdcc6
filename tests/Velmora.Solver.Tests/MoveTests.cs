using System.Numerics;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>The moves of a stored line as a person writes them, and the places they name.</summary>
public class MoveTests
{
    [Theory]
    [InlineData("  fox@1,0.5 > toad@3,0.5  ", MoveKind.Drop, "fox@1,0.5 > toad@3,0.5")]
    [InlineData("hero > rat@0,1", MoveKind.Ability, "hero > rat@0,1")]
    [InlineData("ability   fireball  > rat@0,1", MoveKind.Ability, "ability fireball > rat@0,1")]
    // a card whose name starts as the word does is a card
    [InlineData("abilityfox@1,0 > rat@0,1", MoveKind.Drop, "abilityfox@1,0 > rat@0,1")]
    [InlineData("choose  rat@0,1", MoveKind.Choose, "choose rat@0,1")]
    [InlineData(" skip ", MoveKind.Skip, "skip")]
    public void A_move_is_read_as_its_kind_whatever_the_spaces_around_it(string text, MoveKind kind, string written)
    {
        var move = Move.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(kind, move!.kind);
        Assert.Equal(written, move.ToString());
    }

    [Theory]
    [InlineData("@1,0 > toad@3,0.5", "'@1,0' is not name@x,y")]
    [InlineData("fox@1,0 > toad", "'toad' is not name@x,y")]
    [InlineData("choose rat", "'rat' is not name@x,y")]
    [InlineData("fox@1,0,2 > toad@3,0.5", "'fox@1,0,2' has no position x,y")]
    [InlineData("fox@x,0 > toad@3,0.5", "'fox@x,0' has no position x,y")]
    [InlineData("fox@1,y > toad@3,0.5", "'fox@1,y' has no position x,y")]
    [InlineData("ability > rat@0,1", "an ability needs its name")]
    public void A_bad_move_names_the_part_that_is_wrong(string text, string reason)
    {
        Assert.Null(Move.Parse(text, out var error));
        Assert.Equal(reason, error);
    }

    /// <summary>A place is written to three decimals, and a negative zero as zero.</summary>
    [Theory]
    [InlineData(-0f, 1.23456f, "fox@0,1.235")]
    [InlineData(-0.0001f, -2.5f, "fox@0,-2.5")]
    public void A_place_is_written_rounded(float x, float y, string written)
    {
        Assert.Equal(written, new Spot("fox", new Vector2(x, y)).ToString());
    }

    public static TheoryData<Spot?, Spot?, bool> Spots => new()
    {
        { null, null, true },
        { Spot.Hero, null, false },
        { null, Spot.Hero, false },
        { Spot.Hero, Spot.Hero, true },
        { new Spot("fireball", null), new Spot("fireball", null), true },
        { new Spot("fireball", null), new Spot("fireball", Vector2.Zero), false },
        { new Spot("fox", Vector2.Zero), new Spot("fox", null), false },
        { new Spot("fox", Vector2.Zero), new Spot("toad", Vector2.Zero), false },
        { new Spot("fox", new Vector2(1, 0.5f)), new Spot("fox", new Vector2(1.0004f, 0.5f)), true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Two_spots_are_the_same_by_name_and_place(Spot? a, Spot? b, bool same)
    {
        Assert.Equal(same, Spot.Same(a, b));
    }
}
