namespace Velmora;

/// <summary>Turns its owner face down; the card's view completes the flip.</summary>
public sealed class FlipFaceDownEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => EntityService.singleton.FlipCardFaceDown(owner);
}
