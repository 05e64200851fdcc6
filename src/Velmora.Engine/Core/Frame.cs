namespace Velmora.Engine;

/// <summary>
/// One engine: its scene, clock, input state, audio requests, interface events and routines, and the loop
/// that steps one frame. Desktop and headless run the same <see cref="Step"/>:
/// the backend writes <see cref="input"/>, calls <see cref="Step"/>, then draws <see cref="CollectDrawList"/>
/// and plays <see cref="audio"/>'s requests.
/// Within a step: the screen-resized event when the size changed, interface pointer events, Start of new behaviours (in the order they became live),
/// Update, routines whose wait is over, the tickers (tweens) with the scaled and unscaled frame time, LateUpdate,
/// routines waiting for the end of the frame, deferred destroys, layouts, the preferences when they changed.
/// </summary>
public sealed class Frame
{
    [ThreadStatic] static Frame? _current;

    /// <summary>The engine of the calling thread; one is made when none exists.</summary>
    public static Frame Current
    {
        get => _current ??= new Frame();
        set => _current = value;
    }

    internal static Frame? CurrentOrNull => _current;

    /// <summary>Called every frame after the routines with (scaled, unscaled) frame time, in registration order, by every engine.</summary>
    static readonly List<Action<float, float>> GlobalTickers = new();
    static readonly object TickerGate = new();
    // bumped on every change of the global tickers: a frame takes the lock only when its copy is out of date
    static int _globalTickerVersion;

    /// <summary>Registers a per-frame callback for every engine (the tween system's update). Registering twice does nothing.</summary>
    public static void RegisterTicker(Action<float, float> tick)
    {
        lock (TickerGate)
        {
            if (GlobalTickers.Contains(tick)) return;
            GlobalTickers.Add(tick);
            Volatile.Write(ref _globalTickerVersion, _globalTickerVersion + 1);
        }
    }

    public static void UnregisterTicker(Action<float, float> tick)
    {
        lock (TickerGate)
            if (GlobalTickers.Remove(tick))
                Volatile.Write(ref _globalTickerVersion, _globalTickerVersion + 1);
    }

    /// <summary>This engine's own per-frame callbacks, called after the global ones.</summary>
    public readonly List<Action<float, float>> tickers = new();

    public readonly Scene scene;
    public readonly Routines routines;
    public readonly InputState input = new();
    public readonly AudioSystem audio;
    public readonly EventSystem events;
    public readonly DrawList drawList = new();

    PreferenceStore? _prefs;
    /// <summary>The preference store; opened in the data folder when first used.</summary>
    public PreferenceStore prefs
    {
        get => _prefs ??= new PreferenceStore();
        set => _prefs = value;
    }

    public PhraseTable phrases = new();

    public int screenWidth { get; private set; } = 1080;
    public int screenHeight { get; private set; } = 1920;

    /// <summary>The backend reports the window's size in pixels; a change raises <see cref="screenResized"/> at the start of the next step.</summary>
    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width == screenWidth && height == screenHeight) return;
        screenWidth = width;
        screenHeight = height;
        _resized = true;
    }

    bool _resized;

    /// <summary>
    /// Raised once at the start of a step after the screen's size changed, with the new width and height, before any
    /// pointer event or Update of that step: the camera refits and interface layouts follow in the same frame.
    /// </summary>
    public event Action<int, int>? screenResized;

    void RaiseResized()
    {
        if (!_resized) return;
        _resized = false;
        if (screenResized == null) return;
        foreach (var d in screenResized.GetInvocationList())
            Guard((Action<int, int>)d, static (x, f) => x(f.screenWidth, f.screenHeight), this);
    }

    public float timeScale = 1f;
    /// <summary>The longest frame the clock counts; a longer stall is counted as this long.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    internal double timeExact, unscaledTimeExact;
    public float time => (float)timeExact;
    public float unscaledTime => (float)unscaledTimeExact;
    public int frameCount { get; private set; }
    internal bool inEndOfFramePass;

    /// <summary>Exceptions thrown by behaviours are logged and the frame goes on; set to let them through (tests).</summary>
    public bool rethrowExceptions;

    /// <summary>A new engine, current on the calling thread unless asked otherwise.</summary>
    public Frame(bool makeCurrent = true)
    {
        scene = new Scene(this);
        routines = new Routines(this);
        audio = new AudioSystem();
        events = new EventSystem(this);
        if (makeCurrent) _current = this;
    }

    /// <summary>Steps one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        var prev = _current;
        _current = this;
        try
        {
            dt = float.IsFinite(dt) ? Math.Clamp(dt, 0f, maximumDeltaTime) : 0f;
            frameCount++;
            unscaledDeltaTime = dt;
            deltaTime = dt * Math.Max(0f, timeScale);
            unscaledTimeExact += unscaledDeltaTime;
            timeExact += deltaTime;
            audio.BeginFrame();

            RaiseResized();
            events.Process();
            scene.RunStarts();
            scene.RunUpdates();
            routines.ResumeWaiting();
            RunTickers();
            scene.RunLateUpdates();
            inEndOfFramePass = true;
            routines.ResumeEndOfFrame();
            inEndOfFramePass = false;
            scene.RunDestroys();
            scene.Compact();
            audio.AdvancePlayback(unscaledDeltaTime);
            LayoutRebuilder.RebuildAll(scene);
            input.EndFrame();
            // a change of the preferences reaches the disk in its own frame, so a kill or a crash loses none
            _prefs?.SaveIfChanged();
        }
        finally
        {
            inEndOfFramePass = false;
            _current = prev ?? this;
        }
    }

    Action<float, float>[] _tickSnapshot = [];
    int _tickVersion = -1;

    void RunTickers()
    {
        if (_tickVersion != Volatile.Read(ref _globalTickerVersion))
        {
            lock (TickerGate)
            {
                _tickSnapshot = GlobalTickers.ToArray();
                _tickVersion = _globalTickerVersion;
            }
        }
        foreach (var t in _tickSnapshot) Guard(t, static (x, f) => x(f.deltaTime, f.unscaledDeltaTime), this);
        for (var i = 0; i < tickers.Count; i++) Guard(tickers[i], static (x, f) => x(f.deltaTime, f.unscaledDeltaTime), this);
    }

    /// <summary>Collects what the backend draws this frame (reusing the list).</summary>
    public DrawList CollectDrawList()
    {
        drawList.Collect(this);
        return drawList;
    }

    internal void Guard<T>(T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e) when (!rethrowExceptions) { Report(target, e); }
    }

    internal void Guard<T>(T target, Action<T, Frame> call, Frame f)
    {
        try { call(target, f); }
        catch (Exception e) when (!rethrowExceptions) { Report(target, e); }
    }

    void Report(object? target, Exception e)
    {
        if (target is Routine r) r.Stop();
        var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{e.GetType().Name} in {target}: {e.Message} {where}".TrimEnd());
    }
}

/// <summary>The current engine's clock.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => Frame.Current.deltaTime;
    public static float unscaledDeltaTime => Frame.Current.unscaledDeltaTime;
    public static float time => Frame.Current.time;
    public static float unscaledTime => Frame.Current.unscaledTime;
    public static int frameCount => Frame.Current.frameCount;

    public static float timeScale
    {
        get => Frame.Current.timeScale;
        set => Frame.Current.timeScale = Math.Max(0f, value);
    }
}

/// <summary>The current engine's screen size in pixels (origin bottom-left, y up).</summary>
public static class Screen
{
    public static int width => Frame.Current.screenWidth;
    public static int height => Frame.Current.screenHeight;
}
