/*
 * Restores rank in two ways: the base effect adds one through ChangeRankEffect, the derived one
 * sets the rank remembered from before the damage. The derived effect replaces Process entirely
 * but inherits the answer that no activation is needed.
 */
namespace Velmora;

/// <summary>Grows back one rank.</summary>
public class RegenerateEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        ChangeRankEffect.Apply(contexts, owner, 1);
        EffectSounds.Play(contexts, b => b.trollRegenerate);
    }
}

public sealed class RegenerateEffectAsset : EffectAsset
{
    public override Effect Create() => new RegenerateEffect();
}

/// <summary>Grows back to the rank the card had before the last damage.</summary>
public sealed class RegenerateToFullEffect : RegenerateEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        // Without a remembered rank nothing happens, not even the pump or the sound.
        if (!owner.hasPreDamageStrengthCache) return;
        // Sets the rank rather than adding to it: with 7 remembered and 3 left, the owner is back
        // at 7.
        new SetRankEffect(new IntData { value = owner.preDamageStrengthCache.value }).Process(contexts, owner);
        owner.isPumpAbility = true;
        EffectSounds.Play(contexts, b => b.doppelgangerChange);
    }
}

public sealed class RegenerateToFullEffectAsset : EffectAsset
{
    public override Effect Create() => new RegenerateToFullEffect();
}
