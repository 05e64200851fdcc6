/*
 * Drives the game through GameDriver and checks what its save service reads from and writes to the
 * data folder and the preferences. Most tests put files in the folder first, since the driver's
 * first Step(0) is the start-up that loads them, then compare the loaded state on the game and
 * refs contexts with the file text. Round-trip tests set that state, save, and load again or open
 * the file itself. The rest cover damaged, locked or odd files, where start-up has to go on and
 * the progress on disk must survive.
 */
using Velmora.Engine;
using Velmora.Testing;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>The save files and preferences of progress, read at start-up and written at the save points.</summary>
public class SaveLoadTests
{
    /// <summary>
    /// Looked up at each use instead of kept in a field, because each test builds its own
    /// GameDriver and the singleton has to be the one in force at that moment.
    /// </summary>
    static SaveLoadService save => SaveLoadService.singleton;

    /// <summary>A game whose data folder holds the given files before start-up.</summary>
    static GameDriver StartWith(params (string name, string text)[] files)
    {
        // The driver is made without starting, so the files are in place before anything reads
        // them.
        var d = new GameDriver(start: false);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(d.dataFolder, name), text);
        // A step of zero time runs start-up, which loads the files written above. Writing them
        // after this call would need an explicit Load call to be noticed.
        d.Step(0);
        return d;
    }

    /// <summary>A draft catalogue of its own with that many depths.</summary>
    static void Depths(GameDriver d, int n) =>
        d.contexts.refs.ReplaceDraftManager(new DraftManager { startingSetups = Enumerable.Range(0, n).Select(_ => new DraftStartingSetup()).ToList() });

    /// <summary>
    /// An XML declaration is only legal at the very start of a document, so the text joined to this
    /// must follow it and nothing may come before it.
    /// </summary>
    const string Head = """<?xml version="1.0" encoding="utf-8"?>""";

    [Fact]
    public void A_fresh_installation_starts_with_no_progress()
    {
        using var d = StartWith();
        var refs = d.contexts.refs;
        Assert.Equal(0, refs.sagaProgression.obj.currentLevel);
        Assert.Empty(refs.sagaProgression.obj.acquiredAbilities);
        Assert.Equal(0, d.game.totalPoints.value);
        // Assert.All checks each entry there is, however many depths the shipped catalogue has, so
        // the test does not depend on their count.
        Assert.All(d.game.endlessResultsTrack.winBest, e => Assert.Equal((0, 0), e));
        Assert.Equal(0, d.game.currentPuzzleSet.value);
        Assert.Empty(refs.freshUnlocks.cardNames);
        // A step of -1 is how the run-state record says that no run is under way; a missing file
        // gives the same answer as a saved empty record.
        Assert.Equal(-1, save.GetEndlessRunStateSave().currentStep);
        // loading writes nothing
        Assert.DoesNotContain(Directory.GetFiles(d.dataFolder), f => f.EndsWith(".dat"));
    }

    [Fact]
    public void The_file_names_stay_inside_the_data_folder()
    {
        using var d = StartWith();
        // Each path must have the data folder as its direct parent, so a name with a subfolder or
        // a step upwards would fail here.
        foreach (var path in new[] { save.sagaSavePath, save.endlessSavePath, save.endlessRunStateSavePath, save.puzzleProgressionSavePath })
            Assert.Equal(d.dataFolder, Path.GetDirectoryName(path));
        Assert.EndsWith("sagaProgression.dat", save.sagaSavePath);
    }

    [Fact]
    public void A_hand_made_saga_file_loads_with_unknown_indices_skipped()
    {
        // Abilities are stored as indices into abilityAssets. Of 0, -1, 7 and 0, the two unknown
        // ones are dropped and both zeros stay, so the loaded list has two entries.
        using var d = StartWith(("sagaProgression.dat", Head + """
            <SagaProgressionSave xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <abilities><int>0</int><int>-1</int><int>7</int><int>0</int></abilities>
              <currentLevel>3</currentLevel>
            </SagaProgressionSave>
            """));
        var saga = d.contexts.refs.sagaProgression.obj;
        Assert.Equal(3, saga.currentLevel);
        var elevate = d.contexts.refs.viewManager.value.abilityAssets[0];
        // Two equal entries show that a repeated ability is kept as a repeat and not folded into
        // one.
        Assert.Equal([elevate, elevate], saga.acquiredAbilities);
    }

    /// <summary>
    /// The stored level is clamped: -4 becomes 0, 6 stays, and 400 becomes the number of saga
    /// levels, which is one past the last index. That count is not a constant, so the row gives -1
    /// and the test works it out.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(6, 6)]
    [InlineData(400, -1)]
    public void A_saga_level_out_of_range_loads_as_the_nearest_valid_one(int stored, int loaded)
    {
        // The record has no abilities element and no namespaces, so this also shows that a partial
        // file is accepted.
        using var d = StartWith(("sagaProgression.dat", $"<SagaProgressionSave><currentLevel>{stored}</currentLevel></SagaProgressionSave>"));
        // -1: past the last level, the whole campaign won
        if (loaded < 0) loaded = d.contexts.refs.levelsManager.value.sagaLevels.Count;
        Assert.Equal(loaded, d.contexts.refs.sagaProgression.obj.currentLevel);
    }

    [Fact]
    public void Saga_progress_saved_reads_back_equal_and_keeps_the_previous_file_as_backup()
    {
        using var d = StartWith();
        var refs = d.contexts.refs;
        var elevate = refs.viewManager.value.abilityAssets[0];
        // The two saves differ in level and in number of abilities, so the later checks can tell
        // which of them the file and the backup hold.
        refs.ReplaceSagaProgression(new SagaProgression(2, [elevate]));
        save.SaveSagaProgression();
        refs.ReplaceSagaProgression(new SagaProgression(4, [elevate, elevate]));
        // This second save moves the level 2 record to the backup and writes level 4 as the
        // current file.
        save.SaveSagaProgression();

        // Memory is emptied before loading, otherwise the checks below would pass even if the load
        // did nothing.
        refs.ReplaceSagaProgression(new SagaProgression());
        save.LoadSagaProgression();
        Assert.Equal(4, refs.sagaProgression.obj.currentLevel);
        Assert.Equal(2, refs.sagaProgression.obj.acquiredAbilities.Count);
        var backup = XmlRecord.Deserialize<SagaProgressionSave>(File.ReadAllBytes(RecordFile.BackupOf(save.sagaSavePath)));
        Assert.Equal(2, backup.currentLevel);
        // The single ability comes back as index 0, its place in abilityAssets.
        Assert.Equal([0], backup.abilities);
    }

    [Fact]
    public void An_unreadable_saga_file_is_moved_aside_logged_and_read_from_its_backup()
    {
        // The main file is cut off in the middle of an element, and its level 5 differs from the
        // backup's 4, so the loaded number tells which file was used.
        using var d = StartWith(
            ("sagaProgression.dat", "<SagaProgressionSave><currentLevel>5"),
            ("sagaProgression.dat.bak", "<SagaProgressionSave><currentLevel>4</currentLevel></SagaProgressionSave>"));
        d.ExpectError("Error while loading: Read ERRORS-file. ");
        Assert.Equal(4, d.contexts.refs.sagaProgression.obj.currentLevel);
        // The damaged file is renamed with a suffix after ".broken-" and not deleted, so its
        // content can still be looked at.
        Assert.Contains(Directory.GetFiles(d.dataFolder), f => Path.GetFileName(f).StartsWith("sagaProgression.dat.broken-"));
        Assert.StartsWith("Error while loading: Read ERRORS-file. ", Assert.Single(d.errors));

        // A new capture starts here, so the count of one error below covers the second load alone
        // and not the one at start-up.
        using var log = Log.Capture();
        // This text is well-formed XML with a readable level, but it carries a document type
        // declaration, and the loader treats that as unreadable too.
        File.WriteAllText(save.sagaSavePath, """<!DOCTYPE x [<!ENTITY a "b">]><SagaProgressionSave><currentLevel>5</currentLevel></SagaProgressionSave>""");
        // With the backup gone there is nothing to fall back on, so the load must end at level 0
        // instead of 4.
        File.Delete(RecordFile.BackupOf(save.sagaSavePath));
        save.LoadSagaProgression();
        Assert.Equal(0, d.contexts.refs.sagaProgression.obj.currentLevel);
        Assert.StartsWith("Error while loading: Read ERRORS-file. ", Assert.Single(log.errors));
        // The rejected file has left its place even though no backup could replace it, so the next
        // load finds no file there and not the same damage again.
        Assert.False(File.Exists(save.sagaSavePath));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_progress_stays_in_memory()
    {
        using var d = StartWith();
        d.ExpectError("Error while saving: Read ERRORS-file. ");
        // A folder of that name makes the write fail on any platform without touching permissions.
        Directory.CreateDirectory(save.sagaSavePath); // a folder where the file should be
        using var log = Log.Capture();
        d.contexts.refs.ReplaceSagaProgression(new SagaProgression(3, []));
        save.SaveSagaProgression();
        Assert.StartsWith("Error while saving: Read ERRORS-file. ", Assert.Single(log.errors));
        // The failure is only logged: no exception reaches the caller, and the level 3 set above
        // is not rolled back.
        Assert.Equal(3, d.contexts.refs.sagaProgression.obj.currentLevel);
    }

    [Fact]
    public void Endless_progress_reads_back_capped_with_one_entry_per_depth()
    {
        using var d = StartWith();
        // Loading makes one track entry for each depth in the draft catalogue, so the catalogue is
        // fixed at three to match the three entries saved below.
        Depths(d, 3);
        var max = d.contexts.refs.unlocksManager.value.MaxPoints;
        // The total is put 500 above what the whole unlock ladder costs, to show where the cap is
        // applied.
        d.game.ReplaceTotalPoints(max + 500);
        d.game.ReplaceEndlessResultsTrack([(2, 340), (0, 0), (1, 95)]);
        save.SaveEndlessProgression();
        Assert.Equal(max + 500, d.game.totalPoints.value); // the component itself is not capped

        // The cap takes effect in the load: max + 500 goes out and max comes back, while wins and
        // best scores pass unchanged.
        save.LoadEndlessProgression();
        Assert.Equal(max, d.game.totalPoints.value);
        Assert.Equal([(2, 340), (0, 0), (1, 95)], d.game.endlessResultsTrack.winBest);
        Assert.Equal(0, d.game.endlessDepth.value);
        // The cloud value holds the capped total as well, so the two stores agree.
        Assert.Equal(max, d.contexts.refs.cloudManager.obj.store.GetInt(CloudManager.totalPointsKey));
    }

    /// <summary>
    /// The expected array is flat, a pair of wins and best for each depth. Wins [3] with best [10,
    /// 20] over four depths gives (3, 10), (0, 20), (0, 0), (0, 0): the shorter list is filled with
    /// zeros, and negative values become 0. The last row has five entries for four depths and keeps
    /// all five, so a longer file is not cut.
    /// </summary>
    [Theory]
    [InlineData("<wins><int>3</int></wins><best><int>10</int><int>20</int></best>", new[] { 3, 10, 0, 20, 0, 0, 0, 0 })]
    [InlineData("<best><int>10</int></best>", new[] { 0, 10, 0, 0, 0, 0, 0, 0 })]
    [InlineData("<wins><int>1</int><int>2</int><int>3</int></wins><best><int>5</int></best>", new[] { 1, 5, 2, 0, 3, 0, 0, 0 })]
    [InlineData("<wins><int>-1</int></wins><best><int>-7</int></best>", new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("<wins><int>1</int><int>1</int><int>1</int><int>1</int><int>1</int></wins><best><int>1</int><int>1</int><int>1</int><int>1</int><int>1</int></best>",
        new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void An_endless_file_with_uneven_or_short_lists_loads_as_the_nearest_valid_track(string lists, int[] flat)
    {
        // The points of -5 are the same in each row and must load as 0.
        using var d = StartWith(("endlessProgression.dat", $"<EndlessProgressionSave><points>-5</points>{lists}</EndlessProgressionSave>"));
        // Start-up has already loaded the file against the shipped catalogue, so the four depths
        // only count from the explicit load that follows.
        Depths(d, 4);
        save.LoadEndlessProgression();
        Assert.Equal(0, d.game.totalPoints.value);
        Assert.Equal(flat, d.game.endlessResultsTrack.winBest.SelectMany(e => new[] { e.wins, e.best }));
    }

    [Fact]
    public void The_run_state_reads_back_equal_and_the_empty_one_means_no_run()
    {
        using var d = StartWith();
        var refs = d.contexts.refs;
        var levels = refs.levelsManager.value;
        var run = refs.endlessRunManager.obj;
        var fox = refs.viewManager.value.GetCardAssetByID("fox");
        // Each value is distinct where it can be, so a field written into the wrong element would
        // show up in the comparison below.
        run.currentStep = 3;
        run.levelStartEnergy = 9;
        run.runPoints = 140;
        run.hasPeaceOfMind = true;
        run.levelsBeaten = [levels.sagaLevels[0], levels.sagaLevels[2]];
        run.bossesDefeated = [fox];
        run.tagsCleared = ["woods", "woods"];
        run.currentDeck = [fox.Create(), fox.Create()];
        run.startingDeck = [fox.Create()];
        run.acquiredAbilities = [refs.viewManager.value.abilityAssets[0]];
        run.pickedLevel = levels.sagaLevels[1];
        // Depth and lives live on the game context and not on the run manager, yet they go into
        // the same record, so both have to be set before saving.
        d.game.ReplaceEndlessDepth(2);
        d.game.ReplaceLives(1);
        save.SaveEndlessRunState();

        var back = save.GetEndlessRunStateSave();
        Assert.Equal((2, 3, 9, 1, 140, true), (back.currentDepth, back.currentStep, back.levelStartEnergy, back.lives, back.runPoints, back.hasPeaceOfMind));
        // Levels, cards and abilities are saved by name. The first and third saga levels therefore
        // come back as "meadow_01" and "meadow_03", and renaming such an asset would break the
        // link from existing saves.
        Assert.Equal(["meadow_01", "meadow_03"], back.levelsBeaten!);
        Assert.Equal(["fox"], back.bossesDefeated!);
        // A tag cleared twice is kept twice; the same goes for the two foxes in the deck.
        Assert.Equal(["woods", "woods"], back.tagsCleared!);
        Assert.Equal(["fox", "fox"], back.currentDeck!);
        Assert.Equal(["fox"], back.startingDeck!);
        Assert.Equal(["elevate"], back.acquiredAbilities!);
        // The chapter boss was not set on the run, and a missing level is written as an empty
        // name.
        Assert.Equal(("meadow_02", ""), (back.pickedLevel, back.chapterBossLevel));

        save.SaveEmptyEndlessRunState();
        var text = File.ReadAllText(save.endlessRunStateSavePath);
        Assert.Contains("<currentStep>-1</currentStep>", text);
        // The empty record leaves its lists out altogether and does not write empty ones, so a
        // reader has to accept lists that are absent.
        Assert.DoesNotContain("<levelsBeaten", text);
        Assert.Equal(-1, save.GetEndlessRunStateSave().currentStep);
    }

    [Fact]
    public void Puzzle_progress_reads_back_and_the_current_set_is_the_first_incomplete_one()
    {
        // The shipped pack is shared by all drivers, so the change made to its puzzle levels must
        // be undone whatever happens in the test.
        var levels = GameDriver.ShippedPack.levelsManager;
        // 50 levels make two sets; the last two belong to none
        var shipped = levels.puzzleLevels.ToList();
        // The list is refilled before the driver starts, because start-up measures the saved sets
        // against the number of puzzle levels.
        levels.puzzleLevels.Clear();
        levels.puzzleLevels.AddRange(Enumerable.Range(0, 50).Select(i => levels.sagaLevels[i % 6]));
        try
        {
            // Each number is a mask of the 24 levels in a set. 16777215 has all 24 bits on, a
            // complete set; 5 is binary 101, levels 0 and 2; the 7 belongs to a third set that 50
            // levels do not fill, so it is dropped.
            using var d = StartWith(("puzzleProgression.dat",
                "<PuzzleProgressionSave><setsProgression><int>16777215</int><int>5</int><int>7</int></setsProgression></PuzzleProgressionSave>"));
            var progression = d.contexts.refs.puzzleProgression.obj;
            Assert.Equal(2, progression.levelsCompletion.Count);
            // Set 0 is complete, so the first incomplete set is the one at index 1.
            Assert.Equal(1, d.game.currentPuzzleSet.value);
            Assert.True(progression.IsLevelWon(1, 2));
            Assert.False(progression.IsLevelWon(1, 1));

            // Levels are numbered through all the sets, so 25 is level 1 of set 1. Its mask goes
            // from 5 to 7, which the cloud text below shows.
            progression.RememberVictoryOnLevel(24 + 1);
            save.SavePuzzleProgression();
            Assert.Contains("<int>16777215</int>", File.ReadAllText(save.puzzleProgressionSavePath));
            Assert.Equal("16777215,7", d.contexts.refs.cloudManager.obj.store.GetString(CloudManager.puzzleTrackKey));

            // Winning a level again is harmless, so the loop may run over the three already won to
            // complete set 1.
            for (var k = 0; k < 24; k++) progression.RememberVictoryOnLevel(24 + k);
            save.SavePuzzleProgression();
            save.LoadPuzzleProgression();
            // With both sets complete there is no chapter left to name, and -1 says so. The
            // current set is still 1, the last one, and does not take the -1.
            Assert.Equal(-1, d.contexts.refs.puzzleProgression.obj.GetChapterWithIncompleteLevels());
            Assert.Equal(1, d.game.currentPuzzleSet.value);
        }
        finally
        {
            // The driver is declared inside the try block, so it is disposed before the shipped
            // levels are put back.
            levels.puzzleLevels.Clear();
            levels.puzzleLevels.AddRange(shipped);
        }
    }

    [Fact]
    public void Bit_arrays_and_masks_convert_both_ways()
    {
        // Bit 30 lies outside the 24 levels of a set and must vanish, while bits 0 to 3 and 16 to
        // 22 survive the way there and back.
        var bits = PuzzleProgression.BitProgressFromInt(0x7F_00_0F | 1 << 30);
        Assert.Equal(24, bits.Length);
        Assert.Equal(0x7F_00_0F, PuzzleProgression.IntProgressFromBit(bits));
        // An int has room for 32 bits, so 33 is the smallest length that has to be refused.
        var e = Assert.Throws<ArgumentException>(() => PuzzleProgression.IntProgressFromBit(new System.Collections.BitArray(33)));
        Assert.Equal("Argument length shall be at most 32 bits.", e.Message);
    }

    [Fact]
    public void The_gallery_remembers_each_card_once()
    {
        using var d = StartWith();
        // The names are kept in one preference, joined by commas in the order first seen. The
        // second "fox" and the empty name add nothing.
        save.AddCardToGalleryViewed("fox");
        save.AddCardToGalleryViewed("rat");
        save.AddCardToGalleryViewed("fox");
        save.AddCardToGalleryViewed("");
        Assert.Equal("fox,rat", PlayerPrefs.GetString(SaveLoadService.galleryViewedKey));
        Assert.True(save.WasCardViewed("fox"));
        // "fo" is the beginning of a stored name, so a plain text search would find it; the lookup
        // has to compare whole names.
        Assert.False(save.WasCardViewed("fo"));
        Assert.False(save.WasCardViewed(""));
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("hare", new[] { "hare" })]
    [InlineData("hare,owl", new[] { "hare", "owl" })]
    public void Fresh_unlocks_come_back_from_the_preferences_at_start_up(string stored, string[] names)
    {
        // The preference is set between making the driver and its first step, a moment StartWith
        // does not offer.
        var d = new GameDriver(start: false);
        using (d)
        {
            // In the empty case the key is left unset, so that row covers a missing preference and
            // must give an empty list, not one with an empty name.
            if (stored != "") PlayerPrefs.SetString(SaveLoadService.freshUnlockKey, stored);
            d.Step(0);
            Assert.Equal(names, d.contexts.refs.freshUnlocks.cardNames);
        }
    }

    [Fact]
    public void Clearing_the_campaign_saves_an_empty_record()
    {
        using var d = StartWith(("sagaProgression.dat", "<SagaProgressionSave><currentLevel>5</currentLevel></SagaProgressionSave>"));
        // A normal save keeps the higher level of file and memory, so clearing has to write past
        // that merge to bring 5 down to 0.
        d.controller.ClearCampaignProgress();
        Assert.Equal(0, d.contexts.refs.sagaProgression.obj.currentLevel);
        Assert.Contains("<currentLevel>0</currentLevel>", File.ReadAllText(save.sagaSavePath));
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, d.contexts.refs.cloudManager.obj.store.GetInt(CloudManager.sagaLevelKey, -1));
    }

    /// <summary>
    /// A file that exists but cannot be opened may still hold good progress. It is therefore
    /// neither moved aside like a damaged one nor replaced by its backup, and later saves must
    /// refuse to write over it.
    /// </summary>
    [Theory]
    [InlineData("permissions")]
    [InlineData("held by another program")]
    public void A_save_that_may_not_be_opened_does_not_stop_start_up_and_is_never_saved_over(string why)
    {
        using var d = new GameDriver(start: false);
        var path = Path.Combine(d.dataFolder, "sagaProgression.dat");
        const string four = "<SagaProgressionSave><currentLevel>4</currentLevel></SagaProgressionSave>";
        const string five = "<SagaProgressionSave><currentLevel>5</currentLevel></SagaProgressionSave>";
        // The backup's level 4 is there as a trap: if the loader fell back to it, the level
        // checked below would be 4 and not 0.
        File.WriteAllText(RecordFile.BackupOf(path), four);
        d.ExpectError(path);
        if (why == "permissions") OddFiles.UnreadableAt(path);
        else File.WriteAllText(path, five);
        // The handle shares nothing and stays open through both the load and the save. In the
        // permissions case there is no handle, and a using statement accepts null.
        using (var held = why == "permissions" ? null : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            using var log = Log.Capture();
            d.Step(0);
            Assert.Equal(GameScreens.Menu, d.game.currentScreen.screen);
            // not one step back: the backup is not read in its place
            Assert.Equal(0, d.contexts.refs.sagaProgression.obj.currentLevel);
            var error = Assert.Single(log.errors, e => e.Contains(path));
            Assert.StartsWith("Error while loading: Read ERRORS-file. ", error);
            Assert.Contains("left as it is", error);

            // The level must differ from the files' 4 and 5, so a write that got through would be
            // seen in the checks at the end.
            d.contexts.refs.ReplaceSagaProgression(new SagaProgression(1, []));
            save.SaveSagaProgression();
            Assert.Contains(log.errors, e => e.StartsWith("Error while saving: Read ERRORS-file. ") && e.Contains(path));
        }
        // These reads come after the handle is released, since the test itself could not open the
        // file before that.
        Assert.Equal(four, File.ReadAllText(RecordFile.BackupOf(path)));
        // In the permissions case the path is a link, and an unchanged target shows that the save
        // did not put a file of its own there.
        if (why == "permissions") Assert.Equal(OddFiles.Unreadable, new FileInfo(path).LinkTarget);
        else Assert.Equal(five, File.ReadAllText(path));
        Assert.DoesNotContain(Directory.GetFiles(d.dataFolder), f => f.Contains(".broken-"));
    }

    /// <summary>
    /// Opening a pipe that has no writer can wait for ever, so start-up has to find out what kind
    /// of file it is before reading. The rows include the local cloud store, which is read at
    /// start-up too.
    /// </summary>
    [Theory]
    [InlineData("sagaProgression.dat")]
    [InlineData("endlessProgression.dat")]
    [InlineData("puzzleProgression.dat")]
    [InlineData("cloud.json")]
    public void A_pipe_in_place_of_a_file_read_at_start_up_is_told_and_moved_aside(string name)
    {
        using var d = new GameDriver(start: false);
        var path = OddFiles.Pipe(Path.Combine(d.dataFolder, name));
        d.ExpectError($"{path} is a named pipe, not a file");
        using var log = Log.Capture();
        // The step runs inside OddFiles.Within with the pipe's path, because a start-up that did
        // read the pipe would hang instead of failing.
        OddFiles.Within(() => d.Step(0), path);
        Assert.Equal(GameScreens.Menu, d.game.currentScreen.screen);
        Assert.Contains(log.errors, e => e.Contains($"{path} is a named pipe, not a file"));
        // Links are not followed, so this looks at the entry of that name itself and finds nothing
        // left there.
        Assert.Equal(FileKind.None, PlainFile.KindOf(path, followLinks: false));
        Assert.Single(Directory.GetFiles(d.dataFolder), f => Path.GetFileName(f).StartsWith(name + ".broken-"));
    }
}
