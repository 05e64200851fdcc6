/*
 * Targets drops magic-immune cards up front, so they get no immunity cue, and no suit test is
 * made. Affect then runs one SetRankEffect over the rest and, if asked, over the owner as well.
 */
namespace Velmora;

/// <summary>Sets every open card without magic immunity (allies too) to one rank; those at 0 become benign.</summary>
public sealed class SetRankAllEffect : TargetsEffect
{
    public IntData targetRank;
    public BoolData includeSelf;

    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner).Where(t => !t.isMagicImmunity).ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        owner.isActivationAura = true;
        var setRank = new SetRankEffect(targetRank);
        foreach (var target in targets)
        {
            setRank.Process(contexts, target);
            target.isRankChangeCircle = true;
            // The rank was just set to targetRank, so this holds for all the targets or for none:
            // only a targetRank of 0 grants the trait.
            if (target.rank.value == 0) target.AddTrait(registry.benign);
        }
        // This branch does not test the owner's magic immunity and draws no rank circle on it.
        if (includeSelf.value)
        {
            setRank.Process(contexts, owner);
            if (owner.rank.value == 0) owner.AddTrait(registry.benign);
        }
    }
}

public sealed class SetRankAllEffectAsset : EffectAsset
{
    [ContentRange(0, CardAsset.MaxRank, "a rank")] public IntDataAsset targetRank;
    public BoolDataAsset includeSelf;

    public override Effect Create() =>
        new SetRankAllEffect { targetRank = targetRank.Create(), includeSelf = includeSelf.Create() };
}
