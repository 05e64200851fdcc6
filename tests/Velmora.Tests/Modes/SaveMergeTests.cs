/*
 * Checks that a save joins its record with whatever another copy of the game has put in the same
 * folder since this copy last read it. Each merge test sets progress in memory, writes different
 * progress to disk or to the cloud store as the other copy would, then triggers a save or a cloud
 * update. The result is then compared in the places that must agree: the file, the cloud store and
 * the state in memory. The last test covers the clear commands, which must overwrite instead of
 * merge.
 */
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>
/// A progress save never takes back what its file holds: another copy of the game on the same folder may have
/// saved more since this one read it. The record is merged with the file's as cloud values are merged.
/// </summary>
public sealed class SaveMergeTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so each one gets a
    /// started game of its own, and Dispose ends it.
    /// </summary>
    readonly GameDriver _d = new();
    public void Dispose() => _d.Dispose();

    RefsContext refs => _d.contexts.refs;
    GameContext game => _d.game;
    LocalCloudStore cloud => refs.cloudManager.obj.store;
    static SaveLoadService save => SaveLoadService.singleton;

    /// <summary>
    /// Reads the file straight from disk, so a check does not depend on the load code of the
    /// service under test.
    /// </summary>
    static T Saved<T>(string path) where T : class, new() => XmlRecord.Deserialize<T>(File.ReadAllBytes(path));

    /// <summary>What another copy of the game saved meanwhile, file and cloud value both, as it writes them.</summary>
    void SavedElsewhere<T>(string path, T record, string key, Action<LocalCloudStore> setCloud) where T : class, new()
    {
        RecordFile.Save(path, record);
        // A second store on the same folder writes the same cloud file, while the store held by
        // the running game still has its earlier values.
        var other = new LocalCloudStore(_d.dataFolder);
        setCloud(other);
        // a later write than this copy's own, whatever the clock's grain
        File.SetLastWriteTimeUtc(other.path, DateTime.UtcNow.AddSeconds(5));
    }

    [Theory]
    // level in this copy, level the other copy saved, what the file, the cloud and this copy then hold
    [InlineData(4, 6, 6)]
    [InlineData(7, 6, 7)]
    [InlineData(6, 6, 6)]
    public void A_saga_win_in_a_copy_left_behind_keeps_the_level_the_other_copy_reached(int mine, int theirs, int kept)
    {
        // Memory starts one level short of "mine", because the victory below is what raises it and
        // sets off the save.
        refs.ReplaceSagaProgression(new SagaProgression(mine - 1, []));
        SavedElsewhere(save.sagaSavePath, new SagaProgressionSave { currentLevel = theirs, abilities = [0, 0] },
            CloudManager.sagaLevelKey, c => c.SetInt(CloudManager.sagaLevelKey, theirs));

        // this copy wins the level before "mine"
        game.ReplaceGameMode(GameModes.Saga);
        // Levels are indexed from 0, so winning the level at index mine - 1 brings the progress to
        // mine.
        refs.ReplaceLoadedLevel(refs.levelsManager.value.sagaLevels[mine - 1]);
        game.ReplaceGameOver(GameOverStates.Victory);
        _d.Step();

        var file = Saved<SagaProgressionSave>(save.sagaSavePath);
        Assert.Equal(kept, file.currentLevel);
        // the abilities go with the level kept: the other copy's when its level was further
        if (theirs > mine) Assert.Equal([0, 0], file.abilities);
        else Assert.Empty(file.abilities);
        // The backup is the file as it was before this save, so it holds the other copy's level
        // even when 7 replaces 6.
        Assert.Equal(theirs, Saved<SagaProgressionSave>(RecordFile.BackupOf(save.sagaSavePath)).currentLevel);
        Assert.Equal(kept, cloud.GetInt(CloudManager.sagaLevelKey));
        // A newly opened store has to read the disk, so this proves the value was written and not
        // only held in memory.
        Assert.Equal(kept, new LocalCloudStore(_d.dataFolder).GetInt(CloudManager.sagaLevelKey));
        Assert.Equal(kept, refs.sagaProgression.obj.currentLevel);
    }

    [Fact]
    public void A_puzzle_win_keeps_the_levels_the_other_copy_won()
    {
        var sets = refs.puzzleProgression.obj.levelsCompletion;
        Assert.True(sets.Count >= 1);
        // The masks share no bit: levels 1 and 2 here, levels 0 and 3 in the other copy. Together
        // they make 1111, which is 15.
        sets[0] = PuzzleProgression.BitProgressFromInt(0b0110);
        SavedElsewhere(save.puzzleProgressionSavePath, new PuzzleProgressionSave { setsProgression = [0b1001] },
            CloudManager.puzzleTrackKey, c => c.SetString(CloudManager.puzzleTrackKey, "9"));

        save.SavePuzzleProgression();

        var file = Saved<PuzzleProgressionSave>(save.puzzleProgressionSavePath).setsProgression;
        // The other copy's list has a single set, and the merged one still has an entry for each
        // set this copy knows.
        Assert.Equal(sets.Count, file.Count);
        Assert.Equal(0b1111, file[0]);
        // The list was fetched before the save, so the merge also reaches the progress already in
        // memory.
        Assert.Equal(0b1111, PuzzleProgression.IntProgressFromBit(sets[0]));
        Assert.StartsWith("15", cloud.GetString(CloudManager.puzzleTrackKey));
    }

    [Fact]
    public void An_endless_save_keeps_the_larger_total_and_each_depths_larger_wins_and_best()
    {
        game.ReplaceTotalPoints(500);
        var depths = game.endlessResultsTrack.winBest.Count;
        Assert.True(depths >= 2);
        // Wins and best are compared separately: (1, 400) here and (2, 300) there give (2, 400), a
        // pair neither copy had.
        game.endlessResultsTrack.winBest[0] = (1, 400);
        game.endlessResultsTrack.winBest[1] = (1, 0);
        SavedElsewhere(save.endlessSavePath, new EndlessProgressionSave { points = 900, wins = [2, 0], best = [300, 0] },
            CloudManager.totalPointsKey, c => c.SetInt(CloudManager.totalPointsKey, 900));

        save.SaveEndlessProgression();

        var file = Saved<EndlessProgressionSave>(save.endlessSavePath);
        Assert.Equal(900, file.points);
        Assert.Equal([2, 1], file.wins!.Take(2));
        Assert.Equal([400, 0], file.best!.Take(2));
        // The other copy's lists stop after two depths; the merge must not shorten the saved ones
        // to that.
        Assert.Equal(depths, file.wins!.Count);
        Assert.Equal(900, game.totalPoints.value);
        Assert.Equal((2, 400), game.endlessResultsTrack.winBest[0]);
        Assert.Equal(900, cloud.GetInt(CloudManager.totalPointsKey));
    }

    [Fact]
    public void The_cloud_lists_keep_what_the_other_copy_sent()
    {
        // The text holds wins, a star, then best scores, with one number for each depth.
        new LocalCloudStore(_d.dataFolder).SetString(CloudManager.draftResultsTrackKey, "3,0,1*10,20,30");
        File.SetLastWriteTimeUtc(cloud.path, DateTime.UtcNow.AddSeconds(5));
        refs.cloudManager.obj.UpdateDraftWinsCloud("1,2*50,0");
        // The larger number wins place by place: 3 over 1, 2 over 0, 50 over 10, 20 over 0. The
        // third depth is missing from the update and keeps 1 and 30.
        Assert.Equal("3,2,1*50,20,30", cloud.GetString(CloudManager.draftResultsTrackKey));
        refs.cloudManager.obj.UpdatePuzzleTrackCloud("6,1");
        // Puzzle masks are joined bit by bit, so 6 and 9 make 15. The larger number alone would be
        // 9 and would lose two levels. The second set is absent here and keeps its 1.
        refs.cloudManager.obj.UpdatePuzzleTrackCloud("9");
        Assert.Equal("15,1", cloud.GetString(CloudManager.puzzleTrackKey));
    }

    [Fact]
    public void The_developer_clear_commands_still_take_the_progress_back()
    {
        // File and cloud are both ahead of memory, so a clear that went through the merge would
        // bring 6 and 900 back.
        RecordFile.Save(save.sagaSavePath, new SagaProgressionSave { currentLevel = 6 });
        RecordFile.Save(save.endlessSavePath, new EndlessProgressionSave { points = 900, wins = [2], best = [300] });
        cloud.SetInt(CloudManager.sagaLevelKey, 6);
        cloud.SetInt(CloudManager.totalPointsKey, 900);

        save.ClearSagaProgress();
        save.ClearEndlessProgress();

        Assert.Equal(0, Saved<SagaProgressionSave>(save.sagaSavePath).currentLevel);
        Assert.Equal(0, Saved<EndlessProgressionSave>(save.endlessSavePath).points);
        Assert.Equal(0, refs.sagaProgression.obj.currentLevel);
        Assert.Equal(0, game.totalPoints.value);
        // The default of -1 shows that zeros were stored and the keys were not merely removed.
        Assert.Equal((0, 0), (cloud.GetInt(CloudManager.sagaLevelKey, -1), cloud.GetInt(CloudManager.totalPointsKey, -1)));
    }
}
