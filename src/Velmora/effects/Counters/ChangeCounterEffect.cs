namespace Velmora;

/// <summary>
/// Moves the owner's countdown by <see cref="modifier"/>. Landing exactly on 0 ends the countdown and queues
/// the owner's zero-counter effects next; a countdown that jumps past 0 keeps running and fires nothing.
/// </summary>
public sealed class ChangeCounterEffect : Effect
{
    public IntData modifier;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        owner.hasCounter && owner.counter.value != 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!owner.hasCounter) return;
        var value = owner.counter.value + modifier.value;
        owner.ReplaceCounter(value);
        owner.isPumpHourglass = true;
        if (value != 0) return;
        var processor = contexts.refs.effectsProcessor.obj;
        owner.RemoveCounter();
        processor.NoTargetRoutine(owner, true);
        processor.EnqueueTriggeredEffects(processor.onZeroCounter, owner, true);
    }
}

public sealed class ChangeCounterEffectAsset : EffectAsset
{
    public IntDataAsset modifier;

    public override Effect Create() => new ChangeCounterEffect { modifier = modifier.Create() };
}
