namespace Velmora;

/// <summary>Gives another suit to the face-up card the owner lies straight on, unless it is a goal.</summary>
public sealed class ChangeSuitCoveredCardEffect : Effect
{
    public SuitData newSuit;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var card = EntityService.singleton.CoversFaceUpCardStraight(owner);
        if (card is null || card.isGoal) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        else card.ReplaceSuit(newSuit.suit);
    }
}

public sealed class ChangeSuitCoveredCardEffectAsset : EffectAsset
{
    public SuitDataAsset newSuit;

    public override Effect Create() => new ChangeSuitCoveredCardEffect { newSuit = newSuit.Create() };
}
