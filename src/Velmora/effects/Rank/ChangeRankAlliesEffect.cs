/*
 * Walks the owner's open allies and changes each rank directly, without going through
 * ChangeRankEffect, so neither its clamp at 0 nor its ghost fade applies here. The same ally query
 * decides whether activation is needed and, read afresh, which cards are changed.
 */
namespace Velmora;

/// <summary>
/// Adds <see cref="modifier"/> to every open ally's rank, with no lower bound; allies that cannot be pumped
/// show the immunity cue instead.
/// </summary>
public class ChangeRankAlliesEffect : Effect
{
    public IntData modifier;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetOpenAllies(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var allies = EntityService.singleton.GetOpenAllies(owner);
        if (allies.Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        // The owner's cues are set before the loop, so they show even when every ally turns out to
        // be unpumpable.
        owner.isActivationAura = true;
        owner.isPumpAbility = true;
        foreach (var ally in allies)
        {
            if (ally.isCantGetPumped)
            {
                ally.isImmunityProc = true;
                continue;
            }
            // Rank 1 with modifier -3 becomes -2. The rank holds its new value at once; the delay
            // is registered separately on the next line.
            ally.ReplaceRank(ally.rank.value + modifier.value);
            EntityService.singleton.AddDelayedRankChange(ally, 0.35f);
            ally.isRankChangeCircle = true;
        }
    }
}

public class ChangeRankAlliesEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;

    public override Effect Create() => new ChangeRankAlliesEffect { modifier = modifier.Create() };
}
