using System.Reflection;
using Velmora.Ecs;
using static Velmora.Tests.State.Game.GameModel;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Game;

// The declarations of the Game context as the generated layer sees them: names, index order, types,
// unique and flag membership, fields, events with their priorities, cleanup and the index.
public class GameDeclarationTests
{
    [Fact]
    public void Lookup_numbers_every_component_in_the_order_of_its_class_name()
    {
        Assert.Equal(344, GameComponentsLookup.TotalComponents);
        Assert.Equal(Names, GameComponentsLookup.componentNames);
        Assert.Equal(344, GameComponentsLookup.componentTypes.Length);
        for (var i = 0; i < Names.Length; i++)
        {
            Assert.Equal(ClassName(Names[i]), GameComponentsLookup.componentTypes[i].Name);
            Assert.True(typeof(IComponent).IsAssignableFrom(GameComponentsLookup.componentTypes[i]));
            Assert.Equal(i, (int)typeof(GameComponentsLookup).GetField(Names[i])!.GetValue(null)!);
        }

        // the suffix takes part and case is ignored
        var sorted = Names.Select(ClassName).OrderBy(n => n, StringComparer.OrdinalIgnoreCase).ToArray();
        Assert.Equal(Names.Select(ClassName), sorted);
        Assert.Equal(10, GameComponentsLookup.AfterResolutionEffects);
        Assert.Equal(280, GameComponentsLookup.Rank);
        Assert.Equal(173, GameComponentsLookup.EndOfTurn);
        Assert.Equal(344, new GameContext().totalComponents);
    }

    [Fact]
    public void Own_components_split_into_data_and_flags_and_the_rest_are_listeners()
    {
        Assert.Equal(195, Own.Count());
        Assert.Equal(88, Fields.Count);
        Assert.All(Fields.Keys, n => Assert.Contains(n, Names));
        Assert.Equal(107, Flags.Count());
        Assert.Equal(149, Names.Count(n => n.EndsWith("Listener", StringComparison.Ordinal)));

        foreach (var name in Own)
        {
            var fields = GameComponentsLookup.componentTypes[Index(name)].GetFields(BindingFlags.Public | BindingFlags.Instance);
            Assert.Equal(Fields.ContainsKey(name), fields.Length > 0);
        }

        var flags = new SortedSet<string>(Flags.Select(n => "is" + n), StringComparer.Ordinal);
        Assert.Equal(flags, FlagAccessors(typeof(GameEntity)));
    }

    [Fact]
    public void Unique_components_and_only_they_are_reached_on_the_context()
    {
        Assert.Equal(45, UniqueData.Length);
        Assert.Equal(49, UniqueFlags.Length);
        Assert.All(UniqueData, n => Assert.True(Fields.ContainsKey(n), n));
        Assert.All(UniqueFlags, n => Assert.False(Fields.ContainsKey(n), n));

        var holders = new SortedSet<string>(UniqueData.Concat(UniqueFlags).Select(n => Lower(n) + "Entity"), StringComparer.Ordinal);
        Assert.Equal(holders, HolderAccessors(typeof(GameContext), typeof(GameEntity)));
        Assert.Equal(new SortedSet<string>(UniqueFlags.Select(n => "is" + n), StringComparer.Ordinal), FlagAccessors(typeof(GameContext)));
        Assert.NotNull(typeof(GameContext).GetProperty("uIPhaseEntity"));
        Assert.NotNull(typeof(GameContext).GetProperty("uIPhase"));
    }

    public static TheoryData<string, string> DataFields()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, parameters) in Fields) data.Add(name, parameters);
        return data;
    }

    [Theory]
    [MemberData(nameof(DataFields))]
    public void Data_components_take_their_fields_in_declaration_order(string name, string parameters)
    {
        Assert.Equal(parameters, Parameters(Method(typeof(GameEntity), "Add" + name)));
        Assert.Equal(parameters, Parameters(Method(typeof(GameEntity), "Replace" + name)));
        Assert.Equal(GameComponentsLookup.componentTypes[Index(name)], typeof(GameEntity).GetProperty(Lower(name))!.PropertyType);
        Assert.NotNull(typeof(GameEntity).GetProperty("has" + name));
        Assert.NotNull(Method(typeof(GameEntity), "Remove" + name));
        if (UniqueData.Contains(name))
        {
            Assert.Equal(parameters, Parameters(Method(typeof(GameContext), "Set" + name)));
            Assert.Equal(parameters, Parameters(Method(typeof(GameContext), "Replace" + name)));
            Assert.Equal(typeof(GameEntity), Method(typeof(GameContext), "Set" + name).ReturnType);
        }
        else
        {
            Assert.Null(typeof(GameContext).GetProperty("has" + name));
        }
    }

    [Fact]
    public void Each_declared_event_has_its_listener_component_and_interface()
    {
        Assert.Equal(112, Events.Count);
        var events = Events.Values.SelectMany(e => e).ToList();
        Assert.Equal(149, events.Count);
        Assert.Equal(
            new SortedSet<string>(Names.Where(n => n.EndsWith("Listener", StringComparison.Ordinal)), StringComparer.Ordinal),
            new SortedSet<string>(events.Select(e => e + "Listener"), StringComparer.Ordinal));

        foreach (var (component, declared) in Events)
        {
            foreach (var e in declared)
            {
                var listener = TypeNamed("I" + e + "Listener");
                Assert.True(listener.IsInterface);
                var callback = Assert.Single(listener.GetMethods());
                Assert.Equal("On" + e, callback.Name);
                Assert.Equal(typeof(void), callback.ReturnType);

                // an added event of a data component passes the fields, under their names
                var passes = Fields.TryGetValue(component, out var f) && !e.EndsWith("Removed", StringComparison.Ordinal);
                var expected = "entity:GameEntity" + (passes ? ", " + FieldsAsArguments(f!) : "");
                Assert.Equal(expected, Parameters(callback));

                var list = GameComponentsLookup.componentTypes[Index(e + "Listener")].GetField("value")!.FieldType;
                Assert.Equal(typeof(List<>).MakeGenericType(listener), list);
            }
        }
    }

    static string FieldsAsArguments(string parameters) =>
        string.Join(", ", parameters.Split(", new").Select((p, i) => Lower(i == 0 ? p.Substring("new".Length) : p)));

    [Fact]
    public void Event_feature_runs_by_priority_then_component_then_declaration()
    {
        var systems = new GameEventSystems(new Contexts());
        Assert.Equal(EventSystemOrder.Select(e => e + "EventSystem"), SystemNames(systems.executeSystems));

        // the order follows from the declarations: priority, the component's name without regard to case,
        // then the order in which the component declares its events
        var derived = Events
            .SelectMany(c => c.Value.Select((e, i) => (Event: e, Component: c.Key, Order: i)))
            .OrderBy(e => Priorities.GetValueOrDefault(e.Event))
            .ThenBy(e => e.Component, StringComparer.OrdinalIgnoreCase)
            .ThenBy(e => e.Order)
            .Select(e => e.Event);
        Assert.Equal(EventSystemOrder, derived);
    }

    [Fact]
    public void Cleanup_feature_ends_the_one_frame_components_in_declaration_order()
    {
        var cleanup = new GameCleanupSystems(new Contexts());
        var expected = Cleanup.Select(c => (c.Destroys ? "Destroy" : "Remove") + c.Name + "GameSystem");
        Assert.Equal(expected, SystemNames(cleanup.cleanupSystems));
        Assert.Empty(cleanup.executeSystems);
        Assert.Equal(14, Cleanup.Count(c => c.Destroys));
        Assert.Equal(6, Cleanup.Count(c => !c.Destroys && Fields.ContainsKey(c.Name)));
    }

    [Fact]
    public void Contexts_index_game_resources_and_hold_the_four_contexts()
    {
        var contexts = new Contexts();
        Assert.Equal("GameResource", Contexts.GameResource);
        Assert.Equal(new IContext[] { contexts.game, contexts.input, contexts.refs, contexts.sound }, contexts.allContexts);
        Assert.NotSame(contexts.allContexts, contexts.allContexts);
        Assert.Equal("Game", contexts.game.ToString());
        Assert.NotNull(contexts.game.GetEntityIndex("GameResource"));
        Assert.Equal(typeof(GameResource),
            typeof(GameResourceComponent).GetField("type")!.FieldType);
        Assert.NotNull(typeof(GameResourceComponent).GetField("type")!.GetCustomAttribute<PrimaryEntityIndexAttribute>());
    }

    [Fact]
    public void Matchers_are_cached_one_per_component_and_combine_by_indices()
    {
        Assert.Same(GameMatcher.Card, GameMatcher.Card);
        Assert.Equal(new[] { 0 }, GameMatcher.Ability.indices);
        foreach (var name in new[] { "Ability", "AnyRankListener", "PreTerrorRank", "WindUpListener" })
        {
            var matcher = (IMatcher<GameEntity>)typeof(GameMatcher).GetProperty(name)!.GetValue(null)!;
            Assert.Equal(new[] { Index(name) }, matcher.indices);
            Assert.Contains(name, matcher.ToString());
        }

        var game = new Contexts().game;
        var a = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp));
        var b = game.GetGroup(GameMatcher.AllOf(GameMatcher.FaceUp, GameMatcher.Card, GameMatcher.FaceUp));
        Assert.Same(a, b);
    }
}
