namespace Velmora;

/// <summary>Lays its owner on <see cref="defense"/>.</summary>
public sealed class PutOnTopEffect : Effect
{
    public GameEntity defense;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => EntityService.singleton.PutOnTop(owner, defense);
}
