/*
 * Queues the strike on the hero for an owner whose ready flag is set.
 */
namespace Velmora;

/// <summary>A card ready to strike the hero does so.</summary>
public sealed class AttackHeroIfReadyEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => owner.isReadyToAttackHero;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // The flag is read again when the effect runs, and the hit goes to the front of the queue.
        if (owner.isReadyToAttackHero)
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new HitHeroEffect(), owner, null, addToFront: true);
    }
}

public sealed class AttackHeroIfReady : EffectAsset
{
    public override Effect Create() => new AttackHeroIfReadyEffect();
}
