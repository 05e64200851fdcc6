namespace Velmora;

/// <summary>Turns its owner face up; the card's view completes the flip.</summary>
public class FlipFaceUpEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => EntityService.singleton.FlipCardFaceUp(owner);
}
