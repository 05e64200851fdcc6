/*
 * Applies one signed amount to a group of cards: Targets filters the service's potential targets
 * by suit, and Affect walks the array it is given, changing ranks and setting the view flags.
 * Nothing is queued, so the new ranks are in place when Affect returns.
 */
namespace Velmora;

/// <summary>Changes the rank of every open card of another suit, never below 0; magic-immune ones resist.</summary>
public sealed class ChangeRankAllEnemiesEffect : TargetsEffect
{
    public IntData modifier;
    public BoolData grantBenignToZero;

    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner).Where(t => !Equals(t.suit.value, owner.suit.value)).ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        owner.isActivationAura = true;
        foreach (var target in targets)
        {
            if (target.isMagicImmunity)
            {
                target.isImmunityProc = true;
                continue;
            }
            // A drop larger than the rank stops at 0: rank 2 with modifier -3 gives max(-1, 0) =
            // 0.
            var rank = Math.Max(target.rank.value + modifier.value, 0);
            // Tests the clamped rank, so an overshoot counts as reaching zero, and a card that is
            // already benign is not given the trait again.
            if (rank == 0 && grantBenignToZero.value && !target.isBenign) target.AddTrait(registry.benign);
            target.ReplaceRank(rank);
            target.isRankChangeCircle = true;
        }
    }
}

public sealed class ChangeRankAllEnemiesEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;
    public BoolDataAsset grantBenignToZero;

    public override Effect Create() =>
        new ChangeRankAllEnemiesEffect { modifier = modifier.Create(), grantBenignToZero = grantBenignToZero.Create() };
}
