/*
 * Checks what is recorded when a level ends: Saga level, puzzle sets, total points, card unlocks,
 * and their copies in files, preferences and the cloud store. Each test prepares the state, then
 * EndGame raises the game over and steps the systems once, which does the recording. Results are
 * read from memory and again from disk, since the two can differ on purpose, as with points above
 * the cap. The driver supplies the data folder and is disposed after each test.
 */
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>What a game over leaves behind: the Saga and Puzzle records, points, fresh unlocks and their files.</summary>
public sealed class ProgressionTests : IDisposable
{
    readonly GameDriver _d = new();

    public void Dispose() => _d.Dispose();

    RefsContext refs => _d.contexts.refs;
    GameContext game => _d.game;
    static SaveLoadService save => SaveLoadService.singleton;

    /// <summary>
    /// Mode and level are set before the game over because the systems that react to it in the step
    /// record the result under that mode and level.
    /// </summary>
    void EndGame(GameModes mode, LevelAsset level, GameOverStates state)
    {
        game.ReplaceGameMode(mode);
        refs.ReplaceLoadedLevel(level);
        game.ReplaceGameOver(state);
        _d.Step();
    }

    /// <summary>A Daily win in turn 41 or later scores one point per card death.</summary>
    void DailyRunPoints(int points)
    {
        game.ReplaceTurnNumber(41);
        // Setting the death counter directly gives an exact score without playing any card.
        game.GetEntityWithGameResource(_d.processor.deathCount)!.ReplaceCounter(points);
    }

    LevelAsset Saga(int i) => refs.levelsManager.value.sagaLevels[i];

    /// <summary>
    /// Reads the file again on each call, so it shows what was written and not what memory holds.
    /// </summary>
    int SavedSagaLevel() => XmlRecord.Deserialize<SagaProgressionSave>(File.ReadAllBytes(save.sagaSavePath)).currentLevel;

    /// <summary>
    /// The stored level follows the level just played and not the highest reached: with 5 stored,
    /// winning level 2 stores 3. A loss at 5 stores 5 again. Memory, file and cloud must agree.
    /// </summary>
    [Theory]
    [InlineData(5, GameOverStates.OutOfEnergy, 5)]
    [InlineData(5, GameOverStates.NoHopeLeft, 5)]
    [InlineData(5, GameOverStates.Victory, 6)]
    [InlineData(2, GameOverStates.Victory, 3)]
    public void A_saga_game_over_stores_the_level_after_the_one_won_or_the_same_after_a_loss(int level, GameOverStates state, int stored)
    {
        refs.ReplaceSagaProgression(new SagaProgression(5, []));
        EndGame(GameModes.Saga, Saga(level), state);
        Assert.Equal(stored, refs.sagaProgression.obj.currentLevel);
        Assert.Equal(stored, SavedSagaLevel());
        Assert.Equal(stored, refs.cloudManager.obj.store.GetInt(CloudManager.sagaLevelKey));
    }

    /// <summary>
    /// The win at the level before the last must not set the status, which shows that it depends on
    /// the level and not on any Saga victory.
    /// </summary>
    [Fact]
    public void Winning_the_last_saga_level_remembers_the_completed_campaign()
    {
        var last = refs.levelsManager.value.sagaLevels.Count - 1;
        EndGame(GameModes.Saga, Saga(last - 1), GameOverStates.Victory);
        _d.Step();
        Assert.False(save.GetCampaignCompletedStatus());
        EndGame(GameModes.Saga, Saga(last), GameOverStates.Victory);
        _d.Step();
        Assert.True(save.GetCampaignCompletedStatus());
        // A new store reads the folder again, so this proves that the flag reached the disk.
        Assert.Equal(1, new PreferenceStore(_d.dataFolder).GetInt(SaveLoadService.campaignWasCompletedKey));
    }

    [Fact]
    public void A_puzzle_victory_marks_its_level_and_saves_the_sets()
    {
        var levels = refs.levelsManager.value;
        var puzzle = new LevelAsset { name = "puzzle_x" };
        var progression = refs.puzzleProgression.obj;
        progression.levelsCompletion.Clear();
        progression.levelsCompletion.Add(new System.Collections.BitArray(24));
        progression.levelsCompletion.Add(new System.Collections.BitArray(24));
        // A copy is needed because the list itself is cleared and refilled below; the finally
        // block puts the levels back even when an assert fails.
        var shipped = levels.puzzleLevels.ToList();
        levels.puzzleLevels.Clear();
        // The puzzle lands at index 29. With 24 levels to a set, 29 = 24 + 5, which is set 1, bit
        // 5, and the set is saved as 1 << 5 = 32.
        levels.puzzleLevels.AddRange(Enumerable.Repeat(Saga(0), 29).Append(puzzle));
        try
        {
            EndGame(GameModes.Puzzle, puzzle, GameOverStates.Victory);
            Assert.True(progression.IsLevelWon(1, 5));
            var saved = XmlRecord.Deserialize<PuzzleProgressionSave>(File.ReadAllBytes(save.puzzleProgressionSavePath));
            Assert.Equal([0, 1 << 5], saved.setsProgression);
        }
        finally
        {
            levels.puzzleLevels.Clear();
            levels.puzzleLevels.AddRange(shipped);
        }
    }

    /// <summary>
    /// Cards are named when the total passes their price in this game over: 50 + 250 = 300 pays for
    /// hare and stoat, and 1100 also for owl. With no points gained the list is empty.
    /// </summary>
    [Theory]
    [InlineData(50, 0, new string[0])]
    [InlineData(50, 250, new[] { "hare", "stoat" })]
    [InlineData(0, 1100, new[] { "hare", "stoat", "owl" })]
    public void A_daily_game_over_adds_the_run_points_and_names_the_cards_they_paid_for(int before, int run, string[] fresh)
    {
        // A value from before shows whether the game over overwrites the stored names or leaves
        // them.
        PlayerPrefs.SetString(SaveLoadService.freshUnlockKey, "older");
        game.ReplaceTotalPoints(before);
        DailyRunPoints(run);
        EndGame(GameModes.Daily, Saga(0), GameOverStates.Victory);

        Assert.Equal(before + run, game.totalPoints.value);
        Assert.Equal(fresh, refs.freshUnlocks.cardNames);
        // With no new card the component is absent, not present with an empty list.
        Assert.Equal(fresh.Length > 0 ? fresh : null, refs.hasUnrevealedUnlocks ? refs.unrevealedUnlocks.cardNames : null);
        // an empty list is not stored, so the older names come back at the next start
        Assert.Equal(fresh.Length > 0 ? string.Join(",", fresh) : "older", PlayerPrefs.GetString(SaveLoadService.freshUnlockKey));
        var saved = XmlRecord.Deserialize<EndlessProgressionSave>(File.ReadAllBytes(save.endlessSavePath));
        Assert.Equal(before + run, saved.points);
    }

    /// <summary>
    /// The total starts 100 below the cap and gains 500, so memory holds max + 400 while the file
    /// and the cloud get max. CapTotalPoints then brings memory down to the same value.
    /// </summary>
    [Fact]
    public void Points_beyond_the_ladder_stay_in_memory_until_the_next_cap_but_the_file_and_cloud_get_the_cap()
    {
        var max = refs.unlocksManager.value.MaxPoints;
        game.ReplaceTotalPoints(max - 100);
        DailyRunPoints(500);
        EndGame(GameModes.Daily, Saga(0), GameOverStates.Victory);
        Assert.Equal(max + 400, game.totalPoints.value);
        Assert.Equal(max, XmlRecord.Deserialize<EndlessProgressionSave>(File.ReadAllBytes(save.endlessSavePath)).points);
        Assert.Equal(max, refs.cloudManager.obj.store.GetInt(CloudManager.totalPointsKey));
        EntityService.singleton.CapTotalPoints();
        Assert.Equal(max, game.totalPoints.value);
    }

    /// <summary>
    /// Both halves use the same level and the same game-over state; the completed flag alone
    /// decides. Without it the 120 run points stay out of the total and no file is written. With it
    /// they are added, and 120 is enough for hare but not for stoat.
    /// </summary>
    [Fact]
    public void An_endless_level_lost_with_lives_left_scores_nothing_and_a_completed_run_scores()
    {
        var run = refs.endlessRunManager.obj;
        run.runPoints = 120;
        game.ReplaceTotalPoints(0);
        EndGame(GameModes.Endless, Saga(0), GameOverStates.OutOfEnergy);
        Assert.Equal(0, game.totalPoints.value);
        Assert.False(File.Exists(save.endlessSavePath));

        game.isEndlessRunCompleted = true;
        EndGame(GameModes.Endless, Saga(0), GameOverStates.OutOfEnergy);
        Assert.Equal(120, game.totalPoints.value);
        Assert.Equal(["hare"], refs.freshUnlocks.cardNames);
        Assert.True(File.Exists(save.endlessSavePath));
    }

    [Fact]
    public void Clearing_the_fresh_unlocks_stores_the_empty_list()
    {
        refs.ReplaceFreshUnlocks(["hare"]);
        _d.Step();
        Assert.Equal("hare", PlayerPrefs.GetString(SaveLoadService.freshUnlockKey));
        // Unlike the change above, the clear is stored at once, with no step in between.
        EntityService.singleton.ClearFreshUnlocks();
        Assert.Empty(refs.freshUnlocks.cardNames);
        // A missing key would return the default "x", so the key must still be stored after the
        // clear.
        Assert.Equal("", PlayerPrefs.GetString(SaveLoadService.freshUnlockKey, "x"));
    }
}
