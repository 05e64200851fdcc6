/*
 * Tests the cards of the shipped pack rather than effects in isolation. One test compares two
 * copies made from the same asset, others follow single cards through a timer, a hero strike or a
 * flip. The smoke test takes each card name, fires the card's own triggers on a small board, and
 * then has fresh instances attack and defend. Its helpers build on each other: FightAndSettle
 * compares Board snapshots around a fight and then calls Settle, which drains the queue and checks
 * the ranks.
 */
using Velmora.Tests.Driver;

namespace Velmora.Tests.Effects;

public class PackCardTests
{
    [Fact]
    public void Every_card_of_the_pack_makes_its_own_effects_and_settings()
    {
        foreach (var asset in GameDriver.ShippedPack.cards.Values)
        {
            var a = asset.Create();
            var b = asset.Create();
            for (var i = 0; i < a.triggerBindings.Length; i++)
            for (var j = 0; j < a.triggerBindings[i].effects.Length; j++)
            {
                var first = a.triggerBindings[i].effects[j];
                var second = b.triggerBindings[i].effects[j];
                Assert.NotSame(first, second);
                // Settings are recognised by their type name, such as IntData or BoolData, and
                // only public fields are seen. A setting left null in both copies also fails,
                // because two nulls count as the same reference.
                foreach (var field in first.GetType().GetFields().Where(f => f.FieldType.Name.EndsWith("Data")))
                    Assert.NotSame(field.GetValue(first), field.GetValue(second));
            }
        }
    }

    [Fact]
    public void A_timed_card_from_the_pack_acts_when_its_count_runs_out()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var hawk = b.Card("red", 2, 0, 0, name: "hawk");
        var enemy = b.Card("blue", 3, 2, 0);
        // Processed at once rather than queued, so the hawk is set up before the first turn is
        // counted.
        b.registry.ProcessTriggeredEffects(b.registry.onInitialize, hawk);
        for (var turn = 0; turn < 3; turn++)
        {
            b.registry.EnqueueTriggeredEffects(b.registry.onAfterAnyMatch, hawk, false);
            b.Run();
        }
        Assert.Equal(2, enemy.rank.value);
        // The count is back at 3 after the hawk has acted, so the timer starts over rather than
        // staying spent.
        Assert.Equal(3, hawk.counter.value);
    }
}

public class PackCardSmokeTests
{
    /// <summary>
    /// Ordinal sorting keeps the order of the cases independent of the machine's culture.
    /// </summary>
    public static TheoryData<string> Cards() => new(GameDriver.ShippedPack.cards.Keys.Order(StringComparer.Ordinal));

    static GameEntity Place(Bench b, string name, float x)
    {
        var card = EntityService.singleton.CreateCard(GameDriver.ShippedPack.viewManager.GetCardAssetByID(name), new System.Numerics.Vector2(x, 0), true, 0);
        card.isDormant = false;
        // Added only when missing, because adding a component an entity already has throws.
        if (!card.hasDirection) card.AddDirection(true);
        return card;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_card_of_the_pack_acts_and_fights_on_a_small_board(string name)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects, GameModes.Daily);
        b.driver.frame.rethrowExceptions = true;
        // blanks the cards reveal draw from the mode's decks
        EntityService.singleton.CreateBaseDeck();
        EntityService.singleton.CreateCurrentAndNextDecks();
        // the scene roots the camera would have placed
        b.contexts.refs.ReplaceAbilityRoot(new System.Numerics.Vector2(2, -5));
        b.contexts.refs.ReplaceOffscreenRoots(new(2, 3), new(-3, 0), new(8, 0));
        // Lies 0.33 above the spot where the tested card goes, so that card covers it. This gives
        // effects that reveal or look beneath something to work on.
        b.Card("blue", 2, 0, 0.33f, faceUp: false).isCovered = true;
        var card = Place(b, name, 0);
        b.Card("red", 3, 1.5f, 0);
        b.Card("green", 1, 3, 0);
        b.Slot(4.5f, 0);
        EntityService.singleton.CreateBlankCard(new(3, 0.8f));
        // Marks the card as its own ability target, so that effects which look for this flag find
        // one.
        card.isAbilityTarget = true;
        Settle(b);

        // the fight's own triggers come from a fight below
        var fightTriggers = new[] { b.registry.onOffense, b.registry.onDefense, b.registry.onSurviveOffense, b.registry.onSurviveDefense, b.registry.onPrestigeCheck };
        // Loops over a copy, so an effect that changes the card's bindings does not disturb the
        // loop. The queue is drained after each trigger, which keeps their results from mixing.
        foreach (var binding in card.card.obj.triggerBindings.ToArray())
        {
            // a card its own effects removed from the board has nothing left to trigger
            if (fightTriggers.Contains(binding.trigger) || !card.isEnabled || card.isDead) continue;
            b.registry.EnqueueTriggeredEffects(binding.trigger, card, false);
            Settle(b);
        }

        // one instance at a time from here on, each against a fresh foe
        Remove(b, card);
        // The fights need the Match phase, whereas the triggers above ran in AfterMatchEffects.
        b.game.ReplaceGamePhase(GamePhases.Match);
        var attacker = Place(b, name, 6);
        if (attacker.isGoal)
        {
            // a goal has no strength: it neither attacks nor is attacked
            Assert.False(attacker.hasRank);
            return;
        }
        // A card that is already dead or has no rank would make the fight meaningless, so this
        // fails early and names the card.
        Assert.True(attacker.isEnabled && !attacker.isDead && attacker.hasRank, name + " is not ready to attack");
        FightAndSettle(b, attacker, b.Card("red", 3, 7.5f, 0));
        Remove(b, attacker);

        // A new instance, because the attacker may have died or changed in its own fight.
        var defender = Place(b, name, 8);
        Assert.True(defender.isEnabled && !defender.isDead && defender.hasRank, name + " is not ready to defend");
        FightAndSettle(b, b.Card("purple", 2, 9, 0), defender);
    }

    /// <summary>Runs the queue dry and checks the ranks: damage may take a dying card below zero, nothing else.</summary>
    static void Settle(Bench b)
    {
        b.Run();
        Assert.True(b.driver.idle);
        // Dead cards are left out since damage may take them below zero. A living one must stay
        // within 0 to 99.
        foreach (var e in b.game.GetEntities().Where(e => e.hasRank && e.isEnabled && !e.isDead))
            Assert.True(e.rank.value is >= 0 and <= 99, $"rank {e.rank.value} of {(e.hasCard ? e.card.obj.name : e.isHero ? "the hero" : "entity " + e.creationIndex)}");
    }

    static void FightAndSettle(Bench b, GameEntity attacker, GameEntity defender)
    {
        var before = Board(b);
        b.Fight(attacker, defender);
        Assert.True(b.driver.idle);
        Assert.False(b.game.hasCombatCache, "the fight did not end");
        // A fight that leaves each place, rank, face and death flag as it was counts as a failure,
        // even if nothing threw.
        Assert.NotEqual(before, Board(b));
        Settle(b);
    }

    /// <summary>What a player sees of the board: each card's place, rank, face and whether it is still there.</summary>
    static string Board(Bench b) => string.Join("; ", b.game.GetEntities()
        .Where(e => e.hasCard || e.isHero)
        .OrderBy(e => e.creationIndex)
        .Select(e => $"{e.creationIndex}:{(e.hasCard ? e.card.obj.name : "hero")}" +
                     $"@{(e.hasPosition ? e.position.value.ToString() : "-")}" +
                     $" r{(e.hasRank ? e.rank.value : -1)} {(e.isFaceUp ? "up" : "down")}" +
                     $"{(e.isDead ? " dead" : "")}{(e.isDestroyed ? " gone" : "")}"));

    static void Remove(Bench b, GameEntity card)
    {
        // The card may already have left the board through its own effects, and a disabled entity
        // must not be changed.
        if (!card.isEnabled) return;
        card.isDestroyed = true;
        // Setting the flag is only a request, so a frame is stepped to carry it out before the
        // next card is placed.
        b.Step();
    }
}

public class AbilityAndResourceCardTests
{
    static GameEntity Place(Bench b, string name, float x)
    {
        var card = EntityService.singleton.CreateCard(GameDriver.ShippedPack.viewManager.GetCardAssetByID(name), new System.Numerics.Vector2(x, 0), true, 0);
        card.isDormant = false;
        return card;
    }

    [Fact]
    public void A_warlock_struck_by_the_hero_drops_to_one_first_and_shows_the_rank_circle()
    {
        using var b = new Bench();
        // Six keeps the two possible prices apart: paying one leaves 5, while paying four would
        // leave 2.
        b.hero.ReplaceRank(6);
        var warlock = Place(b, "warlock", 1);
        var circled = new HashSet<GameEntity>();
        // the circle is a one-frame cue: caught as it is raised, before the frame's cleanup ends it
        b.game.GetGroup(GameMatcher.RankChangeCircle).OnEntityAdded += (_, e, _, _) => circled.Add(e);
        warlock.isAbilityTarget = true;
        // The target flag above has to be set before the hero is told to strike, as the strike
        // needs to know whom it hits.
        b.hero.isExecuteAbility = true;
        b.game.ReplaceGamePhase(GamePhases.HeroAbility);
        b.Step();
        b.Run();
        // the strike costs what the warlock is worth once its own reaction ran: one energy, not four
        Assert.Equal(5, b.hero.rank.value);
        Assert.True(warlock.isDead);
        Assert.Contains(warlock, circled);
    }

    [Fact]
    public void A_hound_turned_face_up_sets_the_cats_back_to_their_first_life()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        // The cats' life is counted on one shared resource entity, not on the hound or on a cat,
        // so it is looked up by its registry key.
        var lives = b.game.GetEntityWithGameResource(b.registry.catLife)!;
        // Moved away from 1 first, otherwise the final assert would pass without any reset.
        lives.ReplaceCounter(4);
        var hound = Place(b, "hound", 0);
        b.registry.EnqueueTriggeredEffects(b.registry.onFlipFaceUp, hound, false);
        b.Run();
        Assert.Equal(1, lives.counter.value);
    }
}
