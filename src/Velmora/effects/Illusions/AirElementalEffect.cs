namespace Velmora;

/// <summary>A hurricane: every open card but bosses is flipped face down and becomes a fresh blank.</summary>
public sealed class AirElementalEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var targets = EntityService.singleton.GetPotentialTargets(owner).ToArray();
        if (targets.Length == 0)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        var flipped = new List<GameEntity>();
        foreach (var target in targets)
        {
            contexts.game.CreateEntity().AddBlast(0, BlastType.Hurricane, owner, target);
            if (target.isBoss)
            {
                target.isImmunityProc = true;
                continue;
            }
            processor.EnqueueEffect(new SilentTransformIntoEffect(processor.blank.name, true), target, null, addToFront: true);
            flipped.Add(target);
        }
        processor.EnqueueEffect(new MassFlipFaceDownEffect { targets = flipped.ToArray() }, owner, null, addToFront: true);
        processor.EnqueueDelay(owner, Hurricane.WAIT, true, false, addToFront: true, forced: false);
    }
}

public sealed class AirElementalEffectAsset : EffectAsset
{
    public override Effect Create() => new AirElementalEffect();
}

/// <summary>What the hurricanes share.</summary>
internal static class Hurricane
{
    /// <summary>The pause before the cards turn, in seconds.</summary>
    public const float WAIT = 0.8f;

    /// <summary>Queues the flip face down and, behind it, the change into a blank.</summary>
    public static void FlipIntoBlank(Contexts contexts, GameEntity card)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        processor.EnqueueEffect(new SilentTransformIntoEffect(processor.blank.name, true), card, null, addToFront: true);
        processor.EnqueueEffect(new FlipFaceDownEffect(), card, null, addToFront: true);
    }
}
