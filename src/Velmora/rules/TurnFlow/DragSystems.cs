/*
 * Carries a drag from its start to its release by reading the marks on entities and setting new
 * marks, phases and effects. Four systems handle the release: with a drop target, DropSystem or
 * ElevatedDropSystem by whether the card is elevated; with an ability target, AbilityTargetSystem
 * or ElevateAbilityTargetSystem by which ability is dragged. Elevating takes two drags: the first
 * lifts a card and leaves the ability-target mark on the piece, and the second moves the card and
 * finds the piece by that mark. Releases that start a match or use an ability also close input and
 * reset the phase's completed flag.
 */
using System.Numerics;
using Velmora.Ecs;

namespace Velmora;

// The marks the input controller puts on entities become rules: drag reactions, moves, ability uses,
// the elevate ability, skipped turns, provokers and colliders.

/// <summary>Ends the turn without a move, only on an idle board in the main phase.</summary>
public sealed class SkipTurnSystem : ReactiveSystem<InputEntity>
{
    /// <summary>
    /// The base class is given only the input context, while the rules read and change the game
    /// context as well, so the whole set is kept here.
    /// </summary>
    readonly Contexts _contexts;

    public SkipTurnSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.SkipTurn);

    /// <summary>
    /// Both tests are needed: the main phase alone may still have work under way, and a skip would
    /// then cut into it.
    /// </summary>
    protected override bool Filter(InputEntity entity) =>
        TurnFlow.IsPhase(_contexts.game, GamePhases.Main) && TurnFlow.IsIdle(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        // Goes straight to AfterMatch. HeroDecaySystem charges energy only when the phase becomes
        // Match, so a skipped turn does not cost the hero that point.
        _contexts.game.ReplaceGamePhase(GamePhases.AfterMatch);
        TurnFlow.ReRaiseQueue(_contexts.game);
    }
}

public sealed class CancelElevateSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public CancelElevateSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.CancelElevate);

    protected override bool Filter(InputEntity entity) => _contexts.game.elevatedEntity != null;

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        // After a lift the ability-target mark sits on the elevate piece, put there by
        // ElevateAbilityTargetSystem. Card and piece are released together, so the piece is not
        // left waiting for a card that is no longer lifted.
        if (game.elevatedEntity is { } elevated) elevated.isElevated = false;
        if (game.abilityTargetEntity is { } piece) piece.isAbilityTarget = false;
    }
}

/// <summary>The finger leaves a card whose drag-over effects are in force.</summary>
public sealed class OnDragOverRemovedEffectsSystem : GameReactiveSystem
{
    public OnDragOverRemovedEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DragOver.Removed());

    /// <summary>
    /// The collected card is the one left, but the effects to undo belong to the holder of the
    /// active mark, so that holder is what counts.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.dragOverEffectActiveEntity != null;

    protected override void Execute(List<GameEntity> entities)
    {
        var active = game.dragOverEffectActiveEntity;
        if (active == null) return;
        // the drop target keeps its effects: the exchange of hits clears the marks
        if (active.isDragOver || active.isDrop) return;

        // Runs before any mark is cleared, because the removal effects may still need to find the
        // two holders.
        TurnFlow.RunAtOnce(_contexts, active.hasCard ? active.card.obj.GetEffectsWithTrigger(processor.onDragOverRemoved) : null, active);

        if (game.beingDraggedOverEffectActiveEntity is { } dragged)
        {
            // The effects are read from the card that began the drag and applied to the marked
            // entity. If the drag start is already gone, no effects run but the mark is still
            // cleared.
            var start = game.dragStartEntity;
            if (start != null && start.hasCard)
                TurnFlow.RunAtOnce(_contexts, start.card.obj.GetEffectsWithTrigger(processor.onBeingDraggedOverRemoved), dragged);
            dragged.isBeingDraggedOverEffectActive = false;
        }

        // The holder is fetched anew, as the effects above may have passed the mark to another
        // entity, for instance when a card was replaced.
        if (game.dragOverEffectActiveEntity is { } stillActive) stillActive.isDragOverEffectActive = false;
    }
}

/// <summary>The finger enters a card: its drag-over effects and the dragged card's being-dragged-over effects start.</summary>
public sealed class OnDragOverEffectsSystem : GameReactiveSystem
{
    public OnDragOverEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DragOver);

    /// <summary>
    /// Elevated cards and the dragged card itself do not react, a card with effects already in
    /// force is not started again, and a dove stops every reaction of this kind for the drag.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.isDragOver && entity.hasCard && !entity.isElevated && !entity.isDragOverEffectActive && !entity.isDragStart && !game.isDovePresent;

    protected override void Execute(List<GameEntity> entities)
    {
        // The mark may have moved since the entities were collected, so the present holder is used
        // and the batch gives a single run.
        var over = game.dragOverEntity;
        if (over == null || !over.hasCard) return;
        var start = game.dragStartEntity;

        // both lists are taken before either runs
        var overEffects = over.card.obj.GetEffectsWithTrigger(processor.onDragOver);
        // Null when nothing is dragged or the dragged entity has no card, such as an ability
        // piece; the second half is then passed over.
        var draggedEffects = start != null && start.hasCard ? start.card.obj.GetEffectsWithTrigger(processor.onBeingDraggedOver) : null;

        if (overEffects != null)
        {
            // Marked before the effects run, so that leaving the card later finds something to
            // undo even if an effect changes the board.
            SetUnique(over, (e, v) => e.isDragOverEffectActive = v, game.dragOverEffectActiveEntity);
            // an effect may move the drag-over mark: each runs on the current holder
            foreach (var effect in overEffects)
                if (game.dragOverEntity is { } owner) effect.Process(_contexts, owner);
        }

        if (draggedEffects != null)
        {
            // The card below is marked for the dragged card's effects too. Without that mark
            // OnDragOverRemovedEffectsSystem would not pass its filter, and the dragged card's
            // effects would not be undone.
            if (game.dragOverEntity is { } holder) SetUnique(holder, (e, v) => e.isDragOverEffectActive = v, game.dragOverEffectActiveEntity);
            if (game.dragStartEntity is { } dragged)
                SetUnique(dragged, (e, v) => e.isBeingDraggedOverEffectActive = v, game.beingDraggedOverEffectActiveEntity);
            // The owner is asked for before each effect, so if one effect moves the drag-start
            // mark the next runs on the new holder, and if none is left the rest are passed over.
            foreach (var effect in draggedEffects)
                if (game.dragStartEntity is { } owner) effect.Process(_contexts, owner);
        }
    }

    /// <summary>
    /// Hands a one-holder mark over: the old holder is cleared first, and nothing is cleared when
    /// it is the target, which saves a needless removal and a second start.
    /// </summary>
    static void SetUnique(GameEntity target, Action<GameEntity, bool> set, GameEntity? holder)
    {
        if (holder != null && holder != target) set(holder, false);
        set(target, true);
    }
}

static class DragStartFilter
{
    /// <summary>
    /// True only when something is dragged and it has a card; an ability piece without one does not
    /// set off the drag-start rules for cards.
    /// </summary>
    public static bool CardDragged(GameContext game) => game.dragStartEntity is { hasCard: true };
}

public sealed class OnDragStartSelfEffectsSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public OnDragStartSelfEffectsSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        // Not null here, since the filter has just asked for a dragged card.
        var dragged = _contexts.game.dragStartEntity!;
        var p = _contexts.refs.effectsProcessor.obj;
        TurnFlow.RunAtOnce(_contexts, dragged.card.obj.GetEffectsWithTrigger(p.onDragStartSelf), dragged);
    }
}

/// <summary>A slow card drags a chain from where the drag began.</summary>
public sealed class OnDragStartSlowChainsSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public OnDragStartSlowChainsSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        // A lifted card is moved without a fight and drags no chain, even when it is slow.
        if (!dragged.isSlow || dragged.isElevated) return;
        var start = _contexts.input.hasDragOrigin ? _contexts.input.dragOrigin.pos : Vector2.Zero;
        // one chain at a time: a chain left from an earlier drag gives way
        _contexts.game.ReplaceSlowChain(start, false);
    }
}

public sealed class OnDragStartSlowChainsRemovedSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public OnDragStartSlowChainsRemovedSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    /// <summary>
    /// Only slow cards make a chain, so at the end of most drags there may be nothing to remove.
    /// </summary>
    protected override bool Filter(InputEntity entity) => _contexts.game.hasSlowChain;

    protected override void Execute(List<InputEntity> entities) => _contexts.game.RemoveSlowChain();
}

public sealed class OnDragStartOtherEffectsSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public OnDragStartOtherEffectsSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        var p = _contexts.refs.effectsProcessor.obj;
        foreach (var card in EntityService.singleton.GetTopCards())
        {
            // The dragged card's own start effects are run by OnDragStartSelfEffectsSystem, so it
            // must not react here as another card.
            if (card == dragged) continue;
            TurnFlow.RunAtOnce(_contexts, card.card.obj.GetEffectsWithTrigger(p.onDragStartOther), card);
        }
    }
}

/// <summary>Whether a dove keeps the peace during this drag.</summary>
public sealed class OnDragStartIsDovePresentCheckSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public OnDragStartIsDovePresentCheckSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    protected override bool Filter(InputEntity entity) => DragStartFilter.CardDragged(_contexts.game);

    protected override void Execute(List<InputEntity> entities)
    {
        var dove = GameLogicService.instance.GetActiveDove();
        // Set to true or false at the start of each card drag, so the answer from the last drag is
        // not kept. OnDragOverEffectsSystem reads it, so this check has to run first.
        _contexts.game.isDovePresent = dove != null;
        if (dove == null) return;
        TurnFlow.PlaySound(_contexts, bank => bank.dovePeaceStart);
        dove.isActivationAura = true;
    }
}

/// <summary>A card released on a card or an empty slot starts a match.</summary>
public sealed class DropSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public DropSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    /// <summary>
    /// The elevated test divides drops between this system and ElevatedDropSystem, so one release
    /// is not treated both as a fight and as a free move.
    /// </summary>
    protected override bool Filter(InputEntity entity) =>
        _contexts.game.dropEntity != null && _contexts.game.dragStartEntity is { isElevated: false };

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var attacker = game.dragStartEntity!;
        var target = game.dropEntity!;

        // The lock is looked up as a single entity, so an older holder gives it up before the
        // attacker takes it; an attacker that already has it is left as it is.
        if (game.offenseLockEntity is { } oldOffense && oldOffense != attacker) oldOffense.isOffenseLock = false;
        attacker.isOffenseLock = true;
        attacker.isDragStart = false;
        if (game.defenseLockEntity is { } oldDefense && oldDefense != target) oldDefense.isDefenseLock = false;
        // The target may be a card or a slot. Either is locked, and the combat systems tell them
        // apart by isSlot.
        target.isDefenseLock = true;
        target.isDrop = false;
        // The flag belongs to the phase holder and not to one phase, so it is reset for Match to
        // begin uncompleted. Input is closed before the phase change.
        if (game.gamePhaseEntity is { } phaseHolder) phaseHolder.isCompleted = false;
        _contexts.input.isAllowInput = false;
        game.ReplaceGamePhase(GamePhases.Match);
    }
}

/// <summary>The elevated card is released: it moves without a fight, and the elevate piece's effects run.</summary>
public sealed class ElevatedDropSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public ElevatedDropSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) =>
        _contexts.game.dropEntity != null && _contexts.game.dragStartEntity is { isElevated: true };

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var card = game.dragStartEntity!;
        var target = game.dropEntity!;
        // A card released on itself does not move: no phase change, no sound, and input stays
        // open. Only the ability-target mark is cleared at the end.
        if (target != card)
        {
            // An empty slot is taken over, while a card is covered by the moved one.
            if (target.isSlot) card.TakeOver(target);
            else card.PutOnTop(target);
            TurnFlow.PlaySound(_contexts, bank => bank.dovePeaceTake);
            card.isElevated = false;
            card.isDragStart = false;
            target.isDrop = false;
            // The HeroAbility phase is used in place of Match, so no fight is queued by a lock and
            // HeroDecaySystem takes no energy for the move.
            game.ReplaceGamePhase(GamePhases.HeroAbility);
            if (game.gamePhaseEntity is { } phaseHolder) phaseHolder.isCompleted = false;
            _contexts.input.isAllowInput = false;
            // This is the elevate piece, which ElevateAbilityTargetSystem marked when the card was
            // lifted. It becomes the one executing ability, and an earlier holder gives up that
            // mark first.
            if (game.abilityTargetEntity is { } piece)
            {
                if (game.executeAbilityEntity is { } old && old != piece) old.isExecuteAbility = false;
                piece.isExecuteAbility = true;
            }
        }

        // Has to come after the lookup above, which finds the piece by this very mark.
        if (game.abilityTargetEntity is { } holder) holder.isAbilityTarget = false;
    }
}

static class ElevateAbility
{
    /// <summary>Whether the dragged entity's ability is the elevate ability; any ability passes when the registry has none.</summary>
    public static bool IsElevate(Contexts contexts, GameEntity dragged)
    {
        // With no elevate ability registered the answer is false, so AbilityTargetSystem handles
        // each ability release and ElevateAbilityTargetSystem none. Otherwise abilities are
        // compared by exact name, not by reference.
        var elevate = contexts.refs.effectsProcessor.obj.elevateAbility;
        if (elevate == null) return false;
        return dragged.hasAbility && string.Equals(dragged.ability.obj.name, elevate.name, StringComparison.Ordinal);
    }
}

/// <summary>An ability released on a target is used.</summary>
public sealed class AbilityTargetSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public AbilityTargetSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    /// <summary>
    /// The elevate ability is kept out because its release only lifts a card; its effects wait
    /// until that card is dropped.
    /// </summary>
    protected override bool Filter(InputEntity entity) =>
        _contexts.game.abilityTargetEntity != null && _contexts.game.dragStartEntity is { } dragged
        && !ElevateAbility.IsElevate(_contexts, dragged);

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var dragged = game.dragStartEntity!;
        // A piece released on itself is not used: phase, input and marks stay as they are.
        if (game.abilityTargetEntity == dragged) return;

        // The dragged piece carries the executing mark, while the target keeps the ability-target
        // mark so that it can still be found after this step.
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

    /// <summary>
    /// The drag may end before DraggingSystem has placed an arrow, so its presence is tested;
    /// Execute relies on that for the null-forgiving lookup.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.hasArrowPointerPosition;

    protected override void Execute(List<GameEntity> entities) => game.arrowPointerPositionEntity!.RemoveArrowPointerPosition();
}

/// <summary>The elevate piece released on a card lifts that card; the player then drags it.</summary>
public sealed class ElevateAbilityTargetSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public ElevateAbilityTargetSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    /// <summary>
    /// The counterpart of the filter in AbilityTargetSystem: same marks, opposite answer on the
    /// ability, so one of the two takes the release.
    /// </summary>
    protected override bool Filter(InputEntity entity) =>
        _contexts.game.abilityTargetEntity != null && _contexts.game.dragStartEntity is { } dragged
        && ElevateAbility.IsElevate(_contexts, dragged);

    protected override void Execute(List<InputEntity> entities)
    {
        var game = _contexts.game;
        var p = _contexts.refs.effectsProcessor.obj;
        var piece = game.dragStartEntity!;
        var target = game.abilityTargetEntity!;
        // Released on itself, the piece lifts nothing and the marks are left alone.
        if (target == piece) return;

        // An illusionist is swapped before it is lifted. The pattern also covers a missing or
        // empty effect list, in which case the card itself is lifted.
        if (target.hasCard && target.card.obj.Equals(p.illusionist)
            && target.card.obj.GetEffectsWithTrigger(p.onDragOver) is { Length: > 0 } effects)
        {
            effects[0].Process(_contexts, target);
            // Read only after Process has run, since the effect holds the card that took the
            // illusionist's place. From here on that card is the target.
            if (effects[0] is ReplaceWithClosestIllusionEffect { bodyguard: { } illusion }) target = illusion;
        }

        TurnFlow.PlaySound(_contexts, bank => bank.playerInput);
        if (game.elevatedEntity is { } old && old != target) old.isElevated = false;
        target.isElevated = true;
        // The mark moves from the chosen card to the piece. ElevatedDropSystem later finds the
        // piece by it, and CancelElevateSystem clears it, so it must not stay on the card.
        if (game.abilityTargetEntity is { } marked) marked.isAbilityTarget = false;
        piece.isAbilityTarget = true;
        // Ends the piece's drag without closing input or changing the phase, because the player
        // still has to drag the lifted card.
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
        // One choice settles the request: the other candidates lose their marks as well as the
        // chosen one, and a pending request is then removed.
        foreach (var e in game.GetGroup(GameMatcher.PotentialTarget).GetEntities()) e.isPotentialTarget = false;
        if (game.hasRequestingInput) game.requestingInputEntity!.RemoveRequestingInput();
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
        // Runs on each pass of the systems, so it leaves at once unless input reports a drag and
        // an entity is marked as its start.
        if (!_contexts.input.isDragging || game.dragStartEntity is not { } dragged) return;

        var abilityDrag = game.abilityDragEntity;
        // Without an ability drag the moved thing is a card: the refresh mark is raised and no
        // arrow is placed.
        if (abilityDrag == null)
        {
            dragged.isDragStartRefresh = true;
            return;
        }

        // Remove and add instead of a change in place: the pointer may sit on another entity from
        // an earlier drag, and it must end up on the present one only.
        if (game.arrowPointerPositionEntity is { } holder) holder.RemoveArrowPointerPosition();
        abilityDrag.AddArrowPointerPosition(PointerOnBoard());
    }

    Vector2 PointerOnBoard()
    {
        // The finger is turned from screen to world coordinates, then the board root's offset is
        // taken off. World (2, 7) with the root at (-1, 4) gives (3, 3); with no camera or no
        // root, zero stands in for that part.
        var world = Velmora.Engine.Camera.main?.ScreenToWorldPoint(Velmora.Engine.UserInput.mousePosition) ?? Vector3.Zero;
        var root = GameController.instance?.boardRoot?.localPosition ?? Vector3.Zero;
        return new Vector2(world.X - root.X, world.Y - root.Y);
    }
}

/// <summary>A provoking card of another suit must be faced: every other card may not be attacked during the drag.</summary>
public sealed class ProvokeOnDragStartSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public ProvokeOnDragStartSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging);

    /// <summary>
    /// A lifted card moves without a fight, so provokers do not bind it.
    /// </summary>
    protected override bool Filter(InputEntity entity) => _contexts.game.dragStartEntity is { hasCard: true, isElevated: false };

    protected override void Execute(List<InputEntity> entities)
    {
        var dragged = _contexts.game.dragStartEntity!;
        var suit = dragged.hasSuit ? dragged.suit.value : null;
        var candidates = EntityService.singleton.GetFaceUpUncoveredCards().Where(c => c != dragged).ToList();
        // A provoker without a suit always counts as another suit, and so does each provoker when
        // the dragged card has none. Only a suit equal to the dragged card's takes the provocation
        // away.
        bool ProvokesOther(GameEntity c) => c.hasProvoke && !(c.hasSuit && c.suit.value.Equals(suit));
        // Leaves before any mark is set; otherwise a lone provoker of the same suit would close
        // off all the cards that do not provoke.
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

public sealed class ClearProvokeOnDragStartRemovedSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public ClearProvokeOnDragStartRemovedSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.Dragging.Removed());

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities)
    {
        // Clears without asking which drag set the marks, so it does no harm after a drag that set
        // none. The dragged card is included if it is face up and uncovered.
        foreach (var c in EntityService.singleton.GetFaceUpUncoveredCards().ToArray())
        {
            c.isCantBeAttacked = false;
            c.isProvokeDance = false;
        }
    }
}

static class Colliders
{
    public static void Adjust()
    {
        // Loops over a copy of the cards; those without a CardView have no collider to size here.
        foreach (var c in EntityService.singleton.GetFaceUpUncoveredCards().ToArray())
            if (c.hasView && c.view.obj is CardView view) view.AdjustColliderSize(c);
    }
}

public sealed class AdjustColliderOnAllowInputSystem : ReactiveSystem<InputEntity>
{
    /// <summary>
    /// No contexts are kept, as Adjust reaches the cards through EntityService.singleton.
    /// </summary>
    public AdjustColliderOnAllowInputSystem(Contexts contexts) : base(contexts.input) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.AllowInput);

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities) => Colliders.Adjust();
}

public sealed class AdjustColliderWhileDraggingSystem : ReactiveSystem<InputEntity>
{
    public AdjustColliderWhileDraggingSystem(Contexts contexts) : base(contexts.input) { }

    /// <summary>
    /// Listens to both ends of the drag, since the sizes set at its start have to be worked out
    /// again once it is over.
    /// </summary>
    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.Dragging.AddedOrRemoved());

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities) => Colliders.Adjust();
}
