using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Velmora.Ecs;

namespace Velmora.Solver;

/// <summary>
/// What a position is, as text: two equal texts are the same position for the rules. It holds every component of
/// every entity of the game and the input, on the board or not (the life counters, the dead count, the decks, the
/// rebirth stack and the Puzzle queue are entities with no position); what each card's and ability's effects keep in
/// their own fields between runs, and of an effect waiting in the queue also its kind and settings; and where the
/// random streams stand. Cards and slots come in the order the rules walk them (which picks among equal ones); the
/// other entities, each one of a kind or ordered by a list that holds them, come sorted. An entity another one refers
/// to is named by what it is and where: its card and place on the board, else its first component, and its count
/// among those. Left out: the links to views and listeners, the views' cues (a new face-up card, a card to move at
/// once), marks that last one frame, the time since the last input (it only starts the hints), how far a countdown
/// has run past its end, and the input's mark of a pick asked once while input is allowed.
/// </summary>
public static class Fingerprint
{
    public static string Of(RulesRun run)
    {
        var game = run.game;
        var entities = game.GetEntities();
        var names = new Dictionary<GameEntity, string>(entities.Length, ReferenceEqualityComparer.Instance);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in entities)
        {
            if (!Shown(e)) continue;
            var kind = e.hasPosition ? Place(e) : FirstShown(e).Name;
            var k = counts.GetValueOrDefault(kind);
            counts[kind] = k + 1;
            names[e] = k == 0 ? kind : kind + "'" + k;
        }

        var w = new Writer(new StringBuilder(4096), names);
        var random = RandomService.SaveState();
        w.sb.Append("random ").Append(random.game.seed).Append(':').Append(random.game.draws);
        if (random.shuffles is { } s) w.sb.Append(' ').Append(s.seed).Append(':').Append(s.draws);
        w.sb.Append('\n');
        // the queue marks the input as waiting for a pick and never clears it: with input allowed nothing reads it
        var allowed = run.input.isAllowInput;
        foreach (var e in run.input.GetEntities())
            if (Shown(e) && !(allowed && e.isAwaitInput && e.GetComponents().Length == 1))
                w.Entity(e);
        w.sb.Append("--\n");
        var off = new List<string>();
        foreach (var e in entities)
        {
            if (!Shown(e)) continue;
            if (e.hasCard || e.isSlot)
            {
                w.Entity(e);
                continue;
            }

            var at = w.sb.Length;
            w.Entity(e);
            off.Add(w.sb.ToString(at, w.sb.Length - at));
            w.sb.Length = at;
        }

        off.Sort(StringComparer.Ordinal);
        foreach (var line in off) w.sb.Append(line);
        return w.sb.ToString();
    }

    /// <summary>
    /// The board as a player sees it: the cards, slots and hero with their ranks and marks, the turn, the phase, the
    /// end, the abilities and the Puzzle queue. Two games that end alike show the same board even where the effects
    /// still running at their end stand apart; it is no search key (<see cref="Of"/> is).
    /// </summary>
    public static string Board(RulesRun run)
    {
        var game = run.game;
        var lines = new List<string>();
        foreach (var e in game.GetEntities())
        {
            if (!e.hasPosition || !(e.hasCard || e.isSlot || e.isHero)) continue;
            var sb = new StringBuilder();
            sb.Append(Place(e));
            if (e.hasRank) sb.Append(" r").Append(e.rank.value);
            if (e.isFaceUp) sb.Append(" up");
            if (e.isCovered) sb.Append(" covered");
            if (e.isDead) sb.Append(" dead");
            if (e.hasCounter) sb.Append(" c").Append(e.counter.value);
            if (e.hasTraits) sb.Append(" [").Append(string.Join(",", e.traits.list.Select(t => t.Name).Order(StringComparer.Ordinal))).Append(']');
            lines.Add(sb.ToString());
        }

        lines.Sort(StringComparer.Ordinal);
        var phase = game.hasGamePhase ? game.gamePhase.phase.ToString() : "-";
        var over = game.hasGameOver ? game.gameOver.state.ToString() : "-";
        var turn = game.hasTurnNumber ? game.turnNumber.value : 0;
        var abilities = game.GetGroup(GameMatcher.Ability).GetEntities().Where(a => !a.isHero).Select(a => a.ability.obj.name).Order(StringComparer.Ordinal);
        var queue = game.hasPuzzleFeedDeck ? string.Join(",", game.puzzleFeedDeck.list.Select(c => c.name)) : "";
        return $"turn {turn} {phase} {over} choice {run.awaitingChoice} abilities {string.Join(",", abilities)} queue {queue}\n{string.Join("\n", lines)}";
    }

    static string Place(GameEntity e)
    {
        var p = e.position.value;
        var what = e.isHero ? "hero" : e.hasCard ? e.card.obj.name : e.isSlot ? "slot" : FirstShown(e).Name;
        return what + "@" + Text(p.X) + "," + Text(p.Y);
    }

    static Type FirstShown(IEntity e)
    {
        foreach (var c in e.GetComponents())
            if (!Skipped(c.GetType()))
                return c.GetType();
        throw new InvalidOperationException("an entity with nothing shown has no name");
    }

    static string Text(float v) => (MathF.Round(v, 3) + 0f).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>An entity with a component the rules read (not only links to views and listeners).</summary>
    static bool Shown(IEntity e)
    {
        foreach (var c in e.GetComponents())
            if (!Skipped(c.GetType()))
                return true;
        return false;
    }

    /// <summary>
    /// Components with nothing the rules read: links to views and listeners, cues to the views, marks that last one
    /// frame, the hints' idle clock.
    /// </summary>
    static bool Skipped(Type component) =>
        component.Name.EndsWith("ListenerComponent", StringComparison.Ordinal)
        || component.Name.EndsWith("ViewComponent", StringComparison.Ordinal)
        || component == typeof(ViewComponent)
        || component == typeof(IdleTimerComponent)
        || component == typeof(InstantMoveComponent)
        || component == typeof(NewFaceUpCardComponent)
        || component.IsDefined(typeof(CleanupAttribute), false);

    static readonly ConditionalWeakTable<Type, FieldInfo[]> Fields = new();

    /// <summary>The instance fields of a type that can hold state: every one, but read-only links to services.</summary>
    static FieldInfo[] FieldsOf(Type t) => Fields.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var b = type; b != null && b != typeof(object); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsValueType || f.FieldType == typeof(string))
                    list.Add(f);
        return list.ToArray();
    });

    static readonly FieldInfo LookupCreationIndex =
        typeof(TargetedEffect).GetField("_lookupCreationIndex", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>An effect's settings, made from its asset and never changed by a run.</summary>
    static bool Setting(FieldInfo f) =>
        f.FieldType.Name.EndsWith("Data", StringComparison.Ordinal) || f.FieldType == typeof(Trigger) || f.IsInitOnly;

    readonly struct Writer(StringBuilder sb, Dictionary<GameEntity, string> names)
    {
        public readonly StringBuilder sb = sb;

        public void Entity(IEntity e)
        {
            var first = true;
            foreach (var c in e.GetComponents())
            {
                var t = c.GetType();
                if (Skipped(t)) continue;
                if (!first) sb.Append(' ');
                first = false;
                sb.Append(t.Name, 0, t.Name.EndsWith("Component", StringComparison.Ordinal) ? t.Name.Length - "Component".Length : t.Name.Length);
                switch (c)
                {
                    case CountdownComponent countdown:
                        // past its end a countdown only runs on below zero
                        sb.Append('(');
                        if (countdown.timeLeft > 0) Number(countdown.timeLeft);
                        else sb.Append("over");
                        sb.Append(')');
                        continue;
                    case CardComponent card:
                        sb.Append('(').Append(card.obj.name);
                        Bindings(card.obj.triggerBindings);
                        sb.Append(')');
                        continue;
                    case AbilityComponent ability:
                        sb.Append('(').Append(ability.obj.name);
                        Bindings(ability.obj.triggerBindings);
                        sb.Append(')');
                        continue;
                }

                var fields = FieldsOf(t);
                if (fields.Length == 0) continue;
                sb.Append('(');
                for (var i = 0; i < fields.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    Value(fields[i].GetValue(c), 0);
                }

                sb.Append(')');
            }

            sb.Append('\n');
        }

        /// <summary>What the effects of a card or an ability keep from their last run.</summary>
        void Bindings(TriggerEffectBinding[] bindings)
        {
            foreach (var b in bindings)
            foreach (var effect in b.effects)
                Effect(effect, 0);
        }

        void Effect(Effect effect, int depth, bool settings = false)
        {
            foreach (var f in FieldsOf(effect.GetType()))
            {
                if (!settings && Setting(f)) continue;
                sb.Append(' ').Append(f.Name).Append('=');
                if (f == LookupCreationIndex)
                {
                    // only told against the kept target: whether that entity is still the one kept
                    var target = ((TargetedEffect)effect).lookupTarget;
                    sb.Append(target == null ? "~" : target.creationIndex == (int)f.GetValue(effect)! ? "same" : "other");
                    continue;
                }

                Value(f.GetValue(effect), depth + 1);
            }
        }

        void Number(float v) => sb.Append(Text(v));

        void Value(object? v, int depth)
        {
            switch (v)
            {
                case null:
                    sb.Append('~');
                    return;
                case string s:
                    sb.Append(s);
                    return;
                case bool b:
                    sb.Append(b ? '+' : '-');
                    return;
                case int i:
                    sb.Append(i);
                    return;
                case long l:
                    sb.Append(l);
                    return;
                case float f:
                    Number(f);
                    return;
                case double d:
                    Number((float)d);
                    return;
                case Vector2 p:
                    Number(p.X);
                    sb.Append(',');
                    Number(p.Y);
                    return;
                case Enum e:
                    sb.Append(e.ToString());
                    return;
                case GameEntity e:
                    if (!e.isEnabled) sb.Append("gone");
                    else if (names.TryGetValue(e, out var name)) sb.Append(name);
                    else sb.Append("elsewhere");
                    return;
                case IEntity:
                    sb.Append("entity");
                    return;
                // definitions: a card, an ability, a suit, a trait, a resource, a deck, an asset, known by name
                case Card or Ability or Suit or Trait or GameResource or StartingDeck or Trigger:
                    sb.Append(v);
                    return;
                case ContentAsset asset:
                    sb.Append(asset.name);
                    return;
                case Effect effect:
                    // no card or ability names it (it waits in the queue): what it is and what it was made with
                    sb.Append(effect.GetType().Name).Append('{');
                    if (depth < 4) Effect(effect, depth, settings: true);
                    sb.Append('}');
                    return;
                case IEnumerable items:
                    sb.Append('[');
                    var first = true;
                    foreach (var item in items)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        Value(item, depth + 1);
                    }

                    sb.Append(']');
                    return;
                case ITuple tuple:
                    sb.Append('(');
                    for (var i = 0; i < tuple.Length; i++)
                    {
                        if (i > 0) sb.Append(',');
                        Value(tuple[i], depth + 1);
                    }

                    sb.Append(')');
                    return;
            }

            var t = v.GetType();
            if (t.IsValueType || depth >= 4)
            {
                sb.Append(v);
                return;
            }

            // an object of the rules' own: its fields
            sb.Append(t.Name).Append('{');
            var fields = FieldsOf(t);
            for (var i = 0; i < fields.Length; i++)
            {
                if (i > 0) sb.Append(',');
                Value(fields[i].GetValue(v), depth + 1);
            }

            sb.Append('}');
        }
    }
}
