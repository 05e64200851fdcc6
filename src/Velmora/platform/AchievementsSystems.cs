/*
 * Watches game state through reactive systems and turns matching changes into achievement reports
 * or a leaderboard request. In each system GetTrigger names the component to watch, Filter decides
 * whether the change matters, and Execute makes any remaining checks and creates the request. Most
 * share AchievementCheckSystem, which holds the contexts, the card registry and helpers for cards,
 * effects and owners. Some switch themselves off after their first report, while others stay
 * active and may report again. The AchievementsSystems feature builds them all, and the effects
 * processor must already be set in the refs context by then.
 */
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>The achievement checks and the Endless run's leaderboard score, in the order they run.</summary>
public sealed class AchievementsSystems : Feature
{
    public AchievementsSystems(Contexts contexts)
    {
        Add(new CheckAchievementsWhenEnterMainSystem(contexts));
        Add(new CheckTooEasyAchievementSystem(contexts));
        Add(new CheckAmongUsAchievementSystem(contexts));
        Add(new CheckDeadFairiesCountAchievementSystem(contexts));
        Add(new CheckWatchYourStepAchievementSystem(contexts));
        Add(new CheckFirstTurnBossKillAchievement(contexts));
        Add(new CheckLonelyBossAchievement(contexts));
        Add(new CheckCampaignCompletionAchievement(contexts));
        Add(new CheckDraftBeatenAchievement(contexts));
        Add(new SendResultToDraftLeaderboard(contexts));
        Add(new PeaceOfMindAchievementSystem(contexts));
        Add(new PocusAchievementSystem(contexts));
    }
}

/// <summary>A check of the Game context that reads the registry of well-known cards.</summary>
public abstract class AchievementCheckSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;
    protected readonly EffectsProcessor _registry;

    protected AchievementCheckSystem(Contexts contexts) : base(contexts.game)
    {
        _contexts = contexts;
        // Captured once, at construction: the refs context must hold the effects processor before
        // the system is built, and a processor put there later would not be seen here.
        _registry = contexts.refs.effectsProcessor.obj;
    }

    protected GameContext game => _contexts.game;

    /// <summary>
    /// A registry card that is null matches nothing, and hasCard is tested before the component is
    /// read, so callers can pass either without a guard.
    /// </summary>
    protected static bool IsCard(GameEntity e, Card? card) => card is not null && e.hasCard && card.Equals(e.card.obj);

    /// <summary>The entity is the effect on show, of the given effect class or one derived from it.</summary>
    protected static bool IsCurrentEffect<T>(GameEntity e) where T : Effect => e.isCurrentEffect && e.hasEffect && e.effect.obj is T;

    /// <summary>
    /// Gives an empty list for an entity without owners, which lets callers use Count or Any
    /// directly.
    /// </summary>
    protected static IReadOnlyList<GameEntity> OwnersOf(GameEntity e) => e.hasOwners ? e.owners.list : [];

    /// <summary>Reports the achievement and switches this system off for the rest of the run.</summary>
    protected void ReportAndStop(Achievement achievement)
    {
        achievement.Report(_contexts);
        // Without this, the next matching change would create a second request. It does not leave
        // the caller's method, so a loop must still return by itself.
        Deactivate();
    }
}

public sealed class CheckAchievementsWhenEnterMainSystem : AchievementCheckSystem
{
    /// <summary>
    /// Checked independently, so one entry into the main phase can report both, in this order.
    /// </summary>
    readonly List<Achievement> mainPhaseAchievements = [new ZombieApocalypseAchievement(), new RainbowAchievement()];

    public CheckAchievementsWhenEnterMainSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    /// <summary>
    /// Reads the context's current phase, not the collected entity, so a phase that has already
    /// moved past Main when the filter runs is ignored.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.hasGamePhase && game.gamePhase.phase == GamePhases.Main;

    /// <summary>
    /// Stays active after a report, so each later entry into the main phase is checked again.
    /// </summary>
    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var a in mainPhaseAchievements)
            if (a.Check(_contexts)) a.Report(_contexts);
    }
}

public sealed class CheckTooEasyAchievementSystem : AchievementCheckSystem
{
    readonly TooEasyAchievement _achievement = new();

    public CheckTooEasyAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GameOver);

    /// <summary>
    /// Requiring hasGameMode here is what allows Execute to read the mode without a guard. Puzzle
    /// victories are dropped at this point and never reach the switch.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasGameOver && entity.gameOver.state == GameOverStates.Victory && game.hasGameMode && game.gameMode.mode != GameModes.Puzzle;

    /// <summary>
    /// The collected entities serve only as a signal; the decision rests on the mode and the hero,
    /// so there is no loop.
    /// </summary>
    protected override void Execute(List<GameEntity> entities)
    {
        var refs = _contexts.refs;
        switch (game.gameMode.mode)
        {
            // A daily victory does not count, whatever the hero's rank.
            case GameModes.Daily:
                return;
            // An Endless victory counts only once the stage is completed; winning a level before
            // that leaves the system active for a later one.
            case GameModes.Endless when !game.isEndlessStageCompleted:
                return;
            // Saga levels on the tooEasyLevels list are excluded. With no loaded level the case
            // does not match, and the hero check still runs.
            case GameModes.Saga when refs.hasLoadedLevel && refs.levelsManager.value.tooEasyLevels.Contains(refs.loadedLevel.asset):
                return;
        }
        // Reached by every mode that no case above returned for. A failed check leaves the system
        // on, so a later victory can still earn the report.
        if (_achievement.Check(_contexts)) ReportAndStop(_achievement);
    }
}

public sealed class CheckAmongUsAchievementSystem : AchievementCheckSystem
{
    public CheckAmongUsAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    /// <summary>
    /// Completed is set on effects of many kinds, so the filter keeps only the doppelganger effect
    /// currently on show.
    /// </summary>
    protected override bool Filter(GameEntity entity) => IsCurrentEffect<DoppelgangerEffect>(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var owners = OwnersOf(e);
            // Requires exactly one owner, so an effect shared by two cards fails even if one is
            // the gold doppelganger. The tests run left to right: the count guards the index, and
            // hasSuit guards the suit value.
            if (owners.Count == 1 && IsCard(owners[0], _registry.doppelganger) && owners[0].hasSuit && owners[0].suit.value.Equals(_registry.gold))
            {
                ReportAndStop(new AmongUsAchievement());
                // Ends the loop as well, because a second match in the same batch would otherwise
                // be reported too.
                return;
            }
        }
    }
}

/// <summary>Keeps the dead-fairies count in the preferences and reports the hundredth.</summary>
public sealed class CheckDeadFairiesCountAchievementSystem : AchievementCheckSystem
{
    public const int Hundred = 100;

    public CheckDeadFairiesCountAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DeadFairiesCount);

    /// <summary>
    /// Any change of the count passes, since even one far below the threshold has to be saved.
    /// </summary>
    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        // Taken from the context and not from the entities, so several changes in one batch result
        // in one save of the latest count.
        var count = game.deadFairiesCount.count;
        SaveLoadService.singleton.SaveDeadFairiesCount(count);
        // The comparison is "at least", so a count that jumps from 98 to 101 in one batch still
        // reports.
        if (count >= Hundred) ReportAndStop(new HundredFairiesAchievement());
    }
}

public sealed class CheckWatchYourStepAchievementSystem : AchievementCheckSystem
{
    public CheckWatchYourStepAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => IsCurrentEffect<StepOnSpikeEffect>(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var owners = OwnersOf(e);
            // Either card qualifies, but only as the sole owner of the spike effect; the count is
            // tested first so that index 0 exists.
            if (owners.Count == 1 && (IsCard(owners[0], _registry.pilgrim) || IsCard(owners[0], _registry.gingerbreadman)))
            {
                ReportAndStop(new WatchYourStepAchievement());
                // Leaves after the first match, so that one batch yields one report.
                return;
            }
        }
    }
}

public sealed class CheckFirstTurnBossKillAchievement : AchievementCheckSystem
{
    public CheckFirstTurnBossKillAchievement(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    /// <summary>
    /// The turn is compared when the filter runs, so a death counts only if its effect is seen as
    /// completed while the turn number is still 1.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        game.hasTurnNumber && game.turnNumber.value == 1 && IsCurrentEffect<DieEffect>(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        // Unlike the single-owner checks, one qualifying boss among several owners is enough. The
        // cat is excluded even when flagged as a boss. Any collapses the batch, so two bosses
        // dying together make one report.
        if (entities.Any(e => OwnersOf(e).Any(o => o.isBoss && !IsCard(o, _registry.cat))))
            ReportAndStop(new FirstTurnBossAchievement());
    }
}

public sealed class CheckLonelyBossAchievement : AchievementCheckSystem
{
    public CheckLonelyBossAchievement(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.LonelyBoss);

    protected override bool Filter(GameEntity entity) => true;

    /// <summary>
    /// The LonelyBoss component is itself the condition; whichever code sets it has already made
    /// the decision, so nothing is tested again here.
    /// </summary>
    protected override void Execute(List<GameEntity> entities) => ReportAndStop(new LonelyBossAchievement());
}

/// <summary>
/// Derives from ReactiveSystem directly because saga progression lives in the refs context, while
/// AchievementCheckSystem is bound to the game context. That is why it keeps its own contexts field
/// and pairs Report with Deactivate by hand.
/// </summary>
public sealed class CheckCampaignCompletionAchievement : ReactiveSystem<RefsEntity>
{
    readonly Contexts _contexts;

    public CheckCampaignCompletionAchievement(Contexts contexts) : base(contexts.refs) => _contexts = contexts;

    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) => context.CreateCollector(RefsMatcher.SagaProgression);

    /// <summary>
    /// Progress changes before the last level are discarded here, and the system stays on until the
    /// completion flag is seen.
    /// </summary>
    protected override bool Filter(RefsEntity entity) => _contexts.refs.isAllLevelsCompleted;

    protected override void Execute(List<RefsEntity> entities)
    {
        new CampaignCompletedAchievement().Report(_contexts);
        Deactivate();
    }
}

/// <summary>A check on the end of an Endless run whose last level was won.</summary>
public abstract class EndlessRunWonSystem : AchievementCheckSystem
{
    protected EndlessRunWonSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.EndlessRunCompleted);

    /// <summary>
    /// The run's end alone does not say how it ended, so the result comes from the game-over
    /// component, which must still be present at this moment.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.hasGameOver && game.gameOver.state == GameOverStates.Victory;
}

public sealed class CheckDraftBeatenAchievement : EndlessRunWonSystem
{
    public CheckDraftBeatenAchievement(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// The inherited filter has already established the victory, so the first won run reports and
    /// turns the system off.
    /// </summary>
    protected override void Execute(List<GameEntity> entities) => ReportAndStop(new DraftBeatenAchievement());
}

public sealed class PeaceOfMindAchievementSystem : EndlessRunWonSystem
{
    public PeaceOfMindAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override void Execute(List<GameEntity> entities)
    {
        // The flag belongs to the run, not to the system, so the system stays active and each won
        // run that has it is reported.
        if (_contexts.refs.endlessRunManager.obj.hasPeaceOfMind) new PeaceOfMindAchievement().Report(_contexts);
    }
}

/// <summary>The run's points as the score of the leaderboard of its starting deck.</summary>
public sealed class SendResultToDraftLeaderboard : AchievementCheckSystem
{
    public SendResultToDraftLeaderboard(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.EndlessRunCompleted);

    /// <summary>
    /// Accepts any game-over state, not just a victory, so a lost run sends its points too. A run
    /// with zero points sends nothing.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.hasGameOver && _contexts.refs.endlessRunManager.obj.runPoints > 0;

    protected override void Execute(List<GameEntity> entities)
    {
        // A missing depth component is treated as depth 0, so the score goes to the leaderboard of
        // the first starting deck.
        var depth = game.hasEndlessDepth ? game.endlessDepth.value : 0;
        string id;
        try
        {
            // The id is built from the deck name: "WOLF" becomes "Wolf" and then "WolfDraft".
            // Renaming a starting deck therefore sends its scores to a different leaderboard id.
            id = LeaderboardId(_contexts.refs.draftManager.value, depth);
        }
        // the content check refuses such decks; a board made by hand may still have one
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Only the two exception types in the filter end up here; the score is dropped with a
            // log line and the game goes on. Any other exception propagates.
            Log.Info($"no leaderboard score for depth {depth}: {e.Message}");
            return;
        }
        // Only creates the request entity; nothing is sent from here. The system stays active, so
        // every qualifying run makes its own request.
        game.CreateEntity().AddReportLeaderboard(id, _contexts.refs.endlessRunManager.obj.runPoints);
    }

    /// <summary>"Draft" after the depth's starting deck name, in lower case with a capital first letter.</summary>
    public static string LeaderboardId(DraftManager drafts, int depth) =>
        drafts.GetStartingDeckName(depth).ToLowerInvariant().FirstCharToUpper() + "Draft";
}

public sealed class PocusAchievementSystem : AchievementCheckSystem
{
    public PocusAchievementSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Dead);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        // Several illusionists dying in one batch make one report, but the system is not switched
        // off, so a later death reports again.
        if (entities.Any(e => IsCard(e, _registry.illusionist))) new PocusAchievement().Report(_contexts);
    }
}
