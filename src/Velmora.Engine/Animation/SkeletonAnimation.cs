namespace Velmora.Engine;

/// <summary>One animation playing or queued on a track.</summary>
public sealed class TrackEntry
{
    public const string EmptyName = "<empty>";

    public readonly string animationName;
    public readonly bool loop;
    public float timeScale = 1f;
    /// <summary>Seconds after the previous entry ends before this one starts (queued entries).</summary>
    public float delay;
    /// <summary>Seconds over which this entry fades in over the previous one.</summary>
    public float mixDuration;
    /// <summary>Length of one pass of the animation, seconds.</summary>
    public readonly float duration;
    /// <summary>Seconds played (scaled by the entry's and the figure's time scale).</summary>
    public float trackTime { get; internal set; }
    /// <summary>The entry that played before, while this one fades in; null once the mix is done.</summary>
    public TrackEntry? mixingFrom { get; internal set; }
    public float mixTime { get; internal set; }
    internal float endAt = float.NaN;

    internal TrackEntry(string name, bool loop, float duration)
    {
        animationName = name;
        this.loop = loop;
        this.duration = duration;
    }

    public bool isEmpty => animationName == EmptyName;
    /// <summary>A non-looping entry that reached its end.</summary>
    public bool isComplete => !loop && trackTime >= duration;
    /// <summary>The time within the current pass (looping entries wrap).</summary>
    public float animationTime => loop && duration > 0 ? trackTime % duration : Math.Min(trackTime, duration);
    /// <summary>0 to 1 through the fade-in; 1 when there is none.</summary>
    public float mixAlpha => mixDuration <= 0 ? 1f : Math.Clamp(mixTime / mixDuration, 0f, 1f);
}

/// <summary>
/// The animation tracks of a drawn figure. Setting an animation replaces what plays on the track at once and drops
/// the queue; adding one queues it to start when the previous entry ends (a looping one at the end of its pass)
/// plus its delay. The figure reads the current entry of each track to pick its pose.
/// </summary>
public sealed class AnimationState
{
    readonly Func<string, float?> _durationOf;
    readonly List<Track> _tracks = new();

    sealed class Track
    {
        public TrackEntry? current;
        public readonly Queue<TrackEntry> queue = new();
        public float waited;
    }

    internal AnimationState(Func<string, float?> durationOf) => _durationOf = durationOf;

    Track TrackAt(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_tracks.Count <= index) _tracks.Add(new Track());
        return _tracks[index];
    }

    TrackEntry Make(string name, bool loop)
    {
        var d = name == TrackEntry.EmptyName ? 0f : _durationOf(name)
            ?? throw new ArgumentException($"the figure has no animation named '{name}'", nameof(name));
        return new TrackEntry(name, loop, d);
    }

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var t = TrackAt(track);
        var e = Make(name, loop);
        t.queue.Clear();
        Begin(t, e);
        return e;
    }

    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var t = TrackAt(track);
        var e = Make(name, loop);
        e.delay = Math.Max(0, delay);
        if (t.current == null || t.current.isEmpty && t.queue.Count == 0 && t.current.mixingFrom == null) Begin(t, e);
        else t.queue.Enqueue(e);
        return e;
    }

    /// <summary>Fades every track to the empty animation over <paramref name="mixDuration"/> seconds.</summary>
    public void SetEmptyAnimations(float mixDuration)
    {
        foreach (var t in _tracks)
        {
            if (t.current == null) continue;
            t.queue.Clear();
            var e = Make(TrackEntry.EmptyName, false);
            e.mixDuration = mixDuration;
            Begin(t, e);
        }
    }

    public void ClearTracks()
    {
        foreach (var t in _tracks) { t.current = null; t.queue.Clear(); }
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track].current : null;

    public int trackCount => _tracks.Count;

    static void Begin(Track t, TrackEntry e)
    {
        e.mixingFrom = e.mixDuration > 0 ? t.current : null;
        t.current = e;
        t.waited = 0;
    }

    internal void Update(float dt)
    {
        foreach (var t in _tracks)
        {
            var e = t.current;
            if (e == null) continue;
            e.trackTime += dt * e.timeScale;
            if (e.mixingFrom != null)
            {
                e.mixTime += dt;
                if (e.mixTime >= e.mixDuration) e.mixingFrom = null;
            }
            // queued entries start once the current pass is over and their delay has passed; the time past
            // that point carries into the next entry, so several short entries can follow within one frame
            while (t.queue.Count > 0)
            {
                var next = t.queue.Peek();
                if (float.IsNaN(e.endAt)) e.endAt = EndOfPass(e);
                var past = (e.trackTime - e.endAt) / Math.Max(e.timeScale, 1e-6f) - next.delay;
                if (past < 0) break;
                t.queue.Dequeue();
                Begin(t, next);
                next.trackTime = past * next.timeScale;
                if (next.mixingFrom != null) next.mixTime = past;
                e = next;
            }
        }
    }

    static float EndOfPass(TrackEntry e)
    {
        if (!e.loop || e.duration <= 0) return e.duration;
        return Math.Max(e.duration, MathF.Ceiling(e.trackTime / e.duration) * e.duration);
    }
}

/// <summary>
/// A skeletal figure's animations: named animations with their lengths, tracks that play and queue them over
/// scaled frame time. What is drawn is up to the figure's painter, from <see cref="AnimationState"/>'s current entries.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    Dictionary<string, float> _durations = new(StringComparer.Ordinal);
    AnimationState? _state;
    public float timeScale = 1f;

    /// <summary>The figure's animations and their lengths in seconds.</summary>
    public void DefineAnimation(string name, float duration) => _durations[name] = duration;

    public AnimationState AnimationState => _state ??= new AnimationState(n => _durations.TryGetValue(n, out var d) ? d : null);

    protected override void Update() => AnimationState.Update(Time.deltaTime * timeScale);

    internal override void AfterClone(CloneMap map)
    {
        _durations = new(_durations, StringComparer.Ordinal);
        _state = null;
    }
}
