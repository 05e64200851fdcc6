using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>What every game benchmark sets up: a data folder of its own, quiet logs, the shipped pack read once.</summary>
static class BenchGame
{
    static ContentPack? _pack;

    public static ContentPack Pack
    {
        get
        {
            if (_pack != null) return _pack;
            var content = GameBootstrap.LoadContent();
            if (!content.ok) throw new InvalidOperationException(string.Join("\n", content.errors));
            return _pack = content.pack!;
        }
    }

    /// <summary>A fresh data folder for saves and preferences; nothing is written to the player's own.</summary>
    public static string OpenDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataFolder.overridePath = folder;
        Analytics.writeToFile = false;
        Log.console = false;
        PlayerPrefs.store = new PreferenceStore(folder);
        return folder;
    }

    public static void CloseDataFolder(string folder)
    {
        DataFolder.overridePath = null;
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
