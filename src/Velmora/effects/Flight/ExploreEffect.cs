namespace Velmora;

/// <summary>Reveals the face-down cards the owner lies on.</summary>
public sealed class ExploreEffect : Effect
{
    public GameEntity[] GetCardsToExplore(GameEntity owner) =>
        EntityService.singleton.GetCoveredCardsOneLayer(owner, false).Where(c => !c.isFaceUp && !c.isSlot).ToArray();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetCardsToExplore(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var cards = GetCardsToExplore(owner);
        if (cards.Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        owner.isBigPump = true;
        foreach (var card in cards) EntityService.singleton.FlipCardFaceUp(card);
    }
}

public sealed class ExploreEffectAsset : EffectAsset
{
    public override Effect Create() => new ExploreEffect();
}

/// <summary>Reveals one covered face-down card anywhere on the board.</summary>
public sealed class ExploreRandomEffect : Effect
{
    public GameEntity[] GetFaceDownCovered(Contexts contexts) =>
        contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Covered)).GetEntities()
            .Where(c => !c.isHero && !c.isFaceUp).ToArray();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetFaceDownCovered(contexts).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var cards = GetFaceDownCovered(contexts);
        if (cards.Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        EntityService.singleton.FlipCardFaceUp(cards[RandomService.game.Int(cards.Length)]);
    }
}

public sealed class ExploreRandomEffectAsset : EffectAsset
{
    public override Effect Create() => new ExploreRandomEffect();
}
