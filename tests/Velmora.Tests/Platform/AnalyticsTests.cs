using System.Text.Json;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Testing;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Platform;

/// <summary>The analytics sink writes one JSON line an event, with numbers, flags and text as they are and anything else as text.</summary>
public sealed class AnalyticsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
    readonly bool wasWriting = Analytics.writeToFile;

    public AnalyticsTests()
    {
        DataFolder.overridePath = folder;
        Analytics.writeToFile = true;
    }

    public void Dispose()
    {
        Analytics.writeToFile = wasWriting;
        DataFolder.overridePath = null;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Each_event_is_one_line_with_its_values()
    {
        Analytics.Send("session", new Dictionary<string, object> { ["version"] = "1.2.3" });
        Analytics.Send("level", new Dictionary<string, object>
        {
            ["level"] = 4, ["won"] = true, ["share"] = 0.5, ["mode"] = GameModes.Daily, ["at"] = new DateTime(2026, 1, 2, 3, 4, 5),
        });

        var lines = File.ReadAllLines(Path.Combine(folder, Analytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"event":"session","values":{"version":"1.2.3"}}""", lines[0]);
        var level = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("level", level.GetProperty("event").GetString());
        var values = level.GetProperty("values");
        Assert.Equal(4, values.GetProperty("level").GetInt32());
        Assert.True(values.GetProperty("won").GetBoolean());
        Assert.Equal(0.5, values.GetProperty("share").GetDouble());
        Assert.Equal("Daily", values.GetProperty("mode").GetString());
        Assert.Equal("01/02/2026 03:04:05", values.GetProperty("at").GetString());
    }

    [Fact]
    public void An_event_of_values_none_of_which_is_plain_is_written_as_their_text()
    {
        Analytics.Send("mode", new Dictionary<string, object> { ["mode"] = GameModes.Endless });
        Analytics.Send("odd", new Dictionary<string, object> { ["v"] = new NoText(), ["at"] = new DateTime(2026, 1, 2) });
        Assert.Equal(["""{"event":"mode","values":{"mode":"Endless"}}""", """{"event":"odd","values":{"v":"","at":"01/02/2026 00:00:00"}}"""],
            File.ReadAllLines(Path.Combine(folder, Analytics.FileName)));
    }

    /// <summary>A value whose text is nothing.</summary>
    sealed class NoText
    {
        public override string? ToString() => null;
    }

    static readonly Dictionary<string, object> One = new() { ["n"] = 1 };

    [Fact]
    public void A_log_past_its_limit_keeps_its_newest_whole_lines()
    {
        var path = Path.Combine(folder, Analytics.FileName);
        for (var i = 0; i < 40; i++) Analytics.Append(path, $"line {i:00}\n", 100);
        var text = File.ReadAllText(path);
        Assert.True(text.Length <= 100, text);
        Assert.EndsWith("line 39\n", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // whole lines, newest last, none missing between
        Assert.All(lines, l => Assert.Matches("^line \\d\\d$", l));
        var first = int.Parse(lines[0][5..]);
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(i => $"line {i:00}"), lines);
        Assert.True(lines.Length >= 3);
        Assert.Equal([Analytics.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    static string Lines(int first, int last) => string.Concat(Enumerable.Range(first, last - first + 1).Select(i => $"line {i:00}\n"));

    [Fact]
    public void A_line_past_the_limit_keeps_the_newest_whole_lines_within_half_of_it()
    {
        var path = Path.Combine(folder, Analytics.FileName);
        // twelve lines of eight bytes: 96 of a limit of 100
        for (var i = 0; i <= 11; i++) Analytics.Append(path, $"line {i:00}\n", 100);
        Assert.Equal(Lines(0, 11), File.ReadAllText(path));
        // the thirteenth would make 104: of the newest 42 bytes (half the limit less the new line) the whole lines
        // are kept, 07 to 11, and the new line follows them
        Analytics.Append(path, "line 12\n", 100);
        Assert.Equal(Lines(7, 12), File.ReadAllText(path));
        // 48 and 8 make exactly a limit of 56: nothing goes
        Analytics.Append(path, "line 13\n", 56);
        Assert.Equal(Lines(7, 13), File.ReadAllText(path));
        // a line longer than half the limit is kept alone
        var longLine = new string('x', 59) + "\n";
        Analytics.Append(path, longLine, 100);
        Assert.Equal(longLine, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("link", "is a symbolic link; it is not followed")]
    [InlineData("dangling link", "is a symbolic link; it is not followed")]
    [InlineData("pipe", "is a named pipe, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    public void The_file_is_never_written_through_what_stands_in_its_place_and_that_is_told_once(string kind, string told)
    {
        using var outside = new TempFolder();
        var victim = Path.Combine(outside.path, "victim");
        File.WriteAllText(victim, "keep");
        var path = Path.Combine(folder, Analytics.FileName);
        if (kind == "link") File.CreateSymbolicLink(path, victim);
        else if (kind == "dangling link") File.CreateSymbolicLink(path, Path.Combine(outside.path, "made"));
        else OddFiles.Make(kind, path);

        using var log = Log.Capture();
        // told at the first event, and not again at the next
        OddFiles.Within(() => Analytics.Send("session", One), path);
        Assert.Equal($"analytics: {path} {told}", Assert.Single(log.errors));
        OddFiles.Within(() => Analytics.Send("level", One), path);
        Assert.Single(log.errors);
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal(["victim"], Directory.GetFiles(outside.path).Select(Path.GetFileName));
    }

    sealed class TempFolder : IDisposable
    {
        public readonly string path = Directory.CreateTempSubdirectory("velmora-outside-").FullName;
        public void Dispose() => Directory.Delete(path, true);
    }
}

/// <summary>The play events on a hand-made state that lacks what a played game always has: each sends its neutral value.</summary>
public sealed class AnalyticsSystemTests : IDisposable
{
    readonly GameDriver d = new();
    readonly List<string> sent = [];

    GameContext game => d.game;
    RefsContext refs => d.contexts.refs;

    public AnalyticsSystemTests() => Analytics.sent += Heard;

    public void Dispose()
    {
        Analytics.sent -= Heard;
        d.Dispose();
    }

    void Heard(string name, IReadOnlyDictionary<string, object> values) =>
        sent.Add(values.Count == 0 ? name : name + " " + string.Join(",", values.Select(v => $"{v.Key}={v.Value}")));

    /// <summary>No level loaded, no total, no turn number, and the mode as given (none for <see cref="GameModes.None"/>).</summary>
    void Bare(GameModes mode)
    {
        if (refs.hasLoadedLevel) refs.RemoveLoadedLevel();
        if (game.hasTotalPoints) game.RemoveTotalPoints();
        if (game.hasTurnNumber) game.RemoveTurnNumber();
        if (mode != GameModes.None) game.ReplaceGameMode(mode);
        else if (game.hasGameMode) game.RemoveGameMode();
        var hero = game.CreateEntity();
        hero.isHero = true;
        hero.AddRank(7);
        var run = refs.endlessRunManager.obj;
        run.levelStartEnergy = 10;
        run.currentStep = 3;
        run.runPoints = 40;
    }

    public enum Happening { HelpOffered, ThirdFailure, EndlessVictory, RunCompleted, DailyVictory, FirstLevelLoaded }

    [Theory]
    [InlineData(Happening.HelpOffered, GameModes.Saga, "helpOffered levelName=")]
    [InlineData(Happening.ThirdFailure, GameModes.Saga, "failedAttempt3 levelNum=-1,levelName=")]
    [InlineData(Happening.EndlessVictory, GameModes.Endless, "endlessLevelCompleted endlessStage=2,levelName=,diffDiff=-3")]
    [InlineData(Happening.RunCompleted, GameModes.Endless, "endlessRunCompleted stage=-1,runPoints=40,totalPoints=0")]
    [InlineData(Happening.DailyVictory, GameModes.Daily, "dailyGameCompleted turns=-1,runPoints=0")]
    // a level loaded before any mode is set is no saga level
    [InlineData(Happening.FirstLevelLoaded, GameModes.None, "")]
    public void A_missing_part_of_the_state_sends_its_neutral_value(Happening happening, GameModes mode, string expected)
    {
        Bare(mode);
        IExecuteSystem system = happening switch
        {
            Happening.HelpOffered => new SendOfferHelpSystem(d.contexts),
            Happening.ThirdFailure => new SendFailedAttemptThreeSystem(d.contexts),
            Happening.EndlessVictory => new SendResultForGameOverVictoryEndlessSystem(d.contexts),
            Happening.RunCompleted => new SendEndlessRunCompletedSystem(d.contexts),
            Happening.DailyVictory => new SendDailyGameCompletedSystem(d.contexts),
            _ => new SendFirstLevelSagaStartedSystem(d.contexts),
        };
        switch (happening)
        {
            case Happening.HelpOffered: d.contexts.input.isOfferHelp = true; break;
            case Happening.ThirdFailure: refs.ReplaceFailedAttempts("", 3); break;
            case Happening.RunCompleted: game.isEndlessRunCompleted = true; break;
            case Happening.FirstLevelLoaded: game.CreateEntity().AddLoadLevel(0); break;
            default: game.ReplaceGameOver(GameOverStates.Victory); break;
        }
        system.Execute();
        Assert.Equal(expected == "" ? [] : [expected], sent);
    }
}
