/*
 * Runs the generated ECS code for real and compares what it does with exact expected results. The
 * generated types are reached by name through the SampleGame fixture and mostly called through
 * dynamic, so a missing or renamed member shows up when a test runs, not when it compiles. Some
 * tests drive contexts and entities themselves, starting from new contexts so that counts begin at
 * zero. Others run a named scenario and compare its whole result, so the order and the number of
 * its entries matter as much as their content.
 */
using Velmora.Ecs;

namespace Velmora.Ecs.Generator.Tests;

/// <summary>What the generated code does, run from the in-memory assembly.</summary>
public class BehaviourTests : IClassFixture<SampleGame>
{
    /// <summary>
    /// xUnit makes this class anew for each test but the fixture once for the class, so static
    /// state in the generated assembly, such as Contexts.sharedInstance, outlives a single test.
    /// </summary>
    readonly SampleGame _game;

    public BehaviourTests(SampleGame game)
    {
        _game = game;
    }

    /// <summary>
    /// The dynamic result makes calls bind at run time; values read from it are cast before most
    /// asserts so that the assert overload is still chosen at compile time.
    /// </summary>
    dynamic NewContexts() => _game.New("Contexts");

    /// <summary>
    /// The enum type exists only in the generated assembly, so the value is parsed by name; being
    /// dynamic, it binds to parameters of the real enum type. An unknown name throws.
    /// </summary>
    dynamic Phase(string name) => Enum.Parse(_game.Type("Sample.Rules.GamePhases"), name);

    [Fact]
    public void SecondSetOfAUniqueComponentFailsWithTheThreePartMessage()
    {
        var contexts = NewContexts();
        var game = contexts.game;
        var first = game.SetGamePhase(Phase("Play"));
        // The braces make the lambda an Action. As a bare expression it would ask the dynamic call
        // for a result, which fails to bind when the method returns void.
        var error = Assert.ThrowsAny<EcsException>(() => { game.SetGamePhase(Phase("End")); });
        Assert.Equal("Could not set GamePhase!\nGame already has an entity with GamePhaseComponent!\n" +
                     "You should check if the context already has a gamePhaseEntity before setting it or use context.ReplaceGamePhase().",
            error.Message);
        // The failed set must leave nothing behind: the same holder, the old value and still one
        // entity.
        Assert.Same(first, game.gamePhaseEntity);
        Assert.Equal(Phase("Play"), (object)game.gamePhase.phase);
        Assert.Equal(1, (int)game.count);

        // Only the first letter is lowered for the member name, so UIPhase gives uIPhaseEntity,
        // not uiPhaseEntity.
        game.SetUIPhase(1);
        error = Assert.ThrowsAny<EcsException>(() => { game.SetUIPhase(2); });
        Assert.EndsWith("\nYou should check if the context already has a uIPhaseEntity before setting it or use context.ReplaceUIPhase().", error.Message);

        game.SetEndlessDepth(1);
        error = Assert.ThrowsAny<EcsException>(() => { game.SetEndlessDepth(2); });
        Assert.Contains("already has a endlessDepthEntity before", error.Message);

        var refs = contexts.refs;
        // Null counts as a value here: the first call still makes a holder, so the second fails
        // like any other repeated set.
        refs.SetConfig(null);
        error = Assert.ThrowsAny<EcsException>(() => { refs.SetConfig(null); });
        Assert.StartsWith("Could not set Config!\nRefs already has an entity with ConfigComponent!\nYou should check if the context already has a configEntity", error.Message);
    }

    [Fact]
    public void ReplaceKeepsTheHolderAndRemoveDestroysItWithEverythingOnIt()
    {
        var contexts = NewContexts();
        var game = contexts.game;
        // With no holder yet, replacing creates one; the replace further down finds it and changes
        // the value on the same entity.
        game.ReplaceGamePhase(Phase("Start"));
        var holder = game.gamePhaseEntity;
        // The extra component shows that removal destroys the whole entity: hasCounter is false
        // afterwards, although only the phase was removed.
        holder.AddCounter(3);
        game.ReplaceGamePhase(Phase("Play"));
        Assert.Same(holder, game.gamePhaseEntity);
        Assert.Equal(Phase("Play"), (object)holder.gamePhase.phase);
        Assert.Equal(1, (int)game.count);

        game.RemoveGamePhase();
        Assert.False((bool)holder.isEnabled);
        Assert.False((bool)holder.hasCounter);
        Assert.False((bool)game.hasGamePhase);
        Assert.Null(game.gamePhaseEntity);
        Assert.Equal(0, (int)game.count);

        // without a holder, reading and removing fail and change nothing
        Assert.ThrowsAny<EcsException>(() => { _ = game.gamePhase; });
        Assert.ThrowsAny<EcsException>(() => { game.RemoveGamePhase(); });
    }

    [Fact]
    public void UniqueFlagsOnTheContext()
    {
        var contexts = NewContexts();
        var game = contexts.game;
        // Clearing a flag that nobody holds must not create an entity, and setting it twice must
        // create only one.
        game.isHero = false;
        Assert.Equal(0, (int)game.count);
        game.isHero = true;
        game.isHero = true;
        Assert.Equal(1, (int)game.count);
        var holder = game.heroEntity;
        Assert.True((bool)holder.isHero);
        holder.AddRank(2);
        game.isHero = false;
        Assert.False((bool)holder.isEnabled);
        Assert.Equal(0, (int)game.count);

        var input = contexts.input;
        input.hasAllowInputNextFrame = true;
        Assert.True((bool)input.allowInputNextFrameEntity.hasAllowInputNextFrame);
        input.hasAllowInputNextFrame = false;
        Assert.Null(input.allowInputNextFrameEntity);
    }

    /// <summary>
    /// Adding through the entity skips the uniqueness check that the context's own setter makes, so
    /// two holders can exist. The context then throws even for hasGamePhase, rather than answering
    /// true or picking one of them.
    /// </summary>
    [Fact]
    public void TwoHoldersMakeTheContextAccessorsFail()
    {
        var game = NewContexts().game;
        game.CreateEntity().AddGamePhase(Phase("Start"));
        game.CreateEntity().AddGamePhase(Phase("Play"));
        Assert.ThrowsAny<EcsException>(() => { _ = game.hasGamePhase; });
        Assert.ThrowsAny<EcsException>(() => { game.ReplaceGamePhase(Phase("End")); });
    }

    [Fact]
    public void EntityAccessorsAddReplaceRemoveAndRecycleInstances()
    {
        var game = NewContexts().game;
        var a = game.CreateEntity();
        var b = game.CreateEntity();
        a.AddRank(1);
        // This reference is kept past the removal to show reuse: b receives the same instance, and
        // first.value then reads 5 instead of 1. A component held after its removal can therefore
        // change under its holder.
        var first = a.rank;
        Assert.Equal(1, (int)first.value);
        Assert.ThrowsAny<EcsException>(() => { a.AddRank(2); });
        Assert.Equal(1, (int)a.rank.value);
        a.RemoveRank();
        Assert.ThrowsAny<EcsException>(() => { a.RemoveRank(); });
        // the removed instance is the next one handed out, with every field overwritten
        b.ReplaceRank(5);
        Assert.Same(first, b.rank);
        Assert.Equal(5, (int)first.value);

        a.isCovered = true;
        b.isCovered = true;
        a.isCovered = false;
        Assert.True((bool)b.isCovered);
        Assert.False((bool)a.isCovered);

        // On a destroyed entity, clearing a flag it does not have passes quietly, while setting
        // one throws.
        a.Destroy();
        a.isCovered = false;
        Assert.ThrowsAny<EcsException>(() => { a.isCovered = true; });

        b.AddKeywords(1, "x");
        Assert.Equal("x", (string)b.keywords.@object);
    }

    [Fact]
    public void ReplaceWithAnEqualValueNotifiesAgain()
    {
        Assert.Equal("a:Rank 0 3|a:Rank 0 3|a:Rank 0 5", _game.Scenario("ReplaceWithEqualValueNotifiesAgain"));
    }

    [Fact]
    public void FlagSetTwiceRaisesOneEvent()
    {
        Assert.Equal("a:Dead 0|a:DeadRemoved 0|a:DeadRemoved 0", _game.Scenario("FlagSetTwiceRaisesOnce"));
    }

    [Fact]
    public void AnyEventsCallEveryRegistrationOfEveryHolder()
    {
        Assert.Equal("a:AnyRank 2 7|a:AnyRank 2 7|a:AnyRank 2 8|b:AnyRank 2 7|b:AnyRank 2 8", _game.Scenario("AnyEventsReachEveryHolder"));
    }

    /// <summary>
    /// The late listener has no entry for entity 1, during whose callback it was registered, and
    /// its first entry is for entity 2.
    /// </summary>
    [Fact]
    public void AListenerRegisteredDuringACallbackIsCalledFromTheNextEntity()
    {
        Assert.Equal("first:AnyRank 1 1|first:AnyRank 2 2|late:AnyRank 2 2", _game.Scenario("ListenerAddedDuringCallbackWaitsForNextEntity"));
    }

    [Fact]
    public void RemovingAUniqueThroughTheContextReachesAnyRemovedListeners()
    {
        Assert.Equal("a:AnyGameOver 2|a:AnyGameOverRemoved 0 False", _game.Scenario("RemovalsAndDestruction"));
    }

    /// <summary>
    /// The Any entries come before the entity's own, matching the order of the two Elevated systems
    /// in GameEventSystems.
    /// </summary>
    [Fact]
    public void AddedOrRemovedEventsTellBoth()
    {
        Assert.Equal("a:AnyElevated True|a:Elevated True|a:AnyElevated False|a:Elevated False", _game.Scenario("AddedOrRemoved"));
    }

    /// <summary>
    /// Two # signs split the result into three parts. AnyFlashTarget 2 stands in the first and the
    /// last, AnyBlast only in the first.
    /// </summary>
    [Fact]
    public void CleanupRemovesOrDestroysAfterTheEventsOfTheFrame()
    {
        Assert.Equal("a:AnyBlast 5 2 hit|a:AnyFlashTarget 2#False True False False True False False#a:AnyFlashTarget 2",
            _game.Scenario("CleanupFrame"));
    }

    [Fact]
    public void PrimaryIndexFollowsTheComponent()
    {
        Assert.Equal("True True True True True True", _game.Scenario("GameResourceIndex"));
    }

    [Fact]
    public void OneGeneratedCallRegistersEveryListenerInterfaceAnObjectImplements()
    {
        // 3 Self and 2 Any registrations; one holder in each context listened in; nothing made for a non-listener
        Assert.Equal("3 2 1 1 0 2|Dead|Rank 3|AnyRank 3|AnyAllowInput|DeadRemoved", _game.Scenario("GeneratedRegistration"));
    }

    [Fact]
    public void RegistrationSharesOneListPerEntity()
    {
        Assert.Equal("True True True False", _game.Scenario("Registration"));
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        Assert.Equal(0L, _game.Scenario("SteadyStateAllocations"));
    }

    [Fact]
    public void FeaturesHoldTheirSystemsInOrder()
    {
        var contexts = NewContexts();
        // Lists the execute systems first, then the cleanup systems, each by type name in stored
        // order.
        string Names(object feature) => string.Join(" ", ((Systems)feature).executeSystems.Concat<ISystem>(((Systems)feature).cleanupSystems).Select(s => s.GetType().Name));

        // The order is not simply alphabetical: AnySlot leads and TooltipRemoved comes before
        // Tooltip. Since the list is compared as one string, moving a single system fails the
        // test.
        Assert.Equal(
            "AnySlotEventSystem AnyActivationRemovedEventSystem AnyBlastEventSystem ActivationEventSystem AnyActivationEventSystem " +
            "AnyActivationAuraEventSystem CoveredEventSystem CoveredRemovedEventSystem DeadEventSystem DeadRemovedEventSystem " +
            "AnyElevatedAddedOrRemovedEventSystem ElevatedAddedOrRemovedEventSystem AnyFlashTargetEventSystem AnyGameOverEventSystem " +
            "AnyGameOverRemovedEventSystem AnyGamePhaseEventSystem AnyHeroEventSystem RankEventSystem AnyRankEventSystem " +
            "TooltipRemovedEventSystem TooltipEventSystem AnyTooltipRemovedEventSystem AnyTooltipEventSystem AnyActivationFadeOutEventSystem",
            Names(_game.New("GameEventSystems", (object)contexts)));
        Assert.Equal(
            "RemoveTriggeredGameSystem RemoveActivationAuraGameSystem RemoveActivationFadeOutGameSystem DestroyBlastGameSystem " +
            "RemoveFlashTargetGameSystem DestroyCheckReviewGameSystem",
            Names(_game.New("GameCleanupSystems", (object)contexts)));
        Assert.Equal("DestroyClickInputSystem DestroyDragOriginInputSystem", Names(_game.New("InputCleanupSystems", (object)contexts)));
        // Assembly.GetType gives null for a name it does not hold, so this proves that no cleanup
        // class was generated for Refs.
        Assert.Null(_game.Assembly.GetType("RefsCleanupSystems"));
        Assert.True(_game.Type("GameEventSystems").IsSubclassOf(_game.Type("Feature")));
    }

    [Fact]
    public void ContextsHoldTheContextsInNameOrder()
    {
        var contextsType = _game.Type("Contexts");
        var shared = contextsType.GetProperty("sharedInstance")!;
        var first = shared.GetValue(null);
        Assert.Same(first, shared.GetValue(null));

        var contexts = NewContexts();
        IContext[] all = contexts.allContexts;
        // Each read hands out a different array, so code must not compare these arrays by
        // reference.
        Assert.NotSame(all, (IContext[])contexts.allContexts);
        Assert.Equal(new[] { "Empty", "Game", "Input", "Refs" }, all.Select(c => c.contextInfo.name));
        Assert.Equal(all.Select(c => c.totalComponents), all.Select(c => c.contextInfo.componentNames.Length));

        contexts.game.CreateEntity().AddRank(1);
        contexts.input.CreateEntity().isClick = true;
        // Reset empties the contexts and also restarts numbering: the next game entity gets
        // creationIndex 0, though one was created before.
        contexts.Reset();
        Assert.Equal(0, (int)contexts.game.count);
        Assert.Equal(0, (int)contexts.input.count);
        Assert.Equal(0, (int)contexts.game.CreateEntity().creationIndex);
    }

    [Fact]
    public void MatchersAreCachedAndCarryTheSharedNames()
    {
        var matcher = _game.Type("GameMatcher");
        var names = _game.Type("GameComponentsLookup").GetField("componentNames")!.GetValue(null);
        object Get(string name) => matcher.GetProperty(name)!.GetValue(null)!;

        var rank = Get("Rank");
        Assert.Same(rank, Get("Rank"));
        Assert.Same(names, ((dynamic)rank).componentNames);
        Assert.Equal("AllOf(Rank)", rank.ToString());
        Assert.Equal(new[] { (int)_game.Type("GameComponentsLookup").GetField("Rank")!.GetValue(null)! }, ((dynamic)rank).indices);

        dynamic game = NewContexts().game;
        // Picks the overload that takes matchers, not the one taking int[]; Single throws if there
        // is not exactly one.
        var allOf = matcher.GetMethods().Where(m => m.Name == "AllOf" && m.GetParameters()[0].ParameterType != typeof(int[])).Single();
        var elementType = allOf.GetParameters()[0].ParameterType.GetElementType()!;
        // Invoke does not pack params arguments, and an object[] would not convert to the matcher
        // array, so an array of the exact element type is built.
        Array Of(params object[] items)
        {
            var a = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++) a.SetValue(items[i], i);
            return a;
        }

        var ab = allOf.Invoke(null, new object[] { Of(Get("Rank"), Get("Dead")) })!;
        // Reversed order and a repeated Dead must still describe the same set as Rank and Dead, so
        // both matchers lead to the same group.
        var ba = allOf.Invoke(null, new object[] { Of(Get("Dead"), Get("Rank"), Get("Dead")) })!;
        Assert.Same(game.GetGroup((dynamic)ab), game.GetGroup((dynamic)ba));
        Assert.Same(names, ((dynamic)ab).componentNames);
    }
}
