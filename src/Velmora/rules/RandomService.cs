namespace Velmora;

/// <summary>The random stream of the rules. One process-wide instance, seeded once at start-up.</summary>
public sealed class RandomService
{
    public static readonly RandomService game = new();

    /// <summary>
    /// The stream that shuffles draw from in seeded runs (the solver, tests); while it is null, as in the game,
    /// every shuffle seeds itself from the clock. Seeding <see cref="game"/> seeds it too, so one seed fixes a game.
    /// </summary>
    public static RandomService? shuffles { get; private set; }

    private Random _random = new();

    // a seeded generator takes exactly one step per draw, so its seed and its count of draws are its whole state
    private int? _seed;
    private long _draws;

    public void Initialize(int seed)
    {
        _random = new Random(seed);
        _seed = seed;
        _draws = 0;
        if (ReferenceEquals(this, game)) shuffles?.Initialize(unchecked(seed * 31 + 17));
    }

    /// <summary>Shuffles draw from a seeded stream from now on (on), or seed themselves from the clock again (off).</summary>
    public static void SeedShuffles(bool on)
    {
        if (!on)
        {
            shuffles = null;
            return;
        }

        shuffles ??= new RandomService();
        shuffles.Initialize(game._seed is { } s ? unchecked(s * 31 + 17) : 0);
    }

    /// <summary>The next draw in [0, 1), narrowed to single precision (which can give exactly 1).</summary>
    private float Draw()
    {
        _draws++;
        return (float)_random.NextDouble();
    }

    public bool Bool(float chance) => Draw() < chance;

    /// <summary>From 0 to maxValue - 1; 0 when maxValue is 0; fails on a negative bound.</summary>
    public int Int(int maxValue)
    {
        var value = _random.Next(maxValue);
        _draws++;
        return value;
    }

    public float Float(float minValue, float maxValue) => (maxValue - minValue) * Draw() + minValue;

    /// <summary>The next non-negative integer, as a shuffle takes it.</summary>
    internal int Next()
    {
        _draws++;
        return _random.Next();
    }

    /// <summary>Where the streams stand: the rules' stream and the shuffles' stream.</summary>
    public static RandomState SaveState() => new(game.Position(), shuffles?.Position());

    /// <summary>Puts the streams back where <see cref="SaveState"/> found them.</summary>
    public static void RestoreState(RandomState state)
    {
        game.MoveTo(state.game);
        if (state.shuffles is { } s)
        {
            shuffles ??= new RandomService();
            shuffles.MoveTo(s);
        }
        else
        {
            shuffles = null;
        }
    }

    private (int seed, long draws) Position() =>
        _seed is { } seed ? (seed, _draws) : throw new InvalidOperationException("an unseeded stream has no position to keep");

    private void MoveTo((int seed, long draws) position)
    {
        if (_seed != position.seed || _draws > position.draws)
        {
            _random = new Random(position.seed);
            _seed = position.seed;
            _draws = 0;
        }

        for (; _draws < position.draws; _draws++) _random.Next();
    }
}

/// <summary>The position of the random streams: each one's seed and the draws taken from it.</summary>
public readonly record struct RandomState((int seed, long draws) game, (int seed, long draws)? shuffles);

public static class ListExtensions
{
    /// <summary>
    /// Fisher-Yates from the end of the list. A given seed makes a generator of its own; otherwise the seeded
    /// shuffle stream is used when there is one, else a new generator seeded from the millisecond tick count.
    /// The rules' stream is never touched.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int? seed = null)
    {
        var stream = seed == null ? RandomService.shuffles : null;
        var random = stream == null ? new Random(seed ?? Environment.TickCount) : null;
        var n = list.Count;
        while (n > 1)
        {
            var k = (stream?.Next() ?? random!.Next()) % n;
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
