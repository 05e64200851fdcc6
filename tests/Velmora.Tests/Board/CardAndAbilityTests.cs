/*
 * Checks how EntityService creates, fills, flips, infects and queries cards, and how
 * AbilitiesManager decides which goal aliens grant an ability. Tests build their own BoardRig,
 * call the service or the manager directly, and then read components, the execution queue or the
 * list of pieces. Apart from the saga level loads no frame is stepped once the rig is built, so
 * queued effects and started flips stay as the call left them. Some tests change content the rig
 * hands out and put it back in a finally block.
 */
using System.Numerics;

namespace Velmora.Tests.Board;

public class CardTests
{
    [Fact]
    public void Cards_take_their_rank_or_the_given_one_and_a_gold_card_of_negative_rank_is_a_goal_without_rank()
    {
        using var rig = new BoardRig();
        // A last argument other than zero overrides the asset's rank, as current and as base rank;
        // 0 leaves the asset's own rank in force.
        var fox = rig.service.CreateCard(rig.Asset("fox"), Vector2.Zero, true, 5);
        Assert.Equal(5, fox.rank.value);
        Assert.Equal(5, fox.baseRank.value);
        Assert.True(fox.isFaceUp);
        Assert.Empty(fox.traits.list);

        var alien = rig.Asset("goalAlien");
        // A goal holds the asset's rank only as its base rank. It has no rank component, so code
        // that compares ranks has to check hasRank first.
        var goal = rig.service.CreateCard(alien, Vector2.One, false, 0);
        Assert.True(goal.isGoal);
        Assert.False(goal.hasRank);
        Assert.Equal(alien.rank, goal.baseRank.value);
    }

    [Fact]
    public void Flipping_a_face_up_card_does_nothing()
    {
        using var rig = new BoardRig();
        var fox = rig.service.CreateCard(rig.Asset("fox"), Vector2.Zero, true, 0);
        rig.service.FlipCardFaceUp(fox);
        Assert.False(fox.hasFlippingFaceUp);
        Assert.Empty(rig.game.executionQueue.list);
    }

    [Fact]
    public void A_covered_blank_is_filled_and_turned_but_triggers_nothing()
    {
        using var rig = new BoardRig();
        rig.game.ReplaceBaseDeck([rig.Asset("rat").Create()]);
        rig.service.CreateCurrentAndNextDecks();
        // Starting at zero lets the 1 checked below stand for this fill alone: a covered blank
        // still counts as a flipped card, though it triggers nothing.
        rig.game.ReplaceNumberOfCardsFlipped(0);
        var blank = rig.service.CreateBlankCard(Vector2.Zero);
        blank.isCovered = true;
        var previous = rig.service.CreateCard(rig.Asset("fox"), new Vector2(3f, 0f), true, 0);
        rig.service.SetNewFlipReactionTarget(previous);

        rig.service.FlipCardFaceUp(blank);
        Assert.Equal("rat", blank.card.obj.name);
        Assert.False(blank.isBlank);
        Assert.Equal(rig.Asset("rat").rank, blank.rank.value);
        Assert.True(blank.flippingFaceUp.isFirstHalf);
        Assert.Empty(rig.game.executionQueue.list);
        Assert.Same(previous, rig.game.flipReactionTargetEntity);
        Assert.Equal(1, rig.game.numberOfCardsFlipped.value);
    }

    [Fact]
    public void A_card_waiting_for_rebirth_comes_before_the_feed_deck_and_the_puzzle_queue()
    {
        using var rig = new BoardRig(mode: GameModes.Puzzle);
        rig.game.ReplaceBaseDeck([rig.Asset("rat").Create()]);
        rig.service.CreatePuzzleFeedDeck(true);
        // Three sources compete for the blank: the rebirth stack with the toad, the blank's own
        // feed deck, and the puzzle queue with the rat. The toad must win and the queue must still
        // hold its one card.
        var stack = new Stack<Card>();
        stack.Push(rig.Asset("toad").Create());
        rig.game.ReplaceRebirthStack(stack);
        var blank = rig.service.CreateBlankCard(Vector2.Zero);
        blank.AddFeedDeck(rig.pack.decks["meadowBurrow"].Create());

        rig.service.FillCardFromDeck(blank);
        Assert.Equal("toad", blank.card.obj.name);
        Assert.Empty(rig.game.rebirthStack.stack);
        Assert.Single(rig.game.puzzleFeedDeck.list);
    }

    [Fact]
    public void The_leftmost_uncovered_face_down_card_is_revealed_one_per_call()
    {
        using var rig = new BoardRig();
        rig.service.RevealLeftmostUncoveredCard();
        Assert.Empty(rig.game.executionQueue.list);

        // Created before the left one, so a choice by age instead of by x would pick the wrong
        // card. The toad's x of 0.5 is lower still, but it is covered, which leaves the rat at 1.
        var right = rig.service.CreateCard(rig.Asset("fox"), new Vector2(3f, 0f), false, 0);
        var left = rig.service.CreateCard(rig.Asset("rat"), new Vector2(1f, 0f), false, 0);
        rig.service.CreateCard(rig.Asset("toad"), new Vector2(0.5f, 0.33f), false, 0); // under the left one
        rig.service.RevealLeftmostUncoveredCard();
        var flip = Assert.Single(rig.game.executionQueue.list);
        Assert.IsType<FlipFaceUpEffect>(flip.effect.obj);
        Assert.Same(left, flip.owners.list[0]);
        Assert.NotSame(right, flip.owners.list[0]);
    }

    [Fact]
    public void Infection_turns_a_card_black_a_zombie_twin_at_once_and_immunity_only_shows()
    {
        using var rig = new BoardRig();
        var map = rig.processor.regularToZombieMap.namesMap;
        var plain = rig.service.CreateCard(rig.Asset("fox"), Vector2.Zero, true, 0);
        Assert.DoesNotContain("fox", map.Keys);
        rig.service.InfectCard(plain);
        Assert.Equal(rig.processor.black, plain.suit.value);
        Assert.True(plain.isInfected);

        var immune = rig.service.CreateCard(rig.Asset("rat"), Vector2.One, true, 0);
        immune.AddTrait(rig.processor.magicImmunity);
        rig.service.InfectCard(immune);
        Assert.True(immune.isImmunityProc);
        Assert.False(immune.isInfected);

        // Gives the guard a zombie twin for this case only. Infection then swaps in the toad's
        // card and suit, while the rank stays the guard's and isInfected stays off; the fox above,
        // without a twin, was recoloured and marked instead.
        map["guard"] = "toad";
        try
        {
            var twin = rig.service.CreateCard(rig.Asset("guard"), new Vector2(2f, 0f), true, 0);
            rig.service.InfectCard(twin);
            Assert.Equal("toad", twin.card.obj.name);
            Assert.Equal(rig.Asset("toad").suit.name, twin.suit.value.name);
            Assert.Equal(rig.Asset("guard").rank, twin.rank.value);
            Assert.False(twin.isInfected);
        }
        finally
        {
            map.Remove("guard");
        }
    }

    [Fact]
    public void Traits_are_added_once_and_webbed_cards_are_immobile()
    {
        using var rig = new BoardRig();
        var bare = rig.game.CreateEntity();
        Assert.False(bare.isBoss);
        bare.AddTrait(rig.processor.webbed);
        Assert.True(bare.isImmobile);
        Assert.True(bare.isWebbed);
        bare.AddTrait(rig.processor.webbed);
        Assert.Single(bare.traits.list);
        // Removing a trait the entity does not hold must do nothing, while removing webbed must
        // also lift the immobility that came with it.
        bare.RemoveTrait(rig.processor.boss);
        bare.RemoveTrait(rig.processor.webbed);
        Assert.False(bare.isImmobile);
    }

    [Fact]
    public void Target_queries_leave_out_goals_and_the_asking_card()
    {
        using var rig = new BoardRig();
        // Distances from this card decide the results: ally 1, near about 1.42, far 4. Near also
        // has the top rank of 9, and the goal is as close as ally yet must not show up as a
        // target.
        var me = rig.service.CreateCard(rig.Asset("fox"), Vector2.Zero, true, 0);
        var ally = rig.service.CreateCard(rig.Asset("fox"), new Vector2(1f, 0f), true, 1);
        var near = rig.service.CreateCard(rig.Asset("toad"), new Vector2(1.005f, -1f), true, 9);
        var far = rig.service.CreateCard(rig.Asset("guard"), new Vector2(4f, 0f), true, 2);
        var goal = rig.service.CreateCard(rig.Asset("goalAlien"), new Vector2(-1f, 0f), true, 0);

        Assert.Equal(new[] { near, far }, rig.service.GetClosestTargets(me).Where(e => e == near || e == far));
        Assert.DoesNotContain(ally, rig.service.GetClosestTargets(me));
        Assert.Equal(ally, rig.service.GetClosestCards(me)[0]);
        Assert.Equal(near, rig.service.GetStrongestTargets(me)[0]);
        Assert.DoesNotContain(goal, rig.service.GetPotentialTargets(me));
        Assert.DoesNotContain(me, rig.service.GetPotentialTargets(me));
        Assert.Contains(goal, rig.service.GetCardsWithPositionX(-1f));
        Assert.Equal(new[] { ally }, rig.service.GetOpenAllies(me));

        var tied = rig.service.FilterTiedClosestCards(me, [ally, near, far]);
        Assert.Equal(new[] { ally }, tied);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.service.GetTargetOfType(TargetType.BeingDraggedOverEffectEntity));
    }
}

public class AbilityTests
{
    static AbilityAsset Elevate(BoardRig rig) => rig.pack.abilities["elevate"];

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void No_more_than_four_ability_pieces_ever_live(int created)
    {
        using var rig = new BoardRig();
        // ToList runs the creation once; left lazy, each later query would create another set of
        // pieces.
        var pieces = Enumerable.Range(0, created).Select(_ => rig.service.CreateAbility(Elevate(rig).Create())).ToList();
        Assert.Equal(4, pieces.Count(p => !p.isDead));
        // The newest piece must lie to the right of the other live ones, which SkipLast separates
        // from it. Of 5 pieces one has to go, of 7 three.
        Assert.True(pieces[^1].position.value.X > pieces.Where(p => !p.isDead).SkipLast(1).Max(p => p.position.value.X));
        Assert.All(pieces.Where(p => p.isDead), p => Assert.True(p.isDestroyed));

        rig.service.RepositionAbilities();
        var xs = pieces.Where(p => !p.isDead).Select(p => p.position.value.X).OrderBy(x => x).ToArray();
        // The four pieces stand one unit apart, centred on the root: with its x of 2 they land at
        // 0.5, 1.5, 2.5 and 3.5.
        Assert.Equal(new[] { -1.5f, -0.5f, 0.5f, 1.5f }.Select(x => BoardRig.AbilityRoot.X + x), xs);
    }

    [Fact]
    public void A_saga_level_restores_the_kept_abilities_after_the_introduction_level_only()
    {
        using var rig = new BoardRig();
        var refs = rig.contexts.refs;
        var levels = refs.levelsManager.value;
        refs.ReplaceSagaProgression(new SagaProgression { acquiredAbilities = [Elevate(rig), Elevate(rig)] });
        refs.ReplaceTutorialManager(new TutorialManagerAsset { abilitiesIntroLevel = levels.sagaLevels[1] });

        rig.LoadSaga(2);
        Assert.Equal(2, rig.game.GetEntities().Count(e => e.hasAbility && !e.isHero));
        Assert.Equal(new[] { Elevate(rig), Elevate(rig) }, rig.service.GetAcquiredAbilityAssets());
        // leaving level 2 keeps its two pieces in the saga progress, but the introduction level does not show them
        rig.LoadSaga(1);
        Assert.DoesNotContain(rig.game.GetEntities(), e => e.hasAbility && !e.isHero);
        Assert.Equal(2, refs.sagaProgression.obj.acquiredAbilities.Count);
    }

    static LevelAsset WithGoalAliens(BoardRig rig, int n)
    {
        // The first chapter makes the manager use the ability pool of initialHPmap[0], the one
        // these tests fill. Each goal alien gives pickUpOrder one entry, so n sets its length.
        var level = new LevelAsset { name = "aliens", chapter = rig.contexts.refs.levelsManager.value.sagaChapters[0] };
        for (var i = 0; i < n; i++)
            level.slots.Add(new LayoutSlotAsset { type = SlotTypes.Card, cardAsset = rig.Asset("goalAlien") });
        return level;
    }

    [Fact]
    public void The_drop_chance_grows_by_four_tenths_per_level_without_a_drop()
    {
        using var rig = new BoardRig();
        var levels = rig.contexts.refs.levelsManager.value;
        var entry = levels.setupThresholds.initialHPmap[0];
        // The pool's entries are copied so that the finally block can put them back into the same
        // list. Adding elevate makes sure that a drop has an ability to give.
        var pool = entry.availableAbilities.ToList();
        entry.availableAbilities.Add(Elevate(rig));
        try
        {
            rig.contexts.refs.ReplaceLoadedLevel(WithGoalAliens(rig, 1));
            var drops = 0;
            for (var seed = 0; seed < 2000; seed++)
            {
                // A new manager for each seed measures the first level's chance of 0.4 with
                // nothing carried over. About 800 of the 2000 draws should drop, and fixed seeds
                // make the count repeatable.
                RandomService.game.Initialize(seed);
                var manager = new AbilitiesManager(rig.contexts).Refresh();
                if (manager.GetRewardAbility() is not null) drops++;
                Assert.Null(manager.GetRewardAbility());
            }
            Assert.InRange(drops / 2000.0, 0.37, 0.43);

            // two levels without a drop make the third certain
            var m = new AbilitiesManager(rig.contexts);
            for (var seed = 0; ; seed++)
            {
                // Looks for a seed that misses twice, at 0.4 and then at 0.8, as about 12 in 100
                // do. Both refreshes must use one manager, since currentP lives in it.
                RandomService.game.Initialize(seed);
                m = new AbilitiesManager(rig.contexts).Refresh();
                if (m.pickUpOrder.Any(x => x)) continue;
                m.Refresh();
                if (m.pickUpOrder.Any(x => x)) continue;
                break;
            }
            Assert.Equal(0.8f, m.currentP, 3);
            // The chance rises from 0.8 to 1.2, which no draw can miss, and the drop takes 1 off
            // again, leaving 0.2 to carry on.
            m.Refresh();
            Assert.Single(m.pickUpOrder, true);
            Assert.Equal(0.2f, m.currentP, 3);

            // a level without goal aliens changes nothing
            rig.contexts.refs.ReplaceLoadedLevel(WithGoalAliens(rig, 0));
            m.Refresh();
            Assert.Empty(m.pickUpOrder);
            Assert.Equal(0.2f, m.currentP, 3);
        }
        finally
        {
            entry.availableAbilities.Clear();
            entry.availableAbilities.AddRange(pool);
        }
    }

    [Fact]
    public void Daily_yields_two_abilities_in_every_four_conversions()
    {
        using var rig = new BoardRig(mode: GameModes.Daily);
        // the modes beyond the campaign take the pool of the last chapter
        var entry = rig.contexts.refs.levelsManager.value.setupThresholds.initialHPmap[^1];
        var pool = entry.availableAbilities.ToList();
        entry.availableAbilities.Add(Elevate(rig));
        try
        {
            var m = new AbilitiesManager(rig.contexts).Refresh();
            var firstFour = Enumerable.Range(0, 4).Select(_ => m.GetRewardAbility()).ToList();
            Assert.Equal(2, firstFour.Count(a => a is not null));
            // A fifth conversion gets nothing: the four entries are used up but stay in the list,
            // so pickUpOrder still counts 4.
            Assert.Null(m.GetRewardAbility());
            Assert.Equal(4, m.pickUpOrder.Count);
        }
        finally
        {
            entry.availableAbilities.Clear();
            entry.availableAbilities.AddRange(pool);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_goal_alien_turns_into_the_card_that_grants_the_reward_or_keeps_its_card(bool offered)
    {
        using var rig = new BoardRig();
        var elevate = Elevate(rig);
        var grantedBy = elevate.acquiredBy;
        var entry = rig.contexts.refs.levelsManager.value.setupThresholds.initialHPmap[0];
        var pool = entry.availableAbilities.ToList();
        if (offered)
        {
            entry.availableAbilities.Add(elevate);
            // The alien becomes the card in acquiredBy, so elevate gets one whose name the check
            // can recognise. The old value is restored at the end.
            elevate.acquiredBy = rig.Asset("elevateScroll");
        }
        try
        {
            var alien = rig.service.CreateCard(rig.Asset("goalAlien"), Vector2.Zero, false, 0);
            var suit = alien.suit.value;
            rig.contexts.refs.ReplaceLoadedLevel(WithGoalAliens(rig, 1));
            var manager = new AbilitiesManager(rig.contexts).Refresh();
            // the first level's chance is four tenths: take a draw that drops
            for (var seed = 0; offered && !manager.pickUpOrder.SequenceEqual([true]); seed++)
            {
                RandomService.game.Initialize(seed);
                manager = new AbilitiesManager(rig.contexts).Refresh();
            }
            // The conversion is handed only the card, so it has to find the manager here. The null
            // reward below shows that it used up this manager's one entry.
            rig.contexts.refs.ReplaceAbilitiesManager(manager);

            rig.service.ConvertGoalAlienIntoAbility(alien);
            Assert.Equal(offered ? "elevateScroll" : "goalAlien", alien.card.obj.name);
            // suit and rank stay as they were
            Assert.Same(suit, alien.suit.value);
            Assert.False(alien.hasRank);
            Assert.Null(manager.GetRewardAbility());
        }
        finally
        {
            entry.availableAbilities.Clear();
            entry.availableAbilities.AddRange(pool);
            elevate.acquiredBy = grantedBy;
        }
    }
}
