/*
 * Tests the primary entity index, which maps a key read from a component to the one entity holding
 * it. Setup ties an index to the group of entities with the Extra component, so adding, replacing
 * or removing that component updates the map through the group. The keys are objects with value
 * equality, and tests look entities up with fresh key instances.
 */
using Velmora.Ecs;
using static Velmora.Ecs.Tests.Fixture;

namespace Velmora.Ecs.Tests;

public class EntityIndexTests
{
    /// <summary>
    /// Equality and hash both rest on Name alone, so two instances with one name are the same key.
    /// A null name hashes to 0 and equals another null name, which keeps it usable as a key.
    /// </summary>
    sealed class NameKeyed
    {
        public string? Name;
        public override bool Equals(object? obj) => obj is NameKeyed o && o.Name == Name;
        public override int GetHashCode() => Name?.GetHashCode() ?? 0;
    }

    sealed class KeyComponent : IComponent
    {
        public NameKeyed key = null!;
    }

    static (Context<TestEntity>, PrimaryEntityIndex<TestEntity, NameKeyed>) Setup()
    {
        var context = CreateContext();
        // The index listens to the group, and the lambda prefers the component handed to it over
        // the one on the entity, which on a removal may no longer be there.
        var index = new PrimaryEntityIndex<TestEntity, NameKeyed>("Key", context.GetGroup(Of(Extra)),
            (e, c) => ((KeyComponent?)c ?? (KeyComponent)e.GetComponent(Extra)).key);
        context.AddEntityIndex(index);
        return (context, index);
    }

    static KeyComponent Key(string? name) => new() { key = new NameKeyed { Name = name } };

    [Fact]
    public void Keys_are_found_by_equality_not_identity()
    {
        var (context, index) = Setup();
        var e = context.CreateEntity();
        e.AddComponent(Extra, Key("phoenix"));
        Assert.Same(e, index.GetEntity(new NameKeyed { Name = "phoenix" }));
        // String equality is case-sensitive, so the capital P makes this another key.
        Assert.Null(index.GetEntity(new NameKeyed { Name = "Phoenix" }));
    }

    [Fact]
    public void A_replace_moves_the_key_and_the_same_name_stays_mapped()
    {
        var (context, index) = Setup();
        var e = context.CreateEntity();
        e.AddComponent(Extra, Key("a"));
        e.ReplaceComponent(Extra, Key("b"));
        Assert.Null(index.GetEntity(new NameKeyed { Name = "a" }));
        Assert.Same(e, index.GetEntity(new NameKeyed { Name = "b" }));
        e.ReplaceComponent(Extra, Key("b")); // old half leaves first, so no duplicate
        Assert.Same(e, index.GetEntity(new NameKeyed { Name = "b" }));
    }

    [Fact]
    public void A_second_entity_under_an_equal_key_raises()
    {
        var (context, _) = Setup();
        context.CreateEntity().AddComponent(Extra, Key("a"));
        var second = context.CreateEntity();
        // Key builds a new object here, so the clash is found by equality, not by reference.
        Assert.ThrowsAny<EcsException>(() => second.AddComponent(Extra, Key("a")));
    }

    [Fact]
    public void Destroy_removes_the_key_and_the_index_releases_the_entity()
    {
        var (context, index) = Setup();
        var e = context.CreateEntity();
        // A component with a null name is still indexed, and a new NameKeyed, whose name is also
        // null, finds it.
        e.AddComponent(Extra, Key(null));
        Assert.Same(e, index.GetEntity(new NameKeyed()));
        e.Destroy();
        Assert.Null(index.GetEntity(new NameKeyed()));
        // A destroyed entity that something still retains would be counted here, so zero shows
        // that the index let go of it.
        Assert.Equal(0, context.retainedEntitiesCount);
    }

    [Fact]
    public void Entities_already_in_the_group_are_indexed_at_construction()
    {
        var context = CreateContext();
        var e = context.CreateEntity();
        e.AddComponent(Extra, Key("x"));
        // The component was added before the index existed, so no later event reports it; the
        // constructor has to read the entities already in the group.
        var index = new PrimaryEntityIndex<TestEntity, NameKeyed>("Key", context.GetGroup(Of(Extra)),
            (en, c) => ((KeyComponent?)c ?? (KeyComponent)en.GetComponent(Extra)).key);
        Assert.Same(e, index.GetEntity(new NameKeyed { Name = "x" }));
    }
}
