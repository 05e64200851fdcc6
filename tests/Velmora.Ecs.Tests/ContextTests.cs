/*
 * Checks the context's own duties: validating its construction data, numbering entities,
 * resetting, and keeping entity indices by name. Tests that need special numbers build a context
 * by hand, and the rest use the shared fixture.
 */
using Velmora.Ecs;
using static Velmora.Ecs.Tests.Fixture;

namespace Velmora.Ecs.Tests;

public class ContextTests
{
    [Fact]
    public void Construction_refuses_a_name_count_other_than_the_total()
    {
        // Two names against a total of three components; the message must carry the context's
        // name.
        var info = new ContextInfo("Bad", new[] { "A", "B" }, new[] { typeof(FlagComponent), typeof(FlagComponent) });
        var ex = Assert.ThrowsAny<EcsException>(() => new Context<TestEntity>(3, 0, info, _ => new UnsafeAERC(), () => new TestEntity()));
        Assert.Contains("Bad", ex.Message);
    }

    [Fact]
    public void Creation_indices_count_from_the_start_index_and_reset_restarts_them()
    {
        var context = new Context<TestEntity>(Total, 7, new ContextInfo("Test", Names, new Type[Total]), _ => new UnsafeAERC(), () => new TestEntity());
        Assert.Equal(7, context.CreateEntity().creationIndex);
        Assert.Equal(8, context.CreateEntity().creationIndex);
        // Nothing outside the context retains the two entities, so the reset succeeds. The counter
        // goes back to 7, the start index, instead of going on to 9.
        context.Reset();
        Assert.Equal(0, context.count);
        Assert.Equal(7, context.CreateEntity().creationIndex);
    }

    [Fact]
    public void Reset_raises_when_an_entity_stays_retained()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        // This extra owner still holds the entity after the reset destroys it, which is what makes
        // Reset raise.
        e.Retain(new object());
        Assert.ThrowsAny<EcsException>(() => context.Reset());
    }

    [Fact]
    public void Entity_indices_are_found_by_name_and_names_are_unique()
    {
        var context = CreateContext();
        // The key comes from the component passed in, or from the entity when that is null.
        var index = new PrimaryEntityIndex<TestEntity, int>("Value", context.GetGroup(Of(Value)), (e, c) => ((ValueComponent?)c ?? (ValueComponent)e.GetComponent(Value)).value);
        context.AddEntityIndex(index);
        Assert.Same(index, context.GetEntityIndex("Value"));
        Assert.ThrowsAny<EcsException>(() => context.AddEntityIndex(index));
        Assert.ThrowsAny<EcsException>(() => context.GetEntityIndex("Missing"));
    }
}
