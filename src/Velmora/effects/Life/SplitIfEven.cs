namespace Velmora;

/// <summary>Splits into two cards of its kind: halves from rank 2 (whatever the parity), two of rank 1 below.</summary>
public sealed class SplitIfEven : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        Effect next = owner.rank.value >= 2 ? new SplitEffect() : new DivideEffect();
        contexts.refs.effectsProcessor.obj.EnqueueEffect(next, owner, null, addToFront: true);
    }
}

public sealed class SplitIfEvenEffectAsset : EffectAsset
{
    public override Effect Create() => new SplitIfEven();
}

public sealed class FungusEffectAsset : EffectAsset
{
    public override Effect Create() => new SplitIfEven();
}

/// <summary>A copy of the owner appears under it; the owner keeps the larger half of its rank, the copy the rest.</summary>
public sealed class SplitEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var rank = owner.rank.value;
        Split(contexts, owner, rank - rank / 2, rank / 2);
    }

    /// <summary>
    /// The shared steps: the pause for the new card, the copy, then both ranks. Without room no copy is made
    /// and the owner keeps its rank.
    /// </summary>
    internal static void Split(Contexts contexts, GameEntity owner, int ownerRank, int copyRank)
    {
        contexts.refs.effectsProcessor.obj.EnqueueDelay(owner, EffectsTimings.defaultTiming, true, true, addToFront: true, forced: false);
        var create = new CreateNewCardUnderEffect { cardToCreate = new CardData { cardName = owner.card.obj.name } };
        create.Process(contexts, owner);
        if (create.createdCard is not { } copy) return;
        owner.ReplaceRank(ownerRank);
        copy.ReplaceRank(copyRank);
        owner.isPumpAbility = true;
    }
}

/// <summary>A copy of the owner appears under it; both are of rank 1.</summary>
public sealed class DivideEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => SplitEffect.Split(contexts, owner, 1, 1);
}
