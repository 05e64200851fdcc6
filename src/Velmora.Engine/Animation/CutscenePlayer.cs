namespace Velmora.Engine;

/// <summary>A named output of a cutscene; an audio track plays its clip on the source bound to it.</summary>
public sealed class CutsceneTrack
{
    public readonly string name;
    public AudioClip? clip;
    public AudioSource? binding;
    public CutsceneTrack(string name, AudioClip? clip = null) { this.name = name; this.clip = clip; }
}

public enum PlayState { Stopped, Playing }

/// <summary>
/// Plays an authored sequence of <see cref="duration"/> seconds on scaled time. When playback reaches the end or
/// <see cref="Stop"/> is called, bound audio stops and <see cref="stopped"/> is raised once.
/// </summary>
public sealed class CutscenePlayer : Behaviour
{
    public float duration;
    public bool playOnAwake;
    public List<CutsceneTrack> tracks = new();

    public float time { get; private set; }
    public PlayState state { get; private set; }

    public event Action<CutscenePlayer>? played;
    public event Action<CutscenePlayer>? stopped;

    /// <summary>Called every frame while playing, with the time into the sequence.</summary>
    public Action<float>? onUpdate;

    public IReadOnlyList<CutsceneTrack> outputs => tracks;

    public void SetGenericBinding(CutsceneTrack track, AudioSource? source) => track.binding = source;

    protected override void Start()
    {
        if (playOnAwake && state == PlayState.Stopped) Play();
    }

    public void Play()
    {
        time = 0;
        state = PlayState.Playing;
        foreach (var t in tracks)
        {
            if (t.clip == null || t.binding == null) continue;
            t.binding.clip = t.clip;
            t.binding.Play();
        }
        played?.Invoke(this);
        onUpdate?.Invoke(0);
    }

    public void Stop()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Stopped;
        foreach (var t in tracks) t.binding?.Stop();
        stopped?.Invoke(this);
    }

    protected override void Update()
    {
        if (state != PlayState.Playing) return;
        time = Math.Min(duration, time + Time.deltaTime);
        onUpdate?.Invoke(time);
        if (time >= duration) Stop();
    }

    protected override void OnDisable() => Stop();

    internal override void AfterClone(CloneMap map)
    {
        tracks = tracks.Select(t => new CutsceneTrack(t.name, t.clip) { binding = map.Remap(t.binding!) }).ToList();
        played = null;
        stopped = null;
        state = PlayState.Stopped;
        time = 0;
    }
}
