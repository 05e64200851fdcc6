namespace Velmora.Tests.TurnFlow;

/// <summary>Levels of the shipped pack, loaded as the game loads them and played by the scripted player.</summary>
public class PackLevelTests
{
    /// <summary>Plays until the level ends; the result, or null when no move is left.</summary>
    static GameOverStates? Play(BoardFixture b, Func<GameContext, (GameEntity, GameEntity)?> strategy, int maxMoves = 60)
    {
        for (var i = 0; i < maxMoves && !b.game.hasGameOver; i++)
        {
            b.d.StepUntil(() => b.game.hasGameOver || (b.player.CanAct && b.phase == GamePhases.Main && b.d.idle), 5000);
            if (b.game.hasGameOver) break;
            var move = strategy(b.game);
            if (move == null)
            {
                b.d.contexts.input.isSkipTurn = true;
                b.d.Step();
                continue;
            }

            var (card, target) = move.Value;
            b.player.Drop(card, target);
            Assert.True(b.phase == GamePhases.Match, "the drop of " + card.card.obj.name + " on " + (target.hasCard ? target.card.obj.name : "a slot") + " started no match: " + b.phase);
        }

        b.d.Steps(2);
        return b.game.hasGameOver ? b.game.gameOver.state : null;
    }

    static void LoadSaga(BoardFixture b, int level)
    {
        // the same draws on every run
        RandomService.game.Initialize(20240);
        b.d.controller.LoadLevelSaga(level);
        b.d.StepUntil(() => b.game.hasGamePhase && b.phase == GamePhases.Main && b.d.idle, 2000);
    }

    [Fact]
    public void A_saga_level_of_the_pack_is_won_by_the_careful_player()
    {
        using var b = new BoardFixture();
        LoadSaga(b, 0);
        Assert.Equal(GameOverStates.Victory, Play(b, MoveChooser.Careful));
        Assert.True(b.hero.rank.value > 0);
    }

    [Fact]
    public void A_saga_level_of_the_pack_is_lost_by_the_reckless_player_when_the_energy_runs_out()
    {
        using var b = new BoardFixture();
        LoadSaga(b, 3);
        // the campaign's last point of energy: the first move that does not clear the board loses
        b.hero.ReplaceRank(1);
        Assert.Equal(GameOverStates.OutOfEnergy, Play(b, MoveChooser.Reckless));
        Assert.Equal(0, b.hero.rank.value);
    }
}
