namespace Velmora.Desktop.Tests;

/// <summary>
/// Every menu button walked in the real window with the mouse: into each mode's lobby, into one of its levels and
/// back, and through the options and the gallery, each screen on the way checked by what the program says it was on.
/// Each walk is a class of its own, with its own X server, so that the walks run side by side.
/// </summary>
public abstract class WalkWindowTest(XDisplay display) : WindowTest(display)
{
    /// <param name="walk">the taps as tap>screen it is made on (a game screen names its mode, and its level where known)</param>
    /// <param name="end">the screen the walk ends on</param>
    /// <param name="line">the start of a line of that screen's description</param>
    protected void Walk(string window, string walk, string end, string line)
    {
        // the saga three levels in, past the first chapter's start: its lobby opens, and the other modes warn first
        var saves = Path.Combine(temp, "data", "Velmora");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "preferences.json"), "{ \"FirstLaunch\": 0 }");
        File.WriteAllText(Path.Combine(saves, "sagaProgression.dat"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SagaProgressionSave><currentLevel>3</currentLevel><abilities /></SagaProgressionSave>");
        var steps = walk.Split('|').Select(s => s.Split('>')).Select(s => (tap: s[0], screen: s[1])).ToList();
        var shot = Path.Combine(temp, "walk.png");
        var described = Path.Combine(temp, "walk.txt");
        // the run ends once the last screen stands still; the frames are only a bound
        var result = Play(TimeSpan.FromSeconds(120), "--window", window, "--tap", string.Join(",", steps.Select(s => s.tap)),
            "--frames", "20000", "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());

        var taps = result.Output.Split('\n').Where(l => l.StartsWith("tap: ", StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')).ToList();
        Assert.True(taps.Count == steps.Count, $"{taps.Count} taps of {steps.Count}:\n{string.Join("\n", taps)}");
        for (var i = 0; i < steps.Count; i++)
            Assert.True(taps[i].StartsWith($"tap: {steps[i].tap} on {steps[i].screen}", StringComparison.Ordinal),
                $"tap {i + 1}: expected {steps[i].tap} on {steps[i].screen}, the walk went\n{string.Join("\n", taps)}");
        var lines = File.ReadAllLines(described);
        Assert.Equal("screen: " + end, lines[0]);
        Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"no '{line}' in\n{string.Join("\n", lines)}");
        var png = Png.Read(shot);
        Assert.Equal(window, $"{png.Width}x{png.Height}");
        Assert.True(png.Pixels.Distinct().Count() > 16, "the last frame looks blank");
    }
}

public sealed class SagaWalkWindowTests(XDisplay display) : WalkWindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void The_saga_lobby_opens_its_level_and_both_lead_back_to_the_menu() =>
        Walk("540x960", "Saga>Menu|Play>SagaLobby|BackToLobby>Game (Saga, meadow_04)|BackToMenu>SagaLobby", "Menu", "button: Saga \"Saga ");
}

public sealed class EndlessWalkWindowTests(XDisplay display) : WalkWindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void The_endless_lobby_warns_drafts_opens_its_level_and_the_back_key_leads_to_the_menu() =>
        Walk("540x960", "Modes>Menu|Endless>Menu|Yes>Menu|Play>EndlessLobby|Add0>EndlessLobby|Add1>EndlessLobby|Add0>EndlessLobby"
                        + "|Play>EndlessLobby|BackToLobby>Game (Endless, |Escape>EndlessLobby", "Menu", "button: Modes \"More modes ");

    [Fact]
    public void A_walk_whose_button_never_shows_fails_the_run_and_names_the_tap()
    {
        var result = Play(TimeSpan.FromSeconds(60), "--tap", "Options,NoSuchButton", "--frames", "300");
        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains("tap: Options on Menu", result.Output);
        Assert.Contains("tap: the walk stopped at 'NoSuchButton' (2 of 2): it never showed on Menu (after 300 frames)", result.Errors);
    }
}

public sealed class DailyWalkWindowTests(XDisplay display) : WalkWindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void Daily_warns_opens_its_level_and_leads_back_to_the_menu() =>
        Walk("1280x720", "Modes>Menu|Daily>Menu|Yes>Menu|BackToLobby>Game (Daily, ", "Menu", "text: Velmora");
}

public sealed class PuzzleWalkWindowTests(XDisplay display) : WalkWindowTest(display), IClassFixture<XDisplay>
{
    // puzzles open without a warning: the first set is there from the start
    [Fact]
    public void The_puzzle_lobby_opens_its_first_level_and_the_back_key_leads_to_the_menu() =>
        Walk("540x960", "Modes>Menu|Puzzle>Menu|Play>PuzzleLobby|BackToLobby>Game (Puzzle, puzzle_glade_01)|Escape>PuzzleLobby",
            "Menu", "button: Puzzle \"Puzzles ");

    [Fact]
    public void A_walk_that_ends_on_the_puzzle_lobby_ends_there_while_the_chosen_level_pulses()
    {
        var described = Path.Combine(temp, "lobby.txt");
        var result = Play(TimeSpan.FromSeconds(120), "--window", "540x960", "--tap", "Modes,Puzzle", "--frames", "5000", "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());
        // on its own, soon after the last tap: neither at the frames' bound nor at the walk's
        var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(result.Output, @"average over (\d+) frames").Groups[1].Value);
        Assert.True(frames < 1000, result.ToString());
        Assert.DoesNotContain("did not rest", result.Errors);
        Assert.Equal("screen: PuzzleLobby", File.ReadAllLines(described)[0]);
    }
}

public sealed class OptionsWalkWindowTests(XDisplay display) : WalkWindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void The_options_the_credits_and_the_gallery_open_and_close() =>
        Walk("1280x720", "Options>Menu|Music>Menu|Credits>Menu|Escape>Menu|CloseOptions>Menu|Gallery>Menu|Escape>Gallery", "Menu", "button: Gallery \"Gallery ");
}
