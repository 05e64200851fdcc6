using System.Numerics;

namespace Velmora;

/// <summary>A named card appears under the owner, which moves one step down onto it; an infected owner's bunny is a worm.</summary>
public class CreateNewCardUnderEffect : Effect
{
    public CardData cardToCreate;

    /// <summary>The card created by the last run; none when there was no room.</summary>
    public GameEntity? createdCard;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        createdCard = null;
        CreateOne(contexts, owner);
    }

    protected void CreateOne(Contexts contexts, GameEntity owner)
    {
        if (Calls.NoRoomBelow(contexts, owner)) return;
        var registry = contexts.refs.effectsProcessor.obj;
        var name = cardToCreate.cardName;
        if (name == registry.bunny.name && owner.isInfected) name = registry.worm.name;
        var p = owner.position.value;
        var card = EntityService.singleton.CreateCard(Creation.Asset(contexts, name), p, true, 0);
        card.isCovered = true;
        createdCard = card;
        owner.ReplacePosition(new Vector2(p.X, p.Y - 0.33f));
        owner.isPumpAbility = true;
        owner.isStayOnTop = true;
    }
}

public class CreateNewCardUnderEffectAsset : EffectAsset
{
    public CardDataAsset cardToCreate;

    public override Effect Create() => new CreateNewCardUnderEffect { cardToCreate = cardToCreate.Create() };
}

/// <summary>Several named cards under the owner, one step each, while there is room.</summary>
public sealed class CreateNNewCardsUnderEffect : CreateNewCardUnderEffect
{
    public IntData nCards;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        createdCard = null;
        for (var i = 0; i < nCards.value; i++) CreateOne(contexts, owner);
    }
}

public sealed class CreateNNewCardsUnderEffectAsset : CreateNewCardUnderEffectAsset
{
    [ContentRange(0, EffectAsset.MaxCardsMade, "a number of cards")] public IntDataAsset nCards;

    public override Effect Create() => new CreateNNewCardsUnderEffect { cardToCreate = cardToCreate.Create(), nCards = nCards.Create() };
}
