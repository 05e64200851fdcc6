namespace Velmora;

/// <summary>The closest mobile predator of any suit is made to attack the owner; every predator is offered in Puzzle.</summary>
public sealed class ForceAttackByPredatorsEffect : ForceAttackOnThisEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetClosestCards(owner).Where(c => c.isPredator && !c.isImmobile).ToArray();

    public override void Process(Contexts contexts, GameEntity owner)
    {
        base.Process(contexts, owner);
        if (GetTarget(GetTargets(contexts, owner)) is { isForcedAttack: true })
            GameLogicService.instance.Report(new ScentOfPreyAchievement());
    }
}

public sealed class ForceAttackByPredatorsEffectAsset : EffectAsset
{
    public override Effect Create() => new ForceAttackByPredatorsEffect();
}
