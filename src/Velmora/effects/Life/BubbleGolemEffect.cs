/*
 * Doubles the owner's rank at once, while its death is only queued, at the front of the effects
 * queue.
 */
namespace Velmora;

/// <summary>Doubles its rank and bursts once it passes 10.</summary>
public sealed class BubbleGolemEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.ReplaceRank(owner.rank.value * 2);
        // Tests the doubled rank: 5 becomes 10 and stays, 6 becomes 12 and dies.
        if (owner.rank.value > 10)
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new DieEffect(), owner, null, addToFront: true);
    }
}

public sealed class BubbleGolemEffectAsset : EffectAsset
{
    public override Effect Create() => new BubbleGolemEffect();
}
