/*
 * Tests damage effects: random, closest and area shots, the cannon, the sentry's shot and the
 * hero's strike. Most queue an effect on a bench and run it, then compare ranks, since damage is
 * taken off the rank, and blasts from a Cues recorder. Two tests call LookUpTarget and Process
 * separately, because a target is chosen first and hit later, and things may change in between.
 * The hero's strikes go through the Strike helper, which sets the marks and the phase so that the
 * ability's effects are queued by the turn flow and not by the test.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class DamageTests
{
    /// <summary>
    /// By default the shot spares both the owner's suit and the hero, so a test names only what it
    /// allows.
    /// </summary>
    static DamageRandomTargetEffect Shot(int damage, bool ownColor = false, bool hero = false) => new()
    {
        damage = new IntData { value = damage },
        canTargetItsOwnColor = new BoolData { value = ownColor },
        canTargetHero = new BoolData { value = hero },
    };

    [Fact]
    public void A_random_shot_hits_the_hero_when_nothing_else_is_there_and_only_decoys_when_one_is()
    {
        using var b = new Bench();
        var imp = b.Card("red", 1, 0, 0);
        var ally = b.Card("red", 3, 1, 0);
        // The ally is of the shooter's suit and so excluded, which leaves the hero: 10 - 2 = 8.
        b.Enqueue(Shot(2, hero: true), imp);
        b.Run();
        Assert.Equal(8, b.hero.rank.value);
        Assert.Equal(3, ally.rank.value);

        var decoy = b.Card("blue", 5, 3, 0, traits: "decoy");
        var others = Enumerable.Range(0, 4).Select(i => b.Card("green", 5, -1 - i, 0)).ToArray();
        // Created after the first shot, so the three blasts counted below are those of the loop.
        var cues = new Cues(b);
        // Three shots of 1 all go to the decoy, 5 - 3 = 2, although four other enemies and the
        // hero are allowed targets. A single shot could hit it by chance.
        for (var i = 0; i < 3; i++)
        {
            b.Enqueue(Shot(1, hero: true), imp);
            b.Run();
        }
        Assert.Equal(2, decoy.rank.value);
        Assert.All(others, o => Assert.Equal(5, o.rank.value));
        Assert.Contains(decoy, cues.flash);
        Assert.Equal(3, cues.blasts.Count(x => x.target == decoy && x.type == BlastType.Damage));
    }

    [Fact]
    public void A_target_that_died_after_it_was_chosen_is_not_hit()
    {
        using var b = new Bench();
        var imp = b.Card("red", 1, 0, 0);
        var target = b.Card("blue", 3, 1, 0);
        var shot = Shot(2);
        // This call also fixes the target for the later Process, which is why the card can die
        // between the two.
        Assert.Same(target, shot.LookUpTarget(b.contexts, imp));
        target.isDead = true;
        var cues = new Cues(b);
        shot.Process(b.contexts, imp);
        Assert.Equal(3, target.rank.value);
        // No other target is looked for: the shot ends with the no-target cue on the shooter, and
        // no blast is raised.
        Assert.Contains(imp, cues.noTarget);
        Assert.Empty(cues.blasts);
    }

    /// <summary>
    /// The counter is the visible sign of the outcome: 2 after a shot, 1 when there was no enemy to
    /// shoot at.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_ballista_shows_whether_it_shot(bool enemy, int counter)
    {
        using var b = new Bench();
        var ballista = b.Card("red", 3, 0, 0);
        if (enemy) b.Card("blue", 5, 1, 0);
        b.Enqueue(new BallistaEffect { damage = new IntData { value = 2 }, canTargetItsOwnColor = new BoolData(), canTargetHero = new BoolData() }, ballista);
        b.Run();
        Assert.Equal(counter, ballista.counter.value);
    }

    /// <summary>
    /// The damage is twice the fired card's rank, while the blast shows the rank itself: rank 3
    /// takes 10 to 4, and the goblin's 2 takes it to 6. In the last case 1 * 2 would leave 8, but
    /// the poison takes the target to 0.
    /// </summary>
    public static TheoryData<string, string, int, string[], int, int, string[]> CannonShots => new()
    {
        // case, the fired card (name, suit, rank, traits), its rank shown on the blast, the target's rank after (from 10), reports
        { "a rank-3 card is fired for 6", "fox", 3, [], 3, 4, ["Cannonball"] },
        { "a blank shot", "fox", 0, [], 0, 10, ["BlankShot", "Cannonball"] },
        { "a goblin is no cannonball", "goblin", 2, [], 2, 6, [] },
        { "poison carried along", "fox", 1, ["poisonous", "crippler"], 1, 0, ["Cannonball"] },
    };

    [Theory]
    [MemberData(nameof(CannonShots))]
    public void The_cannon_fires_the_card_under_it(string @case, string ball, int rank, string[] traits, int shown, int targetAfter, string[] reports)
    {
        using var b = new Bench();
        var fired = b.Card("red", rank, 2, 0, name: ball, traits: traits);
        // The flag is set by hand to match the cannon, which is placed one step lower on the same
        // X.
        fired.isCovered = true;
        var cannon = b.Card("red", 3, 2, -0.33f);
        var target = b.Card("blue", 10, 4, 0);
        var cues = new Cues(b);
        // The effect comes from its asset with no setting changed here, so the results rest on the
        // asset's own defaults.
        b.Enqueue(new ShootCoveredCardAtRandomTargetEffectAsset().Create(), cannon);
        b.Run();

        Assert.True(targetAfter == target.rank.value, @case);
        Assert.Equal((shown, BlastType.Damage), cues.blasts.Select(x => (x.value, x.type)).Single());
        // The whole list is compared, so the order counts, and for the goblin it must be empty.
        Assert.Equal(reports, cues.reports);
        Assert.True(fired.isDead);
        Assert.Equal(0.099f, fired.position.value.Y, 3);
        // The cannon drops back to the height where the fired card lay.
        Assert.Equal(0f, cannon.position.value.Y, 3);
        if (traits.Contains("crippler")) Assert.True(target.isImmobile);
    }

    /// <summary>
    /// A boss is under the cannon but may not be fired, and must end just like an empty place:
    /// target untouched, no-target cue, and no target kept in lookupTarget. The lookup runs first,
    /// as a real shot would have it.
    /// </summary>
    [Theory]
    [InlineData("boss")]
    [InlineData("none")]
    public void A_cannon_over_a_boss_or_over_nothing_does_not_fire(string under)
    {
        using var b = new Bench();
        if (under == "boss") b.Card("red", 3, 2, 0, traits: "boss").isCovered = true;
        var cannon = b.Card("red", 3, 2, -0.33f);
        var target = b.Card("blue", 10, 4, 0);
        var cues = new Cues(b);
        var effect = (ShootCoveredCardAtRandomTargetEffect)new ShootCoveredCardAtRandomTargetEffectAsset().Create();
        effect.LookUpTarget(b.contexts, cannon);
        effect.Process(b.contexts, cannon);
        Assert.Equal(10, target.rank.value);
        Assert.Contains(cannon, cues.noTarget);
        Assert.Null(effect.lookupTarget);
    }

    /// <summary>
    /// Both enemies lose 1, from 2 to 1 and from 3 to 2, and the hero goes from 10 to 9 because the
    /// switch for him is on. The black ally and the bomb itself keep their 2.
    /// </summary>
    [Fact]
    public void A_blast_on_everyone_spares_the_owners_suit_and_the_owner()
    {
        using var b = new Bench();
        var bomb = b.Card("black", 2, 0, 0);
        var ally = b.Card("black", 2, 1, 0);
        var enemies = new[] { b.Card("blue", 2, 2, 0), b.Card("red", 3, 3, 0) };
        b.Enqueue(new DamageAllEffect { damage = new IntData { value = 1 }, dealDamageToOwnColor = new BoolData(), dealDamageToHero = new BoolData { value = true } }, bomb);
        b.Run();
        Assert.Equal([1, 2], enemies.Select(e => e.rank.value));
        Assert.Equal(2, ally.rank.value);
        Assert.Equal(2, bomb.rank.value);
        Assert.Equal(9, b.hero.rank.value);
    }

    [Fact]
    public void The_closest_shot_hits_the_closest_enemy()
    {
        using var b = new Bench();
        var spear = b.Card("blue", 3, 0, 0);
        var near = b.Card("red", 3, 1, 0);
        var far = b.Card("red", 3, 2, 0);
        b.Enqueue(new DamageClosestTargetEffect { damage = new IntData { value = 2 } }, spear);
        b.Run();
        Assert.Equal(1, near.rank.value);
        Assert.Equal(3, far.rank.value);
    }

    /// <summary>
    /// A shot costs one point of the counter and is made at 3 but not at 2, where the counter stays
    /// as it is. The flip mark is on the covered card, but the 1 damage goes to the uncovered card
    /// on top of it, 3 to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(2, 2, false)]
    public void A_flipped_enemy_under_a_pile_is_hit_through_its_top_card(int counterBefore, int counterAfter, bool hit)
    {
        using var b = new Bench();
        var sentry = b.Card("blue", 2, 0, 0);
        sentry.AddCounter(counterBefore);
        var flipped = b.Card("red", 3, 3, 0);
        flipped.isCovered = true;
        flipped.isFlipReactionTarget = true;
        var top = b.Card("green", 3, 3, -0.33f);
        b.Enqueue(new DealDamageToFlippedEnemyEffect(), sentry);
        b.Run();
        Assert.Equal(3, flipped.rank.value);
        Assert.Equal(hit ? 2 : 3, top.rank.value);
        Assert.Equal(counterAfter, sentry.counter.value);
    }

    // ---- the hero's strike, through the ability drop ----

    static void Strike(Bench b, GameEntity target)
    {
        // Both marks must be in place before the phase changes, because the ability's effects are
        // queued for the marked target at that moment.
        target.isAbilityTarget = true;
        b.hero.isExecuteAbility = true;
        // the turn flow queues the ability's effects when the phase begins
        b.game.ReplaceGamePhase(GamePhases.HeroAbility);
        // The step lets the turn flow fill the queue; Run then works it off. Without the step
        // there would be nothing to run.
        b.Step();
        b.Run();
    }

    /// <summary>
    /// Hero and target lose one point each per pair, and the smaller rank sets the number of pairs:
    /// min(3, 5) = 3 leaves 0 and 2, min(6, 2) = 2 leaves 4 and 0. A benign card of rank 0 would
    /// give no pair by that rule but still takes one, ending at -1. A hero of rank 0 cannot pay
    /// even one.
    /// </summary>
    public static TheoryData<string, int, string, int, string[], int, int> Strikes => new()
    {
        // case, hero rank, target (suit, rank, traits), hero after, target rank after
        { "three pairs", 3, "red", 5, [], 0, 2 },
        { "the smaller rank", 6, "red", 2, [], 4, 0 },
        { "a benign card of rank 0 takes one pair", 4, "red", 0, ["benign"], 3, -1 },
        { "no energy, no strike", 0, "red", 5, [], 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void The_hero_strikes_a_card_paying_one_energy_a_point(string @case, int heroRank, string suit, int rank, string[] traits, int heroAfter, int rankAfter)
    {
        using var b = new Bench();
        b.hero.ReplaceRank(heroRank);
        var target = b.Card(suit, rank, 1, 0, traits: traits);
        var cues = new Cues(b);
        Strike(b, target);
        Assert.True(heroAfter == b.hero.rank.value, @case);
        Assert.Equal(rankAfter, target.rank.value);
        // One energy blast is raised for each point the hero spends, so none when he has nothing
        // to spend.
        Assert.Equal(heroRank - heroAfter, cues.blasts.Count(x => x.type == BlastType.Energy));
        Assert.Equal(rankAfter <= 0, target.isDead);
    }

    /// <summary>
    /// A gold card turns the same ability into a pickup: the hero keeps his 10, and the trace shows
    /// PickupEffect in place of a damage effect. The recorder and the trace are set up before
    /// Strike, as it runs everything at once.
    /// </summary>
    [Fact]
    public void The_hero_picks_up_a_gold_card_instead_of_striking_it()
    {
        using var b = new Bench();
        var gold = b.Card("gold", 2, 1, 0);
        var cues = new Cues(b);
        var trace = b.Trace();
        Strike(b, gold);
        Assert.Equal(10, b.hero.rank.value);
        Assert.Contains("TacticalRetreat", cues.reports);
        Assert.Contains("PickupEffect", trace);
        Assert.DoesNotContain("DamageTargetByHeroEffect", trace);
    }

    [Fact]
    public void The_hero_effects_without_an_ability_target_do_nothing()
    {
        using var b = new Bench();
        var card = b.Card("red", 3, 0, 0);
        var cues = new Cues(b);
        // The card is never marked as the ability's target. Both effects must then leave the card
        // and the hero's energy alone, and not fall back on the card they were queued for.
        b.Enqueue(new DamageTargetByHeroEffect { damage = new IntData { value = 2 }, denyRegeneraton = new BoolData() }, card);
        b.Enqueue(new DamageTargetByHeroBasedOnRankEffect(), card);
        b.Run();
        Assert.Equal(3, card.rank.value);
        Assert.Equal(10, b.hero.rank.value);
        Assert.Contains(card, cues.noTarget);
        Assert.Empty(new DamageTargetByHeroBasedOnRankEffect().GetTargets(b.contexts, card));
    }

    /// <summary>
    /// The strike tests above never name the effect; they rely on this binding in the loaded data.
    /// A second effect on the same trigger would fail here as well.
    /// </summary>
    [Fact]
    public void The_pack_binds_the_strike_to_the_heros_ability()
    {
        using var b = new Bench();
        var effects = b.hero.ability.obj.GetEffectsWithTrigger(b.registry.onAbilityTarget);
        Assert.IsType<DamageTargetByHeroBasedOnRankEffect>(Assert.Single(effects!));
    }
}
