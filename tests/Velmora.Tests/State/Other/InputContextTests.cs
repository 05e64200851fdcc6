/*
 * Pins the input context: its component numbering, its accessors, and its event and cleanup
 * systems. The name tables at the top hold the expected values; the first tests compare them with
 * the real types through reflection, and the later ones run live contexts. The usual path starts
 * with a request entity, which InputEventSystems.Execute reports to registered listeners and
 * InputCleanupSystems.Cleanup then destroys. InputRecorder stands in as the listener and writes
 * down what it hears. Tests build the event systems before they make the changes those systems
 * should report.
 */
using System.Numerics;
using Velmora.Ecs;
using static Velmora.Tests.State.Other.Generated;

namespace Velmora.Tests.State.Other;

/// <summary>
/// The 85 components split into 36 listener components, 39 flags (30 unique, 9 not) and 10 with
/// data, 6 of them unique. A new component has to be entered in the tables that fit it, and the
/// counts in the tests move with it.
/// </summary>
public class InputContextTests
{
    // Index order: class names compared without regard to case.
    static readonly string[] Names =
    {
        "AbandonRun", "AdCompleted", "AddCard", "AddFromOffer", "AllowInput", "AllowInputNextFrame",
        "AnyAdCompletedListener", "AnyAllowInputListener", "AnyAllowInputRemovedListener",
        "AnyBackToLobbyPressedListener", "AnyChangeDepthListener", "AnyChangeSelectedPuzzleSetListener",
        "AnyClaimPressedListener", "AnyClickRegisteredListener", "AnyConfirmListener",
        "AnyDailyMainMenuPressedListener", "AnyDraggingListener", "AnyDraggingOverSameColorListener",
        "AnyDraggingOverSameColorRemovedListener", "AnyDraggingRemovedListener", "AnyEndlessMainMenuPressedListener",
        "AnyEscapeButtonPressedListener", "AnyHideUIListener", "AnyNextMessageListener",
        "AnyNextWinScreenPressedListener", "AnyOfferHelpListener", "AnyOnEndlessStageCompletedScreenPressedListener",
        "AnyOpenPressedListener", "AnyPlayCutcseneListener", "AnyPlayCutcseneRemovedListener",
        "AnyPlayEndlessLobbyPressedListener", "AnyPlaySagaLobbyPressedListener", "AnyPuzzleMainMenuPressedListener",
        "AnySelectOfferListener", "AnyShowAbandonDialogListener", "AnyShowEarlyEndlessPromptListener",
        "AnyShowInterstitialListener", "AnyStartDraftListener", "AnyStartTrailerAnimationListener",
        "AnyTooltipHoldTimerListener", "AnyTooltipHoldTimerRemovedListener", "AnyUpdateLanguageListener",
        "AwaitInput", "BackToLobbyPressed", "CancelElevate", "ChangeDepth", "ChangeSelectedPuzzleSet",
        "ClaimPressed", "ClickRegistered", "Confirm", "CutsceneClick", "DailyMainMenuPressed", "Dragging",
        "DraggingOverSameColor", "DragOrigin", "EndlessMainMenuPressed", "EndlessRestart", "EscapeButtonPressed",
        "FirstIdle", "HelpAccepted", "HideUI", "NextMessage", "NextWinScreenPressed", "OfferHelp",
        "OnEndlessStageCompletedScreenPressed", "OpenPressed", "PlayCutcsene", "PlayEndlessLobbyPressed",
        "PlayPuzzleLobbyPressed", "PlaySagaLobbyPressed", "PuzzleMainMenuPressed", "RemoveOffer", "RestartAftermath",
        "RestartFailScreenPressed", "RestartInGamePressed", "SelectOffer", "ShowAbandonDialog",
        "ShowEarlyEndlessPrompt", "ShowInterstitial", "SkipTurn", "StartDraft", "StartTrailerAnimation",
        "TooltipHoldTimer", "Topdeck", "UpdateLanguage",
    };

    /// <summary>
    /// The context itself exposes these, and writing through it keeps one holder. Written on
    /// entities directly, a unique flag can still end up on two of them, as some tests do on
    /// purpose.
    /// </summary>
    static readonly string[] UniqueFlags =
    {
        "AllowInput", "AllowInputNextFrame", "AwaitInput", "BackToLobbyPressed", "ClaimPressed", "ClickRegistered",
        "Confirm", "DailyMainMenuPressed", "Dragging", "EndlessMainMenuPressed", "EndlessRestart",
        "EscapeButtonPressed", "FirstIdle", "HelpAccepted", "HideUI", "NextMessage", "NextWinScreenPressed",
        "OfferHelp", "OnEndlessStageCompletedScreenPressed", "OpenPressed", "PlayEndlessLobbyPressed",
        "PlayPuzzleLobbyPressed", "PlaySagaLobbyPressed", "PuzzleMainMenuPressed", "RestartAftermath",
        "RestartFailScreenPressed", "RestartInGamePressed", "SkipTurn", "StartDraft", "Topdeck",
    };

    /// <summary>
    /// On the context these have Set, which throws if there is a holder, and Replace, which reuses
    /// the holder or creates it.
    /// </summary>
    static readonly string[] UniqueData =
        { "ChangeDepth", "ChangeSelectedPuzzleSet", "DraggingOverSameColor", "DragOrigin", "PlayCutcsene", "TooltipHoldTimer" };

    /// <summary>
    /// These have no accessor on the context; they are set on an entity, and several entities may
    /// carry the same one.
    /// </summary>
    static readonly string[] OtherFlags =
    {
        "AbandonRun", "AdCompleted", "CancelElevate", "CutsceneClick", "SelectOffer", "ShowAbandonDialog",
        "ShowInterstitial", "StartTrailerAnimation", "UpdateLanguage",
    };

    // Declaration order of the requests, not index order.
    static readonly string[] CleanupOrder =
    {
        "Topdeck", "AbandonRun", "AddCard", "AdCompleted", "AddFromOffer", "BackToLobbyPressed", "CancelElevate",
        "ChangeDepth", "ChangeSelectedPuzzleSet", "ClaimPressed", "ClickRegistered", "CutsceneClick",
        "DailyMainMenuPressed", "EndlessMainMenuPressed", "EndlessRestart", "EscapeButtonPressed", "HelpAccepted",
        "HideUI", "NextMessage", "NextWinScreenPressed", "OfferHelp", "OnEndlessStageCompletedScreenPressed",
        "OpenPressed", "PlayEndlessLobbyPressed", "PlayPuzzleLobbyPressed", "PlaySagaLobbyPressed",
        "PuzzleMainMenuPressed", "RemoveOffer", "RestartFailScreenPressed", "RestartInGamePressed", "SelectOffer",
        "ShowAbandonDialog", "ShowEarlyEndlessPrompt", "ShowInterstitial", "SkipTurn", "StartDraft",
        "StartTrailerAnimation", "UpdateLanguage",
    };

    // Priority first, then the component's name, then the order of its declarations.
    static readonly string[] EventOrder =
    {
        "AnyAdCompleted", "AnyAllowInput", "AnyAllowInputRemoved", "AnyBackToLobbyPressed", "AnyChangeDepth",
        "AnyChangeSelectedPuzzleSet", "AnyClaimPressed", "AnyClickRegistered", "AnyConfirm", "AnyDailyMainMenuPressed",
        "AnyDragging", "AnyDraggingRemoved", "AnyDraggingOverSameColor", "AnyDraggingOverSameColorRemoved",
        "AnyEndlessMainMenuPressed", "AnyEscapeButtonPressed", "AnyHideUI", "AnyNextMessage", "AnyNextWinScreenPressed",
        "AnyOfferHelp", "AnyOnEndlessStageCompletedScreenPressed", "AnyOpenPressed", "AnyPlayCutcsene",
        "AnyPlayCutcseneRemoved", "AnyPlayEndlessLobbyPressed", "AnyPlaySagaLobbyPressed", "AnyPuzzleMainMenuPressed",
        "AnySelectOffer", "AnyShowAbandonDialog", "AnyShowEarlyEndlessPrompt", "AnyStartDraft",
        "AnyStartTrailerAnimation", "AnyTooltipHoldTimer", "AnyTooltipHoldTimerRemoved", "AnyUpdateLanguage",
        "AnyShowInterstitial",
    };

    // Parameters of Add and Replace on the entity (and Set on the context).
    public static TheoryData<string, string> DataFields => new()
    {
        { "AddCard", "newN:Int32" },
        { "AddFromOffer", "newN:Int32" },
        { "ChangeDepth", "newChange:Int32" },
        { "ChangeSelectedPuzzleSet", "newChange:Int32" },
        { "DraggingOverSameColor", "newTimer:Single" },
        { "DragOrigin", "newPos:Vector2" },
        { "PlayCutcsene", "newCutscene:CutscenesList" },
        { "RemoveOffer", "newN:Int32" },
        { "ShowEarlyEndlessPrompt", "newMode:GameModes" },
        { "TooltipHoldTimer", "newPercent:Single, newPos:Vector2" },
    };

    /// <summary>
    /// An event missing here calls back with the entity alone. That goes for flags and for the
    /// Removed events, even where the component has data. The names lack the "new" prefix that the
    /// Add parameters carry.
    /// </summary>
    static readonly Dictionary<string, string> CallbackFields = new()
    {
        ["AnyChangeDepth"] = "change:Int32",
        ["AnyChangeSelectedPuzzleSet"] = "change:Int32",
        ["AnyDraggingOverSameColor"] = "timer:Single",
        ["AnyPlayCutcsene"] = "cutscene:CutscenesList",
        ["AnyShowEarlyEndlessPrompt"] = "mode:GameModes",
        ["AnyTooltipHoldTimer"] = "percent:Single, pos:Vector2",
    };

    [Fact]
    public void Lookup_numbers_the_components_by_name_ignoring_case()
    {
        Assert.Equal(85, InputComponentsLookup.TotalComponents);
        Assert.Equal(Names, InputComponentsLookup.componentNames);
        Assert.Equal(85, InputComponentsLookup.componentTypes.Length);
        // Name, type and constant must agree at each position, because AddRaw and the matchers
        // made with Array.IndexOf(Names, ...) reach a component by its number alone.
        for (var i = 0; i < Names.Length; i++)
        {
            // This one class has no "Component" suffix, so its type name equals its component
            // name.
            var className = Names[i] == "OnEndlessStageCompletedScreenPressed" ? Names[i] : Names[i] + "Component";
            Assert.Equal(className, InputComponentsLookup.componentTypes[i].Name);
            Assert.Equal(i, (int)typeof(InputComponentsLookup).GetField(Names[i])!.GetValue(null)!);
        }

        // Shows the effect of ignoring case: "DraggingOverSameColor" comes before "DragOrigin"
        // since g sorts before o. An ordinal sort would put the capital O first and swap 53 and
        // 54.
        Assert.Equal(52, InputComponentsLookup.Dragging);
        Assert.Equal(53, InputComponentsLookup.DraggingOverSameColor);
        Assert.Equal(54, InputComponentsLookup.DragOrigin);
        Assert.Equal(64, InputComponentsLookup.OnEndlessStageCompletedScreenPressed);
    }

    [Fact]
    public void Unique_components_and_only_they_have_context_accessors()
    {
        // Lower changes just the first letter, so HideUI is expected as hideUIEntity.
        var expected = new SortedSet<string>(UniqueFlags.Concat(UniqueData).Select(n => Lower(n) + "Entity"), StringComparer.Ordinal);
        // 30 flags plus 6 data components. The set would silently merge a name entered in both
        // tables, and this count reveals that.
        Assert.Equal(36, expected.Count);
        // The sets must be equal, so an extra accessor fails the test just as a missing one does.
        Assert.Equal(expected, HolderAccessors(typeof(InputContext), typeof(InputEntity)));
    }

    [Fact]
    public void Flags_have_one_read_write_accessor_and_AllowInputNextFrame_takes_has()
    {
        // AllowInputNextFrame is a flag, but its property starts with "has", as the properties of
        // data components do.
        string Accessor(string n) => (n == "AllowInputNextFrame" ? "has" : "is") + n;
        var entityFlags = new SortedSet<string>(UniqueFlags.Concat(OtherFlags).Select(Accessor), StringComparer.Ordinal);
        // 30 unique flags plus 9 others; the context below has the 30 only.
        Assert.Equal(39, entityFlags.Count);
        Assert.Equal(entityFlags, FlagAccessors(typeof(InputEntity)));
        Assert.Equal(new SortedSet<string>(UniqueFlags.Select(Accessor), StringComparer.Ordinal), FlagAccessors(typeof(InputContext)));

        foreach (var type in new[] { typeof(InputEntity), typeof(InputContext) })
        {
            Assert.Null(type.GetProperty("isAllowInputNextFrame"));
            // The public setter is what marks this as a flag. The "has" properties of data
            // components are left out by FlagAccessors, which asks for a writable bool.
            Assert.NotNull(type.GetProperty("hasAllowInputNextFrame")!.GetSetMethod());
        }

        var contexts = new Contexts();
        // Writing true through the context creates the holder entity, which the next line reads
        // back.
        contexts.input.hasAllowInputNextFrame = true;
        Assert.True(contexts.input.allowInputNextFrameEntity!.hasAllowInputNextFrame);
    }

    [Theory]
    [MemberData(nameof(DataFields))]
    public void Data_components_take_their_fields_in_declaration_order(string name, string parameters)
    {
        // Parameter names are compared along with order and types, so renaming a component's field
        // fails here even if its type stays the same.
        Assert.Equal(parameters, Signature(Method(typeof(InputEntity), "Add" + name)));
        Assert.Equal(parameters, Signature(Method(typeof(InputEntity), "Replace" + name)));
        Assert.NotNull(typeof(InputEntity).GetProperty("has" + name));
        // AddCard, AddFromOffer, RemoveOffer and ShowEarlyEndlessPrompt are not unique and skip
        // this part; Method would throw on a name the context lacks.
        if (UniqueData.Contains(name))
        {
            Assert.Equal(parameters, Signature(Method(typeof(InputContext), "Set" + name)));
            Assert.Equal(typeof(InputEntity), Method(typeof(InputContext), "Set" + name).ReturnType);
        }
    }

    [Fact]
    public void Event_feature_runs_its_systems_by_priority_then_name()
    {
        var systems = new InputEventSystems(new Contexts());
        // The order of executeSystems is the order in which events are heard. AnyDraggingRemoved
        // precedes AnyDraggingOverSameColor because systems sort by component, Dragging before
        // DraggingOverSameColor. AnyShowInterstitial stands last by priority, not by name.
        Assert.Equal(EventOrder.Select(e => e + "EventSystem").ToArray(), SystemNames(systems.executeSystems));
    }

    [Fact]
    public void Every_event_has_a_listener_interface_with_the_fields_of_its_component()
    {
        foreach (var e in EventOrder)
        {
            // The lookup passes no namespace, so the interfaces must be in the global one. A
            // missing interface fails with its name in the message.
            var callback = TypeNamed("I" + e + "Listener").GetMethod("On" + e)!;
            // AnyChangeDepth must give "entity:InputEntity, change:Int32", while AnyConfirm gives
            // "entity:InputEntity" alone.
            var fields = CallbackFields.TryGetValue(e, out var f) ? ", " + f : "";
            Assert.Equal("entity:InputEntity" + fields, Signature(callback));
            Assert.Equal(typeof(void), callback.ReturnType);
        }
    }

    [Fact]
    public void Cleanup_feature_runs_in_declaration_order()
    {
        var cleanup = new InputCleanupSystems(new Contexts());
        // The first entry, Topdeck, expects DestroyTopdeckInputSystem. Systems are compared in
        // sequence, so a new request must be entered at its place in the declarations and not by
        // name.
        Assert.Equal(CleanupOrder.Select(n => "Destroy" + n + "InputSystem").ToArray(), SystemNames(cleanup.cleanupSystems));
    }

    [Fact]
    public void Cleanup_destroys_every_request_entity_and_leaves_input_state()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var cleanup = new InputCleanupSystems(contexts);
        // Makes one entity for each of the 38 request types. With the second claim below, 39
        // entities have to go.
        foreach (var name in CleanupOrder)
            AddRaw(input.CreateEntity(), Array.IndexOf(Names, name), InputComponentsLookup.componentTypes);
        input.CreateEntity().isClaimPressed = true; // a second press of a unique request in the same frame

        // Each of these seven writes goes through the context and so creates a holder entity of
        // its own.
        input.isAllowInput = true;
        input.isAwaitInput = true;
        input.isDragging = true;
        input.hasAllowInputNextFrame = true;
        input.ReplaceDragOrigin(new Vector2(1, 2));
        input.ReplaceTooltipHoldTimer(0.5f, new Vector2(3, 4));
        input.ReplacePlayCutcsene(CutscenesList.Intro);
        var holder = input.CreateEntity();
        // A listener component is no request, so this entity must outlive the claims it listens
        // for.
        holder.AddAnyClaimPressedListener(new InputRecorder());

        cleanup.Cleanup();

        foreach (var name in CleanupOrder)
            Assert.Empty(input.GetGroup(InputMatcher.AllOf(Array.IndexOf(Names, name))).GetEntities());
        // Seven state holders and the listener entity remain.
        Assert.Equal(8, input.count);
        Assert.True(input.isAllowInput && input.isAwaitInput && input.isDragging && input.hasAllowInputNextFrame);
        Assert.Equal(new Vector2(1, 2), input.dragOrigin.pos);
        Assert.Equal(0.5f, input.tooltipHoldTimer.percent);
        Assert.Equal(CutscenesList.Intro, input.playCutcsene.cutscene);
        Assert.True(holder.hasAnyClaimPressedListener);

        // With no requests left, another run must change nothing.
        cleanup.Cleanup();
        Assert.Equal(8, input.count);
    }

    [Fact]
    public void Context_flag_keeps_a_single_holder_and_clearing_destroys_it()
    {
        var input = new Contexts().input;
        input.isAllowInput = true;
        var holder = input.allowInputEntity;
        // Writing true again must keep the holder and not create a second one.
        input.isAllowInput = true;
        Assert.Same(holder, input.allowInputEntity);
        Assert.Single(input.GetGroup(InputMatcher.AllowInput).GetEntities());

        input.isSkipTurn = true;
        // Puts a second flag on the holder, to show that clearing SkipTurn destroys the whole
        // entity: CancelElevate disappears with it.
        input.skipTurnEntity!.isCancelElevate = true;
        var skip = input.skipTurnEntity!;
        input.isSkipTurn = false;
        Assert.False(skip.isEnabled);
        Assert.Empty(input.GetGroup(InputMatcher.CancelElevate).GetEntities());

        // Clearing a flag that has no holder does nothing. The one entity counted below is the
        // AllowInput holder.
        input.isSkipTurn = false;
        Assert.False(input.isSkipTurn);
        Assert.Equal(1, input.count);
    }

    [Fact]
    public void Replace_on_the_context_creates_the_holder_then_changes_it_in_place()
    {
        var input = new Contexts().input;
        var collector = input.CreateCollector(InputMatcher.DragOrigin);
        input.ReplaceDragOrigin(new Vector2(1, 1));
        var holder = input.dragOriginEntity!;
        Assert.Equal(new Vector2(1, 1), holder.dragOrigin.pos);
        // Drops what the creation collected, so that the check below sees only the next Replace.
        collector.ClearCollectedEntities();

        // An equal value still counts as a change for data: the same holder is kept, yet the
        // collector picks it up again.
        input.ReplaceDragOrigin(new Vector2(1, 1));
        Assert.Same(holder, input.dragOriginEntity);
        Assert.Single(collector.collectedEntities);

        // Removing through the context destroys the holder entity, not merely its component.
        input.RemoveDragOrigin();
        Assert.False(holder.isEnabled);
        Assert.False(input.hasDragOrigin);
    }

    /// <summary>
    /// The cases repeat the entries of UniqueData, so a new unique data component needs a line here
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("ChangeDepth")]
    [InlineData("ChangeSelectedPuzzleSet")]
    [InlineData("DraggingOverSameColor")]
    [InlineData("DragOrigin")]
    [InlineData("PlayCutcsene")]
    [InlineData("TooltipHoldTimer")]
    public void Setting_a_held_unique_component_fails_and_changes_nothing(string name)
    {
        var input = new Contexts().input;
        // Replace makes the first holder, as it works with or without one. The arguments are
        // defaults, such as 0 or a zero vector, since the values play no part here.
        CallWithDefaults(input, "Replace" + name);
        var holder = input.GetGroup(InputMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity();

        // Reflection wraps exceptions in TargetInvocationException. CallWithDefaults rethrows the
        // inner one, without which this check for EcsException would fail.
        var error = Assert.ThrowsAny<EcsException>(() => CallWithDefaults(input, "Set" + name));

        Assert.Equal(SetFailure(name, "Input"), error.Message);
        Assert.Same(holder, input.GetGroup(InputMatcher.AllOf(Array.IndexOf(Names, name))).GetSingleEntity());
        // A refused Set must not leave a half-made second entity behind.
        Assert.Equal(1, input.count);
    }

    [Fact]
    public void A_flag_written_to_its_current_value_notifies_nothing()
    {
        var input = new Contexts().input;
        var e = input.CreateEntity();
        var changes = 0;
        e.OnComponentAdded += (_, _, _) => changes++;
        e.OnComponentRemoved += (_, _, _) => changes++;
        // A new entity lacks the flag, so writing false changes nothing. Of the three writes only
        // the first true counts, which gives 1.
        e.isCancelElevate = false;
        e.isCancelElevate = true;
        e.isCancelElevate = true;
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Flags_share_one_instance_and_clearing_one_entity_leaves_the_other()
    {
        var input = new Contexts().input;
        var a = input.CreateEntity();
        var b = input.CreateEntity();
        a.isCancelElevate = true;
        b.isCancelElevate = true;
        // A flag has no data, so entities can share one component object. Clearing it must
        // therefore only detach it from its own entity, as the lines below check.
        Assert.Same(a.GetComponent(InputComponentsLookup.CancelElevate), b.GetComponent(InputComponentsLookup.CancelElevate));

        a.isCancelElevate = false;
        Assert.False(a.isCancelElevate);
        Assert.True(b.isCancelElevate);
    }

    [Fact]
    public void Listener_registration_keeps_duplicates_and_removal_takes_one()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var events = new InputEventSystems(contexts);
        var listener = new InputRecorder();
        var holder = input.CreateEntity();
        holder.AddAnyClaimPressedListener(listener);
        // Registering the same listener again adds a second entry, so a single claim is heard
        // twice.
        holder.AddAnyClaimPressedListener(listener);
        Assert.Equal(2, holder.anyClaimPressedListener.value.Count);

        input.CreateEntity().isClaimPressed = true;
        events.Execute();
        Assert.Equal(new[] { "ClaimPressed", "ClaimPressed" }, listener.log);

        holder.RemoveAnyClaimPressedListener(listener);
        Assert.Single(holder.anyClaimPressedListener.value);
        // Passing false keeps the component, now with an empty list, when its last listener
        // leaves. The first removal took just one of the two entries.
        holder.RemoveAnyClaimPressedListener(listener, false);
        Assert.True(holder.hasAnyClaimPressedListener);
        Assert.Empty(holder.anyClaimPressedListener.value);

        holder.AddAnyClaimPressedListener(listener);
        // Without the second argument, removing the last listener removes the component too.
        holder.RemoveAnyClaimPressedListener(listener);
        Assert.False(holder.hasAnyClaimPressedListener);
    }

    [Fact]
    public void Matchers_are_cached_print_names_and_combine()
    {
        Assert.Same(InputMatcher.AbandonRun, InputMatcher.AbandonRun);
        Assert.Contains("AbandonRun", InputMatcher.AbandonRun.ToString());
        Assert.Same(InputMatcher.AnyAdCompletedListener, InputMatcher.AnyAdCompletedListener);

        var input = new Contexts().input;
        // AnyOf asks for at least one of the two, so either restart request matches alone, while
        // the entity with only SkipTurn does not.
        var restart = InputMatcher.AnyOf(InputMatcher.RestartInGamePressed, InputMatcher.RestartFailScreenPressed);
        var inGame = input.CreateEntity();
        inGame.isRestartInGamePressed = true;
        var failScreen = input.CreateEntity();
        failScreen.isRestartFailScreenPressed = true;
        var other = input.CreateEntity();
        other.isSkipTurn = true;
        Assert.True(restart.Matches(inGame));
        Assert.True(restart.Matches(failScreen));
        Assert.False(restart.Matches(other));
    }

    [Fact]
    public void Interstitial_request_is_heard_after_every_other_input_event()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var events = new InputEventSystems(contexts);
        var listener = new InputRecorder();
        // One entity can hold listener components for several events.
        var holder = input.CreateEntity();
        holder.AddAnyShowInterstitialListener(listener);
        holder.AddAnyClaimPressedListener(listener);
        holder.AddAnyStartDraftListener(listener);
        holder.AddAnyChangeDepthListener(listener);

        // The requests are made in another order than the one expected, with the interstitial
        // first, so the log shows the order of the systems and not that of creation.
        input.CreateEntity().isShowInterstitial = true;
        input.CreateEntity().isStartDraft = true;
        input.CreateEntity().AddChangeDepth(-1);
        input.CreateEntity().isClaimPressed = true;
        events.Execute();

        Assert.Equal(new[] { "ChangeDepth -1", "ClaimPressed", "StartDraft", "ShowInterstitial" }, listener.log);
    }

    [Fact]
    public void An_answer_added_while_the_interstitial_is_heard_is_never_heard_as_added()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var events = new InputEventSystems(contexts);
        var cleanup = new InputCleanupSystems(contexts);
        // The hook runs inside Execute, while the last system is notifying. The AdCompleted system
        // comes first in the order and has already run, so the new answer would have to wait for
        // the next Execute.
        var listener = new InputRecorder { onShowInterstitial = () => input.CreateEntity().isAdCompleted = true };
        var holder = input.CreateEntity();
        holder.AddAnyShowInterstitialListener(listener);
        holder.AddAnyAdCompletedListener(listener);

        input.CreateEntity().isShowInterstitial = true;
        events.Execute();
        // Destroys the request and the answer before the second Execute, which then has nothing to
        // report. To be heard, an answer has to be made after Cleanup and before the next Execute.
        cleanup.Cleanup();
        events.Execute();

        Assert.Equal(new[] { "ShowInterstitial" }, listener.log);
        // Only the listener entity is left.
        Assert.Equal(1, input.count);
    }

    [Fact]
    public void Requests_are_heard_once_per_entity_and_not_on_cleanup()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var events = new InputEventSystems(contexts);
        var cleanup = new InputCleanupSystems(contexts);
        var listener = new InputRecorder();
        input.CreateEntity().AddAnyClaimPressedListener(listener);

        var first = input.CreateEntity();
        // The flag is set on each entity and not through the context, which would have kept a
        // single holder.
        first.isClaimPressed = true;
        var second = input.CreateEntity();
        second.isClaimPressed = true;
        Assert.ThrowsAny<EcsException>(() => input.isClaimPressed); // two holders: the single-holder accessor fails
        events.Execute();
        Assert.Equal(new[] { first, second }, listener.entities);

        cleanup.Cleanup();
        events.Execute();
        // Destroying the claims also takes their component away, but this event reports additions
        // only, so the log stays at two.
        Assert.Equal(2, listener.log.Count);
    }

    /// <summary>
    /// Flags and data differ here. A flag written again with its current value is heard once, while
    /// Replace with equal data is heard on every call.
    /// </summary>
    [Fact]
    public void Input_state_events_follow_changes_of_value_not_writes()
    {
        var contexts = new Contexts();
        var input = contexts.input;
        var events = new InputEventSystems(contexts);
        var listener = new InputRecorder();
        var holder = input.CreateEntity();
        holder.AddAnyAllowInputListener(listener);
        holder.AddAnyAllowInputRemovedListener(listener);
        holder.AddAnyTooltipHoldTimerListener(listener);

        input.isAllowInput = true;
        events.Execute();
        input.isAllowInput = true;
        events.Execute();
        // Taken before the flag is cleared, because clearing destroys the entity and leaves the
        // context without a holder to ask for.
        var allowHolder = input.allowInputEntity!;
        input.isAllowInput = false;
        events.Execute();
        input.isAllowInput = false;
        events.Execute();
        Assert.Equal(new[] { "AllowInput", "AllowInputRemoved" }, listener.log);
        // The removal comes with the entity that held the flag, although it is already destroyed.
        // A listener can identify it but should not expect it to be enabled.
        Assert.Same(allowHolder, listener.entities[1]);
        Assert.False(allowHolder.isEnabled);

        // Only log is emptied, so its indices no longer match those of entities from here on.
        listener.log.Clear();
        input.ReplaceTooltipHoldTimer(0.25f, new Vector2(1, 2));
        events.Execute();
        // Same values as before, yet a second entry is expected.
        input.ReplaceTooltipHoldTimer(0.25f, new Vector2(1, 2));
        events.Execute();
        Assert.Equal(new[] { "TooltipHoldTimer 0.25 <1, 2>", "TooltipHoldTimer 0.25 <1, 2>" }, listener.log);
    }
}

/// <summary>
/// Implements just the callbacks the tests above register for. A test of another event must add its
/// interface here, with a callback that goes through Hear so both lists stay in step.
/// </summary>
sealed class InputRecorder : IAnyClaimPressedListener, IAnyShowInterstitialListener, IAnyAdCompletedListener,
    IAnyAllowInputListener, IAnyAllowInputRemovedListener, IAnyTooltipHoldTimerListener, IAnyStartDraftListener,
    IAnyChangeDepthListener
{
    public readonly List<string> log = new();
    public readonly List<InputEntity> entities = new();
    /// <summary>
    /// Lets a test change the context during dispatch; left null, the callback only records.
    /// </summary>
    public Action? onShowInterstitial;

    void Hear(InputEntity entity, string what)
    {
        entities.Add(entity);
        log.Add(what);
    }

    public void OnAnyClaimPressed(InputEntity entity) => Hear(entity, "ClaimPressed");

    public void OnAnyShowInterstitial(InputEntity entity)
    {
        // Recorded first, so anything the hook leads to appears later in the log.
        Hear(entity, "ShowInterstitial");
        onShowInterstitial?.Invoke();
    }

    public void OnAnyAdCompleted(InputEntity entity) => Hear(entity, "AdCompleted");
    public void OnAnyAllowInput(InputEntity entity) => Hear(entity, "AllowInput");
    public void OnAnyAllowInputRemoved(InputEntity entity) => Hear(entity, "AllowInputRemoved");

    /// <summary>
    /// Invariant formatting keeps 0.25 from printing as "0,25" under some cultures, which the
    /// expected text "TooltipHoldTimer 0.25 &lt;1, 2&gt;" relies on.
    /// </summary>
    public void OnAnyTooltipHoldTimer(InputEntity entity, float percent, Vector2 pos) =>
        Hear(entity, FormattableString.Invariant($"TooltipHoldTimer {percent} {pos}"));

    public void OnAnyStartDraft(InputEntity entity) => Hear(entity, "StartDraft");
    public void OnAnyChangeDepth(InputEntity entity, int change) => Hear(entity, "ChangeDepth " + change);
}
