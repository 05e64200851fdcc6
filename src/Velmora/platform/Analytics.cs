using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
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
            var line = JsonSerializer.Serialize(new AnalyticsLine(eventName, Plain(values)), AnalyticsJson.Default.AnalyticsLine);
            File.AppendAllText(Path.Combine(DataFolder.path, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("analytics: " + e.Message);
        }
    }

    /// <summary>Makes the serializer's description of a line ahead of the first one (it takes a while once).</summary>
    public static void Prepare() =>
        JsonSerializer.Serialize(new AnalyticsLine("", new Dictionary<string, object> { ["n"] = 0, ["x"] = 0.0, ["s"] = "", ["b"] = false }),
            AnalyticsJson.Default.AnalyticsLine);

    /// <summary>The values as the line's types know them: numbers, flags and text; anything else as its text.</summary>
    static IReadOnlyDictionary<string, object> Plain(IReadOnlyDictionary<string, object> values)
    {
        foreach (var v in values.Values)
            if (v is not (string or int or long or float or double or bool))
                return values.ToDictionary(p => p.Key, p => p.Value is string or int or long or float or double or bool
                    ? p.Value
                    : Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "");
        return values;
    }
}

/// <summary>One line of the analytics log.</summary>
internal sealed record AnalyticsLine(
    [property: JsonPropertyName("event")] string eventName,
    [property: JsonPropertyName("values")] IReadOnlyDictionary<string, object> values);

/// <summary>The analytics line's serialisation, made at build time rather than found by reflection at start-up.</summary>
[JsonSerializable(typeof(AnalyticsLine))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
}
