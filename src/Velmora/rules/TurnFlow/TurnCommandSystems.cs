using Velmora.Ecs;

namespace Velmora;

// Turn commands from the player: a skipped turn, a cancelled elevation.

/// <summary>Ends the turn without a move, only on an idle board in the main phase.</summary>
public sealed class SkipTurnSystem : InputReactiveSystem
{
    public SkipTurnSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.SkipTurn);

    protected override bool Filter(InputEntity entity) =>
        TurnFlow.IsPhase(_contexts.game, GamePhases.Main) && TurnFlow.IsIdle(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        _contexts.game.ReplaceGamePhase(GamePhases.AfterMatch);
        TurnFlow.ReRaiseQueue(_contexts.game);
    }
}

public sealed class CancelElevateSystem : InputReactiveSystem
{
    public CancelElevateSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.CancelElevate);

    protected override bool Filter(InputEntity entity) => _contexts.game.elevatedEntity != null;

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        if (game.elevatedEntity is { } elevated) elevated.isElevated = false;
        if (game.abilityTargetEntity is { } piece) piece.isAbilityTarget = false;
    }
}
