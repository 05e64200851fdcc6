using System.Text;
using Velmora.Ecs;

namespace Velmora;

/// <summary>One step of an Endless pathway: a draft, an ordinary level or a boss.</summary>
public sealed class EndlessStep
{
    public bool isDraft;
    public bool isBoss;
    /// <summary>A non-boss step takes levels whose clearance flag equals this.</summary>
    public bool isClearance;
    public int difficulty;

    /// <summary>
    /// Whether a level can be played on this step: a boss level on a boss step and only there, the same clearance
    /// flag on an ordinary step, and a difficulty from a little under 0.6 below the step's up to the step's own.
    /// </summary>
    public bool Fits(LevelAsset level)
    {
        if ((level.levelBoss is not null) != isBoss) return false;
        if (!isBoss && level.isClearanceLevel != isClearance) return false;
        var d = difficulty - level.dificulty;
        return d > -0.01f && d < 0.6f;
    }

    public EndlessPointTypes GetPointType() =>
        isDraft ? EndlessPointTypes.Draft : isBoss ? EndlessPointTypes.Boss : EndlessPointTypes.Empty;

    public override string ToString()
    {
        if (isDraft) return "Draft";
        var kind = (isBoss, isClearance) switch
        {
            (true, true) => "BossClearance",
            (true, false) => "Boss",
            (false, true) => "Clearance",
            _ => "Regular",
        };
        return kind + difficulty;
    }

    /// <summary>The text forms of the steps, each followed by "/"; for diagnostics.</summary>
    public static string PrintPathway(IEnumerable<EndlessStep> steps)
    {
        var text = new StringBuilder();
        foreach (var step in steps) text.Append(step).Append('/');
        return text.ToString();
    }
}

/// <summary>The pathway of one depth and the energy given back between levels.</summary>
public sealed class EndlessStructure : ContentAsset
{
    public int restoreEnergyAmount;
    public List<EndlessStep> pathway = [];
    /// <summary>The level of the last clearance step.</summary>
    public LevelAsset? rainbowLevel;

    public EndlessStructure Init() => this;

    public int GetFinalDraftLevelIndex() => pathway.FindLastIndex(s => s.isDraft);

    public int GetFinalClearanceLevelIndex() => pathway.FindLastIndex(s => s.isClearance);
}

/// <summary>One depth: its first draft, pathway, starting deck and the reward for winning it.</summary>
public sealed class DraftStartingSetup
{
    public int initialPicks;
    public EndlessStructure structure = new();
    public StartingDeckAsset startingDeck = new();
    public CardAsset? reward;
}

/// <summary>The Endless catalogue: starting energy, the draft pool and ban list, one set-up per depth.</summary>
[Refs, Unique]
public sealed class DraftManager : ContentAsset
{
    public int startingHP;
    public List<CardAsset> cardPool = [];
    public List<CardAsset> banList = [];
    public List<DraftStartingSetup> startingSetups = [];

    public DraftManager Init() => this;

    /// <summary>The part after "_" of the depth's starting deck name, as the depth panel shows it.</summary>
    public string GetStartingDeckName(int depth)
    {
        var name = startingSetups[depth].startingDeck.name;
        var cut = name.IndexOf('_');
        if (cut < 0) throw new InvalidOperationException($"Starting deck '{name}' of depth {depth} has no '_' in its name");
        return name.Split('_')[1];
    }
}
