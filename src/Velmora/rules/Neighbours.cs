using System.Numerics;

namespace Velmora;

// Stand-ins for what the board rules call in the modes, the effects, the views and the save files, until
// their owners land. Each holds only what the board rules read or call.

public partial class DailyRunManager
{
    public int RunPoints;

    /// <summary>A starting level drawn at random from the catalogue, by a generator of its own.</summary>
    public LevelAsset GetStartingLevel()
    {
        var levels = new List<LevelAsset>(Contexts.sharedInstance.refs.levelsManager.value.dailyStartingLevels);
        if (levels.Count == 0) throw new InvalidOperationException("The level catalogue lists no Daily starting level");
        levels.Shuffle();
        return levels[0];
    }
}

public partial class SagaProgression
{
    public int currentLevel;
    public List<AbilityAsset> acquiredAbilities = [];
}

/// <summary>The save files of the modes; the board rules ask it only to save the Endless run.</summary>
public sealed partial class SaveLoadService
{
    public static readonly SaveLoadService singleton = new();

    public int endlessRunSaves;
    // kept in memory for the contexts of one game only
    private Contexts? _savedFor;
    private EndlessRunStateSave? _endlessRunState;
    private int _endlessStageReached;

    private void Own()
    {
        if (ReferenceEquals(_savedFor, Contexts.sharedInstance)) return;
        _savedFor = Contexts.sharedInstance;
        _endlessRunState = null;
        _endlessStageReached = 0;
    }

    public void SaveEndlessRunState()
    {
        Own();
        endlessRunSaves++;
        _endlessRunState = new EndlessRunStateSave(Contexts.sharedInstance);
    }

    public void SaveEmptyEndlessRunState()
    {
        Own();
        _endlessRunState = new EndlessRunStateSave();
    }

    public EndlessRunStateSave GetEndlessRunStateSave()
    {
        Own();
        return _endlessRunState ?? new EndlessRunStateSave();
    }

    public int GetEndlessStageReached()
    {
        Own();
        return _endlessStageReached;
    }

    public void SaveEndlessStageReached(int stage)
    {
        Own();
        _endlessStageReached = stage;
    }

    public void SaveEndlessProgression()
    {
    }

    public void SaveFreshUnlocks(string[] names)
    {
    }

    public string GetDraftResultsTrackString()
    {
        var game = Contexts.sharedInstance.game;
        return game.hasEndlessResultsTrack ? string.Join(";", game.endlessResultsTrack.winBest.Select(e => $"{e.wins},{e.best}")) : "";
    }
}

/// <summary>The snapshot of an Endless run in progress; a step of -1 says no run is in progress.</summary>
public sealed class EndlessRunStateSave
{
    public int currentDepth;
    public int currentStep = -1;
    public int levelStartEnergy;
    public int lives;
    public int runPoints;
    public bool hasPeaceOfMind;
    public List<string>? levelsBeaten;
    public List<string>? bossesDefeated;
    public List<string>? tagsCleared;
    public List<string>? currentDeck;
    public List<string>? startingDeck;
    public List<string>? acquiredAbilities;
    public string? pickedLevel;
    public string? chapterBossLevel;

    public EndlessRunStateSave()
    {
    }

    public EndlessRunStateSave(Contexts contexts)
    {
        var game = contexts.game;
        var run = contexts.refs.endlessRunManager.obj;
        currentDepth = game.hasEndlessDepth ? game.endlessDepth.value : 0;
        lives = game.hasLives ? game.lives.value : 0;
        currentStep = run.currentStep;
        levelStartEnergy = run.levelStartEnergy;
        runPoints = run.runPoints;
        hasPeaceOfMind = run.hasPeaceOfMind;
        levelsBeaten = run.levelsBeaten.Select(l => l.name).ToList();
        bossesDefeated = run.bossesDefeated.Select(c => c.name).ToList();
        tagsCleared = [.. run.tagsCleared];
        currentDeck = run.currentDeck.Select(c => c.name).ToList();
        startingDeck = run.startingDeck.Select(c => c.name).ToList();
        acquiredAbilities = run.acquiredAbilities.Select(a => a.name).ToList();
        pickedLevel = run.pickedLevel?.name ?? "";
        chapterBossLevel = run.chapterBossLevel?.name ?? "";
    }
}

public sealed partial class EntityService
{
    /// <summary>Keeps the total points at or below the unlock ladder's top; the save files fill it in.</summary>
    public void CapTotalPoints()
    {
    }
}
