/*
 * Finds the covered card at processing time and enqueues a ChangeRankEffect with that card as its
 * owner, so the clamp at 0 and the ghost fade apply to it. Without a fitting card the owner goes
 * through NoTargetRoutine.
 */
namespace Velmora;

/// <summary>Queues the rank step for the face-up card the owner lies straight on, unless it is gold.</summary>
public sealed class ChangeRankCoveredCardEffect : Effect
{
    public IntData modifier;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var card = EntityService.singleton.CoversFaceUpCardStraight(owner);
        // A card without a suit passes, since hasSuit is tested before the suit is read.
        if (card is not null && !(card.hasSuit && card.suit.value.Equals(processor.gold)))
            processor.EnqueueEffect(new ChangeRankEffect(modifier.value), card, null, true, false);
        else
            processor.NoTargetRoutine(owner, true);
    }
}

public sealed class ChangeRankCoveredCardEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;

    public override Effect Create() => new ChangeRankCoveredCardEffect { modifier = modifier.Create() };
}
