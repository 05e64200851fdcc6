using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The audio device: one-shot sounds and one looping music stream, both made from float samples.
/// Without a device every call does nothing; the failure is logged once.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Voices kept per clip, so a clip can overlap itself this many times.</summary>
    const int VoicesPerClip = 4;

    /// <summary>Frames written to the music stream at a time.</summary>
    const int MusicChunk = 4096;

    readonly Action<string> log;
    readonly Dictionary<object, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> failed = new(ReferenceEqualityComparer.Instance);
    readonly float[] chunk = new float[MusicChunk];

    AudioStream stream;
    bool streamLoaded;
    int streamRate;
    float[]? musicSamples;
    object? musicKey;
    int musicPosition;

    public bool Ready { get; }

    public RaylibAudio(Action<string> log)
    {
        this.log = log;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log("audio: no audio device could be opened; playing no sound");
        else Raylib.SetAudioStreamBufferSizeDefault(MusicChunk);
    }

    /// <summary>Plays mono samples once. <paramref name="key"/> names the clip so its sound is made only once.</summary>
    public void Play(object key, ReadOnlySpan<float> samples, int sampleRate, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (!Ready || samples.Length == 0 || failed.Contains(key)) return;
        if (!sounds.TryGetValue(key, out var voices))
        {
            var sound = MakeSound(samples, sampleRate);
            if (sound.FrameCount == 0)
            {
                failed.Add(key);
                log($"audio: a sound of {samples.Length} samples could not be made; it stays silent");
                return;
            }
            voices = new Voices(sound);
            sounds.Add(key, voices);
        }
        var voice = voices.Next();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, pitch > 0f ? pitch : 1f);
        Raylib.SetSoundPan(voice, Math.Clamp(pan, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    /// <summary>Loops mono samples as music; the same key keeps playing where it is, another one starts over.</summary>
    public void PlayMusic(object key, float[] samples, int sampleRate, float volume = 1f)
    {
        if (!Ready || samples.Length == 0) return;
        if (ReferenceEquals(key, musicKey))
        {
            Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
            return;
        }
        StopMusic();
        if (!streamLoaded || streamRate != sampleRate)
        {
            if (streamLoaded) Raylib.UnloadAudioStream(stream);
            stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
            streamLoaded = Raylib.IsAudioStreamValid(stream);
            streamRate = sampleRate;
            if (!streamLoaded)
            {
                log("audio: the music stream could not be opened; music stays silent");
                return;
            }
        }
        musicKey = key;
        musicSamples = samples;
        musicPosition = 0;
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void StopMusic()
    {
        if (musicKey is null) return;
        if (streamLoaded) Raylib.StopAudioStream(stream);
        musicKey = null;
        musicSamples = null;
    }

    /// <summary>Once a frame: refills the music stream's buffers that have been played.</summary>
    public void Update()
    {
        if (musicSamples is null || !streamLoaded) return;
        Feed();
    }

    void Feed()
    {
        var samples = musicSamples!;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[musicPosition];
                if (++musicPosition == samples.Length) musicPosition = 0;
            }
            fixed (float* data = chunk) Raylib.UpdateAudioStream(stream, data, chunk.Length);
        }
    }

    static Sound MakeSound(ReadOnlySpan<float> samples, int sampleRate)
    {
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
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
        StopMusic();
        if (streamLoaded) Raylib.UnloadAudioStream(stream);
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class Voices(Sound sound)
    {
        readonly Sound[] voices = Make(sound);
        int next;

        static Sound[] Make(Sound sound)
        {
            var all = new Sound[VoicesPerClip];
            all[0] = sound;
            for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(sound);
            return all;
        }

        /// <summary>A voice that is silent, else the one that has played longest.</summary>
        public Sound Next()
        {
            for (var i = 0; i < voices.Length; i++)
            {
                var v = voices[(next + i) % voices.Length];
                if (!Raylib.IsSoundPlaying(v))
                {
                    next = (next + i + 1) % voices.Length;
                    return v;
                }
            }
            var oldest = voices[next];
            next = (next + 1) % voices.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = voices.Length - 1; i > 0; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
