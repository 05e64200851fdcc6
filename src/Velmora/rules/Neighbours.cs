using System.Numerics;

namespace Velmora;

// Stand-ins for what the board rules call in the modes, the effects, the views and the save files, until
// their owners land. Each holds only what the board rules read or call.

/// <summary>Pairs Endless draft offers; the board service only keeps one.</summary>
public sealed class DraftProcessor
{
}

public partial class DailyRunManager
{
    public int RunPoints;

    /// <summary>The next wave of cards at the bottom of the board; the Daily run fills it in.</summary>
    public virtual void AddCardsBottom()
    {
    }

    /// <summary>New cards on top of the board; the Daily run fills it in.</summary>
    public virtual void AddNewCardsOnTop()
    {
    }

    /// <summary>A starting level drawn at random from the catalogue, by a generator of its own.</summary>
    public LevelAsset GetStartingLevel()
    {
        var levels = new List<LevelAsset>(Contexts.sharedInstance.refs.levelsManager.value.dailyStartingLevels);
        if (levels.Count == 0) throw new InvalidOperationException("The level catalogue lists no Daily starting level");
        levels.Shuffle();
        return levels[0];
    }
}

public partial class EndlessRunManager
{
    public List<Card> currentDeck = [];
    public int currentEnergy;
    public int currentStep;
    public int runPoints;
    /// <summary>No hero ability has hurt a card during the run.</summary>
    public bool hasPeaceOfMind = true;
    public LevelAsset? pickedLevel;
    public List<AbilityAsset> acquiredAbilities = [];
    public List<int> Pathway = [];
    public DraftStartingSetup? StartingSetup;

    /// <summary>The level of the run's current step: the one already picked.</summary>
    public LevelAsset GetLevelToLoadEndless() =>
        pickedLevel ?? throw new InvalidOperationException("No Endless level is picked for the run's current step");
}

public sealed class DraftStartingSetup
{
    public EndlessStructure? structure;
}

public sealed class EndlessStructure
{
    public LevelAsset? rainbowLevel;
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

    public void SaveEndlessRunState() => endlessRunSaves++;
}
