using Velmora.Engine;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
            Console.Error.WriteLine($"velmora: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Show is { } text)
        {
            Console.Out.Write(text);
            return 0;
        }
        // saves, preferences and the log need the data folder: without one the game stops before the window opens
        if (DataFolder.Check() is { } problem)
        {
            Console.Error.WriteLine($"velmora: {problem}");
            Console.Error.WriteLine("velmora: set XDG_DATA_HOME to a folder the game can write to; nothing was started");
            return 1;
        }
        // the log of the run goes to the data folder as well as the console
        Log.OpenInDataFolder();
        // the font's glyphs are rasterised on worker threads too, once the graphics library's messages reach the log
        RaylibLog.Apply();
        var glyphs = SystemFont.Rasterise();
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

    public static void Start()
    {
        try
        {
            // the folder as the environment names it: it is made (and checked) later, once the command line is read
            // a folder that does not exist yet is made before the profile is written, when the game closes
            var folder = DataFolder.Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // a start without the profile is only slower
        }
    }
}
