/*
 * Pins the order in which the controller's systems run. The full list of names is kept here as the
 * reference, and the systems that a GameDriver builds are compared with it by type name, so a
 * renamed type fails just as a moved one does. The controller may hold fewer entries than the
 * list, but none from outside it. The systems inside the queue feature have an order of their own,
 * which must match exactly.
 */
using Velmora.Tests.Driver;

namespace Velmora.Tests.Queue;

public class GameSystemsOrderTests
{
    // the one order of every entry of the systems list
    static readonly string[] Order =
    {
        "SendAndSaveVersionSystem", "SetGameModeToNoneOnStartSystem", "LoadPlayerProgressSystem",
        "SetCurrentScreenToMenuOnStartSystem", "LoadFreshUnlocksSystem", "LoadOptionsSystem", "ResetIdleTimerSystem",
        "UIButtonsSystems", "AfterAdsRecoverySystem", "CutsceneSkipButtonInSystem", "SkipTurnSystem",
        "PersistAbilitiesSystem", "CountFailedAttemptsSystem", "LoadLevelSagaSystem", "LoadLevelDailySystem",
        "LoadLevelPuzzleSystem", "LoadLevelEndlessSystem", "EndlessStartingHelpSystem", "SelectBoardSystem",
        "OfferHelpSystem", "HelpAcceptedSystem", "DelayedOfferSystem", "AddOfferSystem", "RemoveOfferSystem",
        "CancelElevateSystem", "OnDragOverRemovedEffectsSystem", "OnDragOverEffectsSystem",
        "OnDragStartSelfEffectsSystem", "OnDragStartSlowChainsSystem", "OnDragStartSlowChainsRemovedSystem",
        "OnDragStartOtherEffectsSystem", "OnDragStartIsDovePresentCheckSystem", "DropSystem", "ElevatedDropSystem",
        "AbilityTargetSystem", "ArrowPointerRemoveOnDropSystem", "ElevateAbilityTargetSystem",
        "ClearPotentialTargetsOnSelectSystem", "NextMessageSystem", "DraggingSystem", "CountdownSystem",
        "DelaysCountdownSystem", "IdleTimerSystem", "ExecutionQueueMaintnanceSystems", "GameLogicSystems",
        "ProgressionSystems", "TutorialSystems", "AchievementsSystems", "TrueAttemptSystem", "DelayedInfectSystem",
        "DelayedWebSystem", "DelayedCardCreateSystem", "ProvokeOnDragStartSystem", "ClearProvokeOnDragStartRemovedSystem",
        "UpdateEndlessLobbyStateSystem", "DepthChangeAtPredraftSystem", "PickChapterBossSystem", "FinalBossDraftSystem",
        "CreateDraftViewsSystem", "AllowInputWhenEnterMain", "CheckStalemateWhenEnterMainSystem",
        "DisableStalemateOnGameOverSystem", "DisableStalemateOnRestartSystem", "UpdateAbilityButtonsPositionsOnNewSystem",
        "UpdateAbilityButtonsPositionsOnConsumptionSystem", "RemoveCardsFromBaseDeckOnFinalBossSystem",
        "EnergyPickupBlastSystem", "ResetMummyLifeSystem", "UpdatePrestigeUnlocksOnPuzzleProgressionSystem",
        "DestroyAfterDieEffectSystem", "DestroyAfterLeaveEffectSystem", "DestroyAfterPickupEffectSystem",
        "InputEventSystems", "GameEventSystems", "RefsEventSystems", "SoundEventSystems",
        "AdjustColliderOnAllowInputSystem", "AdjustColliderWhileDraggingSystem", "AnalyticsSystems",
        "TearDownInputSystem", "TearDownBoardAndCardViewsSystem", "TearDownAbiityViewsSystem", "TearDownHeroViewSystem",
        "TearDownAllEffectsAndStatusesSystem", "InputCleanupSystems", "GameCleanupSystems", "SoundCleanupSystems",
        "ClearDragOriginSystem", "DestroyTimebombSystem", "DestroyCompletedEffectSystem", "DestroyEntitySystem",
    };

    /// <summary>
    /// These run inside ExecutionQueueMaintnanceSystems, which is a single entry of the list above.
    /// Unlike that list, this one must match in full, with no system missing.
    /// </summary>
    static readonly string[] QueueFeature =
    {
        "InjectSelectionAndResumePlayOnSelectSystem", "SetCurrentEffectFromQueueSystem", "ExecuteCurrentEffectSystem",
        "ExecuteEffectsCleanupSystem", "MoveToNextEffectInQueueSystem", "ReplaceExecutionQueueWhenLastEffectFinishesSystem",
        "ProhibitInputOnNonEmptyQueueSystem", "AllowInputDelayedSystem", "AllowInputTurnStartOnLastEffectSystem",
    };

    [Fact]
    public void The_list_has_ninety_one_distinct_entries()
    {
        Assert.Equal(91, Order.Length);
        // Distinct names matter because Array.IndexOf returns the first match: a name listed twice
        // would hide its second place.
        Assert.Equal(91, Order.Distinct().Count());
    }

    [Fact]
    public void Present_entries_stand_in_the_one_order()
    {
        using var d = new GameDriver();
        var names = d.controller.systems.entries.Select(e => e.GetType().Name).ToList();
        // An unknown name would get index -1 below and could pass as the first entry, so
        // membership is checked before the order.
        Assert.All(names, n => Assert.Contains(n, Order));
        // Equal positions count as sorted, so the order check alone would let through a system
        // added twice in a row.
        Assert.Equal(names.Count, names.Distinct().Count());
        var positions = names.Select(n => Array.IndexOf(Order, n)).ToList();
        // Sorting must change nothing. LoadPlayerProgressSystem, LoadOptionsSystem and
        // SkipTurnSystem give 2, 5, 10 and pass, whatever is absent between them; with the first
        // two swapped, 5, 2, 10 differs from its sorted form and fails.
        Assert.Equal(positions.OrderBy(p => p), positions);
    }

    [Fact]
    public void The_queue_feature_runs_its_nine_systems_in_order()
    {
        using var d = new GameDriver();
        // Single throws when the feature is missing or present twice.
        var feature = d.controller.systems.entries.OfType<ExecutionQueueMaintnanceSystems>().Single();
        Assert.Equal(QueueFeature, feature.executeSystems.Select(s => s.GetType().Name));
    }
}
