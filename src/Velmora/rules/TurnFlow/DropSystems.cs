using Velmora.Ecs;

namespace Velmora;

// What a release decides. When the finger lets go (Dragging removed), four systems look at the marks the input
// controller left, in this order, and at most one acts; each clears the marks it used, so the ones after it
// find nothing to do:
//
//   drop target | ability target | dragged card elevated | dragged piece is the elevate ability | acts
//   ------------+----------------+-----------------------+--------------------------------------+------------------------------------------------
//   set         | -              | no                    | -                                    | DropSystem: a match
//   set         | (the piece)    | yes                   | -                                    | ElevatedDropSystem: a move without a fight
//   none        | set            | -                     | no                                   | AbilityTargetSystem: the ability is used
//   none        | set            | -                     | yes                                  | ElevateAbilityTargetSystem: the target is lifted
//   none        | none           | -                     | -                                    | nothing: the drag is cancelled
//
// A release on the dragged entity itself (an ability on its own piece, the elevated card on itself) uses nothing.

/// <summary>A card released on a card or an empty slot starts a match.</summary>
public sealed class DropSystem : InputReactiveSystem
{
    public DropSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) =>
        _contexts.game.dropEntity != null && _contexts.game.dragStartEntity is { isElevated: false };

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var attacker = game.dragStartEntity!;
        var target = game.dropEntity!;

        if (game.offenseLockEntity is { } oldOffense && oldOffense != attacker) oldOffense.isOffenseLock = false;
        attacker.isOffenseLock = true;
        attacker.isDragStart = false;
        if (game.defenseLockEntity is { } oldDefense && oldDefense != target) oldDefense.isDefenseLock = false;
        target.isDefenseLock = true;
        target.isDrop = false;
        if (game.gamePhaseEntity is { } phaseHolder) phaseHolder.isCompleted = false;
        _contexts.input.isAllowInput = false;
        game.ReplaceGamePhase(GamePhases.Match);
    }
}

/// <summary>The elevated card is released: it moves without a fight, and the elevate piece's effects run.</summary>
public sealed class ElevatedDropSystem : InputReactiveSystem
{
    public ElevatedDropSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) =>
        _contexts.game.dropEntity != null && _contexts.game.dragStartEntity is { isElevated: true };

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var card = game.dragStartEntity!;
        var target = game.dropEntity!;
        if (target != card)
        {
            if (target.isSlot) card.TakeOver(target);
            else card.PutOnTop(target);
            TurnFlow.PlaySound(_contexts, bank => bank.dovePeaceTake);
            card.isElevated = false;
            card.isDragStart = false;
            target.isDrop = false;
            game.ReplaceGamePhase(GamePhases.HeroAbility);
            if (game.gamePhaseEntity is { } phaseHolder) phaseHolder.isCompleted = false;
            _contexts.input.isAllowInput = false;
            if (game.abilityTargetEntity is { } piece)
            {
                if (game.executeAbilityEntity is { } old && old != piece) old.isExecuteAbility = false;
                piece.isExecuteAbility = true;
            }
        }

        if (game.abilityTargetEntity is { } holder) holder.isAbilityTarget = false;
    }
}

/// <summary>An ability released on a target is used.</summary>
public sealed class AbilityTargetSystem : InputReactiveSystem
{
    public AbilityTargetSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) =>
        _contexts.game.abilityTargetEntity != null && _contexts.game.dragStartEntity is { } dragged
        && !ElevateAbility.IsElevate(_contexts, dragged);

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var dragged = game.dragStartEntity!;
        if (game.abilityTargetEntity == dragged) return;

        if (game.executeAbilityEntity is { } old && old != dragged) old.isExecuteAbility = false;
        dragged.isExecuteAbility = true;
        TurnFlow.PlaySound(_contexts, bank => bank.genericHeroAbility);
        game.ReplaceGamePhase(GamePhases.HeroAbility);
        if (game.gamePhaseEntity is { } phaseHolder) phaseHolder.isCompleted = false;
        _contexts.input.isAllowInput = false;
        dragged.isDragStart = false;
    }
}

public sealed class ArrowPointerRemoveOnDropSystem : GameReactiveSystem
{
    public ArrowPointerRemoveOnDropSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.AbilityDrag.Removed());

    protected override bool Filter(GameEntity entity) => game.hasArrowPointerPosition;

    protected override void Execute(List<GameEntity> entities) => game.arrowPointerPositionEntity!.RemoveArrowPointerPosition();
}

static class ElevateAbility
{
    /// <summary>Whether the dragged entity's ability is the elevate ability; any ability passes when the registry has none.</summary>
    public static bool IsElevate(Contexts contexts, GameEntity dragged)
    {
        var elevate = contexts.refs.effectsProcessor.obj.elevateAbility;
        if (elevate == null) return false;
        return dragged.hasAbility && string.Equals(dragged.ability.obj.name, elevate.name, StringComparison.Ordinal);
    }
}

/// <summary>The elevate piece released on a card lifts that card; the player then drags it.</summary>
public sealed class ElevateAbilityTargetSystem : InputReactiveSystem
{
    public ElevateAbilityTargetSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) =>
        _contexts.game.abilityTargetEntity != null && _contexts.game.dragStartEntity is { } dragged
        && ElevateAbility.IsElevate(_contexts, dragged);

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var p = _contexts.refs.effectsProcessor.obj;
        var piece = game.dragStartEntity!;
        var target = game.abilityTargetEntity!;
        if (target == piece) return;

        if (target.hasCard && target.card.obj.Equals(p.illusionist)
            && target.card.obj.GetEffectsWithTrigger(p.onDragOver) is { Length: > 0 } effects)
        {
            effects[0].Process(_contexts, target);
            if (effects[0] is ReplaceWithClosestIllusionEffect { bodyguard: { } illusion }) target = illusion;
        }

        TurnFlow.PlaySound(_contexts, bank => bank.playerInput);
        if (game.elevatedEntity is { } old && old != target) old.isElevated = false;
        target.isElevated = true;
        if (game.abilityTargetEntity is { } marked) marked.isAbilityTarget = false;
        piece.isAbilityTarget = true;
        piece.isDragStart = false;
    }
}

public sealed class ClearPotentialTargetsOnSelectSystem : GameReactiveSystem
{
    public ClearPotentialTargetsOnSelectSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.SelectedTarget);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in game.GetGroup(GameMatcher.PotentialTarget).GetEntities()) e.isPotentialTarget = false;
        if (game.hasRequestingInput) game.requestingInputEntity!.RemoveRequestingInput();
    }
}
