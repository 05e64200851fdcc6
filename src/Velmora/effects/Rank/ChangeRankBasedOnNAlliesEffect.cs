/*
 * Counts the open allies twice, once to decide on activation and again in Process, where the fresh
 * count sets the growth.
 */
namespace Velmora;

/// <summary>Grows by one per open ally.</summary>
public sealed class ChangeRankBasedOnNAlliesEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetOpenAllies(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var n = EntityService.singleton.GetOpenAllies(owner).Length;
        if (n == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        owner.isRankChangeCircle = true;
        // Adds to the current rank, so repeated runs accumulate: rank 3 with 2 allies becomes 5,
        // then 7.
        owner.ReplaceRank(owner.rank.value + n);
    }
}

public sealed class ChangeRankBasedOnNAlliesEffectAsset : EffectAsset
{
    public override Effect Create() => new ChangeRankBasedOnNAlliesEffect();
}
