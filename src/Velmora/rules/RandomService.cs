namespace Velmora;

/// <summary>The random stream of the rules. One process-wide instance, seeded once at start-up.</summary>
public sealed class RandomService
{
    public static readonly RandomService game = new();

    private Random _random = new();

    public void Initialize(int seed) => _random = new Random(seed);

    /// <summary>The next draw in [0, 1), narrowed to single precision (which can give exactly 1).</summary>
    private float Draw() => (float)_random.NextDouble();

    public bool Bool(float chance) => Draw() < chance;

    /// <summary>From 0 to maxValue - 1; 0 when maxValue is 0; fails on a negative bound.</summary>
    public int Int(int maxValue) => _random.Next(maxValue);

    public float Float(float minValue, float maxValue) => (maxValue - minValue) * Draw() + minValue;
}

public static class ListExtensions
{
    /// <summary>
    /// Fisher-Yates from the end of the list, with a new generator seeded from the millisecond tick count
    /// unless a seed is given. The rules' stream is never touched.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int? seed = null)
    {
        var random = new Random(seed ?? Environment.TickCount);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next() % n;
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void AddWithChance<T>(this List<T> list, T item, float chanceToAdd)
    {
        if (RandomService.game.Float(0f, 1f) < chanceToAdd) list.Add(item);
    }

    public static void RemoveWithChance<T>(this List<T> list, int i, float chanceToRemove)
    {
        if (RandomService.game.Float(0f, 1f) < chanceToRemove) list.RemoveAt(i);
    }
}
