using System.Diagnostics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// A phrase whose text takes values ("Level {0} of {1}"): its name, the number of values its caller fills, and
/// the text used when the phrase table lacks it. The loader checks each language's text against that number.
/// </summary>
public sealed record FormatPhrase(string name, int values, string fallback)
{
    /// <summary>The Saga lobby's share of the saga done, filled with the percentage text.</summary>
    public static readonly FormatPhrase SagaShare = new("Lobby/SagaShare", 1, "{0} of the saga done");

    /// <summary>The Saga lobby's level line, filled with the level's number in its chapter and the chapter's count of levels.</summary>
    public static readonly FormatPhrase LevelOf = new("Lobby/LevelOf", 2, "Level {0} of {1}");

    /// <summary>The puzzle lobby's line under the set's name: its number and the count of sets.</summary>
    public static readonly FormatPhrase PuzzleSetOf = new("PuzzleLobby/SetOf", 2, "Set {0} of {1}");

    /// <summary>The puzzle lobby's reward line: the levels of the set won and the count that wins its card.</summary>
    public static readonly FormatPhrase PuzzleRewardProgress = new("PuzzleLobby/RewardProgress", 2, "Win {0} of {1} levels for this card");

    /// <summary>Every phrase that takes values.</summary>
    public static readonly FormatPhrase[] all = [SagaShare, LevelOf, PuzzleSetOf, PuzzleRewardProgress];

    public string Format(PhraseTable table, params object?[] args)
    {
        Debug.Assert(args.Length == values, $"{name} takes {values} value(s)");
        return string.Format(table.TranslateReported(name, fallback), args);
    }
}
