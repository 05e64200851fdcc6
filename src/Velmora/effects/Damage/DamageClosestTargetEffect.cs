/*
 * Picks one living card from the closest ones and hits it. GetTargets supplies the list, GetTarget
 * takes its first entry or null, and Process strikes the cached choice if it still stands.
 */
namespace Velmora;

/// <summary>Hits the closest open card of another suit; a Puzzle player may pick any of them.</summary>
public sealed class DamageClosestTargetEffect : TargetedEffect
{
    public IntData damage;

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetClosestTargets(owner).Where(c => !c.isDead).ToArray();

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets.FirstOrDefault();

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = Attacks.LiveTarget(CachedTarget());
        // Cleared once the target is in hand and before either branch, so neither outcome leaves
        // an old choice behind for the next turn.
        lookupTarget = null;
        if (target is null) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        else Hits.Hit(contexts, owner, target, damage.value, BlastType.Damage);
    }
}

public sealed class DamageClosestTargetEffectAsset : EffectAsset
{
    [ContentRange(0, what: "damage")] public IntDataAsset damage;

    public override Effect Create() => new DamageClosestTargetEffect { damage = damage.Create() };
}
