using System.Collections;

namespace Velmora;

/// <summary>The Saga progress: levels completed and the abilities kept between levels.</summary>
public sealed class SagaProgression
{
    /// <summary>Saga levels completed, which is also the index of the next level to play.</summary>
    public int currentLevel;
    public List<AbilityAsset> acquiredAbilities = [];

    public SagaProgression()
    {
    }

    public SagaProgression(int currentLevel, List<AbilityAsset> acquiredAbilities)
    {
        this.currentLevel = currentLevel;
        this.acquiredAbilities = acquiredAbilities;
    }

    /// <summary>From a save: the level, and the abilities at the stored indices (an index the list lacks is skipped).</summary>
    public SagaProgression(SagaProgressionSave save, Contexts contexts)
    {
        var assets = contexts.refs.viewManager.value.abilityAssets;
        var levels = contexts.refs.levelsManager.value.sagaLevels.Count;
        // a level past the end stands for the completed campaign; a negative one for none
        currentLevel = Math.Clamp(save.currentLevel, 0, levels);
        foreach (var index in save.abilities)
            if ((uint)index < (uint)assets.Length) acquiredAbilities.Add(assets[index]);
    }

    public float GetCompletionPercentage(Contexts contexts)
    {
        var levels = contexts.refs.levelsManager.value.sagaLevels.Count;
        return Math.Min(100f, currentLevel * 100f / levels);
    }

    public bool IsFirstLevelCompleted() => currentLevel > 0;
}

/// <summary>Which levels of each puzzle set were won: one 24-bit array per set.</summary>
public sealed class PuzzleProgression
{
    public const int setLength = LevelsManager.PUZZLE_SET_SIZE;
    /// <summary>Won levels of a set that earn the set's reward card.</summary>
    public const int completionThreshold = 20;

    public readonly List<BitArray> levelsCompletion = [];

    /// <summary>Every set of the catalogue, nothing won; a remainder of fewer than 24 levels is no set.</summary>
    public PuzzleProgression(Contexts contexts)
    {
        var sets = contexts.refs.levelsManager.value.puzzleLevels.Count / setLength;
        for (var i = 0; i < sets; i++) levelsCompletion.Add(new BitArray(setLength));
    }

    /// <summary>From a save: set i takes the low 24 bits of entry i; extra entries are ignored.</summary>
    public PuzzleProgression(PuzzleProgressionSave save, Contexts contexts) : this(contexts)
    {
        for (var i = 0; i < levelsCompletion.Count && i < save.setsProgression.Count; i++)
            levelsCompletion[i] = BitProgressFromInt(save.setsProgression[i]);
    }

    public static BitArray BitProgressFromInt(int value)
    {
        var bits = new BitArray(setLength);
        for (var k = 0; k < setLength; k++) bits[k] = (value & (1 << k)) != 0;
        return bits;
    }

    public static int IntProgressFromBit(BitArray bits)
    {
        if (bits.Length > 32) throw new ArgumentException("Argument length shall be at most 32 bits.");
        var value = 0;
        for (var k = 0; k < bits.Length; k++)
            if (bits[k]) value |= 1 << k;
        return value;
    }

    /// <summary>Marks a level won; <paramref name="levelNum"/> is its index in the catalogue's puzzle list.</summary>
    public void RememberVictoryOnLevel(int levelNum)
    {
        var set = levelNum / setLength;
        if (levelNum < 0 || set >= levelsCompletion.Count) return;
        levelsCompletion[set][levelNum % setLength] = true;
    }

    public bool IsLevelWon(int set, int level) =>
        (uint)set < (uint)levelsCompletion.Count && (uint)level < setLength && levelsCompletion[set][level];

    public int WonLevels(int set)
    {
        var n = 0;
        foreach (bool won in levelsCompletion[set])
            if (won) n++;
        return n;
    }

    /// <summary>The first set with a level not yet won; -1 when every level is won.</summary>
    public int GetChapterWithIncompleteLevels()
    {
        for (var i = 0; i < levelsCompletion.Count; i++)
            if (WonLevels(i) < setLength) return i;
        return -1;
    }
}
