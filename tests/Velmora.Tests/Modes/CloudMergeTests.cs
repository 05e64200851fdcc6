using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>Cloud values merged into local progress: the larger value wins, so a merge never takes progress back.</summary>
public class CloudMergeTests
{
    static SaveLoadService save => SaveLoadService.singleton;

    [Theory]
    [InlineData("4,5,9,10*1000,250,550,900", "0,0|0,0|0,0|0,0", "4,1000|5,250|9,550|10,900")]
    [InlineData("3*50", "1,200", "3,200")]
    [InlineData("3,7,9*50,60,70", "1,200|0,0", "3,200|7,60")]
    [InlineData("3*50*99", "1,0|2,2", "3,50|2,2")]
    [InlineData("1*5,6,7", "0,0", "1,5")]
    public void The_draft_track_takes_the_larger_wins_and_best_of_each_shared_depth(string cloud, string local, string merged)
    {
        using var d = new GameDriver();
        d.game.ReplaceEndlessResultsTrack(Track(local));
        using var log = Log.Capture();
        save.UpdateDraftResultsTrackFromCloud(cloud);
        Assert.Equal(Track(merged), d.game.endlessResultsTrack.winBest);
        Assert.Empty(log.lines);
    }

    [Theory]
    [InlineData("4,5,9")]
    [InlineData("4,5*1")]
    [InlineData("4,x*1,2")]
    [InlineData("4,,5*1,2,3")]
    [InlineData(",*1")]
    public void A_draft_text_that_does_not_parse_is_logged_and_changes_nothing(string cloud)
    {
        using var d = new GameDriver();
        d.game.ReplaceEndlessResultsTrack(Track("1,10|2,20"));
        using var log = Log.Capture();
        save.UpdateDraftResultsTrackFromCloud(cloud);
        Assert.Equal(Track("1,10|2,20"), d.game.endlessResultsTrack.winBest);
        Assert.Equal(2, log.lines.Count);
        Assert.Equal("cloud WinBest " + cloud, log.lines[0].message);
        Assert.StartsWith("the cloud: 'velmora.draftResultsTrack': ", log.lines[1].message);
        Assert.EndsWith("; nothing of it is merged", log.lines[1].message);
        Assert.All(log.lines, l => Assert.Equal(LogLevel.Info, l.level));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("*")]
    public void An_empty_draft_text_or_the_empty_track_changes_nothing_and_logs_nothing(string? cloud)
    {
        using var d = new GameDriver();
        d.game.ReplaceEndlessResultsTrack(Track("1,10"));
        d.game.ReplaceEndlessResultsTrack([]);
        Assert.Equal("*", save.GetDraftResultsTrackString());
        d.game.ReplaceEndlessResultsTrack(Track("1,10"));
        using var log = Log.Capture();
        save.UpdateDraftResultsTrackFromCloud(cloud);
        Assert.Equal(Track("1,10"), d.game.endlessResultsTrack.winBest);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void The_track_text_is_the_wins_a_star_and_the_bests_and_parses_back()
    {
        using var d = new GameDriver();
        d.game.ReplaceEndlessResultsTrack(Track("2,340|0,0|1,95"));
        Assert.Equal("2,0,1*340,0,95", save.GetDraftResultsTrackString());
        Assert.Equal(Track("2,340|0,0|1,95"), SaveLoadService.ParseDraftResultsTrack("2,0,1*340,0,95"));
    }

    [Fact]
    public void The_puzzle_track_unites_the_levels_won_on_both_sides()
    {
        var levels = GameDriver.ShippedPack.levelsManager;
        var shipped = levels.puzzleLevels.ToList();
        levels.puzzleLevels.Clear();
        levels.puzzleLevels.AddRange(Enumerable.Range(0, 48).Select(i => levels.sagaLevels[i % 6]));
        try
        {
            using var d = new GameDriver();
            var sets = d.contexts.refs.puzzleProgression.obj.levelsCompletion;
            sets[0] = PuzzleProgression.BitProgressFromInt(6);
            save.UpdatePuzzleTrackFromCloud("9,16777216,5");
            // levels 1 and 2 (local) and 0 and 3 (cloud) are all won; bit 24 is no level; the third set is no set
            Assert.Equal(15, PuzzleProgression.IntProgressFromBit(sets[0]));
            Assert.Equal(0, PuzzleProgression.IntProgressFromBit(sets[1]));
            Assert.Equal(2, sets.Count);

            using var log = Log.Capture();
            save.UpdatePuzzleTrackFromCloud("9,a", "cloud.json");
            // the second line says where: the cloud's file and the key
            Assert.Equal(["puzzle track 9,a", "cloud.json: 'velmora.puzzleTrack': 'a' is not a whole number; nothing of it is merged"], log.messages);
            Assert.Equal(15, PuzzleProgression.IntProgressFromBit(sets[0]));
            save.UpdatePuzzleTrackFromCloud("");
            Assert.Equal(2, log.lines.Count);
        }
        finally
        {
            levels.puzzleLevels.Clear();
            levels.puzzleLevels.AddRange(shipped);
        }
    }

    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(1, 4, 4)]
    [InlineData(2, 999, -1)]
    [InlineData(2, -5, 2)]
    public void The_saga_level_takes_the_larger_one_capped_to_the_campaign_and_always_notifies(int local, int cloud, int merged)
    {
        using var d = new GameDriver();
        var refs = d.contexts.refs;
        // -1: the whole campaign
        if (merged < 0) merged = refs.levelsManager.value.sagaLevels.Count;
        var saga = new SagaProgression(local, []);
        refs.ReplaceSagaProgression(saga);
        var heard = refs.CreateCollector(RefsMatcher.SagaProgression.Added());
        save.UpdateSagaLevelFromCloud(cloud);
        Assert.Same(saga, refs.sagaProgression.obj);
        Assert.Equal(merged, saga.currentLevel);
        Assert.Equal(1, heard.count);
    }

    [Theory]
    [InlineData(100, 50, 100)]
    [InlineData(100, 700, 700)]
    [InlineData(100, 100000, -1)]
    [InlineData(100000, 0, -1)]
    public void The_total_points_take_the_larger_one_never_above_the_ladder(int local, int cloud, int merged)
    {
        using var d = new GameDriver();
        // -1: the ladder's top, the sum of its steps
        var ladder = d.contexts.refs.unlocksManager.value;
        Assert.Equal(ladder.unlocksStructure.thresholdRewards.Sum(s => s.threshold), ladder.MaxPoints);
        if (merged < 0) merged = ladder.MaxPoints;
        d.game.ReplaceTotalPoints(local);
        save.UpdateTotalPointsFromCloud(cloud);
        Assert.Equal(merged, d.game.totalPoints.value);
    }

    static List<(int wins, int best)> Track(string text) =>
        text.Split('|').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToList();
}

/// <summary>The local cloud store as the game's cloud: one synchronization at start-up, writes at the save points, outside changes merged.</summary>
public class CloudTransportTests
{
    /// <summary>A game whose data folder holds a saga file at level 2 and these cloud values before start-up.</summary>
    static GameDriver StartWith(Action<LocalCloudStore> cloud)
    {
        var d = new GameDriver(start: false);
        File.WriteAllText(Path.Combine(d.dataFolder, "sagaProgression.dat"), "<SagaProgressionSave><currentLevel>2</currentLevel></SagaProgressionSave>");
        File.WriteAllText(Path.Combine(d.dataFolder, "endlessProgression.dat"), "<EndlessProgressionSave><points>500</points></EndlessProgressionSave>");
        cloud(new LocalCloudStore(d.dataFolder));
        d.Step(0);
        return d;
    }

    /// <summary>A game whose data folder holds this cloud file (and the saga and endless files above) before start-up.</summary>
    static GameDriver StartWithCloudFile(string json, string? expected = null)
    {
        var d = new GameDriver(start: false);
        File.WriteAllText(Path.Combine(d.dataFolder, "sagaProgression.dat"), "<SagaProgressionSave><currentLevel>2</currentLevel></SagaProgressionSave>");
        File.WriteAllText(Path.Combine(d.dataFolder, "endlessProgression.dat"), "<EndlessProgressionSave><points>500</points></EndlessProgressionSave>");
        File.WriteAllText(Path.Combine(d.dataFolder, LocalCloudStore.FileName), json);
        if (expected != null) d.ExpectError(expected);
        d.Step(0);
        return d;
    }

    [Theory]
    [InlineData("""{ "velmora.totalPoints": 1.5 }""", "'velmora.totalPoints' is not a whole number or a text; it is left out")]
    [InlineData("""{ "velmora.totalPoints": [900] }""", "'velmora.totalPoints' is not a whole number or a text; it is left out")]
    [InlineData("""{ "velmora.totalPoints": "900" }""", "'velmora.totalPoints' holds the text '900', not a whole number; it is not merged")]
    [InlineData("""{ "velmora.sagaLevel": 99999999999 }""", "'velmora.sagaLevel' holds 99999999999, out of the range of whole numbers kept")]
    public void A_cloud_value_of_the_wrong_kind_is_told_once_naming_the_file_and_the_key(string json, string said)
    {
        using var log = Log.Capture();
        using var d = StartWithCloudFile(json, said);
        var path = Path.Combine(d.dataFolder, LocalCloudStore.FileName);
        Assert.StartsWith($"{path}: {said}", Assert.Single(log.errors));
        Assert.Equal((2, 500), (d.contexts.refs.sagaProgression.obj.currentLevel, d.game.totalPoints.value));
    }

    [Theory]
    [InlineData(CloudManager.puzzleTrackKey, "puzzle track ")]
    [InlineData(CloudManager.draftResultsTrackKey, "cloud WinBest ")]
    public void A_cloud_text_that_does_not_parse_is_told_with_its_control_characters_escaped(string key, string head)
    {
        using var log = Log.Capture();
        using var d = StartWithCloudFile($$"""{ "{{key}}": "\u001b[2J\u001b]0;owned\u0007" }""");
        var lines = log.messages.SkipWhile(m => !m.StartsWith(head, StringComparison.Ordinal)).Take(2).ToList();
        Assert.Equal(head + "\\u001B[2J\\u001B]0;owned\\u0007", lines[0]);
        Assert.StartsWith($"{Path.Combine(d.dataFolder, LocalCloudStore.FileName)}: '{key}': ", lines[1]);
        Assert.All(log.messages, m => Assert.DoesNotContain(m, char.IsControl));
    }

    [Fact]
    public void With_an_empty_store_the_first_synchronization_changes_nothing()
    {
        using var d = StartWith(_ => { });
        Assert.Equal(2, d.contexts.refs.sagaProgression.obj.currentLevel);
        Assert.Equal(500, d.game.totalPoints.value);
        Assert.True(d.contexts.refs.hasCloudManager);
    }

    [Fact]
    public void Higher_cloud_values_raise_the_local_ones_and_lower_ones_leave_them()
    {
        using (var d = StartWith(c =>
               {
                   c.SetInt(CloudManager.sagaLevelKey, 5);
                   c.SetInt(CloudManager.totalPointsKey, 100);
               }))
        {
            Assert.Equal(5, d.contexts.refs.sagaProgression.obj.currentLevel);
            Assert.Equal(500, d.game.totalPoints.value);
        }
        using (var d = StartWith(c =>
               {
                   c.SetInt(CloudManager.sagaLevelKey, 1);
                   c.SetInt(CloudManager.totalPointsKey, 900);
                   c.SetString(CloudManager.draftResultsTrackKey, "not a track");
               }))
        {
            Assert.Equal(2, d.contexts.refs.sagaProgression.obj.currentLevel);
            Assert.Equal(900, d.game.totalPoints.value);
        }
    }

    [Fact]
    public void A_change_made_elsewhere_that_lists_only_the_total_merges_only_the_total()
    {
        using var d = StartWith(_ => { });
        var refs = d.contexts.refs;
        var heard = refs.CreateCollector(RefsMatcher.SagaProgression.Added());
        var elsewhere = new LocalCloudStore(d.dataFolder);
        elsewhere.SetInt(CloudManager.totalPointsKey, 1500);
        File.SetLastWriteTimeUtc(elsewhere.path, DateTime.UtcNow.AddSeconds(3));

        d.Steps(3 * 60); // the manager looks every two seconds
        Assert.Equal(1500, d.game.totalPoints.value);
        Assert.Equal(0, heard.count);
        Assert.Equal(2, refs.sagaProgression.obj.currentLevel);
    }

    [Fact]
    public void Saving_sets_the_cloud_value_that_another_start_then_reads()
    {
        using var d = StartWith(_ => { });
        d.contexts.refs.ReplaceSagaProgression(new SagaProgression(4, []));
        SaveLoadService.singleton.SaveSagaProgression();
        Assert.Equal(4, new LocalCloudStore(d.dataFolder).GetInt(CloudManager.sagaLevelKey));
    }

    /// <summary>Another copy of the game writes to the same store, later than this one last read it.</summary>
    static void Elsewhere(GameDriver d, Action<LocalCloudStore> write)
    {
        var elsewhere = new LocalCloudStore(d.dataFolder);
        write(elsewhere);
        File.SetLastWriteTimeUtc(elsewhere.path, DateTime.UtcNow.AddSeconds(3));
    }

    static LocalCloudStore Stored(GameDriver d) => new(d.dataFolder);

    [Fact]
    public void A_save_reads_what_another_copy_wrote_first_and_never_lowers_it_unless_the_progress_is_cleared()
    {
        using var d = StartWith(_ => { });
        Elsewhere(d, c => c.SetInt(CloudManager.sagaLevelKey, 9));
        d.contexts.refs.ReplaceSagaProgression(new SagaProgression(4, []));
        SaveLoadService.singleton.SaveSagaProgression();
        // the other copy's 9 is heard before the 4 is written, and kept on both sides
        Assert.Equal(9, Stored(d).GetInt(CloudManager.sagaLevelKey));
        Assert.Equal(9, d.contexts.refs.sagaProgression.obj.currentLevel);

        // the developer's clear lowers it
        d.controller.ClearCampaignProgress();
        Assert.Equal(0, Stored(d).GetInt(CloudManager.sagaLevelKey));
    }

    [Fact]
    public void A_puzzle_save_unites_its_track_with_the_one_another_copy_wrote()
    {
        using var d = StartWith(_ => { });
        var sets = d.contexts.refs.puzzleProgression.obj.levelsCompletion;
        // levels 1 and 2 of the first set here, 0 and 3 there
        sets[0] = PuzzleProgression.BitProgressFromInt(6);
        Elsewhere(d, c => c.SetString(CloudManager.puzzleTrackKey, "9"));
        SaveLoadService.singleton.SavePuzzleProgression();
        Assert.StartsWith("15,", Stored(d).GetString(CloudManager.puzzleTrackKey));
        Assert.Equal(15, PuzzleProgression.IntProgressFromBit(sets[0]));
    }

    [Fact]
    public void The_manager_looks_for_changes_made_elsewhere_every_two_seconds()
    {
        using var d = StartWith(_ => { });
        d.Steps(6);
        Elsewhere(d, c => c.SetInt(CloudManager.totalPointsKey, 1500));
        d.Steps(100);
        Assert.Equal(500, d.game.totalPoints.value);
        d.Steps(30);
        Assert.Equal(1500, d.game.totalPoints.value);
    }

    [Fact]
    public void The_look_for_changes_comes_when_two_seconds_are_full()
    {
        using var d = StartWith(_ => { });
        // a first change heard tells when the manager last looked
        Elsewhere(d, c => c.SetInt(CloudManager.totalPointsKey, 1000));
        d.StepUntil(() => d.game.totalPoints.value == 1000, 20, 0.25f);
        Elsewhere(d, c => c.SetInt(CloudManager.totalPointsKey, 1500));
        File.SetLastWriteTimeUtc(Stored(d).path, DateTime.UtcNow.AddSeconds(6));
        // frames of a quarter of a second add up to two seconds exactly
        d.Steps(7, 0.25f);
        Assert.Equal(1000, d.game.totalPoints.value);
        d.Step(0.25f);
        Assert.Equal(1500, d.game.totalPoints.value);
    }

    [Fact]
    public void A_manager_switched_off_merges_nothing()
    {
        using var d = StartWith(_ => { });
        var manager = d.contexts.refs.cloudManager.obj;
        manager.gameObject.SetActive(false);
        Elsewhere(d, c =>
        {
            c.SetInt(CloudManager.sagaLevelKey, 8);
            c.SetInt(CloudManager.totalPointsKey, 1500);
        });
        // a save that reads the other copy's values first, and a synchronization
        SaveLoadService.singleton.SaveEndlessProgression();
        manager.Init();
        Assert.Equal((2, 500), (d.contexts.refs.sagaProgression.obj.currentLevel, d.game.totalPoints.value));
    }
}
