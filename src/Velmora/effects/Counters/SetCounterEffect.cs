namespace Velmora;

/// <summary>Starts (or restarts) the owner's countdown at <see cref="value"/>.</summary>
public class SetCounterEffect : Effect
{
    public IntData value;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceCounter(value.value);
}

public sealed class SetCounterEffectAsset : EffectAsset
{
    public IntDataAsset value;

    public override Effect Create() => new SetCounterEffect { value = value.Create() };
}
