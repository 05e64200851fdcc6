using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The window and its frame loop: reads the mouse and keys into the engine, steps the engine one frame
/// (behaviours, routines, tweens, late update), then draws its draw list and plays its audio requests.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Velmora";
    public const int MinWidth = 540, MinHeight = 720;

    readonly DesktopOptions options;
    readonly Task<ContentPack?> loading;
    readonly FontRasteriser.Rasterising? rasterising;
    SystemFont? font;
    RaylibAudio? audio;
    SceneRenderer? renderer;
    bool windowOpen;

    /// <param name="options">The command line.</param>
    /// <param name="content">The content being read; null when it has problems (they are reported by then).</param>
    /// <param name="glyphs">The system font being rasterised; started by the window when not given.</param>
    public DesktopApp(DesktopOptions options, Task<ContentPack?> content, FontRasteriser.Rasterising? glyphs = null)
    {
        this.options = options;
        loading = content;
        rasterising = glyphs;
    }

    public DesktopApp(DesktopOptions options, ContentPack content) : this(options, Task.FromResult<ContentPack?>(content))
    {
    }

    /// <summary>The font, once the scene's worker has made it.</summary>
    readonly TaskCompletionSource<SystemFont> fontMade = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// On a worker thread, while the window opens: the font's measures from its glyphs, then the board's scene and
    /// the screens on an engine of their own, and its first step when asked, handed to the window's thread when
    /// done. Nothing is built when the content has problems (they are reported by then).
    /// </summary>
    Frame? BuildScene(FontRasteriser.Rasterising glyphs, Task windowTried, int width, int height, bool firstStep)
    {
        try
        {
            // made while the content is still being read: the engine, and what the first step's analytics line needs
            var frame = new Frame();
            frame.SetScreenSize(width, height);
            Analytics.Prepare();
            var pack = loading.GetAwaiter().GetResult();
            if (pack is null) return null;
            // a board's theme is made when it is first played, on a worker, and starts once made: made here for
            // every board, they would hold some fifteen megabytes
            MusicSynth.makeInBackground = true;
            // the built-in font comes with the window
            var made = SystemFont.Measure(glyphs);
            if (made is null)
            {
                windowTried.GetAwaiter().GetResult();
                if (!windowOpen) return null;
                made = SystemFont.BuiltIn(glyphs.Sheets.GetAwaiter().GetResult(), line => Log.Info(line));
            }
            TextMetrics.current = made;
            fontMade.SetResult(made);
            DevOptions.enabled = options.Dev;
            // the game opens on the menu, which covers the boards' paintings: they are made once its first frame is
            // shown, unless a scripted player or a staged scene drives the engine from the first step
            BoardScene.Build(pack, backgroundsLater: firstStep);
            Screens.Build();
            if (options.DialogPreview) DialogPreview.Show();
            // the first step sees no mouse or keys, as it would before the window is shown
            if (firstStep) frame.Step(0f);
            return frame;
        }
        catch (Exception e)
        {
            fontMade.TrySetException(e);
            throw;
        }
        finally
        {
            // the engine is the window thread's from now on (or nobody's), not this worker's
            Frame.Current = null!;
        }
    }

    /// <summary>Waits for the content; false when it has problems.</summary>
    bool ContentRead()
    {
        var pack = loading.GetAwaiter().GetResult();
        StartupReport.Mark("content");
        return pack is not null;
    }

    public int Run()
    {
        QuitSignals.Install();
        // without a display the graphics library would crash instead of failing
        if (DisplayProbe.Problem() is { } problem)
        {
            // problems of the content are told first
            if (!ContentRead()) return 1;
            Log.Error($"velmora: {problem}");
            return 1;
        }
        // a termination before anything was built has nothing to keep
        if (QuitSignals.Requested) return 0;
        // the sounds and the font's glyphs (unless they were started with the program) are made on worker threads
        // while the window opens, and the scene is built on another once the content and the glyphs are there
        GameController.PrepareSoundBank();
        var glyphs = rasterising ?? FontRasteriser.Rasterise();
        var (startWidth, startHeight) = StartSize(options.Window);
        if (options.Window is { } asked && asked != (startWidth, startHeight))
            Log.Info($"window: {asked.width}x{asked.height} is below the smallest size, {MinWidth}x{MinHeight}; opened at that");
        var windowTried = new TaskCompletionSource();
        // an autoplay or a staged scene drives the engine from the first step: that step waits for the window
        var firstStepBuilt = !options.Autoplay && options.Stage is null;
        // the menu plays no music: the boards' themes are made once its first frame is shown, not on the cores it is
        // built on; a run that goes to a board from its first step has them made from the start
        if (firstStepBuilt) MusicSynth.HoldPreparing();
        var building = Task.Run(() => BuildScene(glyphs, windowTried.Task, startWidth, startHeight, firstStepBuilt));
        RaylibLog.Apply();
        NoComposeTable.Apply();
        // no multisampling: every sprite is drawn from a kept picture, whose edges it would not change, and on a
        // software renderer it costs as much again as the frame. The window stays hidden until the content is read.
        // unpaced (tests): no wait for the display's refresh either
        var pacing = options.Unpaced ? (ConfigFlags)0 : ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | pacing | ConfigFlags.HiddenWindow);
        RaylibLog.opening = true;
        Raylib.InitWindow(startWidth, startHeight, Title);
        RaylibLog.opening = false;
        DisplayProbe.Release();
        windowOpen = Raylib.IsWindowReady();
        windowTried.SetResult();
        if (!ContentRead()) return 1;
        if (!windowOpen)
        {
            // the scene's worker may be building on its own engine: it finishes before the program closes
            try { building.Wait(); } catch (AggregateException) { }
            Log.Error("the window could not be opened (no display? DISPLAY=" +
                      (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
            return 1;
        }
        // a termination while the program started quits at the first frame, which is not shown
        if (!QuitSignals.Requested) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the game's back key, not a way out of the window
        Raylib.SetExitKey(KeyboardKey.Null);
        // below this the board's card names and the interface's smallest texts would be drawn under 11 pixels
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (!options.Unpaced) Raylib.SetTargetFPS(60);
        // a frame at once, so the window is not left empty while the scene is built
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibCanvas.ToRaylib(BoardScene.CameraBackground));
        Raylib.EndDrawing();
        StartupReport.Mark("window");

        font = fontMade.Task.GetAwaiter().GetResult();
        var input = new RaylibInput();
        // the renderer and the atlases' first rows are made while the scene is still being built; the rest of the
        // atlases when first drawn from, or one a frame after the first
        renderer = new SceneRenderer(font, ownBatch: false);
        StartupReport.Mark("renderer");
        while (!building.IsCompleted && font.UploadNext(largest: false, whole: false))
        {
        }
        var frame = building.GetAwaiter().GetResult()!;
        Frame.Current = frame;
        StartupReport.Mark("scene");
        var autoPlayer = options.Autoplay ? new AutoPlayer(options.AutoplayLevels, quick: options.Unpaced) { stopBefore = options.AutoplayStopBefore } : null;
        var stage = options.Stage is { } name ? new StagePlayer(name) : null;
        var walker = options.TapNames.Count > 0 ? new ButtonWalker(options.TapNames) : null;
        // a walk of taps on its own ends once its last screen rests apart from its idle animations
        var still = walker is not null && autoPlayer is null && stage is null ? new StillScreen() : null;
        var afterWalk = 0;

        var frames = 0;
        var drawn = 0;
        var shotSaved = true;
        long work = 0, drawAllocated = 0;
        var shown = new ShownFrame();
        var resting = 0;
        var trimmed = false;
        var clock = Stopwatch.StartNew();
        var last = Stopwatch.GetTimestamp();
        while (true)
        {
            var closing = Raylib.WindowShouldClose() || QuitSignals.Requested;
            if (closing && options.Screenshot is null) break;
            var start = Stopwatch.GetTimestamp();
            // unpaced, every frame is a sixtieth of a second of play however long it took
            var dt = options.Unpaced ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;

            // 1. mouse and keys in; 2-4. behaviours, routines and tweens, late update
            beforeFrame?.Invoke(frames);
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // a window manager may let the window be dragged smaller than its hints allow; none may leave it so
            if ((w < MinWidth || h < MinHeight) && !Raylib.IsWindowMinimized() && !Raylib.IsWindowFullscreen())
                Raylib.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
            frame.SetScreenSize(w, h);
            if (firstStepBuilt)
            {
                // taken with the scene, for the size asked for: again, once, when the window was given another
                firstStepBuilt = false;
                if (w != startWidth || h != startHeight) frame.Step(0f);
            }
            else
            {
                // the taps first: with --autoplay they lead the scripted player to where it is to play
                if (walker is { done: false }) walker.Drive(frame);
                else if (autoPlayer is not null) autoPlayer.Drive(frame);
                else if (stage is not null) stage.Drive(frame);
                else if (walker is not null) walker.Drive(frame);
                else input.Read(frame.input, h);
                frame.Step(dt);
            }
            frames++;
            var list = frame.CollectDrawList();
            // a walk of taps on its own ends once its screen has stood still for half a second after the last tap,
            // its idle animations aside, and after a while in any case; a walk waiting on a button that never shows
            // ends the run, which then fails
            var walkEnds = false;
            if (still is not null && walker is { done: true })
            {
                still.Look(list);
                walkEnds = still.stillSteps > IdleSteps && renderer!.settled;
                if (!walkEnds && ++afterWalk >= WalkRestSteps)
                {
                    Log.ToConsole($"tap: the screen did not rest within {WalkRestSteps / 60} s of play after the last tap; still moving: {still.Moving()}", error: true);
                    walkEnds = true;
                }
            }
            var lastFrame = closing || frames == options.Frames || autoPlayer is { done: true } || stage is { done: true }
                            || walker is { gaveUp: true } || walkEnds;
            var shots = options.Screenshot is null ? 0
                : (lastFrame ? 1 : 0) | (autoPlayer is { midDrag: true } ? 2 : 0) | (stage is { midShot: true } ? 4 : 0);

            // 5. draw the scene, unless it shows what the window shows already; play the sounds
            var rest = shots == 0 && !shown.MustDraw(DrawListFingerprint.Of(list), WindowState(), start);
            if (rest)
            {
                audio?.Play(frame.audio);
                work += Stopwatch.GetTimestamp() - start;
                // a window unchanged for half a second steps half as often, until something changes
                Rest(start, paced: !options.Unpaced, steps: ++resting > IdleSteps ? 2 : 1);
            }
            else
            {
                resting = 0;
                Raylib.BeginDrawing();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                renderer!.Draw(list);
                audio?.Play(frame.audio);
                // the first frame makes the pictures and caches; later frames should draw without allocating
                if (drawn > 0) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                Rlgl.DrawRenderBatchActive();
                work += Stopwatch.GetTimestamp() - start;
                drawn++;

                if ((shots & 1) != 0) shotSaved = SaveScreenshot(options.Screenshot!);
                if ((shots & 2) != 0) shotSaved &= SaveScreenshot(ExtraShot(options.Screenshot!, "drag"));
                if ((shots & 4) != 0) shotSaved &= SaveScreenshot(ExtraShot(options.Screenshot!, "mid"));
                Raylib.EndDrawing();
                shown.Drawn(start, renderer.settled);
            }
            if (frames == 1)
            {
                StartupReport.FirstFrame();
                // the audio device and the renderer's larger batch wait for the first frame to be shown; the first
                // frame's sounds start now
                audio = new RaylibAudio();
                audio.Play(frame.audio);
                renderer.MakeBatch();
                // before the step that reads the first taps: a level loaded on the menu picks its board among them
                BoardScene.current?.BuildBackgrounds();
                MusicSynth.StartPrepared();
            }
            // what the first frame did not need of the atlases' first rows gets its textures one a frame, before the
            // window is resized; an atlas is made whole only when a glyph past them is drawn (each texel of a texture
            // is the program's memory on a software renderer). The C heap's pages freed by start-up (the glyphs'
            // images, the renderer's first compiles) go back once the first frame is shown and once that is done
            if (!font.UploadNext(whole: false) && !trimmed || frames == 1)
            {
                trimmed = frames > 1;
                NativeHeap.Trim();
            }
            if (lastFrame) break;
        }
        // options and markers reach the disk when the game closes
        PlayerPrefs.Save();
        if (options.Describe is not null && !WriteDescription(options.Describe, frame)) shotSaved = false;
        var wall = clock.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        var ms = Stopwatch.GetElapsedTime(0, work).TotalMilliseconds / Math.Max(1, frames);
        // a termination during start-up ends before the first frame
        if (frames > 0)
            Log.ToConsole(FormattableString.Invariant(
                $"frame: {ms:0.000} ms average over {frames} frames (input, step, draw; {wall:0.0} ms with the wait for the next frame); {drawn} drawn; drawing allocated {drawAllocated / Math.Max(1, drawn - 1)} bytes a frame"));
        // a walk that did not reach its last tap is a failed run (its taps came before any scripted play)
        var walkStuck = walker?.Stuck(frame);
        if (walkStuck is not null) Log.ToConsole($"{walkStuck} (after {frames} frames)", error: true);
        if (autoPlayer is not null)
        {
            // a run that did not win what it was asked to is a failed run
            var succeeded = autoPlayer.reachedTarget || autoPlayer.stopped;
            Log.ToConsole(autoPlayer.Summary(frames), error: !succeeded);
            if (!succeeded) return 3;
        }
        if (walkStuck is not null) return 3;
        // a screenshot that was asked for and not written is a failed run
        return shotSaved ? 0 : 1;
    }

    /// <summary>Called on the window's thread before each frame with the number of frames run; tests act on the window through it.</summary>
    internal static Action<int>? beforeFrame;

    /// <summary>The window's size at start: the one asked for (the portrait default when none), each side raised to the smallest size.</summary>
    public static (int width, int height) StartSize((int width, int height)? asked)
    {
        var (w, h) = asked ?? (StartWidth, StartHeight);
        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    /// <summary>The file of a further picture of the run beside the screenshot: its name with "-<paramref name="kind"/>" added, still a PNG.</summary>
    public static string ExtraShot(string screenshot, string kind) => Path.ChangeExtension(screenshot, null) + "-" + kind + ".png";

    static ShownFrame.Window WindowState() =>
        (Raylib.IsWindowFocused() ? ShownFrame.Window.Focused : 0)
        | (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() ? ShownFrame.Window.Hidden : 0)
        | (Raylib.IsWindowResized() ? ShownFrame.Window.Resized : 0)
        | (Raylib.IsCursorOnScreen() ? ShownFrame.Window.Hovered : 0);

    /// <summary>The time of a step at 60 steps a second.</summary>
    static readonly long StepTicks = Stopwatch.Frequency / 60;
    /// <summary>Steps of rest after which the window steps half as often.</summary>
    const int IdleSteps = 30;
    /// <summary>Steps after the last tap of a walk within which its screen rests, or the run ends all the same.</summary>
    const int WalkRestSteps = 20 * 60;

    /// <summary>
    /// A step that drew nothing: waits out the rest of its sixtieth of a second, or of <paramref name="steps"/> of them
    /// (unless unpaced), then reads the window's events (what presenting a frame would have done).
    /// </summary>
    static void Rest(long start, bool paced, int steps)
    {
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), start + steps * StepTicks).TotalMilliseconds;
        if (paced && left >= 1) Thread.Sleep((int)left);
        Raylib.PollInputEvents();
    }

    /// <summary>Writes what the last frame showed, through a temporary file.</summary>
    static bool WriteDescription(string path, Frame frame)
    {
        var full = Path.GetFullPath(path);
        try
        {
            OutputFile.Write(full, System.Text.Encoding.UTF8.GetBytes(ScreenDescription.Describe(frame.CollectDrawList(), GameController.instance.contexts)));
            Log.Info($"describe: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"describe: {full} could not be written: {OutputFile.Reason(e, OutputFile.Temporary(full), full)}");
            return false;
        }
    }

    /// <summary>Reads back what has been drawn and writes it as a PNG, through a temporary file.</summary>
    static unsafe bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            var size = 0;
            fixed (byte* type = ".png"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
            {
                Log.Error($"screenshot: {full} could not be written");
                return false;
            }
            OutputFile.Write(full, new ReadOnlySpan<byte>(png, size));
            Log.Info($"screenshot: {full} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: {full} could not be written: {OutputFile.Reason(e, OutputFile.Temporary(full), full)}");
            return false;
        }
        finally
        {
            if (png is not null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        // themes held for a first frame that never came are no longer held
        MusicSynth.StartPrepared();
        audio?.Dispose();
        renderer?.Dispose();
        if (font is not null && ReferenceEquals(TextMetrics.current, font)) TextMetrics.current = FixedFontMetrics.instance;
        font?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
