namespace Velmora;

// The records of the four save files. Each public field is one element of the file, in this order; the
// field names, their order and their types are the file format.

public sealed class SagaProgressionSave
{
    /// <summary>Saga levels completed, which is also the index of the next level.</summary>
    public int currentLevel;
    /// <summary>The kept abilities, each as its index in the view manager's ability list (-1 for one it lacks).</summary>
    public List<int> abilities = [];

    public SagaProgressionSave()
    {
    }

    public SagaProgressionSave(Contexts contexts)
    {
        var saga = contexts.refs.sagaProgression.obj;
        var assets = contexts.refs.viewManager.value.abilityAssets.ToList();
        currentLevel = saga.currentLevel;
        abilities = saga.acquiredAbilities.Select(a => assets.IndexOf(a)).ToList();
    }
}

public sealed class EndlessProgressionSave
{
    /// <summary>The total points, already capped.</summary>
    public int points;
    /// <summary>Runs won per depth.</summary>
    public List<int>? wins;
    /// <summary>Best run points per depth.</summary>
    public List<int>? best;

    public EndlessProgressionSave()
    {
    }

    public EndlessProgressionSave(Contexts contexts, int points)
    {
        this.points = points;
        var track = contexts.game.endlessResultsTrack.winBest;
        wins = track.Select(e => e.wins).ToList();
        best = track.Select(e => e.best).ToList();
    }
}

/// <summary>The snapshot of an Endless run in progress; <see cref="currentStep"/> -1 says no run is in progress.</summary>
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

public sealed class PuzzleProgressionSave
{
    /// <summary>One completion mask per puzzle set; bit k is level k of the set.</summary>
    public List<int> setsProgression = [];

    public PuzzleProgressionSave()
    {
    }

    public PuzzleProgressionSave(Contexts contexts)
    {
        setsProgression = contexts.refs.puzzleProgression.obj.levelsCompletion.Select(PuzzleProgression.IntProgressFromBit).ToList();
    }

    /// <summary>The masks in decimal joined by ",": the cloud's puzzle track.</summary>
    public override string ToString() => string.Join(",", setsProgression);
}
