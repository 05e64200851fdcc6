/*
 * Plays fights on a small board and checks what they leave behind: ranks, deaths, positions and
 * flags. Each test builds its own Bench, places cards by suit, rank, x and y, then starts the
 * fight or enqueues an effect, and asserts once the queued work has run. Where the sequence of
 * effects matters, the trace is taken before the fight and read after it. A card lying on another
 * has a y smaller by 0.33, and one lying under it a y larger by 0.33.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class FightTests
{
    [Fact]
    public void A_fight_runs_its_steps_in_order_and_ends_clean()
    {
        using var b = new Bench();
        var a = b.Card("red", 5, 1, 1);
        var d = b.Card("blue", 2, 2, 0);
        var trace = b.Trace();
        // The attacker keeps 5 - 2 = 3, and since the defender dies it moves onto the defender's
        // spot at (2, 0).
        b.Fight(a, d);

        // The two excluded effects may occur anywhere; any other effect that is added, dropped or
        // reordered fails this comparison.
        Assert.Equal(
            ["FromLockToCombatEffect", "ResolveMatchEffect", "ExchangeHitsEffect", "DieEffect", "ResetReaperCounterEffect",
             "AddSurviveEffects", "StartNextFightEffect", "CombatCleanupEffect"],
            trace.Where(n => n is not ("RemoveActivationEffect" or "UpdateCoveredStatusEffect")));
        Assert.True(d.isDead);
        Assert.Equal(3, a.rank.value);
        Assert.Equal(new Vector2(2, 0), a.position.value);
        Assert.False(b.game.hasCombatCache);
        Assert.Null(b.game.offenseEntity);
        Assert.Null(b.game.defenseEntity);
    }

    /// <summary>
    /// Both blows use the ranks from before the exchange, so a dead card can end below zero: 5
    /// against 2 gives 3 and -3. The armored defender loses 1 to a blow of 3, yet still strikes
    /// with its full 5, hence 3 - 5 = -2. A sneak attacker takes no blow and keeps its 2, unless
    /// the defender is poisonous, which brings it to 0 and kills it.
    /// </summary>
    public static TheoryData<string, int, string[], int, string[], int, int, bool, bool, bool> Exchanges => new()
    {
        // case, attacker rank and traits, defender rank and traits; then ranks after, who died, attacker lies on defender
        { "stronger attacker", 5, [], 2, [], 3, -3, false, true, false },
        { "weaker attacker", 2, [], 5, [], -3, 3, true, false, false },
        { "equal ranks kill each other", 3, [], 3, [], 0, 0, true, true, false },
        { "defender struck back with its starting rank", 3, [], 5, ["armored"], -2, 4, true, false, false },
        { "sneak attack, no strike back", 2, ["sneak"], 5, [], 2, 3, false, false, true },
        { "sneak attack on a poisonous card", 2, ["sneak"], 5, ["poisonous"], 0, 3, true, false, false },
        { "sneak attack on a crippler", 2, ["sneak"], 5, ["crippler"], 2, 3, false, false, true },
        // a benign card keeps the trait only at rank 0: above it loses it as soon as its rank is set
        { "benign attacker on a benign card", 0, ["benign"], 0, ["benign"], 0, 0, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void The_exchange_of_hits(string @case, int attack, string[] attackerTraits, int defense, string[] defenderTraits,
        int attackAfter, int defenseAfter, bool attackerDies, bool defenderDies, bool liesOnTop)
    {
        using var b = new Bench();
        // "sneak" in the data is a flag on the card and not a trait, so it is taken out of the
        // trait list and set separately before the fight.
        var sneak = attackerTraits.Contains("sneak");
        var a = b.Card("red", attack, 1, 1, traits: attackerTraits.Where(t => t != "sneak").ToArray());
        var d = b.Card("blue", defense, 2, 0, traits: defenderTraits);
        a.isSneakAttack = sneak;
        b.Fight(a, d);

        Assert.True(attackAfter == a.rank.value, @case);
        Assert.Equal(defenseAfter, d.rank.value);
        Assert.Equal(attackerDies, a.isDead);
        Assert.Equal(defenderDies, d.isDead);
        // The rows that expect this are those in which both cards live: the spot stays occupied,
        // so the attacker ends one step above the defender.
        if (liesOnTop)
        {
            Assert.Equal(new Vector2(2, -0.33f), a.position.value);
            Assert.True(d.isCovered);
        }
        // The crippler chains its attacker even in a sneak attack, where it deals no blow.
        if (defenderTraits.Contains("crippler")) Assert.True(a.isImmobile);
    }

    [Fact]
    public void A_drop_on_an_empty_slot_takes_it_without_an_exchange()
    {
        using var b = new Bench();
        var a = b.Card("red", 3, 1, 1);
        var slot = b.Slot(3, 0.5f);
        var trace = b.Trace();
        b.Fight(a, slot);

        Assert.Equal(new Vector2(3, 0.5f), a.position.value);
        Assert.Equal(3, a.rank.value);
        Assert.DoesNotContain("ExchangeHitsEffect", trace);
        Assert.Contains("MoveIntoPositionEffect", trace);
    }

    [Fact]
    public void A_dove_keeps_the_peace_and_the_attacker_lies_on_its_target()
    {
        using var b = new Bench();
        // The dove only has to be on the board; it stands apart at x 4 and takes no part in the
        // fight.
        b.Card("gold", 1, 4, 0, name: "dove");
        var a = b.Card("red", 5, 1, 1);
        var d = b.Card("blue", 2, 2, 0);
        b.Fight(a, d);

        Assert.Equal(5, a.rank.value);
        Assert.Equal(2, d.rank.value);
        Assert.Equal(new Vector2(2, -0.33f), a.position.value);
        Assert.True(b.hero.isProhibitDecay);
    }

    /// <summary>
    /// The attacker is red, so a red card under the defender is of its own suit and gives no second
    /// fight, while a green one does.
    /// </summary>
    public static TheoryData<string, string, bool> Tramples => new()
    {
        // suits of the two cards under the defender; whether a second fight follows
        { "red", "green", true },
        { "red", "red", false },
    };

    [Theory]
    [MemberData(nameof(Tramples))]
    public void A_trampler_fights_on_through_the_cards_under_a_dead_defender(string left, string right, bool secondFight)
    {
        using var b = new Bench();
        // Both cards lie one step under the defender at (2, 0), half a unit to either side, so it
        // covers the two at once.
        var x = b.Card(left, 4, 1.5f, 0.33f);
        var y = b.Card(right, 2, 2.5f, 0.33f);
        x.isCovered = y.isCovered = true;
        var d = b.Card("blue", 1, 2, 0);
        var a = b.Card("red", 5, 1, 1, traits: "trample");
        b.Fight(a, d);

        Assert.True(d.isDead);
        if (secondFight)
        {
            // 5 - 1, then 4 - 2 against the green card, and it stands where that card lay
            Assert.True(y.isDead);
            Assert.Equal(2, a.rank.value);
            Assert.Equal(new Vector2(2.5f, 0.33f), a.position.value);
        }
        else
        {
            // Only the first exchange counts, 5 - 1 = 4, and the attacker takes the dead
            // defender's place.
            Assert.False(y.isDead);
            Assert.Equal(4, a.rank.value);
            Assert.Equal(new Vector2(2, 0), a.position.value);
        }
    }

    [Fact]
    public void A_trampler_passes_over_a_card_under_the_defender_that_has_left_the_board()
    {
        using var b = new Bench();
        var lifted = b.Card("green", 1, 2, 0.33f);
        lifted.RemovePosition();
        var d = b.Card("blue", 1, 2, 0);
        d.isDefense = true;
        d.isDead = true;
        var a = b.Card("red", 5, 1, 1, traits: "trample");
        a.isOffense = true;
        // StartNextFightEffect runs here without the fight before it, so the test supplies what it
        // reads: the combatants' flags and a cache with the defender's spot, the card under it and
        // the ranks 5 and 1. The lifted card is still listed although it has no position any more.
        b.game.ReplaceCombatCache(new Vector2(2, 0), [lifted], false, 5, 1);

        new StartNextFightEffect().Process(b.contexts, b.hero);
        b.Run();

        Assert.False(lifted.isDefenseLock);
        Assert.Equal(new Vector2(2, 0), a.position.value);
    }

    /// <summary>
    /// A trampler kills its defender and goes on to the illusion under it, which fades before the blow. On a
    /// device's frames the dead illusion is still there when the fight begins; on long frames it is already
    /// cleared away. Either way the trampler stands where the illusion lay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trampler_whose_next_defender_fades_takes_the_place_it_left(bool longFrames)
    {
        using var b = new Bench();
        var illusion = b.Card("purple", 1, 2, 0.33f, name: "illusion");
        illusion.isCovered = true;
        var d = b.Card("blue", 1, 2, 0);
        var a = b.Card("red", 5, 1, 1, traits: "trample");
        // The long-frame case expects the dead cards to be disabled at the end, which needs this
        // system active. Single throws unless it is registered exactly once.
        if (longFrames) b.driver.controller.systems.entries.OfType<DestroyAfterDieEffectSystem>().Single().Activate();
        // The combat is started through the service and stepped once, so that the rest can run at
        // either frame length.
        GameLogicService.instance.StartNewCombat(a, d);
        b.Step();
        if (longFrames) b.driver.StepUntil(() => b.driver.idle, dt: RulesStep);
        else b.Run();

        // on long frames both dead cards have been cleared away
        Assert.True(longFrames ? !d.isEnabled && !illusion.isEnabled : d.isDead && illusion.isDead);
        Assert.Equal(new Vector2(2, 0.33f), a.position.value);
        Assert.False(a.isOffense || a.isOffenseLock || a.isDead);
    }

    /// <summary>A frame long enough for every countdown the rules wait for to end within it.</summary>
    const float RulesStep = 60f;

    [Fact]
    public void A_trampler_whose_defender_survives_lies_on_it_once()
    {
        using var b = new Bench();
        var under = b.Card("green", 1, 2, 0.33f);
        under.isCovered = true;
        var d = b.Card("blue", 5, 2, 0, traits: "armored");
        var a = b.Card("red", 6, 1, 1, traits: "trample");
        var trace = b.Trace();
        b.Fight(a, d);

        // The blow of 6 takes only 3 from the armored card, 5 - 3 = 2. With its defender alive the
        // trampler does not go on to the green card.
        Assert.False(d.isDead);
        Assert.Equal(2, d.rank.value);
        Assert.Equal(new Vector2(2, -0.33f), a.position.value);
        Assert.Single(trace, "PutOnTopEffect");
    }

    [Fact]
    public void The_pack_attacks_again_when_its_wolf_falls()
    {
        using var b = new Bench();
        var d = b.Card("blue", 5, 2, 0);
        var first = b.Card("red", 2, 1, 0, traits: "wolf");
        var second = b.Card("green", 3, 3, 0, traits: "wolf");
        b.Card("red", 4, 2.5f, 0.2f, faceUp: false, traits: "wolf"); // face down: not in the pack
        // The first wolf brings the defender to 5 - 2 = 3 and falls; the second then attacks with
        // 3, and the equal ranks kill both.
        b.Fight(first, d);

        Assert.True(first.isDead);
        Assert.True(second.isDead);
        Assert.Equal(0, d.rank.value);
        Assert.True(d.isDead);
    }

    /// <summary>
    /// The hero starts at 10: a strike of 3 leaves 7, and with a dove on the board nothing is lost.
    /// The striking card dies in both cases.
    /// </summary>
    public static TheoryData<bool, int> HeroStrikes => new() { { false, 7 }, { true, 10 } };

    [Theory]
    [MemberData(nameof(HeroStrikes))]
    public void A_card_striking_the_hero_dies_after_its_strike(bool dove, int heroAfter)
    {
        using var b = new Bench();
        if (dove) b.Card("gold", 1, 4, 0, name: "dove");
        var card = b.Card("red", 3, 1, 0);
        card.isReadyToAttackHero = true;
        b.Enqueue(new HitHeroEffect(), card);
        b.Run();

        Assert.Equal(heroAfter, b.hero.rank.value);
        Assert.True(card.isDead);
        Assert.False(card.isReadyToAttackHero);
    }

    [Fact]
    public void A_rooster_eats_a_cockroach_of_its_rank()
    {
        using var b = new Bench();
        var rooster = b.Card("red", 3, 1, 1, name: "rooster");
        var roach = b.Card("blue", 3, 2, 0, name: "cockroach");
        // Two ordinary cards of rank 3 would kill each other; the rooster survives with 1 and
        // takes the cockroach's place.
        b.Fight(rooster, roach);

        Assert.True(roach.isDead);
        Assert.Equal(1, rooster.rank.value);
        Assert.Equal(new Vector2(2, 0), rooster.position.value);
    }
}
