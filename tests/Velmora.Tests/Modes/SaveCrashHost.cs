using Velmora.Engine;

namespace Velmora.Tests.Modes;

/// <summary>
/// The entry of this assembly when it is run as a program. Given "save-crash-host" and a folder, it loads the
/// progress saved there as the game does at start-up, prints "ready N", then saves ever higher progress through
/// the game's save service (the four save files and a preference) and prints "saved N" after each complete round,
/// until it is killed. Without those arguments it does nothing.
/// </summary>
public static class SaveCrashHost
{
    public const string Command = "save-crash-host";
    public const string ProgressKey = "crashTestProgress";
    const int SagaLevels = 100_000;

    public static int Main(string[] args)
    {
        if (args is [Platform.AchievementCrashHost.Command, var folder]) return Platform.AchievementCrashHost.EarnUntilKilled(folder);
        if (args.Length != 2 || args[0] != Command) return 0;
        SaveUntilKilled(args[1]);
        return 0;
    }

    static void SaveUntilKilled(string folder)
    {
        DataFolder.overridePath = folder;
        Log.console = false;
        var contexts = Contexts.sharedInstance = new Contexts();
        PlayerPrefs.store = new PreferenceStore(folder);
        var refs = contexts.refs;
        var level = new LevelAsset { name = "level" };
        refs.ReplaceViewManager(new ViewManager { abilityAssets = [new AbilityAsset { name = "ability" }] });
        refs.ReplaceLevelsManager(new LevelsManager
        {
            sagaLevels = Enumerable.Repeat(level, SagaLevels).ToList(),
            puzzleLevels = Enumerable.Repeat(level, 2 * LevelsManager.PUZZLE_SET_SIZE).ToList(),
        });
        var ladder = new UnlocksManager();
        ladder.unlocksStructure.thresholdRewards.Add(new UnlocksStructure.UnlockLevel { threshold = int.MaxValue });
        refs.ReplaceUnlocksManager(ladder);
        refs.ReplaceDraftManager(new DraftManager());
        refs.ReplaceEndlessRunManager(new EndlessRunManager(contexts));

        var save = SaveLoadService.singleton;
        save.Initialize(contexts);
        save.LoadSagaProgression();
        save.LoadEndlessProgression();
        save.LoadPuzzleProgression();
        var game = contexts.game;
        var saga = refs.sagaProgression.obj;
        var run = refs.endlessRunManager.obj;
        var n = Math.Min(saga.currentLevel, game.totalPoints.value);
        Console.Out.WriteLine($"ready {n}");

        saga.acquiredAbilities = [refs.viewManager.value.abilityAssets[0]];
        while (true)
        {
            n++;
            saga.currentLevel = n;
            save.SaveSagaProgression();
            game.ReplaceTotalPoints(n);
            save.SaveEndlessProgression();
            refs.puzzleProgression.obj.levelsCompletion[1] = PuzzleProgression.BitProgressFromInt(n);
            save.SavePuzzleProgression();
            run.runPoints = n;
            run.currentStep = 1;
            save.SaveEndlessRunState();
            PlayerPrefs.SetInt(ProgressKey, n);
            PlayerPrefs.Save();
            Console.Out.WriteLine($"saved {n}");
        }
    }
}
