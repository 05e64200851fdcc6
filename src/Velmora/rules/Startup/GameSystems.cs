/*
 * Builds the full list of rule systems, and the order of the Add calls in the constructor is the
 * order in which they run. GameController constructs it in Awake, once the contexts and services
 * are ready, then calls Initialize in Start, Execute followed by Cleanup in each Update, and
 * TearDown at the end. The views flag decides which event systems join the list and whether the
 * rules turn the cards themselves. Moving an entry changes what the later ones find in the shared
 * contexts within the same frame.
 */
namespace Velmora;

/// <summary>Every system of the game, in the one order in which they run.</summary>
public sealed class GameSystems : Feature
{
    /// <summary>
    /// Filled by the Add override while the constructor runs; the initializer has already made the
    /// list by then, since field initializers run before any constructor body.
    /// </summary>
    readonly List<Velmora.Ecs.ISystem> _entries = new();

    /// <summary>The entries in the order they were added.</summary>
    public IReadOnlyList<Velmora.Ecs.ISystem> entries => _entries;

    /// <summary>
    /// Records the system and then registers it with the base class, which does the running. A
    /// feature passed in is recorded as one entry, so the systems inside it do not appear
    /// separately in entries.
    /// </summary>
    public override Velmora.Ecs.Systems Add(Velmora.Ecs.ISystem system)
    {
        _entries.Add(system);
        return base.Add(system);
    }

    /// <summary>The event systems of <paramref name="events"/> whose listener <paramref name="listener"/> is; the others are stopped.</summary>
    static Feature Heard(Velmora.Ecs.Systems events, Type listener)
    {
        // Short interface names, without namespaces, including the interfaces that the listener
        // inherits.
        var heard = listener.GetInterfaces().Select(i => i.Name).ToHashSet(StringComparer.Ordinal);
        var kept = new Feature();
        // Only the execute systems of the group are looked at, so a system of another kind inside
        // it would be neither kept nor deactivated.
        foreach (var system in events.executeSystems)
        {
            var name = system.GetType().Name;
            const string suffix = "EventSystem";
            // The link is made by type name alone: a system named ScoreEventSystem is cut to Score
            // and kept if the listener implements IScoreListener. Renaming either side without the
            // other drops the system with no error. A reactive system that is not kept has already
            // been constructed, so leaving it out of the result is not enough and it is
            // deactivated too.
            if (name.EndsWith(suffix, StringComparison.Ordinal) && heard.Contains("I" + name[..^suffix.Length] + "Listener")) kept.Add(system);
            else if (system is Velmora.Ecs.IReactiveSystem reactive) reactive.Deactivate();
        }

        return kept;
    }

    /// <summary>
    /// The systems; with <paramref name="views"/> off (no card views are built) the rules also turn the cards
    /// themselves, and only the events the sound listens to are sent (the others reach views and screens alone).
    /// </summary>
    public GameSystems(Contexts contexts, bool views = true)
    {
        // initialize
        Add(new SendAndSaveVersionSystem());
        // Initialize steps run once, before the first Execute. The contexts are a shared instance,
        // so this entry and the one for the menu screen replace whatever mode and screen were
        // there before.
        Add(new SetGameModeToNoneOnStartSystem(contexts));
        Add(new LoadPlayerProgressSystem());
        Add(new SetCurrentScreenToMenuOnStartSystem(contexts));
        Add(new LoadFreshUnlocksSystem(contexts));
        Add(new LoadOptionsSystem(contexts));
        Add(new ResetIdleTimerSystem(contexts));

        // execute
        Add(new UIButtonsSystems(contexts));
        Add(new AfterAdsRecoverySystem(contexts));
        Add(new CutsceneSkipButtonInSystem(contexts));
        Add(new SkipTurnSystem(contexts));
        Add(new PersistAbilitiesSystem(contexts));
        Add(new CountFailedAttemptsSystem(contexts));
        // GameController.LoadLevelSaga and LoadLevelPuzzle replace the game mode before creating
        // the load-level entity, so the mode is set by the time these loaders run. Plain LoadLevel
        // keeps the current mode.
        Add(new LoadLevelSagaSystem(contexts));
        Add(new LoadLevelDailySystem(contexts));
        Add(new LoadLevelPuzzleSystem(contexts));
        Add(new LoadLevelEndlessSystem(contexts));
        Add(new EndlessStartingHelpSystem(contexts));
        Add(new SelectBoardSystem(contexts));
        Add(new OfferHelpSystem(contexts));
        Add(new HelpAcceptedSystem(contexts));
        Add(new DelayedOfferSystem(contexts));
        Add(new AddOfferSystem(contexts));
        Add(new RemoveOfferSystem(contexts));
        Add(new CancelElevateSystem(contexts));
        Add(new OnDragOverRemovedEffectsSystem(contexts));
        Add(new OnDragOverEffectsSystem(contexts));
        Add(new OnDragStartSelfEffectsSystem(contexts));
        Add(new OnDragStartSlowChainsSystem(contexts));
        Add(new OnDragStartSlowChainsRemovedSystem(contexts));
        Add(new OnDragStartOtherEffectsSystem(contexts));
        Add(new OnDragStartIsDovePresentCheckSystem(contexts));
        Add(new DropSystem(contexts));
        Add(new ElevatedDropSystem(contexts));
        Add(new AbilityTargetSystem(contexts));
        Add(new ArrowPointerRemoveOnDropSystem(contexts));
        Add(new ElevateAbilityTargetSystem(contexts));
        Add(new ClearPotentialTargetsOnSelectSystem(contexts));
        Add(new NextMessageSystem(contexts));
        Add(new DraggingSystem(contexts));
        Add(new CountdownSystem(contexts));
        Add(new DelaysCountdownSystem(contexts));
        Add(new IdleTimerSystem(contexts));
        Add(new ExecutionQueueMaintnanceSystems(contexts));
        Add(new GameLogicSystems(contexts));
        Add(new ProgressionSystems(contexts));
        Add(new TutorialSystems(contexts));
        Add(new AchievementsSystems(contexts));
        Add(new TrueAttemptSystem(contexts));
        Add(new DelayedInfectSystem(contexts));
        Add(new DelayedWebSystem(contexts));
        Add(new DelayedCardCreateSystem(contexts));
        Add(new ProvokeOnDragStartSystem(contexts));
        Add(new ClearProvokeOnDragStartRemovedSystem(contexts));
        Add(new UpdateEndlessLobbyStateSystem(contexts));
        Add(new DepthChangeAtPredraftSystem(contexts));
        Add(new PickChapterBossSystem(contexts));
        Add(new FinalBossDraftSystem(contexts));
        Add(new CreateDraftViewsSystem(contexts));
        Add(new AllowInputWhenEnterMain(contexts));
        Add(new CheckStalemateWhenEnterMainSystem(contexts));
        Add(new DisableStalemateOnGameOverSystem(contexts));
        Add(new DisableStalemateOnRestartSystem(contexts));
        Add(new UpdateAbilityButtonsPositionsOnNewSystem(contexts));
        Add(new UpdateAbilityButtonsPositionsOnConsumptionSystem(contexts));
        Add(new RemoveCardsFromBaseDeckOnFinalBossSystem(contexts));
        Add(new EnergyPickupBlastSystem(contexts));
        Add(new ResetMummyLifeSystem(contexts));
        Add(new UpdatePrestigeUnlocksOnPuzzleProgressionSystem(contexts));
        Add(new DestroyAfterDieEffectSystem(contexts));
        Add(new DestroyAfterLeaveEffectSystem(contexts));
        Add(new DestroyAfterPickupEffectSystem(contexts));
        // Must agree with the flag given to Services.Initialize, as it does in
        // GameController.Awake. With views on here but none built there, nothing would turn the
        // cards.
        if (views)
        {
            Add(new InputEventSystems(contexts));
            Add(new GameEventSystems(contexts));
            Add(new RefsEventSystems(contexts));
            Add(new SoundEventSystems(contexts));
        }
        else
        {
            // with no views the sound is the one listener left, and its choice of clip draws from the game's stream
            Add(Heard(new GameEventSystems(contexts), typeof(SoundManager)));
            // Leaving the sound's events out would skip its draws from RandomService.game, and
            // every later draw from that stream would shift, so one seed would no longer give the
            // same game with and without views.
            Add(Heard(new SoundEventSystems(contexts), typeof(SoundManager)));
        }

        Add(new AdjustColliderOnAllowInputSystem(contexts));
        Add(new AdjustColliderWhileDraggingSystem(contexts));
        Add(new AnalyticsSystems(contexts));

        // tear-down
        Add(new TearDownInputSystem(contexts));
        // Tear-down is reached from GameController.TearDown and from OnDestroy, so one instance
        // can pass through these entries more than once.
        Add(new TearDownBoardAndCardViewsSystem(contexts, views));
        Add(new TearDownAbiityViewsSystem(contexts, views));
        Add(new TearDownHeroViewSystem(contexts, views));
        Add(new TearDownAllEffectsAndStatusesSystem(contexts));

        // cleanup
        Add(new InputCleanupSystems(contexts));
        // Cleanup follows the whole of Execute in a frame. An exception in Execute skips it, and
        // what it would have cleared is still there in the next frame.
        Add(new GameCleanupSystems(contexts));
        Add(new SoundCleanupSystems(contexts));
        Add(new ClearDragOriginSystem(contexts));
        Add(new DestroyTimebombSystem(contexts));
        Add(new DestroyCompletedEffectSystem(contexts));
        Add(new DestroyEntitySystem(contexts));

        // Absent when views exist, because their animations turn the cards then.
        if (!views) Add(new FlipsWithoutViewsSystem(contexts));
    }
}
