using System.Text.Json;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The analytics sink of the desktop build: every event becomes one JSON line in "analytics.log" in the data
/// folder, so what would be sent can be read back. Tests can listen to <see cref="sent"/>.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.log";

    public static event Action<string, IReadOnlyDictionary<string, object>>? sent;

    /// <summary>Whether events are written to the data folder (off in tests that do not want files).</summary>
    public static bool writeToFile = true;

    public static void Send(string eventName, IReadOnlyDictionary<string, object> values)
    {
        sent?.Invoke(eventName, values);
        if (!writeToFile) return;
        try
        {
            var line = JsonSerializer.Serialize(new { @event = eventName, values });
            File.AppendAllText(Path.Combine(DataFolder.path, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("analytics: " + e.Message);
        }
    }
}
