using System.Runtime.InteropServices;
using Velmora.Engine;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupReport.Begin();
        // before any other thread allocates
        NativeHeap.Apply();
        // a termination from the first moment quits the way closing the window does, not with the runtime's exit
        QuitSignals.Install();
        StartupCompiling.Start();
        // the content is read from the start, on a worker thread: it needs neither the command line nor the data
        // folder, and the window waits for it
        var reading = Task.Run(() => GameBootstrap.LoadContent());
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Log.ToConsole($"velmora: {e.Message}", error: true);
            Log.ToConsole(DesktopOptions.Usage, error: true);
            return 2;
        }
        if (options.Show is { } text)
        {
            // the text is all that was asked for: a console that cannot take it is a failed run
            if (Log.ToConsole(text, newLine: false)) return 0;
            Log.ToConsole("velmora: standard output cannot be written", error: true);
            return 1;
        }
        // fontconfig is asked for the font's file while the rest starts
        FontRasteriser.FindEarly();
        // saves, preferences and the log need the data folder: without one the game stops before the window opens
        if (DataFolder.Check() is { } problem)
        {
            Log.ToConsole($"velmora: {problem}", error: true);
            Log.ToConsole("velmora: set XDG_DATA_HOME to a folder the game can write to; nothing was started", error: true);
            return 1;
        }
        // one running copy to a folder: another one would write its older progress over the newer
        if (DataFolder.Hold() is { } held)
        {
            Log.ToConsole($"velmora: {held}", error: true);
            return 1;
        }
        // a file asked for at the end that cannot be written is told now, not after the whole run
        if (OutputFile.Problem(options) is { } unwritable)
        {
            Log.ToConsole($"velmora: {unwritable}", error: true);
            return 1;
        }
        // the display is opened the way the window library will, while the rest starts
        DisplayProbe.Start();
        // the log of the run goes to the data folder as well as the console
        Log.OpenInDataFolder();
        if (StartupCompiling.problem is { } unused) Log.Error(unused);
        // the font's glyphs are rasterised on worker threads too, once the graphics library's messages reach the log
        RaylibLog.Apply();
        var glyphs = FontRasteriser.Rasterise();
        // bad content stops the game before the window is shown; its problems reach the log file too
        var pack = Task.Run(() => GameBootstrap.Report(reading.GetAwaiter().GetResult()));

        try
        {
            using var app = new DesktopApp(options, pack, glyphs);
            return app.Run();
        }
        catch (Exception e)
        {
            // the error reaches the log file too; the preferences of the session are written below
            Log.Error($"velmora: the game stopped on an error: {e}");
            return 70;
        }
        finally
        {
            PlayerPrefs.Save();
            Log.CloseFile();
        }
    }
}

/// <summary>
/// The methods the last start compiled are compiled again on spare cores from the start (the runtime's multicore
/// JIT), from a profile in the data folder that each run writes anew. A first run starts without it.
/// </summary>
static class StartupCompiling
{
    public const string ProfileName = "startup.jit";

    /// <summary>Why the profile in the folder was not used, for the log once it is open.</summary>
    public static string? problem;

    public static void Start()
    {
        try
        {
            // the folder as the environment names it: it is made (and checked) later, once the command line is read,
            // before the profile is written when the game closes
            var folder = DataFolder.Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            // the runtime reads the profile and writes it anew at exit, following links and waiting on pipes:
            // only a regular file (or none) is handed to it
            var profile = Path.Combine(folder, ProfileName);
            if (PlainFile.KindOf(profile, followLinks: false) is not (FileKind.None or FileKind.Regular) and var kind)
            {
                problem = $"{profile} is {PlainFile.Name(kind)}, not a file; the start-up profile is not used";
                return;
            }
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // a start without the profile is only slower
        }
    }
}

/// <summary>A termination or an interrupt ends the game like closing its window; the program reads the request when it can act on it.</summary>
public static class QuitSignals
{
    static PosixSignalRegistration? term, interrupt;
    static volatile bool requested;

    /// <summary>Whether a termination or an interrupt came.</summary>
    public static bool Requested => requested;

    /// <summary>Takes over both signals; again, nothing changes.</summary>
    public static void Install()
    {
        if (term is not null) return;
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Request);
    }

    static void Request(PosixSignalContext context)
    {
        context.Cancel = true;
        if (!requested) Log.Info($"{context.Signal}: quitting");
        requested = true;
    }
}
