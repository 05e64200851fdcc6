namespace Velmora;

/// <summary>The big pump of the owner's card. Built by code only.</summary>
public sealed class PumpEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => owner.isBigPump = true;
}
