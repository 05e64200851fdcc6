namespace Velmora.Ecs;

/// <summary>Counts who retains an entity; the context reuses a destroyed entity once its count is zero.</summary>
public interface IAERC
{
    int retainCount { get; }
    void Retain(object owner);
    void Release(object owner);
}

/// <summary>A plain counter: it records no owners, so a release by something that never retained goes unseen.</summary>
public sealed class UnsafeAERC : IAERC
{
    int _retainCount;

    public int retainCount => _retainCount;

    public void Retain(object owner) => _retainCount += 1;

    public void Release(object owner) => _retainCount -= 1;
}

/// <summary>A counter that records its owners and refuses a second retain or a stray release.</summary>
public sealed class SafeAERC : IAERC
{
    readonly IEntity _entity;
    readonly HashSet<object> _owners = new(ReferenceEqualityComparer.Instance);

    public SafeAERC(IEntity entity)
    {
        _entity = entity;
    }

    public int retainCount => _owners.Count;

    public IReadOnlyCollection<object> owners => _owners;

    public void Retain(object owner)
    {
        if (!_owners.Add(owner))
            throw new EcsException("'" + owner + "' cannot retain " + _entity + "!\nEntity is already retained by this object!",
                "The entity must be released by this object first.");
    }

    public void Release(object owner)
    {
        if (!_owners.Remove(owner))
            throw new EcsException("'" + owner + "' cannot release " + _entity + "!\nEntity is not retained by this object!",
                "An entity can only be released from objects that retain it.");
    }
}
