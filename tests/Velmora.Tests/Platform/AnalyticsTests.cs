using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Tests.Platform;

/// <summary>The analytics sink writes one JSON line an event, with numbers, flags and text as they are and anything else as text.</summary>
public sealed class AnalyticsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmora-analytics-").FullName;
    readonly bool wasWriting = Analytics.writeToFile;

    public AnalyticsTests()
    {
        DataFolder.overridePath = folder;
        Analytics.writeToFile = true;
    }

    public void Dispose()
    {
        Analytics.writeToFile = wasWriting;
        DataFolder.overridePath = null;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Each_event_is_one_line_with_its_values()
    {
        Analytics.Send("session", new Dictionary<string, object> { ["version"] = "1.2.3" });
        Analytics.Send("level", new Dictionary<string, object>
        {
            ["level"] = 4, ["won"] = true, ["share"] = 0.5, ["mode"] = GameModes.Daily, ["at"] = new DateTime(2026, 1, 2, 3, 4, 5),
        });

        var lines = File.ReadAllLines(Path.Combine(folder, Analytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"event":"session","values":{"version":"1.2.3"}}""", lines[0]);
        var level = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("level", level.GetProperty("event").GetString());
        var values = level.GetProperty("values");
        Assert.Equal(4, values.GetProperty("level").GetInt32());
        Assert.True(values.GetProperty("won").GetBoolean());
        Assert.Equal(0.5, values.GetProperty("share").GetDouble());
        Assert.Equal("Daily", values.GetProperty("mode").GetString());
        Assert.Equal("01/02/2026 03:04:05", values.GetProperty("at").GetString());
    }
}
