/*
 * Tests how matchers select groups, how groups report changes, and how collectors gather entities
 * from those reports. A context keeps one group per equal matcher and updates it as components
 * come and go, so the tests change entities and then read groups, listeners or collectors.
 * Listeners and collectors see only what happens after they are attached, which makes the order of
 * setup steps matter. The second class checks that iteration follows joining order even after
 * removals.
 */
using Velmora.Ecs;
using static Velmora.Ecs.Tests.Fixture;

namespace Velmora.Ecs.Tests;

public class GroupTests
{
    [Fact]
    public void Equal_matchers_share_one_group()
    {
        var context = CreateContext();
        var a = context.GetGroup(Of(Value, Flag));
        // Order and repeats do not count: 2, 0, 2 comes down to the same set as 0, 2. AnyOf over
        // the same indices is still a different matcher.
        var b = context.GetGroup(Matcher<TestEntity>.AllOf(Flag, Value, Flag));
        Assert.Same(a, b);
        Assert.NotSame(a, context.GetGroup(Matcher<TestEntity>.AnyOf(Value, Flag)));
    }

    [Fact]
    public void Matchers_combine_single_index_matchers_and_refuse_compound_ones()
    {
        var value = Of(Value);
        var flag = Of(Flag);
        // Each argument must carry exactly one index. The result carries two, which is why passing
        // it back in raises below.
        var combined = Matcher<TestEntity>.AllOf(value, flag);
        Assert.Equal(new[] { Value, Flag }, combined.indices);
        // The names array is handed on by reference, and ToString needs it to print names.
        Assert.Same(Names, ((Matcher<TestEntity>)combined).componentNames);
        Assert.Equal("AllOf(Value, Flag)", combined.ToString());
        Assert.ThrowsAny<EcsException>(() => Matcher<TestEntity>.AllOf(combined, flag));
    }

    [Fact]
    public void Narrowing_a_matcher_after_it_made_a_group_leaves_the_cache_intact()
    {
        var context = CreateContext();
        var matcher = Matcher<TestEntity>.AllOf(Value);
        // The context now caches a group for AllOf(Value), so that entry must not change when the
        // caller later alters this matcher object.
        var group = context.GetGroup(matcher);
        var e = context.CreateEntity();
        e.AddComponent(Value, NewValue(e, 1));
        e.AddComponent(Flag, new FlagComponent());

        var narrowed = matcher.NoneOf(Flag);
        Assert.Same(matcher, narrowed); // narrowing changes the matcher it is applied to

        // the old group still answers for AllOf(Value) and still holds the entity
        Assert.Same(group, context.GetGroup(Matcher<TestEntity>.AllOf(Value)));
        Assert.True(group.ContainsEntity(e));
        // It is the same object that was used for the first group, so a group remembered on the
        // matcher has to be dropped when it is narrowed. The entity has Flag and therefore stays
        // out.
        var narrowGroup = context.GetGroup(narrowed);
        Assert.NotSame(group, narrowGroup);
        Assert.False(narrowGroup.ContainsEntity(e));
    }

    /// <summary>A matcher keeps the group it was last given; asked of another context, it gets that context's own.</summary>
    [Fact]
    public void One_matcher_asked_of_two_contexts_gets_each_ones_own_group()
    {
        var (first, second) = (CreateContext(), CreateContext());
        var matcher = Of(Flag);
        // Only the second context has a matching entity, so the two groups can also be told apart
        // by content.
        var e = second.CreateEntity();
        e.AddComponent(Flag, new FlagComponent());
        var a = first.GetGroup(matcher);
        var b = second.GetGroup(matcher);
        Assert.NotSame(a, b);
        // The matcher was last used with the second context, so a remembered group must be checked
        // against the context that asks.
        Assert.Same(a, first.GetGroup(matcher));
        Assert.Same(b, second.GetGroup(matcher));
        Assert.Empty(first.GetGroup(matcher).GetEntities());
        Assert.Equal(new[] { e }, second.GetGroup(matcher).GetEntities());
    }

    [Fact]
    public void A_new_group_is_filled_with_current_matching_entities()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        e.AddComponent(Flag, new FlagComponent());
        // This entity has no components and must stay out of the group.
        context.CreateEntity();
        // The group is created after the component was added, so no event can fill it; the context
        // has to run through its existing entities.
        var group = context.GetGroup(Of(Flag));
        Assert.Equal(new[] { e }, group.GetEntities());
    }

    [Fact]
    public void A_replace_reaches_groups_as_removed_then_added_even_with_equal_values()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Value));
        var e = context.CreateEntity();
        e.AddComponent(Value, NewValue(e, 4));
        // The listeners are attached after the first add, so the log holds the replace alone.
        var log = new List<string>();
        group.OnEntityRemoved += (_, _, _, c) => log.Add("removed " + ((ValueComponent)c).value);
        group.OnEntityAdded += (_, _, _, c) => log.Add("added " + ((ValueComponent)c).value);
        group.OnEntityUpdated += (_, _, _, _, _) => log.Add("updated");

        // A different instance with an equal value: values are not compared, and the group reports
        // a removal, an addition and then an update, though the entity is still a member
        // afterwards.
        e.ReplaceComponent(Value, NewValue(e, 4));
        Assert.Equal(new[] { "removed 4", "added 4", "updated" }, log);
        Assert.True(group.ContainsEntity(e));
    }

    [Fact]
    public void Collectors_collect_a_replace_as_a_change()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        e.AddComponent(Value, NewValue(e, 1));
        // Both collectors are made after the component was added, so only the replace can fill
        // them. It reaches the Removed one too, although the entity never loses its Value slot for
        // good.
        var added = context.CreateCollector(Of(Value).Added());
        var removed = context.CreateCollector(Of(Value).Removed());
        e.ReplaceComponent(Value, NewValue(e, 1));
        Assert.Contains(e, added.collectedEntities);
        Assert.Contains(e, removed.collectedEntities);
    }

    public static TheoryData<GroupEvent, bool, bool> CollectorCases => new()
    {
        // event, collects on add, collects on remove
        { GroupEvent.Added, true, false },
        { GroupEvent.Removed, false, true },
        { GroupEvent.AddedOrRemoved, true, true },
    };

    [Theory]
    [MemberData(nameof(CollectorCases))]
    public void Collectors_follow_their_group_event(GroupEvent groupEvent, bool onAdd, bool onRemove)
    {
        var context = CreateContext();
        // A new collector is active at once, without a call to Activate.
        var collector = new Collector<TestEntity>(context.GetGroup(Of(Flag)), groupEvent);
        var e = context.CreateEntity();
        e.AddComponent(Flag, new FlagComponent());
        Assert.Equal(onAdd, collector.collectedEntities.Contains(e));
        // Clearing separates the two checks. For Added, the entity collected on the add would
        // otherwise still be there after the remove, where false is expected.
        collector.ClearCollectedEntities();
        e.RemoveComponent(Flag);
        Assert.Equal(onRemove, collector.collectedEntities.Contains(e));
    }

    [Fact]
    public void A_deactivated_collector_collects_nothing_until_activated()
    {
        var context = CreateContext();
        var collector = context.CreateCollector(Of(Flag));
        // The collector starts active, so it has to be switched off before the entity joins the
        // group.
        collector.Deactivate();
        var e = context.CreateEntity();
        e.AddComponent(Flag, new FlagComponent());
        Assert.Equal(0, collector.count);
        collector.Activate();
        // The entity is already in the group when the collector is activated, so it leaves and
        // joins again to cause new events.
        e.RemoveComponent(Flag);
        e.AddComponent(Flag, new FlagComponent());
        Assert.Equal(1, collector.count);
    }

    [Fact]
    public void Single_entity_is_none_one_or_an_error()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Flag));
        // An empty group gives null rather than an error; only a second member makes the call
        // raise.
        Assert.Null(group.GetSingleEntity());
        var a = context.CreateEntity();
        a.AddComponent(Flag, new FlagComponent());
        Assert.Same(a, group.GetSingleEntity());
        var b = context.CreateEntity();
        b.AddComponent(Flag, new FlagComponent());
        Assert.ThrowsAny<EcsException>(() => group.GetSingleEntity());
    }

    [Fact]
    public void Buffer_is_a_snapshot_that_survives_changes()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Flag));
        for (var i = 0; i < 3; i++) context.CreateEntity().AddComponent(Flag, new FlagComponent());
        // The null entry shows that GetEntities clears the buffer first; if it appended, the count
        // would be 4.
        var buffer = new List<TestEntity> { null! };
        group.GetEntities(buffer);
        Assert.Equal(3, buffer.Count);
        // Each Destroy takes an entity out of the group, while the buffer keeps its own list of
        // three.
        foreach (var e in buffer) e.Destroy(); // would break a live enumeration
        Assert.Equal(0, group.count);
    }

    [Fact]
    public void All_groups_are_current_before_any_of_them_reports()
    {
        var context = CreateContext();
        var withValue = context.GetGroup(Of(Value));
        var withValueAndFlag = context.GetGroup(Of(Value, Flag));
        var e = context.CreateEntity();
        // Flag goes on first, so the single add of Value completes both matchers at once.
        e.AddComponent(Flag, new FlagComponent());
        // Starts at -1 to tell a listener that never ran from one that saw 0, an outdated count in
        // the other group.
        var seen = -1;
        withValue.OnEntityAdded += (_, entity, _, _) => seen = withValueAndFlag.count;
        e.AddComponent(Value, NewValue(e, 1));
        Assert.Equal(1, seen);
    }
}

/// <summary>
/// Groups and contexts walk their entities in the order they joined, whatever left before: with slots of removed
/// entities reused, the same game would walk its board in another order after an earlier game, and play differently.
/// </summary>
public class EntityOrderTests
{
    [Fact]
    public void A_group_walks_its_entities_in_the_order_they_joined_after_others_left()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Flag));
        var e = Enumerable.Range(0, 6).Select(_ => context.CreateEntity()).ToArray();
        // Entities 0 to 4 join; 5 is held back so that it can join after the gaps appear.
        foreach (var x in e[..5]) x.AddComponent(Flag, new FlagComponent());
        e[1].RemoveComponent(Flag);
        e[3].RemoveComponent(Flag);
        e[5].AddComponent(Flag, new FlagComponent());
        e[1].AddComponent(Flag, new FlagComponent());

        // Entities 1 and 3 left gaps, yet 5 and then 1 go to the end. Filling the gaps would put
        // them between the older members.
        var expected = new[] { e[0], e[2], e[4], e[5], e[1] };
        Assert.Equal(expected, group.GetEntities());
        // The array, the caller's buffer and plain enumeration are separate ways to read the group
        // and must agree on the order.
        Assert.Equal(expected, group.GetEntities(new List<TestEntity>()));
        Assert.Equal(expected, group.ToArray());
    }

    [Fact]
    public void A_context_lists_a_reused_entity_where_it_was_created_again()
    {
        var context = CreateContext();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        var c = context.CreateEntity();
        b.Destroy();
        var d = context.CreateEntity(); // the pool hands b's object back
        Assert.Same(b, d);
        // The returning object goes last, after c, and not into the place b had between a and c.
        Assert.Equal(new[] { a, c, d }, context.GetEntities());
    }

    [Fact]
    public void Many_joins_and_leaves_keep_the_order_and_the_count()
    {
        var context = CreateContext();
        var group = context.GetGroup(Of(Flag));
        // A plain list serves as the model: Add appends and Remove closes the gap, which is the
        // order the group has to match.
        var expected = new List<TestEntity>();
        var all = Enumerable.Range(0, 40).Select(_ => context.CreateEntity()).ToList();
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < all.Count; i++)
            {
                var x = all[i];
                // Drops a different third each round. Round 0 leaves out 0, 3, 6 and so on; in
                // round 1 those join while 2, 5, 8 leave. Joins and leaves are therefore mixed
                // within one pass.
                var keep = (i * 7 + round) % 3 != 0;
                if (keep && !x.HasComponent(Flag))
                {
                    x.AddComponent(Flag, new FlagComponent());
                    expected.Add(x);
                }
                else if (!keep && x.HasComponent(Flag))
                {
                    x.RemoveComponent(Flag);
                    expected.Remove(x);
                }
            }

            // Checked after each round, so an entity list kept from the round before would be
            // caught.
            Assert.Equal(expected, group.GetEntities());
            Assert.Equal(expected.Count, group.count);
        }
    }
}
