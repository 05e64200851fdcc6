using Velmora.Ecs;

namespace Velmora;

// The timed transition after a won Endless level that ends no stage: the hero regains energy point by point,
// then the next level loads or the lobby opens for a redraft.

public sealed class StartEndlessTransitionSystem : EndlessGameOverSystem
{
    /// <summary>How long the transition screen shows, in seconds.</summary>
    public const float TransitionTime = 5.5f;

    public StartEndlessTransitionSystem(Contexts contexts) : base(contexts) { }

    protected override bool Filter(GameEntity entity) => IsEndlessVictoryWithinStage(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        var timer = game.CreateEntity();
        timer.AddUIPhase(UIPhases.EndlessTransition);
        timer.AddCountdown(TransitionTime);
        timer.isTimebomb = true;
    }
}

public sealed class QueueTransitionRankChange : EndlessGameOverSystem
{
    public const float FirstStep = 1.2f;
    public const float StepInterval = 0.4f;

    public QueueTransitionRankChange(Contexts contexts) : base(contexts) { }

    protected override bool Filter(GameEntity entity) => IsEndlessVictoryWithinStage(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        var restore = run.Structure.restoreEnergyAmount;
        for (var i = 0; i < restore; i++)
        {
            var e = game.CreateEntity();
            e.AddUpdateRankDelayed(1);
            e.AddCountdown(FirstStep + StepInterval * i);
            e.isTimebomb = true;
        }
    }
}

public sealed class UpdateRankDuringTransitionSystem : GameReactiveSystem
{
    public UpdateRankDuringTransitionSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.isCompleted && entity.hasUpdateRankDelayed;

    protected override void Execute(List<GameEntity> entities)
    {
        if (game.heroEntity is not { hasRank: true } hero) return;
        foreach (var e in entities) hero.ReplaceRank(hero.rank.value + e.updateRankDelayed.change);
    }
}

/// <summary>
/// The run's energy rises by the whole amount, from the energy recorded at the win. Steps still waiting go
/// with the transition: the next level sets the hero's energy from the run, so they would count twice.
/// </summary>
public sealed class UpdateRunManagerEnergyAfterTransitionSystem : UIPhaseCompletedSystem
{
    public UpdateRunManagerEnergyAfterTransitionSystem(Contexts contexts) : base(contexts, UIPhases.EndlessTransition) { }

    protected override void Execute(List<GameEntity> entities)
    {
        var run = _contexts.refs.endlessRunManager.obj;
        run.currentEnergy += run.Structure.restoreEnergyAmount;
        run.levelStartEnergy = run.currentEnergy;
        foreach (var e in game.GetGroup(GameMatcher.UpdateRankDelayed).GetEntities())
            if (!e.isCompleted) e.isDestroyed = true;
    }
}

public sealed class SaveEndlessRunStateBeforeDraftSystem : UIPhaseCompletedSystem
{
    public SaveEndlessRunStateBeforeDraftSystem(Contexts contexts) : base(contexts, UIPhases.EndlessTransition) { }

    protected override bool Filter(GameEntity entity) =>
        base.Filter(entity) && _contexts.refs.endlessRunManager.obj.IsRedraftLevel();

    protected override void Execute(List<GameEntity> entities) => SaveLoadService.singleton.SaveEndlessRunState();
}

public sealed class LoadLevelAfterTransitionSystem : UIPhaseCompletedSystem
{
    public LoadLevelAfterTransitionSystem(Contexts contexts) : base(contexts, UIPhases.EndlessTransition) { }

    protected override void Execute(List<GameEntity> entities)
    {
        if (_contexts.refs.endlessRunManager.obj.IsRedraftLevel()) entityService.PreRedraftRoutine();
        else game.CreateEntity().AddLoadLevel(1);
    }
}
