using System.Numerics;
using Velmora.Engine;

namespace Velmora;

// What a drag is over, and what its release does.
public sealed partial class InputController
{
    /// <summary>Probe points around the dragged card's centre, near its top and bottom edges.</summary>
    static readonly Vector2[] _corners =
    [
        new(-0.34f, 0.5f), new(0f, 0.5f), new(0.34f, 0.5f),
        new(-0.34f, -0.5f), new(0f, -0.5f), new(0.34f, -0.5f),
    ];

    readonly Dictionary<GameEntity, int> _counts = new();

    internal IReadOnlyList<GameEntity> dragOverCandidates => _dragOverEntities;
    internal bool isDraggingOverSameColor => _isDraggingOverSameColor;

    /// <summary>
    /// Probes six points around the dragged piece and marks the entity that most probes find <c>DragOver</c>; the
    /// current target keeps the mark on a tie. Over nothing, the dragged piece itself is the target.
    /// </summary>
    public void SetDragOverEntity(Vector2 pointer)
    {
        var game = _contexts!.game;
        var dragged = game.dragStartEntity;

        if (!PointerOverInterface())
        {
            _dragOverEntities.Clear();
            if (dragged != null)
            {
                var centre = ProbeCentre(dragged, pointer);
                foreach (var offset in _corners)
                {
                    var hit = Physics2D.OverlapPoint(centre + offset);
                    if (hit?.linkedEntity is not GameEntity { isEnabled: true } probed) continue;
                    if (probed.isCovered || !(probed.isFaceUp || probed.isSlot)) continue;
                    if (IsCandidate(dragged, probed)) _dragOverEntities.Add(probed);
                }
            }
        }
        else
        {
            // the previous frame's candidates stand, less any entity destroyed since
            _dragOverEntities.RemoveAll(e => !e.isEnabled);
        }

        ChooseDragOver(game);
    }

    Vector2 ProbeCentre(GameEntity dragged, Vector2 pointer)
    {
        if (!dragged.hasCard) return pointer;
        if (dragged.hasView && (object)dragged.view.obj is Component { destroyed: false } view)
        {
            var p = view.transform.position;
            return new Vector2(p.X, p.Y);
        }

        // no view to follow the finger: where the view would be
        return GetDragPosition(dragged) + BoardRoot();
    }

    bool IsCandidate(GameEntity d, GameEntity e)
    {
        var origin = _contexts!.input.hasDragOrigin ? _contexts.input.dragOrigin.pos : (Vector2?)null;
        var candidate = IsDropCandidate(_contexts, d, e, origin, out var sameSuit);
        _isDraggingOverSameColor = sameSuit;
        return candidate;
    }

    /// <summary>
    /// Whether the piece <paramref name="d"/>, dragged from <paramref name="origin"/>, may be dropped on
    /// <paramref name="e"/>: a free slot away from where it came from, or a card it may attack or aim at.
    /// </summary>
    public static bool IsDropCandidate(Contexts contexts, GameEntity d, GameEntity e, Vector2? origin, out bool sameSuit)
    {
        var game = contexts.game;
        var effects = contexts.refs.hasEffectsProcessor ? contexts.refs.effectsProcessor.obj : null;
        var dovePresent = game.isDovePresent;

        var rules = GameLogicService.instance;
        var slotAway = e.isSlot && (origin == null || PositionOf(e) != origin.Value);
        var suitExempt = d.isElevated || d.isBenign || rules.IsPredatorOverBunny(e) || rules.IsPantherOverWeaker(e)
                         || rules.IsBothGold(d, e) || rules.IsBothCultists(d, e)
                         || dovePresent && (!e.hasCard || effects?.dove == null || !effects.dove.Equals(e.card.obj));
        var platedBlock = e.isPlated && d.hasRank && d.rank.value != 1;
        var krakenBlock = rules.IsDraggingOverKrakenWhenTentaclesPresent(e);
        sameSuit = e.hasSuit && d.hasSuit && Equals(e.suit.value, d.suit.value) && e != d;
        var abilityImmune = !d.hasCard && e.isMagicImmunity;
        var goldNonBoss = e.hasSuit && effects?.gold != null && effects.gold.Equals(e.suit.value) && !e.isBoss;
        var slotRefused = d.hasAbility && e.isSlot && !d.ability.obj.canTargetSlot;
        var protectedTarget = e.isCantBeAttacked || e.hasStealth;

        var blocked = sameSuit && !suitExempt || abilityImmune && !goldNonBoss || krakenBlock || slotRefused || platedBlock;
        if (!blocked && rules.IsDragonslayerOverSmallCreature(e)) blocked = !dovePresent && !d.isElevated;

        return slotAway && !slotRefused || !protectedTarget && !blocked;
    }

    void ChooseDragOver(GameContext game)
    {
        var current = game.dragOverEntity;
        if (_dragOverEntities.Count == 0)
        {
            if (current != null) current.isDragOver = false;
            if (game.dragStartEntity is { } dragged) dragged.isDragOver = true;
            return;
        }

        _counts.Clear();
        var best = 0;
        foreach (var e in _dragOverEntities)
        {
            _counts.TryGetValue(e, out var n);
            _counts[e] = ++n;
            best = Math.Max(best, n);
        }

        if (current != null && _counts.TryGetValue(current, out var held) && held == best) return;

        GameEntity? winner = null;
        foreach (var e in _dragOverEntities)
            if (_counts[e] == best) { winner = e; break; }

        if (current != null) current.isDragOver = false;
        winner!.isDragOver = true;
    }

    /// <summary>The finger went up during a drag: drop on the target, aim the ability, or cancel.</summary>
    void Release(GameContext game, InputContext input)
    {
        var over = game.dragOverEntity;
        var dragged = game.dragStartEntity;
        var abilityDrag = game.abilityDragEntity;

        if (over == null || dragged == null)
        {
            // both marks are gone (a press after a restart): the drag just ends
            if (dragged != null) dragged.isDragStart = false;
            if (abilityDrag != null) abilityDrag.isAbilityDrag = false;
            if (over != null) over.isDragOver = false;
            input.isDragging = false;
            return;
        }

        if (_isDraggingOverSameColor && over == dragged && !dragged.isElevated) game.CreateEntity().isSameColorDrop = true;

        if (over == dragged)
        {
            RequestSound(b => abilityDrag != null ? b.arrowDropReturn : b.dropReturn);
            dragged.isDragOver = false;
            dragged.isDragStart = false;
            if (abilityDrag != null) abilityDrag.isAbilityDrag = false;
        }
        else
        {
            if (abilityDrag != null)
            {
                over.isAbilityTarget = true;
                abilityDrag.isAbilityDrag = false;
            }
            else
            {
                over.isDrop = true;
            }

            over.isDragOver = false;
        }

        input.isDragging = false;
    }
}
