/*
 * Supplies the effect classes and asset builders that content tests assemble by hand. An asset's
 * Create turns authored data into a runtime effect, and the static builders nest assets in one
 * another, from a suit inside a card up to effects inside a trigger binding, filling in whatever a
 * test does not name.
 */
namespace Velmora.Tests.Content;

/// <summary>An effect with per-instance state, to tell instances apart.</summary>
public sealed class CountingEffect : Effect
{
    public IntData count;
    public string? cardName;

    public override void Process(Contexts contexts, GameEntity owner) => count.value++;
}

public sealed class CountingEffectAsset : EffectAsset
{
    public IntDataAsset start;
    public CardDataAsset card;
    [ContentOptional] public BoolDataAsset? loud;

    /// <summary>
    /// Each call returns a new effect, so instances can be told apart. start has to be set because
    /// it is dereferenced, while a null card only leaves cardName null.
    /// </summary>
    public override Effect Create() => new CountingEffect { count = start.Create(), cardName = card?.Create().cardName };
}

/// <summary>An effect that holds others, as some effect assets do.</summary>
public sealed class WrapperEffectAsset : EffectAsset
{
    public EffectAsset[] inner = [];
    public TargetTypeDataAsset target;
    public List<TraitDataAsset> traits = [];

    /// <summary>
    /// Reads none of the three fields: they matter as asset data, not for the effect that comes
    /// out.
    /// </summary>
    public override Effect Create() => new CountingEffect { count = new IntData() };
}

// Stand-ins named like classes of the timing table.
public abstract class StandInEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
    }
}

public class DieEffect : StandInEffect { }
/// <summary>
/// Derives from DieEffect, so a type test for DieEffect matches it too; only the exact type
/// separates the two.
/// </summary>
public sealed class SilentDieEffect : DieEffect { }
public sealed class SuckLifeFromAll : StandInEffect { }
public sealed class HitHeroEffect : StandInEffect { }
public sealed class GingerbreadDismountEffect : StandInEffect { }
public sealed class UnlistedEffect : StandInEffect { }

internal static class Assets
{
    public static SuitAsset Suit(string name, int order = 0) => new() { name = name, order = order };

    /// <summary>
    /// Without a suit each call makes its own "red" asset, so two default cards share the suit's
    /// name but not the object.
    /// </summary>
    public static CardAsset Card(string name, SuitAsset? suit = null, int rank = 1) =>
        new() { name = name, englishName = name, suit = suit ?? Suit("red"), rank = rank };

    public static TriggerAsset Trigger(string name) => new() { name = name };

    public static TriggerEffectBindingAsset Binding(TriggerAsset? trigger, params EffectAsset[] effects) =>
        new() { trigger = trigger, effects = effects };

    /// <summary>
    /// Fills both start and card, so Create works on the result without further setup.
    /// </summary>
    public static CountingEffectAsset Counting(int start = 0) =>
        new() { start = new IntDataAsset { value = start }, card = new CardDataAsset { cardAsset = Card("target") } };
}
