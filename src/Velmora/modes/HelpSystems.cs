using Velmora.Ecs;

namespace Velmora;

/// <summary>Shared trigger of the systems that answer a level request.</summary>
public abstract class LevelRequestSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;

    protected LevelRequestSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LoadLevel.Added());

    protected GameModes mode => _contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None;
}

/// <summary>
/// When a Saga board is left for another level, the abilities held on it become the saga's kept abilities and
/// are saved. The first load after start-up leaves no board, and a board of another mode (or one already wrapped
/// up) leaves the saga's abilities as they are.
/// </summary>
public sealed class PersistAbilitiesSystem : LevelRequestSystem
{
    bool isFirstLoad = true;
    // the mode in which the board now on screen was requested
    GameModes _boardMode = GameModes.None;

    public PersistAbilitiesSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => entity.hasLoadLevel;

    protected override void Execute(List<GameEntity> entities)
    {
        var leftMode = _boardMode;
        _boardMode = mode;
        if (isFirstLoad)
        {
            isFirstLoad = false;
            return;
        }
        var game = _contexts.game;
        var wrappedUp = game.hasGamePhase && game.gamePhase.phase == GamePhases.WrapUp;
        if (leftMode != GameModes.Saga || wrappedUp || !_contexts.refs.hasSagaProgression) return;
        var saga = _contexts.refs.sagaProgression.obj;
        saga.acquiredAbilities = EntityService.singleton.GetAcquiredAbilityAssets();
        _contexts.refs.ReplaceSagaProgression(saga);
        SaveLoadService.singleton.SaveSagaProgression();
    }
}

/// <summary>Counts a failure when a Saga level is loaded again after an attempt that reached turn 2.</summary>
public sealed class CountFailedAttemptsSystem : LevelRequestSystem
{
    public CountFailedAttemptsSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => entity.hasLoadLevel && mode == GameModes.Saga;

    protected override void Execute(List<GameEntity> entities)
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        var requested = entities[0].loadLevel.level;
        if (refs.hasLoadedLevel && refs.levelsManager.value.GetSagaLevelIndex(refs.loadedLevel.asset) != requested)
        {
            if (refs.hasFailedAttempts) refs.RemoveFailedAttempts();
            game.isTrueAttempt = false;
            return;
        }
        if (!game.isTrueAttempt) return;

        var levelName = refs.loadedLevel.asset.name;
        if (refs.hasFailedAttempts && refs.failedAttempts.levelName == levelName)
        {
            refs.ReplaceFailedAttempts(levelName, refs.failedAttempts.n + 1);
        }
        else
        {
            refs.ReplaceFailedAttempts(levelName, 1);
            game.isHelpDeclined = false;
        }
        game.isTrueAttempt = false;
    }
}

/// <summary>At the fifth counted failure, and every fourth after it (the tenth after a refusal), offers help.</summary>
public sealed class OfferHelpSystem : LevelRequestSystem
{
    public const int FirstOffer = 5;
    public const int FirstOfferAfterRefusal = 10;
    public const int OfferEvery = 4;
    /// <summary>From this many abilities held on, a reminder to use them replaces the offer.</summary>
    public const int EnoughAbilities = 3;

    public OfferHelpSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity)
    {
        if (mode != GameModes.Saga || !_contexts.refs.hasLoadedLevel) return false;
        var refs = _contexts.refs;
        return refs.levelsManager.value.GetAbilities(refs.sagaChapterN).Count > 0;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        var refs = _contexts.refs;
        var game = _contexts.game;
        if (!refs.hasFailedAttempts) return;
        var n = refs.failedAttempts.n;
        var first = game.isHelpDeclined ? FirstOfferAfterRefusal : FirstOffer;
        if (n < first || (n - first) % OfferEvery != 0) return;

        if (EntityService.singleton.GetAcquiredAbilityAssets().Count < EnoughAbilities)
        {
            _contexts.input.isOfferHelp = true;
            return;
        }
        var reminder = refs.hasTutorialManager ? refs.tutorialManager.value.dontForgetAbilities : null;
        if (reminder is not null) game.ReplaceTutorial(reminder);
    }
}

public sealed class HelpAcceptedSystem : ReactiveSystem<InputEntity>
{
    public HelpAcceptedSystem(Contexts contexts) : base(contexts.input)
    {
    }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.HelpAccepted.Added());

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities) => EntityService.singleton.HelpPlayer();
}

/// <summary>An attempt at a Saga level counts once it reaches turn 2.</summary>
public sealed class TrueAttemptSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public TrueAttemptSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.TurnNumber.Added());

    protected override bool Filter(GameEntity entity) =>
        entity.hasTurnNumber && entity.turnNumber.value == 2
        && _contexts.game.hasGameMode && _contexts.game.gameMode.mode == GameModes.Saga;

    protected override void Execute(List<GameEntity> entities) => _contexts.game.isTrueAttempt = true;
}

public sealed partial class EntityService
{
    /// <summary>Free abilities for a player who keeps failing: three with none held, two with one or two, none with more.</summary>
    public void HelpPlayer()
    {
        var held = GetAcquiredAbilityAssets().Count;
        var gifts = held switch { 0 => 3, 1 or 2 => 2, _ => 0 };
        var abilities = _contexts.refs.abilitiesManager.obj;
        for (var i = 0; i < gifts; i++) CreateAbility(abilities.GetAbilityFromPool().Create());
    }
}
