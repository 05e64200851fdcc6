/*
 * Applies the rules that hold while a drag is under way, using marks on game entities as shared
 * state. The start of a drag sets off the dragged card's own effects, those of the other top
 * cards, the slow chain, the dove check and the provoke rule. Entering and leaving a card then
 * starts and ends paired drag-over effects, with one active mark for the card below and one for
 * the dragged card. The end of the drag takes away the chain and the provoke marks. The dove check
 * has to come before the drag-over filter, which reads isDovePresent.
 */
using System.Numerics;
using Velmora.Ecs;

namespace Velmora;

// A drag under way: the drag-over and drag-start effects, provokers, the dove's peace, and the dragged
// card or the ability's arrow following the finger.

/// <summary>The finger leaves a card whose drag-over effects are in force.</summary>
public sealed class OnDragOverRemovedEffectsSystem : GameReactiveSystem
{
    public OnDragOverRemovedEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DragOver.Removed());

    /// <summary>
    /// The question is whether any card has drag-over effects in force, not whether the card just
    /// left does; without one there is nothing to undo.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.dragOverEffectActiveEntity != null;

    protected override void Execute(List<GameEntity> entities)
    {
        var active = game.dragOverEffectActiveEntity;
        if (active == null) return;
        // the drop target keeps its effects: the exchange of hits clears the marks
        if (active.isDragOver || active.isDrop) return;

        // The removal effects run while the active marks are still set, so they can find both
        // holders; the marks are cleared only afterwards.
        TurnFlow.RunAtOnce(_contexts, active.hasCard ? active.card.obj.GetEffectsWithTrigger(processor.onDragOverRemoved) : null, active);

        if (game.beingDraggedOverEffectActiveEntity is { } dragged)
        {
            // The list comes from the card that started the drag, but it runs on the holder of the
            // being-dragged-over mark, which an effect may have made a different entity.
            var start = game.dragStartEntity;
            if (start != null && start.hasCard)
                TurnFlow.RunAtOnce(_contexts, start.card.obj.GetEffectsWithTrigger(processor.onBeingDraggedOverRemoved), dragged);
            dragged.isBeingDraggedOverEffectActive = false;
        }

        // Looked up again, because the effects just run may have moved or cleared the mark;
        // clearing it on the earlier holder could miss the present one.
        if (game.dragOverEffectActiveEntity is { } stillActive) stillActive.isDragOverEffectActive = false;
    }
}

/// <summary>The finger enters a card: its drag-over effects and the dragged card's being-dragged-over effects start.</summary>
public sealed class OnDragOverEffectsSystem : GameReactiveSystem
{
    public OnDragOverEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DragOver);

    /// <summary>
    /// The active mark keeps effects from starting twice on one card, and the drag-start test keeps
    /// a card from reacting to itself. A present dove turns off drag-over effects altogether.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.isDragOver && entity.hasCard && !entity.isElevated && !entity.isDragOverEffectActive && !entity.isDragStart && !game.isDovePresent;

    protected override void Execute(List<GameEntity> entities)
    {
        // Works on the present holder of the mark and not on the collected list, so several cards
        // entered in one batch still give one run.
        var over = game.dragOverEntity;
        if (over == null || !over.hasCard) return;
        var start = game.dragStartEntity;

        // both lists are taken before either runs
        var overEffects = over.card.obj.GetEffectsWithTrigger(processor.onDragOver);
        var draggedEffects = start != null && start.hasCard ? start.card.obj.GetEffectsWithTrigger(processor.onBeingDraggedOver) : null;

        if (overEffects != null)
        {
            // The mark is set before the effects run and only when the card has such effects;
            // OnDragOverRemovedEffectsSystem relies on it to know what to undo.
            SetUnique(over, (e, v) => e.isDragOverEffectActive = v, game.dragOverEffectActiveEntity);
            // an effect may move the drag-over mark: each runs on the current holder
            foreach (var effect in overEffects)
                if (game.dragOverEntity is { } owner) effect.Process(_contexts, owner);
        }

        if (draggedEffects != null)
        {
            // Asked for again, since the effects above may have moved the drag-over mark. The card
            // below is marked even if it has no drag-over effects itself, because the removal
            // system starts from that mark.
            if (game.dragOverEntity is { } holder) SetUnique(holder, (e, v) => e.isDragOverEffectActive = v, game.dragOverEffectActiveEntity);
            if (game.dragStartEntity is { } dragged)
                SetUnique(dragged, (e, v) => e.isBeingDraggedOverEffectActive = v, game.beingDraggedOverEffectActiveEntity);
            foreach (var effect in draggedEffects)
                if (game.dragStartEntity is { } owner) effect.Process(_contexts, owner);
        }
    }

    /// <summary>
    /// Moves a one-holder mark to the target. The old holder loses it first, so two entities do not
    /// carry it together, and a target that already holds it is not cleared and set again.
    /// </summary>
    static void SetUnique(GameEntity target, Action<GameEntity, bool> set, GameEntity? holder)
    {
        if (holder != null && holder != target) set(holder, false);
        set(target, true);
    }
}

static class DragStartFilter
{
    public static bool CardDragged(GameContext game) => game.dragStartEntity is { hasCard: true };
}

public sealed class OnDragStartSelfEffectsSystem : InputReactiveSystem
{
    public OnDragStartSelfEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        // The null-forgiving mark rests on the filter, which lets the system run only with a
        // dragged card.
        var dragged = _contexts.game.dragStartEntity!;
        var p = _contexts.refs.effectsProcessor.obj;
        TurnFlow.RunAtOnce(_contexts, dragged.card.obj.GetEffectsWithTrigger(p.onDragStartSelf), dragged);
    }
}

/// <summary>A slow card drags a chain from where the drag began.</summary>
public sealed class OnDragStartSlowChainsSystem : InputReactiveSystem
{
    public OnDragStartSlowChainsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        if (!dragged.isSlow || dragged.isElevated) return;
        // Without a recorded origin the chain starts at (0, 0).
        var start = _contexts.input.hasDragOrigin ? _contexts.input.dragOrigin.pos : Vector2.Zero;
        // one chain at a time: a chain left from an earlier drag gives way
        _contexts.game.ReplaceSlowChain(start, false);
    }
}

public sealed class OnDragStartSlowChainsRemovedSystem : InputReactiveSystem
{
    public OnDragStartSlowChainsRemovedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    /// <summary>
    /// A drag of a card that is not slow makes no chain, so the removal must first ask whether
    /// there is one.
    /// </summary>
    protected override bool Filter(InputEntity entity) => _contexts.game.hasSlowChain;

    protected override void Execute(List<InputEntity> entities) => _contexts.game.RemoveSlowChain();
}

public sealed class OnDragStartOtherEffectsSystem : InputReactiveSystem
{
    public OnDragStartOtherEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        var p = _contexts.refs.effectsProcessor.obj;
        foreach (var card in EntityService.singleton.GetTopCards())
        {
            // The dragged card may be among the top cards; its own start effects belong to
            // OnDragStartSelfEffectsSystem.
            if (card == dragged) continue;
            TurnFlow.RunAtOnce(_contexts, card.card.obj.GetEffectsWithTrigger(p.onDragStartOther), card);
        }
    }
}

/// <summary>Whether a dove keeps the peace during this drag.</summary>
public sealed class OnDragStartIsDovePresentCheckSystem : InputReactiveSystem
{
    public OnDragStartIsDovePresentCheckSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dove = GameLogicService.instance.GetActiveDove();
        // Written on each card drag, also when no dove is found, so a true value from an earlier
        // drag does not last into this one.
        _contexts.game.isDovePresent = dove != null;
        if (dove == null) return;
        TurnFlow.PlaySound(_contexts, bank => bank.dovePeaceStart);
        dove.isActivationAura = true;
    }
}

/// <summary>A provoking card of another suit must be faced: every other card may not be attacked during the drag.</summary>
public sealed class ProvokeOnDragStartSystem : InputReactiveSystem
{
    public ProvokeOnDragStartSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => _contexts.game.dragStartEntity is { hasCard: true, isElevated: false };

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        // A dragged card without a suit leaves this null, which matches no suit, so every
        // provoking card then counts as one of another suit.
        var suit = dragged.hasSuit ? dragged.suit.value : null;
        var candidates = EntityService.singleton.GetFaceUpUncoveredCards().Where(c => c != dragged).ToList();
        bool ProvokesOther(GameEntity c) => c.hasProvoke && !(c.hasSuit && c.suit.value.Equals(suit));
        // With no provoker of another suit no card is marked, and the drag may attack as usual.
        if (!candidates.Any(ProvokesOther)) return;

        foreach (var c in candidates)
        {
            if (ProvokesOther(c))
            {
                c.isProvokeDance = true;
                _contexts.sound.CreateEntity().AddPlayActivationSoundOnCard(c.card.obj.name);
            }
            else if (!c.hasProvoke) c.isCantBeAttacked = true;
        }
    }
}

public sealed class ClearProvokeOnDragStartRemovedSystem : InputReactiveSystem
{
    public ClearProvokeOnDragStartRemovedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities)
    {
        // Both marks are cleared without asking whether this drag set them, so the pass also works
        // after a drag with no provoker.
        foreach (var c in EntityService.singleton.GetFaceUpUncoveredCards().ToArray())
        {
            c.isCantBeAttacked = false;
            c.isProvokeDance = false;
        }
    }
}

/// <summary>While a drag runs: the dragged card's view follows, or the ability's arrow points at the finger.</summary>
public sealed class DraggingSystem : IExecuteSystem
{
    readonly Contexts _contexts;

    public DraggingSystem(Contexts contexts) => _contexts = contexts;

    public void Execute()
    {
        var game = _contexts.game;
        if (!_contexts.input.isDragging || game.dragStartEntity is not { } dragged) return;

        var abilityDrag = game.abilityDragEntity;
        if (abilityDrag == null)
        {
            // A card drag only raises a refresh mark here; moving the view is left to whatever
            // reacts to it.
            dragged.isDragStartRefresh = true;
            return;
        }

        // The old pointer is removed before the new one is added, so one entity holds it and each
        // run gives a fresh position.
        if (game.arrowPointerPositionEntity is { } holder) holder.RemoveArrowPointerPosition();
        abilityDrag.AddArrowPointerPosition(PointerOnBoard());
    }

    /// <summary>
    /// Gives the finger's place relative to the board root: world (5, 3) with the root at (1, -2)
    /// gives (4, 5). A missing camera or root counts as the zero vector.
    /// </summary>
    Vector2 PointerOnBoard()
    {
        var world = Velmora.Engine.Camera.main?.ScreenToWorldPoint(Velmora.Engine.UserInput.mousePosition) ?? Vector3.Zero;
        var root = GameController.instance?.boardRoot?.localPosition ?? Vector3.Zero;
        return new Vector2(world.X - root.X, world.Y - root.Y);
    }
}
