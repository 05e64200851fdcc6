namespace Velmora;

/// <summary>Turns the card just revealed into another kind when it is of the named kind, whatever its suit.</summary>
public sealed class TransformFlippedAllyEffect : Effect
{
    public CardData transformFrom;
    public CardData transformInto;
    public BoolData isNewCard;

    public GameEntity? GetTargetIfValid(Contexts contexts, GameEntity owner)
    {
        var flipped = contexts.game.flipReactionTargetEntity;
        if (flipped is null || flipped.isGoal || !flipped.hasCard) return null;
        return flipped.card.obj.name == transformFrom.cardName ? flipped : null;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        !owner.isInfected && GetTargetIfValid(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isInfected || GetTargetIfValid(contexts, owner) is not { } target) return;
        TransformAllInstancesIntoEffect.TransformShown(contexts, target, transformInto.cardName, isNewCard.value);
    }
}

public sealed class TransformFlippedAllyEffectAsset : EffectAsset
{
    public CardDataAsset transformFrom;
    public CardDataAsset transformInto;
    public BoolDataAsset isNewCard;

    public override Effect Create() => new TransformFlippedAllyEffect
    {
        transformFrom = transformFrom.Create(),
        transformInto = transformInto.Create(),
        isNewCard = isNewCard.Create(),
    };
}
