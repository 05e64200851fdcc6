using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora.Tests.Platform;

/// <summary>The game services and the review flow heard from played games, as the scene's managers hear them.</summary>
public sealed class GameServicesPlayTests
{
    static readonly PlayedGame WonSagaLevel = new("fox@0 guard@1", "fox>guard");
    static readonly PlayedGame WonEndlessRun = new("knight@0 greatBoar@1", "knight>greatBoar", boss: "greatBoar", mode: GameModes.Endless);

    /// <summary>The table on a platform of the test's choice, the game services manager in its scene.</summary>
    sealed class Services : IDisposable
    {
        readonly RuntimePlatform _before = Application.platform;
        public readonly GameTable table;
        public readonly LocalGameServices services;
        public readonly GameServicesManager manager;
        public int signIns;

        public Services(PlayedGame game, RuntimePlatform platform)
        {
            Application.platform = platform;
            table = GameTable.For(game);
            services = new LocalGameServices(table.driver.dataFolder);
            services.StatusChanged += (status, _) => signIns += status == SignInStatus.Authenticating ? 1 : 0;
            manager = new GameObject("services").AddComponent<GameServicesManager>(m => m.services = services);
        }

        public bool signedIn => table.driver.contexts.refs.isServicesAuthenticated;

        public void Dispose()
        {
            table.Dispose();
            Application.platform = _before;
        }
    }

    [Fact]
    public void A_phone_player_signed_out_is_signed_in_after_a_won_game_once_a_run_and_not_while_signed_in()
    {
        using var s = new Services(WonSagaLevel, RuntimePlatform.Android);
        // the start's own sign-in, a second in
        s.table.driver.StepUntil(() => s.signedIn);
        Assert.Equal(1, s.signIns);
        // won on the campaign's last level while signed in: nothing to do, and the one try is kept
        s.table.Play();
        Assert.Equal(1, s.signIns);
        s.manager.SignInOutButton();
        s.table.Play();
        Assert.Equal(2, s.signIns);
        s.table.driver.Step();
        Assert.True(s.signedIn);
        s.manager.SignInOutButton();
        s.table.Play();
        Assert.Equal(2, s.signIns);
        // each answer of the sign-ins is an event with the status's name
        Assert.Equal(["Authenticating", "Authenticated", "Authenticating", "Authenticated"],
            s.table.events.Where(e => e.StartsWith("authenticatedStatusChange ", StringComparison.Ordinal)).Select(e => e.Split("result=")[1]));
    }

    [Fact]
    public void A_failed_sign_in_is_logged_as_an_error_and_sends_no_event()
    {
        using var s = new Services(WonSagaLevel, RuntimePlatform.WindowsEditor);
        using var log = Log.Capture();
        s.services.signInError = "no network";
        s.table.driver.ExpectError("Failed login with error : no network");
        s.manager.SignInOutButton();
        s.table.driver.Step();
        Assert.False(s.signedIn);
        Assert.Contains("Failed login with error : no network", log.errors);
        Assert.Equal(["authenticatedStatusChange result=Authenticating"], s.table.events);
    }

    [Fact]
    public void What_a_run_earns_signed_out_is_sent_once_at_the_next_sign_in()
    {
        using var s = new Services(WonEndlessRun, RuntimePlatform.WindowsPlayer);
        using var log = Log.Capture();
        s.table.Play();
        Assert.Empty(s.services.earned);
        Assert.Equal(["TooEasy", "DraftBeaten", "PeaceOfMind"], s.manager.pendingAchievements);
        // the score's board is told; nothing was submitted
        Assert.Contains("TestDraft", log.messages);
        Assert.DoesNotContain(log.messages, m => m.StartsWith("Request to submit score", StringComparison.Ordinal));

        s.manager.SignInOutButton();
        s.table.driver.Step();
        Assert.True(s.signedIn);
        Assert.Equal(["DraftBeaten", "PeaceOfMind", "TooEasy"], s.services.earned.Keys.Order());
        Assert.Equal(130, s.services.bestScores["TestDraft"].score);
        // signed out and in again: what was sent is not sent twice
        s.manager.SignInOutButton();
        s.manager.SignInOutButton();
        s.table.driver.Step();
        Assert.True(s.signedIn);
        Assert.Equal(["Request to submit score finished successfully."],
            log.messages.Where(m => m.StartsWith("Request to submit score", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_manager_switched_off_hears_no_sign_in()
    {
        using var s = new Services(WonSagaLevel, RuntimePlatform.WindowsPlayer);
        s.table.driver.Step();
        s.manager.gameObject.SetActive(false);
        s.services.Authenticate();
        s.services.Update();
        Assert.True(s.services.isSignedIn);
        Assert.False(s.signedIn);
        Assert.Empty(s.table.events);
    }

    [Fact]
    public void A_score_the_services_cannot_keep_is_logged_as_failed()
    {
        using var s = new Services(WonEndlessRun, RuntimePlatform.WindowsPlayer);
        s.manager.SignInOutButton();
        s.table.driver.Step();
        // a folder where the services keep their file: the score cannot be written
        Directory.CreateDirectory(s.services.path);
        s.table.driver.ExpectError("game services: " + s.services.path);
        using var log = Log.Capture();
        s.table.Play();
        Assert.Contains(log.messages, m => m.StartsWith("Request to submit score failed with error: " + s.services.path, StringComparison.Ordinal));
        Assert.DoesNotContain("Request to submit score finished successfully.", log.messages);
    }

    [Fact]
    public void An_interstitial_asked_for_is_answered_at_once()
    {
        using var table = GameTable.For(WonSagaLevel);
        new GameObject("ads").AddComponent<AdsManager>();
        var answers = table.driver.contexts.input.CreateCollector(InputMatcher.AdCompleted.Added());
        table.driver.contexts.input.CreateEntity().isShowInterstitial = true;
        table.driver.Step();
        Assert.Equal(1, answers.count);
    }

    // what the store answers the request and the launch; what the manager logs, and whether the prompt was shown
    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, "requesting review|requestFlowOperationRoutine|launchFlowOperationRoutine", 1)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, "requesting review|requestFlowOperationRoutine|review info error: PlayStoreNotFound", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InvalidRequest,
        "requesting review|requestFlowOperationRoutine|launchFlowOperationRoutine|review launch error: InvalidRequest", 0)]
    public void A_review_asked_for_without_the_level_test_runs_the_flow_and_logs_each_step(ReviewErrorCode request, ReviewErrorCode launch,
        string lines, int shown)
    {
        using var table = GameTable.For(WonSagaLevel);
        new GameObject("review").AddComponent<InGameReviewManager>();
        table.driver.Step();
        // a level at which no review is configured
        table.driver.contexts.refs.sagaProgression.obj.currentLevel = 6;
        LocalReviewFlow.requestResult = request;
        LocalReviewFlow.launchResult = launch;
        try
        {
            using var log = Log.Capture();
            var before = LocalReviewFlow.launched;
            table.game.CreateEntity().isRequestReview = true;
            table.driver.Steps(5);
            Assert.Equal(lines.Split('|'), log.messages.Where(m => !m.StartsWith("review flow: ", StringComparison.Ordinal)));
            Assert.Equal(shown, LocalReviewFlow.launched - before);
        }
        finally
        {
            LocalReviewFlow.requestResult = ReviewErrorCode.NoError;
            LocalReviewFlow.launchResult = ReviewErrorCode.NoError;
        }
    }
}
