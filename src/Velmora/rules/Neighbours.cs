using System.Numerics;

namespace Velmora;

// Stand-ins for what the board rules call in the modes, the effects, the views and the save files, until
// their owners land. Each holds only what the board rules and the save files read or call.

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
