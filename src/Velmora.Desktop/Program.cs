using Velmora.Engine;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        // the log of the run goes to the data folder as well as the console
        Log.OpenInDataFolder();
        // bad content stops the game before the window opens
        var pack = GameBootstrap.LoadContentOrReport();
        if (pack is null)
        {
            Log.CloseFile();
            return 1;
        }

        using var app = new DesktopApp(options, pack);
        var code = app.Run();
        Log.CloseFile();
        return code;
    }
}
