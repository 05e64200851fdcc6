namespace Velmora;

/// <summary>An illusion that is hit fades away and turns up again on a random landing, when there is one.</summary>
public sealed class IllusionFadeEffect : Effect
{
    public GameEntity[] GetLandingSpots(Contexts contexts, GameEntity owner) => FreeLandings(contexts, owner).ToArray();

    /// <summary>The landings, freshly worked out without bosses, that are neither the owner nor in the fight.</summary>
    internal static IEnumerable<GameEntity> FreeLandings(Contexts contexts, GameEntity owner)
    {
        var board = EntityService.singleton;
        board.UpdateCoveredStatus(false);
        board.UpdateLandingStatus(false);
        return contexts.game.GetGroup(GameMatcher.Landing).GetEntities().Where(c => c != owner && !c.isOffense && !c.isDefense);
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var spots = GetLandingSpots(contexts, owner);
        if (spots.Length > 0)
        {
            var spot = spots[RandomService.game.Int(spots.Length)];
            var name = owner.card.obj.name;
            if (spot.isSlot)
                new CreateNNewCardsOnTopEffect { cardToSummon = new CardData { cardName = name }, nCards = new IntData { value = 1 } }.Process(contexts, spot);
            else
                new CreateNewCardUnderEffect { cardToCreate = new CardData { cardName = name } }.Process(contexts, spot);
        }
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new DieEffect(), owner, null, addToFront: true);
        owner.isGhostFade = true;
        owner.isIgnoreReaper = true;
    }
}

public sealed class IllusionFadeEffectAsset : EffectAsset
{
    public override Effect Create() => new IllusionFadeEffect();
}
