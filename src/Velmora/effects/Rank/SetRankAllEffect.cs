namespace Velmora;

/// <summary>Sets every open card without magic immunity (allies too) to one rank; those at 0 become benign.</summary>
public sealed class SetRankAllEffect : Effect
{
    public IntData targetRank;
    public BoolData includeSelf;

    private static GameEntity[] GetTargets(GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner).Where(t => !t.isMagicImmunity).ToArray();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetTargets(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var targets = GetTargets(owner);
        if (targets.Length == 0)
        {
            registry.NoTargetRoutine(owner, true);
            return;
        }
        owner.isActivationAura = true;
        var setRank = new SetRankEffect(targetRank);
        foreach (var target in targets)
        {
            setRank.Process(contexts, target);
            target.isRankChangeCircle = true;
            if (target.rank.value == 0) target.AddTrait(registry.benign);
        }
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
