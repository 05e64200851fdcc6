/*
 * Copies suit and rank from one of the cards GetClosestCards returns. GetTargets narrows down
 * ties, GetTarget or the player's choice settles on one card, and Process applies the cached
 * target and then clears it. The candidates and the owner must have a suit and a rank, as both are
 * read without a check.
 */
namespace Velmora;

/// <summary>Takes the suit and rank of the nearest card; the player picks among cards tied for nearest in Puzzle.</summary>
public sealed class DoppelgangerEffect : TargetedEffect
{
    public static bool RankOrSuitAreDifferent(GameEntity first, GameEntity second) =>
        first.suit.value.name != second.suit.value.name || first.rank.value != second.rank.value;

    /// <summary>
    /// One differing candidate is enough, so the card finally chosen may still match the owner.
    /// </summary>
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        GetTargets(contexts, owner).Any(t => RankOrSuitAreDifferent(t, owner));

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var board = EntityService.singleton;
        var closest = board.GetClosestCards(owner);
        return closest.Length >= 2 ? board.FilterTiedClosestCards(owner, closest) : closest;
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets.FirstOrDefault();

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput)
    {
        var target = base.RequestTarget(contexts, owner, out playerInput);
        // The owner is marked as waiting for a target only when the base call asks for player
        // input.
        if (playerInput) owner.ReplaceRequestingInput(InputRequestType.Target);
        return target;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (CachedTarget() is not { } target)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        if (RankOrSuitAreDifferent(target, owner))
        {
            owner.ReplaceSuit(target.suit.value);
            owner.ReplaceRank(target.rank.value);
            if (owner.rank.value == 0) GameLogicService.instance.Report(new DeathOnStage());
        }
        // Stands outside the comparison, so the infection goes even when suit and rank already
        // match.
        if (owner.isInfected) owner.RemoveTrait(contexts.refs.effectsProcessor.obj.infected);
        lookupTarget = null;
    }
}

public sealed class DopelgangerEffectAsset : EffectAsset
{
    public override Effect Create() => new DoppelgangerEffect();
}
