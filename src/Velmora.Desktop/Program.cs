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
        var content = GameBootstrap.LoadContent();
        if (!content.ok)
        {
            // bad content stops the game before the window opens, one line per problem
            foreach (var line in content.errors) Console.Error.WriteLine(line);
            Console.Error.WriteLine($"velmora: the data pack in {GameBootstrap.ContentFolder} has {content.errors.Count} problem(s)");
            return 1;
        }

        using var app = new DesktopApp(options, content.pack!);
        var code = app.Run();
        Log.CloseFile();
        return code;
    }
}
