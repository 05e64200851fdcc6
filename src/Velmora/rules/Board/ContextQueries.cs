using Velmora;

// Questions about the current run and the loaded level.
public partial class GameContext
{
    /// <summary>The run points of the Daily or Endless run in play; 0 in the other modes.</summary>
    public int RunPoints
    {
        get
        {
            var refs = Contexts.sharedInstance.refs;
            return (hasGameMode ? gameMode.mode : GameModes.None) switch
            {
                GameModes.Daily => refs.dailyRunManager.obj.RunPoints,
                GameModes.Endless => refs.endlessRunManager.obj.runPoints,
                _ => 0,
            };
        }
    }

    /// <summary>Every Endless depth can be started.</summary>
    public bool IsDepthUnlocked => true;
}

public partial class RefsContext
{
    private LevelsManager levels => levelsManager.value;

    /// <summary>Index of the loaded level in the saga list; -1 when it is not a saga level.</summary>
    public int sagaLevelN => levels.GetSagaLevelIndex(loadedLevel.asset);

    public int sagaChapterN => levels.GetChapterN(loadedLevel.asset);

    public bool isLastLevelInChapter => levels.IsLastLevelInChapter(loadedLevel.asset);

    public bool isLastLevelSaga => hasSagaProgression && sagaProgression.obj.currentLevel >= levels.sagaLevels.Count;

    public bool isAllLevelsCompleted => isLastLevelSaga;

    public bool isLastLevelEndless
    {
        get
        {
            var run = endlessRunManager.obj;
            return run.currentStep == run.Pathway.Count;
        }
    }
}
