using System.Numerics;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>A goblin lying on another goblin hides under it when attacked, and the one brought up takes the blow.</summary>
public class HideUnderBodyguardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_goblin_attacked_on_a_goblin_hides_once_and_the_board_comes_to_rest(bool deviceFrames)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_goblins.json"));
        using var run = new RulesRun(pack) { maxFramesPerMove = 5000 };
        if (deviceFrames) run.frameSeconds = 1f / 60f;
        run.Load(level.asset, level.mode, 1);
        foreach (var m in new[] { "ballista@2,0 > dragonslayer@4,0", "dragonslayer@4,0 > goblin@1,0", "goblin@0,0 > dragonslayer@1,-0.33" })
            Play.Apply(run, Move.Parse(m, out _)!);

        GameEntity Goblin(float y) => run.game.GetEntities().Single(e =>
            e.hasCard && e.card.obj.name == "goblin" && e.hasPosition && Vector2.Distance(e.position.value, new Vector2(1, y)) < 0.01f);
        var attacked = Goblin(-0.33f);
        var bodyguard = Goblin(0);

        // Settle throws when the board never comes to rest
        Play.Apply(run, Move.Parse("golem@3,0 > goblin@1,-0.33", out _)!);

        Assert.True(run.atRest);
        Assert.True(attacked.isEnabled && !attacked.isDead, "the goblin that hid lives on");
        Assert.Equal(new Vector2(1, 0), attacked.position.value);
        Assert.True(!bodyguard.isEnabled || bodyguard.isDead, "its bodyguard took the golem's blow");
    }
}
