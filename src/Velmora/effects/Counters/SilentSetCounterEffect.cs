/*
 * Inherits the countdown write from SetCounterEffect and changes only the answer to
 * RequiresActivation, so both store the value the same way.
 */
namespace Velmora;

/// <summary>Starts the countdown without the activation marker.</summary>
public sealed class SilentSetCounterEffect : SetCounterEffect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;
}

public sealed class SilentSetCounterEffectAsset : EffectAsset
{
    public IntDataAsset value;

    public override Effect Create() => new SilentSetCounterEffect { value = value.Create() };
}
