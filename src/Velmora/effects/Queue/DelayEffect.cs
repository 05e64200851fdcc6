/*
 * Turns the effect entity now being processed into a pause by writing the delay into its
 * countdown. The asset supplies the length and both flags; code may also set them directly.
 */
namespace Velmora;

/// <summary>A pause of its own length in the queue.</summary>
public sealed class DelayEffect : Effect
{
    public FloatData delay = new();
    public BoolData activation = new();
    public BoolData pump = new();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => activation.value;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // Assigns the flag both ways, so a false value clears a pump already set, even when no
        // current effect exists.
        owner.isPumpAbility = pump.value;
        var current = contexts.game.currentEffectEntity;
        if (current == null) return;
        current.ReplaceCountdown(delay.value);
        current.isPause = false;
    }
}

public sealed class DelayEffectAsset : EffectAsset
{
    /// <summary>
    /// Content must keep the pause between 0 and Config.MaxMoveSeconds.
    /// </summary>
    [ContentRange(0, Config.MaxMoveSeconds, "a pause in seconds")] public FloatDataAsset delay;
    public BoolDataAsset activation;
    public BoolDataAsset pump;

    public override Effect Create() => new DelayEffect { delay = delay.Create(), activation = activation.Create(), pump = pump.Create() };
}
