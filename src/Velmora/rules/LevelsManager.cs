using System.Numerics;
using Velmora.Ecs;

namespace Velmora;

/// <summary>Look of a level: background, music and card back.</summary>
public sealed class BoardAsset : ContentAsset
{
    [ContentOptional] public string? boardPrefab;
    [ContentOptional] public string? musicTheme;
    [ContentOptional] public string? cardBack;
}

/// <summary>One place of a level's layout.</summary>
public sealed class LayoutSlotAsset
{
    /// <summary>Layout position; on the board it stands at (x, -y).</summary>
    public Vector2 position;
    public SlotTypes type;
    [ContentOptional] public bool faceUp;
    /// <summary>Also create an empty board slot at the same position.</summary>
    [ContentOptional] public bool slot;
    [ContentOptional] public CardAsset? cardAsset;
    [ContentOptional] public StartingDeckAsset? deckAsset;
}

public sealed class LevelAsset : ContentAsset
{
    /// <summary>Saga: the chapter name; puzzle: the group name.</summary>
    [ContentOptional] public string chapter = "";
    [ContentOptional] public BoardAsset? board;
    [ContentOptional] public CardAsset[] levelDeck = [];
    [ContentOptional, ContentRange(0, what: "a difficulty")] public float dificulty;
    [ContentOptional] public bool isClearanceLevel;
    [ContentOptional] public CardAsset? levelBoss;
    [ContentOptional] public string endlessTag = "";
    public List<LayoutSlotAsset> slots = [];
}

public sealed class ChapterToHPMap
{
    /// <summary>The first chapter number the entry applies to.</summary>
    public int chapter;
    public int hp;
    [ContentOptional] public string? rewardPic;
    [ContentOptional] public List<AbilityAsset> availableAbilities = [];
}

/// <summary>A chapter's reward: its picture, and the energy it adds when it is an energy reward.</summary>
public readonly record struct ChapterReward(string picture, int energy)
{
    public bool isEnergy => picture == ChapterSetupThresholds.ENERGY_REWARD_PIC;
}

/// <summary>The Saga chapter set-up table.</summary>
public sealed class ChapterSetupThresholds : ContentAsset
{
    /// <summary>The reward picture that stands for energy; any other picture is the icon of the ability given.</summary>
    public const string ENERGY_REWARD_PIC = "reward_energy";

    public List<ChapterToHPMap> initialHPmap = [];
}

/// <summary>The catalogue of every level of the four modes and of the Saga chapter set-up.</summary>
[Refs, Unique]
public sealed class LevelsManager : ContentAsset
{
    public const int PUZZLE_SET_SIZE = 24;

    public string[] sagaChapters = [];
    [ContentOptional] public string[] puzzleChapters = [];
    public List<LevelAsset> sagaLevels = [];
    [ContentOptional] public List<LevelAsset> puzzleLevels = [];
    [ContentOptional] public List<LevelAsset> endlessLevels = [];
    [ContentOptional] public List<LevelAsset> thirdStageLevels = [];
    [ContentOptional] public List<LevelAsset> dailyStartingLevels = [];
    [ContentOptional] public List<LevelAsset> dailyExtensionsLevels = [];
    [ContentOptional] public List<LevelAsset> dailyEmptySlotsLevels = [];
    [ContentOptional] public List<LevelAsset> dailyRareExtensions = [];
    [ContentOptional] public List<LevelAsset> tooEasyLevels = [];
    public ChapterSetupThresholds setupThresholds = new();

    public LevelsManager Init() => this;

    public int puzzleSetCount => puzzleLevels.Count / PUZZLE_SET_SIZE;

    public int GetSagaLevelIndex(LevelAsset level) => sagaLevels.IndexOf(level);

    public int GetPuzzleLevelIndex(LevelAsset level) => puzzleLevels.IndexOf(level);

    public int GetChapterN(LevelAsset level) => GetChapterN(level.chapter);

    public int GetChapterN(string chapterName) =>
        Array.FindIndex(sagaChapters, c => string.Equals(c, chapterName, StringComparison.Ordinal));

    /// <summary>The chapter of Saga level n; the count of chapters once n is past the last level.</summary>
    public int GetChapterN(int levelN)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelN);
        return levelN >= sagaLevels.Count ? sagaChapters.Length : GetChapterN(sagaLevels[levelN]);
    }

    /// <summary>The Saga levels of chapter c, in the order of their asset names.</summary>
    public List<LevelAsset> GetLevelsFromChapter(int chapterN) => LevelsOfChapter(sagaChapters[chapterN]);

    public List<LevelAsset> GetChapterLevels(LevelAsset level) => LevelsOfChapter(level.chapter);

    public List<LevelAsset> GetChapterLevels(int levelN) => GetChapterLevels(sagaLevels[levelN]);

    public int GetLevelIndexInChapter(LevelAsset level) => GetLevelsFromChapter(GetChapterN(level)).IndexOf(level);

    public int GetLevelIndexInChapter(int levelN) => GetLevelIndexInChapter(sagaLevels[levelN]);

    public int GetNumLevelsInChapter(int chapterN)
    {
        var chapter = sagaChapters[chapterN];
        return sagaLevels.Count(l => string.Equals(l.chapter, chapter, StringComparison.Ordinal));
    }

    public bool IsLastLevelInChapter(LevelAsset level) =>
        GetNumLevelsInChapter(GetChapterN(level)) == GetLevelIndexInChapter(level) + 1;

    /// <summary>The hero's starting energy in Saga for chapter c.</summary>
    public int GetHeroHP(int chapterN) => EntryFor(chapterN).hp;

    /// <summary>
    /// What finishing chapter c gives, by the reward picture of its set-up entry: energy (the next chapter starts with
    /// more) or the ability whose icon the picture is. None for the last chapter and for an entry with no picture.
    /// </summary>
    public ChapterReward? GetChapterReward(int chapterN)
    {
        var map = setupThresholds.initialHPmap;
        if (chapterN < 0 || chapterN + 1 >= sagaChapters.Length || chapterN >= map.Count || string.IsNullOrEmpty(map[chapterN].rewardPic)) return null;
        var picture = map[chapterN].rewardPic!;
        return new ChapterReward(picture, picture == ChapterSetupThresholds.ENERGY_REWARD_PIC ? GetHeroHP(chapterN + 1) - GetHeroHP(chapterN) : 0);
    }

    /// <summary>The hero-ability pool of chapter c, as a new list.</summary>
    public List<AbilityAsset> GetAbilities(int chapterN) => [.. EntryFor(chapterN).availableAbilities];

    /// <summary>Level <paramref name="levelInSet"/> of puzzle set <paramref name="puzzleSet"/>; null for level -1.</summary>
    public LevelAsset? GetCurrentPuzzleLevel(int puzzleSet, int levelInSet) =>
        levelInSet == -1 ? null : puzzleLevels[PUZZLE_SET_SIZE * puzzleSet + levelInSet];

    /// <summary>The puzzle level the Game context has chosen; null when none is.</summary>
    public LevelAsset? GetCurrentPuzzleLevel(Contexts contexts) =>
        GetCurrentPuzzleLevel(contexts.game.currentPuzzleSet.value, contexts.game.currentPuzzleLevelInSet.value);

    /// <summary>A new list of the Endless levels followed by those of the third stage.</summary>
    public List<LevelAsset> AllEndlessLevels => [.. endlessLevels, .. thirdStageLevels];

    /// <summary>True when no Card slot of the level holds a card named in <paramref name="blackList"/>.</summary>
    public bool DoInclude(LevelAsset level, List<string> blackList) =>
        !level.slots.Any(s => s.type == SlotTypes.Card && s.cardAsset is not null && blackList.Contains(s.cardAsset.name));

    private List<LevelAsset> LevelsOfChapter(string chapter) =>
        sagaLevels.Where(l => string.Equals(l.chapter, chapter, StringComparison.Ordinal))
            .OrderBy(l => l.name, StringComparer.Ordinal)
            .ToList();

    /// <summary>The entry with the greatest chapter at or below c; the first in list order among equals.</summary>
    private ChapterToHPMap EntryFor(int chapterN)
    {
        ChapterToHPMap? best = null;
        foreach (var entry in setupThresholds.initialHPmap)
            if (entry.chapter <= chapterN && (best is null || entry.chapter > best.chapter)) best = entry;
        return best ?? throw new InvalidOperationException($"No chapter set-up entry applies to chapter {chapterN}");
    }
}
