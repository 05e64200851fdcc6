using System.Numerics;

namespace Velmora.Tests.TurnFlow;

/// <summary>What a new turn keeps track of: the suits drawn lately and the dormant mark of cards waiting to attack.</summary>
public sealed class TurnStartBookkeepingTests
{
    static string[] History(GameContext game) => game.suitsDrawHistory.queue.Select(s => s.name).ToArray();

    [Fact]
    public void A_draw_remembers_the_last_three_suits_and_a_level_load_forgets_them()
    {
        using var f = new BoardFixture();
        var service = EntityService.singleton;
        var assets = f.d.contexts.refs.viewManager.value;
        f.game.ReplaceRebirthStack(new Stack<Card>());
        // the stack gives its top first: fox (red), owl (blue), toad (green), guard (blue)
        foreach (var name in (string[])["guard", "toad", "owl", "fox"]) f.game.rebirthStack.stack.Push(assets.GetCardAssetByID(name).Create());
        var seen = new List<string[]>();
        for (var i = 0; i < 4; i++)
        {
            service.FillCardFromDeck(service.CreateBlankCard(new Vector2(i, 0)));
            seen.Add(History(f.game));
        }
        Assert.Equal([["red"], ["red", "blue"], ["red", "blue", "green"], ["blue", "green", "blue"]], seen);

        f.d.controller.LoadLevelSaga(0);
        f.d.Step();
        // still in its set-up: nothing drawn on the new board yet
        Assert.Equal(GamePhases.LevelSetup, f.phase);
        Assert.Empty(History(f.game));
    }

    public enum Board { IdleAtTurnStart, IdleInMain, EffectRunningAtTurnStart }

    [Theory]
    [InlineData(Board.IdleAtTurnStart, true)]
    [InlineData(Board.IdleInMain, false)]
    [InlineData(Board.EffectRunningAtTurnStart, false)]
    public void The_draw_history_is_emptied_only_while_the_board_is_idle_at_a_turn_start(Board board, bool emptied)
    {
        using var f = new BoardFixture();
        f.Hero(5);
        var owner = f.Card("wolf", f.p.red, 2, 1);
        f.StartAndReachMain();
        f.game.ReplaceSuitsDrawHistory(new Queue<Suit>([f.p.red, f.p.blue]));

        if (board != Board.IdleInMain) f.game.ReplaceGamePhase(GamePhases.TurnStart);
        // a delay keeps the queue busy for a second and a half
        if (board == Board.EffectRunningAtTurnStart) f.p.EnqueueEffect(new ActivationMarkerDelayEffect(), owner, 1.5f);
        else f.game.ReplaceExecutionQueue(f.game.executionQueue.list);
        f.d.Steps(3);

        Assert.Equal(emptied ? [] : ["red", "blue"], History(f.game));
    }

    [Fact]
    public void Every_turn_number_marks_the_open_cards_counting_down_to_an_attack_dormant_but_gold()
    {
        using var f = new BoardFixture();
        f.Hero(9);
        GameEntity Waiting(string name, Suit suit, float x, bool faceUp = true)
        {
            var e = f.Card(name, suit, 2, x, faceUp: faceUp);
            e.AddAttackCooldown(0, 2);
            return e;
        }
        var open = Waiting("wolf", f.p.red, 0);
        var other = Waiting("crow", f.p.blue, 1);
        var gold = Waiting("coin", f.p.gold, 2);
        var shut = Waiting("bat", f.p.black, 3, faceUp: false);
        var idle = f.Card("doe", f.p.green, 2, 4);
        GameEntity[] all = [open, other, gold, shut, idle];
        f.StartLevel(GameModes.Saga);
        f.d.Step();
        Assert.Equal([true, true, false, false, false], all.Select(e => e.isDormant));

        // the same number again counts as a change
        foreach (var e in all) e.isDormant = false;
        f.game.ReplaceTurnNumber(f.game.turnNumber.value);
        f.d.Step();
        Assert.Equal([true, true, false, false, false], all.Select(e => e.isDormant));

        foreach (var e in all) e.isDormant = false;
        f.d.Step();
        Assert.All(all, e => Assert.False(e.isDormant));
    }
}
