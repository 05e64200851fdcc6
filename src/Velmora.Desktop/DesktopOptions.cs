using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Velmora.Desktop;

/// <summary>The program's command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as a PNG here before closing.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Developer shortcuts are on.</summary>
    public bool Dev { get; init; }

    /// <summary>A scripted player plays the level with synthetic mouse drags until it ends (window tests).</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many levels the autoplay wins before it stops; a lost level is tried again.</summary>
    public int AutoplayLevels { get; init; } = 1;

    /// <summary>The window's size at start in pixels; null for the portrait default.</summary>
    public (int width, int height)? Window { get; init; }

    /// <summary>Show the interface toolkit's sample dialog over the board (to look at the theme at a window size).</summary>
    public bool DialogPreview { get; init; }

    /// <summary>The autoplay ends its run when it is about to press the button of this name.</summary>
    public string? AutoplayStopBefore { get; init; }

    /// <summary>Write the visible screen with its texts and buttons here when the program ends.</summary>
    public string? Describe { get; init; }

    /// <summary>A board situation set up and held for a screenshot (window tests): tooltip, arrow or blasts.</summary>
    public string? Stage { get; init; }

    /// <summary>Frames follow one another without waiting for the display, each a sixtieth of a second of play (tests).</summary>
    public bool Unpaced { get; init; }

    /// <summary>Buttons tapped one after another, each once it shows, comma-separated ("Escape" presses the back key): a walk through the screens.</summary>
    public string? Tap { get; init; }

    /// <summary>The names of <see cref="Tap"/> in their order.</summary>
    public IReadOnlyList<string> TapNames => Tap?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    /// <summary>Text the program prints instead of starting (the help, the version); null to start the game.</summary>
    public string? Show { get; init; }

    public const string Usage = "usage: Velmora.Desktop [--frames N] [--screenshot FILE.png] [--dev] [--autoplay [LEVELS]] [--window WxH] [--dialog-preview] (--help for more)";

    /// <summary>
    /// The parser's options, made on the first parse that has arguments: a start with none (the usual one) does not
    /// wait for the command-line library to load and compile.
    /// </summary>
    static class Cli
    {
        public static readonly Option<int?> FramesOption = new("--frames")
        {
            Description = "Stop after N frames",
            HelpName = "N",
            CustomParser = r => Positive(r, "frames"),
        };

        public static readonly Option<string?> ScreenshotOption = new("--screenshot")
        {
            Description = "Save the last frame as a PNG file (in a folder that exists) before closing",
            HelpName = "FILE.png",
            CustomParser = ScreenshotPath,
        };

        public static readonly Option<bool> DevOption = new("--dev") { Description = "Turn the developer shortcuts on" };

        public static readonly Option<int?> AutoplayOption = new("--autoplay")
        {
            Description = "Let a scripted player win LEVELS levels (1 when not given) with the mouse; fails when it cannot",
            HelpName = "LEVELS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? 1 : Positive(r, "levels"),
        };

        public static readonly Option<string?> AutoplayStopBeforeOption = new("--autoplay-stop-before")
        {
            Description = "Autoplay, and end the run when the scripted player is about to press the button of this name (Move: to make its first move; Restart with --dev: the level is lost at once)",
            HelpName = "BUTTON",
        };

        public static readonly Option<string?> DescribeOption = new("--describe")
        {
            Description = "Write the screen shown at the end, with its texts and buttons, one per line, to FILE",
            HelpName = "FILE",
            CustomParser = DescriptionPath,
        };

        public static readonly Option<(int, int)?> WindowOption = new("--window")
        {
            Description = "Open the window at this size in pixels",
            HelpName = "WxH",
            CustomParser = WindowSize,
        };

        public static readonly Option<bool> DialogPreviewOption = new("--dialog-preview")
        {
            Description = "Show the interface's sample dialog over the board",
        };

        public static readonly Option<string?> StageOption = new("--stage")
        {
            Description = "Set up a board situation and hold it for the screenshot: " + string.Join(", ", StagePlayer.Names),
            HelpName = "NAME",
            CustomParser = StageName,
        };

        static string? StageName(ArgumentResult r)
        {
            var value = r.Tokens[0].Value;
            if (StagePlayer.Names.Contains(value)) return value;
            r.AddError($"{OptionName(r)}: '{value}' is none of {string.Join(", ", StagePlayer.Names)}");
            return null;
        }

        public static readonly Option<bool> UnpacedOption = new("--unpaced")
        {
            Description = "Draw frames as fast as they are made, each a sixtieth of a second of play, and shorten the scripted player's pauses (for tests)",
        };

        public static readonly Option<string?> TapOption = new("--tap")
        {
            Description = "Tap these buttons one after another, each once it shows, by the names --describe gives (comma-separated; Escape presses the back key); with --autoplay, before the scripted player starts; alone, the run ends once the screen stands still after the last tap (its idle animations aside; twenty seconds at most)",
            HelpName = "NAMES",
        };

        public static RootCommand Command()
        {
            var root = new RootCommand("Velmora, a single-player card game.");
            root.Options.Add(FramesOption);
            root.Options.Add(ScreenshotOption);
            root.Options.Add(DevOption);
            root.Options.Add(AutoplayOption);
            root.Options.Add(AutoplayStopBeforeOption);
            root.Options.Add(DescribeOption);
            root.Options.Add(WindowOption);
            root.Options.Add(DialogPreviewOption);
            root.Options.Add(StageOption);
            root.Options.Add(UnpacedOption);
            root.Options.Add(TapOption);
            return root;
        }

        // an argument is never read as "@file": nothing on the command line names a file to read options from
        public static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };
    }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return new DesktopOptions();
        var result = Cli.Command().Parse(args, Cli.Configuration);
        if (result.Errors.Count > 0) throw new ArgumentException(string.Join("; ", result.Errors.Select(e => e.Message)));
        if (result.Action is not null)
        {
            // --help, -h, --version: print and stop
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return new DesktopOptions { Show = text.ToString() };
        }
        return new DesktopOptions
        {
            Frames = result.GetValue(Cli.FramesOption),
            Screenshot = result.GetValue(Cli.ScreenshotOption),
            Dev = result.GetValue(Cli.DevOption),
            Autoplay = result.GetResult(Cli.AutoplayOption) is not null || result.GetResult(Cli.AutoplayStopBeforeOption) is not null,
            AutoplayStopBefore = result.GetValue(Cli.AutoplayStopBeforeOption),
            Describe = result.GetValue(Cli.DescribeOption),
            AutoplayLevels = result.GetValue(Cli.AutoplayOption) ?? 1,
            Window = result.GetValue(Cli.WindowOption),
            DialogPreview = result.GetValue(Cli.DialogPreviewOption),
            Stage = result.GetValue(Cli.StageOption),
            Unpaced = result.GetValue(Cli.UnpacedOption),
            Tap = result.GetValue(Cli.TapOption),
        };
    }

    static int? Positive(ArgumentResult r, string what)
    {
        var value = r.Tokens[0].Value;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
        r.AddError($"{OptionName(r)}: '{value}' is not a whole number of {what} above 0");
        return null;
    }

    static string? ScreenshotPath(ArgumentResult r) => OutputPath(r, ".png");

    static string? DescriptionPath(ArgumentResult r) => OutputPath(r, null);

    /// <summary>A file to write at the end: a value, in the given extension when there is one, in a folder that exists.</summary>
    static string? OutputPath(ArgumentResult r, string? extension)
    {
        var value = r.Tokens[0].Value;
        if (value.Length == 0 || value.StartsWith('-'))
        {
            r.AddError($"{OptionName(r)} needs a value");
            return null;
        }
        if (extension is not null && !value.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            r.AddError($"{OptionName(r)}: '{value}' must end in {extension}");
            return null;
        }
        // a mistyped folder is reported, not made
        var full = Path.GetFullPath(value);
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            r.AddError($"{OptionName(r)}: the folder {folder} does not exist");
            return null;
        }
        // never written through a link, nor into a folder, a pipe or a device
        if (OutputFile.Refusal(full) is { } refused)
        {
            r.AddError($"{OptionName(r)}: {refused}");
            return null;
        }
        return value;
    }

    static (int, int)? WindowSize(ArgumentResult r)
    {
        var value = r.Tokens[0].Value;
        var parts = value.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        r.AddError($"{OptionName(r)}: '{value}' is not a size WxH from 100x100 to 8192x8192");
        return null;
    }

    static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "an option";
}
