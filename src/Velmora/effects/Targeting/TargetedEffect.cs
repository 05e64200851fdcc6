namespace Velmora;

/// <summary>
/// Base of the effects that act on one target they choose themselves. The target is looked up once and kept
/// in <see cref="lookupTarget"/> for the rest of the run; a protected target is swapped for its protector;
/// in Puzzle, two or more candidates make the player choose.
/// </summary>
public abstract class TargetedEffect : Effect, IRequestTarget
{
    /// <summary>The target chosen for the current run; the concrete effects clear it once used.</summary>
    public GameEntity? lookupTarget;

    // the cached entity's creation index: a destroyed entity may come back from the pool as another one
    int _lookupCreationIndex = -1;

    /// <summary>Keeps a target for this run.</summary>
    protected GameEntity? Cache(GameEntity? target)
    {
        lookupTarget = target;
        _lookupCreationIndex = target?.creationIndex ?? -1;
        return target;
    }

    /// <summary>The cached target, forgotten when its entity has been destroyed since.</summary>
    protected GameEntity? CachedTarget()
    {
        if (lookupTarget is not null && (!lookupTarget.isEnabled || lookupTarget.creationIndex != _lookupCreationIndex))
            lookupTarget = null;
        return lookupTarget;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetTargets(contexts, owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
    }

    /// <summary>Every valid candidate, in the order of preference. Must not change the board.</summary>
    public virtual GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        throw new NotImplementedException($"{GetType().Name} does not list its targets");

    /// <summary>Picks one of a non-empty list of candidates.</summary>
    public virtual GameEntity? GetTarget(GameEntity[] potentialTargets) =>
        throw new NotImplementedException($"{GetType().Name} does not pick a target");

    public virtual GameEntity? LookUpTarget(Contexts contexts, GameEntity owner)
    {
        if (CachedTarget() is { } cached) return cached;
        var candidates = GetTargets(contexts, owner);
        if (candidates.Length == 0) return null;
        return Cache(GameLogicService.instance.RedirectTargetIfNeeded(GetTarget(candidates)));
    }

    public virtual GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput)
    {
        playerInput = false;
        if (CachedTarget() is { } cached) return cached;
        var candidates = GetTargets(contexts, owner);
        if (candidates.Length == 0) return null;
        if (candidates.Length == 1) return LookUpTarget(contexts, owner);
        foreach (var candidate in candidates) candidate.isPotentialTarget = true;
        playerInput = true;
        return null;
    }

    /// <summary>Takes the card the player tapped, as it is.</summary>
    public virtual void SelectTarget(Contexts contexts)
    {
        Cache(contexts.game.selectedTargetEntity);
        contexts.sound.CreateEntity().isPlayActivationSound = true;
    }
}
