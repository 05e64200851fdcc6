using Velmora.Engine;

namespace Velmora.Tests.TurnFlow;

/// <summary>
/// The views with no picture: each board entity gets its view linked, so wrap-up finds it, and flips complete as
/// the card views do (face changes half-way, the flip ends a frame later).
/// </summary>
public sealed class HeadlessCardViews : Behaviour
{
    public GameContext? game;

    protected override void LateUpdate()
    {
        if (game == null) return;
        foreach (var e in game.GetEntities())
        {
            if (e.isDestroyed) continue;
            if ((e.hasCard || e.isSlot) && !e.hasView) e.AddView(new View());
            else if (e.isHero && !e.hasHeroView) e.AddHeroView(new HeroView());
            else if (e.hasAbility && !e.isHero && !e.hasAbilityView) e.AddAbilityView(new AbilityView());
        }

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
