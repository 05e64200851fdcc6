using System.Globalization;
using System.Numerics;

namespace Velmora.Solver;

public enum MoveKind
{
    /// <summary>An open card dragged onto a card, a free slot or the hero.</summary>
    Drop,
    /// <summary>An ability piece, or the hero itself, aimed at a target.</summary>
    Ability,
    /// <summary>One of the targets an effect asks the player to pick.</summary>
    Choose,
    /// <summary>The turn passed without a move.</summary>
    Skip,
}

/// <summary>
/// One player action in a plain form that a person can read and write in a level's stored line:
/// <c>fox@1,0.5 &gt; toad@3,0.5</c> (a drop; the target may be <c>slot@x,y</c> or <c>hero</c>),
/// <c>ability fireball &gt; rat@0,1</c>, <c>hero &gt; rat@0,1</c>, <c>choose rat@0,1</c> and <c>skip</c>.
/// Cards are named by their asset name and the board position they stand at when the move is made.
/// </summary>
public sealed record Move(MoveKind kind, Spot? piece, Spot? target)
{
    public static readonly Move Skip = new(MoveKind.Skip, null, null);

    public override string ToString() => kind switch
    {
        MoveKind.Drop => $"{piece} > {target}",
        MoveKind.Ability => piece!.Value.name == Spot.HeroName ? $"hero > {target}" : $"ability {piece!.Value.name} > {target}",
        MoveKind.Choose => $"choose {target}",
        _ => "skip",
    };

    /// <summary>The same move, with each position equal within the rounding a stored line writes.</summary>
    public bool Matches(Move other) => kind == other.kind && Spot.Same(piece, other.piece) && Spot.Same(target, other.target);

    /// <summary>Reads a move written as <see cref="ToString"/> writes it; null with a reason when it cannot.</summary>
    public static Move? Parse(string text, out string? error)
    {
        error = null;
        var t = text.Trim();
        if (t == "skip") return Skip;
        if (t.StartsWith("choose ", StringComparison.Ordinal))
            return Spot.Parse(t[7..], out error) is { } chosen ? new Move(MoveKind.Choose, null, chosen) : null;

        var arrow = t.IndexOf(" > ", StringComparison.Ordinal);
        if (arrow < 0)
        {
            error = "expected 'piece > target', 'choose target' or 'skip'";
            return null;
        }

        var left = t[..arrow].Trim();
        if (Spot.Parse(t[(arrow + 3)..], out error) is not { } target) return null;
        if (left == Spot.HeroName) return new Move(MoveKind.Ability, Spot.Hero, target);
        if (left == "ability" || left.StartsWith("ability ", StringComparison.Ordinal))
        {
            var name = left[7..].Trim();
            if (name.Length == 0)
            {
                error = "an ability needs its name";
                return null;
            }

            return new Move(MoveKind.Ability, new Spot(name, null), target);
        }

        return Spot.Parse(left, out error) is { } piece ? new Move(MoveKind.Drop, piece, target) : null;
    }
}

/// <summary>A thing on the board by name and, for cards and slots, position: <c>fox@1,0.5</c>, <c>slot@2,0</c>, <c>hero</c>.</summary>
public readonly record struct Spot(string name, Vector2? at)
{
    public const string HeroName = "hero";
    public const string SlotName = "slot";
    public static readonly Spot Hero = new(HeroName, null);

    public override string ToString() => at is { } p ? $"{name}@{Number(p.X)},{Number(p.Y)}" : name;

    // adding zero turns a negative zero into zero
    static string Number(float v) => (MathF.Round(v, 3) + 0f).ToString("0.###", CultureInfo.InvariantCulture);

    public static Spot? Parse(string text, out string? error)
    {
        error = null;
        var t = text.Trim();
        if (t == HeroName) return Hero;
        var at = t.IndexOf('@');
        if (at <= 0)
        {
            error = $"'{t}' is not name@x,y";
            return null;
        }

        var parts = t[(at + 1)..].Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            error = $"'{t}' has no position x,y";
            return null;
        }

        return new Spot(t[..at], new Vector2(x, y));
    }

    public static bool Same(Spot? a, Spot? b) => a is not { } x || b is not { } y
        ? a is null && b is null
        : x.name == y.name && (x.at is { } p ? y.IsAt(p) : y.at is null);

    public bool IsAt(Vector2 p) => at is { } q && Vector2.DistanceSquared(p, q) < 1e-4f;
}
