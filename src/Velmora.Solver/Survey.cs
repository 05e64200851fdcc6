using System.Text.Encodings.Web;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Solver;

/// <summary>
/// What a Puzzle level asks of a player, proven by the exact search: how many first moves are legal and how many of
/// them win within <see cref="bound"/> moves (the shortest line's length and four more, unless another bound was
/// asked), the proven shortest winning line, and whether a pick among targets on that line decides anything. A pick
/// counts as a move. Kept beside the level as <c>LEVEL.survey.json</c>.
/// </summary>
public sealed record Survey(
    int bound,
    int legalFirstMoves,
    IReadOnlyList<Move> winningFirstMoves,
    IReadOnlyList<Move> shortestLine,
    int picks,
    // on the shortest line, whether another target at one of its picks leaves no win within the bound; null without a pick
    bool? pickDecides)
{
    public const string Extension = ".survey.json";

    /// <summary>The bound of a survey over the shortest line's length, unless one is asked.</summary>
    public const int BoundOverShortest = 4;

    public int shortest => shortestLine.Count;

    /// <summary>The survey file beside a level's own file.</summary>
    public static string FileOf(LevelRef level) => Path.ChangeExtension(level.file, null) + Extension;

    /// <summary>One line for a person.</summary>
    public string Summary =>
        $"shortest {shortest} moves; {winningFirstMoves.Count} of {legalFirstMoves} first moves win within {bound}" +
        (pickDecides is { } decides ? $"; {picks} pick(s) on the shortest line, {(decides ? "a wrong pick loses" : "no pick decides anything")}" : "");

    /// <summary>
    /// Surveys the level: its shortest line is searched bound by bound up to <paramref name="depth"/> (else up to its
    /// stored line's length, or <paramref name="longest"/> without one), then every first move within the survey's
    /// bound. Fails naming the level when no win is found or the budget of positions runs out before a proof.
    /// </summary>
    public static Survey Of(RulesRun run, LevelRef level, int? depth = null, int maxPositions = 1_000_000, int longest = 24)
    {
        var search = new Search(run, new Line(level.asset, level.mode, 1), maxPositions);
        var cap = depth ?? (PlainFile.KindOf(level.lineFile) == FileKind.Regular ? StoredLine.Read(level.lineFile).moves.Count : longest);
        var line = search.Shortest(cap);
        string Cut(string what) => $"{level.name}: the budget of {maxPositions} positions ran out {what} (--positions)";
        if (line == null)
            throw new InputException(search.budgetCut ? Cut("before a win was found") : $"{level.name}: no win within {cap} moves");
        if (search.budgetCut) throw new InputException(Cut($"before the line of {line.Count} moves found was proven the shortest"));
        var bound = depth ?? line.Count + BoundOverShortest;

        var firsts = search.RootMoves();
        var winning = new List<Move>();
        foreach (var m in firsts)
        {
            if (search.WithinAfter(m, bound) != null) winning.Add(m);
            else if (search.budgetCut) throw new InputException(Cut($"before the first move '{m}' was proven to lose"));
        }

        // at each pick of the shortest line, another target that leaves no win within the bound decides the game
        var picks = 0;
        bool? decides = null;
        for (var i = 0; i < line.Count; i++)
        {
            if (line[i].kind != MoveKind.Choose) continue;
            picks++;
            decides ??= false;
            var before = new Line(level.asset, level.mode, 1, line.Take(i));
            foreach (var other in search.MovesAt(before))
            {
                if (other.Matches(line[i]) || decides == true) continue;
                if (search.Within(before.With(other), bound) == null)
                {
                    if (search.budgetCut) throw new InputException(Cut($"before the pick '{other}' was proven to lose"));
                    decides = true;
                }
            }
        }

        return new Survey(bound, firsts.Count, winning, line, picks, decides);
    }

    // ---- the file

    public void Write(string file)
    {
        if (PlainFile.KindOf(file) is not (FileKind.None or FileKind.Regular) and var kind)
            throw new InputException($"{file}: is {PlainFile.Name(kind)}, not a file: the survey is not written");
        var buffer = new MemoryStream();
        // moves stay readable: "a > b", not "a \u003E b"
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("bound", bound);
            w.WriteNumber("legalFirstMoves", legalFirstMoves);
            w.WriteNumber("winningFirstMoves", winningFirstMoves.Count);
            w.WriteNumber("shortest", shortest);
            w.WriteNumber("picks", picks);
            if (pickDecides is { } d) w.WriteBoolean("pickDecides", d);
            else w.WriteNull("pickDecides");
            w.WriteStartArray("winningFirst");
            foreach (var m in winningFirstMoves) w.WriteStringValue(m.ToString());
            w.WriteEndArray();
            w.WriteStartArray("shortestLine");
            foreach (var m in shortestLine) w.WriteStringValue(m.ToString());
            w.WriteEndArray();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        // written beside and moved into place: a survey is never left half written
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>Reads a survey file; what is wrong with it is one line naming the file and the field.</summary>
    public static Survey Read(string file)
    {
        string text;
        try
        {
            text = PlainFile.ReadAllText(file, StoredLine.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputException($"{file}: cannot be read: {e.Message}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InputException($"{file}: bad JSON: {Printable.Escape(e.Message)}");
        }

        using (doc)
        {
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) throw new InputException($"{file}: expected an object");

            JsonElement Field(string name, JsonValueKind kind)
            {
                if (!o.TryGetProperty(name, out var v)) throw new InputException($"{file}: {name}: missing");
                if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind is JsonValueKind.False or JsonValueKind.Null))
                    throw new InputException($"{file}: {name}: expected {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Number ? "a whole number" : "true, false or null")}");
                return v;
            }

            int Int(string name)
            {
                var v = Field(name, JsonValueKind.Number);
                return v.TryGetInt32(out var n) && n >= 0 ? n : throw new InputException($"{file}: {name}: expected a whole number of at least 0");
            }

            List<Move> Moves(string name)
            {
                var list = new List<Move>();
                var i = 0;
                foreach (var item in Field(name, JsonValueKind.Array).EnumerateArray())
                {
                    i++;
                    if (item.ValueKind != JsonValueKind.String) throw new InputException($"{file}: {name}[{i}]: expected a move");
                    list.Add(Move.Parse(item.GetString()!, out var error) ?? throw new InputException($"{file}: {name}[{i}]: {Printable.Escape(error ?? "")}"));
                }

                return list;
            }

            var decides = Field("pickDecides", JsonValueKind.True);
            var survey = new Survey(Int("bound"), Int("legalFirstMoves"), Moves("winningFirst"), Moves("shortestLine"), Int("picks"),
                decides.ValueKind == JsonValueKind.Null ? null : decides.GetBoolean());
            if (Int("winningFirstMoves") != survey.winningFirstMoves.Count)
                throw new InputException($"{file}: winningFirstMoves: {Int("winningFirstMoves")}, but winningFirst lists {survey.winningFirstMoves.Count}");
            if (Int("shortest") != survey.shortest)
                throw new InputException($"{file}: shortest: {Int("shortest")}, but shortestLine holds {survey.shortest} moves");
            return survey;
        }
    }

    /// <summary>
    /// Surveys the level again within the stored bound; null when every figure holds, else one line naming the
    /// survey file, the level and the figures that changed.
    /// </summary>
    public static string? Recheck(RulesRun run, LevelRef level, int maxPositions = 1_000_000)
    {
        var file = FileOf(level);
        var kind = PlainFile.KindOf(file);
        if (kind == FileKind.None) return $"{file}: no survey: the Puzzle level {level.name} keeps one there (survey {level.name} --write)";
        if (kind != FileKind.Regular) return $"{file}: is {PlainFile.Name(kind)}, not a file: the survey of {level.name} is not read";
        Survey stored, now;
        try
        {
            stored = Read(file);
            now = Of(run, level, stored.bound, maxPositions);
        }
        catch (InputException e)
        {
            return $"{file}: {e.Message}";
        }

        var changed = new List<string>();
        void Compare<T>(string what, T was, T isNow)
        {
            if (!EqualityComparer<T>.Default.Equals(was, isNow)) changed.Add($"{what} {Text(isNow)} (the survey says {Text(was)})");
        }

        static string Text<T>(T v) => v switch { null => "none", bool b => b ? "yes" : "no", _ => v.ToString()! };
        Compare("shortest", stored.shortest, now.shortest);
        Compare("legal first moves", stored.legalFirstMoves, now.legalFirstMoves);
        Compare("winning first moves", string.Join("; ", stored.winningFirstMoves), string.Join("; ", now.winningFirstMoves));
        Compare("picks", stored.picks, now.picks);
        Compare("a pick decides", stored.pickDecides, now.pickDecides);
        if (changed.Count == 0 && stored.shortestLine.Count > 0)
        {
            // the stored line itself still wins
            if (new StoredLine(1, stored.shortestLine).Check(run, level, file) is { } problem) changed.Add("its shortest line: " + problem);
        }

        return changed.Count == 0 ? null : $"{file}: the survey of {level.name} no longer holds (within {stored.bound} moves): {string.Join(", ", changed)}";
    }
}
