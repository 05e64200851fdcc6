using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class SurveyTests
{
    /// <summary>
    /// The survey of the level whose wins pass through a pick: each first move it counts as winning, and only those,
    /// wins in a search of its own; its shortest line is the proven shortest; the shot at the page loses, so the pick
    /// decides.
    /// </summary>
    [Fact]
    public void A_survey_agrees_with_a_search_of_each_first_move_on_its_own()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        var survey = Survey.Of(run, level);
        Assert.Equal(4, survey.shortest);
        Assert.Equal(4 + Survey.BoundOverShortest, survey.bound);
        Assert.Equal(1, survey.picks);
        Assert.True(survey.pickDecides);

        var root = new Line(level.asset, level.mode, 1);
        root.Restore(run);
        var firsts = Play.LegalMoves(run);
        Assert.Equal(firsts.Count, survey.legalFirstMoves);
        foreach (var m in firsts)
        {
            var alone = Solver.SolveFrom(run, root.With(m), survey.bound - 1);
            Assert.True(alone.won || alone.complete, alone.Summary);
            Assert.True(alone.won == survey.winningFirstMoves.Any(w => w.Matches(m)), $"{m}: {alone.Summary}");
        }
    }

    /// <summary>
    /// A survey written beside its level reads back as it was, and the check proves it again; a survey whose figures
    /// no longer hold, or none at all, fails the check in one line naming the level; a part without the level checks
    /// nothing.
    /// </summary>
    [Fact]
    public void The_check_proves_a_written_survey_again_and_fails_one_that_no_longer_holds()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-survey-" + Guid.NewGuid().ToString("N"), "puzzle");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), file);
            File.Copy(Fixtures.File("puzzle_fixture" + StoredLine.Extension), Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension));
            var surveyFile = Path.Combine(folder, "puzzle_fixture" + Survey.Extension);

            var (code, output, _) = Fixtures.RunCli("survey", file, "--write");
            Assert.Equal(0, code);
            Assert.Contains("shortest 2 moves", output);
            var written = Survey.Read(surveyFile);
            Assert.Equal(2, written.shortest);
            Assert.Null(written.pickDecides);
            Assert.Equal(["bear@0,0 > knight@2,0", "fox@3,0 > toad@1,0"], written.shortestLine.Select(m => m.ToString()));
            Assert.Contains("\"winningFirstMoves\": " + written.winningFirstMoves.Count, File.ReadAllText(surveyFile));

            Assert.Equal(0, Fixtures.RunCli("check", file, "--surveys").code);

            // one winning first move fewer than the level has
            (written with { winningFirstMoves = written.winningFirstMoves.Skip(1).ToList() }).Write(surveyFile);
            (code, _, var error) = Fixtures.RunCli("check", file, "--surveys");
            Assert.Equal(1, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("puzzle_fixture", line);
            Assert.Contains("no longer holds", line);
            Assert.Contains("winning first moves", line);

            File.Delete(surveyFile);
            (code, _, error) = Fixtures.RunCli("check", file, "--surveys");
            Assert.Equal(1, code);
            Assert.Contains("no survey", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

            (code, output, _) = Fixtures.RunCli("check", file, "--surveys", "--part", "2/2");
            Assert.Equal(0, code);
            Assert.Contains("0 survey(s) proved again", output);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    /// <summary>
    /// The check names each figure that changed, what it is now and what the survey says; a survey whose figures hold
    /// but whose shortest line no longer wins is named by its line. A survey asked for within a bound keeps that bound.
    /// </summary>
    [Fact]
    public void The_check_names_each_changed_figure_and_a_line_that_no_longer_wins()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-recheck-" + Guid.NewGuid().ToString("N"), "puzzle");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), file);
            File.Copy(Fixtures.File("puzzle_fixture" + StoredLine.Extension), Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension));
            var (pack, level) = Fixtures.Level(file);
            using var run = new RulesRun(pack);
            Assert.Equal(3, Survey.Of(run, level, depth: 3).bound);
            var survey = Survey.Of(run, level);
            var surveyFile = Survey.FileOf(level);
            survey.Write(surveyFile);
            Assert.Null(Survey.Recheck(run, level));

            var legal = survey.legalFirstMoves;
            (survey with { legalFirstMoves = legal + 1, shortestLine = [.. survey.shortestLine, Move.Skip], picks = 1, pickDecides = true }).Write(surveyFile);
            Assert.Equal($"{surveyFile}: the survey of puzzle_fixture no longer holds (within {survey.bound} moves): shortest 2 (the survey says 3), " +
                $"legal first moves {legal} (the survey says {legal + 1}), picks 0 (the survey says 1), a pick decides none (the survey says yes)",
                Survey.Recheck(run, level));

            (survey with { shortestLine = [Move.Skip, Move.Skip] }).Write(surveyFile);
            var problem = Survey.Recheck(run, level);
            Assert.StartsWith($"{surveyFile}: the survey of puzzle_fixture no longer holds (within {survey.bound} moves): its shortest line: {surveyFile}: ", problem);

            File.WriteAllText(surveyFile, "{");
            Assert.StartsWith($"{surveyFile}: {surveyFile}: bad JSON", Survey.Recheck(run, level));
            File.Delete(surveyFile);
            Directory.CreateDirectory(surveyFile);
            Assert.Equal($"{surveyFile}: is a folder, not a file: the survey of puzzle_fixture is not read", Survey.Recheck(run, level));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    /// <summary>A level with no win within the depth asked, or a budget too small to find one, fails naming the level.</summary>
    [Fact]
    public void A_survey_without_a_win_or_out_of_budget_names_the_level()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        Assert.Equal("puzzle_fixture: no win within 1 moves", Assert.Throws<InputException>(() => Survey.Of(run, level, depth: 1)).Message);
        Assert.Equal("puzzle_fixture: the budget of 1 positions ran out before a win was found (--positions)",
            Assert.Throws<InputException>(() => Survey.Of(run, level, maxPositions: 1)).Message);
    }
}
