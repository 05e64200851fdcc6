/*
 * Moves a card by flight, with isFlying raised in Process and lowered again in Cleanup.
 * FlyToRandomCreatureEffect narrows the landings to enemies: GetTargets gathers them, GetTarget
 * draws one, and its Process works from the cached target without calling the base Process. It
 * inherits Cleanup, so its flag is lowered in the same way.
 */
namespace Velmora;

/// <summary>Moves onto a random landing, shown as a flight.</summary>
public class FlyToRandomLandingEffect : MoveToRandomLandingEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        base.Process(contexts, owner);
        owner.isFlying = true;
    }

    public override void Cleanup(Contexts contexts, GameEntity owner) => owner.isFlying = false;
}

public sealed class FlyToRandomLandingEffectAsset : EffectAsset
{
    public override Effect Create() => new FlyToRandomLandingEffect();
}

/// <summary>Flies onto a random open enemy that is no boss; decoys draw it first.</summary>
public sealed class FlyToRandomCreatureEffect : FlyToRandomLandingEffect
{
    public BoolData landOnSameColor;

    public GameEntity[] GetCreatureLandings(Contexts contexts, GameEntity owner)
    {
        // a card of the owner's own suit is never a landing, so asking for the same colour finds nothing
        if (landOnSameColor.value) return [];
        return EntityService.singleton.GetFaceUpUncoveredCards()
            .Where(c => c != owner && !c.isBoss && c.hasSuit && owner.hasSuit && c.suit.value.name != owner.suit.value.name)
            .ToArray();
    }

    /// <summary>
    /// Decoys replace the full list instead of being put ahead of it: with five landings of which
    /// one is a decoy, only that one is returned and the draw is certain.
    /// </summary>
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var landings = GetCreatureLandings(contexts, owner);
        var decoys = landings.Where(c => c.isDecoy).ToArray();
        return decoys.Length > 0 ? decoys : landings;
    }

    /// <summary>
    /// Needs a non-empty array, as the draw is an index into it.
    /// </summary>
    public override GameEntity? GetTarget(GameEntity[] potentialTargets) =>
        potentialTargets[RandomService.game.Int(potentialTargets.Length)];

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (CachedTarget() is not { } target)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        // An immobile owner trembles where it is, and its target is cleared below all the same.
        if (owner.isImmobile) owner.isTremble = true;
        else
        {
            EffectSounds.Play(contexts, b => b.vampireFlight);
            owner.PutOnTop(target);
            owner.isFlying = true;
        }
        lookupTarget = null;
    }
}

public sealed class FlyToRandomPositionEffectAsset : EffectAsset
{
    public BoolDataAsset landOnSameColor;

    public override Effect Create() => new FlyToRandomCreatureEffect { landOnSameColor = landOnSameColor.Create() };
}
