/*
 * Checks the rank each time it is processed and hands the departure to GameLogicService; below the
 * target it does nothing.
 */
namespace Velmora;

/// <summary>Leaves the board, unreaped, once the owner's rank reaches the target.</summary>
public sealed class AscendAtRankEffect : Effect
{
    public IntData targetValue;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // A rank that jumps past the target still counts: 7 against a target of 5 ascends.
        if (owner.rank.value >= targetValue.value) GameLogicService.instance.EnqueueAscend(contexts, owner);
    }
}

public sealed class AscendAtRankEffectAsset : EffectAsset
{
    public IntDataAsset targetValue;

    public override Effect Create() => new AscendAtRankEffect { targetValue = targetValue.Create() };
}
