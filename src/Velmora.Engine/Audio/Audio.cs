namespace Velmora.Engine;

/// <summary>A sound: mono float samples from -1 to 1 at a sample rate. The game synthesises them.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip {name}: the sample rate must be positive");
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public float length => samples.Length / (float)sampleRate;
    public override string ToString() => name;
}

public enum AudioRequestKind { PlayOneShot, Play, Stop }

/// <summary>One thing the backend should do: play a clip once on a channel, start or stop a source.</summary>
public readonly record struct AudioRequest(AudioRequestKind kind, AudioSource source, AudioClip? clip, float volume);

/// <summary>
/// A channel on a scene object: one-shot clips that play over each other, and one clip of its own that it plays,
/// loops, stops; volume and mute are read by the backend every frame.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    public bool playOnAwake;

    /// <summary>Seconds into <see cref="clip"/>, advanced while it plays.</summary>
    public float time { get; internal set; }
    public bool isPlaying { get; internal set; }

    AudioSystem audio => gameObject.scene.frame.audio;

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        if (isPlaying) Stop();
    }

    public void Play()
    {
        if (clip == null)
        {
            Log.Error($"audio source {name} has no clip to play");
            return;
        }
        time = 0;
        isPlaying = true;
        audio.Request(new AudioRequest(AudioRequestKind.Play, this, clip, volume));
        audio.Track(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        time = 0;
        audio.Request(new AudioRequest(AudioRequestKind.Stop, this, clip, volume));
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Error($"audio source {name}: no clip to play once");
            return;
        }
        if (mute) return;
        audio.Request(new AudioRequest(AudioRequestKind.PlayOneShot, this, oneShot, volume * volumeScale));
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        isPlaying = false;
        time = 0;
    }
}

/// <summary>
/// The audio requests of one engine. The backend takes them after each step with <see cref="Drain"/>; without a
/// backend they are dropped after a frame, so a headless run keeps nothing. A machine without an audio device
/// reports it once (<see cref="ReportNoDevice"/>); after that every request is dropped.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioRequest> _requests = new();
    readonly List<AudioSource> _playing = new();
    int _stale;
    bool _noDeviceReported;

    /// <summary>False once the backend found no audio device.</summary>
    public bool deviceAvailable { get; private set; } = true;

    /// <summary>Requests made since the last drain, oldest first.</summary>
    public IReadOnlyList<AudioRequest> requests => _requests;

    public void ReportNoDevice(string reason)
    {
        deviceAvailable = false;
        _requests.Clear();
        if (_noDeviceReported) return;
        _noDeviceReported = true;
        Log.Info($"no audio device ({reason}); the game runs without sound");
    }

    internal void Request(in AudioRequest r)
    {
        if (deviceAvailable) _requests.Add(r);
    }

    /// <summary>Moves every pending request into <paramref name="into"/> (cleared first).</summary>
    public void Drain(List<AudioRequest> into)
    {
        into.Clear();
        into.AddRange(_requests);
        _requests.Clear();
        _stale = 0;
    }

    internal void BeginFrame()
    {
        // what nobody took during the previous frame is dropped
        if (_stale > 0) _requests.RemoveRange(0, Math.Min(_stale, _requests.Count));
        _stale = _requests.Count;
    }

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    /// <summary>Advances what plays; a clip that is not looping stops at its end.</summary>
    internal void AdvancePlayback(float dt)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.destroyed || !s.isPlaying || s.clip == null) { s.isPlaying = s.isPlaying && !s.destroyed && s.clip != null; _playing.RemoveAt(i); continue; }
            s.time += dt;
            var len = s.clip.length;
            if (s.time < len) continue;
            if (s.loop && len > 0) s.time %= len;
            else { s.isPlaying = false; s.time = 0; _playing.RemoveAt(i); }
        }
    }
}
