namespace Velmora.Desktop.Tests;

/// <summary>Opens the real window under X and looks at what it drew.</summary>
public sealed class WindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("velmora-window-").FullName;

    Dictionary<string, string> Env()
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        return new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name!,
            // keep saves and logs of the run out of the real data folder
            ["XDG_DATA_HOME"] = Path.Combine(temp, "data"),
        };
    }

    [Fact]
    public void Thirty_frames_leave_a_drawn_screenshot_of_the_window_size()
    {
        var shot = Path.Combine(temp, "shot.png");
        var result = DesktopProgram.Run(Env(), TimeSpan.FromSeconds(90), "--frames", "30", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);
        Assert.Matches(@"(?m)^frame: \d+\.\d+ ms", result.Output);

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var counts = new Dictionary<uint, int>();
        foreach (var p in png.Pixels) counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count > 16, $"only {counts.Count} distinct colours: the frame looks blank");
        var commonest = counts.Values.Max();
        Assert.True(commonest < png.Pixels.Length * 0.95, $"one colour covers {commonest} of {png.Pixels.Length} pixels");
        // nothing but temporary files of our own next to the shot
        Assert.DoesNotContain(Directory.GetFiles(temp), f => f.EndsWith(".tmp.png", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screenshot_holds_the_last_frame_not_the_first()
    {
        var first = Path.Combine(temp, "one.png");
        var later = Path.Combine(temp, "forty.png");
        var a = DesktopProgram.Run(Env(), TimeSpan.FromSeconds(90), "--frames", "1", "--screenshot", first);
        var b = DesktopProgram.Run(Env(), TimeSpan.FromSeconds(90), "--frames", "40", "--screenshot", later);
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        // the demo moves: frame 40 differs from frame 1
        var one = Png.Read(first).Pixels;
        var forty = Png.Read(later).Pixels;
        var differ = 0;
        for (var i = 0; i < one.Length; i++) if (one[i] != forty[i]) differ++;
        Assert.True(differ > 1000, $"only {differ} pixels changed between frame 1 and frame 40");
    }

    [Fact]
    public void The_first_level_is_played_to_its_end_with_mouse_drags()
    {
        var end = Path.Combine(temp, "end.png");
        var result = DesktopProgram.Run(Env(), TimeSpan.FromSeconds(240), "--autoplay", "--frames", "6000", "--screenshot", end);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"(?m)^autoplay: Victory after \d+ moves", result.Output);
        var drag = Path.Combine(temp, "end-drag.png");
        Assert.True(File.Exists(drag), "no mid-drag screenshot\n" + result);
        var during = Png.Read(drag).Pixels;
        var after = Png.Read(end).Pixels;
        var differ = 0;
        for (var i = 0; i < during.Length; i++) if (during[i] != after[i]) differ++;
        Assert.True(differ > 1000, $"only {differ} pixels differ between the drag and the end of the level");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var blocker = Path.Combine(temp, "file");
        File.WriteAllText(blocker, "");
        // a directory cannot be made under a plain file
        var result = DesktopProgram.Run(Env(), TimeSpan.FromSeconds(90), "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"));
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("could not be written", result.Errors);
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);
}
