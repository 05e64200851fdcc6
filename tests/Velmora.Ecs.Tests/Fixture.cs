/*
 * Provides the entity type, components and helpers the runtime tests share. The index constants,
 * Names and the type list in CreateContext are parallel, so a new slot has to be added to all of
 * them and to Total.
 */
using Velmora.Ecs;

namespace Velmora.Ecs.Tests;

public sealed class TestEntity : Entity
{
}

public sealed class ValueComponent : IComponent
{
    public int value;
}

public sealed class NameComponent : IComponent
{
    public string name = "";
}

public sealed class FlagComponent : IComponent
{
}

/// <summary>A small context with five component slots and a plain retain counter, as the game's contexts have.</summary>
public static class Fixture
{
    public const int Value = 0;
    public const int Name = 1;
    public const int Flag = 2;
    public const int Extra = 3;
    public const int Other = 4;
    public const int Total = 5;

    public static readonly string[] Names = { "Value", "Name", "Flag", "Extra", "Other" };

    /// <summary>
    /// Each call builds a separate context with its own pools and numbering. Flag, Extra and Other
    /// share one component type, so a slot is told apart by index, not by type.
    /// </summary>
    public static Context<TestEntity> CreateContext() =>
        new(Total, 0, new ContextInfo("Test", Names, new[] { typeof(ValueComponent), typeof(NameComponent), typeof(FlagComponent), typeof(FlagComponent), typeof(FlagComponent) }),
            _ => new UnsafeAERC(), () => new TestEntity());

    /// <summary>
    /// The instance may come from the pool with an old value, so the value is set on every call.
    /// </summary>
    public static ValueComponent NewValue(TestEntity e, int v)
    {
        var c = e.CreateComponent<ValueComponent>(Value);
        c.value = v;
        return c;
    }

    public static IAllOfMatcher<TestEntity> Of(params int[] indices)
    {
        // The names do not affect matching; they let ToString print "Value" instead of 0.
        var m = Matcher<TestEntity>.AllOf(indices);
        ((Matcher<TestEntity>)m).componentNames = Names;
        return m;
    }
}
