namespace Velmora;

/// <summary>Moves its owner onto a landing: into a slot, or on top of a card.</summary>
public sealed class MoveToLandingEffect : Effect
{
    public GameEntity landing;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (landing.isSlot) EntityService.singleton.TakeOver(owner, landing.position.value);
        else EntityService.singleton.PutOnTop(owner, landing);
    }
}
