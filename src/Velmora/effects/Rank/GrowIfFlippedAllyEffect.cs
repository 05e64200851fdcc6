/*
 * Borrows its ally test from BoostFlippedAllyEffect, so both effects agree on which flip counts,
 * but here the owner gains the rank.
 */
namespace Velmora;

/// <summary>Grows by one rank when an ally was just flipped face up.</summary>
public sealed class GrowIfFlippedAllyEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        BoostFlippedAllyEffect.GetFlippedAlly(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // The flip target is shared game state read afresh, so the answer may differ from the one
        // RequiresActivation got.
        if (BoostFlippedAllyEffect.GetFlippedAlly(contexts, owner) is null)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        ChangeRankEffect.Apply(contexts, owner, 1);
        owner.isPumpAbility = true;
    }
}

public sealed class GrowIfFlippedAllyEffectAsset : EffectAsset
{
    public override Effect Create() => new GrowIfFlippedAllyEffect();
}
