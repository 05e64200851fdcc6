/*
 * Drops the owner's counter directly, so the zero-counter effects that ChangeCounterEffect queues
 * are not reached.
 */
namespace Velmora;

/// <summary>Ends the owner's countdown without firing anything.</summary>
public sealed class StopCounterEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        // An owner with no countdown is left as it is.
        if (owner.hasCounter) owner.RemoveCounter();
    }
}

public sealed class StopCounterEffectAsset : EffectAsset
{
    public override Effect Create() => new StopCounterEffect();
}
