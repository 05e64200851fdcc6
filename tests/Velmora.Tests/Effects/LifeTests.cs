/*
 * Tests the effects that move rank between cards, heal or infect them, and split them. Each test
 * builds its own Bench, places cards by colour, rank and position, and then takes one of two
 * routes. Calling Process directly runs a single effect, so the asserts see the board before any
 * queued follow-up has played. Enqueue followed by Run drains the queue, so the asserts see the
 * result of the whole chain. A card placed 0.33 lower in y than another lies on it, and many
 * positions here are built from that offset.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class LifeTests
{
    /// <summary>
    /// The lepricon rows pin an exception: at rank 1 it drops to 0 and the drinker gains nothing,
    /// while at rank 2 it drops to 1 and the drinker gains one. The fox at rank 0 stays at 0, since
    /// a drink does not push the rank below zero.
    /// </summary>
    public static TheoryData<string, int, bool, int, int> Drinks => new()
    {
        // victim, its rank, benign, its rank after, the drinker's gain
        { "fox", 3, false, 2, 1 },
        { "fox", 0, true, 0, 0 },
        { "lepricon", 1, false, 0, 0 },
        { "lepricon", 2, false, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Drinks))]
    public void A_drink_takes_one_rank_and_gives_it_unless_the_victim_had_nothing(string victim, int rank, bool benign, int after, int gain)
    {
        using var b = new Bench();
        var drinker = b.Card("black", 4, 0, 0);
        var target = b.Card("green", rank, 2, 0, name: victim, traits: benign ? ["benign"] : []);
        new SuckLifeEffect { target = target }.Process(b.contexts, drinker);
        Assert.Equal(after, target.rank.value);
        // Checked on each row, but only the rank 0 fox starts benign, so that row shows that even
        // a drink yielding nothing ends the benign state.
        Assert.False(target.isBenign);
        Assert.Equal(4 + gain, drinker.rank.value);
    }

    [Fact]
    public void Draining_all_passes_over_magic_immunity_and_without_a_victim_skips_the_activation()
    {
        using var b = new Bench();
        var owner = b.Card("black", 1, 0, 0, name: "mosquito");
        var immune = b.Card("red", 3, 1, 0, traits: "magicImmunity");
        var effect = new SuckLifeFromAll();
        // The only other card is immune, so there is no victim yet. The effect must say that it
        // needs no activation, and Process must mark the owner as having no target.
        Assert.False(effect.RequiresActivation(b.contexts, owner));
        effect.Process(b.contexts, owner);
        Assert.True(owner.isNoTarget);

        var enemies = new[] { b.Card("red", 3, 2, 0), b.Card("blue", 1, 3, 0), b.Card("green", 2, 4, 0) };
        // Shares the owner's colour, so it must not be drained. Had it been, the owner would end
        // above 4.
        b.Card("black", 2, 5, 0);
        effect.Process(b.contexts, owner);
        Assert.Equal([2, 0, 1], enemies.Select(e => e.rank.value));
        Assert.Equal(3, immune.rank.value);
        // One rank from each of the three enemies on top of the starting 1. The immune card adds
        // nothing, although it had 3 to give.
        Assert.Equal(4, owner.rank.value);
        // No frame has run since Process, so the blasts still exist as entities and can be
        // counted, one for each drained enemy.
        Assert.Equal(3, b.game.GetGroup(GameMatcher.Blast).GetEntities().Count(e => e.blast.type == BlastType.Strength && e.blast.target == owner));
    }

    [Fact]
    public void A_healer_cures_a_zombie_back_to_its_living_kind_and_a_carrier_spreads_the_infection()
    {
        using var b = new Bench();
        var healer = b.Card("blue", 3, 0, 0, name: "healer");
        var zombie = b.Card("black", 2, 1, 0, name: "zombieSoldier", traits: "infected");
        var sick = b.Card("black", 2, 2, 0, name: "fox", traits: "infected");
        b.Enqueue(new HealAllEffect(), healer);
        b.Run();
        // The cure swaps the card itself, name and suit together, but carries over the rank of 2.
        Assert.Equal(("soldier", "blue", 2, false), (zombie.card.obj.name, zombie.suit.value.name, zombie.rank.value, zombie.isInfected));
        Assert.Equal(("red", false), (sick.suit.value.name, sick.isInfected));

        var plague = b.Card("black", 3, 4, 0, name: "plague", traits: "infected");
        var immune = b.Card("green", 3, 5, 0, traits: "magicImmunity");
        // The same effect class does the opposite for this infected owner: the soldier just cured
        // turns back into a zombie, and even the healer is infected.
        new HealAllEffect().Process(b.contexts, plague);
        Assert.Equal("zombieSoldier", zombie.card.obj.name);
        Assert.True(sick.isInfected && healer.isInfected);
        // Immunity is signalled on the card as well as respected, so the effect has to visit
        // immune cards rather than filter them out silently.
        Assert.True(immune.isImmunityProc);
        Assert.False(immune.isInfected);
    }

    [Fact]
    public void The_infect_ability_infects_its_target()
    {
        using var b = new Bench();
        var soldier = b.Card("blue", 3, 2, 0, name: "soldier");
        // The effect finds its target through this flag, not through a field, so the soldier can
        // serve as both owner and target here.
        soldier.isAbilityTarget = true;
        b.Enqueue(new InfectTargetEffect(), soldier);
        b.Run();
        Assert.Equal("zombieSoldier", soldier.card.obj.name);

        soldier.isAbilityTarget = false;
        var effect = new InfectTargetEffect();
        Assert.Empty(effect.GetTargets(b.contexts, soldier));
        // No assert follows because the point is that Process returns without throwing when there
        // is no target.
        effect.Process(b.contexts, soldier);
    }

    /// <summary>
    /// In the rows where it drinks, the victim loses one rank, but the gain depends on the victim:
    /// a fox gives 1 (4 to 5) and a gingerbreadman gives 2 (4 to 6). At rank 9 the vampire leaves
    /// even though a fox lies under it.
    /// </summary>
    public static TheoryData<int, string?, int, string> Vampires => new()
    {
        // vampire's rank, the card it lies on (rank 1 or 3) or none, its rank after, what it did
        { 9, "fox", 9, "left" },
        { 4, null, 4, "flew" },
        { 4, "fox:1", 5, "took the place" },
        { 4, "fox:3", 5, "drank" },
        { 4, "gingerbreadman:3", 6, "drank" },
    };

    [Theory]
    [MemberData(nameof(Vampires))]
    public void A_vampire_leaves_when_sated_drinks_what_it_lies_on_or_flies_to_a_victim(int rank, string? under, int after, string outcome)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var enemy = b.Card("green", 2, 4, 0);
        GameEntity? victim = null;
        if (under is not null)
        {
            var parts = under.Split(':');
            // A name without a suffix gets rank 2, while "fox:1" splits into the name fox and rank
            // 1.
            victim = b.Card("red", parts.Length > 1 ? int.Parse(parts[1]) : 2, 1, 0, name: parts[0]);
        }
        // Sits 0.33 below the card at (1, 0), which is how it comes to lie on that card. With no
        // card there, it has to fly to the enemy at x 4.
        var vampire = b.Card("black", rank, 1, -0.33f, name: "vampire");
        b.Enqueue(new SuckBloodOrFlyAwayEffect(), vampire);
        b.Run();

        Assert.Equal(after, vampire.rank.value);
        switch (outcome)
        {
            case "left": Assert.True(vampire.isFlyLeave); break;
            case "flew": Assert.Equal(enemy.position.value - new Vector2(0, 0.33f), vampire.position.value); break;
            // A rank 1 victim is drunk to death, so the vampire moves up from y -0.33 to the exact
            // place the victim held.
            case "took the place":
                Assert.True(victim!.isDead);
                Assert.Equal(new Vector2(1, 0), vampire.position.value);
                break;
            default:
                Assert.Equal(new Vector2(1, -0.33f), vampire.position.value);
                Assert.Equal(2, victim!.rank.value);
                break;
        }
    }

    [Fact]
    public void A_drink_queued_over_a_victim_that_has_gone_does_nothing()
    {
        using var b = new Bench();
        var vampire = b.Card("black", 4, 1, -0.33f, name: "vampire");
        // Nothing lies at (1, 0), so the effect must cope with a missing victim: no rank gained
        // and no blood blast created.
        new SuckBloodAndTakeOverEffect().Process(b.contexts, vampire);
        Assert.Equal(4, vampire.rank.value);
        Assert.Empty(b.game.GetGroup(GameMatcher.BloodBlast).GetEntities());
    }

    [Fact]
    public void A_regenerating_card_grows_back_to_its_rank_before_the_blow()
    {
        using var b = new Bench();
        var hydra = b.Card("green", 5, 1, 0, name: "hydra");
        b.Bind(hydra, b.registry.onDamage, new RegenerateToFullEffect());
        GameLogicService.instance.DealDamageTo(b.Card("red", 2, 0, 0), hydra, 2, false);
        // Damage lands at once, 5 - 2 = 3, while the bound regeneration only waits in the queue.
        // Run then brings the rank back to 5.
        Assert.Equal(3, hydra.rank.value);
        b.Run();
        Assert.Equal(5, hydra.rank.value);

        // Unlike the full version, this one adds a single rank and is not capped at the 5 held
        // before the blow.
        new RegenerateEffect().Process(b.contexts, hydra);
        Assert.Equal(6, hydra.rank.value);
    }

    [Theory]
    [InlineData(5, 10, false)]
    [InlineData(6, 12, true)]
    public void A_bubble_golem_doubles_and_bursts_past_ten(int rank, int after, bool bursts)
    {
        using var b = new Bench();
        var golem = b.Card("blue", rank, 1, 0, name: "bubbleGolem");
        new BubbleGolemEffect().Process(b.contexts, golem);
        Assert.Equal(after, golem.rank.value);
        // The burst is only queued by Process, which is why the golem still shows its doubled rank
        // of 12. Exactly 10 does not burst.
        Assert.Equal(bursts, b.game.executionQueue.list.Any(e => e.effect.obj is DieEffect));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(1, 0)]
    public void Dividing_an_enemy_halves_its_rank(int rank, int after)
    {
        using var b = new Bench();
        var sage = b.Card("purple", 3, 0, 0, name: "sage");
        var enemy = b.Card("red", rank, 1, 0);
        // A stronger card of the sage's own colour. The pick is random, so it must be left out of
        // the candidates for the result to be stable.
        b.Card("purple", 8, 2, 0);
        new DivideRandomEnemyEffect().Process(b.contexts, sage);
        // Integer halving rounds down: 7 becomes 3, and 1 becomes 0.
        Assert.Equal(after, enemy.rank.value);
        Assert.True(sage.isPumpAbility);
    }
}

/// <summary>
/// Covers the choice between splitting and dividing, and what happens when there is no room below.
/// The copy takes the owner's old place and the owner moves 0.33 down, so the owner ends up lying
/// on its copy.
/// </summary>
public class SplitTests
{
    [Theory]
    [InlineData(3, "slime", 2, 1, "slime")]
    [InlineData(5, "slime", 3, 2, "slime")]
    [InlineData(1, "slime", 1, 1, "slime")]
    [InlineData(2, "bunny", 1, 1, "worm")]
    public void A_card_splits_into_halves_or_divides_into_two_of_rank_one(int rank, string name, int ownerAfter, int copyAfter, string copyName)
    {
        using var b = new Bench();
        var owner = b.Card("green", rank, 1, 0, name: name, traits: name == "bunny" ? ["infected"] : []);
        var trace = b.Trace();
        b.Enqueue(new SplitIfEven(), owner);
        b.Run();

        // Single fails both when no copy was made and when more than one stands at the owner's
        // former place.
        var copy = b.game.GetGroup(GameMatcher.Card).GetEntities().Single(e => e != owner && e != b.hero && e.hasPosition && e.position.value == new Vector2(1, 0));
        // An odd rank leaves the larger half with the owner: 5 gives 3 and 2. A rank 1 card cannot
        // be halved, so both end at 1.
        Assert.Equal((ownerAfter, copyAfter, copyName), (owner.rank.value, copy.rank.value, copy.card.obj.name));
        Assert.Equal(new Vector2(1, -0.33f), owner.position.value);
        // Entry 0 is SplitIfEven itself, so entry 1 is the effect it chose.
        Assert.Equal(rank >= 2 ? "SplitEffect" : "DivideEffect", trace[1]);
        Assert.Contains("DelayEffect", trace);
    }

    [Fact]
    public void A_split_without_room_keeps_its_rank_and_leaves_an_earlier_copy_alone()
    {
        using var b = new Bench();
        var maxY = b.contexts.refs.config.value.maxY;
        // Leaves room for one split only. The first moves the owner to maxY + 0.17, and a second
        // would put it at maxY - 0.16, past the limit.
        var owner = b.Card("green", 6, 1, maxY + 0.5f, name: "slime");
        new SplitEffect().Process(b.contexts, owner);
        var first = b.game.GetGroup(GameMatcher.Card).GetEntities().Single(e => e != owner && e != b.hero);
        Assert.Equal((3, 3), (owner.rank.value, first.rank.value));

        // the owner now stands too low for another copy
        var split = new SplitEffect();
        split.Process(b.contexts, owner);
        new DivideEffect().Process(b.contexts, owner);
        // Both refused attempts must leave the ranks alone, the earlier copy's included, so no
        // halving may happen before the room is checked.
        Assert.Equal((3, 3), (owner.rank.value, first.rank.value));
        Assert.True(owner.isNoTarget && owner.isTremble);
    }
}
