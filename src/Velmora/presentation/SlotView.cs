/*
 * Shows a board slot: it follows its entity's position, lights the overlay between the drag-over
 * event and its removal, and gives itself up through UnlinkAndDeactivate when the entity is
 * destroyed.
 */
using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>An empty place on the board; lies behind every card and lights up while a card hovers over it.</summary>
public sealed class SlotView : View, IDragOverListener, IDragOverRemovedListener
{
    public const float SLOT_Z = 1f;

    public SpriteRenderer border = null!;
    public SpriteRenderer dragOverOverlay = null!;
    BoxCollider2D _collider = null!;

    public BoxCollider2D boxCollider => _collider;

    protected override void Awake()
    {
        _collider = gameObject.GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
    }


    public override void OnPosition(GameEntity entity, Vector2 value)
    {
        // The entity's current position wins; the event's value is used only when the entity has
        // no position component.
        var p = entity.hasPosition ? entity.position.value : value;
        transform.localPosition = new Vector3(p.X, p.Y, SLOT_Z);
    }

    public void OnDragOver(GameEntity entity) => dragOverOverlay.gameObject.SetActive(true);

    public void OnDragOverRemoved(GameEntity entity) => dragOverOverlay.gameObject.SetActive(false);

    public override void OnDestroyed(GameEntity entity) => UnlinkAndDeactivate();

    public override void Reset()
    {
        base.Reset();
        // A slot reset while lit must not come back lit; the check allows a reset before the
        // overlay is assigned.
        if (dragOverOverlay != null) dragOverOverlay.gameObject.SetActive(false);
    }
}
