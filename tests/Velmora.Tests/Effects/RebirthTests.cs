/*
 * Pins how cards come back from death or turn into other cards: rebirth limits and the rebirth
 * stack, prestige variants, and the reaper that becomes a necromancer and returns. Lives and souls
 * are counted on game resource entities and not on the cards, so the tests set those counters
 * first and the effects read them from there. Simple effects are run through Process, while deaths
 * and transformations are enqueued and need Run before their result can be read. Prestige checks
 * are reached through EntityService, which may replace the card on the entity it is given.
 */
using Velmora.Tests.Driver;

namespace Velmora.Tests.Effects;

public class RebirthTests
{
    /// <summary>
    /// The resource must already have its entity in the bench; the null-forgiving lookup fails at
    /// once if there is none.
    /// </summary>
    static void SetCounter(Bench b, GameResource resource, int value) =>
        b.game.GetEntityWithGameResource(resource)!.ReplaceCounter(value);

    /// <summary>
    /// The trait is lost at exactly nine. Both 8 and 10 keep it, so the check is an equality and
    /// not a threshold.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_cat_keeps_coming_back_until_its_ninth_life(int lives, bool keepsRebirth)
    {
        using var b = new Bench();
        var cat = b.Card("black", 2, 0, 0, name: "cat", traits: "rebirth");
        SetCounter(b, b.registry.catLife, lives);
        new CatRebornLimitEffect().Process(b.contexts, cat);
        Assert.Equal(keepsRebirth, cat.hasRebirth);
    }

    [Fact]
    public void The_limits_and_the_last_life_push_read_their_own_counter()
    {
        using var b = new Bench();
        var phoenix = b.Card("red", 3, 0, 0, name: "phoenix", traits: "rebirth");
        var limit = new RebornLimitEffect { resource = new GameResourceData { gameResource = b.registry.phoenixLife }, limit = new IntData { value = 3 } };
        var push = new PushIntoRebornStackOnLastLifeEffect
        {
            pushCard = new CardData { cardName = "ghost" },
            lifeCounter = new GameResourceData { gameResource = b.registry.phoenixLife },
            limit = new IntData { value = 3 },
        };
        SetCounter(b, b.registry.phoenixLife, 2);
        limit.Process(b.contexts, phoenix);
        push.Process(b.contexts, phoenix);
        Assert.True(phoenix.hasRebirth);
        // The stack component need not exist before the first push, so its presence is tested
        // before its count is read.
        Assert.False(b.game.hasRebirthStack && b.game.rebirthStack.stack.Count > 0);

        // With a limit of 3, a counter of 2 did nothing above; at 3 the first effect takes the
        // trait away and the second pushes its card.
        SetCounter(b, b.registry.phoenixLife, 3);
        limit.Process(b.contexts, phoenix);
        push.Process(b.contexts, phoenix);
        new PushIntoRebornStackEffect { pushCard = new CardData { cardName = "fox" } }.Process(b.contexts, phoenix);
        Assert.False(phoenix.hasRebirth);
        // A stack enumerates from the top, so the fox pushed last comes first. Its push has no
        // life counter to satisfy.
        Assert.Equal(["fox", "ghost"], b.game.rebirthStack.stack.Select(c => c.name));
    }

    [Fact]
    public void A_cat_of_the_pack_that_dies_waits_on_the_rebirth_stack_with_its_lives_counted()
    {
        using var b = new Bench();
        var cat = b.Card("black", 1, 0, 0, name: "cat");
        // The card is created without the rebirth trait, so whatever brings it back has to come
        // from the start effects of its own pack entry.
        b.registry.ProcessTriggeredEffects(b.registry.onInitialize, cat);
        b.Enqueue(new DieEffect(), cat);
        b.Run();
        // Nothing in the test touches the counter or the stack; both results follow from the
        // single death.
        Assert.Equal(2, b.game.GetEntityWithGameResource(b.registry.catLife)!.counter.value);
        Assert.Equal("cat", b.game.rebirthStack.stack.Peek().name);
    }

    /// <summary>
    /// The growth step comes first and the check second: 14 + 1 = 15 gives the great form, which
    /// keeps the 15. Starting from 15, the card lands on 16, misses the exact value and stays a
    /// plain treefolk.
    /// </summary>
    [Theory]
    [InlineData(14, 15, "treefolkBoss", true)]
    [InlineData(15, 16, "treefolk", false)]
    public void A_treefolk_becomes_its_great_form_at_exactly_fifteen(int rank, int after, string name, bool boss)
    {
        using var b = new Bench();
        var treefolk = b.Card("green", rank, 0, 0, name: "treefolk");
        b.Enqueue(new TreefolkGrowthEffect { treefolkBoss = new CardData { cardName = "treefolkBoss" } }, treefolk);
        b.Run();
        Assert.Equal((name, after, boss), (treefolk.card.obj.name, treefolk.rank.value, treefolk.isBoss));
    }

    /// <summary>
    /// Unlike the treefolk's exact match this is a threshold: 6 ascends just as 5 does.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_card_ascends_once_it_reaches_its_rank_and_feeds_no_reaper(int rank, bool ascends)
    {
        using var b = new Bench();
        var monk = b.Card("blue", rank, 0, 0, name: "monk");
        var trace = b.Trace();
        b.Enqueue(new AscendAtRankEffect { targetValue = new IntData { value = 5 } }, monk);
        b.Run();
        // a card picked up is cleared away at once
        Assert.Equal(ascends, trace.Contains("PickupEffect"));
        Assert.Equal(ascends, !monk.isEnabled);
        // Ascending takes the card off the board without counting as a death, so no soul is added
        // even in the rows where it leaves.
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
    }

    /// <summary>A mage whose grand variant is checked by the given checks.</summary>
    static GameEntity Mage(Bench b, params Effect[] checks)
    {
        var card = GameDriver.ShippedPack.viewManager.GetCardAssetByID("mage").Create();
        card.prestigeVariants[0].triggerBindings = [new TriggerEffectBinding { trigger = b.registry.onPrestigeCheck, effects = checks }];
        var e = b.Card("purple", 4, 0, 0, name: "mage", faceUp: false);
        // Puts the prepared card on the entity, so that the variant lookup meets the given checks
        // in place of those from the pack.
        e.ReplaceCard(card);
        // AbortIfNotBlankEffect would otherwise stop the variant before the checks under test had
        // their say.
        e.isBlank = true;
        return e;
    }

    /// <summary>
    /// The value of 1 takes chance out of the replacement, so the outcome rests on the other
    /// checks, the unlocks and the game mode.
    /// </summary>
    static PrestigeReplaceWithProbabilityEffect Always() => new() { p = new FloatData { value = 1f } };

    /// <summary>
    /// The rows that expect no replacement each break one condition: the mode, the unlock or the
    /// energy. In the last row the energy equals the threshold of 2, so a hero exactly at the
    /// threshold still counts as low.
    /// </summary>
    public static TheoryData<GameModes, bool, int, bool> Variants => new()
    {
        // mode, variant unlocked, hero's energy, replaced
        { GameModes.Endless, true, 10, true },
        { GameModes.Daily, true, 10, true },
        { GameModes.Saga, true, 10, false },
        { GameModes.Puzzle, true, 10, false },
        { GameModes.Endless, false, 10, false },
        { GameModes.Endless, true, 2, false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_prestige_variant_replaces_a_card_only_when_every_check_passes(GameModes mode, bool unlocked, int energy, bool replaced)
    {
        using var b = new Bench(mode: mode);
        b.contexts.refs.ReplacePrestigeUnlocks(unlocked ? ["grandMage"] : []);
        b.hero.ReplaceRank(energy);
        // The replacing check goes last because it performs the swap itself; an abort placed after
        // it would come too late.
        var mage = Mage(b, new AbortIfNotBlankEffect(), new AbortIfLowEnergyEffect { abortEnergyThreshold = new IntData { value = 2 } }, Always());
        var asset = EntityService.singleton.GetPrestigeVariantAfterChecks(mage);
        Assert.Equal(replaced ? "grandMage" : "mage", asset.name);
        Assert.Equal(replaced ? "grandMage" : "mage", mage.card.obj.name);
        // Only a real replacement is remembered. The component may be absent when nothing was
        // replaced, hence the test before reading its list.
        Assert.Equal(replaced, b.game.hasPrestigeMemory && b.game.prestigeMemory.list.Contains("grandMage"));
    }

    [Fact]
    public void A_variant_that_replaced_a_card_is_skipped_the_next_time_only()
    {
        using var b = new Bench(mode: GameModes.Endless);
        b.contexts.refs.ReplacePrestigeUnlocks(["grandMage"]);
        // The memory lives on the game, so the three mages must share one bench. The first
        // replacement is remembered, the second mage is skipped on account of it, and the skip
        // clears the way for the third. ToArray makes the lazy query run here, in order.
        var names = Enumerable.Range(0, 3)
            .Select(_ => EntityService.singleton.GetPrestigeVariantAfterChecks(Mage(b, Always())).name)
            .ToArray();
        Assert.Equal(["grandMage", "mage", "grandMage"], names);
    }

    /// <summary>
    /// In Endless the number of goals decides: one aborts and two do not. In Daily a single goal
    /// aborts with 2 other cards but not with 5, so the cards left on the board matter there.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Endless, 1, 5, true)]
    [InlineData(GameModes.Endless, 2, 5, false)]
    [InlineData(GameModes.Daily, 1, 5, false)]
    [InlineData(GameModes.Daily, 1, 2, true)]
    public void The_last_gold_check_stops_a_variant_while_one_goal_is_left(GameModes mode, int goals, int others, bool aborts)
    {
        using var b = new Bench(mode: mode);
        for (var i = 0; i < goals; i++) b.Card("gold", 0, 5 + i, 2).isGoal = true;
        for (var i = 0; i < others; i++) b.Card("red", 2, i, 2);
        var check = new AbortIfLastGoldEffect();
        check.Process(b.contexts, b.hero);
        Assert.Equal(aborts, check.earlyAbort.value);
    }

    [Fact]
    public void A_goal_replaced_by_a_ranked_variant_becomes_a_new_card_and_the_bare_check_refuses_to_run()
    {
        using var b = new Bench(mode: GameModes.Endless);
        var goal = b.Card("gold", 0, 0, 0, name: "crystal");
        goal.isGoal = true;
        var check = Always();
        // Process is called without the variant lookup, so the card to turn into has to be
        // supplied by hand.
        check.prestigeCard = new CardData { cardName = "scarab" };
        check.Process(b.contexts, goal);
        // The goal had rank 0. The 3 belongs to the new card, and the goal flag is dropped along
        // with the old one.
        Assert.Equal(("scarab", false, 3), (goal.card.obj.name, goal.isGoal, goal.rank.value));
        Assert.True(check.wasReplaced.value);

        var bare = new BareCheck();
        var e = Assert.Throws<NotImplementedException>(() => bare.Process(b.contexts, goal));
        Assert.Equal("PrestigeCheck must be overriden", e.Message);
    }

    /// <summary>
    /// Overrides nothing, so that calling Process reaches the throwing default of the base class.
    /// </summary>
    sealed class BareCheck : PrestigeCheckEffect { }
}

public class ReaperTests
{
    /// <summary>
    /// The rank grows by the souls counted: 5 + 4 = 9 sets off the change, while 5 + 3 = 8 leaves a
    /// reaper.
    /// </summary>
    [Theory]
    [InlineData(4, 9, "necromancer")]
    [InlineData(3, 8, "reaper")]
    public void A_reaper_feeds_on_the_souls_and_becomes_the_necromancer_at_nine(int souls, int after, string name)
    {
        using var b = new Bench();
        var reaper = b.Card("black", 5, 0, 0, name: "reaper");
        b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.ReplaceCounter(souls);
        b.game.ReplaceSoulsPositions([new(1, 0), new(2, 0)]);
        new ChangeRankReaperEffect().Process(b.contexts, reaper);

        Assert.Equal(after, reaper.rank.value);
        // The blasts follow the two stored positions and not the counter, which is 4 or 3 here.
        Assert.Equal(2, b.game.GetGroup(GameMatcher.SoulBlast).GetEntities().Length);
        // Read before Run, while the follow-ups are still waiting. Their order matters: the sound
        // and the blast come before the card itself changes.
        var queued = b.game.executionQueue.list.Select(e => e.effect.obj.GetType().Name).ToArray();
        Assert.Equal(after >= 9 ? ["PlaySoundEffect", "TransformationBlastEffect", "TransformIntoEffect"] : [], queued);
        Assert.Equal(after >= 9, TransformTests.Reports(b).Contains("RaisingTheDead"));
        b.Run();
        // The transformation keeps the rank reached by feeding, so the necromancer starts at 9.
        Assert.Equal((name, after), (reaper.card.obj.name, reaper.rank.value));
    }

    [Fact]
    public void The_reaper_of_the_pack_grows_by_every_death_on_the_board_and_flashes_without_one()
    {
        using var b = new Bench();
        var reaper = b.Card("black", 2, 0, 0, name: "reaper");
        b.registry.ProcessTriggeredEffects(b.registry.onInitialize, reaper);
        new ChangeRankReaperEffect().Process(b.contexts, reaper);
        // No one has died yet, so there is nothing to feed on and the reaper flashes.
        Assert.True(reaper.isNoTarget);

        var victims = new[] { b.Card("red", 2, 1, 0), b.Card("blue", 1, 2, 0) };
        b.registry.EnqueueEffect(new DieEffect(), victims.ToList(), null, addToFront: true, forced: true);
        b.Run();
        // 2 + 2 deaths = 4. The test enqueues only the deaths, so the growth comes from the
        // reaper's own triggers.
        Assert.Equal(4, reaper.rank.value);
        // The souls are spent by the feeding; if they stayed, the next one would count them again.
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);

        // its own death feeds nothing: a reaper has no soul
        b.Enqueue(new DieEffect(), reaper);
        b.Run();
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
    }
}

public class NecromancerTests
{
    /// <summary>
    /// Raising a card costs one rank, so 3 becomes 2 and 2 becomes 1. At rank 1 nothing is raised
    /// and the rank is kept, but the card still turns back into the reaper.
    /// </summary>
    [Theory]
    [InlineData(3, true, 2, 1)]
    [InlineData(1, true, 1, 0)]
    [InlineData(2, true, 1, 1)]
    public void A_necromancer_raises_the_dead_from_blanks_and_turns_back_into_the_reaper(int rank, bool blank, int after, int raised)
    {
        using var b = new Bench();
        var necromancer = b.Card("black", rank, 0, 0, name: "necromancer");
        // The blank is the slot to be raised: on success this same entity carries the skeleton, so
        // it can be checked directly.
        var slot = EntityService.singleton.CreateBlankCard(new(2, 0));
        b.Enqueue(new NecromancerEffect { card = new CardData { cardName = "skeleton" } }, necromancer);
        b.Run();

        Assert.Equal(after, necromancer.rank.value);
        Assert.Equal(raised == 1 ? "skeleton" : "blank", slot.card.obj.name);
        Assert.Equal("reaper", necromancer.card.obj.name);
    }

    [Fact]
    public void Without_a_blank_a_necromancer_does_nothing_at_all()
    {
        using var b = new Bench();
        var necromancer = b.Card("black", 2, 0, 0, name: "necromancer");
        new NecromancerEffect { card = new CardData { cardName = "skeleton" } }.Process(b.contexts, necromancer);
        // A missing blank is passed over in silence: no rank is paid, no flash is shown and the
        // card does not turn back.
        Assert.Equal(("necromancer", 2, false), (necromancer.card.obj.name, necromancer.rank.value, necromancer.isNoTarget));
        Assert.Empty(b.game.executionQueue.list);
    }

    [Fact]
    public void A_reaper_of_nine_souls_becomes_the_necromancer_and_back_once_it_has_spent_them()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var reaper = b.Card("black", 5, 0, 0, name: "reaper");
        b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.ReplaceCounter(4);
        b.Enqueue(new ChangeRankReaperEffect(), reaper);
        b.Run();
        Assert.Equal(("necromancer", 9), (reaper.card.obj.name, reaper.rank.value));

        // Seven blanks are exactly enough: 9 - 7 = 2, the rank at which the necromancer becomes
        // the reaper again.
        for (var i = 0; i < 7; i++) EntityService.singleton.CreateBlankCard(new(1 + i, 2));
        // The turn limit makes a card that fails to turn back end in a failed assertion and not in
        // an endless loop.
        for (var turn = 0; turn < 7 && reaper.card.obj.name == "necromancer"; turn++)
        {
            b.registry.EnqueueTriggeredEffects(b.registry.onAfterAnyMatch, reaper, false);
            b.Run();
        }
        Assert.Equal(("reaper", 2), (reaper.card.obj.name, reaper.rank.value));
    }
}
