/*
 * Tests effects that deal with the queue and with dying: deaths, delays, mass flips, loss of life
 * and pickups. Tests that call Process directly check what an effect does by itself, while those
 * that enqueue and drain the queue also check which follow-ups it adds and in what order, using
 * the trace of effect names. LastWordsProbe is bound to the trigger before death and logs the
 * owner's x, which shows both the order of deaths and whether rebirth came too early.
 */
namespace Velmora.Tests.Effects;

/// <summary>Writes down whether its owner was already on the rebirth stack when its last words ran.</summary>
sealed class LastWordsProbe(List<string> log) : Effect
{
    /// <summary>
    /// An owner at x 2 logs "2", or "2 reborn" if its card is already on the stack. The stack's
    /// existence is checked first because it may not have been created yet.
    /// </summary>
    public override void Process(Contexts contexts, GameEntity owner) =>
        log.Add(owner.position.value.X + (contexts.game.hasRebirthStack && contexts.game.rebirthStack.stack.Any(c => ReferenceEquals(c, owner.card.obj)) ? " reborn" : ""));
}

public class QueueEffectTests
{
    [Fact]
    public void One_death_effect_kills_each_owner_in_turn()
    {
        using var b = new Bench();
        var log = new List<string>();
        var owners = new[] { b.Card("red", 0, 1, 0), b.Card("blue", 0, 2, 0, traits: "rebirth"), b.Card("gold", 0, 3, 0) };
        foreach (var o in owners) b.Bind(o, b.registry.onBeforeDeath, new LastWordsProbe(log));
        // One instance handles all three owners, so it must carry nothing over from one death to
        // the next.
        var die = new DieEffect();
        foreach (var o in owners) die.Process(b.contexts, o);

        Assert.All(owners, o => Assert.True(o.isDead));
        Assert.Equal(["1", "2", "3"], log); // last words before the rebirth stack
        Assert.Single(b.game.rebirthStack.stack);
        // No frame has run, so the sound requests are still there to count, and the reset of the
        // reaper counter has not yet played.
        Assert.Equal(3, b.contexts.sound.GetGroup(SoundMatcher.PlayDeathSound).count);
        // the gold card plays its sound but feeds no soul
        Assert.Equal(2, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
    }

    [Fact]
    public void A_death_resets_the_reaper_after_it_and_a_blank_only_dies()
    {
        using var b = new Bench();
        var blank = b.Card("red", 1, 1, 0, name: "blank");
        b.Enqueue(new DieEffect(), blank);
        var trace = b.Trace();
        b.Run();
        Assert.True(blank.isDead);
        // The trace is compared whole, so an extra follow-up to a blank's death would fail as much
        // as a missing one.
        Assert.Equal(["DieEffect", "UpdateCoveredStatusEffect", "ResetReaperCounterEffect"], trace);
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delay_waits_its_own_seconds_whatever_the_animation_speed(bool faster)
    {
        using var b = new Bench();
        b.game.isDoubleTime = faster;
        var card = b.Card("red", 1, 1, 0);
        b.Enqueue(new DelayEffect { delay = new FloatData { value = 1.25f }, activation = new BoolData(), pump = new BoolData() }, card);
        var frames = 0;
        while (!b.driver.idle) { b.Step(); frames++; }
        // 1.25 seconds at 60 frames a second is 75 frames, and the range allows up to four more.
        // Both speeds must fit it, so double time may not shorten the wait.
        Assert.InRange(frames, 75, 79);
    }

    [Fact]
    public void End_of_turn_effects_end_for_this_card_only()
    {
        using var b = new Bench();
        var asset = Driver.GameDriver.ShippedPack.viewManager.GetCardAssetByID("witch");
        var card = b.Card("purple", 3, 1, 0, name: "witch");
        new DisableEOTEffects().Process(b.contexts, card);
        Assert.Null(card.card.obj.GetEffectsWithTrigger(b.registry.onAfterAnyMatch));
        Assert.NotNull(card.card.obj.GetEffectsWithTrigger(b.registry.onInitialize));
        // A card made afresh from the asset still has the trigger, so the removal touched only
        // this card's own copy.
        Assert.NotNull(asset.Create().GetEffectsWithTrigger(b.registry.onAfterAnyMatch));
        Assert.True(card.starOverride.doHide);
    }

    [Fact]
    public void A_mass_flip_turns_every_target_within_one_effect()
    {
        using var b = new Bench();
        var cards = new[] { b.Card("red", 1, 1, 0), b.Card("red", 1, 2, 0) };
        var trace = b.Trace();
        b.Enqueue(new MassFlipFaceDownEffect { targets = cards }, b.hero);
        b.Run();
        // A single entry shows that the cards turn together, not through one queued flip for each.
        Assert.Equal(["MassFlipFaceDownEffect"], trace);
        Assert.All(cards, c => Assert.False(c.isFaceUp));
    }

    /// <summary>
    /// Losing 5 from rank 3 stops at 0, and a loss of -2 leaves 3 rather than healing to 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -2, 3)]
    public void Losing_life_has_a_floor_and_ignores_non_positive_losses(int rank, int loss, int after)
    {
        using var b = new Bench();
        var card = b.Card("red", rank, 1, 0, traits: "armored");
        new LoseLifeEffect { loss = new IntData { value = loss } }.Process(b.contexts, card);
        Assert.Equal(after, card.rank.value);
    }

    [Fact]
    public void A_picked_up_card_leaves_without_a_death()
    {
        using var b = new Bench();
        var card = b.Card("red", 1, 1, 0);
        new PickupEffect().Process(b.contexts, card);
        // The card counts as dead so that it leaves play, yet neither the death sound nor the
        // reaper counter may react.
        Assert.True(card.isPickup && card.isDead);
        Assert.Equal(0, b.contexts.sound.GetGroup(SoundMatcher.PlayDeathSound).count);
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
    }
}
