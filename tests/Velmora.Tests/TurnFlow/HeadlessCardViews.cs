using Velmora.Engine;

namespace Velmora.Tests.TurnFlow;

/// <summary>Completes flips as the card views do, with no picture: face changes half-way, the flip ends a frame later.</summary>
public sealed class HeadlessCardViews : Behaviour
{
    public GameContext? game;

    protected override void LateUpdate()
    {
        if (game == null) return;
        foreach (var e in game.GetGroup(GameMatcher.FlippingFaceUp).GetEntities())
        {
            if (e.flippingFaceUp.isFirstHalf)
            {
                e.isFaceUp = true;
                e.ReplaceFlippingFaceUp(false);
            }
            else e.RemoveFlippingFaceUp();
        }

        foreach (var e in game.GetGroup(GameMatcher.FlippingFaceDown).GetEntities())
        {
            if (e.flippingFaceDown.isFirstHalf)
            {
                e.isFaceUp = false;
                e.ReplaceFlippingFaceDown(false);
            }
            else e.RemoveFlippingFaceDown();
        }
    }
}
