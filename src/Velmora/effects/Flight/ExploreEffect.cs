/*
 * Turns cards face up through FlipCardFaceUp, in two effects where Targets gathers the candidates
 * and Affect acts on them. ExploreEffect flips all it finds one layer below its owner.
 * ExploreRandomEffect takes no account of where its owner lies and flips a single card.
 */
namespace Velmora;

/// <summary>Reveals the face-down cards the owner lies on.</summary>
public sealed class ExploreEffect : TargetsEffect
{
    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetCoveredCardsOneLayer(owner, false).Where(c => !c.isFaceUp && !c.isSlot).ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        owner.isBigPump = true;
        foreach (var card in targets) EntityService.singleton.FlipCardFaceUp(card);
    }
}

public sealed class ExploreEffectAsset : EffectAsset
{
    public override Effect Create() => new ExploreEffect();
}

/// <summary>Reveals one covered face-down card anywhere on the board.</summary>
public sealed class ExploreRandomEffect : TargetsEffect
{
    /// <summary>
    /// The group also holds covered cards that are already face up, and may hold the hero, so both
    /// are filtered out here.
    /// </summary>
    public GameEntity[] GetFaceDownCovered(Contexts contexts) =>
        contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Covered)).GetEntities()
            .Where(c => !c.isHero && !c.isFaceUp).ToArray();

    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) => GetFaceDownCovered(contexts);

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        // The draw is an index into the array, so targets must hold at least one card here.
        EntityService.singleton.FlipCardFaceUp(targets[RandomService.game.Int(targets.Length)]);
    }
}

public sealed class ExploreRandomEffectAsset : EffectAsset
{
    public override Effect Create() => new ExploreRandomEffect();
}
