/*
 * Shows an ability entity as a draggable piece and turns the entity's events into tweens of its
 * transform. Link registers the view for tooltips on other entities, Initialize then sets the icon
 * and place, and the listener methods handle dragging, entering and use. Most of them change the
 * same transform scale, so those that set it outright first kill running tweens. Tooltips also
 * move the piece between two sorting layers.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>A hero ability lying beside the board as a piece the player drags onto a target.</summary>
public sealed class AbilityView : View, IDragStartListener, IDragStartRemovedListener, ITrembleListener, IBigPumpListener,
    ITooltipListener, ITooltipRemovedListener, IAnyTooltipListener, IAnyTooltipRemovedListener, IEnteringListener, IExecuteAbilityListener
{
    public const float SELECTED_SCALE = 0.9f;

    /// <summary>
    /// A resting piece's depth: in front of the resting cards, so that a press on a piece is the piece's where a card's
    /// reach (stretched down toward the hero) runs under the row; behind a dragged card.
    /// </summary>
    public const float Depth = -0.5f;

    Contexts _contexts = null!;
    public SpriteRenderer background = null!;
    public SpriteRenderer suitIcon = null!;

    protected override void Awake() => _contexts ??= Contexts.sharedInstance;

    public override void Link(IEntity entity, IContext context)
    {
        // Awake, Link and Initialize each fill the context if it is still missing, so none of them
        // relies on another having run first.
        _contexts ??= Contexts.sharedInstance;
        base.Link(entity, context);
        var e = (GameEntity)entity;
        // These two listen for tooltips on any entity, cards included, which is how the piece
        // learns when to step behind.
        e.AddAnyTooltipListener(this);
        e.AddAnyTooltipRemovedListener(this);
    }

    public void Initialize(GameEntity entity)
    {
        _contexts ??= Contexts.sharedInstance;
        // Uses the ability's icon, or its name where no icon is set.
        suitIcon.sprite = ArtLibrary.Get(entity.hasAbility ? entity.ability.obj?.icon ?? entity.ability.obj?.name : null);
        if (entity.hasPosition)
        {
            var p = entity.position.value;
            transform.localPosition = new Vector3(p.X, p.Y, Depth);
        }
        gameObject.SetActive(true);
    }

    public override void OnPosition(GameEntity entity, Vector2 value)
    {
        // The entity's current position wins over the value passed in, which serves only when the
        // component is gone.
        var p = entity.hasPosition ? entity.position.value : value;
        transform.DOLocalMove(new Vector3(p.X, p.Y, Depth), 0.4f);
    }

    public void MoveAndScale(GameEntity entity, float x, float y, float scale)
    {
        var speed = _contexts.refs.hasConfig ? _contexts.refs.config.value.draggingMoveSpeed : 0.2f;
        // Move and scale run together. A dragged piece keeps its reduced size relative to the
        // requested scale: 2 becomes 1.8.
        Tweens.Sequence()
            .Append(transform.DOLocalMove(new Vector3(x, y, 0), speed))
            .Join(transform.DOScale(entity.isDragStart ? scale * SELECTED_SCALE : scale, speed))
            .Play();
    }

    public void SetSortingLayer(string layer, int order)
    {
        background.sortingLayerName = layer;
        background.sortingOrder = order;
        var r = suitIcon.gameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (r != null)
        {
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
    }

    public void OnDragStart(GameEntity entity)
    {
        // Kills any move or scale tween still running, which would otherwise overwrite the scale
        // set next or pull against the drag.
        transform.DOKill();
        transform.SetUniformScale(SELECTED_SCALE);
    }

    public void OnDragStartRemoved(GameEntity entity)
    {
        transform.DOKill();
        transform.SetUniformScale(1f);
    }

    public void OnTremble(GameEntity entity) => ViewHelper.GetTrembleSequence(transform).Play();

    public void OnBigPump(GameEntity entity) => Pump(transform, 1.125f, 0.15f);

    public void OnTooltip(GameEntity entity, TooltipType type)
    {
        transform.DOKill();
        transform.SetUniformScale(SELECTED_SCALE);
    }

    public void OnTooltipRemoved(GameEntity entity)
    {
        // A tooltip may close while the piece is being dragged; the selected size then stays until
        // OnDragStartRemoved restores it.
        if (entity.isDragStart) return;
        transform.DOKill();
        transform.SetUniformScale(1f);
    }

    public void OnAnyTooltip(GameEntity entity, TooltipType type)
    {
        // A tooltip on something other than an ability sends the piece down to the board's layer;
        // an ability's tooltip leaves the layer alone.
        if (!entity.hasAbility) SetSortingLayer("Board", 0);
    }

    /// <summary>
    /// Any closing tooltip brings the piece back to the top layer, whichever entity it belonged to.
    /// </summary>
    public void OnAnyTooltipRemoved(GameEntity entity) => SetSortingLayer("OnTop", 0);

    public void OnEntering(GameEntity entity)
    {
        transform.DOKill();
        if (entity.hasPosition)
        {
            var p = entity.position.value;
            transform.localPosition = new Vector3(p.X, p.Y, Depth);
        }
        // During level setup the piece appears at full size at once; in other phases, or with no
        // phase set, it grows from nothing.
        if (_contexts.game.hasGamePhase && _contexts.game.gamePhase.phase == GamePhases.LevelSetup) transform.SetUniformScale(1f);
        else
        {
            transform.SetUniformScale(0f);
            transform.DOScale(1f, 0.75f);
        }
    }

    /// <summary>
    /// Only the scale shrinks to zero; the object stays active.
    /// </summary>
    public void OnExecuteAbility(GameEntity entity) => transform.DOScale(0f, 0.4f);

    public override void Reset()
    {
        // Tweens must stop before the base reset, or they would go on changing the transform
        // afterwards.
        transform.DOKill();
        base.Reset();
    }
}
