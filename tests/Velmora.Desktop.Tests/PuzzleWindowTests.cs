namespace Velmora.Desktop.Tests;

/// <summary>Puzzles in the real window: the lobby reached with taps, levels played with mouse drags, back to the menu.</summary>
public sealed class PuzzleWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void Puzzles_are_played_from_their_lobby_to_the_win_and_on_and_their_progress_is_saved()
    {
        var described = Path.Combine(temp, "end.txt");
        var result = Play(TimeSpan.FromSeconds(180), "--window", "540x960", "--tap", "Modes,Puzzle", "--autoplay", "2",
            "--frames", "8000", "--describe", described);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"(?m)^autoplay: Victory after \d+ moves \(2 won", result.Output);
        // the lobby's Play opened the first level and the win screen's Next the second
        Assert.Contains("Loaded level: puzzle_glade_01", result.Output);
        Assert.Contains("Loaded level: puzzle_glade_02", result.Output);
        var saved = ReadShared(Path.Combine(temp, "data", "Velmora", "puzzleProgression.dat"));
        Assert.Contains("<int>3</int>", saved);
        // the player walked back through the lobby to the menu, whose Puzzle button counts the two of the pack's puzzles
        var lines = File.ReadAllLines(described);
        Assert.Equal("screen: Menu", lines[0]);
        var catalogue = Path.Combine(Path.GetDirectoryName(DesktopProgram.Dll())!, "content", "catalogues", "levelsManager.json");
        var puzzles = System.Text.Json.JsonDocument.Parse(File.ReadAllText(catalogue)).RootElement.GetProperty("puzzleLevels").GetArrayLength();
        Assert.Contains($"button: Puzzle \"Puzzles {Math.Round(200.0 / puzzles, MidpointRounding.ToEven)}%\"", lines);
    }
}
