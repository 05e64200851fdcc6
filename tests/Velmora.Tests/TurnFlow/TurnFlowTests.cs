using System.Numerics;

namespace Velmora.Tests.TurnFlow;

public class TurnFlowTests
{
    /// <summary>Dead, or already destroyed after its death.</summary>
    internal static bool Gone(GameEntity e) => !e.isEnabled || e.isDead;

    [Fact]
    public void A_drop_runs_a_whole_fight_the_loser_dies_and_the_next_turn_starts()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var wolf = b.Card("wolf", b.p.red, 3, 0);
        var prey = b.Card("mouse", b.p.blue, 2, 2);
        b.Card("witness", b.p.blue, 4, 4);
        b.StartAndReachMain();
        Assert.True(b.player.CanAct);

        b.player.Drop(wolf, prey);
        // the move costs a point of energy at once, and input is off while it runs
        Assert.Equal(GamePhases.Match, b.phase);
        Assert.Equal(4, b.hero.rank.value);
        Assert.False(b.player.CanAct);

        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.True(Gone(prey));
        Assert.Equal(1, wolf.rank.value);
        Assert.Equal(new Vector2(2, 0), wolf.position.value);
        Assert.Equal(2, b.game.turnNumber.value);
        Assert.False(b.game.hasCombatCache);
        Assert.Null(b.game.offenseEntity);
        Assert.Null(b.game.defenseEntity);
        Assert.Equal(1, b.game.GetEntityWithGameResource(b.p.deathCount)!.counter.value);
        Assert.True(b.player.CanAct);
        Assert.False(b.game.hasGameOver);
    }

    [Fact]
    public void A_friendly_attacker_costs_no_energy_and_a_drop_on_an_empty_slot_moves_the_card()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var friend = b.Card("friend", b.p.red, 3, 0, 0, true, b.p.friendly);
        b.Card("enemy", b.p.blue, 4, 4);
        var slot = b.Slot(2, 0);
        b.StartAndReachMain();

        b.player.Drop(friend, slot);
        Assert.Equal(5, b.hero.rank.value);
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.Equal(new Vector2(2, 0), friend.position.value);
        Assert.Equal(3, friend.rank.value);
        Assert.Equal(2, b.game.turnNumber.value);
        // the decay mark lasts only until the turn number rises
        Assert.False(b.hero.isProhibitDecay);
    }

    [Fact]
    public void A_card_lifted_by_its_own_effect_moves_to_a_slot_and_play_goes_on()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var lifted = b.Card("balloon", b.p.blue, 1, 0);
        b.Card("enemy", b.p.red, 4, 4);
        var slot = b.Slot(2, 0);
        b.StartAndReachMain();
        // no elevate piece is marked: the card lifted itself
        new ElevateTargetEffect().Process(b.d.contexts, lifted);

        b.player.Drop(lifted, slot);
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle && b.player.CanAct, maxFrames: 600);
        Assert.Equal(new Vector2(2, 0), lifted.position.value);
        Assert.False(lifted.isElevated);
    }

    public enum Peace { Dove, BothGold, BothCultists }

    [Theory]
    [InlineData(Peace.Dove)]
    [InlineData(Peace.BothGold)]
    [InlineData(Peace.BothCultists)]
    public void A_peaceful_meeting_lays_the_attacker_on_top_without_damage(Peace peace)
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var attackerSuit = peace == Peace.BothGold ? b.p.gold : b.p.red;
        var defenderSuit = peace == Peace.BothGold ? b.p.gold : b.p.blue;
        var traits = peace == Peace.BothCultists ? new[] { b.p.cultist } : [];
        var attacker = b.Card("a", attackerSuit, 3, 0, 0, true, traits);
        var defender = b.Card("d", defenderSuit, 2, 2, 0, true, traits);
        if (peace == Peace.Dove) b.Put(b.p.dove, 1, 6);
        b.Card("witness", b.p.blue, 4, 8);
        b.StartAndReachMain();

        b.player.Drop(attacker, defender);
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);

        Assert.Equal(3, attacker.rank.value);
        Assert.Equal(2, defender.rank.value);
        Assert.False(defender.isDead);
        Assert.Equal(new Vector2(2, -0.33f), attacker.position.value);
        Assert.True(defender.isCovered);
        Assert.False(attacker.isCovered);
    }

    [Fact]
    public void The_dove_itself_fights_when_no_other_dove_is_on_the_board()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var dove = b.Put(b.p.dove, 3, 0);
        var target = b.Card("t", b.p.blue, 1, 2);
        b.Card("witness", b.p.blue, 4, 8);
        b.StartAndReachMain();

        b.player.Drop(dove, target);
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.True(Gone(target));
        Assert.Equal(2, dove.rank.value);
    }

    [Fact]
    public void Phases_step_several_times_in_one_frame()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var wolf = b.Card("wolf", b.p.red, 3, 0);
        var prey = b.Card("mouse", b.p.blue, 2, 2);
        b.Card("witness", b.p.blue, 4, 4);
        b.StartLevel(GameModes.Saga);

        // nothing to reveal: the frame that ends the set-up reaches Main and allows input
        b.d.StepUntil(() => b.phase != GamePhases.LevelSetup);
        Assert.Equal(GamePhases.Main, b.phase);
        Assert.True(b.player.CanAct);

        b.player.Drop(wolf, prey);
        var phases = new List<GamePhases>();
        while (b.phase != GamePhases.TurnStart)
        {
            phases.Add(b.phase);
            b.d.Step();
            Assert.True(phases.Count < 600, "the fight never ended");
        }

        // from Match straight to TurnStart: AfterMatch, AfterMatchEffects and EndOfTurn pass inside one frame
        Assert.All(phases, ph => Assert.Equal(GamePhases.Match, ph));
        Assert.Equal(2, b.game.turnNumber.value);
        // the turn-start members come earlier in the list: Main follows in the next frame
        b.d.Step();
        Assert.Equal(GamePhases.Main, b.phase);
    }

    [Fact]
    public void A_skipped_turn_runs_the_after_match_phases_and_only_on_an_idle_board_in_main()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        b.Card("c", b.p.blue, 2, 2);
        b.StartAndReachMain();

        b.d.contexts.input.isSkipTurn = true;
        b.d.Step();
        Assert.Equal(GamePhases.TurnStart, b.phase);
        Assert.Equal(2, b.game.turnNumber.value);
        Assert.Equal(5, b.hero.rank.value);

        // refused outside Main
        b.d.contexts.input.isSkipTurn = true;
        b.d.Step();
        Assert.Equal(2, b.game.turnNumber.value);
    }

    [Fact]
    public void Face_down_cards_are_revealed_left_to_right_one_per_idle_moment()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var right = b.Card("right", b.p.blue, 2, 3, 0, faceUp: false);
        var left = b.Card("left", b.p.blue, 2, 1, 0, faceUp: false);
        b.StartLevel(GameModes.Saga);

        b.d.StepUntil(() => left.isFaceUp || right.isFaceUp);
        Assert.True(left.isFaceUp);
        Assert.False(right.isFaceUp);
        Assert.Equal(GamePhases.TurnStart, b.phase);
        b.d.StepUntil(() => b.phase == GamePhases.Main);
        Assert.True(right.isFaceUp);
    }

    [Fact]
    public void A_drop_during_the_last_flip_runs_its_fight_and_the_turn_goes_on()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var wolf = b.Card("wolf", b.p.red, 3, 0);
        var prey = b.Card("mouse", b.p.blue, 2, 2);
        var hidden = b.Card("hidden", b.p.blue, 4, 4, 0, faceUp: false);
        b.StartLevel(GameModes.Saga);

        // input comes back while the last flip is still running
        b.d.StepUntil(() => b.player.CanAct);
        Assert.Equal(GamePhases.TurnStart, b.phase);
        Assert.NotNull(b.game.currentEffectEntity);

        b.player.Drop(wolf, prey);
        Assert.Equal(GamePhases.Match, b.phase);
        Assert.Equal(4, b.hero.rank.value);

        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.True(hidden.isFaceUp);
        Assert.True(Gone(prey));
        Assert.Equal(2, b.game.turnNumber.value);
        Assert.Equal(4, b.hero.rank.value);
    }

    [Fact]
    public void Releasing_a_card_over_itself_starts_nothing()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var card = b.Card("c", b.p.red, 3, 0);
        b.Card("d", b.p.blue, 2, 2);
        b.StartAndReachMain();

        b.player.Pick(card);
        // a cancelled drag: the controller clears the marks instead of dropping
        card.isDragOver = false;
        card.isDragStart = false;
        b.d.contexts.input.isDragging = false;
        b.d.Step();
        Assert.Equal(GamePhases.Main, b.phase);
        Assert.Null(b.game.offenseLockEntity);
        Assert.Equal(5, b.hero.rank.value);
    }
}
