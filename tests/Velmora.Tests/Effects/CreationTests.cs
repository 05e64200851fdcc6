/*
 * Covers the tank's and the spider's step-by-step behaviour, and the many ways an effect makes new
 * cards: on top, underneath, in piles, from blanks and at a chosen landing place. Landing rules
 * share one geometry: a card laid on another goes 0.33 lower in Y, a card laid on an empty slot
 * takes the slot's exact position, and a card made underneath takes its owner's place while the
 * owner moves down. Creating effects leave their last result in createdCard, which is null when
 * nothing was made, so tests read it straight after Process. Where the choice is random, the tests
 * leave a single valid outcome, repeat over seeds, or inspect the candidate list.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class TankAndSpiderTests
{
    [Fact]
    public void A_tank_with_nothing_ahead_turns_round_and_then_fires()
    {
        using var b = new Bench();
        var tank = b.Card("red", 3, 2, 0);
        tank.AddDirection(true);
        // The ally stands where the tank is facing and the enemy is behind it. An ally ahead
        // therefore counts as nothing to shoot at.
        var ally = b.Card("red", 3, 3, 0);
        var enemy = b.Card("blue", 5, 0, 0);
        var cues = new Cues(b);
        b.Enqueue(new TankShotEffect(), tank);
        b.Run();
        Assert.Contains(tank, cues.noTarget);
        Assert.False(tank.direction.faceRight);
        Assert.Equal(5, enemy.rank.value);

        // The first activation was spent on turning, so the shot needs a second one. It deals the
        // tank's rank: 5 - 3 = 2.
        b.Enqueue(new TankShotEffect(), tank);
        b.Run();
        Assert.Equal(2, enemy.rank.value);
        Assert.Equal(3, ally.rank.value);
    }

    [Fact]
    public void The_spider_webs_then_drops_then_carries_off()
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        // The spider leaves the board at the end, so the off-screen roots must be set before that.
        // The Y of 6 in the first one is what the last assertion expects.
        b.contexts.refs.ReplaceOffscreenRoots(new Vector2(0, 6), new Vector2(-6, 0), new Vector2(8, 0));
        var spider = b.Card("green", 3, 0, 0);
        var big = b.Card("blue", 2, 1, 0);
        var fly = b.Card("blue", 1, 3, 0);
        // One effect instance serves all three activations, and each continues from what the last
        // left on the board: web, then drop, then carry off.
        var spiderEffect = new SpiderEffect();

        b.Enqueue(spiderEffect, spider);
        b.Run();
        // Emptying the queue does not finish the web, which lands after a delay; the driver has to
        // step on before isWebbed can be true. The rank-1 fly is webbed although the rank-2 card
        // is nearer.
        b.driver.Steps(30);
        Assert.True(fly.isWebbed);
        Assert.False(big.isWebbed);

        var trace = b.Trace();
        b.Enqueue(spiderEffect, spider);
        b.Run();
        // The spider now lies on the fly at x = 3, one step lower, which is how the third
        // activation finds what to carry off.
        Assert.Equal(new Vector2(3, -0.33f), spider.position.value);
        Assert.Contains("DelayEffect", trace);

        b.Enqueue(spiderEffect, spider);
        b.Run();
        Assert.True(fly.isDead);
        Assert.True(spider.isOffscreen);
        Assert.Equal(6f, spider.position.value.Y);
    }

    /// <summary>
    /// The web is scheduled 0.2 ahead and the card dies at once, so death has to be looked at again
    /// when the web lands and not only when it is sent.
    /// </summary>
    [Fact]
    public void A_card_that_died_before_its_web_landed_is_not_webbed()
    {
        using var b = new Bench();
        var fly = b.Card("blue", 1, 3, 0);
        fly.ReplaceDelayedWeb(0.2f);
        fly.isDead = true;
        b.driver.Steps(30);
        Assert.False(fly.isWebbed);
    }
}

public class CreationTests
{
    /// <summary>
    /// Builds the summoning effect with its three landing switches: onto the owner itself, whether
    /// the owner's suit is allowed, and whether other places come before that suit.
    /// </summary>
    static CreateNewCardOnTopEffect Summon(bool onSelf, bool ownColor, bool prioritize) => new()
    {
        cardToSummon = new CardData { cardName = "page" },
        onTopOfItself = new BoolData { value = onSelf },
        canTargetItsOwnColor = new BoolData { value = ownColor },
        prioritizeOtherColors = new BoolData { value = prioritize },
        queueFaceUpEffect = new BoolData(),
    };

    [Fact]
    public void A_new_card_sits_on_a_slot_or_one_step_under_a_card_and_covers_it()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        var slot = b.Slot(3, 0.5f);
        var onSlot = Summon(false, true, true);
        onSlot.Process(b.contexts, owner);
        // No step is subtracted on a slot: the card lies at (3, 0.5) exactly, and the slot still
        // counts as covered.
        Assert.Equal(slot.position.value, onSlot.createdCard!.position.value);
        Assert.True(slot.isCovered);

        var onSelf = Summon(true, true, false);
        onSelf.Process(b.contexts, owner);
        Assert.Equal(new Vector2(0, -0.33f), onSelf.createdCard!.position.value);
        Assert.True(owner.isCovered);
        Assert.True(onSelf.createdCard.isFaceUp);
    }

    [Theory]
    [InlineData(false, false)] // never on a slot or a blank when its own suit is excluded
    [InlineData(true, true)]   // the slot is preferred over three cards of its own suit
    public void Where_a_summoned_card_lands(bool ownColor, bool onSlot)
    {
        // One lucky pick would prove little, so the layout is rebuilt for six seeds. If the slot
        // and the three red cards had equal chances, the slot would win all six times in only 1 of
        // 4096 cases.
        for (var seed = 0; seed < 6; seed++)
        {
            using var b = new Bench();
            RandomService.game.Initialize(seed);
            var owner = b.Card("red", 1, 0, 0);
            var slot = b.Slot(5, 0);
            // With the own suit excluded, the blue card is the one valid landing place and must be
            // covered for every seed. With it allowed, the blue card is left out so that the slot
            // competes with red cards only.
            var enemy = ownColor ? null : b.Card("blue", 1, 6, 0);
            for (var i = 1; i <= 3; i++) b.Card("red", 1, i, 0);
            var effect = Summon(false, ownColor, true);
            effect.Process(b.contexts, owner);
            Assert.Equal(onSlot, effect.createdCard!.position.value == slot.position.value);
            if (enemy is not null) Assert.True(enemy.isCovered);
        }
    }

    /// <summary>
    /// The only cards are of the owner's suit, which is excluded, so there is no candidate and
    /// createdCard stays null.
    /// </summary>
    [Fact]
    public void No_landing_place_summons_nothing()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        b.Card("red", 1, 1, 0);
        var effect = Summon(false, false, false);
        effect.Process(b.contexts, owner);
        Assert.Null(effect.createdCard);
    }

    [Fact]
    public void Piles_of_new_cards_and_of_blanks()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        new CreateNNewCardsOnTopEffect { cardToSummon = new CardData { cardName = "page" }, nCards = new IntData { value = 3 } }.Process(b.contexts, owner);
        // Sorting by falling Y lists the pile from bottom to top, so the covered flags must read
        // true, true, false: only the last card is open. Rounding keeps small float errors from
        // the repeated steps out of the comparison.
        var pile = b.game.GetEntities().Where(e => e.hasCard && e.card.obj.name == "page").OrderByDescending(e => e.position.value.Y).ToList();
        Assert.Equal([-0.33f, -0.66f, -0.99f], pile.Select(p => MathF.Round(p.position.value.Y, 2)));
        Assert.Equal([true, true, false], pile.Select(p => p.isCovered));

        var slot = b.Slot(4, 0);
        new CreateNBlanksOnTopEffect { n = new IntData { value = 2 } }.Process(b.contexts, slot);
        var blanks = b.game.GetEntities().Where(e => e.isBlank).Select(e => MathF.Round(e.position.value.Y, 2)).Order().ToList();
        // The first blank takes the slot's own height, 0, and the second lies one step on it. On a
        // card, as above, the first would already be a step lower.
        Assert.Equal([-0.33f, 0f], blanks);
        Assert.True(slot.isCovered);
    }

    /// <summary>
    /// The new card gets the owner's old place at (0, 0) and is covered by the owner, which moves
    /// to -0.33. The effect asks for a bunny both times; the infected trait on the owner turns the
    /// result into a worm.
    /// </summary>
    [Theory]
    [InlineData(false, "bunny")]
    [InlineData(true, "worm")]
    public void A_card_made_under_the_owner_and_an_infected_bunny_makes_a_worm(bool infected, string made)
    {
        using var b = new Bench();
        var bunny = b.Card("green", 1, 0, 0, name: "bunny", traits: infected ? ["infected"] : []);
        var effect = new CreateNewCardUnderEffect { cardToCreate = new CardData { cardName = "bunny" } };
        effect.Process(b.contexts, bunny);
        Assert.Equal(made, effect.createdCard!.card.obj.name);
        Assert.Equal(new Vector2(0, 0), effect.createdCard.position.value);
        Assert.True(effect.createdCard.isCovered);
        Assert.Equal(new Vector2(0, -0.33f), bunny.position.value);
    }

    [Fact]
    public void Without_room_under_the_owner_nothing_is_made_and_no_earlier_card_is_reported()
    {
        using var b = new Bench();
        var maxY = b.contexts.refs.config.value.maxY;
        // There is room for one step only: the first beetle moves the owner to maxY + 0.07, and a
        // second would move it to maxY - 0.26, past the limit. So the first call makes one of the
        // two cards asked for.
        var owner = b.Card("green", 1, 0, maxY + 0.4f);
        var effect = new CreateNNewCardsUnderEffect { cardToCreate = new CardData { cardName = "beetle" }, nCards = new IntData { value = 2 } };
        var cues = new Cues(b);
        effect.Process(b.contexts, owner);
        Assert.NotNull(effect.createdCard);
        effect.Process(b.contexts, owner);
        // The second call makes nothing and must clear createdCard; otherwise the beetle from the
        // first call would look like its result.
        Assert.Null(effect.createdCard);
        Assert.Contains("InvisibleWall", cues.reports);
        Assert.Single(b.game.GetEntities(), e => e.hasCard && e.card.obj.name == "beetle");
    }

    [Fact]
    public void A_covered_blank_is_replaced_first_and_turned_face_up()
    {
        using var b = new Bench();
        var owner = b.Card("purple", 2, 0, 0);
        var open = new[] { EntityService.singleton.CreateBlankCard(new Vector2(1, 0)), EntityService.singleton.CreateBlankCard(new Vector2(2, 0)) };
        var covered = EntityService.singleton.CreateBlankCard(new Vector2(3, 0));
        // Covered by hand, without a card on top, since the flag is what the choice goes by. It is
        // the last made of three, so taking the first blank found would not pick it.
        covered.isCovered = true;
        new ReplaceRandomBlankWithCardEffect { card = new CardData { cardName = "fox" } }.Process(b.contexts, owner);
        Assert.Equal("fox", covered.card.obj.name);
        Assert.True(covered.isFaceUp);
        Assert.All(open, o => Assert.False(o.isFaceUp));
    }

    /// <summary>
    /// The slot is the sole free landing, so there is no choice to offer: the effect completes in
    /// one run, with no input awaited, and the open red card is not used.
    /// </summary>
    [Fact]
    public void In_Puzzle_the_rat_king_takes_the_only_free_landing_without_asking()
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var king = b.Card("red", 4, 0, 0);
        b.Card("red", 1, 1, 0);
        var slot = b.Slot(3, 0);
        var effect = new RatKingEffect { cardToSummon = new CardData { cardName = "rat" } };
        b.Enqueue(effect, king);
        b.Run();
        Assert.False(b.contexts.input.isAwaitInput);
        Assert.Contains(b.game.GetEntities(), e => e.hasCard && e.card.obj.name == "rat" && e.position.value == slot.position.value);
        Assert.True(slot.isCovered);
    }

    [Fact]
    public void Outside_Puzzle_free_landings_weigh_double_for_the_rat_king()
    {
        using var b = new Bench();
        var king = b.Card("red", 4, 0, 0);
        var ally = b.Card("red", 1, 1, 0);
        var slot = b.Slot(3, 0);
        var targets = new RatKingEffect { cardToSummon = new CardData { cardName = "rat" } }.GetTargets(b.contexts, king);
        // The list itself carries the weights: the slot appears twice and the ally once, so an
        // even pick over the three entries takes the slot two times in three. The king is not in
        // it.
        Assert.Equal(3, targets.Length);
        Assert.Equal(2, targets.Count(t => t == slot));
        Assert.Equal(1, targets.Count(t => t == ally));
    }

    /// <summary>
    /// The pushed card waits until a blank is turned over. The blank has to be flipped after the
    /// push, as it is the flip that gives it the knight's identity.
    /// </summary>
    [Fact]
    public void A_card_pushed_for_rebirth_is_what_the_next_blank_becomes()
    {
        using var b = new Bench();
        var oracle = b.Card("purple", 3, 0, 0);
        new EnqueueCardEffect { card = new CardData { cardName = "knight" } }.Process(b.contexts, oracle);
        var blank = EntityService.singleton.CreateBlankCard(new Vector2(2, 0));
        EntityService.singleton.FlipCardFaceUp(blank);
        Assert.Equal("knight", blank.card.obj.name);
    }

    [Fact]
    public void The_summoning_ability_without_a_target_does_nothing()
    {
        using var b = new Bench();
        var card = b.Card("red", 1, 0, 0);
        var cues = new Cues(b);
        b.Enqueue(new CreateCardByHeroEffect { cardToCreate = new CardData { cardName = "page" } }, card);
        b.Run();
        Assert.Contains(card, cues.noTarget);
        Assert.DoesNotContain(b.game.GetEntities(), e => e.hasCard && e.card.obj.name == "page");

        // Marking the card as the ability's target is the only difference from the first half. The
        // page then lands on that card, one step lower.
        card.isAbilityTarget = true;
        b.Enqueue(new CreateCardByHeroEffect { cardToCreate = new CardData { cardName = "page" } }, card);
        b.Run();
        Assert.Contains(b.game.GetEntities(), e => e.hasCard && e.card.obj.name == "page" && e.position.value == new Vector2(0, -0.33f));
    }
}
