using System.Numerics;

namespace Velmora;

/// <summary>Shared steps of the effects that put new cards on the board.</summary>
internal static class Creation
{
    const float Step = 0.33f;

    public static CardAsset Asset(Contexts contexts, string name) => contexts.refs.viewManager.value.GetCardAssetByID(name);

    /// <summary>Where a card put on the spot lies: on a slot's own place, else one step lower.</summary>
    public static Vector2 OnTop(GameEntity spot) =>
        spot.isSlot ? spot.position.value : spot.position.value - new Vector2(0, Step);

    /// <summary>A named card, face up with its own rank, on top of the spot; the spot becomes covered.</summary>
    public static GameEntity SummonOnTop(Contexts contexts, string name, GameEntity spot)
    {
        var card = EntityService.singleton.CreateCard(Asset(contexts, name), OnTop(spot), true, 0);
        card.isNewFaceUpCard = true;
        card.isInstantMove = true;
        spot.isCovered = true;
        return card;
    }

    /// <summary>A slot, a blank, or a card of another suit than the owner's.</summary>
    public static bool IsOtherColorOrFree(GameEntity candidate, GameEntity owner, EffectsProcessor registry) =>
        candidate.isSlot || Attacks.IsCard(candidate, registry.blank) || !candidate.hasSuit || !Attacks.SameSuit(candidate, owner);
}

/// <summary>
/// A named card appears face up on the owner, or on a random landing place (optionally not of the owner's suit,
/// optionally preferring slots, blanks and other suits).
/// </summary>
public sealed class CreateNewCardOnTopEffect : Effect
{
    public CardData cardToSummon;
    public BoolData onTopOfItself;
    public BoolData canTargetItsOwnColor;
    public BoolData prioritizeOtherColors;
    public BoolData queueFaceUpEffect;

    /// <summary>The card created by the last run; none when it found no place.</summary>
    public GameEntity? createdCard;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        createdCard = null;
        var spot = onTopOfItself.value ? owner : ChooseLanding(contexts, owner);
        if (spot is null) return;
        createdCard = Creation.SummonOnTop(contexts, cardToSummon.cardName, spot);
        if (queueFaceUpEffect.value)
        {
            var processor = contexts.refs.effectsProcessor.obj;
            processor.EnqueueTriggeredEffects(processor.onFlipFaceUp, createdCard, true);
        }
    }

    GameEntity? ChooseLanding(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var candidates = EntityService.singleton.GetPotentialLandings(owner, false).AsEnumerable();
        if (!canTargetItsOwnColor.value) candidates = candidates.Where(c => c.hasSuit && !Attacks.SameSuit(c, owner));
        var list = candidates.ToArray();
        if (list.Length == 0) return null;
        if (prioritizeOtherColors.value && list.Any(c => Creation.IsOtherColorOrFree(c, owner, registry)))
            list = list.Where(c => Creation.IsOtherColorOrFree(c, owner, registry)).ToArray();
        return list[RandomService.game.Int(list.Length)];
    }
}

public sealed class CreateNewCardOnTopEffectAsset : EffectAsset
{
    public CardDataAsset cardToSummon;
    public BoolDataAsset onTopOfItself;
    public BoolDataAsset canTargetItsOwnColor;
    public BoolDataAsset prioritizeOtherColors;
    public BoolDataAsset queueFaceUpEffect;

    public override Effect Create() => new CreateNewCardOnTopEffect
    {
        cardToSummon = cardToSummon.Create(),
        onTopOfItself = onTopOfItself.Create(),
        canTargetItsOwnColor = canTargetItsOwnColor.Create(),
        prioritizeOtherColors = prioritizeOtherColors.Create(),
        queueFaceUpEffect = queueFaceUpEffect.Create(),
    };
}

/// <summary>A pile of named cards on the owner, the last one on top; no room test.</summary>
public sealed class CreateNNewCardsOnTopEffect : Effect
{
    public CardData cardToSummon;
    public IntData nCards;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var spot = owner;
        for (var i = 0; i < nCards.value; i++) spot = Creation.SummonOnTop(contexts, cardToSummon.cardName, spot);
    }
}

public sealed class CreateNNewCardsOnTopEffectAsset : EffectAsset
{
    public CardDataAsset cardToSummon;
    [ContentRange(0, EffectAsset.MaxCardsMade, "a number of cards")] public IntDataAsset nCards;

    public override Effect Create() => new CreateNNewCardsOnTopEffect { cardToSummon = cardToSummon.Create(), nCards = nCards.Create() };
}

/// <summary>The hero's ability summons a named card on top of the card it was dropped on.</summary>
public sealed class CreateCardByHeroEffect : Effect
{
    public CardData cardToCreate;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // the target may have gone since the drop: nothing to summon on
        if (contexts.game.abilityTargetEntity is not { } target)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        new CreateNewCardOnTopEffect
        {
            cardToSummon = new CardData { cardName = cardToCreate.cardName },
            onTopOfItself = new BoolData { value = true },
            canTargetItsOwnColor = new BoolData { value = true },
            prioritizeOtherColors = new BoolData(),
            queueFaceUpEffect = new BoolData(),
        }.Process(contexts, target);
    }
}

public sealed class CreateCardByHeroEffectAsset : EffectAsset
{
    public CardDataAsset cardToCreate;

    public override Effect Create() => new CreateCardByHeroEffect { cardToCreate = cardToCreate.Create() };
}
