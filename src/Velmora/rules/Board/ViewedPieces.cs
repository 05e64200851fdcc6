using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// The entities that are handed views on a drawn board: every card and slot, every ability piece but the hero's
/// own, and the hero. With no views built (the rules run alone) the same entities are found by what they are.
/// </summary>
public static class ViewedPieces
{
    public static IMatcher<GameEntity> Board(bool views) => views ? GameMatcher.View : GameMatcher.AnyOf(GameMatcher.Card, GameMatcher.Slot);

    public static IMatcher<GameEntity> Abilities(bool views) =>
        views ? GameMatcher.AbilityView : GameMatcher.AllOf(GameMatcher.Ability).NoneOf(GameMatcher.Hero);

    public static IMatcher<GameEntity> Hero(bool views) => views ? GameMatcher.HeroView : GameMatcher.Hero;

    public static IMatcher<GameEntity> Slots(bool views) => views ? GameMatcher.AllOf(GameMatcher.Slot, GameMatcher.View) : GameMatcher.Slot;
}
