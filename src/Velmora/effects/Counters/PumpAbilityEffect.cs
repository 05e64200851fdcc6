/*
 * Only raises a flag on the owner's card; the pump itself is not carried out here.
 */
namespace Velmora;

/// <summary>Pumps the owner's card.</summary>
public sealed class PumpAbilityEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => owner.isPumpAbility = true;
}

public sealed class PumpAbilityEffectAsset : EffectAsset
{
    public override Effect Create() => new PumpAbilityEffect();
}
