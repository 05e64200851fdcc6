namespace Velmora;

/// <summary>
/// Base of every card, ability and fight behaviour. An instance belongs to the one card or ability that
/// owns it, so it may keep state in its own fields from one run to the next.
/// </summary>
public abstract class Effect
{
    /// <summary>Asked in an activation context for an owner not yet activated: true shows it activated first.</summary>
    public virtual bool RequiresActivation(Contexts contexts, GameEntity owner) => true;

    /// <summary>Does the effect's work for one owner.</summary>
    public abstract void Process(Contexts contexts, GameEntity owner);

    /// <summary>Called for each owner once the effect's time is up.</summary>
    public virtual void Cleanup(Contexts contexts, GameEntity owner)
    {
    }
}

/// <summary>Base of the effects' data assets; each concrete asset makes fresh effects of its twin class.</summary>
public abstract class EffectAsset : ContentAsset
{
    /// <summary>The most cards one effect may make at once: a column of the board holds about this many, 0.33 apart.</summary>
    public const double MaxCardsMade = 20;

    public virtual Effect Create() =>
        throw new NotImplementedException($"{GetType().Name} does not create an effect");
}

/// <summary>Pairs a trigger with the effects it runs, in order.</summary>
public sealed class TriggerEffectBinding
{
    public Trigger trigger;
    public Effect[] effects = [];

    /// <summary>The effects of the first binding whose trigger equals <paramref name="trigger"/>; null when none.</summary>
    internal static Effect[]? Find(TriggerEffectBinding[]? bindings, Trigger trigger)
    {
        if (bindings is null) return null;
        foreach (var binding in bindings)
            if (trigger.Equals(binding.trigger)) return binding.effects;
        return null;
    }
}

public sealed class TriggerEffectBindingAsset
{
    [ContentOptional] public TriggerAsset? trigger;
    [ContentOptional] public EffectAsset[] effects = [];

    public TriggerEffectBinding Create() => new()
    {
        trigger = trigger!.Create(),
        effects = effects.Select(e => e.Create()).ToArray(),
    };

    /// <summary>Bindings of a card or ability, skipping those whose trigger is unset.</summary>
    internal static TriggerEffectBinding[] CreateAll(IEnumerable<TriggerEffectBindingAsset> bindings) =>
        bindings.Where(b => b.trigger is not null).Select(b => b.Create()).ToArray();
}
