namespace Velmora;

/// <summary>Lays its owner on <see cref="defense"/>.</summary>
public sealed class PutOnTopEffect : Effect
{
    public GameEntity defense;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // the card to lie on may have been cleared away since (a jumper's victim that died of the jump)
        if (!defense.isEnabled || !defense.hasPosition) return;
        EntityService.singleton.PutOnTop(owner, defense);
    }
}
