using System.Collections;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Connects the game to the game services: signs the player in a second after the start (and, on the phone, once
/// after a victory while still signed out), keeps the Refs flag <c>ServicesAuthenticated</c> equal to the sign-in
/// state, and sends achievement reports and leaderboard scores. Reports made before a sign-in completes are kept
/// and sent once it does.
/// </summary>
public sealed class GameServicesManager : Behaviour, IAnyReportAchievementListener, IAnyReportLeaderboardListener, IAnyGameOverListener
{
    public const string BlitzLeaderboard = "BlitzDraft";
    public const float SignInDelay = 1f;

    Contexts _contexts = null!;
    bool _isDelayedAuth;

    // what was reported while signed out, in the order it came: sent when the sign-in completes
    readonly List<string> _pendingAchievements = [];
    readonly Dictionary<string, int> _pendingScores = new(StringComparer.Ordinal);

    /// <summary>The services the manager talks to; made when the object wakes unless set before.</summary>
    public LocalGameServices services = null!;

    public IReadOnlyList<string> pendingAchievements => _pendingAchievements;

    /// <summary>Every platform but the Windows ones signs in by itself a second after the start.</summary>
    public static bool SignsInAtStart(RuntimePlatform platform) =>
        platform is not (RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor);

    /// <summary>Only the phone tries once more after a victory.</summary>
    public static bool SignsInAfterVictory(RuntimePlatform platform) => platform == RuntimePlatform.Android;

    /// <summary>The options window offers the sign-in on the phone and in the editor.</summary>
    public static bool OffersSignIn(RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.WindowsEditor;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        services ??= new LocalGameServices();
        var e = _contexts.game.CreateEntity();
        e.AddAnyReportAchievementListener(this);
        e.AddAnyReportLeaderboardListener(this);
        e.AddAnyGameOverListener(this);
        _contexts.refs.isServicesAuthenticated = false;
    }

    protected override void OnEnable() => services.StatusChanged += OnAuthStatusChange;

    protected override void OnDisable() => services.StatusChanged -= OnAuthStatusChange;

    protected override void Start()
    {
        if (SignsInAtStart(Application.platform)) StartCoroutine(AuthenticateLater());
    }

    IEnumerator AuthenticateLater()
    {
        yield return new WaitForSeconds(SignInDelay);
        Authenticate();
    }

    protected override void Update() => services.Update();

    bool signedIn => _contexts.refs.isServicesAuthenticated;

    public void Authenticate()
    {
        if (!signedIn) services.Authenticate();
    }

    public void SignInOutButton()
    {
        if (!signedIn)
        {
            Authenticate();
            return;
        }
        services.SignOut();
        _contexts.refs.isServicesAuthenticated = false;
    }

    public void ShowLeaderboards() => services.ShowLeaderboards();

    public void ShowAchievements() => services.ShowAchievements();

    public void ReportAchievement(string id, double progress)
    {
        if (!signedIn)
        {
            if (!_pendingAchievements.Contains(id)) _pendingAchievements.Add(id);
            return;
        }
        services.ReportProgress(id, progress);
    }

    public void OnAuthStatusChange(SignInStatus status, string? error)
    {
        if (error != null)
        {
            Log.Error("Failed login with error : " + error);
            return;
        }
        Analytics.Send("authenticatedStatusChange", new Dictionary<string, object> { ["result"] = status.ToString() });
        _contexts.refs.isServicesAuthenticated = status == SignInStatus.Authenticated;
        if (status == SignInStatus.Authenticated) SendPending();
    }

    void SendPending()
    {
        var achievements = _pendingAchievements.ToList();
        var scores = _pendingScores.ToList();
        _pendingAchievements.Clear();
        _pendingScores.Clear();
        foreach (var id in achievements) ReportAchievement(id, 100.0);
        foreach (var (id, points) in scores) SubmitScore(id, points);
    }

    public void OnAnyReportAchievement(GameEntity entity, string name) => ReportAchievement(name, 100.0);

    public void OnAnyReportLeaderboard(GameEntity entity, string leaderboardId, int points)
    {
        Log.Info(leaderboardId);
        if (leaderboardId == BlitzLeaderboard) return;
        if (!signedIn)
        {
            _pendingScores[leaderboardId] = Math.Max(points, _pendingScores.GetValueOrDefault(leaderboardId, int.MinValue));
            return;
        }
        SubmitScore(leaderboardId, points);
    }

    void SubmitScore(string leaderboardId, int points) =>
        services.ReportScore(leaderboardId, points, error => Log.Info(error == null
            ? "Request to submit score finished successfully."
            : "Request to submit score failed with error: " + error));

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        if (state != GameOverStates.Victory || !SignsInAfterVictory(Application.platform) || _isDelayedAuth) return;
        var game = _contexts.game;
        var refs = _contexts.refs;
        if (game.hasGameMode && game.gameMode.mode == GameModes.Saga
            && (refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0) < 20) return;
        if (signedIn) return;
        services.Authenticate();
        _isDelayedAuth = true;
    }
}
