/*
 * Checks cards that change what they are or where they stand during play: riders that become their
 * mounts, copying, swapping with illusions, being turned into blanks, and illusions that fade and
 * reappear. Fights that depend on a card's own abilities build it through Pack, which uses the
 * shipped rank and fires the initialization triggers. The other tests mostly place plain Bench
 * cards and call or enqueue one effect themselves. A transformed card stays the same entity, so a
 * variable such as rider goes on referring to it after its card data has changed.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Effects;

public class IllusionTests
{
    /// <summary>
    /// Only the rank comes from the shipped pack; suit and position are the caller's. The
    /// onInitialize triggers are fired explicitly here, after the card has been placed.
    /// </summary>
    static GameEntity Pack(Bench b, string name, string suit, float x, float y)
    {
        var card = b.Card(suit, GameDriver.ShippedPack.viewManager.GetCardAssetByID(name).rank, x, y, name: name);
        b.registry.ProcessTriggeredEffects(b.registry.onInitialize, card);
        return card;
    }

    [Fact]
    public void A_rider_that_falls_attacking_fights_on_as_its_mount()
    {
        using var log = Log.Capture();
        using var b = new Bench();
        var rider = Pack(b, "cavalier", "blue", 0, 0);
        var defender = b.Card("red", 7, 2, 0);
        b.Fight(rider, defender);

        // The entity is unchanged and only its card data is now the horse, so the isDead check
        // below is about the mount.
        Assert.Equal("horse", rider.card.obj.name);
        Assert.Equal(["dismount", "dismount offense"], log.messages.Where(m => m.StartsWith("dismount")));
        // 7 - 4 from the rider, then 2 from the mount; the mount falls to the defender's 3
        Assert.Equal(1, defender.rank.value);
        Assert.True(rider.isDead);
    }

    [Fact]
    public void A_rider_that_falls_defending_leaves_the_attacker_to_fight_its_mount()
    {
        using var log = Log.Capture();
        using var b = new Bench();
        // the infected rider's blow would infect the attacker and make it the mount's ally
        var attacker = b.Card("red", 5, 0, 0, traits: "cantGetInfected");
        var rider = Pack(b, "cavalier", "blue", 2, 0);
        rider.AddTrait(b.registry.infected);
        b.Fight(attacker, rider);

        Assert.Equal(["dismount", "dismount defense"], log.messages.Where(m => m.StartsWith("dismount")));
        Assert.Equal("horse", rider.card.obj.name);
        // Unlike the gingerbread rider, the cavalier hands its infection on to the mount, which
        // turns black although the rider was placed as blue.
        Assert.True(rider.isInfected);
        Assert.Equal("black", rider.suit.value.name);
        // The rider's 4 leaves the attacker 5 - 4 = 1. The mount of rank 2 then kills it and keeps
        // 2 - 1 = 1.
        Assert.True(attacker.isDead);
        Assert.Equal(1, rider.rank.value);
    }

    [Fact]
    public void A_rider_dying_with_its_defender_stands_as_its_mount_where_the_defender_stood()
    {
        using var b = new Bench();
        var rider = Pack(b, "cavalier", "blue", 0, 0);
        // Rank 4 equals the rider's own, so both fall in one exchange and the mount has nobody
        // left to fight.
        var defender = b.Card("red", 4, 2, 0);
        b.Fight(rider, defender);

        Assert.True(defender.isDead);
        Assert.Equal("horse", rider.card.obj.name);
        Assert.False(rider.isDead);
        Assert.Equal(new Vector2(2, 0), rider.position.value);
    }

    [Theory]
    // the defender outlives the rider and fights the runner; both fall and the runner takes the defender's place
    [InlineData(7, false)]
    [InlineData(5, true)]
    public void A_rider_falling_on_the_attack_into_a_walker_faces_away_from_the_spot_it_fights_on(int defenderRank, bool bothFall)
    {
        using var b = new Bench();
        var rider = Pack(b, "chariot", "red", 1, 0);
        var dismount = rider.card.obj.triggerBindings.SelectMany(t => t.effects).OfType<DoubleDismountEffect>().Single();
        // The effect otherwise draws one of two mounts at random; making both the same fixes the
        // outcome as the runner.
        dismount.transformInto = dismount.secondTransformInto;
        var defender = b.Card("blue", defenderRank, 3, 0);
        b.Fight(rider, defender);

        Assert.Equal("runner", rider.card.obj.name);
        // it stood on the defender at x 3 when it turned into the runner, not back where it started
        Assert.False(rider.direction.faceRight);
        Assert.Equal(bothFall, defender.isDead);
        // When the defender survives, the rider and the runner have together taken 6 from it, 7 -
        // 6 = 1.
        if (bothFall) Assert.Equal(new Vector2(3, 0), rider.position.value);
        else Assert.Equal(1, defender.rank.value);
    }

    [Fact]
    public void A_gingerbread_rider_comes_out_healthy_and_runs_off()
    {
        using var b = new Bench();
        var attacker = b.Card("blue", 3, 0, 0);
        var rider = Pack(b, "gingerbreadman", "red", 2, 0);
        rider.AddTrait(b.registry.infected);
        var trace = b.Trace();
        b.Fight(attacker, rider);

        Assert.Equal("runner", rider.card.obj.name);
        Assert.False(rider.isInfected);
        Assert.Equal("red", rider.suit.value.name);
        Assert.Contains("GingerbreadDismountEffect", trace);
        // The runner may still be waiting to leave or have moved already when the fight ends, so
        // either sign is accepted.
        Assert.True(rider.isLeaveInDirection || rider.position.value != new Vector2(2, 0));
    }

    [Fact]
    public void The_second_mount_once_drawn_stays()
    {
        using var b = new Bench();
        // One effect object serves all the draws below, because what is tested is that it
        // remembers the second mount from one card to the next.
        var effect = new DoubleDismountEffect
        {
            transformInto = new CardData { cardName = "horse" },
            secondTransformInto = new CardData { cardName = "runner" },
            isNewCard = new BoolData { value = true },
        };
        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var card = b.Card("red", 0, i, 3);
            effect.Process(b.contexts, card);
            seen.Add(card.card.obj.name);
        }
        var first = seen.IndexOf("runner");
        // Guards the check below, which would mean nothing without a runner. At even odds, twelve
        // misses in a row would happen about once in 4096 runs.
        Assert.True(first >= 0, "twelve draws above one half never came");
        Assert.All(seen.Skip(first), n => Assert.Equal("runner", n));
    }

    public static TheoryData<string, int, bool, string, int, bool> Doubles => new()
    {
        // neighbour's suit and rank, activates, suit and rank after, death on stage
        { "purple", 1, false, "purple", 1, false },
        { "red", 5, true, "red", 5, false },
        { "red", 0, true, "red", 0, true },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void A_doppelganger_copies_its_nearest_card_and_sheds_its_infection(string suit, int rank, bool activates, string suitAfter, int rankAfter, bool reported)
    {
        using var b = new Bench();
        var double_ = b.Card("purple", 1, 0, 0, name: "doppelganger", traits: "infected");
        b.Card(suit, rank, 1, 0);
        // Stands farther away than the neighbour at x 1 and has a suit and rank of its own, so
        // copying the wrong card would show.
        b.Card("blue", 9, 3, 0);
        var effect = new DoppelgangerEffect();
        Assert.Equal(activates, effect.RequiresActivation(b.contexts, double_));
        // Both calls are made even in the row that refuses activation, and there too the infection
        // must go.
        effect.LookUpTarget(b.contexts, double_);
        effect.Process(b.contexts, double_);

        Assert.Equal((suitAfter, rankAfter), (double_.suit.value.name, double_.rank.value));
        Assert.False(double_.isInfected);
        Assert.Equal("doppelganger", double_.card.obj.name);
        Assert.Equal(reported, TransformTests.Reports(b).Contains("DeathOnStage"));
    }

    [Fact]
    public void A_decoy_stacks_the_free_cards_on_its_target_nearest_first()
    {
        using var b = new Bench();
        var target = b.Card("red", 3, 2, 0);
        // The effect runs on the hero and finds its target through this flag.
        target.isAbilityTarget = true;
        var far = b.Card("blue", 1, 5, 0);
        var near = b.Card("blue", 1, 3, 0);
        var middle = b.Card("green", 1, 0, 0);
        var chained = b.Card("green", 1, 4, 0, traits: "immobile");
        b.Enqueue(new DecoyEffect(), b.hero);
        b.Run();

        // The distances from x 2 are 1, 2 and 3 for near, middle and far, and each card lands one
        // step above the last. The chained card, also at distance 2, stays put and leaves no gap
        // in the stack.
        Assert.Equal(new Vector2(2, -0.33f), near.position.value);
        Assert.Equal(new Vector2(2, -0.66f), middle.position.value);
        Assert.Equal(2, far.position.value.X);
        // Compared to four decimals, since repeated steps of 0.33 need not add up to exactly -0.99
        // in floating point.
        Assert.Equal(-0.99f, far.position.value.Y, 4);
        Assert.Equal(new Vector2(4, 0), chained.position.value);
    }

    [Fact]
    public void A_decoy_without_a_target_only_flashes()
    {
        using var b = new Bench();
        var card = b.Card("blue", 1, 3, 0);
        new DecoyEffect().Process(b.contexts, b.hero);
        Assert.True(b.hero.isNoTarget);
        Assert.Equal(new Vector2(3, 0), card.position.value);
    }

    [Theory]
    [InlineData("fox", true)]
    [InlineData("illusion", false)]
    public void The_illusionist_sends_its_nearest_illusion_into_the_fight_unless_an_illusion_attacks(string attackerName, bool swaps)
    {
        using var b = new Bench();
        var illusionist = b.Card("purple", 3, 0, 0, name: "illusionist");
        var illusion = b.Card("purple", 1, 3, 0, name: "illusion");
        b.Card("purple", 1, 5, 0, name: "illusion");
        var attacker = b.Card("red", 2, 1, 1, name: attackerName);
        illusionist.isDefenseLock = true;
        attacker.isOffenseLock = true;
        var effect = new ReplaceWithClosestIllusionEffect();
        // Activation is granted in both rows; whether the attacker is itself an illusion is only
        // decided in Process.
        Assert.True(effect.RequiresActivation(b.contexts, illusionist));
        effect.Process(b.contexts, illusionist);

        // The illusionist goes to the illusion at x 3 and not the one at x 5, and the defense lock
        // passes to the illusion. Against an attacking illusion nothing moves and no bodyguard is
        // set.
        Assert.Equal(swaps ? new Vector2(3, 0) : Vector2.Zero, illusionist.position.value);
        Assert.Equal(swaps, illusion.isDefenseLock);
        Assert.Equal(swaps ? illusion : null, effect.bodyguard);
    }

    [Fact]
    public void An_attack_on_the_illusionist_lands_on_the_illusion()
    {
        using var b = new Bench();
        // the fading illusion's copy lands on a random spot: the same one on every run
        RandomService.game.Initialize(1);
        var attacker = b.Card("red", 2, 0, 0);
        var illusionist = Pack(b, "illusionist", "purple", 2, 0);
        var illusion = Pack(b, "illusion", "purple", 4, 0);
        b.Fight(attacker, illusionist);
        // The attacker's 2 would have left 1 here; the full 3 shows that the illusion took the
        // blow.
        Assert.Equal(3, illusionist.rank.value);
        // where the illusion stood; its copy may have turned up under it since
        Assert.Equal(4, illusionist.position.value.X);
        Assert.True(illusion.isDead && illusion.isGhostFade);
    }

    [Fact]
    public void An_infected_illusionist_calls_a_ghost_and_a_redirected_hit_takes_the_illusion()
    {
        using var b = new Bench();
        var illusionist = b.Card("purple", 3, 0, 0, name: "illusionist", traits: ["infected", "underProtection"]);
        b.Card("purple", 1, 1, 0, name: "illusion");
        var ghost = b.Card("purple", 2, 4, 0, name: "ghost");
        // The infected illusionist passes over the nearer illusion at x 1 for the ghost at x 4,
        // then stands where the ghost was.
        Assert.Same(ghost, GameLogicService.instance.RedirectTargetIfNeeded(illusionist));
        Assert.Equal(new Vector2(4, 0), illusionist.position.value);
        Assert.Equal("", ghost.transformationBlast.originalName);
    }

    [Fact]
    public void An_air_elemental_amid_bosses_turns_nothing_and_elsewhere_leaves_blanks()
    {
        using var b = new Bench();
        var elemental = b.Card("purple", 5, 0, 0, name: "airElemental");
        var boss = b.Card("red", 9, 2, 0, traits: "boss");
        new AirElementalEffect().Process(b.contexts, elemental);
        Assert.True(boss.isImmunityProc);
        // The hurricane is shown once even when the only other card is immune to it.
        Assert.Single(b.game.GetGroup(GameMatcher.Blast).GetEntities(), e => e.blast.type == BlastType.Hurricane);
        b.Run();
        Assert.True(boss.isFaceUp);
        // Cards placed without a name are foxes, so this shows that the boss was not transformed.
        Assert.Equal("fox", boss.card.obj.name);

        var fox = b.Card("blue", 3, 4, 0);
        // Taken after the first hurricane has run, so the trace holds the second one only.
        var trace = b.Trace();
        b.Enqueue(new AirElementalEffect(), elemental);
        b.Run();
        Assert.Equal(["AirElementalEffect", "DelayEffect", "MassFlipFaceDownEffect", "SilentTransformIntoEffect"], trace);
        Assert.Equal("blank", fox.card.obj.name);
        Assert.False(fox.isFaceUp);
        Assert.True(boss.isFaceUp);
    }

    [Fact]
    public void The_strongest_enemy_is_banished_boss_or_not()
    {
        using var b = new Bench();
        var dryad = b.Card("purple", 4, 0, 0, name: "dryad");
        b.Card("purple", 8, 1, 0);
        // At 9 this outranks the blue 6, and being a boss does not spare it, unlike with the air
        // elemental.
        var boss = b.Card("red", 9, 2, 0, traits: "boss");
        b.Card("blue", 6, 3, 0);
        var trace = b.Trace();
        b.Enqueue(new BanishStrongestEnemyEffect(), dryad);
        b.Run();
        // The card is turned face down before it changes, so the swap to a blank happens out of
        // sight.
        Assert.Equal(["BanishStrongestEnemyEffect", "DelayEffect", "FlipFaceDownEffect", "SilentTransformIntoEffect"], trace);
        Assert.True(boss.isBenign);
        Assert.Equal("blank", boss.card.obj.name);
        Assert.False(boss.isFaceUp);
    }

    [Fact]
    public void The_hurricane_ability_blanks_its_target_and_does_nothing_once_the_target_is_gone()
    {
        using var b = new Bench();
        var target = b.Card("red", 3, 2, 0);
        target.isAbilityTarget = true;
        b.Enqueue(new FlipTargetFaceDownEffect(), b.hero);
        b.Run();
        Assert.Equal("blank", target.card.obj.name);
        Assert.False(target.isFaceUp);

        target.isAbilityTarget = false;
        new FlipTargetFaceDownEffect().Process(b.contexts, b.hero);
        // Process has to find a living target before it queues anything. An empty queue is the
        // proof, both without a target and with a dead one that still carries the flag.
        Assert.Empty(b.game.executionQueue.list);
        var dead = b.Card("red", 3, 4, 0);
        dead.isAbilityTarget = true;
        dead.isDead = true;
        new FlipTargetFaceDownEffect().Process(b.contexts, b.hero);
        Assert.Empty(b.game.executionQueue.list);
    }
}

public class IllusionFadeTests
{
    [Fact]
    public void A_hit_illusion_fades_and_reappears_on_a_free_spot_or_just_fades()
    {
        using var b = new Bench();
        var illusion = b.Card("purple", 1, 0, 0, name: "illusion");
        var slot = b.Slot(3, 0);
        b.Enqueue(new IllusionFadeEffect(), illusion);
        b.Run();
        Assert.True(illusion.isDead && illusion.isGhostFade && illusion.isIgnoreReaper);
        // Single also checks that exactly one copy was made; the hero is left out because it
        // belongs to the same group.
        var copy = b.game.GetGroup(GameMatcher.Card).GetEntities().Single(e => e != illusion && e != b.hero);
        Assert.Equal(("illusion", slot.position.value), (copy.card.obj.name, copy.position.value));
        // The faded illusion is marked to be ignored by the reaper, so its death leaves the
        // counter at 0.
        Assert.Equal(0, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);

        // the copy now stands on the only landing
        copy.isDefense = true;
        // With no free landing the illusion still fades, but the unchanged number of cards shows
        // that no new copy appears.
        var before = b.game.GetGroup(GameMatcher.Card).count;
        new IllusionFadeEffect().Process(b.contexts, copy);
        Assert.Equal(before, b.game.GetGroup(GameMatcher.Card).count);
        Assert.True(copy.isGhostFade);
    }
}
