/*
 * Hands the whole recomputation to EntityService in one call; the owner is ignored, so the result
 * does not depend on which card carries the effect.
 */
namespace Velmora;

/// <summary>Recomputes every card's covered flag from the board.</summary>
public sealed class UpdateCoveredStatusEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => EntityService.singleton.UpdateCoveredStatus(true);
}

public sealed class UpdateCoveredStatusEffectAsset : EffectAsset
{
    public override Effect Create() => new UpdateCoveredStatusEffect();
}
