using System.Globalization;
using System.Text;

namespace Velmora.Solver;

/// <summary>The difficulty report: a table of every level and a chart of the Saga campaign's curve.</summary>
public static class Report
{
    public const string TableFile = "difficulty.md";
    public const string ChartFile = "saga-curve.svg";

    static string Pct(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
    static string Num(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    public static string Table(IEnumerable<LevelStats> stats, int seeds)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"# Level difficulty ({seeds} seeds a level)");
        sb.AppendLine();
        sb.AppendLine("A Puzzle level is fixed by design: its row is its stored winning line, replayed once.");
        sb.AppendLine();
        sb.AppendLine("| level | mode | win rate | mean moves | mean turns | hardest choice |");
        sb.AppendLine("|---|---|---:|---:|---:|---|");
        var daily = new List<LevelStats>();
        foreach (var s in stats)
        {
            if (s.mode == GameModes.Daily) daily.Add(s);
            else sb.AppendLine($"| {s.level} | {s.mode} | {Pct(s.winRate)} | {Num(s.meanMoves)} | {Num(s.meanTurns)} | {s.hardestChoice} |");
        }

        if (daily.Count == 0) return sb.ToString();
        // a Daily game has no defeat: a wave comes whenever the energy runs out, and the score is what it is worth
        sb.AppendLine();
        sb.AppendLine("## Daily, by starting level (no defeat: rated by the score, nothing unless the board is cleared)");
        sb.AppendLine();
        sb.AppendLine("| starting level | board cleared | mean score | mean moves | mean turns |");
        sb.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var s in daily)
            sb.AppendLine($"| {s.level} | {Pct(s.winRate)} | {Num(s.meanScore)} | {Num(s.meanMoves)} | {Num(s.meanTurns)} |");
        return sb.ToString();
    }

    /// <summary>A bar a level of the Saga campaign, its height the win rate, in campaign order.</summary>
    public static string Chart(IReadOnlyList<LevelStats> saga)
    {
        const int left = 50, top = 48, height = 220, bar = 36, gap = 18;
        var width = left + saga.Count * (bar + gap) + 20;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width + 40}\" height=\"{top + height + 100}\" font-family=\"sans-serif\" font-size=\"12\">");
        sb.AppendLine($"<rect width=\"100%\" height=\"100%\" fill=\"white\"/>");
        sb.AppendLine($"<text x=\"{left}\" y=\"20\" font-size=\"14\">Saga: the solver's win rate a level</text>");
        for (var p = 0; p <= 100; p += 25)
        {
            var y = top + height - height * p / 100;
            sb.AppendLine($"<line x1=\"{left}\" y1=\"{y}\" x2=\"{width - 10}\" y2=\"{y}\" stroke=\"#ddd\"/>");
            sb.AppendLine($"<text x=\"{left - 6}\" y=\"{y + 4}\" text-anchor=\"end\">{p}%</text>");
        }

        var points = new List<string>();
        // the names go last, so that no bar is drawn over them
        var labels = new List<string>();
        for (var i = 0; i < saga.Count; i++)
        {
            var s = saga[i];
            var x = left + gap / 2 + i * (bar + gap);
            var h = height * s.winRate;
            var y = top + height - h;
            sb.AppendLine(string.Create(inv, $"<rect x=\"{x}\" y=\"{y:0.#}\" width=\"{bar}\" height=\"{h:0.#}\" fill=\"#5b8def\"/>"));
            sb.AppendLine(string.Create(inv, $"<text x=\"{x + bar / 2}\" y=\"{y - 4:0.#}\" text-anchor=\"middle\">{Pct(s.winRate)}</text>"));
            labels.Add($"<text transform=\"translate({x + bar / 2 - 6},{top + height + 16}) rotate(40)\">{s.level}</text>");
            points.Add(string.Create(inv, $"{x + bar / 2},{y:0.#}"));
        }

        foreach (var label in labels) sb.AppendLine(label);
        if (points.Count > 1) sb.AppendLine($"<polyline points=\"{string.Join(" ", points)}\" fill=\"none\" stroke=\"#c0392b\" stroke-width=\"2\"/>");
        sb.AppendLine("</svg>");
        return sb.ToString();
    }

    public static void Write(string folder, IReadOnlyList<LevelStats> stats, int seeds)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, TableFile), Table(stats, seeds));
        File.WriteAllText(Path.Combine(folder, ChartFile), Chart(stats.Where(s => s.mode == GameModes.Saga).ToList()));
    }
}
