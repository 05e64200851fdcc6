/*
 * Checks effects that move cards around the board or take them off it: flying, hiding under
 * another card, revealing, shoving a stack, burrowing, escaping and driving. Some tests call an
 * effect's methods directly and look at the state right after Process; others enqueue it and run
 * the Bench, so that the effects it leads to finish as well. Directly called effects get no help
 * from the queue, so a test that needs a fresh target calls LookUpTarget first. Positions in a
 * stack differ by 0.33 in y, the upper card having the smaller y.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class FlightTests
{
    /// <summary>
    /// One place in a stack: subtracting it from a position gives the spot on top of that card,
    /// adding it the spot underneath.
    /// </summary>
    static readonly Vector2 Step = new(0, 0.33f);

    [Fact]
    public void A_flyer_lands_on_an_enemy_that_is_no_boss_and_a_decoy_draws_it()
    {
        using var b = new Bench();
        var bat = b.Card("black", 2, 0, 0, name: "bat");
        b.Card("black", 2, 1, 0);
        b.Card("red", 9, 2, 0, traits: "boss");
        var enemy = b.Card("blue", 1, 3, 0);
        var flight = new FlyToRandomCreatureEffect { landOnSameColor = new BoolData() };
        // Of the three other cards the black one shares the bat's suit and the red one is a boss,
        // so only the blue one is left.
        Assert.Equal([enemy], flight.GetTargets(b.contexts, bat));
        var decoy = b.Card("green", 1, 4, 0, traits: "decoy");
        // The decoy does not just join the candidates, it replaces them: the blue enemy is no
        // longer offered.
        Assert.Equal([decoy], flight.GetTargets(b.contexts, bat));
        Assert.Empty(new FlyToRandomCreatureEffect { landOnSameColor = new BoolData { value = true } }.GetTargets(b.contexts, bat));

        b.Enqueue(flight, bat);
        b.Run();
        Assert.Equal(decoy.position.value - Step, bat.position.value);
        Assert.True(decoy.isCovered);
        Assert.False(bat.isFlying);
    }

    [Fact]
    public void A_chained_flyer_trembles_and_one_with_nowhere_to_go_flashes()
    {
        using var b = new Bench();
        var bat = b.Card("black", 2, 0, 0, name: "bat", traits: "immobile");
        var flight = new FlyToRandomCreatureEffect { landOnSameColor = new BoolData() };
        flight.Process(b.contexts, bat);
        Assert.True(bat.isNoTarget);
        b.Card("blue", 1, 3, 0);
        // The first Process ran on a board without any other card. An enemy has been added since,
        // so the target must be looked up again before the second call, which then fails on the
        // chain and not for lack of a target.
        flight.LookUpTarget(b.contexts, bat);
        flight.Process(b.contexts, bat);
        Assert.True(bat.isTremble);
        Assert.Equal(Vector2.Zero, bat.position.value);
    }

    [Fact]
    public void The_leprechaun_hides_under_the_card_just_revealed()
    {
        using var b = new Bench();
        var lepricon = b.Card("green", 3, 0, 0, name: "lepricon");
        var entering = b.Card("red", 2, 2, 1);
        var effect = new EscapeUnderEnteringCardEffect();
        Assert.False(effect.RequiresActivation(b.contexts, lepricon));
        // This flag marks the card just revealed. Without it the effect does not ask to be
        // activated, as the check above shows.
        entering.isFlipReactionTarget = true;
        effect.Process(b.contexts, lepricon);
        Assert.Equal(new Vector2(2, 1), lepricon.position.value);
        Assert.True(lepricon.isCovered && lepricon.isInstantMove);
        // The leprechaun takes the exact spot of the revealed card, which is lifted one step to
        // lie on top.
        Assert.Equal(new Vector2(2, 1) - Step, entering.position.value);
    }

    [Fact]
    public void An_explorer_reveals_what_it_lies_on_and_a_random_explorer_anything_covered()
    {
        using var b = new Bench();
        var under = b.Card("red", 2, 1, 0, faceUp: false);
        under.isCovered = true;
        var explorer = b.Card("green", 2, 1, -0.33f, name: "explorer");
        b.Enqueue(new ExploreEffect(), explorer);
        b.Run();
        // The flip may be under way or finished when the run ends, so either state will do.
        Assert.True(under.hasFlippingFaceUp || under.isFaceUp);

        // This card is nowhere near the explorer, which the random variant does not mind. The
        // first card is no longer a candidate, since it is already turned or turning.
        var far = b.Card("blue", 2, 4, 2, faceUp: false);
        far.isCovered = true;
        var effect = new ExploreRandomEffect();
        Assert.Equal([far], effect.GetFaceDownCovered(b.contexts));
        effect.Process(b.contexts, explorer);
        Assert.True(far.hasFlippingFaceUp);
    }

    [Fact]
    public void A_dragon_shoves_the_stack_off_its_part_onto_itself_and_the_free_landing()
    {
        using var b = new Bench();
        var dragon = b.Card("red", 7, 0, 0, name: "dragon");
        var wing = b.Card("red", 2, 2, 0, name: "dragonWing", traits: "dragonPart");
        // The smallest y is the top of the stack, so a lies above bb and bb above c. They are
        // shoved off from the top, by turns onto the dragon and the landing: a to (0, -0.33), bb
        // to (4, 0), c onto a at (0, -0.66).
        var a = b.Card("blue", 1, 2, -0.99f);
        var bb = b.Card("blue", 1, 2, -0.66f);
        var c = b.Card("blue", 1, 2, -0.33f);
        var landing = b.Slot(4, 0);
        // The cards were placed directly, so their covered status is brought up to date before the
        // shove, which needs a covered part.
        EntityService.singleton.UpdateCoveredStatus(false);
        b.Enqueue(new DragonShoveEffect(), dragon);
        b.Run();

        Assert.Equal(dragon.position.value - Step, a.position.value);
        Assert.Equal(landing.position.value, bb.position.value);
        Assert.Equal(a.position.value - Step, c.position.value);
        Assert.False(EntityService.singleton.IsCovered(wing));
    }

    [Fact]
    public void A_dragon_without_a_covered_part_says_so_in_the_log_and_flashes()
    {
        using var b = new Bench();
        using var log = Velmora.Engine.Log.Capture();
        var dragon = b.Card("red", 7, 0, 0, name: "dragon");
        b.Card("red", 2, 2, 0, name: "dragonWing", traits: "dragonPart");
        var effect = new DragonShoveEffect();
        Assert.False(effect.RequiresActivation(b.contexts, dragon));
        // Process is called although activation was refused, to show that it then logs and flags
        // the dragon and moves nothing.
        effect.Process(b.contexts, dragon);
        Assert.Equal(["dragon shove"], log.messages);
        Assert.True(dragon.isNoTarget);
    }

    /// <summary>
    /// Growth adds 1 to the rank. From 9 the worm instead drops to 1 and splits, but only with room
    /// on the board; otherwise it simply reaches 10.
    /// </summary>
    public static TheoryData<int, float, int, bool> Worms => new()
    {
        // worm's rank, its y, rank after, splits
        { 8, 0f, 9, false },
        { 9, -3.9f, 10, false },
        { 9, 0f, 1, true },
    };

    [Theory]
    [MemberData(nameof(Worms))]
    public void A_worm_burrows_and_grows_and_splits_from_nine_when_there_is_room(int rank, float y, int after, bool splits)
    {
        using var b = new Bench();
        var maxY = b.contexts.refs.config.value.maxY;
        // A negative y in the data only marks the case without room. Its value is not used: the
        // worm is put half a unit beyond maxY, wherever the configuration sets that.
        y = y < 0 ? maxY + 0.5f : y;
        var under = b.Card("red", 2, 1, y + 0.33f);
        under.isCovered = true;
        var worm = b.Card("green", rank, 1, y, name: "worm");
        var start = worm.position.value;
        b.Enqueue(new WormEffect(), worm);
        b.Run();

        Assert.Equal(after, worm.rank.value);
        // The worm started on top of the red card and ends one step lower, in the place that card
        // had.
        Assert.Equal(start + Step, worm.position.value);
        var worms = b.game.GetGroup(GameMatcher.Card).GetEntities().Where(e => e.card.obj.name == "worm" && e != worm).ToArray();
        if (!splits)
        {
            Assert.Equal(start, under.position.value);
            Assert.Empty(worms);
            return;
        }
        // The split leaves a stack of four: the old worm at the bottom, two new ones at the start
        // position and one step above it, and the red card on top, two steps above the start.
        Assert.Equal(start - 2 * Step, under.position.value);
        Assert.Equal([start, start - Step], worms.Select(w => w.position.value).OrderByDescending(p => p.Y));
    }

    [Fact]
    public void A_goblin_hides_under_an_ally_which_takes_the_attack_and_flashes_over_an_enemy()
    {
        using var b = new Bench();
        var ally = b.Card("red", 4, 1, 0);
        var goblin = b.Card("red", 2, 1, -0.33f, name: "goblin");
        goblin.isDefenseLock = true;
        var effect = new HideUnderBodyguardEffect();
        Assert.True(effect.RequiresActivation(b.contexts, goblin));
        b.Enqueue(effect, goblin);
        b.Run();
        // The two cards trade places, and the defense lock goes along to the ally, which makes it
        // the one to be attacked.
        Assert.Equal(new Vector2(1, 0), goblin.position.value);
        Assert.Equal(new Vector2(1, -0.33f), ally.position.value);
        Assert.True(ally.isDefenseLock);
        Assert.False(goblin.isDefenseLock);

        var enemy = b.Card("blue", 4, 3, 0);
        var other = b.Card("red", 2, 3, -0.33f, name: "goblin");
        // Any card underneath is enough for activation; that it is an enemy comes out only in
        // Process, which flags the goblin and moves nobody.
        Assert.True(effect.RequiresActivation(b.contexts, other));
        effect.Process(b.contexts, other);
        Assert.True(other.isNoTarget);
        Assert.Equal(new Vector2(3, 0), enemy.position.value);
    }

    [Fact]
    public void A_redirected_hit_on_a_red_card_falls_on_its_bodyguard_or_stays()
    {
        using var b = new Bench();
        var ally = b.Card("red", 4, 1, 0);
        var goblin = b.Card("red", 2, 1, -0.33f, name: "goblin", traits: "underProtection");
        // The call returns the card that is to take the hit and, as a side effect, already swaps
        // the positions. Without a bodyguard it returns the card it was given.
        Assert.Same(ally, GameLogicService.instance.RedirectTargetIfNeeded(goblin));
        Assert.Equal(new Vector2(1, 0), goblin.position.value);
        var alone = b.Card("red", 2, 4, 0, name: "goblin", traits: "underProtection");
        Assert.Same(alone, GameLogicService.instance.RedirectTargetIfNeeded(alone));
    }

    [Fact]
    public void Toggling_takes_a_card_off_the_board_and_back()
    {
        using var b = new Bench();
        var card = b.Card("green", 2, 1, 0);
        new ToggleOffscreenEffect().Process(b.contexts, card);
        Assert.DoesNotContain(card, EntityService.singleton.GetAllCards());
        // A second, fresh effect undoes the first, so the offscreen state is held outside the
        // effect object.
        new ToggleOffscreenEffect().Process(b.contexts, card);
        Assert.Contains(card, EntityService.singleton.GetAllCards());
    }
}

public class EscapeAndTankTests
{
    [Fact]
    public void A_thief_leaves_a_copy_under_a_random_card_unreaped_and_with_nowhere_to_go_gives_energy()
    {
        using var b = new Bench();
        var thief = b.Card("red", 2, 0, 0, name: "thief");
        b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.ReplaceCounter(2);
        b.game.ReplaceSoulsPositions([new(5, 5), new(6, 6)]);
        // This is the only other card, so the random choice can fall on nothing else; the empty
        // slot is not used.
        var spot = b.Card("blue", 3, 2, 0);
        b.Slot(4, 0);
        new EscapeUnderLandingEffect().Process(b.contexts, thief);

        var copy = b.game.GetGroup(GameMatcher.Card).GetEntities().Single(e => e.hasCard && e.card.obj.name == "thief" && e != thief);
        Assert.Equal(new Vector2(2, 0), copy.position.value);
        Assert.Equal(new Vector2(2, -0.33f), spot.position.value);
        // The escape takes back one reaping: the counter goes from 2 to 1 and the last of the two
        // soul positions is removed.
        Assert.Equal(1, b.game.GetEntityWithGameResource(b.registry.reaperCounter)!.counter.value);
        Assert.Equal([new Vector2(5, 5)], b.game.soulsPositions.list);
        Assert.True(thief.isIgnoreReaper);

        using var alone = new Bench();
        var lonely = alone.Card("red", 2, 0, 0, name: "thief");
        new EscapeUnderLandingEffect().Process(alone.contexts, lonely);
        // With no card to hide under, the hero gains 1 on its starting 10.
        Assert.Equal(11, alone.hero.rank.value);
        Assert.Contains("CantRunForever", TransformTests.Reports(alone));
    }

    /// <summary>
    /// The tank has rank 4 and keeps it in every row. A 4 ahead is brought to 0 and its place
    /// taken; a 5 is left with 1, so the tank ends on top of it. Its own suit or an empty board
    /// makes it shoot from where it stands.
    /// </summary>
    public static TheoryData<string, int, float, int?> Drives => new()
    {
        // what lies ahead (slot, down, own, none or a rank), its rank after, the tank's x after, the tank's rank after
        { "slot", 0, 2f, 4 },
        { "down", 0, 2f, 4 },
        { "4", 0, 2f, 4 },
        { "5", 1, 2f, 4 },
        { "own", 3, 0f, 4 },
        { "none", 0, 0f, 4 },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_tank_takes_covers_or_rams_what_lies_ahead_and_shoots_at_its_own_suit_or_the_edge(string ahead, int rankAfter, float x, int? tankRank)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var tank = b.Card("red", 4, 0, 0, name: "tank");
        tank.AddDirection(true);
        // A name that matches no arm is read as the rank of a blue enemy, so a new named case
        // needs an arm here or int.Parse throws.
        GameEntity? target = ahead switch
        {
            "slot" => b.Slot(2, 0),
            "down" => b.Card("blue", 2, 2, 0, faceUp: false),
            "own" => b.Card("red", 3, 2, 0),
            "none" => null,
            _ => b.Card("blue", int.Parse(ahead), 2, 0),
        };
        var trace = b.Trace();
        b.Enqueue(new TankMoveEffect(), tank);
        b.Run();

        Assert.Equal(x, tank.position.value.X);
        Assert.Equal(tankRank, tank.rank.value);
        Assert.Equal(ahead is "own" or "none", trace.Contains("TankShotEffect"));
        // A slot or a missing target has no rank to compare, and the face-down card is left out,
        // so the 0 given in the "down" row is not checked.
        if (target is { hasRank: true } && ahead != "down") Assert.Equal(rankAfter, target.rank.value);
        if (ahead == "5") Assert.Equal(new Vector2(2, -0.33f), tank.position.value);
        if (ahead == "4") Assert.Equal(new Vector2(2, 0), tank.position.value);
    }
}
