using System.Numerics;
using Velmora.Engine.Tweening;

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

/// <summary>What a clip of a cutscene changes on its target.</summary>
public enum CutsceneClipKind
{
    /// <summary>The target is active while the clip runs and inactive outside every one of its activation clips.</summary>
    Active,
    /// <summary>The position: an interface box's anchored position, else the local position (x, y; z stays).</summary>
    Move,
    /// <summary>The local scale (x, y).</summary>
    Scale,
    /// <summary>The rotation about the depth axis, in degrees (x).</summary>
    Rotate,
    /// <summary>The alpha (x) of a canvas group on the target, else of its graphic or sprite.</summary>
    Fade,
}

/// <summary>
/// One span of an authored sequence: from <see cref="start"/> for <see cref="length"/> seconds the target's value goes
/// from <see cref="from"/> to <see cref="to"/> along <see cref="ease"/>. Between spans of the same target and kind the
/// value the last started one ended on holds; before the first, its <see cref="from"/>.
/// </summary>
public sealed class CutsceneClip
{
    public Transform target = null!;
    public CutsceneClipKind kind;
    public float start, length;
    public Vector2 from, to;
    public Ease ease = Ease.Linear;

    public float end => start + length;

    /// <summary>The clip's value at a time of the sequence.</summary>
    public Vector2 ValueAt(float time)
    {
        var p = length > 0 ? (time - start) / length : time >= start ? 1f : 0f;
        return Vector2.Lerp(from, to, Easing.Evaluate(ease, p));
    }
}

/// <summary>
/// Plays an authored sequence of <see cref="duration"/> seconds on scaled time. When playback reaches the end or
/// <see cref="Stop"/> is called, bound audio stops and <see cref="stopped"/> is raised once.
/// </summary>
public sealed class CutscenePlayer : Behaviour
{
    public float duration;
    public bool playOnAwake;
    public List<CutsceneTrack> tracks = new();
    /// <summary>The sequence's animation: every clip is applied for the time reached, so a frame depends only on that time.</summary>
    public List<CutsceneClip> clips = new();

    public float time { get; private set; }
    public PlayState state { get; private set; }

    public event Action<CutscenePlayer>? played;
    public event Action<CutscenePlayer>? stopped;

    /// <summary>Called every frame while playing, with the time into the sequence.</summary>
    public Action<float>? onUpdate;

    public IReadOnlyList<CutsceneTrack> outputs => tracks;

    /// <summary>Adds a clip to the sequence and returns it.</summary>
    public CutsceneClip Add(Transform target, CutsceneClipKind kind, float start, float length, Vector2 from, Vector2 to, Ease ease = Ease.Linear)
    {
        var clip = new CutsceneClip { target = target, kind = kind, start = start, length = length, from = from, to = to, ease = ease };
        clips.Add(clip);
        return clip;
    }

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
        Evaluate(0);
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
        Evaluate(time);
        onUpdate?.Invoke(time);
        if (time >= duration) Stop();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Puts every clip's target as the sequence has it at <paramref name="at"/> seconds, without playing.</summary>
    // kept between frames, so that playing allocates nothing
    Dictionary<(Transform, CutsceneClipKind), CutsceneClip> _chosen = new();
    Dictionary<Transform, bool> _shown = new();

    public void Evaluate(float at)
    {
        // per target and kind: the last clip started by then, else the first one to come
        var chosen = _chosen;
        var shown = _shown;
        chosen.Clear();
        shown.Clear();
        foreach (var clip in clips)
        {
            if (clip.target == null) continue;
            if (clip.kind == CutsceneClipKind.Active)
            {
                var inside = at >= clip.start && at < clip.end;
                shown[clip.target] = shown.GetValueOrDefault(clip.target) || inside;
                continue;
            }
            var key = (clip.target, clip.kind);
            if (!chosen.TryGetValue(key, out var best) || Rules(clip, best, at)) chosen[key] = clip;
        }
        foreach (var (target, active) in shown)
            if (target.gameObject.activeSelf != active) target.gameObject.SetActive(active);
        foreach (var ((target, kind), clip) in chosen) Apply(target, kind, clip.ValueAt(at));
    }

    // whether a clip rules over the one chosen so far: a started one over one to come, the later started of two, the
    // sooner of two to come
    static bool Rules(CutsceneClip clip, CutsceneClip best, float at)
    {
        bool started = clip.start <= at, bestStarted = best.start <= at;
        if (started != bestStarted) return started;
        return started ? clip.start >= best.start : clip.start < best.start;
    }

    static void Apply(Transform target, CutsceneClipKind kind, Vector2 v)
    {
        switch (kind)
        {
            case CutsceneClipKind.Move when target is RectTransform rt:
                rt.anchoredPosition = v;
                break;
            case CutsceneClipKind.Move:
                target.localPosition = new Vector3(v.X, v.Y, target.localPosition.Z);
                break;
            case CutsceneClipKind.Scale:
                target.localScale = new Vector3(v.X, v.Y, target.localScale.Z);
                break;
            case CutsceneClipKind.Rotate:
                target.localRotation = v.X;
                break;
            case CutsceneClipKind.Fade:
                var go = target.gameObject;
                if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = v.X;
                else if (go.GetComponent<Graphic>() is { } graphic) graphic.color = graphic.color.WithAlpha(v.X);
                else if (go.GetComponent<SpriteRenderer>() is { } sprite) sprite.color = sprite.color.WithAlpha(v.X);
                break;
        }
    }

    internal override void AfterClone(CloneMap map)
    {
        tracks = tracks.Select(t => new CutsceneTrack(t.name, t.clip) { binding = map.Remap(t.binding!) }).ToList();
        clips = clips.Select(c => new CutsceneClip
        {
            target = map.Remap(c.target), kind = c.kind, start = c.start, length = c.length, from = c.from, to = c.to, ease = c.ease,
        }).ToList();
        _chosen = new();
        _shown = new();
        played = null;
        stopped = null;
        state = PlayState.Stopped;
        time = 0;
    }
}
