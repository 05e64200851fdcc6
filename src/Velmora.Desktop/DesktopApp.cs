using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>The window and its frame loop.</summary>
public sealed class DesktopApp : IDisposable
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Velmora";

    readonly DesktopOptions options;
    readonly Action<string> log = line => Console.WriteLine($"velmora: {line}");
    SystemFont? font;
    RaylibAudio? audio;
    bool windowOpen;

    public DesktopApp(DesktopOptions options) => this.options = options;

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("velmora: the window could not be opened (no display? DISPLAY=" +
                                    (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
            return 1;
        }
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
        Raylib.SetTargetFPS(60);
        font = SystemFont.Load(log);
        audio = new RaylibAudio(log);

        var frames = 0;
        long work = 0;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var closing = Raylib.WindowShouldClose();
            if (closing && options.Screenshot is null) break;
            var start = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.DrawTextEx(font.Font, "Velmora", new System.Numerics.Vector2(40, 40), 48, 1, Color.White);
            Raylib.DrawRectangleRounded(new Rectangle(100 + frames * 2, 300, 200, 300), 0.1f, 8, Color.Beige);
            audio.Update();
            Rlgl.DrawRenderBatchActive();
            work += Stopwatch.GetTimestamp() - start;
            frames++;

            var last = closing || frames == options.Frames;
            if (last && options.Screenshot is not null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (last) break;
        }
        var wall = clock.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        var ms = Stopwatch.GetElapsedTime(0, work).TotalMilliseconds / Math.Max(1, frames);
        Console.WriteLine(FormattableString.Invariant(
            $"frame: {ms:0.000} ms average over {frames} frames (update and draw; {wall:0.0} ms with the wait for the next frame)"));
        return 0;
    }

    /// <summary>Reads back what has been drawn so far and writes it as a PNG, through a temporary file.</summary>
    void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                log($"screenshot: {full} could not be written");
                return;
            }
            File.Move(temp, full, overwrite: true);
            log($"screenshot: {full} ({image.Width}x{image.Height})");
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public void Dispose()
    {
        audio?.Dispose();
        font?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
