/*
 * Checks effects that change a card's own state: counters, traits, picture and suit, and also the
 * game-wide resources. Most tests call Process directly and read the card, which shows what one
 * effect does by itself; where the order of follow-up effects matters, the first test goes through
 * the queue and compares a trace. RequiresActivation is checked beside Process in several places,
 * since it must agree with whether the effect has anything to do.
 */
namespace Velmora.Tests.Effects;

public class CounterTests
{
    /// <summary>
    /// Wraps a number in the data object the effects take for their settings.
    /// </summary>
    static IntData Int(int v) => new() { value = v };

    [Fact]
    public void A_counter_reaching_zero_fires_its_effects_next_then_ends_the_activation()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var card = b.Card("red", 2, 1, 0);
        // Two ticks of -1 are needed: the first leaves 1 and fires nothing, the second reaches 0.
        card.AddCounter(2);
        b.Bind(card, b.registry.onZeroCounter, new SilentChangeRankEffect { modifier = Int(5) });
        var tick = new ChangeCounterEffect { modifier = Int(-1) };

        b.Enqueue(tick, card);
        b.Run();
        Assert.Equal(1, card.counter.value);
        Assert.Equal(2, card.rank.value);
        Assert.True(card.isActivation); // activated by the first tick and kept

        // The trace starts only now, so it holds the second run alone.
        var trace = b.Trace();
        b.Enqueue(tick, card);
        // This is queued before the counter reaches zero, to see whether the bound effect is put
        // ahead of it or at the end.
        b.Enqueue(new SilentChangeRankEffect { modifier = Int(100) }, card);
        b.Run();
        Assert.False(card.hasCounter);
        Assert.Equal(107, card.rank.value);
        // The sum 2 + 5 + 100 = 107 is the same in either order, so the trace is the proof.
        // RemoveActivationEffect stands between the two rank changes: the fired effect and the end
        // of the activation both come before what was already waiting.
        Assert.Equal(["ChangeCounterEffect", "SilentChangeRankEffect", "RemoveActivationEffect", "SilentChangeRankEffect"], trace);
        Assert.False(card.isActivation);
        // no counter left: nothing to activate for, nothing happens
        Assert.False(tick.RequiresActivation(b.contexts, card));
    }

    /// <summary>
    /// Only a counter of exactly 0 fires. Here 1 - 2 = -1 steps over it, so the counter stays on
    /// the card, still pumps the hourglass and still asks for activation at the next tick.
    /// </summary>
    [Fact]
    public void A_counter_jumping_past_zero_keeps_running_and_fires_nothing()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 1, 0);
        card.AddCounter(1);
        b.Bind(card, b.registry.onZeroCounter, new SilentChangeRankEffect { modifier = Int(5) });
        var tick = new ChangeCounterEffect { modifier = Int(-2) };
        tick.Process(b.contexts, card);
        Assert.Equal(-1, card.counter.value);
        Assert.True(card.isPumpHourglass);
        Assert.False(card.isNoTarget);
        // Process was called directly and nothing has emptied the queue, so an empty list means
        // the effect put nothing in it.
        Assert.Empty(b.game.executionQueue.list);
        Assert.True(tick.RequiresActivation(b.contexts, card));
    }

    [Fact]
    public void Counters_start_stop_and_ignore_cards_without_one()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 1, 0);
        // Changing a counter must not create one: the card has none before and none after. Only
        // setting it, below, brings one into being.
        new ChangeCounterEffect { modifier = Int(-1) }.Process(b.contexts, card);
        Assert.False(card.hasCounter);
        new SetCounterEffect { value = Int(3) }.Process(b.contexts, card);
        Assert.Equal(3, card.counter.value);
        // The silent variant differs in that it does not ask for the card to be activated.
        Assert.False(new SilentSetCounterEffect { value = Int(1) }.RequiresActivation(b.contexts, card));
        new StopCounterEffect().Process(b.contexts, card);
        Assert.False(card.hasCounter);
    }

    /// <summary>
    /// The same trait given twice makes two entries, and the card counts as immobile while one is
    /// left. Disabling takes the list from 2 to 1, removing from 1 to 0, and disabling once more on
    /// the empty list changes nothing.
    /// </summary>
    [Fact]
    public void Traits_are_gained_as_entries_and_lost_one_entry_at_a_time()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 1, 0);
        var immobile = new TraitData { trait = b.registry.immobile };
        new EnableTraitEffect { trait = immobile }.Process(b.contexts, card);
        new EnableTraitEffect { trait = immobile }.Process(b.contexts, card);
        Assert.Equal(2, card.traits.list.Count);
        new DisableTraitEffect { trait = immobile }.Process(b.contexts, card);
        Assert.True(card.isImmobile);
        new RemoveTraitEffect { trait = immobile }.Process(b.contexts, card);
        Assert.False(card.isImmobile);
        new DisableTraitEffect { trait = immobile }.Process(b.contexts, card);
        Assert.Empty(card.traits.list);
    }

    /// <summary>
    /// When its own colour is excluded nobody qualifies: the owner and ally are red, one blue card
    /// has the trait already and the other has magic immunity. When it is allowed, the ally is the
    /// one candidate left, so the random choice has a certain result.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_random_trait_goes_to_a_card_without_it(bool ownColour, bool allyChosen)
    {
        using var b = new Bench();
        var owner = b.Card("red", 2, 0, 0);
        var ally = b.Card("red", 2, 1, 0);
        var holder = b.Card("blue", 2, 2, 0, traits: "immobile");
        b.Card("blue", 2, 3, 0, traits: "magicImmunity");
        var effect = new AddTraitToRandomTargetEffect
        {
            trait = new TraitData { trait = b.registry.immobile }, canTargetItsOwnColor = new BoolData { value = ownColour },
        };
        // Asked before Process, because afterwards the ally would have the trait and no longer be
        // a candidate.
        Assert.Equal(allyChosen, effect.RequiresActivation(b.contexts, owner));
        effect.Process(b.contexts, owner);
        Assert.Equal(allyChosen, ally.isImmobile);
        Assert.Equal(!allyChosen, owner.isNoTarget);
        Assert.Single(holder.traits.list);
    }

    /// <summary>
    /// The comparison is strict: rank 5 against a threshold of 5 changes nothing, 6 does.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_picture_changes_only_above_the_rank(int rank, bool changes)
    {
        using var b = new Bench();
        var card = b.Card("red", rank, 0, 0);
        new ChangeSpriteIfRankHigherEffect { sprite = new SpriteData { sprite = "proud" }, rank = Int(5) }.Process(b.contexts, card);
        Assert.Equal(changes, card.hasPicOverride);
        if (changes) Assert.Equal("proud", card.picOverride.sprite.name);
    }

    [Fact]
    public void Game_resources_count_and_looks_follow_them()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 0, 0);
        var cat = new GameResourceData { gameResource = b.registry.catLife };
        new SetGameResourceEffect { gameResource = cat, value = Int(2) }.Process(b.contexts, card);
        new ChangeGameResourceEffect { gameResource = cat, modifier = Int(-3) }.Process(b.contexts, card);
        // The resource lives in the counter of an entity found by the resource, not on the card
        // that ran the effect. It may go below zero: 2 - 3 = -1.
        Assert.Equal(-1, b.game.GetEntityWithGameResource(b.registry.catLife)!.counter.value);

        // The look needs equality, not a value at or below the threshold: -1 leaves the picture
        // alone, and only after +1 brings the resource to 0 is it replaced.
        var look = new ChangeSpriteIfGameResourceEqualsEffect { sprite = new SpriteData { sprite = "old" }, threshold = Int(0), gameResource = cat };
        look.Process(b.contexts, card);
        Assert.False(card.hasPicOverride);
        new ChangeGameResourceEffect { gameResource = cat, modifier = Int(1) }.Process(b.contexts, card);
        look.Process(b.contexts, card);
        Assert.Equal("old", card.picOverride.sprite.name);
    }

    [Fact]
    public void The_covered_card_changes_suit_unless_it_is_a_goal()
    {
        using var b = new Bench();
        // The blue card is one step higher in Y at the same X, which puts it under the red one.
        var under = b.Card("blue", 2, 1, 0.33f);
        var top = b.Card("red", 3, 1, 0);
        var effect = new ChangeSuitCoveredCardEffect { newSuit = new SuitData { suit = b.registry.green } };
        effect.Process(b.contexts, top);
        Assert.Equal(b.registry.green, under.suit.value);
        under.isGoal = true;
        effect.Process(b.contexts, top);
        // The card is green already from the first call, so its suit could not show whether it was
        // changed again. The no-target mark on the top card does.
        Assert.True(top.isNoTarget);
    }
}
