namespace Velmora;

/// <summary>Moves its owner onto a landing: into a slot, or on top of a card.</summary>
public sealed class MoveToLandingEffect : Effect
{
    public GameEntity landing;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (landing.isSlot) EntityService.instance.TakeOver(owner, landing.position.value.X, landing.position.value.Y);
        else EntityService.instance.PutOnTop(owner, landing);
    }
}
