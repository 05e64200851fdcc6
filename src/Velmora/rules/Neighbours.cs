using System.Numerics;

namespace Velmora;

// Stand-ins for what the board rules call in the modes, the effects, the views and the save files, until
// their owners land. Each holds only what the board rules and the save files read or call.

/// <summary>Pairs Endless draft offers; the board service only keeps one.</summary>
public sealed class DraftProcessor
{
}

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

public partial class EndlessRunManager
{
    public List<Card> currentDeck = [];
    public int currentEnergy;
    public int currentStep;
    public int runPoints;
    public LevelAsset? pickedLevel;
    public List<AbilityAsset> acquiredAbilities = [];
    public int levelStartEnergy;
    public bool hasPeaceOfMind;
    public List<LevelAsset> levelsBeaten = [];
    public List<CardAsset> bossesDefeated = [];
    public List<string> tagsCleared = [];
    public List<Card> startingDeck = [];
    public LevelAsset? chapterBossLevel;
    public List<int> Pathway = [];
    public DraftStartingSetup? StartingSetup;

    /// <summary>The level of the run's current step: the one already picked.</summary>
    public LevelAsset GetLevelToLoadEndless() =>
        pickedLevel ?? throw new InvalidOperationException("No Endless level is picked for the run's current step");
}

public sealed class DraftStartingSetup
{
    public EndlessStructure? structure;
    /// <summary>The card a won run at this depth unlocks.</summary>
    public CardAsset? reward;
}

public sealed class EndlessStructure
{
    public LevelAsset? rainbowLevel;
}
