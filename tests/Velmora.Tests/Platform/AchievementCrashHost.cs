using System.Globalization;
using Velmora.Engine;

namespace Velmora.Tests.Platform;

/// <summary>
/// Run as a program with "achievement-crash-host" and a folder: opens the game services kept there, prints
/// "ready N" with the number earned, then earns one new achievement after another, printing "saved N" after each,
/// until it is killed.
/// </summary>
public static class AchievementCrashHost
{
    public const string Command = "achievement-crash-host";

    public static int EarnUntilKilled(string folder)
    {
        Log.console = false;
        var services = new LocalGameServices(folder);
        services.Authenticate();
        services.Update();
        var n = services.earned.Count;
        Console.Out.WriteLine($"ready {n}");
        while (true)
        {
            services.ReportProgress(Id(n), 100);
            n++;
            Console.Out.WriteLine($"saved {n}");
        }
    }

    public static string Id(int n) => "Earned" + n.ToString("D6", CultureInfo.InvariantCulture);
}
