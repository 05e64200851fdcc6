namespace Velmora;

/// <summary>Takes the owner off the board, or puts it back.</summary>
public sealed class ToggleOffscreenEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.isOffscreen = !owner.isOffscreen;
}
