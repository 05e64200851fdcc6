/*
 * Extends the rank change for allies with a counter step, and skips both when the owner has no
 * open allies.
 */
namespace Velmora;

/// <summary>The allies' ranks change by the modifier, and the drummer's counter moves on by one.</summary>
public sealed class DrummerEffect : ChangeRankAlliesEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (EntityService.singleton.GetOpenAllies(owner).Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        base.Process(contexts, owner);
        // Must be read before the counter moves: a counter at -1 goes to 0 in the next step, and
        // the achievement would be missed.
        if (owner.hasCounter && owner.counter.value == -1) GameLogicService.instance.Report(new BrokenDrumAchievement());
        new ChangeCounterEffect { modifier = new IntData { value = 1 } }.Process(contexts, owner);
    }
}

public sealed class DrummerEffectAsset : ChangeRankAlliesEffectAsset
{
    public override Effect Create() => new DrummerEffect { modifier = modifier.Create() };
}
