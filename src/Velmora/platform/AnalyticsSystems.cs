/*
 * Watches for changes in the Game, Refs and Input contexts and reports the ones that matter for
 * play through Analytics.Send. The feature adds its reactive systems in a fixed order, which
 * decides the order of events raised in the same frame. Three abstract bases hold the sending
 * step: for Game entities, for counts of failed attempts and for help requests; the concrete
 * systems supply the trigger, the filter, the name and the values. Event values come from the
 * contexts through the Played helpers when the system executes, not from the entities that
 * triggered it. The Endless victory system also carries a value from one execution to a later one.
 */
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>The analytics events about play, in the order they are sent; none on the Windows builds.</summary>
public sealed class AnalyticsSystems : Feature
{
    /// <summary>The Windows builds send no play events and sign in only when asked.</summary>
    public static bool isWindowsBuild => Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;

    public AnalyticsSystems(Contexts contexts)
    {
        // Checked once, at construction: the feature then stays empty, so no collectors are made.
        // Other callers of Analytics.Send are not affected.
        if (isWindowsBuild) return;
        Add(new SendFirstLevelSagaStartedSystem(contexts));
        Add(new SendFirstLevelTurnNumberSystem(contexts));
        Add(new SendResultForGameOverSagaSystem(contexts));
        Add(new SendFirstLevelEndlessStartedSystem(contexts));
        // A victory that also ends a stage sends endlessLevelCompleted before
        // endlessStageCompleted, because of this order.
        Add(new SendResultForGameOverVictoryEndlessSystem(contexts));
        Add(new SendEndlessStageCompletedSystem(contexts));
        Add(new SendEndlessRunCompletedSystem(contexts));
        Add(new SendDailyGameCompletedSystem(contexts));
        Add(new SendFailedAttemptThreeSystem(contexts));
        Add(new SendFailedAttemptFiveSystem(contexts));
        Add(new SendFailedAttemptNineSystem(contexts));
        Add(new SendOfferHelpSystem(contexts));
        Add(new SendHelpAcceptedSystem(contexts));
    }
}

/// <summary>What the analytics systems read: the mode, the level, the hero and the runs.</summary>
static class Played
{
    public static GameModes Mode(Contexts c) => c.game.hasGameMode ? c.game.gameMode.mode : GameModes.None;

    public static string LevelName(Contexts c) => c.refs.hasLoadedLevel ? c.refs.loadedLevel.asset.name : "";

    /// <summary>The loaded level's index in the saga, -1 with none loaded.</summary>
    public static int SagaIndex(Contexts c) => c.refs.hasLoadedLevel ? c.refs.sagaLevelN : -1;

    /// <summary>
    /// The pattern fails on a missing hero as well as on a hero without a rank; both give 0.
    /// </summary>
    public static int HeroRank(Contexts c) => c.game.heroEntity is { hasRank: true } hero ? hero.rank.value : 0;

    /// <summary>
    /// Has no fallback, unlike its neighbours: the run manager must already be in Refs. Filters
    /// that need it therefore test for the Endless mode first and rely on &amp;&amp; to stop there.
    /// </summary>
    public static EndlessRunManager Run(Contexts c) => c.refs.endlessRunManager.obj;

    /// <summary>
    /// The component is tested before its state is read, since entities collected for LoadLevel are
    /// also passed in here.
    /// </summary>
    public static bool IsVictory(GameEntity e) => e.hasGameOver && e.gameOver.state == GameOverStates.Victory;

    public static Dictionary<string, object> Values(params (string name, object value)[] values)
    {
        var d = new Dictionary<string, object>(values.Length);
        // The indexer lets a repeated name overwrite the earlier value, where Add would throw.
        foreach (var (name, value) in values) d[name] = value;
        return d;
    }
}

/// <summary>A Game system that sends one event per frame in which an entity passed its filter.</summary>
public abstract class SendGameEventSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;

    protected SendGameEventSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    // read while the base is built, before the fields are set
    protected abstract IMatcher<GameEntity> trigger { get; }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(trigger);

    protected abstract string EventName();

    /// <summary>
    /// Events that don't override this carry their name alone.
    /// </summary>
    protected virtual Dictionary<string, object> EventValues() => [];

    /// <summary>
    /// The entities are not looked at, so two that pass in the same frame still make one event.
    /// </summary>
    protected override void Execute(List<GameEntity> entities) => Analytics.Send(EventName(), EventValues());
}

public sealed class SendFirstLevelSagaStartedSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.LoadLevel;

    /// <summary>
    /// Saga levels count from 0, so level 0 is the first; the Endless counterpart below tests for
    /// level 1.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasLoadLevel && entity.loadLevel.level == 0 && Played.Mode(_contexts) == GameModes.Saga;

    protected override string EventName() => "firstLevelStarted";
}

public sealed class SendFirstLevelTurnNumberSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.TurnNumber;

    /// <summary>
    /// Tests the loaded level, not the entity. With no level loaded SagaIndex is -1, so nothing
    /// passes.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        Played.Mode(_contexts) == GameModes.Saga && Played.SagaIndex(_contexts) == 0;

    /// <summary>
    /// The turn is part of the name, not a value: turn 3 is sent as "tutorialTurn3".
    /// </summary>
    protected override string EventName() => string.Format("tutorialTurn{0}", _contexts.game.turnNumber.value);

    protected override void Execute(List<GameEntity> entities)
    {
        var name = EventName();
        Log.Info(name);
        Analytics.Send(name, EventValues());
    }
}

public sealed class SendResultForGameOverSagaSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.GameOver;

    protected override bool Filter(GameEntity entity) => Played.IsVictory(entity) && Played.Mode(_contexts) == GameModes.Saga;

    protected override string EventName() => "levelCompleted";

    protected override Dictionary<string, object> EventValues()
    {
        var refs = _contexts.refs;
        // levelNum is the index counted from 0, and nAttempts is 0 when Refs holds no
        // failedAttempts.
        return Played.Values(("levelNum", Played.SagaIndex(_contexts)), ("levelName", Played.LevelName(_contexts)), ("heroRank", Played.HeroRank(_contexts)),
            ("nAttempts", refs.hasFailedAttempts ? refs.failedAttempts.n : 0));
    }
}

public sealed class SendFirstLevelEndlessStartedSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.LoadLevel;

    /// <summary>
    /// Both the level and the run's step must be 1, so loads at later steps send nothing. The mode
    /// test has to stay before Run.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasLoadLevel && entity.loadLevel.level == 1 && Played.Mode(_contexts) == GameModes.Endless && Played.Run(_contexts).currentStep == 1;

    protected override string EventName() => "endlessStarted";
}

/// <summary>
/// An Endless level won: its difficulty less the energy spent on it. The energy it was entered with is kept from its
/// load, since the run's start energy is already the energy left when a victory is counted.
/// </summary>
public sealed class SendResultForGameOverVictoryEndlessSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    /// <summary>
    /// Null until the first Endless load is seen, then overwritten by each later one.
    /// </summary>
    int? _enteredWith;

    /// <summary>
    /// Two triggers for one event: a load supplies the starting energy, a game over causes the
    /// sending.
    /// </summary>
    protected override IMatcher<GameEntity> trigger => GameMatcher.AnyOf(GameMatcher.GameOver, GameMatcher.LoadLevel);

    protected override bool Filter(GameEntity entity) =>
        Played.Mode(_contexts) == GameModes.Endless && (entity.hasLoadLevel || Played.IsVictory(entity));

    protected override string EventName() => "endlessLevelCompleted";

    protected override Dictionary<string, object> EventValues()
    {
        var run = Played.Run(_contexts);
        var difficulty = _contexts.refs.hasLoadedLevel ? _contexts.refs.loadedLevel.asset.dificulty : 0f;
        // With difficulty 5, entry energy 12 and hero rank 9, 3 energy was spent and diffDiff is 5
        // - 3 = 2; a negative result means more was spent than the difficulty. Without a
        // remembered load the run's current levelStartEnergy stands in. endlessStage is taken from
        // the step, not from CurrentStage.
        return Played.Values(("endlessStage", run.currentStep - 1), ("levelName", Played.LevelName(_contexts)),
            ("diffDiff", difficulty - ((_enteredWith ?? run.levelStartEnergy) - Played.HeroRank(_contexts))));
    }

    protected override void Execute(List<GameEntity> entities)
    {
        // Stored before the sending, so a batch with both a load and a victory uses this load's
        // energy.
        if (entities.Any(e => e.hasLoadLevel)) _enteredWith = Played.Run(_contexts).levelStartEnergy;
        // Loads pass the filter too; without this test each of them would send
        // endlessLevelCompleted.
        if (entities.Any(Played.IsVictory)) base.Execute(entities);
    }
}

public sealed class SendEndlessStageCompletedSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.GameOver;

    /// <summary>
    /// isEndlessStageCompleted must already be set when this filter runs; a victory within a stage
    /// is reported only by the level event.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        Played.IsVictory(entity) && _contexts.game.isEndlessStageCompleted && Played.Mode(_contexts) == GameModes.Endless;

    protected override string EventName() => "endlessStageCompleted";

    /// <summary>
    /// A CurrentStage of 3 is sent as stageNum 2. The hero's rank serves as the energy left.
    /// </summary>
    protected override Dictionary<string, object> EventValues() =>
        Played.Values(("stageNum", Played.Run(_contexts).CurrentStage - 1), ("leftoverEnergy", Played.HeroRank(_contexts)));
}

public sealed class SendEndlessRunCompletedSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.EndlessRunCompleted;

    /// <summary>
    /// The component alone is the condition; no mode is checked, so EventValues needs the run
    /// manager in Refs whenever it appears.
    /// </summary>
    protected override bool Filter(GameEntity entity) => true;

    protected override string EventName() => "endlessRunCompleted";

    protected override Dictionary<string, object> EventValues()
    {
        var run = Played.Run(_contexts);
        var game = _contexts.game;
        return Played.Values(("stage", run.CurrentStage - 1), ("runPoints", run.runPoints), ("totalPoints", game.hasTotalPoints ? game.totalPoints.value : 0));
    }
}

public sealed class SendDailyGameCompletedSystem(Contexts contexts) : SendGameEventSystem(contexts)
{
    protected override IMatcher<GameEntity> trigger => GameMatcher.GameOver;

    protected override bool Filter(GameEntity entity) => Played.IsVictory(entity) && Played.Mode(_contexts) == GameModes.Daily;

    protected override string EventName() => "dailyGameCompleted";

    /// <summary>
    /// A turnNumber of 8 is sent as 7 turns. The daily run manager must be in Refs.
    /// </summary>
    protected override Dictionary<string, object> EventValues() =>
        Played.Values(("turns", (_contexts.game.hasTurnNumber ? _contexts.game.turnNumber.value : 0) - 1),
            ("runPoints", _contexts.refs.dailyRunManager.obj.RunPoints));
}

/// <summary>The third, fifth or ninth failed attempt in a row on one saga level.</summary>
public abstract class SendFailedAttemptSystem : ReactiveSystem<RefsEntity>
{
    readonly Contexts _contexts;
    readonly int _n;

    protected SendFailedAttemptSystem(Contexts contexts, int n) : base(contexts.refs)
    {
        _contexts = contexts;
        _n = n;
    }

    /// <summary>
    /// Uses neither _contexts nor _n, which are still unset while the base constructor builds the
    /// collector.
    /// </summary>
    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) => context.CreateCollector(RefsMatcher.FailedAttempts);

    /// <summary>
    /// Equality, not a minimum: a count rising 3, 4, 5 passes the system for 3 once and the system
    /// for 5 once.
    /// </summary>
    protected override bool Filter(RefsEntity entity) =>
        entity.hasFailedAttempts && entity.failedAttempts.n == _n && Played.Mode(_contexts) == GameModes.Saga;

    protected override void Execute(List<RefsEntity> entities) =>
        Analytics.Send("failedAttempt" + _n, Played.Values(("levelNum", Played.SagaIndex(_contexts)), ("levelName", Played.LevelName(_contexts))));
}

public sealed class SendFailedAttemptThreeSystem(Contexts contexts) : SendFailedAttemptSystem(contexts, 3);

public sealed class SendFailedAttemptFiveSystem(Contexts contexts) : SendFailedAttemptSystem(contexts, 5);

public sealed class SendFailedAttemptNineSystem(Contexts contexts) : SendFailedAttemptSystem(contexts, 9);

/// <summary>An Input request that sends an event with the level's name.</summary>
public abstract class SendHelpEventSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;
    /// <summary>
    /// Can be a field, unlike the trigger, because it is first read in Execute, after construction.
    /// </summary>
    readonly string _eventName;

    protected SendHelpEventSystem(Contexts contexts, string eventName) : base(contexts.input)
    {
        _contexts = contexts;
        _eventName = eventName;
    }

    // read while the base is built, before the fields are set
    protected abstract IMatcher<InputEntity> trigger { get; }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(trigger);

    protected override bool Filter(InputEntity entity) => true;

    /// <summary>
    /// Several requests in one frame make one event; levelName is empty with no level loaded.
    /// </summary>
    protected override void Execute(List<InputEntity> entities) =>
        Analytics.Send(_eventName, Played.Values(("levelName", Played.LevelName(_contexts))));
}

public sealed class SendOfferHelpSystem(Contexts contexts) : SendHelpEventSystem(contexts, "helpOffered")
{
    protected override IMatcher<InputEntity> trigger => InputMatcher.OfferHelp;
}

public sealed class SendHelpAcceptedSystem(Contexts contexts) : SendHelpEventSystem(contexts, "helpAccepted")
{
    protected override IMatcher<InputEntity> trigger => InputMatcher.HelpAccepted;
}
