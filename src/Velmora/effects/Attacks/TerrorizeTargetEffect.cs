/*
 * Applies and lifts terror on a card found through its target type. The sign of the modifier picks
 * the direction: the negative branch stores the earlier rank and adds the terrorized trait, the
 * other restores the rank and removes the trait. TerrorizeOnAttackEffect hands its settings to
 * TerrorizeTargetEffect unless the drag flag shows the terror is already in place. Both assets
 * check their target type through TargetTypes.
 */
namespace Velmora;

/// <summary>
/// A negative modifier terrorizes a card (its rank drops and the rank before is kept); zero or more frees it
/// (the kept rank comes back, or the modifier is added when there is none).
/// </summary>
public sealed class TerrorizeTargetEffect : Effect
{
    public IntData modifier;
    public TargetTypeData targetType;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = EntityService.singleton.GetTargetOfType(targetType.type);
        if (target is null || !target.hasRank) return;
        var registry = contexts.refs.effectsProcessor.obj;
        if (target.isMagicImmunity)
        {
            // An immune card keeps its rank and trait, and only an attempt to terrorize it sets
            // the immunity flag.
            if (modifier.value < 0) target.isImmunityProc = true;
            return;
        }
        if (modifier.value < 0)
        {
            var rank = target.rank.value;
            // A porcupine's kept rank leaves out 2, the amount PorcupineDefenseEffect adds. At
            // rank 7 with modifier -3 it keeps 5 and drops to 4; another card would keep 7.
            target.ReplacePreTerrorRank(Attacks.IsCard(target, registry.porcupine) ? Math.Max(0, rank - 2) : rank);
            // The rank stops at zero: 2 with modifier -3 gives 0.
            target.ReplaceRank(Math.Max(rank + modifier.value, 0));
            target.AddTrait(registry.terrorized);
            return;
        }
        // With a kept rank the modifier is ignored: kept 6 gives 6 even when the modifier is 2.
        // Without one, rank 4 becomes 6.
        target.ReplaceRank(target.hasPreTerrorRank ? target.preTerrorRank.value : target.rank.value + modifier.value);
        target.RemoveTrait(registry.terrorized);
    }
}

public sealed class TerrorizeTargetEffectAsset : EffectAsset, IContentChecked
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;
    public TargetTypeDataAsset targetType;

    public override Effect Create() => new TerrorizeTargetEffect { modifier = modifier.Create(), targetType = targetType.Create() };

    public IEnumerable<(string field, string message)> Check(ContentPack pack) => TargetTypes.Check(targetType);
}

/// <summary>The terror of an attack, unless it was already applied while the player dragged over the card.</summary>
public sealed class TerrorizeOnAttackEffect : Effect
{
    public IntData modifier;
    public TargetTypeData targetType;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // Without this test a card terrorized during the drag would lose rank a second time.
        if (owner.isBeingDraggedOverEffectActive) return;
        new TerrorizeTargetEffect
        {
            modifier = new IntData { value = modifier.value },
            targetType = new TargetTypeData { type = targetType.type },
        }.Process(contexts, owner);
    }
}

public sealed class TerrorizeOnAttackAttackEffectAsset : EffectAsset, IContentChecked
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;
    public TargetTypeDataAsset targetType;

    public override Effect Create() => new TerrorizeOnAttackEffect { modifier = modifier.Create(), targetType = targetType.Create() };

    public IEnumerable<(string field, string message)> Check(ContentPack pack) => TargetTypes.Check(targetType);
}
