namespace Velmora;

/// <summary>A black owner attacks as the closest-enemy attack does; any other owner hunts only black cards.</summary>
public sealed class AttackClosestBlackOrLeaveEffect : AttackClosestEnemyEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var black = contexts.refs.effectsProcessor.obj.black;
        if (owner.hasSuit && owner.suit.value.Equals(black)) return base.GetTargets(contexts, owner);
        // every black card, nearest first: no decoys and no tie rule
        return EntityService.singleton.GetClosestTargets(owner).Where(c => c.hasSuit && c.suit.value.Equals(black)).ToArray();
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var black = contexts.refs.effectsProcessor.obj.black;
        if (owner.hasSuit && owner.suit.value.Equals(black))
        {
            base.Process(contexts, owner);
            return;
        }
        if (TakeTarget(contexts, owner) is not { } target) return;
        EffectSounds.Play(contexts, b => b.angelActivation);
        GameLogicService.instance.EnqueueCombatSequence(contexts, owner, target);
    }
}

public sealed class AttackClosestBlackOrLeaveEffectAsset : EffectAsset
{
    public override Effect Create() => new AttackClosestBlackOrLeaveEffect();
}
