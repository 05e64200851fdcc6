using System.Runtime.InteropServices;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The program's window and frame loop run in this process, to the files it writes when it ends and its exit code.</summary>
[Collection(GameStatics.Name)]
public sealed class FrameLoopTests(XDisplay display) : GameDataTest, IClassFixture<XDisplay>
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Runs the window with these options on the test's display; its exit code and the errors it logged.</summary>
    (int exit, string[] errors) Run(DesktopOptions options)
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        // the window library reads the process's own environment; the probe is given the display the same way
        SetNativeEnvironment("DISPLAY", display.Name!, 1);
        DataFolder.overridePath = _data;
        PlayerPrefs.store = new PreferenceStore(_data);
        Log.console = false;
        Contexts.sharedInstance = new Contexts();
        var content = GameBootstrap.LoadContent();
        Assert.True(content.ok, string.Join("\n", content.errors));
        DisplayProbe.Start(display.Name);
        using var capture = Log.Capture();
        int exit;
        using (var app = new DesktopApp(options, content.pack!)) exit = app.Run();
        return (exit, capture.errors.ToArray());
    }

    [Fact]
    public void A_short_run_opens_no_smaller_than_the_smallest_size_and_writes_its_screenshot_and_description()
    {
        var shot = Path.Combine(_data, "menu.png");
        var described = Path.Combine(_data, "menu.txt");
        var (exit, errors) = Run(new DesktopOptions { Frames = 30, Window = (300, 300), Screenshot = shot, Describe = described, Unpaced = true });
        Assert.True(exit == 0, string.Join("\n", errors));
        Assert.Empty(errors);
        var png = Png.Read(shot);
        Assert.Equal((DesktopApp.MinWidth, DesktopApp.MinHeight), (png.Width, png.Height));
        Assert.Contains(png.Pixels, p => p != png.Pixels[0]);
        Assert.Equal("screen: Menu", File.ReadLines(described).First());
        Assert.Contains(File.ReadAllLines(described), l => l.StartsWith("button: Saga ", StringComparison.Ordinal));
        // written through temporary files, none left behind; the preferences are written when the window closes
        Assert.Empty(Directory.GetFiles(_data, "*.tmp*"));
        Assert.True(File.Exists(Path.Combine(_data, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_window_made_smaller_than_the_smallest_size_grows_back_to_it()
    {
        // the window is made 400x600 the way a window manager's drag would; the sizes each later frame saw
        var seen = new List<(int, int)>();
        DesktopApp.beforeFrame = n =>
        {
            if (n == 5) Raylib_cs.Raylib.SetWindowSize(400, 600);
            if (n > 5) seen.Add((Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        };
        try
        {
            var (exit, errors) = Run(new DesktopOptions { Frames = 600, Unpaced = true });
            Assert.True(exit == 0, string.Join("\n", errors));
        }
        finally
        {
            DesktopApp.beforeFrame = null;
        }
        Assert.Equal((DesktopApp.MinWidth, DesktopApp.MinHeight), seen[^1]);
        Assert.All(seen, s => Assert.True(s.Item1 >= 400 && s.Item2 >= 600, $"{s}"));
    }

    [Fact]
    public void Files_that_cannot_be_written_at_the_end_are_each_an_error_and_fail_the_run()
    {
        // a folder in which nobody may make a file, whoever runs the test
        var (exit, errors) = Run(new DesktopOptions { Frames = 3, Screenshot = "/proc/self/shot.png", Describe = "/proc/self/screen.txt", Unpaced = true });
        Assert.Equal(1, exit);
        Assert.Contains(errors, e => e.StartsWith("screenshot: /proc/self/shot.png could not be written", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("describe: /proc/self/screen.txt could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains(".tmp", StringComparison.Ordinal));
    }
    [Fact]
    public void A_paced_run_keeps_to_sixty_frames_a_second()
    {
        // each frame waits for the display: ninety take a second and a half at least, and the run still ends on its count
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (exit, errors) = Run(new DesktopOptions { Frames = 90 });
        Assert.True(exit == 0, string.Join("\n", errors));
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.4, 30);
    }
    [Theory]
    // the taps, the screen described at the end and the exit code: a walk ends by itself once its last screen stands
    // still; one that never reaches its last tap fails the run at its last frame
    [InlineData("Gallery", null, "screen: Gallery", 0)]
    [InlineData("Gallery,Escape", null, "screen: Menu", 0)]
    [InlineData("Gallery,Nowhere", 240, "screen: Gallery", 3)]
    public void A_walk_of_taps_ends_on_its_last_screen_or_fails_where_it_stopped(string taps, int? frames, string screen, int code)
    {
        var described = Path.Combine(_data, "walk.txt");
        var (exit, _) = Run(new DesktopOptions { Tap = taps, Frames = frames, Describe = described, Unpaced = true });
        Assert.Equal(code, exit);
        Assert.Equal(screen, File.ReadLines(described).First());
    }
}
