namespace Velmora;

/// <summary>
/// A healthy healer cures every infected open card, zombies turning back into their living kind; an infected
/// carrier infects every healthy one instead.
/// </summary>
public sealed class HealAllEffect : TargetsEffect
{
    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner).Where(t => t.isInfected != owner.isInfected).ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        owner.isActivationAura = true;
        foreach (var target in targets)
        {
            if (owner.isInfected)
            {
                EntityService.singleton.InfectCard(target);
                continue;
            }
            target.RemoveTrait(processor.infected);
            var name = target.card.obj.name;
            target.ReplaceSuit(contexts.refs.viewManager.value.GetCardAssetByID(name).suit.Create());
            if (processor.zombieToRegularMap.namesMap.TryGetValue(name, out var regular))
                new SilentTransformIntoEffect(regular, false).Process(contexts, target);
        }
    }
}

public sealed class HealAllEffectAsset : EffectAsset
{
    public override Effect Create() => new HealAllEffect();
}
