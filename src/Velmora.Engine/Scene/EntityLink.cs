namespace Velmora.Engine;

/// <summary>
/// Links a scene object to a game entity without the engine knowing the entity type. Linking retains the entity,
/// unlinking or destroying the object releases it; the retain and release calls are supplied by the game, once for
/// all links (<see cref="retain"/>, <see cref="release"/>) or per link. Found again from a collider through
/// <see cref="FindEntity"/>.
/// </summary>
public sealed class EntityLink : Component
{
    /// <summary>Called with (entity, link) when a link is made.</summary>
    public static Action<object, EntityLink>? retain;
    /// <summary>Called with (entity, link) when a link ends.</summary>
    public static Action<object, EntityLink>? release;

    Action<object, EntityLink>? _release;

    public object? entity { get; private set; }
    public bool isLinked => entity != null;

    public void Link(object entity, Action<object, EntityLink>? retainWith = null, Action<object, EntityLink>? releaseWith = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (this.entity != null)
            throw new InvalidOperationException($"{gameObject.name} is already linked to {this.entity}; unlink it first");
        (retainWith ?? retain)?.Invoke(entity, this);
        this.entity = entity;
        _release = releaseWith ?? release;
    }

    public void Unlink()
    {
        var e = entity;
        if (e == null) return;
        entity = null;
        var rel = _release;
        _release = null;
        rel?.Invoke(e, this);
    }

    internal override void EngineDestroy() => Unlink();

    internal override void ResetForClone()
    {
        entity = null;
        _release = null;
        destroyed = false;
    }

    /// <summary>The entity linked to the component's object or its nearest linked parent; null when none.</summary>
    public static object? FindEntity(Component? from)
    {
        if (from == null || from.destroyed) return null;
        for (var t = from.transform; t != null; t = t.parent)
        {
            var link = t.gameObject.GetComponent<EntityLink>();
            if (link?.entity != null) return link.entity;
        }
        return null;
    }

    /// <summary>The link on this object, added when missing, linked to <paramref name="entity"/>.</summary>
    public static EntityLink LinkObject(GameObject obj, object entity)
    {
        var link = obj.GetComponent<EntityLink>() ?? obj.AddComponent<EntityLink>();
        link.Link(entity);
        return link;
    }
}
