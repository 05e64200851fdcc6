/*
 * Follows the state of an Endless run through Reset, a save record and LoadFromSave. Part of that
 * state sits on the run manager and part, such as lives and depth, in the game context, so a reset
 * or a load has to set both. A record refers to cards and levels by name, and loading looks them
 * up again in the running game. An unknown card, boss or ability rejects the whole record and
 * gives a fresh run, while an unknown level name is only dropped.
 */
using Velmora.Engine;

namespace Velmora.Tests.Modes;

public class EndlessRunStateTests
{
    static EndlessFixture WithLevels(out LevelAsset regular, out LevelAsset third, out LevelAsset boss)
    {
        var f = new EndlessFixture();
        regular = f.Level("regular", 1);
        third = f.Level("third", 3, thirdStage: true);
        boss = f.Level("boss", 2, boss: "vampire");
        return f;
    }

    [Fact]
    public void A_new_manager_and_a_reset_begin_a_fresh_run_at_the_depth()
    {
        using var f = WithLevels(out var regular, out var third, out var boss);
        Assert.True(f.run.hasPeaceOfMind);
        Assert.Equal(10, f.run.currentEnergy);
        // A new manager has energy but no levels yet; the pools are filled by Reset, as the last
        // two checks show.
        Assert.Empty(f.run.regularEndlessPool);

        var run = f.run;
        run.currentStep = 5;
        run.runPoints = 40;
        run.hasPeaceOfMind = false;
        run.pickedLevel = regular;
        run.chapterBossLevel = boss;
        run.levelsBeaten.Add(regular);
        run.tagsCleared.Add("x");
        // Lives are kept in the game context, so the reset has to bring them back to 1 there as
        // well as clearing the manager.
        f.game.ReplaceLives(0);
        Assert.Same(run, run.Reset());

        Assert.Equal((0, 0, true, 1), (run.currentStep, run.runPoints, run.hasPeaceOfMind, f.game.lives.value));
        Assert.Equal((10, 10), (run.currentEnergy, run.levelStartEnergy));
        Assert.Null(run.pickedLevel);
        Assert.Null(run.chapterBossLevel);
        Assert.Empty(run.levelsBeaten);
        Assert.Empty(run.tagsCleared);
        Assert.Equal(["fox", "guard", "toad", "rat"], run.startingDeck.Select(c => c.name));
        Assert.Equal(run.startingDeck, run.currentDeck);
        // Two lists with the same cards: a card added to the current deck must not turn up in the
        // starting deck.
        Assert.NotSame(run.startingDeck, run.currentDeck);
        Assert.Empty(f.game.previouslyRemoved.cards);
        Assert.Equal([regular, boss], run.regularEndlessPool);
        Assert.Equal([third], run.thirdStageLevelsPool);
    }

    [Fact]
    public void A_depth_past_the_last_set_up_deals_the_last_deck_but_has_no_pathway()
    {
        using var f = new EndlessFixture();
        // The fixture has one set-up, at index 0. For depth 3 Reset falls back to its deck of four
        // cards but leaves the depth at 3, and Pathway then finds no entry and throws.
        f.game.ReplaceEndlessDepth(3);
        f.run.Reset();
        Assert.Equal(4, f.run.currentDeck.Count);
        Assert.Equal(3, f.game.endlessDepth.value);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.run.Pathway);
    }

    EndlessRunStateSave Saved(EndlessFixture f, LevelAsset regular, LevelAsset third, LevelAsset boss)
    {
        var run = f.run.Reset();
        run.currentStep = 2;
        run.levelStartEnergy = 7;
        // The current energy of 3 differs from the 7 at the level's start, which shows what a load
        // resumes with: both values come back as 7.
        run.currentEnergy = 3;
        run.runPoints = 55;
        run.hasPeaceOfMind = false;
        run.levelsBeaten.AddRange([regular, third]);
        run.bossesDefeated.Add(f.Asset("vampire"));
        run.tagsCleared.AddRange(["hills", "hills"]);
        run.currentDeck.Add(f.Asset("bear").Create());
        run.acquiredAbilities.AddRange(f.contexts.refs.viewManager.value.abilityAssets.Take(1));
        run.pickedLevel = third;
        run.chapterBossLevel = null;
        f.game.ReplaceLives(0);
        return new EndlessRunStateSave(f.contexts);
    }

    [Fact]
    public void A_saved_run_comes_back_on_a_manager_that_was_never_reset()
    {
        EndlessRunStateSave save;
        using (var f = WithLevels(out var regular, out var third, out var boss))
        {
            save = Saved(f, regular, third, boss);
            Assert.Equal("", save.chapterBossLevel);
        }

        // The second fixture has levels of its own under the same names, so the checks below hold
        // only if the load finds levels by name in the game now running.
        using var g = WithLevels(out var regular2, out var third2, out var boss2);
        var run = g.run;
        Assert.Same(run, run.LoadFromSave(save));
        Assert.Equal((2, 7, 7, 55, false), (run.currentStep, run.levelStartEnergy, run.currentEnergy, run.runPoints, run.hasPeaceOfMind));
        Assert.Equal(0, g.game.lives.value);
        Assert.True(g.game.livesEntity!.isJustLoaded);
        Assert.Equal([regular2, third2], run.levelsBeaten);
        Assert.Equal(["vampire"], run.bossesDefeated.Select(c => c.name));
        Assert.Equal(["hills", "hills"], run.tagsCleared);
        Assert.Equal(["fox", "guard", "toad", "rat", "bear"], run.currentDeck.Select(c => c.name));
        Assert.Equal(["fox", "guard", "toad", "rat"], run.startingDeck.Select(c => c.name));
        Assert.Single(run.acquiredAbilities);
        Assert.Same(third2, run.pickedLevel);
        Assert.Null(run.chapterBossLevel);
        Assert.Equal([regular2, boss2], run.regularEndlessPool);
        Assert.Equal([third2], run.thirdStageLevelsPool);
    }

    /// <summary>
    /// Each entry spoils one field of an otherwise good record, so a failing case points to the
    /// check of that field.
    /// </summary>
    public static TheoryData<string, Action<EndlessRunStateSave>> BadRecords => new()
    {
        { "an unknown card", s => s.currentDeck!.Add("nosuchcard") },
        { "an unknown starting card", s => s.startingDeck![0] = "nosuchcard" },
        { "an unknown boss", s => s.bossesDefeated!.Add("nosuchboss") },
        { "an unknown ability", s => s.acquiredAbilities!.Add("nosuchability") },
        { "a missing deck", s => s.currentDeck = null },
        { "an empty deck", s => s.currentDeck!.Clear() },
        { "missing tags", s => s.tagsCleared = null },
        { "a depth past the set-ups", s => s.currentDepth = 9 },
        { "a negative depth", s => s.currentDepth = -1 },
        { "a step past the pathway", s => s.currentStep = 99 },
        { "lives out of range", s => s.lives = 5 },
        { "negative energy", s => s.levelStartEnergy = -3 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_cannot_be_restored_starts_a_fresh_run_and_leaves_nothing_of_itself(string what, Action<EndlessRunStateSave> spoil)
    {
        using var f = WithLevels(out var regular, out var third, out var boss);
        var save = Saved(f, regular, third, boss);
        spoil(save);
        // Saved leaves the game with 0 lives; 1 is put back so that a value taken from the
        // rejected record would show.
        f.game.ReplaceLives(1);
        using var log = Log.Capture();

        var run = f.run.LoadFromSave(save);

        Assert.Equal(0, run.currentStep);
        Assert.Equal(0, f.game.endlessDepth.value);
        Assert.Equal(1, f.game.lives.value);
        Assert.False(f.game.livesEntity!.isJustLoaded, what);
        Assert.Equal(4, run.currentDeck.Count);
        Assert.Empty(run.levelsBeaten);
        Assert.Contains(log.lines, l => l.message.StartsWith("The saved Endless run cannot be restored"));
    }

    [Fact]
    public void Level_names_that_match_nothing_are_dropped_and_the_picked_level_is_chosen_again()
    {
        using var f = WithLevels(out var regular, out var third, out var boss);
        var save = Saved(f, regular, third, boss);
        save.levelsBeaten!.Add("gone");
        save.pickedLevel = "gone";
        save.chapterBossLevel = "boss";
        var run = f.run.LoadFromSave(save);
        Assert.Equal([regular, third], run.levelsBeaten);
        // The unknown picked level becomes null, whereas the boss level's name matches and is
        // found; the unknown beaten level falls out of its list and the two known ones stay.
        Assert.Null(run.pickedLevel);
        Assert.Same(boss, run.chapterBossLevel);
    }
}
