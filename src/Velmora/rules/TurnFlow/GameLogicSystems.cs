/*
 * Registers the systems that carry a level from its first turn to its end. They hand over through
 * the phase and the execution queue, and a filter reads the state as it stands when its system
 * runs. A phase set by one system can so be picked up further down the list in the same pass,
 * which makes the order of the Add calls part of the rules.
 */
namespace Velmora;

/// <summary>The turn flow: phase steps, fights, deaths and the end of a level, in the order they run.</summary>
public sealed class GameLogicSystems : Feature
{
    public GameLogicSystems(Contexts contexts)
    {
        Add(new LevelStartSystem(contexts));
        Add(new DetermineWinConditionSystem(contexts));
        Add(new MarkAllBoardCardsDormantSystem(contexts));
        // Meets a new main phase one pass later than CheckClearanceWhenEnterMain, so a cleared
        // board wins before a hero at 0 can lose.
        Add(new GameOverOnHeroZeroRankSystem(contexts));
        Add(new EnqueueOnUncoverEffectsSystem(contexts));
        Add(new RevealCardsAtTurnStartSystem(contexts));
        Add(new ClearDrawHistoryAtTurnStartSystem(contexts));
        Add(new AddCardsOnHeroZeroRankDailySystem(contexts));
        // Must follow the reveal and the Daily wave, which still need the TurnStart phase.
        Add(new MoveToMainOnEmptyQueueSystem(contexts));
        Add(new RotatePuzzleFeedDeckWhenEnterMainSystem(contexts));
        Add(new CheckClearanceWhenEnterMain(contexts));
        Add(new EnqueueCombatSystem(contexts));
        Add(new EnqueueOnDefenseLockTriggerSystem(contexts));
        Add(new EnqueueOnOffenseLockTriggerSystem(contexts));
        Add(new SaveCombatCacheSystem(contexts));
        Add(new MoveToAfterMatchSystem(contexts));
        Add(new ProhibitDecayForFriendlySystem(contexts));
        Add(new HeroDecaySystem(contexts));
        Add(new OnAllyDamageSystem(contexts));
        Add(new LoseBenignOnPositiveRankSystem(contexts));
        Add(new MarkDeadZeroRankCardsSystem(contexts));
        Add(new MarkDeadZeroRankAbilitySystem(contexts));
        Add(new EnqueueDismountEffectsSystem(contexts));
        Add(new ExecuteHeroAbilityEffectsSystem(contexts));
        Add(new EndTurnAfterAbilityExecutionSystem(contexts));
        Add(new AfterMatchEffectsSystem(contexts));
        Add(new CheckClearanceSystem(contexts));
        Add(new CheckNoGoldSystem(contexts));
        Add(new EndOfTurnSystem(contexts));
        Add(new DisableInputOnGameOverSystem(contexts));
        Add(new IncrementTurnNumberAfterMatchSystem(contexts));
        Add(new DeathCountSystem(contexts));
    }
}
