using System.Diagnostics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// A phrase whose text takes values ("Level {0} of {1}"): its name, the number of values its caller fills, and
/// the text used when the phrase table lacks it. Every caller formats its phrase through here, and the loader
/// fills each language's text with values of the kinds the caller fills (<see cref="sample"/>), so a text the
/// game could not fill is refused when the pack is read.
/// </summary>
public sealed record FormatPhrase(string name, int values, string fallback)
{
    /// <summary>The Saga lobby's share of the saga done, filled with the percentage text.</summary>
    public static readonly FormatPhrase SagaShare = new("Lobby/SagaShare", 1, "{0} of the saga done") { sample = ["50%"] };

    /// <summary>The Saga lobby's level line, filled with the level's number in its chapter and the chapter's count of levels.</summary>
    public static readonly FormatPhrase LevelOf = new("Lobby/LevelOf", 2, "Level {0} of {1}");

    /// <summary>The puzzle lobby's line under the set's name: its number and the count of sets.</summary>
    public static readonly FormatPhrase PuzzleSetOf = new("PuzzleLobby/SetOf", 2, "Set {0} of {1}");

    /// <summary>The puzzle lobby's reward line: the levels of the set won and the count that wins its card.</summary>
    public static readonly FormatPhrase PuzzleRewardProgress = new("PuzzleLobby/RewardProgress", 2, "Win {0} of {1} levels for this card");

    /// <summary>The achievements page's count: the achievements earned and their count.</summary>
    public static readonly FormatPhrase AchievementsCount = new("Achievements/Count", 2, "{0} of {1} earned");

    /// <summary>An earned achievement's line, filled with the day it was earned as a text.</summary>
    public static readonly FormatPhrase AchievementEarned = new("Achievements/Earned", 1, "Earned {0}") { sample = ["1 Jan 2030"] };

    /// <summary>The achievements and leaderboards pages: the page shown and the count of pages.</summary>
    public static readonly FormatPhrase AchievementsPage = new("Achievements/Page", 2, "Page {0} of {1}");

    /// <summary>A leaderboard's best score: its run points and the day as a text.</summary>
    public static readonly FormatPhrase LeaderboardBest = new("Leaderboards/Best", 2, "{0} points, {1}") { sample = [120, "1 Jan 2030"] };

    /// <summary>The gallery's line under its title, filled with the percentage text of the cards won.</summary>
    public static readonly FormatPhrase GalleryShare = new("Gallery/Share", 1, "{0} of the cards won") { sample = ["40%"] };

    /// <summary>The caption over a card unlocked with others: its number among them and their count.</summary>
    public static readonly FormatPhrase CardsUnlocked = new("GameOver/CardsUnlocked", 2, "New cards unlocked: {0} of {1}");

    /// <summary>The date an achievement was earned: the day, the month's short name and the year.</summary>
    public static readonly FormatPhrase Date = new("Achievements/Date", 3, "{0} {1} {2}") { sample = ["1", "Jan", "2030"] };

    /// <summary>The note at a chapter's start of the energy its end gives, filled with the energy.</summary>
    public static readonly FormatPhrase ChapterEnergyReward = new("Game/RewardEnergy", 1, "Finish the chapter: +{0} energy");

    /// <summary>The win screen's line under an energy reward, filled with the energy.</summary>
    public static readonly FormatPhrase WonEnergyReward = new("GameOver/RewardEnergy", 1, "Chapter reward: +{0} energy");

    /// <summary>Every phrase that takes values.</summary>
    public static readonly FormatPhrase[] all =
    [
        SagaShare, LevelOf, PuzzleSetOf, PuzzleRewardProgress, AchievementsCount, AchievementEarned, AchievementsPage,
        LeaderboardBest, GalleryShare, CardsUnlocked, Date, ChapterEnergyReward, WonEnergyReward,
    ];

    /// <summary>One value of each kind the caller fills, in order: whole numbers unless set.</summary>
    public object[] sample { get; init; } = Enumerable.Range(1, values).Cast<object>().ToArray();

    public string Format(PhraseTable table, params object?[] args)
    {
        Debug.Assert(args.Length == values, $"{name} takes {values} value(s)");
        return string.Format(table.TranslateReported(name, fallback), args);
    }
}
