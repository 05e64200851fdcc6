/*
 * Checks how the desktop program turns its command line into a DesktopOptions, and how it stops
 * when an argument or its surroundings are wrong. Most tests call DesktopOptions.Parse directly
 * and compare the result, the help text or the exception message. Two others start the whole
 * program through DesktopProgram.Run and look at exit code, output and errors. The tests share no
 * state: those that need files make a temporary folder of their own and delete it in a finally
 * block. The rows naming /proc and /dev/null need Linux.
 */
using Velmora.Testing;

namespace Velmora.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Compares whole DesktopOptions values, so a field set by mistake fails as surely as one left
    /// out. This rests on DesktopOptions being equal by value, since the expected one is built
    /// separately.
    /// </summary>
    [Fact]
    public void All_options_are_read()
    {
        var o = DesktopOptions.Parse(["--dev", "--frames", "30", "--screenshot", "shot.png", "--window", "800x600", "--dialog-preview"]);
        Assert.Equal(new DesktopOptions { Frames = 30, Screenshot = "shot.png", Dev = true, Window = (800, 600), DialogPreview = true }, o);
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([]));
        // The number after --autoplay may be left out. Here the next argument is another option,
        // so the levels become 1 and --frames is still read as an option of its own with 9.
        Assert.Equal(new DesktopOptions { Autoplay = true, AutoplayLevels = 1, Frames = 9 }, DesktopOptions.Parse(["--autoplay", "--frames", "9"]));
        Assert.Equal(new DesktopOptions { Autoplay = true, AutoplayLevels = 6 }, DesktopOptions.Parse(["--autoplay", "6"]));
    }

    /// <summary>
    /// Each row is a command line and the complete result expected of it; fields not named in the
    /// row must keep the value a new DesktopOptions has. That matters for --autoplay-stop-before
    /// alone: it turns Autoplay on but leaves AutoplayLevels untouched, whereas a bare --autoplay
    /// sets it to 1.
    /// </summary>
    public static TheoryData<string, DesktopOptions> OptionLines => new()
    {
        { "--describe screen.txt", new DesktopOptions { Describe = "screen.txt" } },
        { "--stage tooltip", new DesktopOptions { Stage = "tooltip" } },
        { "--stage tutorial", new DesktopOptions { Stage = "tutorial" } },
        { "--unpaced", new DesktopOptions { Unpaced = true } },
        // the smallest counts taken
        { "--frames 1", new DesktopOptions { Frames = 1 } },
        { "--autoplay 1", new DesktopOptions { Autoplay = true, AutoplayLevels = 1 } },
        // stopping before a button is an autoplay of its own
        { "--autoplay-stop-before Move", new DesktopOptions { Autoplay = true, AutoplayStopBefore = "Move" } },
        { "--autoplay 3 --autoplay-stop-before Restart --dev", new DesktopOptions { Autoplay = true, AutoplayLevels = 3, AutoplayStopBefore = "Restart", Dev = true } },
    };

    [Theory]
    [MemberData(nameof(OptionLines))]
    public void Each_option_sets_its_own_field_alone(string line, DesktopOptions read)
    {
        var options = DesktopOptions.Parse(line.Split(' '));
        Assert.Equal(read, options);
        // Without --tap the list of names is empty rather than null, so callers can loop over it
        // unchecked.
        Assert.Empty(options.TapNames);
    }

    /// <summary>
    /// Width and height are raised separately and nothing is scaled to keep the proportions:
    /// 100x1920 opens as 540x1920. The rows give both sides or neither, because the test turns a
    /// null width into a null size and otherwise reads the height without checking it.
    /// </summary>
    [Theory]
    // asked, opened: each side raised to the smallest size on its own, the portrait default when none is asked
    [InlineData(null, null, 540, 960)]
    [InlineData(540, 720, 540, 720)]
    [InlineData(539, 720, 540, 720)]
    [InlineData(540, 719, 540, 720)]
    [InlineData(100, 100, 540, 720)]
    [InlineData(1920, 100, 1920, 720)]
    [InlineData(100, 1920, 540, 1920)]
    [InlineData(8192, 8192, 8192, 8192)]
    public void The_window_opens_no_smaller_than_its_smallest_size(int? width, int? height, int openedWidth, int openedHeight) =>
        Assert.Equal((openedWidth, openedHeight), DesktopApp.StartSize(width is null ? null : (width.Value, height!.Value)));

    /// <summary>
    /// The kind goes in before the last extension only, so a.b.png becomes a.b-drag.png, and the
    /// folder is kept. The extension comes out in lower case even when the name asked for had .PNG.
    /// </summary>
    [Theory]
    [InlineData("shot.png", "drag", "shot-drag.png")]
    [InlineData("out/SHOT.PNG", "mid", "out/SHOT-mid.png")]
    [InlineData("/tmp/a.b.png", "drag", "/tmp/a.b-drag.png")]
    public void The_further_pictures_of_a_run_lie_beside_the_screenshot(string screenshot, string kind, string file) =>
        Assert.Equal(file, DesktopApp.ExtraShot(screenshot, kind));

    /// <summary>
    /// Empty parts between or after commas are dropped and spaces around a name are trimmed:
    /// "Options,,Escape," gives two names, and " Yes" becomes "Yes".
    /// </summary>
    [Theory]
    [InlineData("Gallery", new[] { "Gallery" })]
    [InlineData("Modes,Endless, Yes", new[] { "Modes", "Endless", "Yes" })]
    [InlineData("Options,,Escape,", new[] { "Options", "Escape" })]
    public void Taps_are_the_names_between_commas_in_their_order(string taps, string[] names)
    {
        var o = DesktopOptions.Parse(["--tap", taps]);
        // Tap keeps the text exactly as given, spaces and stray commas included; the splitting
        // shows only in TapNames, which is why that is checked apart.
        Assert.Equal(new DesktopOptions { Tap = taps }, o);
        Assert.Equal(names, o.TapNames);
    }

    /// <summary>
    /// The limits count as allowed. The sizes one step outside them, such as 99x100 and 8193x100,
    /// are refused among the bad arguments further down.
    /// </summary>
    [Theory]
    // the window's size limits, both ends of both sides
    [InlineData("--window 100x100", 100, 100)]
    [InlineData("--window 8192x8192", 8192, 8192)]
    [InlineData("--window 100x8192", 100, 8192)]
    [InlineData("--window 8192x100", 8192, 100)]
    public void Window_sizes_at_the_limits_are_taken(string line, int width, int height) =>
        Assert.Equal((width, height), DesktopOptions.Parse(line.Split(' ')).Window);

    /// <summary>
    /// Case is ignored only for the check: the name comes back spelled as it was given.
    /// </summary>
    [Theory]
    [InlineData("shot.png")]
    [InlineData("SHOT.PNG")]
    [InlineData("shot.Png")]
    [InlineData("a.b.png")]
    public void A_screenshot_is_any_name_ending_in_png_whatever_its_case(string name) =>
        Assert.Equal(name, DesktopOptions.Parse(["--screenshot", name]).Screenshot);

    /// <summary>
    /// Parse does not throw for help; it returns options whose Show holds the text to print.
    /// </summary>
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
    // each option, the argument it shows (null: it takes none)
    [InlineData("--frames", "<N>")]
    [InlineData("--screenshot", "<FILE.png>")]
    [InlineData("--dev", null)]
    [InlineData("--autoplay", "<LEVELS>")]
    [InlineData("--autoplay-stop-before", "<BUTTON>")]
    [InlineData("--describe", "<FILE>")]
    [InlineData("--window", "<WxH>")]
    [InlineData("--dialog-preview", null)]
    [InlineData("--stage", "<NAME>")]
    [InlineData("--unpaced", null)]
    [InlineData("--tap", "<NAMES>")]
    public void Help_shows_each_option_with_its_argument_and_a_line_on_what_it_does(string option, string? argument)
    {
        var help = DesktopOptions.Parse(["--help"]).Show!;
        // The space after the option keeps --autoplay from also matching the line of
        // --autoplay-stop-before. Assert.Single returns the one match and fails when an option is
        // missing or has two lines.
        var line = Assert.Single(help.Split('\n'), l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal)).Trim();
        // What is left is the argument, if any, and then the description: for --frames it begins
        // with <N>.
        var rest = line[option.Length..].TrimStart();
        if (argument is not null)
        {
            Assert.StartsWith(argument + " ", rest);
            rest = rest[argument.Length..].TrimStart();
        }
        // With the expected argument cut off, a remaining "<" means the help shows an argument
        // that the row does not list, such as one after --dev.
        Assert.False(rest.StartsWith('<'), line);
        Assert.True(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 4, $"no description: {line}");
        // the stages are named where the option is told
        if (option == "--stage") Assert.All(StagePlayer.Names, name => Assert.Contains($" {name}", rest.Replace(",", "")));
    }

    /// <summary>
    /// A row's message need only be part of the real one, so some rows hold just the option and the
    /// refused value. Lines are split at each space, so "--describe " with its trailing space
    /// passes an empty value, while "--frames" alone passes no value. 99999999999 is a whole number
    /// but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of frames above 0")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames 2.5", "--frames: '2.5'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--screenshot", "'--screenshot'")]
    [InlineData("--screenshot --dev", "--screenshot needs a value")]
    [InlineData("--screenshot ", "--screenshot needs a value")]
    [InlineData("--screenshot shot.bmp", "--screenshot: 'shot.bmp' must end in .png")]
    [InlineData("--screenshot shot.png.bak", "--screenshot: 'shot.png.bak' must end in .png")]
    [InlineData("--screenshot shotpng", "--screenshot: 'shotpng' must end in .png")]
    [InlineData("--screenshot no-such-folder/shot.png", "no-such-folder does not exist")]
    [InlineData("--describe ", "--describe needs a value")]
    [InlineData("--describe no-such-folder/screen.txt", "--describe: the folder ")]
    [InlineData("--describe /dev/null", "--describe: /dev/null is a device; only a regular file or a new path is written")]
    [InlineData("--autoplay 0", "--autoplay: '0' is not a whole number of levels above 0")]
    [InlineData("--autoplay many", "--autoplay: 'many'")]
    [InlineData("--fps 30", "'--fps'")]
    [InlineData("@options.txt", "'@options.txt'")] // never read as a file of options
    [InlineData("--window 50x50", "--window: '50x50' is not a size")]
    [InlineData("--window wide", "--window: 'wide' is not a size")]
    [InlineData("--window 99x100", "--window: '99x100' is not a size WxH from 100x100 to 8192x8192")]
    [InlineData("--window 100x99", "--window: '100x99'")]
    [InlineData("--window 8193x100", "--window: '8193x100'")]
    [InlineData("--window 100x8193", "--window: '100x8193'")]
    [InlineData("--window 800X600", "--window: '800X600'")]
    [InlineData("--window 800x600x2", "--window: '800x600x2'")]
    [InlineData("--window +800x600", "--window: '+800x600'")]
    [InlineData("--window 800x", "--window: '800x'")]
    [InlineData("--stage sunset", "--stage: 'sunset' is none of tooltip, arrow, blasts, markers, stalemate, claim, tutorial")]
    public void Bad_arguments_name_the_option(string line, string message)
    {
        // Assert.Throws accepts exactly ArgumentException, not a type derived from it, so a
        // FormatException or OverflowException escaping from the number parsing would fail here as
        // well.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Exit code 2 goes with arguments that are refused, and those rows also expect the usage line.
    /// Code 1 goes with sound arguments that meet a data folder or output file which cannot be
    /// made. The parts of the expected text are parted by "|" and looked for one by one.
    /// </summary>
    [Theory]
    // surroundings, arguments, exit code, what the program says ({home}: a folder of the test's own), lines on stderr
    [InlineData("", "--help", 0, "--autoplay <LEVELS>|--describe <FILE>", 0)]
    [InlineData("", "--frames none", 2, "velmora: --frames: 'none'|usage:", 2)]
    [InlineData("data folder is a file", "--frames 1", 1,
        "velmora: the data folder {home}/not-a-folder/Velmora cannot be made: {home}/not-a-folder is a file, not a folder", 2)]
    [InlineData("", "--describe ", 2, "velmora: --describe needs a value|usage:", 2)]
    [InlineData("", "--describe {home}", 2, "velmora: --describe: {home} is a folder; only a regular file or a new path is written|usage:", 2)]
    // a folder no one may make files in, whoever runs the test
    [InlineData("", "--describe /proc/self/screen.txt", 1, "velmora: --describe: /proc/self/screen.txt could not be written: ", 1)]
    [InlineData("", "--frames 1 --screenshot /proc/self/shot.png", 1, "velmora: --screenshot: /proc/self/shot.png could not be written: ", 1)]
    public void What_is_wrong_at_start_stops_the_program_before_any_window(string surroundings, string line, int exit, string said, int errorLines)
    {
        var home = Directory.CreateTempSubdirectory("velmora-home-").FullName;
        try
        {
            // no display: a program that went on to its window would say so
            var env = new Dictionary<string, string> { ["DISPLAY"] = "" };
            if (surroundings == "data folder is a file")
            {
                var file = Path.Combine(home, "not-a-folder");
                File.WriteAllText(file, "");
                // The data folder is expected at Velmora under this path. As the path is a regular
                // file, no folder can be made inside it.
                env["XDG_DATA_HOME"] = file;
            }
            // {home} is filled in before the line is split, so the path of the temporary folder
            // must hold no space.
            var result = DesktopProgram.Run(env, TimeSpan.FromSeconds(60), line.Replace("{home}", home).Split(' '));
            Assert.True(result.ExitCode == exit, result.ToString());
            // Help is an answer and goes to standard output; everything that stops the program
            // goes to standard error, and standard output then stays empty.
            var stream = exit == 0 ? result.Output : result.Errors;
            foreach (var text in said.Replace("{home}", home).Split('|')) Assert.Contains(text, stream);
            Assert.True(errorLines == Lines(result.Errors), result.ToString());
            if (exit != 0) Assert.Equal("", result.Output);
            Assert.DoesNotContain("Unhandled exception", result.Errors);
            // Stack trace lines in .NET begin this way, so this catches a trace printed even
            // without the "Unhandled exception" heading.
            Assert.DoesNotContain("   at ", result.Errors);
            // nothing made in place of the file asked for, and no temporary file left
            Assert.Empty(Directory.GetFileSystemEntries(home).Where(f => !f.EndsWith("not-a-folder", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Theory]
    // what stands where the file is asked for, and how the one line names it
    [InlineData("link", "a symbolic link")]
    [InlineData("dangling link", "a symbolic link")]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a named pipe")]
    [InlineData("socket", "a socket")]
    public void A_file_to_write_is_a_regular_file_or_a_new_path_and_nothing_else(string kind, string what)
    {
        var home = Directory.CreateTempSubdirectory("velmora-home-").FullName;
        var kept = Path.Combine(home, "kept");
        File.WriteAllText(kept, "keep");
        var made = new List<IDisposable?>();
        try
        {
            // Both options must refuse the same things in the same words. The second name ends in
            // .png so that the extension check cannot be what refuses it.
            foreach (var (option, name) in new[] { ("--describe", Path.Combine(home, "screen")), ("--screenshot", Path.Combine(home, "shot.png")) })
            {
                // Both link kinds end in "link". The plain one points to the kept file, the
                // dangling one to "gone", which is never made, so a check that only asks whether
                // the target exists would miss it.
                if (kind.EndsWith("link", StringComparison.Ordinal)) File.CreateSymbolicLink(name, kind == "link" ? kept : Path.Combine(home, "gone"));
                else made.Add(OddFiles.Make(kind, name));
                var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option, name]));
                Assert.Equal($"{option}: {name} is {what}; only a regular file or a new path is written", e.Message);
            }
            Assert.Equal("keep", File.ReadAllText(kept));
            // a regular file or a new path is taken
            Assert.Equal(kept, DesktopOptions.Parse(["--describe", kept]).Describe);
            // The file itself does not exist yet, but its folder does, which is what a new path
            // needs.
            Assert.Equal(Path.Combine(home, "new.png"), DesktopOptions.Parse(["--screenshot", Path.Combine(home, "new.png")]).Screenshot);
        }
        finally
        {
            // Whatever OddFiles.Make handed back is released before the folder holding it is
            // deleted; an entry may be null.
            foreach (var m in made) m?.Dispose();
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Follows the same refusal through the running program: the message gains the "velmora: "
    /// prefix and the exit code is 2.
    /// </summary>
    [Fact]
    public void A_link_given_as_the_file_to_write_stops_the_program_and_is_left_as_it_was()
    {
        var home = Directory.CreateTempSubdirectory("velmora-home-").FullName;
        try
        {
            var kept = Path.Combine(home, "kept.txt");
            var link = Path.Combine(home, "screen.txt");
            File.WriteAllText(kept, "keep");
            File.CreateSymbolicLink(link, kept);
            var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, TimeSpan.FromSeconds(60), "--frames", "1", "--describe", link);
            Assert.True(result.ExitCode == 2, result.ToString());
            Assert.StartsWith($"velmora: --describe: {link} is a symbolic link; only a regular file or a new path is written\n", result.Errors);
            Assert.Equal("", result.Output);
            // The link must still be a link to the same file; a write that renamed a finished file
            // over it would leave the kept text intact but lose the link.
            Assert.Equal(kept, new FileInfo(link).LinkTarget);
            Assert.Equal("keep", File.ReadAllText(kept));
            // Just the kept file and the link remain, so no temporary file was left beside them.
            Assert.Equal(2, Directory.GetFileSystemEntries(home).Length);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Counts lines that hold text, so the newline at the end adds nothing: "a\nb\n" is 2.
    /// </summary>
    static int Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
}
