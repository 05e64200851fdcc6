/*
 * Covers the life of an entity: adding, replacing, removing and pooling components, then
 * destruction, retention and reuse. Components and entities are both recycled within a context, so
 * many tests compare references to see whether an object came back. A destroyed entity returns for
 * reuse only after its last owner releases it. Each test makes its own context, which keeps pools
 * and creation indices apart.
 */
using Velmora.Ecs;
using static Velmora.Ecs.Tests.Fixture;

namespace Velmora.Ecs.Tests;

public class EntityTests
{
    /// <summary>
    /// Each action gets a fresh, enabled entity and must raise at its last call, so the earlier
    /// calls in it have to succeed. The string only labels the case in test output.
    /// </summary>
    public static TheoryData<string, Action<TestEntity>> Failures => new()
    {
        { "add twice", e => { e.AddComponent(Value, NewValue(e, 1)); e.AddComponent(Value, NewValue(e, 2)); } },
        { "remove missing", e => e.RemoveComponent(Value) },
        { "get missing", e => e.GetComponent(Value) },
        { "add after destroy", e => { e.Destroy(); e.AddComponent(Value, new ValueComponent()); } },
        { "replace after destroy", e => { e.Destroy(); e.ReplaceComponent(Value, new ValueComponent()); } },
        { "remove after destroy", e => { e.AddComponent(Flag, new FlagComponent()); e.Destroy(); e.RemoveComponent(Flag); } },
        { "destroy twice", e => { e.Destroy(); e.Destroy(); } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Misuse_raises_the_framework_error(string _, Action<TestEntity> act)
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        Assert.ThrowsAny<EcsException>(() => act(e));
    }

    [Fact]
    public void A_failed_add_keeps_the_present_component()
    {
        var e = CreateContext().CreateEntity();
        e.AddComponent(Value, NewValue(e, 1));
        // The second component is created and filled before the add is refused, so the check below
        // shows that the stored one was neither swapped nor overwritten.
        Assert.ThrowsAny<EcsException>(() => e.AddComponent(Value, NewValue(e, 2)));
        Assert.Equal(1, ((ValueComponent)e.GetComponent(Value)).value);
    }

    [Fact]
    public void Get_returns_the_stored_instance_itself()
    {
        var e = CreateContext().CreateEntity();
        var c = NewValue(e, 3);
        e.AddComponent(Value, c);
        Assert.Same(c, e.GetComponent(Value));
    }

    [Fact]
    public void Replaced_and_removed_instances_go_to_the_shared_pool_and_come_back()
    {
        var context = CreateContext();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        var first = NewValue(a, 1);
        a.AddComponent(Value, first);
        // The new instance is created while the first is still on the entity, so it cannot be the
        // same object; the first reaches the pool only when the replace is done.
        a.ReplaceComponent(Value, NewValue(a, 2));

        // the replaced instance is on the pool the context shares, and the next create takes it
        Assert.Single(context.componentPools[Value]);
        // Entity b takes what entity a gave up, because the pools belong to the context. This
        // leaves the pool empty.
        var reused = b.CreateComponent<ValueComponent>(Value);
        Assert.Same(first, reused);
        Assert.Equal(1, reused.value); // keeps old field values until overwritten

        a.RemoveComponent(Value);
        // The count is one again, not two, since b took the first instance and only the one with
        // value 2 has come back.
        Assert.Single(context.componentPools[Value]);
    }

    [Fact]
    public void Replacing_with_the_same_instance_does_not_pool_it()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        var c = NewValue(e, 1);
        e.AddComponent(Value, c);
        e.ReplaceComponent(Value, c);
        // The slot may hold no pool or an empty one. Had the instance been pooled, the next create
        // would hand out a component still in use on this entity.
        Assert.True(context.componentPools[Value] == null || context.componentPools[Value].Count == 0);
        Assert.Same(c, e.GetComponent(Value));
    }

    [Fact]
    public void Replace_on_a_free_index_adds()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Value));
        var added = 0;
        // The group is fetched before the entity exists, so the listener sees the add that the
        // replace turns into.
        group.OnEntityAdded += (_, _, _, _) => added++;
        var e = context.CreateEntity();
        e.ReplaceComponent(Value, NewValue(e, 5));
        Assert.True(e.HasComponent(Value));
        Assert.Equal(1, added);
    }

    [Fact]
    public void Destroy_removes_components_in_ascending_index_order()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        // Added as 4, 0, 2 and expected back as 0, 2, 4, so the order of adding plays no part.
        e.AddComponent(Other, new FlagComponent());
        e.AddComponent(Value, NewValue(e, 1));
        e.AddComponent(Flag, new FlagComponent());
        var order = new List<int>();
        // The listener still hears the removals during Destroy, so listeners must be dropped only
        // after the components are gone.
        e.OnComponentRemoved += (_, index, _) => order.Add(index);
        e.Destroy();
        Assert.Equal(new[] { Value, Flag, Other }, order);
        Assert.False(e.isEnabled);
    }

    [Fact]
    public void Destroyed_entity_is_reused_once_nothing_retains_it()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        var owner = new object();
        // A second owner besides the context, so Destroy cannot bring the retain count to zero.
        e.Retain(owner);
        e.Destroy();
        Assert.Equal(1, context.retainedEntitiesCount);
        var other = context.CreateEntity();
        Assert.NotSame(e, other);

        // The last release is what hands the entity back for reuse.
        e.Release(owner);
        Assert.Equal(0, context.retainedEntitiesCount);
        var reused = context.CreateEntity();
        Assert.Same(e, reused);
        Assert.True(reused.isEnabled);
        // Reuse gives a new number: e was 0, other was 1, and the returning object becomes 2.
        Assert.Equal(2, reused.creationIndex);
    }

    [Fact]
    public void Releasing_a_live_entity_to_zero_raises()
    {
        var e = CreateContext().CreateEntity();
        // A live entity is retained once, by its context, so one release too many would reach zero
        // while it is still enabled.
        Assert.ThrowsAny<EcsException>(() => e.Release(e));
    }

    [Fact]
    public void Destroy_forgets_the_entity_listeners()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        var calls = 0;
        e.OnComponentAdded += (_, _, _) => calls++;
        e.Destroy();
        var reused = context.CreateEntity();
        // The listener check below means something only if the very same object came back.
        Assert.Same(e, reused);
        reused.AddComponent(Flag, new FlagComponent());
        Assert.Equal(0, calls);
    }
}
