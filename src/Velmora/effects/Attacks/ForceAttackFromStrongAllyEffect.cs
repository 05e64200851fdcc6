namespace Velmora;

/// <summary>An open ally of rank 10 or more, not a boss, is made to attack the owner.</summary>
public sealed class ForceAttackFromStrongAllyEffect : ForceAttackOnThisEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        // in the board's order, unsorted; the tie rule then keeps those as far as the first one
        var allies = EntityService.singleton.GetTopCards()
            .Where(c => c != owner && Attacks.SameSuit(c, owner) && c.hasRank && c.rank.value > 9 && !c.isBoss)
            .ToArray();
        return Attacks.TiedClosest(owner, allies);
    }

    protected override void OnForced(Contexts contexts, GameEntity attacker)
    {
        EffectSounds.Play(contexts, b => b.berserkActivation);
        GameLogicService.instance.Report(new StopTheMusicAchievement());
    }
}

public sealed class ForceAttackFromStrongAllyEffectAsset : EffectAsset
{
    public override Effect Create() => new ForceAttackFromStrongAllyEffect();
}
