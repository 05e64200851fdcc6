using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace Velmora;

/// <summary>Small shared computations.</summary>
public static class Helpers
{
    /// <summary>1 when the actor stands further right than the target, else -1; y is ignored.</summary>
    public static int GetSideSign(Vector2 actor, Vector2 target) => actor.X > target.X ? 1 : -1;

    /// <summary>1 when the attacker's view stands further right than the defender's, else -1.</summary>
    public static int GetSideSignCoefficientOffenseDefense(Contexts contexts)
    {
        var game = contexts.game;
        var attacker = game.offenseLockEntity ?? game.offenseEntity;
        var defender = game.defenseLockEntity ?? game.defenseEntity;
        if (attacker == null || defender == null) return -1;
        return ViewX(attacker) > ViewX(defender) ? 1 : -1;
    }

    static float ViewX(GameEntity e) =>
        e.hasView && e.view.obj is { } view ? view.localX : e.hasPosition ? e.position.value.X : 0f;

    public static string RemoveWhiteSpace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Tags of a comma-separated list, white space removed; empty pieces stay.</summary>
    public static string[] ExtractTagsFromString(string text) => RemoveWhiteSpace(text).Split(',');

    /// <summary>
    /// Endless completion in percent: of the depths that carry a reward (the first <paramref name="rewardedDepths"/>),
    /// those with at least one win. 0 while no depth carries a reward.
    /// </summary>
    public static float GetEndlessPercentage(int rewardedDepths, IReadOnlyList<int> winsPerDepth)
    {
        if (rewardedDepths <= 0) return 0f;
        var won = winsPerDepth.Take(rewardedDepths).Count(w => w > 0);
        return (float)(won * 100) / rewardedDepths;
    }

    /// <summary>
    /// Puzzle completion in percent: set bits of all completion masks over the count of puzzle levels.
    /// 0 while there are no puzzle levels.
    /// </summary>
    public static float GetPuzzlePercentage(int puzzleLevelCount, IEnumerable<int> levelsCompletion)
    {
        if (puzzleLevelCount <= 0) return 0f;
        var completed = levelsCompletion.Sum(mask => BitOperations.PopCount((uint)mask));
        return (float)(completed * 100) / puzzleLevelCount;
    }

    /// <summary>The display name of a Saga chapter stored as three ordering characters and a name.</summary>
    public static string GetChapterNameLocalized(string chapterName) =>
        GetChapterNameLocalized(chapterName, (phrase, fallback) => Localization.Translate(phrase, fallback));

    /// <summary>As above, with <paramref name="translate"/> taking a phrase name and a fallback text.</summary>
    public static string GetChapterNameLocalized(string chapterName, Func<string, string, string> translate)
    {
        var rest = chapterName[3..];
        var head = rest.Length < 7 ? rest : rest[..7];
        if (head.ToLowerInvariant() == "chapter")
            return translate("SagaLobby/Chapter", "Chapter") + " " + rest[7..];
        return translate("SagaLobby/" + rest.FirstCharToUpper(), rest);
    }
}

public static class StringExtensions
{
    public static string FirstCharToUpper(this string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0) throw new ArgumentException("input cannot be empty", nameof(input));
        return char.ToUpperInvariant(input[0]) + input[1..];
    }
}

/// <summary>One tip shown by the floating-message panel.</summary>
public sealed class FloatingMessage
{
    [ContentOptional] public int y;
    [ContentOptional] public bool hideTapToContinue;
    /// <summary>The text shown when the phrase table has none.</summary>
    [ContentOptional] public string message = "";
    /// <summary>Phrase name of the text; empty for none.</summary>
    [ContentOptional] public string? leanText;

    public FloatingMessage() { }

    /// <summary>A copy of the text and placement, without the phrase name.</summary>
    public FloatingMessage(FloatingMessage other)
    {
        message = other.message;
        y = other.y;
        hideTapToContinue = other.hideTapToContinue;
    }
}
