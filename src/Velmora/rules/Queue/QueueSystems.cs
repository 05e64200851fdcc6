using Velmora.Ecs;

namespace Velmora;

/// <summary>The effect queue's systems, in the order they run each frame.</summary>
public sealed class ExecutionQueueMaintnanceSystems : Feature
{
    public ExecutionQueueMaintnanceSystems(Contexts contexts)
    {
        Add(new InjectSelectionAndResumePlayOnSelectSystem(contexts));
        Add(new SetCurrentEffectFromQueueSystem(contexts));
        Add(new ExecuteCurrentEffectSystem(contexts));
        Add(new ExecuteEffectsCleanupSystem(contexts));
        Add(new MoveToNextEffectInQueueSystem(contexts));
        Add(new ReplaceExecutionQueueWhenLastEffectFinishesSystem(contexts));
        Add(new ProhibitInputOnNonEmptyQueueSystem(contexts));
        Add(new AllowInputDelayedSystem(contexts));
        Add(new AllowInputTurnStartOnLastEffectSystem(contexts));
    }
}

static class QueueState
{
    public static bool HasQueued(GameContext game) => game.hasExecutionQueue && game.executionQueue.list.Count > 0;

    public static bool NothingCurrent(GameContext game) => game.currentEffectEntity == null;
}

/// <summary>Hands the player's pick to the effect that paused the queue to ask for it.</summary>
public sealed class InjectSelectionAndResumePlayOnSelectSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;
    readonly IGroup<GameEntity> _paused;
    readonly List<GameEntity> _buffer = new();

    public InjectSelectionAndResumePlayOnSelectSystem(Contexts contexts) : base(contexts.game)
    {
        _contexts = contexts;
        _paused = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Effect, GameMatcher.Pause));
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.SelectedTarget);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var effectEntity in _paused.GetEntities(_buffer))
        {
            if (effectEntity.effect.obj is not IRequestTarget request) continue;
            request.SelectTarget(_contexts);
            effectEntity.isPause = false;
            return;
        }
    }
}

/// <summary>Takes the head of the queue when the queue was raised and nothing runs.</summary>
public sealed class SetCurrentEffectFromQueueSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public SetCurrentEffectFromQueueSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => QueueState.HasQueued(_contexts.game) && QueueState.NothingCurrent(_contexts.game);

    protected override void Execute(List<GameEntity> entities) =>
        _contexts.refs.effectsProcessor.obj.RemoveFirstEffectFromExecutionQueueAndMarkItCurrent();
}

/// <summary>Runs the effect that just became current on each of its owners.</summary>
public sealed class ExecuteCurrentEffectSystem : ReactiveSystem<GameEntity>
{
    // exact classes whose run makes an activation context
    static readonly HashSet<string> ActivationClasses = new(StringComparer.Ordinal)
    {
        "AttackClosestEnemyEffect", "AttackClosestCreatureEffect", "JumpIntoPositionEffect", "DamageAllEffect",
        "KingsCallEffect", "AttackHeroIfReadyEffect",
    };

    static readonly HashSet<string> ReaperFollowUps = new(StringComparer.Ordinal)
    {
        "DieEffect", "DismountTransformEffect", "GingerbreadDismountEffect",
    };

    static readonly HashSet<string> CoverFollowUps = new(StringComparer.Ordinal)
    {
        "DieEffect", "SparkyEffect", "MoveIntoPositionEffect", "PutOnTopEffect", "TakeOverPositionEffect",
        "FlyToRandomCreatureEffect", "FlyToRandomLandingEffect", "DevourEffect", "MoveToLandingEffect",
        "LeaveInDirectionEffect", "FlyLeaveEffect", "FromLockToCombatEffect", "StartNextFightEffect",
        "CallAlliesUnderEffect", "CallFlippedAllyUnderEffect",
    };

    readonly Contexts _contexts;

    public ExecuteCurrentEffectSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.CurrentEffect);

    protected override bool Filter(GameEntity entity) => entity.hasEffect && entity.hasOwners;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var effectEntity in entities) Run(effectEntity);
    }

    void Run(GameEntity effectEntity)
    {
        var game = _contexts.game;
        var processor = _contexts.refs.effectsProcessor.obj;
        var effect = effectEntity.effect.obj;
        var className = effect.GetType().Name;
        var phase = game.hasGamePhase ? game.gamePhase.phase : GamePhases.LevelSetup;
        var activationContext = phase is GamePhases.TurnStart or GamePhases.AfterMatchEffects || ActivationClasses.Contains(className);

        // the owners list may change while effects run; walk a copy
        foreach (var owner in effectEntity.owners.list.ToArray())
        {
            if (ShouldSkip(owner, effectEntity, activationContext))
            {
                processor.ResetCountdownOnCurrentEffect(0, true);
                continue;
            }

            if (activationContext && !owner.isActivation && effect.RequiresActivation(_contexts, owner))
            {
                EntityService.singleton.MoveActivation(owner);
                processor.ResetCountdownOnCurrentEffect(0, false);
                processor.EnqueueEffect(effect, owner, null, addToFront: true, forced: effectEntity.isForced);
                processor.EnqueueEffect(new ActivationMarkerDelayEffect(), owner, null, addToFront: true, forced: effectEntity.isForced);
                var asked = RequestTarget(effectEntity, owner, requeue: false);
                if (owner.isForcedAttack) owner.isForcedAttack = false;
                else if (!asked) _contexts.sound.CreateEntity().isPlayActivationSound = true;
                continue;
            }

            if (RequestTarget(effectEntity, owner, requeue: true)) continue;
            effect.Process(_contexts, owner);
        }

        if (ReaperFollowUps.Contains(className))
        {
            var hero = game.heroEntity;
            if (hero != null) processor.EnqueueEffect(new ResetReaperCounterEffect(), hero, null, addToFront: true);
            if (GameLogicService.instance.ReaperEffectsPresent()) GameLogicService.instance.EnqueueReaperEffects();
        }

        if (CoverFollowUps.Contains(className) && game.heroEntity is { } h)
            processor.EnqueueEffect(new UpdateCoveredStatusEffect(), h, null, addToFront: true);
    }

    static bool ShouldSkip(GameEntity owner, GameEntity effectEntity, bool activationContext) =>
        (!owner.hasCard && !owner.hasAbility && !owner.isSlot)
        || (owner.isCovered && !effectEntity.isForced && (activationContext || owner.isGoal))
        || owner.isDead
        || owner.isEndlessLobbyView;

    /// <summary>The target request; true when the player was asked to pick.</summary>
    bool RequestTarget(GameEntity effectEntity, GameEntity owner, bool requeue)
    {
        var effect = effectEntity.effect.obj;
        if (effect is not IReactTarget) return false;
        var processor = _contexts.refs.effectsProcessor.obj;
        if (processor.IsInterruptableWithInput(effectEntity))
        {
            processor.RequestTarget(owner, effectEntity, out var playerInput);
            if (!playerInput) return false;
            if (requeue)
            {
                processor.ResetCountdownOnCurrentEffect(0, false);
                processor.EnqueueEffect(effect, owner, null, addToFront: true, forced: effectEntity.isForced);
            }

            _contexts.input.isAwaitInput = true;
            effectEntity.isPause = true;
            effectEntity.isCompleted = false;
            if (_contexts.sound.hasSoundBank && _contexts.sound.soundBank.obj.playerInput is { } clip)
                _contexts.sound.CreateEntity().AddPlaySound(clip);
            return true;
        }

        processor.LookUpTargetAndWindup(owner, effect, true);
        return false;
    }
}

/// <summary>Runs the cleanup of an effect whose time is up, for each owner.</summary>
public sealed class ExecuteEffectsCleanupSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public ExecuteEffectsCleanupSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.hasEffect && entity.hasOwners && entity.isCurrentEffect;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        foreach (var owner in e.owners.list.ToArray())
            e.effect.obj.Cleanup(_contexts, owner);
    }
}

/// <summary>Takes the next head once the previous current effect is gone.</summary>
public sealed class MoveToNextEffectInQueueSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public MoveToNextEffectInQueueSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.CurrentEffect.Removed());

    protected override bool Filter(GameEntity entity) => QueueState.HasQueued(_contexts.game) && QueueState.NothingCurrent(_contexts.game);

    protected override void Execute(List<GameEntity> entities) =>
        _contexts.refs.effectsProcessor.obj.RemoveFirstEffectFromExecutionQueueAndMarkItCurrent();
}

/// <summary>Raises the queue again when the last effect has gone, so the turn flow sees the idle board.</summary>
public sealed class ReplaceExecutionQueueWhenLastEffectFinishesSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public ReplaceExecutionQueueWhenLastEffectFinishesSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.CurrentEffect.Removed());

    protected override bool Filter(GameEntity entity) =>
        _contexts.game.hasExecutionQueue && _contexts.game.executionQueue.list.Count == 0 && QueueState.NothingCurrent(_contexts.game);

    protected override void Execute(List<GameEntity> entities) =>
        _contexts.game.ReplaceExecutionQueue(_contexts.game.executionQueue.list);
}

/// <summary>No input while effects wait in the queue.</summary>
public sealed class ProhibitInputOnNonEmptyQueueSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public ProhibitInputOnNonEmptyQueueSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        if (!QueueState.HasQueued(_contexts.game)) return;
        _contexts.input.hasAllowInputNextFrame = false;
        _contexts.input.isAllowInput = false;
    }
}

/// <summary>Turns a pending allow-input into input, one frame late.</summary>
public sealed class AllowInputDelayedSystem : IExecuteSystem
{
    readonly Contexts _contexts;

    public AllowInputDelayedSystem(Contexts contexts) => _contexts = contexts;

    public void Execute()
    {
        var input = _contexts.input;
        if (!input.hasAllowInputNextFrame) return;
        input.isAllowInput = true;
        input.hasAllowInputNextFrame = false;
    }
}

/// <summary>During a turn start, lets the player act from the next frame while the last face-down card turns.</summary>
public sealed class AllowInputTurnStartOnLastEffectSystem : ReactiveSystem<GameEntity>
{
    readonly Contexts _contexts;

    public AllowInputTurnStartOnLastEffectSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.CurrentEffect);

    protected override bool Filter(GameEntity entity)
    {
        var game = _contexts.game;
        return game.hasGamePhase && game.gamePhase.phase == GamePhases.TurnStart && game.currentEffectEntity != null
               && game.hasExecutionQueue && game.executionQueue.list.Count == 0;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        var game = _contexts.game;
        var hero = game.heroEntity;
        if (hero != null && hero.hasRank && hero.rank.value == 0) return;
        if (game.hasGameOver) return;
        foreach (var e in entities)
        {
            if (!e.hasEffect || e.effect.obj is not FlipFaceUpEffect) continue;
            if (EntityService.singleton.GetFaceDownUncoveredCards().Length == 1) _contexts.input.hasAllowInputNextFrame = true;
        }
    }
}

/// <summary>Counts every countdown down by the frame's scaled time and marks it completed below zero.</summary>
public sealed class CountdownSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _countdowns;
    readonly List<GameEntity> _buffer = new();
    float _elaspedTime;

    public CountdownSystem(Contexts contexts) => _countdowns = contexts.game.GetGroup(GameMatcher.Countdown);

    public void Execute()
    {
        _elaspedTime += Velmora.Engine.Time.deltaTime;
        foreach (var e in _countdowns.GetEntities(_buffer))
        {
            if (e.isPause || !e.hasCountdown) continue;
            e.countdown.timeLeft -= _elaspedTime;
            if (e.countdown.timeLeft < 0) e.isCompleted = true;
        }

        _elaspedTime = 0;
    }
}

/// <summary>Counts the delayed rank changes, infections and webs down; removing one does its work.</summary>
public sealed class DelaysCountdownSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _group;
    readonly List<GameEntity> _buffer = new();
    float _elaspedTime;

    public DelaysCountdownSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AnyOf(GameMatcher.DelayedRankChange, GameMatcher.DelayedInfect, GameMatcher.DelayedWeb));

    public void Execute()
    {
        _elaspedTime += Velmora.Engine.Time.deltaTime;
        foreach (var e in _group.GetEntities(_buffer))
        {
            if (e.hasDelayedRankChange)
            {
                var left = e.delayedRankChange.countdown - _elaspedTime;
                e.ReplaceDelayedRankChange(left);
                if (left <= 0) e.RemoveDelayedRankChange();
            }

            if (e.hasDelayedInfect)
            {
                var left = e.delayedInfect.countdown - _elaspedTime;
                e.ReplaceDelayedInfect(left);
                if (left <= 0) e.RemoveDelayedInfect();
            }

            if (e.hasDelayedWeb)
            {
                var left = e.delayedWeb.countdown - _elaspedTime;
                e.ReplaceDelayedWeb(left);
                if (left <= 0) e.RemoveDelayedWeb();
            }
        }

        _elaspedTime = 0;
    }
}

/// <summary>Forgets where a drag started once no drag or attack runs.</summary>
public sealed class ClearDragOriginSystem : ICleanupSystem
{
    readonly Contexts _contexts;

    public ClearDragOriginSystem(Contexts contexts) => _contexts = contexts;

    public void Cleanup()
    {
        var input = _contexts.input;
        if (input.hasDragOrigin && !input.isDragging && !_contexts.game.isOffense) input.RemoveDragOrigin();
    }
}

/// <summary>Marks completed timebombs destroyed.</summary>
public sealed class DestroyTimebombSystem : ReactiveSystem<GameEntity>
{
    public DestroyTimebombSystem(Contexts contexts) : base(contexts.game)
    {
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.isTimebomb;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) e.isDestroyed = true;
    }
}

/// <summary>Destroys the current effect once its time is up.</summary>
public sealed class DestroyCompletedEffectSystem : ICleanupSystem
{
    readonly IGroup<GameEntity> _group;
    readonly List<GameEntity> _buffer = new();

    public DestroyCompletedEffectSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Completed, GameMatcher.CurrentEffect));

    public void Cleanup()
    {
        foreach (var e in _group.GetEntities(_buffer)) e.Destroy();
    }
}

/// <summary>Destroys the entities marked destroyed, telling their views first.</summary>
public sealed class DestroyEntitySystem : ICleanupSystem, ITearDownSystem
{
    readonly IGroup<GameEntity> _group;
    readonly List<GameEntity> _buffer = new();

    public DestroyEntitySystem(Contexts contexts) => _group = contexts.game.GetGroup(GameMatcher.Destroyed);

    public void Cleanup()
    {
        foreach (var e in _group.GetEntities(_buffer))
        {
            if (e.hasView && e.view.obj is { } view && view.exists) view.OnDestroyed(e);
            if (e.hasAbilityView && e.abilityView.view is { } abilityView && abilityView.exists) abilityView.OnDestroyed(e);
            if (e.hasHeroView && e.heroView.view is { } heroView && heroView.exists) heroView.OnDestroyed(e);
            e.Destroy();
        }
    }

    public void TearDown() => Cleanup();
}
