/*
 * Exercises the effects by which one card brings others to it: as a shield on top, as a pile,
 * underneath it, or as newly made cards and attackers. A test lays out cards by suit, rank and
 * position on its own Bench, then queues an effect and runs the queue, or stages a fight that sets
 * off effects bound to onDefense. Results are read from positions, ranks and covered flags, and
 * from a Cues recorder, which has to exist before the run because it only hears what is raised
 * later. Throughout, a card lying on another sits 0.33 lower in Y, so a pile grows towards smaller
 * Y.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class CallTests
{
    /// <summary>
    /// Gives the place of a card lying the given number of steps up the pile from e: with e at (0,
    /// 0), one step is (0, -0.33) and two steps (0, -0.66). It reads the position at the time of
    /// the call, so it is only useful for a card that has stayed where it was.
    /// </summary>
    static Vector2 Below(GameEntity e, int steps = 1) => e.position.value - new Vector2(0, 0.33f * steps);

    [Fact]
    public void The_king_calls_his_closest_mobile_ally_and_immobile_allies_tremble()
    {
        using var b = new Bench();
        var king = b.Card("blue", 4, 0, 0);
        // The immobile ally is the nearer one, at distance 1 against 2, so the call has to pass
        // over it to reach the mobile ally.
        var stuck = b.Card("blue", 2, 1, 0, traits: "immobile");
        var ally = b.Card("blue", 2, 2, 0);
        var cues = new Cues(b);
        b.Enqueue(new KingsCallEffect(), king);
        b.Run();
        Assert.Contains(stuck, cues.tremble);
        Assert.Equal(Below(king), ally.position.value);
        Assert.True(king.isCovered);

        // A second bench leaves the king with an immobile ally only. The ally still trembles, the
        // king raises no no-target cue, and bodyguard stays null because nobody came.
        using var lone = new Bench();
        var king2 = lone.Card("blue", 4, 0, 0);
        var stuck2 = lone.Card("blue", 2, 1, 0, traits: "immobile");
        var cues2 = new Cues(lone);
        var call = new KingsCallEffect();
        lone.Enqueue(call, king2);
        lone.Run();
        Assert.Contains(stuck2, cues2.tremble);
        Assert.DoesNotContain(king2, cues2.noTarget);
        Assert.Null(call.bodyguard);
    }

    /// <summary>
    /// The shot of 2 is drawn to the decoy at x = 2, but the guard moves from x = 4 onto it and
    /// takes the damage instead: 3 - 2 = 1. The protected card keeps its 3, and the recorded blast
    /// names the guard as its target.
    /// </summary>
    [Fact]
    public void A_protected_blue_card_is_shielded_by_its_kings_call_from_a_shot()
    {
        using var b = new Bench();
        var imp = b.Card("red", 1, 0, 0);
        var protectedCard = b.Card("blue", 3, 2, 0, traits: ["underProtection", "decoy"]); // the decoy draws the shot
        var guard = b.Card("blue", 3, 4, 0);
        var cues = new Cues(b);
        var shot = new DamageRandomTargetEffect { damage = new IntData { value = 2 }, canTargetItsOwnColor = new BoolData(), canTargetHero = new BoolData() };
        b.Enqueue(shot, imp);
        b.Run();
        Assert.Equal(3, protectedCard.rank.value);
        Assert.Equal(1, guard.rank.value);
        Assert.Equal(new Vector2(2, -0.33f), guard.position.value);
        Assert.Contains(guard, cues.blasts.Select(x => x.target));
    }

    /// <summary>
    /// The king is attacked, the first ally covers him, and the second covers the first, so the
    /// blow lands on the top of the pile. The second ally pays the attacker's rank, 5 - 3 = 2,
    /// while the king and the rank-1 ally between them lose nothing.
    /// </summary>
    [Fact]
    public void An_attacked_king_is_shielded_by_a_chain_of_allies()
    {
        using var b = new Bench();
        var king = b.Card("blue", 4, 2, 0);
        // Only the king has the call bound by hand in this test; the second shield arrives without
        // a binding made here for the first.
        b.Bind(king, b.registry.onDefense, new KingsCallEffect());
        var first = b.Card("blue", 1, 3, 0);
        var second = b.Card("blue", 5, 4.5f, 0);
        var attacker = b.Card("red", 3, 0, 1);
        b.Fight(attacker, king);

        Assert.Equal(4, king.rank.value);
        Assert.Equal(1, first.rank.value);
        Assert.Equal(2, second.rank.value);
        Assert.True(attacker.isDead);
        Assert.Equal(Below(king), first.position.value);
        Assert.Equal(Below(king, 2), second.position.value);
    }

    /// <summary>
    /// The danger covered here is a call that goes round in circles: a king who comes to help is
    /// himself able to call, and the king he covers would be a candidate again. Two kings are the
    /// shortest such loop; three and four make longer ones.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Kings_do_not_call_each_other_back_for_ever(int kings)
    {
        using var b = new Bench();
        var all = Enumerable.Range(0, kings).Select(i => b.Card("blue", 4, 2 + i, 0)).ToArray();
        // Each king gets an effect instance of his own, since a KingsCallEffect keeps its
        // bodyguard as state and a shared one would mix up the calls.
        foreach (var k in all) b.Bind(k, b.registry.onDefense, new KingsCallEffect());
        var attacker = b.Card("red", 3, 0, 1);
        b.Fight(attacker, all[0]);

        // the defence passes on without coming back; one king, on top of a pile, takes the blow
        Assert.True(attacker.isDead);
        // Single demands that exactly one king lost rank, and his 4 - 3 = 1 shows he took the
        // whole blow once. Which king that is stays open; the test only asks that he is uncovered
        // and that the king first attacked is not.
        var hit = Assert.Single(all, k => k.rank.value != 4);
        Assert.Equal(1, hit.rank.value);
        Assert.False(hit.isCovered);
        Assert.True(all[0].isCovered);
    }

    /// <summary>
    /// The wolves at x = 1 and x = 2.5 land one and two steps up from the caller, so the second
    /// lies on the first and not beside it. Only the last to arrive stays uncovered. The report
    /// depends on the card named werewolf being in the pile.
    /// </summary>
    [Fact]
    public void Wolves_pile_up_one_after_another_and_a_werewolf_among_them_is_reported()
    {
        using var b = new Bench();
        var a = b.Card("red", 2, 0, 0, traits: "wolf");
        var w = b.Card("red", 2, 1, 0, traits: "wolf");
        var c = b.Card("red", 2, 2.5f, 0, name: "werewolf", traits: "wolf");
        var cues = new Cues(b);
        b.Enqueue(new CallWolvesEffect(), a);
        b.Run();
        Assert.Equal(Below(a), w.position.value);
        Assert.Equal(Below(a, 2), c.position.value);
        Assert.True(a.isCovered && w.isCovered);
        Assert.False(c.isCovered);
        Assert.Contains("RunningWithWolves", cues.reports);
    }

    [Fact]
    public void Allies_under_stop_at_the_lowest_row()
    {
        using var b = new Bench();
        var maxY = b.contexts.refs.config.value.maxY;
        // Calling an ally under pushes the owner down one step. From maxY + 0.2 that step would
        // end at maxY - 0.13, past the limit, so the ally stays at (2, 0) and the owner gets the
        // no-target and tremble cues.
        var owner = b.Card("blue", 3, 0, maxY + 0.2f);
        var ally = b.Card("blue", 2, 2, 0);
        var cues = new Cues(b);
        b.Enqueue(new CallAlliesUnderEffect(), owner);
        b.Run();
        Assert.Equal(new Vector2(2, 0), ally.position.value);
        Assert.Contains(owner, cues.noTarget);
        Assert.Contains(owner, cues.tremble);
        Assert.Contains("InvisibleWall", cues.reports);

        // Another suit keeps the cards of the first half out of this one. With room to spare both
        // friends slide under, each moving the owner one step: 0 - 2 * 0.33 = -0.66.
        var high = b.Card("green", 3, 5, 0);
        var friends = new[] { b.Card("green", 1, 6, 0), b.Card("green", 1, 7, 0) };
        b.Enqueue(new CallAlliesUnderEffect(), high);
        b.Run();
        Assert.Equal(new Vector2(5, -0.66f), high.position.value);
        Assert.All(friends, f => Assert.True(f.isCovered));
    }

    [Fact]
    public void A_flipped_goal_is_not_called_under()
    {
        using var b = new Bench();
        var hen = b.Card("green", 2, 0, 0);
        var goal = b.Card("green", 1, 1, 0);
        goal.isGoal = true;
        // The flip mark is set once and not renewed between the two runs, so isGoal is the only
        // thing the test changes before the second.
        goal.isFlipReactionTarget = true;
        var cues = new Cues(b);
        b.Enqueue(new CallFlippedAllyUnderEffect(), hen);
        b.Run();
        Assert.Equal(new Vector2(1, 0), goal.position.value);
        // A goal is left in place without a no-target cue, so this case has to be told apart from
        // finding no flipped card.
        Assert.DoesNotContain(hen, cues.noTarget);

        goal.isGoal = false;
        b.Enqueue(new CallFlippedAllyUnderEffect(), hen);
        b.Run();
        // Once it is no longer a goal, the card takes the hen's old place and the hen moves one
        // step down to lie on it.
        Assert.Equal(new Vector2(0, 0), goal.position.value);
        Assert.Equal(new Vector2(0, -0.33f), hen.position.value);
    }

    [Fact]
    public void Reinforcements_give_every_open_card_a_blank_from_left_to_right()
    {
        using var b = new Bench();
        // The cards are made in the order x = 3, 1, 2, so neither creation order nor the owner's
        // place at the far right can pass for left-to-right order.
        var cards = new[] { b.Card("red", 1, 3, 0), b.Card("blue", 1, 1, 0), b.Card("green", 1, 2, 0) };
        var trace = b.Trace();
        b.Enqueue(new CallReinforcementsEffect(), cards[0]);
        b.Run();
        var blanks = b.game.GetEntities().Where(e => e.isBlank).ToList();
        Assert.Equal(3, blanks.Count);
        Assert.All(cards, c => Assert.Contains(blanks, x => x.position.value == Below(c)));
        // One creation effect per open card goes through the queue; three blanks alone would not
        // show that.
        Assert.Equal(3, trace.Count(t => t == "CreateNBlanksOnTopEffect"));
        // the first blank made lies over the leftmost card
        Assert.Equal(1, blanks.OrderBy(x => x.creationIndex).First().position.value.X);
    }

    /// <summary>
    /// The roll is preset so that chance plays no part: 0.3 is above the chance of 0.25 and the
    /// sheep lives, 0.1 is below it and a wolf is made that eats the sheep. The preset serves one
    /// run only, as roll is null afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.1f, true)]
    public void A_sheep_draws_a_new_wolf_by_chance(float roll, bool eaten)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var sheep = b.Card("green", 1, 0, 0, name: "sheep");
        var effect = new SheepEffect
        {
            wolfCard = new CardData { cardName = "wolf" },
            chanceToGetEaten = new FloatData { value = 0.25f },
            roll = roll,
        };
        b.Enqueue(effect, sheep);
        b.Run();
        Assert.Equal(eaten, sheep.isDead);
        Assert.Equal(eaten, b.game.GetEntities().Any(e => e.hasCard && e.card.obj.name == "wolf"));
        Assert.Null(effect.roll);
    }

    [Fact]
    public void A_mobile_wolf_on_the_board_attacks_the_sheep_without_a_draw()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var sheep = b.Card("green", 1, 0, 0);
        var wolf = b.Card("red", 3, 2, 0, traits: "wolf");
        // With a chance of 0 no wolf can be drawn, so the death must come from the wolf on the
        // board. It pays for the attack with the sheep's rank, 3 - 1 = 2.
        var effect = new SheepEffect { wolfCard = new CardData { cardName = "wolf" }, chanceToGetEaten = new FloatData { value = 0f } };
        b.Enqueue(effect, sheep);
        b.Run();
        Assert.True(sheep.isDead);
        Assert.Equal(2, wolf.rank.value);
        Assert.Null(effect.roll);
    }

    [Fact]
    public void The_pack_takes_the_fallen_place_skipping_a_wolf_it_would_cover()
    {
        using var b = new Bench();
        var place = new Vector2(2, 0);
        // This wolf is much the nearer, about 0.39 away against 3, so distance alone would choose
        // it. Moving it would take away the card that the place rests on.
        var under = b.Card("red", 2, 2.2f, 0.33f, traits: "wolf"); // a card at the place would lie on it
        var next = b.Card("red", 2, 5, 0, traits: "wolf");
        b.Enqueue(new WolvesTakeOverPositionEffect { defensePosition = place }, b.hero);
        b.Run();
        Assert.Equal(new Vector2(2.2f, 0.33f), under.position.value);
        Assert.Equal(place, next.position.value);
    }

    [Fact]
    public void The_bee_queen_sends_a_bee_against_her_attacker()
    {
        using var b = new Bench();
        var queen = b.Card("green", 3, 2, 0);
        b.Bind(queen, b.registry.onDefense, new BeeQueensCallEffect());
        var attacker = b.Card("red", 1, 0, 1);
        b.Fight(attacker, queen);
        // Single finds the bee although it died in the fight, because a dead card is still among
        // the entities here.
        var bee = b.game.GetEntities().Single(e => e.hasCard && e.card.obj.name == BeeQueensCallEffect.BeeCard);
        Assert.True(attacker.isDead);
        Assert.True(bee.isDead);
        Assert.Equal(3, queen.rank.value);

        // without an attacker there is nobody to fight: no bee
        var lone = b.Card("green", 4, 5, 0);
        var call = new BeeQueensCallEffect();
        // Process is called directly, outside any fight, so there is no attacker to look up. The
        // count of one bee below is the dead one from the first half.
        call.Process(b.contexts, lone);
        Assert.Null(call.bodyguard);
        Assert.Single(b.game.GetEntities(), e => e.hasCard && e.card.obj.name == BeeQueensCallEffect.BeeCard);
    }
}
