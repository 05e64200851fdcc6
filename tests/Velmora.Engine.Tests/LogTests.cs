/*
 * Checks where Log sends a line: the console stream of its level, the open file and any active
 * captures. Log is static, so the constructor points its console at string writers and Dispose
 * puts the saved settings back after each test. Lines from tests on other threads can arrive in
 * the same outputs, which is why the messages checked there carry a [mine] tag and are filtered by
 * it.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>Where log lines go (the console stream of their level, the file), the kept previous log, and captures.</summary>
public class LogTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly StringWriter _out = new(), _err = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// the redirection.
    /// </summary>
    readonly (Func<TextWriter>, Func<TextWriter>, bool) _saved = (Log.consoleOut, Log.consoleError, Log.console);

    public LogTests()
    {
        Log.consoleOut = () => _out;
        Log.consoleError = () => _err;
        Log.console = true;
    }

    public void Dispose()
    {
        // The file is closed before its folder is deleted, because an open file can block the
        // deletion on Windows.
        Log.CloseFile();
        (Log.consoleOut, Log.consoleError, Log.console) = _saved;
        _dir.Dispose();
    }

    // other tests' threads may log too: only this test's lines are looked at
    static string[] Mine(string text) => text.Split('\n').Where(l => l.Contains("[mine]")).ToArray();

    [Fact]
    public void Lines_go_to_the_console_stream_of_their_level_and_to_the_file_with_the_time_and_the_errors_marked()
    {
        var path = _dir.File("logs/velmora.log"); // its folder is made
        Log.OpenFile(path);
        Assert.Equal(path, Log.filePath);
        Log.Info("[mine] plain");
        Log.Error("[mine] bad");
        Log.FileOnly("[mine] chatter");
        // each line reaches the file as it is written, not when the log is closed
        var lines = Mine(File.ReadAllText(path));
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[mine\] plain$", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} error \[mine\] bad$", lines[1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[mine\] chatter$", lines[2]);
        // Exact equality shows that the FileOnly line stayed off the console, and that the time
        // and the error mark belong to the file alone.
        Assert.Equal(["[mine] plain"], Mine(_out.ToString()));
        Assert.Equal(["[mine] bad"], Mine(_err.ToString()));

        Log.console = false;
        Log.Error("[mine] quiet");
        // The writer still holds the earlier line; the quiet one was not added.
        Assert.Equal(["[mine] bad"], Mine(_err.ToString()));

        // ToConsole still writes while console is false, and without a line end the text stays the
        // last thing in the stream.
        Assert.True(Log.ToConsole("[mine] part", newLine: false));
        Assert.EndsWith("[mine] part", _out.ToString());
    }

    [Fact]
    public void Each_opening_keeps_the_previous_log_as_old()
    {
        var path = _dir.File("velmora.log");
        // Three runs are needed to see that just one old log is kept: "three" is current, "two" is
        // the .old file and "one" is gone.
        foreach (var run in new[] { "one", "two", "three" })
        {
            // Opening again without CloseFile must work, so the previous file has to be released
            // and renamed here.
            Log.OpenFile(path);
            Log.FileOnly($"[mine] run {run}");
        }
        Log.CloseFile();
        Assert.Null(Log.filePath);
        Assert.Single(Mine(File.ReadAllText(path)), l => l.EndsWith("run three"));
        Assert.Single(Mine(File.ReadAllText(path + ".old")), l => l.EndsWith("run two"));
        Assert.Equal(["velmora.log", "velmora.log.old"], _dir.Files());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_told_on_the_console_and_stops_nothing()
    {
        var path = _dir.File("velmora.log");
        // A folder with the log's name makes the opening fail.
        Directory.CreateDirectory(path);
        Log.OpenFile(path);
        Assert.Null(Log.filePath);
        Assert.StartsWith($"log file {path} could not be opened: ", _err.ToString());
        using var cap = Log.Capture();
        Log.Error("[mine] after");
        Assert.Equal(["[mine] after"], cap.errors);
        Assert.True(Directory.Exists(path));
    }

    /// <summary>
    /// A \r\n pair counts as one break and becomes one space, as does a lone \r or \n; a leading
    /// break leaves a leading space.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb", "a b")]
    [InlineData("\nfirst", " first")]
    [InlineData("a\rb\nc", "a b c")]
    [InlineData("plain", "plain")]
    public void A_message_of_several_lines_is_logged_as_one(string message, string line)
    {
        using var cap = Log.Capture();
        Log.Info(message);
        Assert.Equal([line], cap.messages);
    }

    [Fact]
    public void Captures_inside_captures_each_see_the_lines()
    {
        using var outer = Log.Capture();
        Log.Info("first");
        using (var inner = Log.Capture())
        {
            Log.Error("second");
            Assert.Equal(["second"], inner.messages);
            Assert.True(inner.Contains("sec"));
        }
        Log.Info("third");
        // The outer capture also receives what was logged while the inner one was active, and goes
        // on after the inner one is disposed. Errors appear in messages as well as in errors.
        Assert.Equal(["first", "second", "third"], outer.messages);
        Assert.True(outer.Contains("ird"));
        Assert.False(outer.Contains("fourth"));
        Assert.Equal(["second"], outer.errors);
    }
}
