namespace Velmora;

/// <summary>Does nothing. Built by code only.</summary>
public sealed class EmptyEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
    }
}
