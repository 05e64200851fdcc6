namespace Velmora;

/// <summary>
/// Turns the owner into another card in place: new definition, suit and traits, the rank kept or (for a new
/// card) taken from the asset, then the new card's start effects. Position, face, stack and identity stay.
/// </summary>
public class TransformIntoEffect : Effect
{
    public CardData transformInto;
    public BoolData isNewCard;

    public TransformIntoEffect() { }

    public TransformIntoEffect(string cardName, bool newCard)
    {
        transformInto = new CardData { cardName = cardName };
        isNewCard = new BoolData { value = newCard };
    }

    public override void Process(Contexts contexts, GameEntity owner) => Transform(contexts, owner);

    /// <summary>The change itself, shared by every transformation.</summary>
    protected void Transform(Contexts contexts, GameEntity owner)
    {
        var asset = contexts.refs.viewManager.value.GetCardAssetByID(transformInto.cardName);
        var processor = contexts.refs.effectsProcessor.obj;
        if (owner.isFaceUp)
        {
            // cleared and set again, so the card is drawn anew
            owner.isFaceUp = false;
            owner.isFaceUp = true;
            if (owner.isActivation && owner.hasCard) owner.ReplaceTransformationBlast(owner.card.obj.name);
        }
        var wasInfected = owner.isInfected;
        owner.ReplaceCard(asset.Create());
        owner.ReplaceSuit(asset.suit.Create());
        owner.ReplaceRank(isNewCard.value || !owner.hasRank ? asset.rank : owner.rank.value);
        owner.ReplaceTraits(new List<Trait>());
        if (owner.hasPicOverride) owner.RemovePicOverride();
        owner.isReadyToAttackHero = false;
        if (isNewCard.value) processor.RemoveEffectsFromQueue(owner);
        else if (wasInfected) EntityService.singleton.InfectCard(owner);
        processor.ExecuteTriggerEffects(processor.onInitialize, owner);
    }
}

/// <summary>The same change without a show of its own: it never asks for activation and takes no time.</summary>
public class SilentTransformIntoEffect : TransformIntoEffect
{
    public SilentTransformIntoEffect() { }

    public SilentTransformIntoEffect(string cardName, bool newCard) : base(cardName, newCard) { }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;
}

public sealed class TransformIntoEffectAsset : EffectAsset
{
    public CardDataAsset transformInto;
    public BoolDataAsset isNewCard;

    public override Effect Create() => new TransformIntoEffect { transformInto = transformInto.Create(), isNewCard = isNewCard.Create() };
}
