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

    /// <summary>A board situation set up and held for a screenshot (window tests): tooltip, arrow or blasts.</summary>
    public string? Stage { get; init; }

    public const string Usage = "usage: Velmora.Desktop [--frames N] [--screenshot FILE.png] [--dev] [--autoplay [LEVELS]] [--window WxH] [--dialog-preview] [--stage tooltip|arrow|blasts]";

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--frames":
                {
                    var value = ValueOf(args, ref i, arg);
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames: '{value}' is not a whole number of frames above 0");
                    options = options with { Frames = frames };
                    break;
                }
                case "--screenshot":
                {
                    var value = ValueOf(args, ref i, arg);
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ArgumentException($"--screenshot: '{value}' must end in .png");
                    options = options with { Screenshot = value };
                    break;
                }
                case "--dev":
                    options = options with { Dev = true };
                    break;
                case "--dialog-preview":
                    options = options with { DialogPreview = true };
                    break;
                case "--window":
                {
                    var value = ValueOf(args, ref i, arg);
                    var parts = value.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
                        || w < 100 || h < 100 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--window: '{value}' is not a size WxH from 100x100 to 8192x8192");
                    options = options with { Window = (w, h) };
                    break;
                }
                case "--autoplay":
                    options = options with { Autoplay = true };
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out var levels) && levels >= 1)
                    {
                        options = options with { AutoplayLevels = levels };
                        i++;
                    }
                    break;
                case "--stage":
                {
                    var value = ValueOf(args, ref i, arg);
                    if (!StagePlayer.Names.Contains(value))
                        throw new ArgumentException($"--stage: '{value}' is none of {string.Join(", ", StagePlayer.Names)}");
                    options = options with { Stage = value };
                    break;
                }
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        return options;
    }

    static string ValueOf(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{option} needs a value");
        return args[++i];
    }
}
