using System.Xml.Linq;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class ReportTests
{
    /// <summary>The report's way: worker processes of the solver's own program, one level split over them.</summary>
    [Fact]
    public void Worker_processes_play_every_seed_and_the_report_shows_each_level()
    {
        // a puzzle the careful player never wins from what it sees: its row is its stored line's
        var levels = new[] { "meadow_01", "meadow_02", "puzzle_glade_08" }.Select(n => Fixtures.Level(n).level).ToList();
        var progress = new List<(int done, int total)>();
        var stats = WinRate.Run(Fixtures.Pack, levels, seeds: 3, jobs: 3, hardest: true, (d, t, _) => progress.Add((d, t)));

        Assert.All(stats, s => Assert.StartsWith("turn ", s.hardestChoice));
        Assert.All(stats.Take(2), s => Assert.Equal(3, s.games));
        var puzzle = stats[2];
        Assert.Equal((1, 1), (puzzle.games, puzzle.wins));
        Assert.Equal(StoredLine.Read(levels[2].lineFile).moves.Count, puzzle.meanMoves);
        Assert.Equal((3, 3), progress[^1]);

        var folder = Path.Combine(Path.GetTempPath(), "velmora-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            Report.Write(folder, stats, 3);
            var table = File.ReadAllLines(Path.Combine(folder, Report.TableFile));
            Assert.Contains("| level | mode | win rate | mean moves | mean turns | hardest choice |", table);
            Assert.Contains(table, l => l.StartsWith("| meadow_02 | Saga | ", StringComparison.Ordinal));

            var svg = XDocument.Load(Path.Combine(folder, Report.ChartFile));
            XNamespace ns = "http://www.w3.org/2000/svg";
            // one bar a Saga level, besides the white background
            Assert.Equal(2, svg.Descendants(ns + "rect").Count() - 1);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
