namespace Velmora;

/// <summary>Puts a new card of the named kind on the rebirth stack, to come back when a blank is flipped.</summary>
public sealed class PushIntoRebornStackEffect : Effect
{
    public CardData pushCard;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => Push(contexts, pushCard);

    internal static void Push(Contexts contexts, CardData card)
    {
        var game = contexts.game;
        var stack = game.hasRebirthStack ? game.rebirthStack.stack : new Stack<Card>();
        stack.Push(contexts.refs.viewManager.value.GetCardAssetByID(card.cardName).Create());
        game.ReplaceRebirthStack(stack);
    }

    /// <summary>The value of a game-resource counter; 0 when the level has none.</summary>
    internal static int CounterOf(Contexts contexts, GameResource resource) =>
        contexts.game.GetEntityWithGameResource(resource) is { hasCounter: true } counter ? counter.counter.value : 0;
}

public sealed class PushIntoRebornStackEffectAsset : EffectAsset
{
    public CardDataAsset pushCard;

    public override Effect Create() => new PushIntoRebornStackEffect { pushCard = pushCard.Create() };
}

/// <summary>Pushes the card on the rebirth stack only when the life counter stands at the limit.</summary>
public sealed class PushIntoRebornStackOnLastLifeEffect : Effect
{
    public CardData pushCard;
    public GameResourceData lifeCounter;
    public IntData limit;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (PushIntoRebornStackEffect.CounterOf(contexts, lifeCounter.gameResource) == limit.value)
            PushIntoRebornStackEffect.Push(contexts, pushCard);
    }
}

public sealed class PushIntoRebornStackOnLastLifeEffectAsset : EffectAsset
{
    public GameResourceDataAsset lifeCounter;
    public IntDataAsset limit;
    public CardDataAsset pushCard;

    public override Effect Create() =>
        new PushIntoRebornStackOnLastLifeEffect { lifeCounter = lifeCounter.Create(), limit = limit.Create(), pushCard = pushCard.Create() };
}
