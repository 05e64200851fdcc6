using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The analytics sink of the desktop build: every event becomes one JSON line in "analytics.log" in the data
/// folder, so what would be sent can be read back; the file keeps the newest lines within a size limit. Tests can
/// listen to <see cref="sent"/>.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.log";

    public static event Action<string, IReadOnlyDictionary<string, object>>? sent;

    /// <summary>Whether events are written to the data folder (off in tests that do not want files).</summary>
    public static bool writeToFile = true;

    /// <summary>The file's size limit: past it the older half of the lines is dropped.</summary>
    public const long MaxFileBytes = 1 << 20;

    // the fault last logged, so that a file that cannot be written is not logged at every event
    static string? _reported;

    public static void Send(string eventName, IReadOnlyDictionary<string, object> values)
    {
        sent?.Invoke(eventName, values);
        if (!writeToFile) return;
        var path = Path.Combine(DataFolder.path, FileName);
        try
        {
            var line = JsonSerializer.Serialize(new AnalyticsLine(eventName, Plain(values)), AnalyticsJson.Default.AnalyticsLine);
            Append(path, line + "\n", MaxFileBytes);
            _reported = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = PlainFile.Describe(path, e);
            if (problem != _reported) Log.Error("analytics: " + problem);
            _reported = problem;
        }
    }

    /// <summary>
    /// Adds the text at the end of the file; when the file would pass <paramref name="maxBytes"/>, the newest lines up
    /// to half of it are kept before the text. A link, a pipe or a folder in the file's place is refused.
    /// </summary>
    internal static void Append(string path, string text, long maxBytes)
    {
        var added = Encoding.UTF8.GetBytes(text);
        long length;
        using (var stream = PlainFile.OpenWrite(path, append: true))
        {
            length = stream.Length;
            if (length + added.Length <= maxBytes)
            {
                stream.Write(added);
                return;
            }
        }
        var keep = (int)Math.Min(length, Math.Max(0, maxBytes / 2 - added.Length));
        var tail = new byte[keep];
        using (var handle = PlainFile.OpenRead(path))
        {
            var read = 0;
            while (read < keep)
            {
                var n = RandomAccess.Read(handle, tail.AsSpan(read), length - keep + read);
                if (n == 0) break;
                read += n;
            }
            tail = tail[..read];
        }
        // from the first whole line
        var cut = keep < length ? Array.IndexOf(tail, (byte)'\n') + 1 : 0;
        AtomicFile.WriteAllBytes(path, [.. tail.AsSpan(cut), .. added]);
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
