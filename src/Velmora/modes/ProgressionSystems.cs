namespace Velmora;

/// <summary>
/// What a finished game leaves behind, and the timed steps of the endless lobby and of the transition between
/// Endless levels. Runs right after the turn flow, so it acts in the frame in which the game over is set.
/// </summary>
public sealed class ProgressionSystems : Feature
{
    public ProgressionSystems(Contexts contexts)
    {
        Add(new RememberCompletedLevelEndlessSystem(contexts));
        Add(new ClearTagsAfterSecondStageSystem(contexts));
        Add(new UpdateEndlessProgressionOnGameOverSystem(contexts));
        Add(new EndlessStageCompetedSystem(contexts));
        Add(new EndlessRunCompetedSystem(contexts));
        Add(new UpdateRunPointsAtLastLossEndless(contexts));
        Add(new UpdateRunPointsAtStageCompletionSystemEndless(contexts));
        Add(new UpdateEndlessTrackSystem(contexts));
        Add(new RememberLastRunStageSystem(contexts));
        Add(new ClearPickedLevelEndless(contexts));
        Add(new SaveEmptyEndlessRunStateOnCompletionSystem(contexts));
        Add(new StartDraftAfterBaseDeckSlideSystem(contexts));
        Add(new NextDraftStepAfterDelaySystem(contexts));
        Add(new StartEndlessTransitionSystem(contexts));
        Add(new QueueTransitionRankChange(contexts));
        Add(new UpdateRankDuringTransitionSystem(contexts));
        Add(new UpdateRunManagerEnergyAfterTransitionSystem(contexts));
        Add(new SaveEndlessRunStateBeforeDraftSystem(contexts));
        Add(new LoadLevelAfterTransitionSystem(contexts));
    }
}
