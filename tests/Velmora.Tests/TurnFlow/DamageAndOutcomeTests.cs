/*
 * Rules of damage, death, victory and defeat are tested here on small hand-made boards that run
 * the real controller without a picture. Each test opens its own BoardFixture, places a hero and
 * cards, and in nearly every case calls StartAndReachMain, which steps frames until the main phase
 * is idle. It then acts by a direct GameLogicService call, a queued effect or a scripted drop.
 * Ranks and flags written by a direct call are read at once, while deaths, waves and game over
 * need more frames first. Marks that shape the level, such as isGoal, are set before the start.
 */
namespace Velmora.Tests.TurnFlow;

public class DamageTests
{
    /// <summary>
    /// Turns a comma-separated list into the processor's own trait objects. An empty string gives
    /// an empty array, so the card gets no traits component at all. Names are not trimmed, and an
    /// unknown one throws, so a misspelt row fails instead of testing a plain card.
    /// </summary>
    static Trait[] Traits(EffectsProcessor p, string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => n switch
        {
            "plated" => p.plated, "armored" => p.armored, "fragile" => p.fragile, "benign" => p.benign,
            "poisonous" => p.poisonous, "magicImmunity" => p.magicImmunity, "stealth" => p.stealth,
            "terrorized" => p.terrorized, "crippler" => p.crippler,
            _ => throw new ArgumentException(n),
        }).ToArray();

    /// <summary>
    /// Each row pins one rule by its numbers. Armored at rank 4 loses 0 to damage 1 and 2 to damage
    /// 5, which matches halving rounded down. Plated lets a rank 1 source through (4 - 3 = 1) but
    /// stops a rank 2 source. Poisonous takes a rank 9 card to 0 with damage 1, unless
    /// magicImmunity reduces it to the plain hit, 4 - 1 = 3. Negative damage does not heal.
    /// </summary>
    [Theory]
    // target traits, source traits, source rank, target rank, damage, rank after, immunity shown, dies
    [InlineData("", "", 3, 4, 3, 1, false, false)]
    [InlineData("", "", 3, 4, 0, 4, false, false)]
    [InlineData("", "", 3, 4, -2, 4, false, false)]
    [InlineData("plated", "", 1, 4, 3, 1, false, false)]
    [InlineData("plated", "", 2, 4, 3, 4, true, false)]
    [InlineData("stealth", "", 1, 4, 3, 4, true, false)]
    [InlineData("armored", "", 3, 4, 1, 4, true, false)]
    [InlineData("armored", "", 3, 4, 5, 2, true, false)]
    [InlineData("fragile", "", 3, 4, 1, 0, false, true)]
    // a benign card stands at 0 (it loses the trait as soon as its rank is above 0)
    [InlineData("fragile,benign", "", 3, 0, 1, 0, false, true)]
    [InlineData("benign", "", 3, 0, 1, -1, false, true)]
    [InlineData("magicImmunity", "poisonous", 3, 4, 1, 3, true, false)]
    [InlineData("", "poisonous", 3, 9, 1, 0, false, true)]
    [InlineData("terrorized", "", 3, 2, 2, 0, false, true)]
    public void Damage_lands_under_the_traits_of_both_cards(string targetTraits, string sourceTraits, int sourceRank,
        int targetRank, int damage, int rankAfter, bool immunity, bool dies)
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var source = b.Card("source", b.p.red, sourceRank, 0, 0, true, Traits(b.p, sourceTraits));
        var target = b.Card("target", b.p.blue, targetRank, 2, 0, true, Traits(b.p, targetTraits));
        b.Card("witness", b.p.blue, 9, 6);
        b.StartAndReachMain();

        // The call changes the rank and the immunity mark itself, so both are checked before any
        // frame runs. Stepping first would let later reactions blur what the hit alone did.
        GameLogicService.instance.DealDamageTo(source, target, damage, false);
        Assert.Equal(rankAfter, target.rank.value);
        Assert.Equal(immunity, target.isImmunityProc);

        // Death is played out by effects over later frames. The wait asks for an idle driver and
        // no current effect, and three more frames pass before the card is looked for.
        b.d.StepUntil(() => b.d.idle && b.game.currentEffectEntity == null, 200);
        b.d.Steps(3);
        Assert.Equal(dies, TurnFlowTests.Gone(target));
    }

    /// <summary>
    /// Damage 5 on a hero of rank 3 must stop at 0 rather than reach -2. The driver is still idle
    /// straight after the call, with no frame stepped, which shows that the hit queued no reaction.
    /// </summary>
    [Fact]
    public void The_hero_never_falls_below_zero_and_its_damage_wakes_no_ally()
    {
        using var b = new BoardFixture();
        var hero = b.Hero(3);
        var source = b.Card("source", b.p.red, 5, 0);
        b.StartAndReachMain();

        GameLogicService.instance.DealDamageTo(source, hero, 5, false);
        Assert.Equal(0, hero.rank.value);
        Assert.True(b.d.idle);
    }

    /// <summary>
    /// The target starts at rank 9 so that it outlives both hits of 1. The second hit lands while
    /// the first infection is still pending, so the test also covers a repeat on a card that
    /// already has hasDelayedInfect. Immobility shows at once; the infection itself must arrive
    /// within the 60-frame limit.
    /// </summary>
    [Fact]
    public void A_crippler_makes_its_target_immobile_and_an_infected_source_leaves_one_pending_infection()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var crippler = b.Card("crippler", b.p.red, 1, 0, 0, true, b.p.crippler, b.p.infected);
        var target = b.Card("target", b.p.blue, 9, 2);
        b.StartAndReachMain();

        GameLogicService.instance.DealDamageTo(crippler, target, 1, false);
        GameLogicService.instance.DealDamageTo(crippler, target, 1, false);
        Assert.True(target.isImmobile);
        Assert.True(target.hasDelayedInfect);

        b.d.StepUntil(() => target.isInfected, 60);
    }

    /// <summary>
    /// The right card is both created and brought to 0 first, so neither creation order nor change
    /// order can give the expected result. Only sorting by position puts the card at x = 1 before
    /// the one at x = 4.
    /// </summary>
    [Fact]
    public void Two_cards_reaching_zero_in_one_frame_die_in_one_effect_left_one_first()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var right = b.Card("right", b.p.blue, 1, 4);
        var left = b.Card("left", b.p.blue, 1, 1);
        b.Card("witness", b.p.blue, 9, 8);
        b.StartAndReachMain();

        right.ReplaceRank(0);
        left.ReplaceRank(0);
        b.d.Step();
        // After one frame the effect may already be running or still be waiting at the head of the
        // queue, so both places are tried. Finding both cards among its owners proves that they
        // share a single effect.
        var die = b.game.currentEffectEntity ?? b.game.executionQueue.list.First!.Value;
        Assert.Equal(new[] { left, right }, die.owners.list);
        Assert.True(die.isForced);
    }

    /// <summary>
    /// The near defender stands 1 away but is immobile, so the one 2 away is chosen. No frame runs
    /// between the calls and the checks, so the queue holds just what EnqueueDefenderEffects put
    /// there.
    /// </summary>
    [Fact]
    public void A_same_suit_defender_steps_in_the_nearer_mobile_one_first()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var attacked = b.Card("attacked", b.p.blue, 2, 0);
        var near = b.Card("near", b.p.blue, 2, 1, 0, true, b.p.defender, b.p.immobile);
        var far = b.Card("far", b.p.blue, 2, 2, 0, true, b.p.defender);
        b.StartAndReachMain();

        GameLogicService.instance.EnqueueDefenderEffects(attacked);
        var queued = b.game.executionQueue.list.First!.Value;
        Assert.IsType<DefenderEffect>(queued.effect.obj);
        Assert.Equal(far, queued.owners.list.Single());

        // The first defender effect has to go, or the later check for an empty queue would find
        // it. With both defenders immobile, nobody may step in.
        b.game.executionQueue.list.Clear();
        far.AddTrait(b.p.immobile);
        GameLogicService.instance.EnqueueDefenderEffects(attacked);
        Assert.Empty(b.game.executionQueue.list);
        Assert.NotNull(near);
    }

    /// <summary>
    /// The question depends on the card's position and the number passed in, so no level is
    /// started. The height is taken from the config, which keeps the test valid if maxY changes. At
    /// maxY + 0.5 the same card overflows for 2 but not for 1.
    /// </summary>
    [Fact]
    public void Overflow_compares_the_row_under_the_card_with_the_lowest_row()
    {
        using var b = new BoardFixture();
        b.d.contexts.refs.ReplaceAspectRatioRatio(1f);
        var card = b.Card("c", b.p.blue, 2, 0, -3.0f);
        var maxY = b.d.contexts.refs.config.value.maxY;
        card.ReplacePosition(new System.Numerics.Vector2(0, maxY + 0.5f));
        Assert.True(GameLogicService.instance.IsOverflow(card, 2));
        Assert.False(GameLogicService.instance.IsOverflow(card, 1));
    }
}

/// <summary>
/// The win condition follows from the board and the mode: without goal cards it is Clearance, with
/// goal cards it is NoGold in a saga level, and in Daily it stays Clearance even with a goal card.
/// </summary>
public class OutcomeTests
{
    [Fact]
    public void A_clearance_level_is_won_when_only_friendly_gold_and_spent_benign_cards_remain()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var friend = b.Card("friend", b.p.red, 3, 0, 0, true, b.p.friendly);
        var enemy = b.Card("enemy", b.p.blue, 1, 2);
        b.Card("sleeper", b.p.blue, 0, 4, 0, true, b.p.benign);
        b.Card("coin", b.p.gold, 2, 6);
        b.StartAndReachMain();
        Assert.Equal(WinConditions.Clearance, b.game.winCondition.value);
        Assert.False(b.game.hasGameOver);

        // The friend of rank 3 beats the enemy of rank 1, the one card that still stood in the
        // way. The rank 0 sleeper and the coin stay on the board and must not hold up the victory.
        b.player.Drop(friend, enemy);
        b.d.StepUntil(() => b.game.hasGameOver);
        Assert.Equal(GameOverStates.Victory, b.game.gameOver.state);
        Assert.False(b.player.CanAct);

        // the turn runs to its end and stops there
        b.d.StepUntil(() => b.phase == GamePhases.EndOfTurn && b.d.idle);
        // Five spare frames give the game time to move on wrongly. The phase and turn number 1
        // must both hold, since no new turn may start after a victory.
        b.d.Steps(5);
        Assert.Equal(GamePhases.EndOfTurn, b.phase);
        Assert.Equal(1, b.game.turnNumber.value);
    }

    /// <summary>
    /// The friend and the gold lid would not block a clearance, as the test above shows, so the
    /// hidden sleeper alone keeps this level open.
    /// </summary>
    [Fact]
    public void A_face_down_benign_card_keeps_a_clearance_level_going()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var friend = b.Card("friend", b.p.red, 3, 0, 0, true, b.p.friendly);
        var enemy = b.Card("enemy", b.p.blue, 1, 2);
        var hiddenSleeper = b.Card("sleeper", b.p.blue, 0, 4, 2, faceUp: true, b.p.benign);
        // a card lying on it keeps it covered; then turn it face down
        b.Card("lid", b.p.gold, 1, 4, 1.67f);
        hiddenSleeper.isFaceUp = false;
        b.StartAndReachMain();

        b.player.Drop(friend, enemy);
        // The drop has already taken the game out of Main, so this wait ends only when Main comes
        // round again, after the end-of-turn checks had their chance to declare a victory.
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.False(b.game.hasGameOver);
    }

    [Fact]
    public void A_level_with_goal_cards_is_won_only_when_no_goal_is_left()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        var enemy = b.Card("enemy", b.p.blue, 1, 2);
        var goal1 = b.Card("goal1", b.p.gold, 1, 4);
        var goal2 = b.Card("goal2", b.p.gold, 1, 6);
        goal1.isGoal = true;
        goal2.isGoal = true;
        var other = b.Card("coin", b.p.gold, 1, 8);
        b.StartAndReachMain();
        Assert.Equal(WinConditions.NoGold, b.game.winCondition.value);

        // After these three are gone, only a gold goal card is left. A clearance rule would call
        // that a win, so the absence of game over here shows that the goals are what counts.
        foreach (var card in new[] { enemy, other, goal1 })
        {
            b.p.EnqueueEffect(new DieEffect(), card, null, addToFront: false, forced: true);
            b.d.StepUntil(() => b.d.idle, 200);
            Assert.False(b.game.hasGameOver);
        }

        // The last goal leaves by pickup, not by death, so both ways of removing a goal card are
        // covered.
        b.p.EnqueueEffect(new PickupEffect(), goal2, null, addToFront: false, forced: true);
        b.d.StepUntil(() => b.game.hasGameOver, 200);
        Assert.Equal(GameOverStates.Victory, b.game.gameOver.state);
    }

    [Fact]
    public void A_daily_board_with_goal_cards_is_won_by_clearance()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        b.Card("goal", b.p.gold, 1, 4).isGoal = true;
        b.Card("enemy", b.p.blue, 1, 2);
        b.StartAndReachMain(GameModes.Daily);
        Assert.Equal(WinConditions.Clearance, b.game.winCondition.value);
    }

    // a wolf that takes a mouse, with a witness left on the board after the fight
    static (GameEntity wolf, GameEntity prey) WolfAndMouse(BoardFixture b, int energy)
    {
        // The hero's rank is its energy, which is why the tests read the remaining energy from
        // b.hero.rank. The wolf (3) beats the mouse (2), and the rank 4 witness keeps the board
        // from being cleared, which would end the level in victory instead.
        b.Hero(energy);
        var wolf = b.Card("wolf", b.p.red, 3, 0);
        var prey = b.Card("mouse", b.p.blue, 2, 2);
        b.Card("witness", b.p.blue, 4, 4);
        return (wolf, prey);
    }

    [Theory]
    [InlineData(GameModes.Saga, true)]
    [InlineData(GameModes.Endless, true)]
    [InlineData(GameModes.Puzzle, false)]
    public void The_last_point_of_energy_spent_loses_the_level_at_the_next_idle_main(GameModes mode, bool lost)
    {
        using var b = new BoardFixture();
        var (wolf, prey) = WolfAndMouse(b, energy: 1);
        b.StartAndReachMain(mode);

        b.player.Drop(wolf, prey);
        // A drop costs one point, 1 to 0, already by the time the three touch frames are over.
        // Puzzle charges nothing, so its hero stays at 1 and never meets the energy check.
        Assert.Equal(mode == GameModes.Puzzle ? 1 : 0, b.hero.rank.value);
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle);
        Assert.False(b.game.hasGameOver);
        // input comes on with Main; the energy check ends the level in the next frame
        Assert.True(b.player.CanAct);

        b.d.Step();
        Assert.Equal(lost, b.game.hasGameOver);
        if (lost)
        {
            Assert.Equal(GameOverStates.OutOfEnergy, b.game.gameOver.state);
            Assert.False(b.player.CanAct);
        }
    }

    [Fact]
    public void In_daily_the_last_point_of_energy_spent_brings_a_wave_at_the_turn_start_and_no_defeat()
    {
        using var b = new BoardFixture();
        var (wolf, prey) = WolfAndMouse(b, energy: 1);
        b.StartAndReachMain(GameModes.Daily);
        var run = b.d.contexts.refs.dailyRunManager.obj;

        b.player.Drop(wolf, prey);
        Assert.Equal(0, b.hero.rank.value);
        // the turn runs out to its next start, where the wave is queued and the hero gets the starting energy at once
        b.d.StepUntil(() => run.waveNumber > 0, 600);
        Assert.Equal(GamePhases.TurnStart, b.phase);
        Assert.Equal(b.d.contexts.refs.dailyConfig.value.startingHP, b.hero.rank.value);
        Assert.False(b.player.CanAct);
        // The wave effect may have become current or still be first in the queue when the wait
        // ends, so either is accepted.
        Assert.IsType<AddExtensionAtTheBottomDailyEffect>(b.game.currentEffectEntity?.effect.obj ?? b.game.executionQueue.list.First!.Value.effect.obj);

        // the wave runs, and the main phase gives the player the board again; nothing ends the game
        b.d.StepUntil(() => b.phase == GamePhases.Main && b.d.idle, 600);
        // In Saga and Endless the defeat comes one frame after an idle Main. Three frames here
        // leave room for that check to run and find the refilled hero.
        b.d.Steps(3);
        Assert.False(b.game.hasGameOver);
        Assert.True(b.player.CanAct);
        Assert.Equal(1, run.waveNumber);
    }

    /// <summary>
    /// Two red cards and no slot leave nothing to play, so the flag is up on reaching Main. The
    /// game over is added by hand to a fresh entity, and one frame is enough to clear the flag.
    /// </summary>
    [Fact]
    public void Stalemate_is_set_when_every_open_card_shares_a_suit_and_no_slot_is_free_and_cleared_on_game_over()
    {
        using var b = new BoardFixture();
        b.Hero(5);
        b.Card("a", b.p.red, 1, 0);
        b.Card("c", b.p.red, 2, 2);
        b.StartAndReachMain();
        Assert.True(b.game.isStalemate);

        b.game.CreateEntity().AddGameOver(GameOverStates.NoHopeLeft);
        b.d.Step();
        Assert.False(b.game.isStalemate);
    }

    [Theory]
    // which tutorial step names the loaded level (a later saga level): none, the elevate drag, the infection
    [InlineData(null, true)]
    [InlineData("elevateDragAndDrop", false)]
    [InlineData("explainZombify", false)]
    public void The_levels_that_teach_elevating_and_infection_never_warn_of_a_stalemate(string? step, bool warned)
    {
        using var b = new BoardFixture();
        var refs = b.d.contexts.refs;
        var level = refs.levelsManager.value.sagaLevels[1];
        refs.ReplaceLoadedLevel(level);
        // A step counts as teaching only when it points at the loaded level, index 1. The other
        // step points at index 2, and in the null row both do, so the warning must appear. The
        // pack needs at least three saga levels for this.
        var teaching = new TutorialStepAsset { level = level };
        var other = new TutorialStepAsset { level = refs.levelsManager.value.sagaLevels[2] };
        refs.ReplaceTutorialManager(new TutorialManagerAsset
        {
            elevateDragAndDrop = step == "elevateDragAndDrop" ? teaching : other,
            explainZombify = step == "explainZombify" ? teaching : other,
        }.Init());
        b.Hero(5);
        b.Card("a", b.p.red, 1, 0);
        b.Card("c", b.p.red, 2, 2);
        b.StartAndReachMain();
        Assert.Equal(warned, b.game.isStalemate);
    }

    [Theory]
    // the shipped catalogue: the elevate drag and the infection are taught on these levels, the next ones warn again
    [InlineData("coast_01", false)]
    [InlineData("marsh_01", false)]
    [InlineData("coast_02", true)]
    [InlineData("marsh_02", true)]
    public void The_shipped_elevate_and_infection_levels_never_warn_of_a_stalemate(string levelName, bool warned)
    {
        using var b = new BoardFixture();
        var refs = b.d.contexts.refs;
        refs.ReplaceTutorialManager(Velmora.Tests.Driver.GameDriver.ShippedPack.tutorialManager.Init());
        // Only the loaded level's name varies; the cards are the same hand-made stalemate each
        // time. Single throws when a name is missing from the pack or occurs twice, so a renamed
        // level fails loudly.
        refs.ReplaceLoadedLevel(refs.levelsManager.value.sagaLevels.Single(l => l.name == levelName));
        b.Hero(5);
        b.Card("a", b.p.red, 1, 0);
        b.Card("c", b.p.red, 2, 2);
        b.StartAndReachMain();
        Assert.Equal(warned, b.game.isStalemate);
    }
}
