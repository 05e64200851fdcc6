/*
 * Turns the engine's queued audio requests into raylib calls, driven by one Play call a frame.
 * Play acts on the drained requests first and then runs Update, which drops streams whose source
 * has ended and refills the others. One-shots and sources use separate pools: clips keep their
 * voices, and a stream whose source stops goes idle and may serve another source of the same
 * sample rate. Both pools are released only in Dispose, before the device is closed.
 */
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

using AudioClip = Velmora.Engine.AudioClip;

/// <summary>
/// The audio device. One-shot clips play on voices made once per clip (up to four at a time over each other);
/// a source's own clip streams from its samples, looping or not, with the source's volume and mute read every
/// frame. Without a device nothing plays: the engine is told once and drops every request.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Voices kept per clip, so a clip can overlap itself this many times.</summary>
    const int VoicesPerClip = 4;

    /// <summary>Frames written to a stream at a time.</summary>
    const int Chunk = 4096;

    readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that gave no sound are remembered, so the conversion and its error message are not
    /// repeated at each request.
    /// </summary>
    readonly HashSet<AudioClip> failed = new(ReferenceEqualityComparer.Instance);
    readonly List<SourceStream> streams = new();
    readonly List<AudioRequest> requests = new();
    /// <summary>
    /// Scratch space shared by the streams, filled and handed over within Feed. Audio is mono, so
    /// one float is one frame.
    /// </summary>
    readonly float[] chunk = new float[Chunk];
    readonly string reason = "";

    public bool Ready { get; }

    public RaylibAudio()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        // The size applies to streams loaded afterwards, so it is set before any exists. It
        // matches the chunk that Feed writes.
        if (Ready) Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        else reason = "the audio device could not be opened";
    }

    /// <summary>Step 5 of a frame: plays what the engine asked for and keeps the streams fed.</summary>
    public void Play(AudioSystem audio)
    {
        if (!Ready)
        {
            if (audio.deviceAvailable) audio.ReportNoDevice(reason);
            return;
        }
        audio.Drain(requests);
        foreach (var r in requests)
        {
            switch (r.kind)
            {
                // A play request without a clip matches no case and is dropped.
                case AudioRequestKind.PlayOneShot when r.clip is not null:
                    PlayOnce(r.clip, r.volume);
                    break;
                case AudioRequestKind.Play when r.clip is not null:
                    StartSource(r.source, r.clip);
                    break;
                case AudioRequestKind.Stop:
                    StopSource(r.source);
                    break;
            }
        }
        requests.Clear();
        Update();
    }

    void PlayOnce(AudioClip clip, float volume)
    {
        if (clip.samples.Length == 0 || failed.Contains(clip)) return;
        if (!sounds.TryGetValue(clip, out var voices))
        {
            var sound = MakeSound(clip);
            if (sound.FrameCount == 0)
            {
                failed.Add(clip);
                Log.Error($"audio: clip {clip.name} could not be made into a sound; it stays silent");
                return;
            }
            voices = new Voices(sound);
            sounds.Add(clip, voices);
        }
        var voice = voices.Next();
        // Set at each use, since a voice keeps the volume of the request it served before.
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    void StartSource(AudioSource source, AudioClip clip)
    {
        if (clip.samples.Length == 0) return;
        // Stopping first keeps a source to one stream at most, and the stream it frees can be
        // picked again just below.
        StopSource(source);
        SourceStream? s = null;
        foreach (var free in streams)
            if (free.source is null && free.rate == clip.sampleRate) { s = free; break; }
        if (s is null)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                // Unlike a failed one-shot, this is not remembered: the next request for the clip
                // tries again.
                Log.Error($"audio: no stream for {clip.name}; it stays silent");
                return;
            }
            s = new SourceStream { stream = stream, rate = clip.sampleRate };
            streams.Add(s);
        }
        s.source = source;
        s.clip = clip;
        s.position = 0;
        // Outside the 0 to 1 range of real volumes, so the call below sends the new source's
        // volume even to a reused stream.
        s.volume = -1;
        Volume(s);
        Feed(s);
        Raylib.PlayAudioStream(s.stream);
    }

    void StopSource(AudioSource source)
    {
        foreach (var s in streams)
        {
            if (!ReferenceEquals(s.source, source)) continue;
            Raylib.StopAudioStream(s.stream);
            s.source = null;
            s.clip = null;
        }
    }

    void Update()
    {
        foreach (var s in streams)
        {
            if (s.source is null) continue;
            // A source given another clip is silenced here too; the new clip sounds only after a
            // Play request.
            if (s.source.destroyed || !s.source.isPlaying || !ReferenceEquals(s.source.clip, s.clip))
            {
                Raylib.StopAudioStream(s.stream);
                s.source = null;
                s.clip = null;
                continue;
            }
            Volume(s);
            Feed(s);
        }
    }

    static void Volume(SourceStream s)
    {
        var v = s.source!.mute ? 0f : Math.Clamp(s.source.volume, 0f, 1f);
        if (v == s.volume) return;
        s.volume = v;
        Raylib.SetAudioStreamVolume(s.stream, v);
    }

    void Feed(SourceStream s)
    {
        var samples = s.clip!.samples;
        var loop = s.source!.loop;
        // Each pass refills one played-out buffer with a full chunk, so several passes can follow
        // a slow frame.
        while (Raylib.IsAudioStreamProcessed(s.stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                // With 10000 samples, the third chunk takes the last 1808. A loop then restarts
                // and leaves position at 2288; a single play writes 2288 zeros and stays at 10000.
                // StartSource refuses empty clips, which a loop could not index.
                if (s.position >= samples.Length)
                {
                    // the end: a loop starts over, a single play goes quiet until the engine stops it
                    if (!loop)
                    {
                        chunk[i] = 0;
                        continue;
                    }
                    s.position = 0;
                }
                chunk[i] = samples[s.position++];
            }
            fixed (float* data = chunk) Raylib.UpdateAudioStream(s.stream, data, chunk.Length);
        }
    }

    static Sound MakeSound(AudioClip clip)
    {
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // the sound keeps its own converted copy of the samples
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var s in streams)
        {
            Raylib.StopAudioStream(s.stream);
            Raylib.UnloadAudioStream(s.stream);
        }
        streams.Clear();
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Source and clip are set and cleared together; a null source marks the stream as idle. The
    /// rate is fixed when the stream is loaded, so reuse depends on it.
    /// </summary>
    sealed class SourceStream
    {
        public AudioStream stream;
        public int rate;
        public AudioSource? source;
        public AudioClip? clip;
        public int position;
        public float volume;
    }

    sealed class Voices(Sound sound)
    {
        readonly Sound[] voices = Make(sound);
        int next;

        static Sound[] Make(Sound sound)
        {
            var all = new Sound[VoicesPerClip];
            all[0] = sound;
            // Aliases share the first sound's samples but play independently.
            for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(sound);
            return all;
        }

        /// <summary>A voice that is silent, else the one that has played longest.</summary>
        public Sound Next()
        {
            // The search starts at next and wraps. With next at 2, voice 2 busy and voice 3
            // silent, voice 3 is returned and next becomes 0.
            for (var i = 0; i < voices.Length; i++)
            {
                var v = voices[(next + i) % voices.Length];
                if (!Raylib.IsSoundPlaying(v))
                {
                    next = (next + i + 1) % voices.Length;
                    return v;
                }
            }
            // With all voices busy, the one at next is handed out and PlaySound restarts it,
            // cutting off what it played.
            var oldest = voices[next];
            next = (next + 1) % voices.Length;
            return oldest;
        }

        public void Unload()
        {
            // Aliases go first, because they use the samples that voice 0 owns.
            for (var i = voices.Length - 1; i > 0; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
