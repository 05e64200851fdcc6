using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>Something that can be tied to one entity of a context.</summary>
public interface IView
{
    void Link(IEntity entity, IContext context);
}

/// <summary>
/// Base of the board views. The link to the entity lives on the scene object's <see cref="EntityLink"/>, which
/// retains the entity while linked, so a collider hit finds the entity.
/// </summary>
public abstract class View : Behaviour, IView, IPositionListener
{
    /// <summary>Whether the view's scene object still exists.</summary>
    public bool exists => !destroyed && !gameObject.destroyed;

    /// <summary>The x of the view's local position.</summary>
    public float LocalX => transform.localPosition.X;

    /// <summary>Same as <see cref="LocalX"/>.</summary>
    public float localX => LocalX;

    /// <summary>The linked entity, or null.</summary>
    public GameEntity? linkedEntity => gameObject.GetComponent<EntityLink>()?.entity as GameEntity;

    public virtual void Link(IEntity entity, IContext context)
    {
        var link = gameObject.GetComponent<EntityLink>() ?? gameObject.AddComponent<EntityLink>();
        if (link.isLinked) link.Unlink();
        link.Link(entity, static (e, l) => ((IEntity)e).Retain(l), static (e, l) => ((IEntity)e).Release(l));
        // every Self listener interface the view implements, registered on the entity it now shows
        if (entity is GameEntity g) g.AddSelfListeners(this);
    }

    public virtual void OnPosition(GameEntity entity, Vector2 value) =>
        transform.localPosition = new Vector3(value.X, value.Y, 0f);

    public virtual void OnDestroyed(GameEntity entity) => UnlinkAndDeactivate();

    public virtual void UnlinkAndDeactivate()
    {
        gameObject.GetComponent<EntityLink>()?.Unlink();
        gameObject.SetActive(false);
        Reset();
    }

    public virtual void Reset() => transform.localScale = Vector3.One;

    /// <summary>Scales <paramref name="t"/> up to <paramref name="scale"/> and back: 2 × <paramref name="time"/> in all.</summary>
    public void Pump(Transform t, float scale, float time)
    {
        Tweens.Sequence()
            .Append(t.DOScale(scale, 1.25f * time).SetEase(Ease.Linear))
            .Append(t.DOScale(1f, 0.75f * time).SetEase(Ease.Linear))
            .Play();
    }

    /// <summary>
    /// A guard for delayed write-backs: true only while <paramref name="entity"/> is still the same live entity
    /// that was seen when the callback was made (an entity object is reused under a new creation index).
    /// </summary>
    protected static bool StillAlive(GameEntity entity, int creationIndex) =>
        entity.isEnabled && entity.creationIndex == creationIndex;
}
