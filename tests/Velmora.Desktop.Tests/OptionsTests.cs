namespace Velmora.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void All_options_are_read()
    {
        var o = DesktopOptions.Parse(["--dev", "--frames", "30", "--screenshot", "shot.png", "--window", "800x600", "--dialog-preview"]);
        Assert.Equal(new DesktopOptions { Frames = 30, Screenshot = "shot.png", Dev = true, Window = (800, 600), DialogPreview = true }, o);
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([]));
        Assert.Equal(new DesktopOptions { Autoplay = true, AutoplayLevels = 1, Frames = 9 }, DesktopOptions.Parse(["--autoplay", "--frames", "9"]));
        Assert.Equal(new DesktopOptions { Autoplay = true, AutoplayLevels = 6 }, DesktopOptions.Parse(["--autoplay", "6"]));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_starts_nothing(string arg)
    {
        var help = DesktopOptions.Parse([arg]).Show;
        Assert.NotNull(help);
        foreach (var option in new[] { "--frames", "--screenshot", "--dev", "--autoplay", "--help" }) Assert.Contains(option, help);
    }

    [Theory]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of frames above 0")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames 2.5", "--frames: '2.5'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--screenshot", "'--screenshot'")]
    [InlineData("--screenshot --dev", "--screenshot needs a value")]
    [InlineData("--screenshot shot.bmp", "--screenshot: 'shot.bmp' must end in .png")]
    [InlineData("--screenshot no-such-folder/shot.png", "no-such-folder does not exist")]
    [InlineData("--autoplay 0", "--autoplay: '0' is not a whole number of levels above 0")]
    [InlineData("--autoplay many", "--autoplay: 'many'")]
    [InlineData("--fps 30", "'--fps'")]
    [InlineData("@options.txt", "'@options.txt'")] // never read as a file of options
    [InlineData("--window 50x50", "--window: '50x50' is not a size")]
    [InlineData("--window wide", "--window: 'wide' is not a size")]
    public void Bad_arguments_name_the_option(string line, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_program_with_one_line_before_any_window()
    {
        var home = Directory.CreateTempSubdirectory("velmora-home-").FullName;
        try
        {
            var file = Path.Combine(home, "not-a-folder");
            File.WriteAllText(file, "");
            var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = "", ["XDG_DATA_HOME"] = file },
                TimeSpan.FromSeconds(60), "--frames", "1");
            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.Contains($"velmora: the data folder {file}/Velmora cannot be made: {file} is a file, not a folder", result.Errors);
            Assert.DoesNotContain("Unhandled exception", result.Errors);
            Assert.DoesNotContain("   at ", result.Errors);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(":987")]
    public void Without_a_display_the_program_says_so_and_stops(string display)
    {
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = display }, TimeSpan.FromSeconds(60), "--frames", "1");
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains(display == "" ? "velmora: no display to open the window on" : "velmora: the display :987 cannot be opened", result.Errors);
    }

    [Fact]
    public void Help_is_printed_and_the_program_stops_before_any_window()
    {
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, TimeSpan.FromSeconds(60), "--help");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("--autoplay <LEVELS>", result.Output);
        Assert.Equal("", result.Errors);
    }

    [Fact]
    public void A_bad_argument_exits_with_usage_before_any_window()
    {
        var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, TimeSpan.FromSeconds(60),
            "--frames", "none");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames: 'none'", result.Errors);
        Assert.Contains("usage:", result.Errors);
    }
}
