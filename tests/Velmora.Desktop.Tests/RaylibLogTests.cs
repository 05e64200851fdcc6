using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

// one at a time with the tests that turn the log's console echo off: the echo and the console are process-wide
[Collection(GameStatics.Name)]
public class RaylibLogTests
{
    [Theory]
    // the graphics library's level, how the game's log takes the line (null: not at all), whether the console shows it
    [InlineData(TraceLogLevel.Info, null, false)]
    [InlineData(TraceLogLevel.Warning, LogLevel.Info, false)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error, true)]
    public void The_graphics_librarys_errors_reach_the_log_as_errors_and_its_chatter_stays_in_the_file(TraceLogLevel level, LogLevel? taken, bool onConsole)
    {
        RaylibLog.Apply();
        var line = $"raylib: a {level} line of the test, 100%";
        var console = new StringWriter();
        var (output, errors, echo) = (Console.Out, Console.Error, Log.console);
        using var capture = Log.Capture();
        Console.SetOut(console);
        Console.SetError(console);
        Log.console = true;
        try
        {
            // a format of the library's own: the line is formatted as its printf would
            Raylib.TraceLog(level, $"a {level} line of the test, 100%%");
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
            Log.console = echo;
        }
        Assert.Equal(taken is null ? [] : [new LogLine(taken.Value, line)], capture.lines.Where(l => l.message.StartsWith("raylib: a ", StringComparison.Ordinal)));
        Assert.Equal(onConsole, console.ToString().Contains(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :5", "X11: Failed to open display :5")]
    [InlineData("GLFW: Failed to initialize GLFW", "the window library could not start")]
    // errors a window can still come after, and other messages
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open input method", null)]
    [InlineData("GLFW: Error: 65541 Description: GLX: no such version", null)]
    [InlineData("GLFW: Error: 65546 Description: X11: the clipboard is taken", null)]
    [InlineData("GLFW: Error: 65551 Description: X11: no such feature", null)]
    [InlineData("GLFW: Error: +65543 Description: GLX: signed", null)]
    [InlineData("glfw: error: 65543 Description: GLX: other case", null)]
    [InlineData("GLFW: Error: 65543 Description: ", "")]
    [InlineData("GLFW: Error: 65543", null)]
    [InlineData("GLFW: Error: many Description: GLX: none", null)]
    [InlineData("FONT: Character [0x0000046e] size is bigger than expected font size", null)]
    public void The_window_librarys_messages_that_leave_no_window_are_told_apart(string line, string? failure) =>
        Assert.Equal(failure, RaylibLog.WindowFailure(line));
}
