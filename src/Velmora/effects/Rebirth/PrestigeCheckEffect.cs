namespace Velmora;

/// <summary>
/// One check of a prestige variant, run on a card about to appear: it may stop the variant's checks or
/// replace the card by the variant. Only its subclasses run.
/// </summary>
public abstract class PrestigeCheckEffect : Effect
{
    /// <summary>The variant being checked, set before each run. Each new check starts with both reports false.</summary>
    public CardData prestigeCard = new();
    public BoolData earlyAbort = new();
    public BoolData wasReplaced = new();

    public override void Process(Contexts contexts, GameEntity owner) =>
        throw new NotImplementedException("PrestigeCheck must be overriden");

    /// <summary>Puts the variant in the card's place; a goal turning into a ranked card becomes a new card.</summary>
    protected void PrestigeTransform(Contexts contexts, GameEntity owner)
    {
        var variant = contexts.refs.viewManager.value.GetCardAssetByID(prestigeCard.cardName);
        if (!owner.isGoal || variant.rank < 0)
        {
            owner.ReplaceCard(variant.Create());
            return;
        }
        new TransformIntoEffect(variant.name, true).Process(contexts, owner);
        owner.isGoal = false;
    }
}

/// <summary>Stops when few cards are left on the board.</summary>
public sealed class AbortIfFewCardsLeftEffect : PrestigeCheckEffect
{
    public IntData nCardsThreshold;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (nCardsThreshold.value >= EntityService.singleton.GetAllButGoalCards().Length) earlyAbort.value = true;
    }
}

public sealed class AbortIfFewCardsLeftEffectAsset : EffectAsset
{
    public IntDataAsset nCardsThreshold;

    public override Effect Create() => new AbortIfFewCardsLeftEffect { nCardsThreshold = nCardsThreshold.Create() };
}

/// <summary>Stops while the last goal card is on the board (in Daily only when the board is nearly clear too).</summary>
public sealed class AbortIfLastGoldEffect : PrestigeCheckEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var board = EntityService.singleton;
        var goals = board.GetAllCards().Count(c => c.isGoal);
        var daily = contexts.game.hasGameMode && contexts.game.gameMode.mode == GameModes.Daily;
        if (goals == 1 && (!daily || board.GetAllButGoalCards().Length <= 2)) earlyAbort.value = true;
    }
}

public sealed class AbortIfLastGoldEffectAsset : EffectAsset
{
    public override Effect Create() => new AbortIfLastGoldEffect();
}

/// <summary>Stops when the hero's energy is at or below the threshold.</summary>
public sealed class AbortIfLowEnergyEffect : PrestigeCheckEffect
{
    public IntData abortEnergyThreshold;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (contexts.game.heroEntity is { hasRank: true } hero && abortEnergyThreshold.value >= hero.rank.value) earlyAbort.value = true;
    }
}

public sealed class AbortIfLowEnergyEffectAsset : EffectAsset
{
    public IntDataAsset abortEnergyThreshold;

    public override Effect Create() => new AbortIfLowEnergyEffect { abortEnergyThreshold = abortEnergyThreshold.Create() };
}

/// <summary>Stops unless the card appears from a face-down blank.</summary>
public sealed class AbortIfNotBlankEffect : PrestigeCheckEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!owner.isBlank || owner.isFaceUp) earlyAbort.value = true;
    }
}

public sealed class AbortIfNotBlankEffectAsset : EffectAsset
{
    public override Effect Create() => new AbortIfNotBlankEffect();
}

/// <summary>Replaces the card by the variant with chance <see cref="p"/>.</summary>
public sealed class PrestigeReplaceWithProbabilityEffect : PrestigeCheckEffect
{
    public FloatData p;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (RandomService.game.Float(0f, 1f) >= p.value) return;
        PrestigeTransform(contexts, owner);
        wasReplaced.value = true;
    }
}

public sealed class PrestigeReplaceWithProbabilityEffectAsset : EffectAsset
{
    [ContentRange(0, 1, "a chance")] public FloatDataAsset p;

    public override Effect Create() => new PrestigeReplaceWithProbabilityEffect { p = p.Create() };
}
