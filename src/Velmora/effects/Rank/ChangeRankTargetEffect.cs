/*
 * Resolves the role to an entity when processed, logs it, and runs a fresh ChangeRankEffect with
 * that entity as owner, so the clamp, pump cue and ghost fade fall on the target.
 */
using Velmora.Engine;

namespace Velmora;

/// <summary>The rank step on the entity holding a board role (ability target, drag-over card, a lock...).</summary>
public sealed class ChangeRankTargetEffect : Effect
{
    public IntData modifier;
    public TargetTypeData targetType;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // Some entity must hold the role by now: the ! performs no check, and the target is used
        // straight away.
        var target = EntityService.singleton.GetTargetOfType(targetType.type)!;
        Log.Info(target.ToString());
        Log.Info(target.isBeingDraggedOverEffectActive ? "True" : "False");
        new ChangeRankEffect(modifier.value).Process(contexts, target);
    }
}

public sealed class ChangeRankTargetEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;
    public TargetTypeDataAsset targetType;

    public override Effect Create() =>
        new ChangeRankTargetEffect { modifier = modifier.Create(), targetType = targetType.Create() };
}
