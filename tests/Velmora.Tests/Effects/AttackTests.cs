/*
 * Runs the combat effects on a headless game: choice of target, forced attacks, reactions of the
 * attacked card, and changes of rank and cooldown. A test places cards on a Bench, queues an
 * effect for its owner, runs frames until the queue is idle and reads the cards' state; the Bench
 * keeps dead cards so that they can still be read. Tests that call Process directly need no
 * frames. Cues and Trace are set up before the run they observe. Disposing the Bench fails the
 * test on any undeclared error line.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class AttackTests
{
    /// <summary>
    /// In the first row the red card at 0.5 is nearest but shares the attacker's suit, so the blue
    /// one at 1 dies. In the second the decoy at 3 is chosen over a plain enemy at 1.
    /// </summary>
    public static TheoryData<string, string[]> ClosestEnemyCases => new()
    {
        // case; the cards around an attacker of rank 9 at (0, 0) as "suit rank x y traits"; the card that dies first is listed first
        { "the closest of another suit", ["blue 1 1 0", "green 1 2 0", "red 1 0.5 0"] },
        { "a decoy farther away draws the attack", ["blue 1 3 0 decoy", "green 1 1 0"] },
        { "tied cards: the first of the list", ["blue 1 2 0", "green 1 -2.005 0"] },
    };

    static GameEntity Place(Bench b, string spec)
    {
        // The first four fields are required and the rest are traits: "blue 1 3 0 decoy" is a blue
        // card of rank 1 at (3, 0) with the trait decoy. Bench looks suits and traits up by
        // reflection, so each must be the name of an EffectsProcessor field.
        var p = spec.Split(' ');
        return b.Card(p[0], int.Parse(p[1]), float.Parse(p[2]), float.Parse(p[3]), traits: p.Skip(4).ToArray());
    }

    [Theory]
    [MemberData(nameof(ClosestEnemyCases))]
    public void The_closest_enemy_attack_picks_its_target(string @case, string[] cards)
    {
        using var b = new Bench();
        var attacker = b.Card("red", 9, 0, 0);
        var placed = cards.Select(c => Place(b, c)).ToArray();
        var cues = new Cues(b);
        b.Enqueue(new AttackClosestEnemyEffect(), attacker);
        b.Run();

        Assert.True(placed[0].isDead, @case);
        Assert.All(placed.Skip(1), c => Assert.False(c.isDead));
        // Compares two booleans, so it demands the flash on a decoy and equally forbids it on a
        // plain target.
        Assert.Equal(placed[0].isDecoy, cues.flash.Contains(placed[0]));
    }

    [Fact]
    public void A_wolf_spares_wolves_and_an_immobile_attacker_only_trembles()
    {
        using var b = new Bench();
        var wolf = b.Card("red", 9, 0, 0, traits: "wolf");
        // Nearest and of another suit, so only the shared wolf trait can spare it; the sheep at
        // distance 3 dies in its place.
        var otherWolf = b.Card("blue", 1, 1, 0, traits: "wolf");
        var sheep = b.Card("green", 1, 3, 0);
        b.Enqueue(new AttackClosestEnemyEffect(), wolf);
        b.Run();
        Assert.False(otherWolf.isDead);
        Assert.True(sheep.isDead);

        var stuck = b.Card("red", 9, 5, 2, traits: "immobile");
        var near = b.Card("blue", 1, 5, 3);
        // Started only now, so that what the wolf's attack ran stays out of the list. The lock
        // effect missing from it shows that the stuck card's attack ended before a pair was
        // locked.
        var trace = b.Trace();
        var cues = new Cues(b);
        b.Enqueue(new AttackClosestEnemyEffect(), stuck);
        b.Run();
        Assert.Contains(stuck, cues.tremble);
        Assert.Contains(stuck, cues.noTarget);
        Assert.False(near.isDead);
        Assert.DoesNotContain("LockOffenseDefenseEffect", trace);
    }

    [Fact]
    public void In_Puzzle_tied_enemies_are_offered_and_a_farther_one_is_not()
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var attacker = b.Card("red", 9, 0, 0);
        var a = b.Card("blue", 1, 2, 0);
        var c = b.Card("green", 1, -2, 0);
        // At 2.02 it is only 0.02 farther than the two enemies at distance 2, which bounds how
        // loosely a tie may be judged.
        var far = b.Card("blue", 1, 0, 2.02f);
        b.Enqueue(new AttackClosestEnemyEffect(), attacker);
        // Run cannot be used here: the queue stays busy until a target is picked, so it would end
        // in a TimeoutException. A fixed number of frames brings the effect to its request.
        for (var i = 0; i < 40; i++) b.Step();

        Assert.True(a.isPotentialTarget && c.isPotentialTarget);
        Assert.False(far.isPotentialTarget);
        Assert.True(b.game.hasRequestingInput);
        Assert.Equal(InputRequestType.Target, attacker.requestingInput.inputType);

        // the pick is the one attacked, even when a protector would have stepped in
        c.isSelectedTarget = true;
        b.Run();
        Assert.True(c.isDead);
        Assert.False(a.isDead);
        Assert.False(b.game.hasRequestingInput);
    }

    public static TheoryData<string, bool> PuzzleOffers => new()
    {
        // the effect; whether its owner shows that it is asking
        { "predators", true },
        { "closest shot", false },
        { "black hunter", true },
    };

    [Theory]
    [MemberData(nameof(PuzzleOffers))]
    public void In_Puzzle_every_candidate_at_any_distance_is_offered_where_no_tie_rule_applies(string effect, bool marksOwner)
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var owner = b.Card("green", 1, 0, 0);
        // Both cards are black, predators and of another suit than the owner, so the same layout
        // offers candidates to all three effects. Their distances of 1 and 4 rule out a tie.
        var near = b.Card("black", 2, 1, 0, traits: "predator");
        var far = b.Card("black", 2, 4, 0, traits: "predator");
        // The last arm takes every other name, so "black hunter" gets there by default, and so
        // would a misspelt case.
        Effect e = effect switch
        {
            "predators" => new ForceAttackByPredatorsEffect(),
            "closest shot" => new DamageClosestTargetEffect { damage = new IntData { value = 1 } },
            _ => new AttackClosestBlackOrLeaveEffect(),
        };
        b.Enqueue(e, owner);
        for (var i = 0; i < 40; i++) b.Step();
        Assert.True(near.isPotentialTarget && far.isPotentialTarget, effect);
        Assert.True(b.contexts.input.isAwaitInput);
        Assert.Equal(marksOwner, owner.hasRequestingInput);
    }

    /// <summary>
    /// excludeBosses is true in both rows, yet the blue boss at distance 1 is hit. Only a boss of
    /// the attacker's own red suit is passed over, and then the green card at 3 dies, so exactly
    /// one of the two falls.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_closest_creature_attack_spares_a_boss_of_its_own_suit_only(bool ownSuitBoss, bool bossHit)
    {
        using var b = new Bench();
        var attacker = b.Card("red", 20, 0, 0);
        var boss = b.Card(ownSuitBoss ? "red" : "blue", 1, 1, 0, traits: "boss");
        var other = b.Card("green", 1, 3, 0);
        var effect = new AttackClosestCreatureEffect
        {
            excludeBosses = new BoolData { value = true },
            excludeOtherCopiesOfSelf = new BoolData { value = false },
        };
        b.Enqueue(effect, attacker);
        b.Run();
        Assert.Equal(bossHit, boss.isDead);
        Assert.Equal(!bossHit, other.isDead);
    }

    [Fact]
    public void A_black_hunter_of_another_suit_flashes_with_no_black_card_in_reach()
    {
        using var b = new Bench();
        var angel = b.Card("blue", 5, 0, 0);
        var green = b.Card("green", 1, 1, 0);
        var effect = new AttackClosestBlackOrLeaveEffect();
        var cues = new Cues(b);
        b.Enqueue(effect, angel);
        b.Run();
        Assert.Contains(angel, cues.noTarget);
        Assert.False(green.isDead);

        // The same effect instance is queued again once a black card is there, so its earlier
        // failure must leave nothing behind that stops a later attack.
        var black = b.Card("black", 1, 3, 0);
        b.Enqueue(effect, angel);
        b.Run();
        Assert.True(black.isDead);
    }

    [Theory]
    [InlineData(3, 2)] // a weaker card of its own suit is fair game
    [InlineData(1, 1)] // nothing weaker: the counter shows 1
    public void The_sneak_attack_on_the_weakest(int allyRank, int counter)
    {
        using var b = new Bench();
        var weasel = b.Card("black", 2, 0, 0);
        // allyRank only selects the case: 3 gives the ally rank 1, below the weasel's 2, and any
        // other value gives it 2, which is not weaker.
        var ally = b.Card("black", allyRank == 3 ? 1 : 2, 1, 0);
        b.Enqueue(new SneakAttackWeakestEnemyEffect(), weasel);
        b.Run();
        // counter also selects the outcome: 2 means the ally dies, 1 means it lives and the
        // weasel's counter reads 1. The counter itself is not read in the first case.
        Assert.Equal(counter == 2, ally.isDead);
        if (counter == 1) Assert.Equal(1, weasel.counter.value);
    }

    [Fact]
    public void The_flipped_creature_attack_spares_goals_and_its_own_suits_boss()
    {
        using var b = new Bench();
        var gremlin = b.Card("red", 9, 0, 0);
        var effect = new AttackFlippedCreatureEffect
        {
            excludeAllies = new BoolData { value = false },
            excludeOtherCopiesOfSelf = new BoolData { value = false },
            excludeBosses = new BoolData { value = true },
        };
        var ownBoss = b.Card("red", 1, 1, 0, traits: "boss");
        ownBoss.isFlipReactionTarget = true;
        // Asks the effect directly without queuing it, since a refused target should not even
        // activate it.
        Assert.False(effect.RequiresActivation(b.contexts, gremlin));
        // Each mark is cleared before the next card gets one, so every check sees a single flipped
        // candidate and cannot pass or fail because of another.
        ownBoss.isFlipReactionTarget = false;
        var goal = b.Card("gold", 1, 2, 0);
        goal.isGoal = true;
        goal.isFlipReactionTarget = true;
        Assert.False(effect.RequiresActivation(b.contexts, gremlin));
        goal.isFlipReactionTarget = false;
        // excludeBosses is still true, but this boss is blue and the gremlin red, so it is a valid
        // target.
        var boss = b.Card("blue", 1, 3, 0, traits: "boss");
        boss.isFlipReactionTarget = true;
        b.Enqueue(effect, gremlin);
        b.Run();
        Assert.True(boss.isDead);
    }

    [Fact]
    public void The_jump_takes_one_rank_from_a_random_enemy_and_lies_on_it()
    {
        using var b = new Bench();
        var goblin = b.Card("green", 2, 0, 1);
        var ally = b.Card("green", 2, 1, 0);
        // The only enemy on the board, which makes the random pick certain; the green ally must
        // keep its rank of 2.
        var victim = b.Card("blue", 3, 2, 0);
        var trace = b.Trace();
        b.Enqueue(new JumpAndDealDamageEffect(), goblin);
        b.Run();
        Assert.Equal(2, victim.rank.value);
        Assert.Equal(2, ally.rank.value);
        // The jumper takes the victim's x of 2 and lies 0.33 below its y of 0, which leaves it
        // covering the victim.
        Assert.Equal(new Vector2(2, -0.33f), goblin.position.value);
        Assert.True(victim.isCovered);
        Assert.DoesNotContain("ExchangeHitsEffect", trace);
    }

    [Fact]
    public void Lying_on_a_card_cleared_away_since_leaves_the_card_where_it_is()
    {
        using var b = new Bench();
        var jumper = b.Card("green", 1, 0, 1);
        var gone = b.Card("blue", 1, 2, 0);
        // Queued while the card still exists and processed after it is destroyed, because no frame
        // runs in between.
        b.Enqueue(new PutOnTopEffect { defense = gone }, jumper);
        gone.Destroy();
        b.Run();
        Assert.Equal(new Vector2(0, 1), jumper.position.value);
    }

    [Fact]
    public void A_card_ready_to_strike_the_hero_strikes()
    {
        using var b = new Bench();
        var archer = b.Card("blue", 2, 0, 0);
        b.Enqueue(new AttackHeroIfReadyEffect(), archer);
        b.Run();
        // Bench gives the hero rank 10. Without the ready flag the effect leaves it there; with it
        // the archer's rank 2 brings the hero to 8 and the archer dies.
        Assert.Equal(10, b.hero.rank.value);

        archer.isReadyToAttackHero = true;
        b.Enqueue(new AttackHeroIfReadyEffect(), archer);
        b.Run();
        Assert.Equal(8, b.hero.rank.value);
        Assert.True(archer.isDead);
    }

    // ---- forced attacks and reactions ----

    [Fact]
    public void The_closest_enemy_is_made_to_attack_the_owner()
    {
        using var b = new Bench();
        var jester = b.Card("purple", 1, 0, 0);
        var enemy = b.Card("red", 4, 1, 0);
        b.Card("blue", 4, 3, 0);
        b.Enqueue(new ForceAttackOnThisEffect(), jester);
        b.Run();
        Assert.True(jester.isDead);
        // The red card at distance 1 attacks and pays the jester's rank: 4 - 1 = 3. The forced
        // mark must be gone afterwards.
        Assert.Equal(3, enemy.rank.value);
        Assert.False(enemy.isForcedAttack);
    }

    /// <summary>
    /// The ally attacks a card of its own suit here. At rank 10 it kills the bard and drops to 10 -
    /// 1 = 9; at rank 9 nothing happens and nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Only_an_ally_of_rank_ten_or_more_is_forced_to_attack(int allyRank, bool attacked)
    {
        using var b = new Bench();
        var cues = new Cues(b);
        var bard = b.Card("red", 1, 0, 0);
        var ally = b.Card("red", allyRank, 2, 0);
        b.Enqueue(new ForceAttackFromStrongAllyEffect(), bard);
        b.Run();
        Assert.Equal(attacked, bard.isDead);
        Assert.Equal(attacked, cues.reports.Contains("StopTheMusic"));
        Assert.Equal(attacked ? allyRank - 1 : allyRank, ally.rank.value);
    }

    [Fact]
    public void A_forced_predator_reports_the_scent_of_prey()
    {
        using var b = new Bench();
        var cues = new Cues(b);
        var deer = b.Card("green", 1, 0, 0);
        // Nearer than the wolf but no predator, so it must not be the one that attacks; the wolf
        // pays 3 - 1 = 2.
        b.Card("blue", 1, 1, 0);
        var wolf = b.Card("red", 3, 3, 0, traits: "predator");
        b.Enqueue(new ForceAttackByPredatorsEffect(), deer);
        b.Run();
        Assert.True(deer.isDead);
        Assert.Equal(2, wolf.rank.value);
        Assert.Contains("ScentOfPrey", cues.reports);
    }

    [Fact]
    public void An_attacked_duelist_swaps_roles_and_strikes_without_reply()
    {
        using var b = new Bench();
        var duelist = b.Card("blue", 3, 2, 0);
        b.Bind(duelist, b.registry.onDefense, new DuelistEffect());
        var attacker = b.Card("red", 5, 1, 1);
        b.Fight(attacker, duelist);
        // Only the attacker pays, 5 - 3 = 2. The duelist was the one attacked, yet it keeps its
        // full 3.
        Assert.Equal(2, attacker.rank.value);
        Assert.Equal(3, duelist.rank.value);
        Assert.False(attacker.isDead || duelist.isDead);
    }

    /// <summary>
    /// A fox adds 1 to the devourer's 3 and a gingerbread man adds 2, while trample takes one off
    /// the gain: 3 + 1 = 4, 3 + 1 - 1 = 3, 3 + 2 = 5 and 3 + 2 - 1 = 4.
    /// </summary>
    public static TheoryData<string, string[], int> Devours => new()
    {
        // prey, the devourer's traits, its rank after (from 3)
        { "fox", [], 4 },
        { "fox", ["trample"], 3 },
        { "gingerbreadman", [], 5 },
        { "gingerbreadman", ["trample"], 4 },
    };

    [Theory]
    [MemberData(nameof(Devours))]
    public void A_devourer_eats_the_card_put_on_it(string prey, string[] traits, int rankAfter)
    {
        using var b = new Bench();
        var cues = new Cues(b);
        var devourer = b.Card("green", 3, 2, 0, traits: ["devourer", .. traits]);
        var food = b.Card("red", 2, 0, 0, name: prey, traits: "infected");
        // No effect is queued by the test: placing the card is what sets the devouring off. The
        // food's infection passes to the devourer as well.
        EntityService.singleton.PutOnTop(food, devourer);
        b.Run();
        Assert.Equal(rankAfter, devourer.rank.value);
        // a gingerbread man rides out of its death on its own
        if (prey == "fox") Assert.True(food.isDead);
        Assert.True(devourer.isInfected);
        Assert.Equal(prey == "gingerbreadman" && traits.Length == 0, cues.reports.Contains("TwiceAsTasty"));
    }

    [Fact]
    public void A_blow_on_a_defender_gone_before_the_fight_meets_nothing()
    {
        using var b = new Bench();
        var attacker = b.Card("red", 3, 1, 1);
        var defender = b.Card("purple", 1, 2, 0);
        GameLogicService.instance.StartNewCombat(attacker, defender);
        // it fades away as the fight is prepared
        defender.Destroy();
        // The turn flow queues the fight one frame after StartNewCombat. Without this step the
        // queue could still be idle, and Run would return before anything was tested.
        b.Step();
        b.Run();
        Assert.Equal(new Vector2(1, 1), attacker.position.value);
        Assert.Equal(3, attacker.rank.value);
        Assert.False(attacker.isOffense || attacker.isOffenseLock);
    }

    [Fact]
    public void An_attack_on_a_card_gone_before_the_lock_locks_nothing()
    {
        using var b = new Bench();
        var attacker = b.Card("red", 3, 0, 0);
        var target = b.Card("blue", 1, 2, 0);
        // Puts the combat effects on the queue itself, so Run needs no extra step first. The
        // target is destroyed before the lock gets its turn.
        GameLogicService.instance.EnqueueCombatSequence(b.contexts, attacker, target);
        target.Destroy();
        b.Run();
        Assert.False(attacker.isOffenseLock || attacker.isOffense);
        Assert.Equal(3, attacker.rank.value);
    }

    [Fact]
    public void A_pilgrim_stepping_on_a_spike_is_hurt_by_its_rank()
    {
        using var b = new Bench();
        var spike = b.Card("black", 2, 2, 0, name: "spike");
        var pilgrim = b.Card("blue", 3, 0, 0, name: "pilgrim");
        EntityService.singleton.PutOnTop(pilgrim, spike);
        b.Run();
        // The pilgrim loses the spike's rank, 3 - 2 = 1, while the spike keeps its 2, so this is
        // no exchange of hits.
        Assert.Equal(1, pilgrim.rank.value);
        Assert.Equal(2, spike.rank.value);
    }

    [Fact]
    public void Terror_and_relief()
    {
        using var b = new Bench();
        var porcupine = b.Card("green", 5, 0, 0, name: "porcupine");
        porcupine.isDefenseLock = true;
        // The target is whichever card holds the defense lock, not the owner as such; in these
        // calls the two are the same card. A modifier of 0 is the relief.
        Effect Terror(int m) => new TerrorizeTargetEffect
        {
            modifier = new IntData { value = m },
            targetType = new TargetTypeData { type = TargetType.DefenseLock },
        };
        Terror(-3).Process(b.contexts, porcupine);
        // Rank 5 with -3 falls to 2 while 3 is stored. The relief below sets the rank to that
        // stored 3, not back to 5.
        Assert.Equal(3, porcupine.preTerrorRank.value);
        Assert.Equal(2, porcupine.rank.value);
        Assert.True(porcupine.isTerrorized);
        Terror(0).Process(b.contexts, porcupine);
        Assert.Equal(3, porcupine.rank.value);
        Assert.False(porcupine.isTerrorized);

        // The flag must move to the other card, because the effect finds its target by it.
        porcupine.isDefenseLock = false;
        var immune = b.Card("blue", 4, 1, 0, traits: "magicImmunity");
        immune.isDefenseLock = true;
        Terror(-3).Process(b.contexts, immune);
        Assert.True(immune.isImmunityProc);
        Assert.Equal(4, immune.rank.value);

        // nobody holds the lock: nothing to terrorize
        immune.isDefenseLock = false;
        // No assertion follows: the call passes if it does not throw.
        Terror(-3).Process(b.contexts, immune);
    }

    [Fact]
    public void Strength_falls_back_after_a_fight()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 0, 0);
        // 2 - 2 would be 0, but the rank stops at 1, so losing the extra strength does not kill
        // the card.
        new ExtraStrengthDownEffect { extra = new IntData { value = 2 } }.Process(b.contexts, card);
        Assert.Equal(1, card.rank.value);

        var defender = b.Card("red", 4, 1, 0);
        defender.isDefense = true;
        // With a combat cache present the defender keeps its 4, where plain subtraction would
        // leave 2.
        b.game.ReplaceCombatCache(Vector2.Zero, [], false, 3, 6);
        new ExtraStrengthDownEffect { extra = new IntData { value = 2 } }.Process(b.contexts, defender);
        Assert.Equal(4, defender.rank.value);
    }

    [Fact]
    public void A_killer_gains_strength_when_its_prey_dies()
    {
        using var b = new Bench();
        var truffle = b.Card("green", 1, 2, 0);
        b.Bind(truffle, b.registry.onBeforeDeath, new GrantStrengthToKillerEffect { strength = new IntData { value = 2 } });
        var attacker = b.Card("red", 3, 1, 1);
        b.Fight(attacker, truffle);
        // The attacker pays 1 for the kill and then gains 2: 3 - 1 + 2 = 4.
        Assert.Equal(4, attacker.rank.value);
    }

    [Fact]
    public void The_attack_cooldown_is_ready_only_on_its_maximum()
    {
        using var b = new Bench();
        var card = b.Card("blue", 2, 0, 0);
        new SetAttackCooldownEffect { value = new IntData { value = 1 } }.Process(b.contexts, card);
        Assert.True(card.isReadyToAttackHero);

        var other = b.Card("blue", 2, 1, 0);
        new SetAttackCooldownEffect { value = new IntData { value = 2 } }.Process(b.contexts, other);
        // A change of 3 after setting 2 does not make the card ready, while a change of 1 from (1,
        // 2) below does: the maximum has to be met exactly.
        new ChangeAttackCooldownEffect { modifier = new IntData { value = 3 } }.Process(b.contexts, other);
        Assert.False(other.isReadyToAttackHero);
        other.ReplaceAttackCooldown(1, 2);
        new ChangeAttackCooldownEffect { modifier = new IntData { value = 1 } }.Process(b.contexts, other);
        Assert.True(other.isReadyToAttackHero);
    }

    [Fact]
    public void A_spark_dies_at_once_and_hits_one_other_card_for_one()
    {
        using var b = new Bench();
        var spark = b.Card("red", 1, 0, 0);
        var ally = b.Card("red", 3, 1, 0);
        var enemy = b.Card("blue", 3, 2, 0);
        var trace = b.Trace();
        b.Enqueue(new SparkyEffect(), spark);
        // A single frame, to show that the spark is dead before the rest of the queue has run.
        b.Step();
        Assert.True(spark.isDead);
        b.Run();
        // Either card may be the one hit, so the sum is checked: 3 + 3 - 1 = 5. The hero's
        // unchanged 10 shows that it is not among the targets.
        Assert.Equal(5, ally.rank.value + enemy.rank.value);
        Assert.Equal(10, b.hero.rank.value);
        Assert.Contains("ResetReaperCounterEffect", trace);
    }
}
