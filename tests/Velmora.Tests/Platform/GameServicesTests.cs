using System.Text.Json;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Platform;

/// <summary>The game services on the desktop: sign-in, earned achievements and scores kept across starts and damage.</summary>
public sealed class GameServicesTests : IDisposable
{
    readonly GameDriver d = new();
    string folder => d.dataFolder;

    public void Dispose() => d.Dispose();

    GameServicesManager Manager(LocalGameServices services) =>
        new GameObject("services").AddComponent<GameServicesManager>(m => m.services = services);

    static LocalGameServices SignedIn(string folder)
    {
        var s = new LocalGameServices(folder);
        s.Authenticate();
        s.Update();
        return s;
    }

    [Fact]
    public void An_achievement_reported_again_keeps_its_first_date_and_survives_a_restart()
    {
        var s = SignedIn(folder);
        var first = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
        s.clock = () => first;
        s.ReportProgress("RunningWithWolves", 100);
        var written = File.GetLastWriteTimeUtc(s.path);
        s.clock = () => first.AddDays(3);
        for (var i = 0; i < 5; i++) s.ReportProgress("RunningWithWolves", 100);
        Assert.Equal(first, s.earned["RunningWithWolves"]);
        Assert.Equal(written, File.GetLastWriteTimeUtc(s.path));

        var again = new LocalGameServices(folder);
        Assert.Equal(first, again.earned["RunningWithWolves"]);
        Assert.Single(again.earned);
    }

    [Fact]
    public void A_report_before_the_sign_in_completes_is_sent_after_it()
    {
        var services = new LocalGameServices(folder);
        var manager = Manager(services);
        d.game.CreateEntity().AddReportAchievement("HundredFairies");
        d.game.CreateEntity().AddReportLeaderboard("ForestDraft", 120);
        d.Step();
        Assert.Empty(services.earned);
        Assert.Equal(["HundredFairies"], manager.pendingAchievements);

        manager.Authenticate();
        Assert.Equal(SignInStatus.Authenticating, services.status);
        d.Step();
        Assert.True(d.contexts.refs.isServicesAuthenticated);
        Assert.Contains("HundredFairies", services.earned.Keys);
        Assert.Equal(120, services.bestScores["ForestDraft"].score);
        Assert.Empty(manager.pendingAchievements);
    }

    [Fact]
    public void Signing_out_clears_the_flag_at_once_and_a_failed_sign_in_keeps_it()
    {
        var services = new LocalGameServices(folder);
        var manager = Manager(services);
        manager.SignInOutButton();
        d.Step();
        Assert.True(d.contexts.refs.isServicesAuthenticated);
        manager.SignInOutButton();
        Assert.False(d.contexts.refs.isServicesAuthenticated);
        services.signInError = "no account";
        d.ExpectError("Failed login with error : no account");
        manager.SignInOutButton();
        d.Step();
        Assert.False(d.contexts.refs.isServicesAuthenticated);
    }

    // the platform, the mode and saga level of the victory; sign-ins asked for after it, and a second after the start;
    // whether the options window offers the sign-in button
    [Theory]
    [InlineData(RuntimePlatform.Android, GameModes.Saga, 19, 0, 1, true)]
    [InlineData(RuntimePlatform.Android, GameModes.Saga, 20, 1, 1, true)]
    [InlineData(RuntimePlatform.Android, GameModes.Daily, 0, 1, 1, true)]
    [InlineData(RuntimePlatform.Android, GameModes.Endless, 3, 1, 1, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, GameModes.Saga, 40, 0, 1, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, GameModes.Daily, 0, 0, 0, false)]
    [InlineData(RuntimePlatform.WindowsEditor, GameModes.Saga, 20, 0, 0, true)]
    public void The_sign_in_after_a_victory_is_the_phones_and_the_one_at_start_every_platforms_but_windows(
        RuntimePlatform platform, GameModes mode, int sagaLevel, int afterVictory, int atStart, bool offered)
    {
        Assert.Equal(offered, GameServicesManager.OffersSignIn(platform));
        var before = Application.platform;
        Application.platform = platform;
        try
        {
            var services = new LocalGameServices(folder);
            var asked = 0;
            services.StatusChanged += (status, _) => asked += status == SignInStatus.Authenticating ? 1 : 0;
            var manager = Manager(services);
            d.Step();
            d.game.ReplaceGameMode(mode);
            d.contexts.refs.sagaProgression.obj.currentLevel = sagaLevel;
            var over = d.game.CreateEntity();
            manager.OnAnyGameOver(over, GameOverStates.OutOfEnergy);
            Assert.Equal(0, asked);
            manager.OnAnyGameOver(over, GameOverStates.Victory);
            Assert.Equal(afterVictory, asked);

            // signed out again: a later victory asks no more, the start's own try comes after its second
            d.Step();
            if (d.contexts.refs.isServicesAuthenticated) manager.SignInOutButton();
            manager.OnAnyGameOver(over, GameOverStates.Victory);
            Assert.Equal(afterVictory, asked);
            d.Steps(70);
            Assert.Equal(afterVictory + atStart, asked);
        }
        finally
        {
            Application.platform = before;
        }
    }

    [Fact]
    public void A_saga_victory_with_no_progress_loaded_counts_as_one_before_level_twenty()
    {
        var before = Application.platform;
        Application.platform = RuntimePlatform.Android;
        try
        {
            var services = new LocalGameServices(folder);
            var asked = 0;
            services.StatusChanged += (status, _) => asked += status == SignInStatus.Authenticating ? 1 : 0;
            var manager = Manager(services);
            d.game.ReplaceGameMode(GameModes.Saga);
            d.contexts.refs.RemoveSagaProgression();
            manager.OnAnyGameOver(d.game.CreateEntity(), GameOverStates.Victory);
            Assert.Equal(0, asked);
        }
        finally
        {
            Application.platform = before;
        }
    }

    [Fact]
    public void A_report_waits_while_the_game_holds_the_player_signed_out_whatever_the_services_say()
    {
        // services signed in before the manager woke: the game starts signed out all the same
        var services = SignedIn(folder);
        var manager = Manager(services);
        Assert.False(d.contexts.refs.isServicesAuthenticated);
        d.game.CreateEntity().AddReportAchievement("Pocus");
        d.Step();
        Assert.Empty(services.earned);
        Assert.Equal(["Pocus"], manager.pendingAchievements);
    }

    [Theory]
    [InlineData(250, "ForestDraft", 250)]
    [InlineData(90, "ForestDraft", 200)]
    [InlineData(500, "BlitzDraft", null)]
    public void A_score_is_kept_when_it_beats_the_best_and_blitz_is_never_sent(int points, string board, int? kept)
    {
        var services = SignedIn(folder);
        services.ReportScore("ForestDraft", 200);
        var manager = Manager(services);
        d.contexts.refs.isServicesAuthenticated = true;
        manager.OnAnyReportLeaderboard(d.game.CreateEntity(), board == "BlitzDraft" ? "BlitzDraft" : board, points);
        if (board == "BlitzDraft") Assert.False(services.bestScores.ContainsKey("BlitzDraft"));
        else Assert.Equal(kept, services.bestScores[board].score);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_what_is_readable_is_kept()
    {
        var s = SignedIn(folder);
        foreach (var id in (string[])["Cockfight", "Pocus", "Sated"]) s.ReportProgress(id, 100);
        var text = File.ReadAllText(s.path);
        // cut inside the last entry: the first two stay readable
        var damaged = text[..(text.IndexOf("Sated", StringComparison.Ordinal) + 2)];
        File.WriteAllText(s.path, damaged);
        File.Delete(RecordFile.BackupOf(s.path));
        d.ExpectError("game services: " + s.path + ": Unexpected end of file");

        var again = new LocalGameServices(folder);
        Assert.Equal(["Cockfight", "Pocus"], again.earned.Keys.Order());
        var aside = Directory.GetFiles(folder, LocalGameServices.FileName + ".broken-*").Single();
        Assert.Equal(damaged, File.ReadAllText(aside));
        // the rebuilt list is saved in its place
        Assert.Equal(["Cockfight", "Pocus"], new LocalGameServices(folder).earned.Keys.Order());
    }

    [Fact]
    public void The_leaderboards_are_the_depths_starting_decks_without_blitz()
    {
        var ids = AchievementsScreenController.LeaderboardIds(d.contexts);
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.Matches("^[A-Z][a-z]+Draft$", id));
        Assert.DoesNotContain("BlitzDraft", ids);
        Assert.Equal(ids.Distinct(), ids);
    }

    [Theory]
    [InlineData(5, 15, 5, 1)]
    [InlineData(5, 15, 15, 1)]
    [InlineData(5, 15, 6, 0)]
    [InlineData(7, 7, 7, 1)]
    public void A_review_is_asked_for_only_at_the_configured_levels(int first, int second, int current, int launches)
    {
        var config = (Config)d.contexts.refs.config.value;
        config._requestFirstReviewAtLevel = first;
        config._requestSecondReviewAtLevel = second;
        d.contexts.refs.sagaProgression.obj.currentLevel = current;
        new GameObject("review").AddComponent<InGameReviewManager>();
        var before = LocalReviewFlow.launched;
        d.game.CreateEntity().isCheckReview = true;
        d.Steps(3);
        Assert.Equal(launches, LocalReviewFlow.launched - before);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_review_check_without_the_saga_progress_or_the_configuration_asks_nothing(bool progress, bool config)
    {
        // the first configured level, so only the missing part keeps the prompt away
        d.contexts.refs.sagaProgression.obj.currentLevel = d.contexts.refs.config.value.requestFirstReviewAtLevel;
        if (!progress) d.contexts.refs.RemoveSagaProgression();
        if (!config) d.contexts.refs.RemoveConfig();
        using var log = Log.Capture();
        new GameObject("review").AddComponent<InGameReviewManager>().OnAnyCheckReview(d.game.CreateEntity());
        Assert.DoesNotContain("requesting review", log.messages);
    }

    [Fact]
    public void A_review_request_error_is_logged_and_nothing_is_launched()
    {
        using var log = Log.Capture();
        LocalReviewFlow.requestResult = ReviewErrorCode.PlayStoreNotFound;
        try
        {
            var before = LocalReviewFlow.launched;
            new GameObject("review").AddComponent<InGameReviewManager>().RequestReview();
            d.Steps(3);
            Assert.Equal(before, LocalReviewFlow.launched);
            Assert.Contains("review info error: PlayStoreNotFound", log.messages);
            Assert.DoesNotContain("launchFlowOperationRoutine", log.messages);
        }
        finally
        {
            LocalReviewFlow.requestResult = ReviewErrorCode.NoError;
        }
    }

    [Fact]
    public void An_events_name_and_value_types_reach_the_sink()
    {
        Analytics.writeToFile = true;
        var sent = new List<(string name, IReadOnlyDictionary<string, object> values)>();
        void Take(string name, IReadOnlyDictionary<string, object> values) => sent.Add((name, values));
        Analytics.sent += Take;
        try
        {
            var refs = d.contexts.refs;
            refs.ReplaceLoadedLevel(new LevelAsset { name = "endless_7", dificulty = 4.5f });
            refs.endlessRunManager.obj.levelStartEnergy = 10;
            refs.endlessRunManager.obj.currentStep = 3;
            d.game.ReplaceGameMode(GameModes.Endless);
            var hero = d.game.CreateEntity();
            hero.isHero = true;
            hero.AddRank(7);
            var system = new SendResultForGameOverVictoryEndlessSystem(d.contexts);
            d.game.ReplaceGameOver(GameOverStates.Victory);
            system.Execute();
        }
        finally
        {
            Analytics.sent -= Take;
            Analytics.writeToFile = false;
        }
        var (name, values) = Assert.Single(sent);
        Assert.Equal("endlessLevelCompleted", name);
        Assert.Equal(["endlessStage", "levelName", "diffDiff"], values.Keys);
        Assert.Equal(2, Assert.IsType<int>(values["endlessStage"]));
        Assert.Equal("endless_7", Assert.IsType<string>(values["levelName"]));
        Assert.Equal(1.5f, Assert.IsType<float>(values["diffDiff"]));
        var line = JsonDocument.Parse(File.ReadAllLines(Path.Combine(folder, Analytics.FileName)).Last()).RootElement;
        Assert.Equal("endlessLevelCompleted", line.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Number, line.GetProperty("values").GetProperty("endlessStage").ValueKind);
        Assert.Equal(1.5, line.GetProperty("values").GetProperty("diffDiff").GetDouble());
    }
}

/// <summary>Earned achievements survive the program being killed at any moment while it writes them.</summary>
public sealed class AchievementCrashTests
{
    const int Kills = 24;
    const int Workers = 4;

    [Fact]
    public void Earned_achievements_survive_a_kill_during_the_write()
    {
        var seed = Environment.TickCount;
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            var folder = Directory.CreateTempSubdirectory("velmora-achievements-").FullName;
            try
            {
                var random = new Random(seed + worker);
                var completed = 0;
                for (var k = worker; k < Kills; k += Workers)
                {
                    var (ready, saved) = Modes.SaveCrashTests.RunAndKill(folder, k % 2 == 1, random.Next(40), AchievementCrashHost.Command);
                    Assert.True(ready >= completed, $"seed {seed}, kill {k}: started from {ready} earned, but {completed} had been saved");
                    completed = Math.Max(completed, saved);
                    Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
                    var read = RecordFile.Load<GameServicesRecord>(Path.Combine(folder, LocalGameServices.FileName));
                    Assert.Empty(read.errors);
                    var earned = new LocalGameServices(folder).earned;
                    Assert.True(earned.Count >= completed, $"seed {seed}, kill {k}: {earned.Count} earned after {completed} saved");
                    for (var i = 0; i < completed; i++) Assert.True(earned.ContainsKey(AchievementCrashHost.Id(i)), $"kill {k}: {AchievementCrashHost.Id(i)} lost");
                }
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        });
    }
}
