namespace Velmora;

/// <summary>
/// Moves its owner onto a landing drawn at random (picked by the player in Puzzle when there are several).
/// A landing is never swapped for a bodyguard.
/// </summary>
public class MoveToRandomLandingEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialLandings(owner, false);

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) =>
        potentialTargets[RandomService.game.Int(potentialTargets.Length)];

    public override GameEntity? LookUpTarget(Contexts contexts, GameEntity owner)
    {
        if (CachedTarget() is { } cached) return cached;
        var candidates = GetTargets(contexts, owner);
        if (candidates.Length == 0) return null;
        return Cache(GetTarget(candidates));
    }

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput)
    {
        var target = base.RequestTarget(contexts, owner, out playerInput);
        if (playerInput) owner.ReplaceRequestingInput(InputRequestType.Landing);
        return target;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isImmobile)
        {
            owner.isTremble = true;
            return;
        }
        if (CachedTarget() is not { } landing) return;
        new MoveToLandingEffect { landing = landing }.Process(contexts, owner);
        lookupTarget = null;
    }
}
