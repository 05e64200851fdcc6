namespace Velmora;

/// <summary>The closest open card of another suit is made to attack the owner.</summary>
public class ForceAttackOnThisEffect : AttackClosestEnemyEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        Attacks.TiedClosest(owner, EntityService.singleton.GetClosestTargets(owner));

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetTargets(contexts, owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var attacker = Attacks.LiveTarget(CachedTarget());
        lookupTarget = null;
        if (attacker is null)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        if (attacker.isImmobile)
        {
            attacker.isTremble = true;
            return;
        }
        GameLogicService.instance.EnqueueCombatSequence(contexts, attacker, owner);
        OnForced(contexts, attacker);
        attacker.isForcedAttack = true;
    }

    /// <summary>What a forced attack adds once its fight is queued, before the attacker is marked.</summary>
    protected virtual void OnForced(Contexts contexts, GameEntity attacker)
    {
    }
}

public sealed class ForceAttackOnThisEffectAsset : EffectAsset
{
    public override Effect Create() => new ForceAttackOnThisEffect();
}
