namespace Velmora;

/// <summary>The closest-enemy attack that marks its counter 2 when it charges and 1 when nothing is in reach.</summary>
public sealed class ZombieBullEffect : AttackClosestEnemyEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (GetTargets(contexts, owner).Length == 0)
        {
            processor.NoTargetRoutine(owner, true);
            owner.ReplaceCounter(1);
            return;
        }
        // queued before the fight, so it runs after it
        processor.EnqueueEffect(new ForceUpdateCornerIconEffect(), owner, null, addToFront: true);
        base.Process(contexts, owner);
        owner.ReplaceCounter(2);
    }
}

public sealed class ZombieBullEffectAsset : AttackClosestEnemyEffectAsset
{
    public override Effect Create() => new ZombieBullEffect();
}
