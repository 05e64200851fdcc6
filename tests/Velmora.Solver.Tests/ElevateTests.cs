using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>A move made while an Elevate waits for its card's drop is made as a player makes it.</summary>
public class ElevateTests
{
    /// <summary>
    /// The moves of the board at rest: the open cards' fights and each ability aimed at an open card, never at the hero
    /// or at its own piece; the scrolls themselves lie still.
    /// </summary>
    [Fact]
    public void The_abilities_are_aimed_at_the_open_cards_only()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_elevate.json"));
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        Assert.Equal([
            "ability elevate > bear@0,0", "ability elevate > fox@2,0", "ability elevate > toad@1,0",
            "ability fireball > bear@0,0", "ability fireball > fox@2,0", "ability fireball > toad@1,0",
            "bear@0,0 > toad@1,0", "fox@2,0 > toad@1,0", "toad@1,0 > bear@0,0", "toad@1,0 > fox@2,0",
        ], Play.LegalMoves(run).Select(m => m.ToString()));
    }

    /// <summary>
    /// A press anywhere but on the raised card cancels the Elevate and keeps the ability; dropping the raised card
    /// spends it. Either way the board comes to rest with no card raised and one ability target at most.
    /// </summary>
    [Theory]
    [InlineData("ability fireball > fox@2,0", true)]
    [InlineData("fox@2,0 > toad@1,0", true)]
    [InlineData("bear@0,0 > toad@1,0", false)]
    public void A_move_after_an_elevate_cancels_it_unless_it_drops_the_raised_card(string next, bool keepsElevate)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_elevate.json"));
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        Play.Apply(run, Move.Parse("ability elevate > bear@0,0", out _)!);
        Assert.Equal("bear", run.game.elevatedEntity?.card.obj.name);
        // aiming the pending Elevate again is no move of its own
        Assert.DoesNotContain(Play.LegalMoves(run), m => m.ToString().StartsWith("ability elevate", StringComparison.Ordinal));

        Play.Apply(run, Move.Parse(next, out _)!);

        Assert.True(run.atRest);
        Assert.Null(run.game.elevatedEntity);
        Assert.True(run.game.GetGroup(GameMatcher.AbilityTarget).count <= 1);
        Assert.Equal(keepsElevate, Play.LegalMoves(run).Any(m => m.ToString().StartsWith("ability elevate", StringComparison.Ordinal)));
    }
}
