namespace Velmora;

/// <summary>Only takes time, while the card's activation marker shows.</summary>
public sealed class ActivationMarkerDelayEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
    }
}
