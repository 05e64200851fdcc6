/*
 * Targets narrows the potential targets to those the effect would lower, and Affect sets each
 * one's rank through a shared SetRankEffect or shows the immunity cue.
 */
namespace Velmora;

/// <summary>Brings every open card of another suit above rank 1 down to 1; magic-immune ones resist.</summary>
public sealed class SetEnemiesRankToOneEffect : TargetsEffect
{
    /// <summary>
    /// Cards at rank 1 or 0 are left out, so this never raises a rank.
    /// </summary>
    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner)
            .Where(t => !Equals(t.suit.value, owner.suit.value) && t.rank.value > 1).ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        owner.isActivationAura = true;
        // One instance serves the whole loop because it holds only the value; each target is
        // passed in as the owner.
        var setRank = new SetRankEffect(new IntData { value = 1 });
        foreach (var target in targets)
        {
            if (target.isMagicImmunity)
            {
                target.isImmunityProc = true;
                continue;
            }
            setRank.Process(contexts, target);
            target.isRankChangeCircle = true;
        }
    }
}

public sealed class SetEnemiesRankToOneEffectAsset : EffectAsset
{
    public override Effect Create() => new SetEnemiesRankToOneEffect();
}
