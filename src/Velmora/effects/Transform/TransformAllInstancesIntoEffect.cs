namespace Velmora;

/// <summary>Turns every open face-up ally of one kind into another kind, with a blast on each.</summary>
public sealed class TransformAllInstancesIntoEffect : Effect
{
    public CardData transformFrom;
    public CardData transformInto;
    public BoolData isNewCard;

    GameEntity[] GetInstances(GameEntity owner) =>
        EntityService.singleton.GetAllFaceUpAllies(owner)
            .Where(c => !c.isCovered && c.hasCard && c.card.obj.name == transformFrom.cardName)
            .ToArray();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        !owner.isInfected && GetInstances(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isInfected) return;
        foreach (var instance in GetInstances(owner)) TransformShown(contexts, instance, transformInto.cardName, isNewCard.value);
    }

    /// <summary>An empty blast on the card, the swordsman's achievement, and the silent change at once.</summary>
    internal static void TransformShown(Contexts contexts, GameEntity card, string into, bool newCard)
    {
        card.ReplaceTransformationBlast("");
        if (into == contexts.refs.effectsProcessor.obj.swordsman.name)
            GameLogicService.instance.Report(new YouInTheArmyNow());
        new SilentTransformIntoEffect(into, newCard).Process(contexts, card);
    }
}

public sealed class TransformAllInstancesIntoEffectAsset : EffectAsset
{
    public CardDataAsset transformFrom;
    public CardDataAsset transformInto;
    public BoolDataAsset isNewCard;

    public override Effect Create() => new TransformAllInstancesIntoEffect
    {
        transformFrom = transformFrom.Create(),
        transformInto = transformInto.Create(),
        isNewCard = isNewCard.Create(),
    };
}
