/*
 * Pins the new rank that the rank-changing effects give a card, together with the marker flags
 * they leave on it or on the owner. The tests build a fresh Bench, place cards by suit, rank and
 * position, and then take one of two routes. Calling Process directly shows what an effect does at
 * once, while Enqueue followed by Run sends it through the execution queue, where activation
 * markers and follow-up effects also get their turn. A rank read before Run therefore tells only
 * of work done in place.
 */
namespace Velmora.Tests.Effects;

public class RankTests
{
    static IntData Int(int v) => new() { value = v };

    /// <summary>
    /// The floor clamps the result and does not refuse the change: 3 - 5 would be -2 and ends as 0.
    /// Reaching 0 makes only the ghost fade, so the fox rows at 0 and the ghost row at 2 both
    /// expect false.
    /// </summary>
    public static TheoryData<int, int, string, int, bool> RankSteps => new()
    {
        // rank, modifier, card, rank after, fades as a ghost
        { 3, 2, "fox", 5, false },
        { 3, -5, "fox", 0, false },
        { 3, -3, "fox", 0, false },
        { 3, -5, "ghost", 0, true },
        { 3, -1, "ghost", 2, false },
    };

    [Theory]
    [MemberData(nameof(RankSteps))]
    public void The_rank_step_never_goes_below_zero(int rank, int modifier, string name, int after, bool fades)
    {
        using var b = new Bench();
        var card = b.Card("red", rank, 1, 0, name: name);
        new ChangeRankEffect { modifier = Int(modifier) }.Process(b.contexts, card);
        Assert.Equal(after, card.rank.value);
        // The pump flag is expected for losses as well as gains, so it tells that a rank step
        // happened and not its direction.
        Assert.True(card.isPumpAbility);
        Assert.Equal(fades, card.isGhostFade);
    }

    [Fact]
    public void In_a_turn_start_the_rank_step_shows_the_activation_marker_first()
    {
        using var b = new Bench(GamePhases.TurnStart);
        var card = b.Card("red", 2, 1, 0);
        var trace = b.Trace();
        b.Enqueue(new ChangeRankEffect { modifier = Int(3) }, card);
        b.Enqueue(new SilentChangeRankEffect { modifier = Int(1) }, card);
        b.Run();
        // 2 + 3 + 1 = 6. ChangeRankEffect shows up twice in the trace below, yet its 3 is added
        // once: the first entry only gives way to the marker, and the second does the work.
        Assert.Equal(6, card.rank.value);
        // The silent variant runs in the same phase with a single entry and no marker of its own.
        Assert.Equal(["ChangeRankEffect", "ActivationMarkerDelayEffect", "ChangeRankEffect", "SilentChangeRankEffect"], trace);
    }

    /// <summary>
    /// 10 - 15 would be -5 and stops at 0, while 4 + 6 shows that growth passes through unchanged.
    /// </summary>
    public static TheoryData<int, int, int> HeroSteps => new() { { 10, -3, 7 }, { 10, -15, 0 }, { 4, 6, 10 } };

    [Theory]
    [MemberData(nameof(HeroSteps))]
    public void Hero_energy_changes_under_the_same_floor(int rank, int modifier, int after)
    {
        using var b = new Bench();
        b.hero.ReplaceRank(rank);
        new ChangeRankHeroEffect { modifier = Int(modifier) }.Process(b.contexts, b.hero);
        Assert.Equal(after, b.hero.rank.value);
        // The rank is already final when Process returns; the countdown left beside it does not
        // hold the change back.
        Assert.Equal(0.32f, b.hero.delayedRankChange.countdown, 3);

        // The first effect has already moved the rank, so it is put back before the instant
        // variant. Without this, 10 - 3 would be followed by another - 3 and give 4.
        b.hero.ReplaceRank(rank);
        new ChangeRankHeroInstantEffect { modifier = Int(modifier) }.Process(b.contexts, b.hero);
        Assert.Equal(after, b.hero.rank.value);
    }

    [Fact]
    public void Allies_change_without_a_floor_and_unpumpable_ones_resist()
    {
        using var b = new Bench();
        var owner = b.Card("red", 3, 0, 0);
        var weak = b.Card("red", 1, 1, 0);
        var stubborn = b.Card("red", 4, 2, 0, traits: "cantGetPumped");
        var enemy = b.Card("blue", 4, 3, 0);
        var effect = new ChangeRankAlliesEffect { modifier = Int(-3) };
        Assert.True(effect.RequiresActivation(b.contexts, owner));
        effect.Process(b.contexts, owner);

        // 1 - 3 = -2 is kept, unlike the single-card effect, which stops at 0.
        Assert.Equal(-2, weak.rank.value);
        Assert.Equal(0.35f, weak.delayedRankChange.countdown);
        Assert.True(weak.isRankChangeCircle);
        Assert.Equal(4, stubborn.rank.value);
        // The trait blocks losses too: the modifier here is -3, and the card keeps its 4 and shows
        // its immunity.
        Assert.True(stubborn.isImmunityProc);
        Assert.Equal(4, enemy.rank.value);
        // The owner shares the suit but is not counted among its own allies.
        Assert.Equal(3, owner.rank.value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Enemies_brought_to_zero_may_turn_benign_once(bool grant, int benignEntries)
    {
        using var b = new Bench();
        var owner = b.Card("red", 3, 0, 0);
        var enemy = b.Card("blue", 2, 1, 0);
        var already = b.Card("blue", 1, 2, 0, traits: "benign");
        var immune = b.Card("green", 1, 3, 0, traits: "magicImmunity");
        new ChangeRankAllEnemiesEffect { modifier = Int(-4), grantBenignToZero = new BoolData { value = grant } }.Process(b.contexts, owner);

        Assert.Equal(0, enemy.rank.value);
        // 2 - 4 is floored to 0 in both rows, so the trait depends on the grant flag and not on
        // the rank alone.
        Assert.Equal(benignEntries, enemy.traits.list.Count(t => t.Name == "benign"));
        // This card also falls to zero, from 1, but it had the trait beforehand. A second copy in
        // the list would make Single fail.
        Assert.Single(already.traits.list, t => t.Name == "benign");
        Assert.Equal(1, immune.rank.value);
        Assert.True(immune.isImmunityProc);
    }

    [Fact]
    public void Setting_every_rank_with_no_target_leaves_the_owner_alone()
    {
        using var b = new Bench();
        var owner = b.Card("red", 3, 0, 0);
        new SetRankAllEffect { targetRank = Int(0), includeSelf = new BoolData { value = true } }.Process(b.contexts, owner);
        // Including the owner is not enough to make the effect act: with no other card on the
        // board its rank stays at 3 and it flashes for want of a target.
        Assert.Equal(3, owner.rank.value);
        Assert.True(owner.isNoTarget);

        var other = b.Card("blue", 5, 1, 0);
        new SetRankAllEffect { targetRank = Int(0), includeSelf = new BoolData { value = true } }.Process(b.contexts, owner);
        Assert.Equal(0, other.rank.value);
        Assert.True(other.isBenign);
        // Once another card is present the owner is set along with it, and a rank set to 0 turns
        // both of them benign.
        Assert.Equal(0, owner.rank.value);
        Assert.True(owner.isBenign);
    }

    /// <summary>
    /// The group is the owner and its three face-up allies, so the rank becomes 4 * 2 = 8. The
    /// face-down ally is left out; counting it would give 10. An owner already at 8 gains nothing
    /// and flashes.
    /// </summary>
    [Theory]
    [InlineData(3, 8, true, false)]
    [InlineData(8, 8, true, true)]
    [InlineData(6, 8, false, false)]
    public void Rank_from_the_face_up_allies_counts_the_owner_in_its_group(int rank, int after, bool activates, bool flashes)
    {
        using var b = new Bench();
        var owner = b.Card("red", rank, 0, 0);
        b.Card("red", 1, 1, 0);
        b.Card("red", 1, 2, 0).isCovered = true; // covered allies count
        b.Card("red", 1, 3, 0);
        b.Card("red", 1, 4, 0, faceUp: false);
        var effect = new SetRankBasedOnAlliesEffect { multiplier = Int(2) };
        // The answer depends on the owner's current rank, so it has to be asked before Process
        // overwrites that rank.
        Assert.Equal(activates, effect.RequiresActivation(b.contexts, owner));
        effect.Process(b.contexts, owner);
        Assert.Equal(after, owner.rank.value);
        Assert.Equal(flashes, owner.isNoTarget);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(7, 7)]
    public void Rank_from_a_game_resource_falls_back_on_the_base_rank(int counter, int after)
    {
        using var b = new Bench();
        var owner = b.Card("red", 4, 0, 0);
        // Moves the current rank away from the base of 4, so that a counter of 0 can be seen to
        // restore the base and not merely leave the rank at 9.
        owner.ReplaceRank(9);
        b.game.GetEntityWithGameResource(b.registry.catLife)!.ReplaceCounter(counter);
        new SetRankBasedOnResourceEffect { gameResource = new GameResourceData { gameResource = b.registry.catLife } }.Process(b.contexts, owner);
        Assert.Equal(after, owner.rank.value);
    }

    [Fact]
    public void The_covered_card_grows_next_unless_it_is_gold()
    {
        using var b = new Bench();
        // Both cards share a column and lie 0.33 apart, close enough for the second one to cover
        // the first.
        var under = b.Card("blue", 2, 1, 0.33f);
        var top = b.Card("red", 3, 1, 0);
        b.Enqueue(new ChangeRankCoveredCardEffect { modifier = Int(2) }, top);
        b.Run();
        Assert.Equal(4, under.rank.value);

        under.ReplaceSuit(b.registry.gold);
        new ChangeRankCoveredCardEffect { modifier = Int(2) }.Process(b.contexts, top);
        Assert.True(top.isNoTarget);
        // Process is called without Run here so that the queue can be inspected: a gold card
        // underneath means that no growth is queued at all.
        Assert.Empty(b.game.executionQueue.list);
    }

    [Theory]
    [InlineData("red", false, true)]
    [InlineData("blue", false, false)]
    [InlineData("red", true, false)]
    public void A_flipped_ally_is_boosted_only_when_it_is_an_ally_and_no_goal(string suit, bool goal, bool valid)
    {
        using var b = new Bench();
        var owner = b.Card("red", 3, 0, 0);
        var flipped = b.Card(suit, 2, 1, 0);
        flipped.isGoal = goal;
        // Neither effect is handed the flipped card; this flag is what marks it for them.
        flipped.isFlipReactionTarget = true;
        var boost = new BoostFlippedAllyEffect();
        var grow = new GrowIfFlippedAllyEffect();
        Assert.Equal(valid, boost.RequiresActivation(b.contexts, owner));
        Assert.Equal(valid, grow.RequiresActivation(b.contexts, owner));
        boost.Process(b.contexts, owner);
        grow.Process(b.contexts, owner);
        // In the valid row the flipped ally goes from 2 to 3 and the owner from 3 to 4, one step
        // from each effect. Otherwise both ranks stay and the owner flashes.
        Assert.Equal(valid ? 3 : 2, flipped.rank.value);
        Assert.Equal(valid ? 4 : 3, owner.rank.value);
        Assert.Equal(!valid, owner.isNoTarget);
    }

    [Fact]
    public void Rank_changes_on_attack_wait_while_the_drag_preview_is_in_force()
    {
        using var b = new Bench();
        var owner = b.Card("red", 3, 0, 0);
        owner.isBeingDraggedOverEffectActive = true;
        new ChangeRankOnAttackEffect { modifier = Int(2) }.Process(b.contexts, owner);
        Assert.Equal(3, owner.rank.value);
        owner.isBeingDraggedOverEffectActive = false;
        new ChangeRankOnAttackEffect { modifier = Int(2) }.Process(b.contexts, owner);
        // 5 and not 7: the call made during the preview is dropped, and its 2 is not added later.
        Assert.Equal(5, owner.rank.value);
    }
}
