namespace Velmora;

/// <summary>The owner attacks the closest open card of any suit, with optional exclusions; no wolf rule.</summary>
public sealed class AttackClosestCreatureEffect : AttackClosestEnemyEffect
{
    public BoolData excludeOtherCopiesOfSelf;
    public BoolData excludeBosses;

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var candidates = EntityService.singleton.GetClosestCards(owner)
            .Where(c => !(excludeOtherCopiesOfSelf.value && c.hasCard && c.card.obj.name == owner.card.obj.name))
            .Where(c => !(excludeBosses.value && c.isBoss && Attacks.SameSuit(c, owner)))
            .ToArray();
        return Attacks.TiedClosest(owner, Attacks.PreferDecoys(candidates));
    }
}

public sealed class AttackClosestCreatureEffectAsset : EffectAsset
{
    public BoolDataAsset excludeOtherCopiesOfSelf;
    public BoolDataAsset excludeBosses;

    public override Effect Create() => new AttackClosestCreatureEffect
    {
        excludeOtherCopiesOfSelf = excludeOtherCopiesOfSelf.Create(),
        excludeBosses = excludeBosses.Create(),
    };
}
