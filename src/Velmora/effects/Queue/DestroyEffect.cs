namespace Velmora;

/// <summary>Marks its owner for destruction. Built by code only.</summary>
public sealed class DestroyEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.isDestroyed = true;
}
