namespace Velmora;

/// <summary>
/// The owner attacks the closest open card weaker than itself, of any suit; its counter shows 2 after an
/// attack and 1 after a turn without prey.
/// </summary>
public sealed class SneakAttackWeakestEnemyEffect : AttackClosestEnemyEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetClosestCards(owner).Where(c => c.hasRank && c.rank.value < owner.rank.value).ToArray();

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var immobile = owner.isImmobile;
        if (TakeTarget(contexts, owner) is not { } target)
        {
            if (!immobile) owner.ReplaceCounter(1);
            return;
        }
        owner.ReplaceCounter(2);
        GameLogicService.instance.EnqueueCombatSequence(contexts, owner, target);
        owner.isPumpAbility = true;
    }
}

public sealed class SneakAttackWeakestEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new SneakAttackWeakestEnemyEffect();
}
