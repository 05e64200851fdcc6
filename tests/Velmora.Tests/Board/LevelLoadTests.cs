/*
 * Checks how a load request becomes a built board, and what a failed or refused request leaves
 * behind. Most tests ask for a level through BoardRig or its driver's controller, let the rig
 * step, then compare the entities and contexts with the level asset. The loader draws on the lists
 * of levelsManager, so tests that need special levels change those lists and put them back in a
 * finally block. Later tests cover the rules of the Puzzle, Daily and Endless modes, where the
 * hero's energy, the lives and the deck come from other places than in a saga level.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Board;

public class LevelLoadTests
{
    /// <summary>
    /// Returns the very object held in the saga list, which lets the tests compare the loaded level
    /// by reference.
    /// </summary>
    static LevelAsset Saga(BoardRig rig, int i) => rig.contexts.refs.levelsManager.value.sagaLevels[i];

    [Fact]
    public void A_saga_level_of_the_pack_loads_into_its_set_up_phase_with_the_board_of_its_layout()
    {
        using var rig = new BoardRig();
        using var log = Log.Capture();
        rig.LoadSaga(4);
        var level = Saga(rig, 4);

        var refs = rig.contexts.refs;
        Assert.Same(level, refs.loadedLevel.asset);
        Assert.Same(level.board, refs.currentBoard.asset);
        Assert.Equal(GamePhases.LevelSetup, rig.game.gamePhase.phase);
        Assert.Equal(GameScreens.Game, rig.game.currentScreen.screen);
        Assert.Equal(1, rig.game.turnNumber.value);
        // The request is used up by the load; one left in place would count as still pending.
        Assert.False(rig.game.hasLoadLevel);
        Assert.Contains("Loaded level: " + level.name, log.messages);

        // one card or blank per layout slot at (x, -y), a slot entity under each that asks for one
        var cards = rig.Cards();
        Assert.Equal(level.slots.Count, cards.Length);
        foreach (var slot in level.slots)
        {
            // Layout y grows downwards and board y upwards, so a slot at (2, 1) in the asset
            // becomes a card at (2, -1).
            var p = new Vector2(slot.position.X, -slot.position.Y);
            var card = Assert.Single(cards, c => c.position.value == p);
            if (slot.type == SlotTypes.Card)
            {
                Assert.Equal(slot.cardAsset!.name, card.card.obj.name);
                Assert.Equal(slot.cardAsset.rank, card.rank.value);
            }
            else
            {
                Assert.True(card.isBlank);
                // Deck and blank slots both give a blank card; the feed deck alone tells them
                // apart.
                Assert.Equal(slot.type == SlotTypes.Deck, card.hasFeedDeck);
            }
            // The slot entity depends on the slot flag of the layout entry, not on its type, and
            // it shares the position of the card.
            Assert.Equal(slot.slot, rig.game.GetEntities().Any(e => e.isSlot && e.position.value == p));
        }

        var hero = rig.game.heroEntity!;
        Assert.Equal(BoardRig.HeroRoot, hero.position.value);
        var levels = refs.levelsManager.value;
        // Hero energy is looked up by chapter number, so the level is first turned into its
        // chapter.
        Assert.Equal(levels.GetHeroHP(levels.GetChapterN(level)), hero.rank.value);
        Assert.Equal(rig.pack.startingAbility.name, hero.ability.obj.name);
        Assert.Equal(level.levelDeck.Length, rig.game.baseDeck.list.Count);
    }

    [Fact]
    public void The_set_up_phase_counts_down_three_quarters_of_a_second_and_input_stays_off()
    {
        using var rig = new BoardRig();
        // Switched on first, so that finding it off afterwards shows that the load did it.
        rig.contexts.input.isAllowInput = true;
        rig.LoadSaga(0);
        var phase = rig.game.gamePhaseEntity!;
        Assert.True(phase.countdown.timeLeft <= EntityService.LevelStartDelay);
        // The slack of 0.1 allows for time that passes between the start of the countdown and this
        // check.
        Assert.True(phase.countdown.timeLeft > EntityService.LevelStartDelay - 0.1f);
        Assert.False(rig.contexts.input.isAllowInput);
        Assert.True(rig.contexts.input.isRestartAftermath);
    }

    [Fact]
    public void Deck_slots_naming_one_deck_share_it_and_a_feed_deck_renews_only_for_the_slot_that_ran_dry()
    {
        using var rig = new BoardRig();
        // four deck slots that name the same deck, between two rows of cards
        var deck = rig.pack.decks["meadowBurrow"];
        // This level never enters the saga list; it borrows the chapter and board of level 0 and
        // is handed to the rig directly.
        var level = new LevelAsset { name = "burrows", chapter = Saga(rig, 0).chapter, board = Saga(rig, 0).board };
        foreach (var x in new[] { 0f, 1f, 3f, 4f })
            level.slots.Add(new LayoutSlotAsset { position = new Vector2(x, 0), type = SlotTypes.Deck, deckAsset = deck });
        level.slots.Add(new LayoutSlotAsset { position = new Vector2(0.5f, 0.5f), type = SlotTypes.Card, cardAsset = rig.Asset("stag") });
        level.slots.Add(new LayoutSlotAsset { position = new Vector2(3.5f, 0.5f), type = SlotTypes.Card, cardAsset = rig.Asset("knight") });
        rig.LoadLevel(level);
        // Sorted by x, so fed[0] to fed[3] are the deck slots at 0, 1, 3 and 4.
        var fed = rig.Cards().Where(c => c.hasFeedDeck).OrderBy(c => c.position.value.X).ToArray();
        Assert.Equal(4, fed.Length);
        var shared = fed[0].feedDeck.obj;
        Assert.All(fed, f => Assert.Same(shared, f.feedDeck.obj));
        Assert.Same(shared, Assert.Single(rig.game.feedDecksStorage.list));

        // the ordered deck deals its cards in order to whichever slot draws
        var names = shared.cardList.Select(c => c.name).ToArray();
        // Drawing by turns from the slots at x 0 and 1 shows that the order belongs to the shared
        // deck and not to a slot.
        for (var i = 0; i < names.Length; i++)
            Assert.Equal(names[i], rig.service.GetCardFromFeedDeck(fed[i % 2]).name);
        Assert.Empty(shared.cardList);

        // The shared deck is empty now, so this draw from a third slot forces a renewal and starts
        // again at the first card.
        var renewed = rig.service.GetCardFromFeedDeck(fed[2]);
        Assert.Equal(names[0], renewed.name);
        Assert.NotSame(shared, fed[2].feedDeck.obj);
        // The fourth slot has not drawn, so it still holds the drained deck, which also stays
        // first in the storage.
        Assert.Same(shared, fed[3].feedDeck.obj);
        Assert.Same(shared, rig.game.feedDecksStorage.list[0]);
    }

    [Fact]
    public void A_wrap_up_leaves_no_entity_of_the_old_board()
    {
        using var rig = new BoardRig();
        rig.LoadSaga(4);
        rig.service.CreateAbility(rig.pack.abilities["elevate"].Create());
        // Leaves a queued effect behind, so that the wrap-up has effect entities to remove besides
        // cards, hero and ability.
        rig.processor.EnqueueEffect(new UpdateCoveredStatusEffect(), rig.game.heroEntity!);
        rig.Step();
        // Copied to an array before the next load, because the entities must still be at hand for
        // checking once they have left the game.
        var old = rig.BoardEntities().Concat(rig.game.GetEntities().Where(e => e.hasEffect)).ToArray();
        Assert.NotEmpty(old);

        rig.LoadSaga(2);
        Assert.All(old, e => Assert.False(e.isEnabled));
        Assert.Equal(Saga(rig, 2).slots.Count, rig.Cards().Length);
        // Exactly one hero proves that the old one was removed and not merely joined by a new one.
        Assert.Single(rig.game.GetEntities(), e => e.isHero);
        // counters live on
        Assert.Equal(5, rig.game.GetEntities().Count(e => e.hasGameResource));
    }

    [Fact]
    public void The_counters_are_reset_at_every_load()
    {
        using var rig = new BoardRig();
        // These two calls touch counters before the load, so the values checked below must come
        // from the reset. A life counter goes back to its full number, 4 for mummyLife, and a
        // tally such as deathCount to 0.
        rig.service.DropCounter(rig.processor.mummyLife, 1);
        rig.service.DropCounter(rig.processor.deathCount, 9);
        rig.LoadSaga(0);
        int Value(GameResource r) => rig.game.GetEntityWithGameResource(r)!.counter.value;
        Assert.Equal(1, Value(rig.processor.phoenixLife));
        Assert.Equal(1, Value(rig.processor.catLife));
        Assert.Equal(4, Value(rig.processor.mummyLife));
        Assert.Equal(0, Value(rig.processor.reaperCounter));
        Assert.Equal(0, Value(rig.processor.deathCount));
    }

    /// <summary>
    /// Pairs a fault with a part of the error it must raise. Slot numbers in messages count from 0:
    /// the good fox card is slot 0, so the faulty one is slot 1.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { "empty", "Use of Empty slot type in broken" },
        { "unknownCard", "broken: slot 1: no card asset named 'nobody'" },
        { "noDeck", "broken: its blanks have nothing to draw" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void A_level_that_cannot_be_built_stops_with_its_message_leaves_the_board_as_it_was_and_the_next_load_works(
        string fault, string message)
    {
        using var rig = new BoardRig();
        rig.LoadSaga(0);
        rig.Step();
        // Taken before the failing load, to show afterwards that the same entities remain and none
        // were added.
        var before = rig.BoardEntities();

        var broken = new LevelAsset { name = "broken", chapter = Saga(rig, 0).chapter };
        broken.slots.Add(new LayoutSlotAsset { type = SlotTypes.Card, cardAsset = rig.Asset("fox") });
        // The last arm serves "noDeck": a blank slot in a level that is given no deck to draw
        // from.
        broken.slots.Add(fault switch
        {
            "empty" => new LayoutSlotAsset { type = SlotTypes.Empty, position = new Vector2(1, 0) },
            "unknownCard" => new LayoutSlotAsset { type = SlotTypes.Card, cardAsset = new CardAsset { name = "nobody" } },
            _ => new LayoutSlotAsset { type = SlotTypes.Blank, position = new Vector2(1, 0) },
        });
        var levels = rig.contexts.refs.levelsManager.value;
        // LoadSaga takes an index, so the broken level has to join the list; as the last entry it
        // leaves the other indexes unchanged.
        levels.sagaLevels.Add(broken);
        try
        {
            // Announced before the load, since the error is raised while the rig is working
            // through the request.
            rig.driver.ExpectError(message);
            using var log = Log.Capture();
            rig.LoadSaga(levels.sagaLevels.Count - 1);
            Assert.Contains(log.errors, e => e.Contains(message));
            // A failed request must still be removed, or the load of level 1 further down would
            // meet the old one.
            Assert.False(rig.game.hasLoadLevel);
            // Sorting both sides by creationIndex makes the comparison independent of the order in
            // which entities are listed.
            Assert.Equal(before.OrderBy(e => e.creationIndex), rig.BoardEntities().OrderBy(e => e.creationIndex));
            Assert.Same(Saga(rig, 0), rig.contexts.refs.loadedLevel.asset);

            rig.Step();
            rig.LoadSaga(1);
            Assert.Same(Saga(rig, 1), rig.contexts.refs.loadedLevel.asset);
            Assert.Equal(Saga(rig, 1).slots.Count, rig.Cards().Length);
        }
        finally
        {
            // Runs even when an assertion fails, so the list does not keep a level that cannot be
            // built.
            levels.sagaLevels.Remove(broken);
        }
    }

    [Fact]
    public void A_level_index_outside_the_list_stops_and_leaves_no_request()
    {
        using var rig = new BoardRig();
        // An index past the end is reported through the log like a broken level, and here too the
        // request is cleared so that level 0 loads next.
        rig.driver.ExpectError("No level 99 in the saga list");
        using var log = Log.Capture();
        rig.LoadSaga(99);
        Assert.Contains(log.errors, e => e.Contains("No level 99 in the saga list"));
        Assert.False(rig.game.hasLoadLevel);
        rig.LoadSaga(0);
        Assert.Same(Saga(rig, 0), rig.contexts.refs.loadedLevel.asset);
    }

    [Fact]
    public void A_request_made_without_a_game_mode_is_not_acted_on_and_does_not_block_the_next()
    {
        using var rig = new BoardRig(mode: GameModes.None);
        // Goes straight to the controller while the mode is still None. The step drops the request
        // without loading anything.
        rig.driver.controller.LoadLevel(0);
        rig.Step();
        Assert.False(rig.contexts.refs.hasLoadedLevel);
        Assert.False(rig.game.hasLoadLevel);
        rig.LoadSaga(0);
        Assert.Same(Saga(rig, 0), rig.contexts.refs.loadedLevel.asset);
    }

    [Fact]
    public void The_routine_refuses_a_missing_mode()
    {
        using var rig = new BoardRig(mode: GameModes.None);
        // With a loaded level in place, the missing mode is what stops the routine. It throws
        // before a card is made, as the empty board shows.
        rig.contexts.refs.ReplaceLoadedLevel(Saga(rig, 0));
        var ex = Assert.Throws<InvalidOperationException>(() => rig.service.LoadLevelRoutine());
        Assert.Equal("Game mode isn't defined", ex.Message);
        Assert.Empty(rig.Cards());
    }

    [Fact]
    public void Puzzle_and_Daily_heroes_start_at_their_modes_energy()
    {
        using var rig = new BoardRig();
        var levels = rig.contexts.refs.levelsManager.value;
        // ToList makes a copy, which is needed because the same list is cleared on the next line
        // and refilled from the copy at the end.
        var shippedPuzzles = levels.puzzleLevels.ToList();
        levels.puzzleLevels.Clear();
        // A full set of the same level means that puzzle 3 is sure to be saga level 0.
        levels.puzzleLevels.AddRange(Enumerable.Repeat(Saga(rig, 0), LevelsManager.PUZZLE_SET_SIZE));
        var shippedDaily = levels.dailyStartingLevels.ToList();
        levels.dailyStartingLevels.Clear();
        // With a single entry, whichever daily level is picked must be saga level 1.
        levels.dailyStartingLevels.Add(Saga(rig, 1));
        try
        {
            rig.driver.controller.LoadLevelPuzzle(3);
            rig.Step();
            // Puzzle heroes start at 99 and Daily heroes at 7, whatever the chapter thresholds
            // say. In Puzzle the level deck goes to puzzleFeedDeck.
            Assert.Equal(99, rig.game.heroEntity!.rank.value);
            Assert.Equal(Saga(rig, 0).levelDeck.Length, rig.game.puzzleFeedDeck.list.Count);

            rig.game.ReplaceGameMode(GameModes.Daily);
            rig.driver.controller.LoadLevel(0);
            rig.Step();
            Assert.Same(Saga(rig, 1), rig.contexts.refs.loadedLevel.asset);
            Assert.Equal(7, rig.game.heroEntity!.rank.value);
        }
        finally
        {
            levels.puzzleLevels.Clear();
            levels.puzzleLevels.AddRange(shippedPuzzles);
            levels.dailyStartingLevels.Clear();
            levels.dailyStartingLevels.AddRange(shippedDaily);
        }
    }

    [Fact]
    public void Endless_keeps_its_hero_replays_with_level_0_and_keeps_restored_lives()
    {
        using var rig = new BoardRig(mode: GameModes.Endless);
        OneDepth(rig, null);
        var run = rig.contexts.refs.endlessRunManager.obj;
        run.currentEnergy = 12;
        run.currentDeck = Saga(rig, 3).levelDeck.Select(a => a.Create()).ToList();
        run.pickedLevel = Saga(rig, 3);
        rig.game.ReplaceLives(3);
        // Marks the 3 lives as restored from a save. The first load keeps them and clears the
        // mark, so later loads set the lives anew.
        rig.game.livesEntity!.isJustLoaded = true;

        rig.driver.controller.LoadLevel(1);
        rig.Step();
        Assert.Equal(3, rig.game.lives.value);
        Assert.False(rig.game.livesEntity!.isJustLoaded);
        var hero = rig.game.heroEntity!;
        Assert.Equal(12, hero.rank.value);
        // The base deck is the run's own list and not a copy, so a change to one shows in the
        // other.
        Assert.Same(run.currentDeck, rig.game.baseDeck.list);
        // the built level is saved as the run's state
        var saved = SaveLoadService.singleton.GetEndlessRunStateSave();
        Assert.Equal(3, saved.lives);
        Assert.Equal(Saga(rig, 3).name, saved.pickedLevel);

        run.currentEnergy = 5;
        // Level 0 replays the picked level. The restored mark is gone, so lives drop to 0, and the
        // later load of level 1 sets them to 1.
        rig.driver.controller.LoadLevel(0);
        rig.Step();
        Assert.Same(Saga(rig, 3), rig.contexts.refs.loadedLevel.asset);
        Assert.Equal(0, rig.game.lives.value);
        // The hero entity survives the reload, and only its rank is read again from the run's
        // energy, now 5 instead of 12.
        Assert.Same(hero, rig.game.heroEntity);
        Assert.True(hero.hasHeroView);
        Assert.Equal(5, hero.rank.value);

        rig.driver.controller.LoadLevel(1);
        rig.Step();
        Assert.Equal(1, rig.game.lives.value);
    }

    [Fact]
    public void The_rainbow_level_lays_the_whole_base_deck_out_by_suit_under_five_slots()
    {
        using var rig = new BoardRig(mode: GameModes.Endless);
        var run = rig.contexts.refs.endlessRunManager.obj;
        // The level has no slots of its own, so the cards and slots found after the load must come
        // from the rainbow layout.
        var rainbow = new LevelAsset { name = "rainbow", chapter = Saga(rig, 0).chapter };
        OneDepth(rig, rainbow);
        // The picked level is the same object that OneDepth set as the structure's rainbowLevel.
        run.pickedLevel = rainbow;
        run.currentDeck = new[] { "fox", "guard", "toad", "rat", "bear" }.Select(n => rig.Asset(n).Create()).ToList();

        rig.driver.controller.LoadLevel(1);
        rig.Step();

        var cards = rig.Cards();
        Assert.Equal(run.currentDeck.Count, cards.Length);
        foreach (var suit in run.currentDeck.GroupBy(c => c.suit))
        {
            // Highest y first gives the cards of a suit from the bottom of the stack to the top,
            // which must match their order in the deck.
            var column = cards.Where(c => c.suit.value.Equals(suit.Key)).OrderByDescending(c => c.position.value.Y).ToArray();
            Assert.Equal(suit.Select(c => c.name), column.Select(c => c.card.obj.name));
            for (var k = 0; k < column.Length; k++)
                Assert.Equal(new Vector2(suit.Key.order, -1f - 0.33f * k), column[k].position.value);
            Assert.All(column, c => Assert.True(c.isFaceUp));
        }
        var slots = rig.game.GetEntities().Where(e => e.isSlot).Select(e => e.position.value).OrderBy(p => p.X);
        // Slots stand at x 0 to 4 on y -1, where each suit's first card lies; a third card of a
        // suit would be at -1 - 0.66 = -1.66.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => new Vector2(i, -1f)), slots);
    }

    /// <summary>One Endless depth whose pathway is a draft and a regular step.</summary>
    static void OneDepth(BoardRig rig, LevelAsset? rainbow)
    {
        var pathway = new List<EndlessStep> { new() { isDraft = true }, new() { difficulty = 1 } };
        rig.contexts.refs.ReplaceDraftManager(new DraftManager
        {
            startingSetups = [new DraftStartingSetup { structure = new EndlessStructure { rainbowLevel = rainbow, pathway = pathway } }],
        });
        rig.game.ReplaceEndlessDepth(0);
        // Counted from 0, entry 1 of the pathway is the regular step; entry 0 is the draft.
        rig.contexts.refs.endlessRunManager.obj.currentStep = 1;
    }
}
