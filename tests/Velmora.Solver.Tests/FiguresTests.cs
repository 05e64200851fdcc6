using System.Xml.Linq;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>The figures of a Puzzle set held to its rules at their limits, and the report's table and chart.</summary>
public class FiguresTests
{
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new double[] { 3, 1, 2 }, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_two_middle_ones(double[] values, double median)
    {
        Assert.Equal(median, PuzzleRules.Median(values));
    }

    [Fact]
    public void A_level_is_rated_by_its_shortest_line_and_the_first_moves_that_lose()
    {
        var f = new PuzzleFigures("p", 7, 2, 4, null);
        Assert.Equal((5, 9), (f.losingFirstMoves, f.rating));
        Assert.Equal(2 / 7.0, f.share, 9);
        Assert.Equal(1, new PuzzleFigures("p", 0, 0, 4, null).share);
    }

    /// <summary>Levels past the teaching ones: the given share of them with one winning first move of five, the rest two of five.</summary>
    static List<PuzzleFigures> Set(int past, int singles) =>
        Enumerable.Range(0, PuzzleRules.Teaching).Select(i => new PuzzleFigures($"t{i}", 2, 2, 1, null))
            .Concat(Enumerable.Range(0, past).Select(i => new PuzzleFigures($"p{i}", 5, i >= past - singles ? 1 : 2, 5, null)))
            .ToList();

    /// <summary>
    /// At the limits the rules hold: 40 % with one winning first move is enough, a median share of 40 % is not too
    /// much, two levels rated alike keep the order; a set of teaching levels alone is held to no share.
    /// </summary>
    [Fact]
    public void A_set_at_the_limits_of_the_rules_keeps_them()
    {
        // 2 of 5 levels with one winning first move (1 of 5), 3 with two of 5: the median share is 40 %
        Assert.Empty(PuzzleRules.SetProblems("s", Set(5, 2)));
        var fewer = PuzzleRules.SetProblems("s", Set(5, 1));
        Assert.Equal([$"s: past its first 3 levels, {0.2:P0} have one winning first move, fewer than {0.4:P0}"], fewer);
        var median = PuzzleRules.SetProblems("s", Set(5, 5).Select(f => f.name.StartsWith('p') ? f with { legalFirstMoves = 2, winningFirstMoves = 1 } : f).ToList());
        Assert.Equal([$"s: past its first 3 levels, the median share of winning first moves is {0.5:P0}, above {0.4:P0}"], median);

        var teaching = Enumerable.Range(0, PuzzleRules.Teaching).Select(i => new PuzzleFigures($"t{i}", 2, 2, 1, false)).ToList();
        Assert.Empty(PuzzleRules.SetProblems("s", teaching));
        Assert.Equal(["t0: rated 3 (shortest line 3, 0 losing first moves), easier than x before it (4)"],
            PuzzleRules.SetProblems("s", [new PuzzleFigures("x", 2, 2, 4, null), teaching[0] with { shortest = 3 }]));
    }

    [Fact]
    public void The_layout_is_the_key_before_its_cards()
    {
        Assert.Equal("0,0:Card 1,0:Blank", PuzzleRules.LayoutOf("0,0:Card 1,0:Blank | bear,fox"));
    }

    static LevelStats Stats(string name, GameModes mode, double rate) =>
        new(name, mode, 4, (int)(rate * 4), 2, 3.25, "turn 2: 1 of 3 moves safe");

    [Fact]
    public void The_table_has_a_row_a_level_and_no_daily_part_without_a_daily_level()
    {
        var table = Report.Table([Stats("meadow_01", GameModes.Saga, 0.75), Stats("puzzle_a_01", GameModes.Puzzle, 1)], 4);
        Assert.Equal("""
            # Level difficulty (4 seeds a level)

            A Puzzle level is fixed by design: its row is its stored winning line, replayed once.

            | level | mode | win rate | mean moves | mean turns | hardest choice |
            |---|---|---:|---:|---:|---|
            | meadow_01 | Saga | 75% | 2.0 | 3.3 | turn 2: 1 of 3 moves safe |
            | puzzle_a_01 | Puzzle | 100% | 2.0 | 3.3 | turn 2: 1 of 3 moves safe |

            """.ReplaceLineEndings(), table.ReplaceLineEndings());
        Assert.Equal(0, new LevelStats("x", GameModes.Saga, 0, 0, 0, 0, "").winRate);
    }

    /// <summary>A bar a Saga level, as high as its win rate, labelled; a line through the bars when there are two or more.</summary>
    [Fact]
    public void The_chart_draws_a_bar_a_level_as_high_as_its_win_rate()
    {
        XNamespace ns = "http://www.w3.org/2000/svg";
        var svg = XDocument.Parse(Report.Chart([Stats("meadow_01", GameModes.Saga, 0.5), Stats("meadow_02", GameModes.Saga, 1)]));
        var root = svg.Root!;
        Assert.Equal(("218", "368"), ((string)root.Attribute("width")!, (string)root.Attribute("height")!));
        var bars = root.Elements(ns + "rect").Skip(1).ToList();
        Assert.Equal([("59", "158", "36", "110"), ("113", "48", "36", "220")],
            bars.Select(b => ((string)b.Attribute("x")!, (string)b.Attribute("y")!, (string)b.Attribute("width")!, (string)b.Attribute("height")!)));
        var texts = root.Elements(ns + "text").Select(t => t.Value).ToList();
        Assert.Equal(["Saga: the solver's win rate a level", "0%", "25%", "50%", "75%", "100%", "50%", "100%", "meadow_01", "meadow_02"], texts);
        Assert.Equal("77,158 131,48", (string)root.Element(ns + "polyline")!.Attribute("points")!);
        Assert.Equal(5, root.Elements(ns + "line").Count());
        Assert.Equal("268", (string)root.Elements(ns + "line").First().Attribute("y1")!);
        Assert.Equal("168", (string)root.Elements(ns + "line").First().Attribute("x2")!);

        var one = XDocument.Parse(Report.Chart([Stats("meadow_01", GameModes.Saga, 0.25)])).Root!;
        Assert.Null(one.Element(ns + "polyline"));
        Assert.Equal("213", (string)one.Elements(ns + "rect").Last().Attribute("y")!);
        Assert.Equal("209", (string)one.Elements(ns + "text").First(t => t.Value == "25%" && t.Attribute("text-anchor")?.Value == "middle").Attribute("y")!);
    }

    /// <summary>A Daily level is rated in a table of its own, by the score, below the other levels.</summary>
    [Fact]
    public void A_daily_level_has_a_table_of_its_own_rated_by_its_score()
    {
        var table = Report.Table([Stats("meadow_01", GameModes.Saga, 0.75), Stats("daily_start_1", GameModes.Daily, 0.5) with { meanScore = 18.25 }], 4);
        Assert.EndsWith("""
            | meadow_01 | Saga | 75% | 2.0 | 3.3 | turn 2: 1 of 3 moves safe |

            ## Daily, by starting level (no defeat: rated by the score, nothing unless the board is cleared)

            | starting level | board cleared | mean score | mean moves | mean turns |
            |---|---:|---:|---:|---:|
            | daily_start_1 | 50% | 18.3 | 2.0 | 3.3 |

            """.ReplaceLineEndings(), table.ReplaceLineEndings());
    }

    /// <summary>The grid lines stand at every quarter, their labels left of the axis; each bar's rate sits centred above it and its name below the axis.</summary>
    [Fact]
    public void The_chart_labels_the_grid_and_each_bar_where_they_belong()
    {
        XNamespace ns = "http://www.w3.org/2000/svg";
        var root = XDocument.Parse(Report.Chart([Stats("meadow_01", GameModes.Saga, 0.5)])).Root!;
        Assert.Equal(["268", "213", "158", "103", "48"], root.Elements(ns + "line").Select(l => (string)l.Attribute("y1")!));
        var texts = root.Elements(ns + "text").ToList();
        var grid = texts.Where(t => (string?)t.Attribute("text-anchor") == "end").ToList();
        Assert.Equal([("44", "272"), ("44", "217"), ("44", "162"), ("44", "107"), ("44", "52")],
            grid.Select(t => ((string)t.Attribute("x")!, (string)t.Attribute("y")!)));
        var rate = texts.Single(t => (string?)t.Attribute("text-anchor") == "middle");
        Assert.Equal(("77", "154"), ((string)rate.Attribute("x")!, (string)rate.Attribute("y")!));
        Assert.Equal("translate(71,284) rotate(40)", (string)texts.Single(t => t.Value == "meadow_01").Attribute("transform")!);
    }

    [Fact]
    public void The_report_writes_the_table_of_every_level_and_the_chart_of_the_saga_levels()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-report-" + Guid.NewGuid().ToString("N"), "report");
        try
        {
            Report.Write(folder, [Stats("meadow_01", GameModes.Saga, 0.5), Stats("puzzle_a_01", GameModes.Puzzle, 1)], 4);
            Assert.Contains("| puzzle_a_01 | Puzzle | 100% |", File.ReadAllText(Path.Combine(folder, Report.TableFile)));
            var chart = File.ReadAllText(Path.Combine(folder, Report.ChartFile));
            Assert.Contains(">meadow_01</text>", chart);
            Assert.DoesNotContain("puzzle_a_01", chart);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }
}
