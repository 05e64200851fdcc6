/*
 * Checks the generated Refs context, a store where each value component sits on at most one
 * entity, its holder. The first tests compare names, field order, accessors and event systems with
 * hand-written tables, through reflection helpers imported statically from Generated. The later
 * ones build a fresh Contexts, change values through the context, and run RefsEventSystems to
 * deliver the changes. RefsRecorder is the listener they register, and its log shows which
 * callbacks ran and in what order. Listeners must be registered and changes made before Execute,
 * because that call does the delivering.
 */
using System.Numerics;
using System.Reflection;
using Velmora.Ecs;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Other;

public class RefsContextTests
{
    /// <summary>
    /// Position in this table equals the component index, which is why tests turn a name into a
    /// matcher or a type with Array.IndexOf. The order is ordinal, so the seven Any...Listener
    /// entries sit between AbilityRoot and AspectRatioRatio: a new listener there would shift the
    /// indices after it.
    /// </summary>
    static readonly string[] Names =
    {
        "AbilitiesManager", "AbilityRoot", "AnyAspectRatioRatioListener", "AnyCurrentBoardListener",
        "AnyEndlessRunManagerListener", "AnyLoadedLevelListener", "AnyPuzzleProgressionListener",
        "AnySagaProgressionListener", "AnyServicesAuthenticatedListener", "AspectRatioRatio", "BaseDeckY",
        "BoardRoot", "CloudManager", "Config", "CurrentBoard", "DailyConfig", "DailyRunManager", "DraftManager",
        "DraftYShift", "EffectsProcessor", "EndlessLobbyState", "EndlessRunManager", "FailedAttempts",
        "FreshUnlocks", "HeroRoot", "LastAdShownLevel", "LevelsManager", "LoadedLevel", "OffscreenRoots", "Palette",
        "PoolY", "PrestigeUnlocks", "PuzzleProgression", "SagaProgression", "ServicesAuthenticated", "SoundManager",
        "TutorialManager", "UnlocksManager", "UnrevealedUnlocks", "ViewManager",
    };

    /// <summary>
    /// Listener names without their Listener suffix, in the order the event systems have to run.
    /// </summary>
    static readonly string[] EventOrder =
    {
        "AnyAspectRatioRatio", "AnyCurrentBoard", "AnyEndlessRunManager", "AnyLoadedLevel", "AnyPuzzleProgression",
        "AnySagaProgression", "AnyServicesAuthenticated",
    };

    // Fields of every value component, in declaration order.
    public static TheoryData<string, string> Fields => new()
    {
        { "AbilitiesManager", "obj:AbilitiesManager" },
        { "AbilityRoot", "pos:Vector2" },
        { "AspectRatioRatio", "ratio:Single" },
        { "BaseDeckY", "y:Single" },
        { "BoardRoot", "pos:Vector2" },
        { "CloudManager", "obj:CloudManager" },
        { "Config", "value:IConfig" },
        { "CurrentBoard", "asset:BoardAsset" },
        { "DailyConfig", "value:DailyConfig" },
        { "DailyRunManager", "obj:DailyRunManager" },
        { "DraftManager", "value:DraftManager" },
        { "DraftYShift", "value:Single" },
        { "EffectsProcessor", "obj:EffectsProcessor" },
        { "EndlessLobbyState", "state:EndlessLobbyStates" },
        { "EndlessRunManager", "obj:EndlessRunManager" },
        { "FailedAttempts", "levelName:String, n:Int32" },
        { "FreshUnlocks", "cardNames:String[]" },
        { "HeroRoot", "pos:Vector2" },
        { "LastAdShownLevel", "num:Int32" },
        { "LevelsManager", "value:LevelsManager" },
        { "LoadedLevel", "asset:LevelAsset" },
        { "OffscreenRoots", "top:Vector2, left:Vector2, right:Vector2" },
        { "Palette", "value:IPalette" },
        { "PoolY", "y:Single" },
        { "PrestigeUnlocks", "list:String[]" },
        { "PuzzleProgression", "obj:PuzzleProgression" },
        { "SagaProgression", "obj:SagaProgression" },
        { "ServicesAuthenticated", "" },
        { "SoundManager", "obj:SoundManager" },
        { "TutorialManager", "value:TutorialManagerAsset" },
        { "UnlocksManager", "value:UnlocksManager" },
        { "UnrevealedUnlocks", "cardNames:String[]" },
        { "ViewManager", "value:ViewManager" },
    };

    /// <summary>
    /// The prefix is enough to tell the two kinds apart because no value component starts with Any:
    /// 40 names less 7 listeners leaves 33.
    /// </summary>
    static string[] ValueNames => Names.Where(n => !n.StartsWith("Any", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Lookup_holds_forty_components_in_name_order()
    {
        Assert.Equal(40, RefsComponentsLookup.TotalComponents);
        Assert.Equal(Names, RefsComponentsLookup.componentNames);
        Assert.Equal(Names.Select(n => n + "Component").ToArray(), RefsComponentsLookup.componentTypes.Select(t => t.Name).ToArray());
        // The constants are separate from the name array, so the first, the last and two in
        // between are checked against their positions in Names.
        Assert.Equal(0, RefsComponentsLookup.AbilitiesManager);
        Assert.Equal(13, RefsComponentsLookup.Config);
        Assert.Equal(29, RefsComponentsLookup.Palette);
        Assert.Equal(39, RefsComponentsLookup.ViewManager);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Value_components_hold_their_fields_in_order(string name, string fields)
    {
        // A row whose name is not in Names would give index -1 and fail with an out-of-range
        // exception, not with a field mismatch.
        var type = RefsComponentsLookup.componentTypes[Array.IndexOf(Names, name)];
        // GetFields promises no order, so sorting by metadata token recovers the declaration
        // order. That order matters for OffscreenRoots, whose three fields share one type and can
        // only be told apart by name and position.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);
        // A component without fields joins to an empty string, which is what the
        // ServicesAuthenticated row expects.
        Assert.Equal(fields, string.Join(", ", declared.Select(f => f.Name + ":" + f.FieldType.Name)));
    }

    [Fact]
    public void Every_value_is_unique_and_ServicesAuthenticated_is_the_one_flag()
    {
        Assert.Equal(33, ValueNames.Length);
        // The expected set includes servicesAuthenticatedEntity, so the flag has a holder accessor
        // just as the components with fields do. Ordinal comparison keeps the result independent
        // of the machine's culture.
        Assert.Equal(new SortedSet<string>(ValueNames.Select(n => Lower(n) + "Entity"), StringComparer.Ordinal),
            HolderAccessors(typeof(RefsContext), typeof(RefsEntity)));
        // A component that lost its fields and became a flag would appear here as an additional
        // name.
        Assert.Equal(new SortedSet<string>(new[] { "isServicesAuthenticated" }, StringComparer.Ordinal), FlagAccessors(typeof(RefsEntity)));
        Assert.Equal(new SortedSet<string>(new[] { "isServicesAuthenticated" }, StringComparer.Ordinal), FlagAccessors(typeof(RefsContext)));
        // Parameter names are "new" plus the field name with a capital first letter, so levelName
        // and n become newLevelName and newN. Renaming a field therefore breaks callers that use
        // named arguments.
        Assert.Equal("newValue:IConfig", Signature(Method(typeof(RefsContext), "ReplaceConfig")));
        Assert.Equal("newLevelName:String, newN:Int32", Signature(Method(typeof(RefsContext), "SetFailedAttempts")));
        Assert.Equal("newTop:Vector2, newLeft:Vector2, newRight:Vector2", Signature(Method(typeof(RefsEntity), "AddOffscreenRoots")));
    }

    [Fact]
    public void Event_feature_holds_the_seven_added_events_by_name_and_there_is_no_cleanup()
    {
        var systems = new RefsEventSystems(new Contexts());
        Assert.Equal(EventOrder.Select(e => e + "EventSystem").ToArray(), SystemNames(systems.executeSystems));
        // Looking up an absent type by name yields null, so this check and the next fail as soon
        // as a Refs component is given cleanup.
        Assert.Null(game.GetType("RefsCleanupSystems"));
        Assert.DoesNotContain(game.GetTypes(), t => t.Name.StartsWith("Destroy", StringComparison.Ordinal) && t.Name.EndsWith("RefsSystem", StringComparison.Ordinal));
        // A callback receives the entity followed by the component's fields. A flag has none, so
        // its callback gets the entity alone.
        Assert.Equal("entity:RefsEntity, asset:BoardAsset", Signature(TypeNamed("IAnyCurrentBoardListener").GetMethod("OnAnyCurrentBoard")!));
        Assert.Equal("entity:RefsEntity", Signature(TypeNamed("IAnyServicesAuthenticatedListener").GetMethod("OnAnyServicesAuthenticated")!));
        Assert.Null(game.GetType("IAnyServicesAuthenticatedRemovedListener"));
    }

    [Fact]
    public void Replace_creates_the_holder_then_changes_it_and_counts_as_a_change()
    {
        var contexts = new Contexts();
        var refs = contexts.refs;
        var collector = refs.CreateCollector(RefsMatcher.LoadedLevel);
        var level = new LevelAsset();

        refs.ReplaceLoadedLevel(level);
        var holder = refs.loadedLevelEntity;
        // Without this clear, the entry left by the first replace could satisfy the single-entry
        // assertion, which would then say nothing about the second replace.
        collector.ClearCollectedEntities();
        // Passing the same object is deliberate: a replace has to be noticed even when the value
        // is identical, so listeners can be told again.
        refs.ReplaceLoadedLevel(level);

        Assert.Same(holder, refs.loadedLevelEntity);
        Assert.Same(level, refs.loadedLevel.asset);
        Assert.Single(collector.collectedEntities);
        // Passes by not throwing when a change is pending and no entity carries a listener
        // component.
        new RefsEventSystems(contexts).Execute(); // no listener: nobody to call
    }

    [Theory]
    [InlineData("LoadedLevel")]
    [InlineData("Config")]
    [InlineData("Palette")]
    [InlineData("AbilitiesManager")]
    [InlineData("EffectsProcessor")]
    [InlineData("OffscreenRoots")]
    public void Setting_a_held_value_fails_with_the_message_and_keeps_the_holder(string name)
    {
        var refs = new Contexts().refs;
        // Calling by method name lets one body cover components whose parameter lists differ, from
        // one argument up to the three of OffscreenRoots.
        CallWithDefaults(refs, "Replace" + name);
        var holder = refs.GetGroup(RefsMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity();

        var error = Assert.ThrowsAny<EcsException>(() => CallWithDefaults(refs, "Set" + name));

        Assert.Equal(SetFailure(name, "Refs"), error.Message);
        Assert.Same(holder, refs.GetGroup(RefsMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity());
        // A count of 1 shows that the rejected Set left no extra entity behind.
        Assert.Equal(1, refs.count);
    }

    [Fact]
    public void The_article_stays_a_before_vowels()
    {
        var refs = new Contexts().refs;
        // A null value still occupies the slot: the presence of the component, not its content,
        // makes the later SetConfig throw.
        refs.ReplaceConfig(null!);
        refs.ReplaceAbilitiesManager(new AbilitiesManager());
        var config = Assert.ThrowsAny<EcsException>(() => refs.SetConfig(null!));
        var abilities = Assert.ThrowsAny<EcsException>(() => refs.SetAbilitiesManager(new AbilitiesManager()));
        // The wording is spelled out literally here, newline included, whereas the theory above
        // compares with what SetFailure builds.
        Assert.StartsWith("Could not set Config!\nRefs already has an entity with ConfigComponent!", config.Message);
        Assert.Contains("a configEntity before", config.Message);
        Assert.Contains("a abilitiesManagerEntity before", abilities.Message);
        Assert.EndsWith("use context.ReplaceAbilitiesManager().", abilities.Message);
    }

    [Fact]
    public void Remove_destroys_the_holder()
    {
        var refs = new Contexts().refs;
        refs.ReplaceFailedAttempts("forest", 2);
        // Held in a local because the context can no longer supply this entity once the value is
        // removed.
        var holder = refs.failedAttemptsEntity!;
        Assert.Equal(("forest", 2), (refs.failedAttempts.levelName, refs.failedAttempts.n));
        refs.RemoveFailedAttempts();
        Assert.False(refs.hasFailedAttempts);
        Assert.False(holder.isEnabled);
        // The entity goes together with its component, so the count falls from 1 to 0.
        Assert.Equal(0, refs.count);
    }

    [Fact]
    public void Services_authenticated_is_heard_when_set_and_never_when_cleared()
    {
        var contexts = new Contexts();
        var refs = contexts.refs;
        var events = new RefsEventSystems(contexts);
        var options = new RefsRecorder();
        refs.CreateEntity().AddAnyServicesAuthenticatedListener(options);

        // Two assignments before the first Execute must produce one holder and one log entry.
        refs.isServicesAuthenticated = true;
        refs.isServicesAuthenticated = true;
        Assert.Single(refs.GetGroup(RefsMatcher.ServicesAuthenticated).GetEntities());
        events.Execute();
        // The flag is already true, so nothing changes and the next Execute adds nothing to the
        // log.
        refs.isServicesAuthenticated = true;
        events.Execute();
        // The first assignment destroys the holder and the second finds nothing to clear. Neither
        // reaches the listener.
        refs.isServicesAuthenticated = false;
        refs.isServicesAuthenticated = false;
        events.Execute();

        Assert.Equal(new[] { "ServicesAuthenticated" }, options.log);
        // The one entity left is the listener's own.
        Assert.Equal(1, refs.count);
    }

    [Fact]
    public void Listeners_hear_replacements_with_the_same_object_once_per_registration_in_name_order()
    {
        var contexts = new Contexts();
        var refs = contexts.refs;
        var events = new RefsEventSystems(contexts);
        var listener = new RefsRecorder();
        var holder = refs.CreateEntity();
        holder.AddAnySagaProgressionListener(listener);
        // Registering the same listener again is not filtered out; it becomes a second entry in
        // the list and doubles the calls.
        holder.AddAnySagaProgressionListener(listener);
        holder.AddAnyCurrentBoardListener(listener);
        holder.AddAnyAspectRatioRatioListener(listener);
        Assert.Equal(2, holder.anySagaProgressionListener.value.Count);

        var saga = new SagaProgression();
        var board = new BoardAsset();
        // The values change in the reverse of the feature order, so the log comes out sorted only
        // if the order of the systems decides it.
        refs.ReplaceSagaProgression(saga);
        refs.ReplaceCurrentBoard(board);
        refs.ReplaceAspectRatioRatio(1f);
        events.Execute();
        refs.ReplaceSagaProgression(saga);
        events.Execute();

        // Two registrations over two rounds give four SagaProgression entries. The ratio and the
        // board changed only before the first round, so they appear once.
        Assert.Equal(new[] { "AspectRatioRatio 1", "CurrentBoard", "SagaProgression", "SagaProgression", "SagaProgression", "SagaProgression" },
            listener.log);
        // Assert.All passes on an empty list, so this check relies on the log comparison above
        // having shown four calls.
        Assert.All(listener.sagas, s => Assert.Same(saga, s));
        Assert.Same(board, listener.board);
    }

    [Fact]
    public void Matchers_are_cached()
    {
        // A property that built a new matcher on each read would fail here.
        Assert.Same(RefsMatcher.LoadedLevel, RefsMatcher.LoadedLevel);
        Assert.Contains("LoadedLevel", RefsMatcher.LoadedLevel.ToString());
        Assert.Same(RefsMatcher.AnyCurrentBoardListener, RefsMatcher.AnyCurrentBoardListener);
    }
}

/// <summary>
/// Notes each callback in one shared log, so the order across different events can be compared as a
/// single array. Arguments are kept by reference for identity checks.
/// </summary>
sealed class RefsRecorder : IAnyServicesAuthenticatedListener, IAnySagaProgressionListener, IAnyCurrentBoardListener,
    IAnyAspectRatioRatioListener
{
    public readonly List<string> log = new();
    public readonly List<SagaProgression> sagas = new();
    /// <summary>
    /// Stays null until the first board callback, and a later callback overwrites it.
    /// </summary>
    public BoardAsset? board;

    public void OnAnyServicesAuthenticated(RefsEntity entity) => log.Add("ServicesAuthenticated");

    public void OnAnySagaProgression(RefsEntity entity, SagaProgression obj)
    {
        log.Add("SagaProgression");
        sagas.Add(obj);
    }

    public void OnAnyCurrentBoard(RefsEntity entity, BoardAsset asset)
    {
        log.Add("CurrentBoard");
        board = asset;
    }

    /// <summary>
    /// Invariant formatting keeps the text the same under cultures with a decimal comma; 1f is
    /// logged as "AspectRatioRatio 1".
    /// </summary>
    public void OnAnyAspectRatioRatio(RefsEntity entity, float ratio) =>
        log.Add(FormattableString.Invariant($"AspectRatioRatio {ratio}"));
}
