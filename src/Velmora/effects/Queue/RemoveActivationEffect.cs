namespace Velmora;

/// <summary>Ends a card's activation, unless the card has died.</summary>
public sealed class RemoveActivationEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!owner.isDead) owner.isActivation = false;
    }
}
