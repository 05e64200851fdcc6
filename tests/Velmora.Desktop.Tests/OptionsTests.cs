namespace Velmora.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void All_options_are_read()
    {
        var o = DesktopOptions.Parse(["--dev", "--frames", "30", "--screenshot", "out/shot.png", "--window", "800x600", "--dialog-preview"]);
        Assert.Equal(new DesktopOptions { Frames = 30, Screenshot = "out/shot.png", Dev = true, Window = (800, 600), DialogPreview = true }, o);
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([]));
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "'0'")]
    [InlineData("--frames -3", "'-3'")]
    [InlineData("--frames 2.5", "'2.5'")]
    [InlineData("--frames 99999999999", "'99999999999'")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot --dev", "--screenshot needs a value")]
    [InlineData("--screenshot shot.bmp", "must end in .png")]
    [InlineData("--fps 30", "unknown option '--fps'")]
    [InlineData("--window 50x50", "'50x50' is not a size")]
    [InlineData("--window wide", "'wide' is not a size")]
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
