using System.Numerics;

namespace Velmora.Solver;

/// <summary>A move the board refused: the text names the move and why.</summary>
public sealed class IllegalMoveException(string message) : Exception(message);

/// <summary>
/// The player's side of a <see cref="RulesRun"/>: the legal moves of the board at rest, asked of the same tests the
/// input controller makes, and a move played as the marks a finger leaves, frame by frame, up to the next rest.
/// </summary>
public static class Play
{
    static EntityService service => EntityService.singleton;

    /// <summary>What the move's text calls the entity.</summary>
    public static Spot SpotOf(GameEntity e)
    {
        if (e.isHero) return Spot.Hero;
        var p = e.hasPosition ? e.position.value : Vector2.Zero;
        if (e.hasCard) return new Spot(e.card.obj.name, p);
        if (e.isSlot) return new Spot(Spot.SlotName, p);
        return new Spot(e.hasAbility ? e.ability.obj.name : "?", null);
    }

    /// <summary>What a dragged piece can be released over: open face-up cards, free slots and the hero.</summary>
    static IEnumerable<GameEntity> DropTargets(RulesRun run)
    {
        foreach (var c in service.GetFaceUpUncoveredCards()) yield return c;
        foreach (var s in service.GetSlots())
            if (!s.isCovered)
                yield return s;
        if (run.game.heroEntity is { } hero) yield return hero;
    }

    /// <summary>Every legal move of the board at rest, in a fixed order (the board's own order of entities).</summary>
    public static List<Move> LegalMoves(RulesRun run)
    {
        var moves = new List<Move>();
        var game = run.game;
        if (game.hasGameOver) return moves;
        var contexts = run.contexts;
        if (run.awaitingChoice)
        {
            foreach (var e in game.GetGroup(GameMatcher.PotentialTarget).GetEntities())
                moves.Add(new Move(MoveKind.Choose, null, SpotOf(e)));
            return Sorted(moves);
        }

        if (!run.atRest) return moves;
        var targets = DropTargets(run).ToList();
        foreach (var card in service.GetFaceUpUncoveredCards())
        {
            if (!InputController.CanDragCard(card)) continue;
            var origin = card.position.value;
            foreach (var t in targets)
            {
                if (t == card || t.isHero) continue;
                if (InputController.IsDropCandidate(contexts, card, t, origin, out _))
                    moves.Add(new Move(MoveKind.Drop, SpotOf(card), SpotOf(t)));
            }
        }

        foreach (var piece in game.GetGroup(GameMatcher.Ability).GetEntities())
        {
            if (!InputController.CanAimAbility(contexts, piece)) continue;
            // aiming a pending Elevate again only cancels it and elevates anew: the first aim could have done that
            if (piece.isAbilityTarget) continue;
            var origin = piece.hasPosition ? piece.position.value : (Vector2?)null;
            foreach (var t in targets)
            {
                if (t == piece || t.isHero) continue;
                if (InputController.IsDropCandidate(contexts, piece, t, origin, out _))
                    moves.Add(new Move(MoveKind.Ability, SpotOf(piece), SpotOf(t)));
            }
        }

        return Sorted(moves);
    }

    static List<Move> Sorted(List<Move> moves)
    {
        var keys = new string[moves.Count];
        for (var i = 0; i < keys.Length; i++) keys[i] = moves[i].ToString();
        var items = moves.ToArray();
        Array.Sort(keys, items, StringComparer.Ordinal);
        moves.Clear();
        moves.AddRange(items);
        return moves;
    }

    /// <summary>The entity the spot names on the board as it stands; null when there is none.</summary>
    public static GameEntity? Find(RulesRun run, Spot spot, bool ability = false)
    {
        var game = run.game;
        if (spot.name == Spot.HeroName) return game.heroEntity;
        if (ability)
        {
            foreach (var e in game.GetGroup(GameMatcher.Ability).GetEntities())
                if (!e.isHero && e.ability.obj.name == spot.name)
                    return e;
            return null;
        }

        foreach (var e in DropTargets(run))
        {
            if (!e.hasPosition || !spot.IsAt(e.position.value)) continue;
            if (spot.name == Spot.SlotName ? e.isSlot : e.hasCard && e.card.obj.name == spot.name) return e;
        }

        if (run.awaitingChoice)
            foreach (var e in game.GetGroup(GameMatcher.PotentialTarget).GetEntities())
                if (e.hasPosition && spot.IsAt(e.position.value) && SpotOf(e).name == spot.name)
                    return e;
        return null;
    }

    /// <summary>Plays the move and steps to the next rest; an illegal move changes nothing and throws.</summary>
    public static void Apply(RulesRun run, Move move) =>
        // a move read from text names positions to three decimals: it stands for the legal move at those places
        ApplyLegal(run, LegalMoves(run).FirstOrDefault(m => m.Matches(move))
            ?? throw new IllegalMoveException($"'{move}' is not a legal move here{Describe(run)}"));

    /// <summary>
    /// Plays a move taken from <see cref="LegalMoves"/> of this very position (or of the same position before a copy
    /// of it was restored), without asking the board for its legal moves again.
    /// </summary>
    internal static void ApplyLegal(RulesRun run, Move move)
    {

        var game = run.game;
        var input = run.input;
        // a press anywhere but on the elevated card first cancels a pending Elevate
        var pressed = move.kind == MoveKind.Choose ? Find(run, move.target!.Value) : move.piece is { } p ? Find(run, p, move.kind == MoveKind.Ability) : null;
        if (game.elevatedEntity is { } elevated && move.kind != MoveKind.Skip && pressed != elevated)
        {
            input.CreateEntity().isCancelElevate = true;
            run.Step();
        }

        switch (move.kind)
        {
            case MoveKind.Choose:
                Find(run, move.target!.Value)!.isSelectedTarget = true;
                run.Step();
                break;
            case MoveKind.Drop:
            {
                var card = Find(run, move.piece!.Value)!;
                var target = Find(run, move.target!.Value)!;
                input.ReplaceDragOrigin(card.position.value);
                input.isDragging = true;
                card.isDragStart = true;
                card.isDragOver = true;
                run.Step();
                if (!card.isEnabled || !target.isEnabled) throw new IllegalMoveException($"'{move}': the drag ended before its release");
                card.isDragOver = false;
                target.isDragOver = true;
                run.Step();
                target.isDragOver = false;
                target.isDrop = true;
                input.isDragging = false;
                run.Step();
                break;
            }
            case MoveKind.Ability:
            {
                var piece = Find(run, move.piece!.Value, ability: true)!;
                var target = Find(run, move.target!.Value)!;
                input.isDragging = true;
                piece.isAbilityDrag = true;
                piece.isDragOver = true;
                piece.isDragStart = true;
                if (piece.hasPosition) input.ReplaceDragOrigin(piece.position.value);
                run.Step();
                piece.isDragOver = false;
                target.isDragOver = true;
                run.Step();
                target.isDragOver = false;
                target.isAbilityTarget = true;
                piece.isAbilityDrag = false;
                input.isDragging = false;
                run.Step();
                break;
            }
            default:
                input.isSkipTurn = true;
                run.Step();
                break;
        }

        run.Settle();
    }

    static string Describe(RulesRun run)
    {
        var legal = LegalMoves(run);
        return legal.Count == 0 ? " (no move is legal)" : $" (legal: {string.Join("; ", legal.Take(6))}{(legal.Count > 6 ? "; ..." : "")})";
    }
}
