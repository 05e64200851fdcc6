/*
 * Moves all cards that hold a delayed position, whoever the owner is, with one sound for the whole
 * group.
 */
namespace Velmora;

/// <summary>Slides every card with a prepared position to it.</summary>
public sealed class MoveCardsToDelayedPositionEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var cards = contexts.game.GetGroup(GameMatcher.DelayedPositionChange).GetEntities();
        EffectSounds.Play(contexts, b => b.heroMove);
        foreach (var card in cards)
        {
            card.ReplacePosition(card.delayedPositionChange.value);
            // Removed only after its value was used; without this the next run would move the card
            // again.
            card.RemoveDelayedPositionChange();
        }
    }
}
