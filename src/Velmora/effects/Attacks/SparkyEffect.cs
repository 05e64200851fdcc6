namespace Velmora;

/// <summary>The spark dies at once and hits one random open card other than itself, of any suit, for 1.</summary>
public sealed class SparkyEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        // its death in the queue finds it dead and passes, but brings the reaper's reset
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new DieEffect(), owner, null, addToFront: true);
        var shot = new DamageRandomTargetEffect
        {
            damage = new IntData { value = 1 },
            canTargetItsOwnColor = new BoolData { value = true },
            canTargetHero = new BoolData { value = false },
        };
        shot.LookUpTarget(contexts, owner);
        shot.Process(contexts, owner);
        new DieEffect().Process(contexts, owner);
    }
}

public sealed class SparkyEffectAsset : EffectAsset
{
    public override Effect Create() => new SparkyEffect();
}
