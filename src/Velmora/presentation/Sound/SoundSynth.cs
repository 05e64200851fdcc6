using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Builds the game's sounds from oscillators: tones with pitch glides, frequency modulation and vibrato, and filtered
/// noise, each under an envelope, mixed into mono float samples. Everything is deterministic: noise is seeded by the
/// clip's name.
/// </summary>
internal sealed class ClipBuilder
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Triangle, Square, Saw }

    float[] _buffer;
    uint _noise;
    readonly bool _wrap;

    /// <param name="seconds">length of the clip; tones that run past it are cut (or wrapped, for loops)</param>
    public ClipBuilder(string name, float seconds, bool wrap = false)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _noise = Hash(name) | 1;
        _wrap = wrap;
    }

    public int length => _buffer.Length;

    /// <summary>A stable hash of a name (FNV-1a), the same on every run.</summary>
    public static uint Hash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) { h ^= c; h *= 16777619u; }
        return h;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>
    /// One note. The pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>; the envelope
    /// rises linearly over <paramref name="attack"/>, then decays at <paramref name="decay"/> per second, and fades out
    /// over the last <paramref name="release"/> seconds.
    /// </summary>
    public ClipBuilder Tone(float start, float dur, float f0, float f1 = 0, Wave wave = Wave.Sine, float amp = 0.5f,
        float attack = 0.004f, float decay = 0, float release = 0.02f, float fmRatio = 0, float fmIndex = 0,
        float vibratoHz = 0, float vibratoDepth = 0)
    {
        if (f1 <= 0) f1 = f0;
        var n = (int)(dur * SampleRate);
        var s0 = (int)(start * SampleRate);
        release = Math.Min(release, dur / 2);
        const float twoPi = MathF.PI * 2;
        // the glide and the decay advance by a constant factor per sample
        var glide = n > 0 ? MathF.Pow(f1 / f0, 1f / n) : 1f;
        var decayStep = MathF.Exp(-decay / SampleRate);
        var attackSamples = (int)(attack * SampleRate);
        var releaseSamples = (int)(release * SampleRate);
        var vibratoStep = twoPi * vibratoHz / SampleRate;
        float f = f0, phase = 0, modPhase = 0, vibratoPhase = 0, decayed = 1;
        for (var i = 0; i < n; i++)
        {
            var env = i < attackSamples ? i / (float)attackSamples : decayed;
            if (i >= attackSamples) decayed *= decayStep;
            var left = n - i;
            if (left < releaseSamples) env *= left / (float)releaseSamples;

            var fi = f;
            if (vibratoDepth > 0)
            {
                fi *= 1 + vibratoDepth * MathF.Sin(vibratoPhase);
                vibratoPhase += vibratoStep;
                if (vibratoPhase > twoPi) vibratoPhase -= twoPi;
            }

            var p = phase;
            if (fmIndex > 0)
            {
                modPhase += twoPi * fi * fmRatio / SampleRate;
                if (modPhase > twoPi) modPhase -= twoPi;
                p += fmIndex * env * MathF.Sin(modPhase);
            }

            var v = wave switch
            {
                Wave.Sine => MathF.Sin(p),
                Wave.Triangle => Triangle(p),
                Wave.Square => MathF.Tanh(3f * MathF.Sin(p)),
                _ => Saw(p),
            };
            phase += twoPi * fi / SampleRate;
            if (phase > twoPi) phase -= twoPi;
            f *= glide;
            Add(s0 + i, v * env * amp);
        }

        return this;
    }

    /// <summary>Noise through a one-pole low-pass filter whose cutoff glides from <paramref name="cut0"/> to <paramref name="cut1"/> Hz.</summary>
    public ClipBuilder Noise(float start, float dur, float amp, float cut0, float cut1 = 0, float attack = 0.002f,
        float decay = 0, float release = 0.02f)
    {
        if (cut1 <= 0) cut1 = cut0;
        var n = (int)(dur * SampleRate);
        var s0 = (int)(start * SampleRate);
        release = Math.Min(release, dur / 2);
        var decayStep = MathF.Exp(-decay / SampleRate);
        var attackSamples = (int)(attack * SampleRate);
        var releaseSamples = (int)(release * SampleRate);
        float y = 0, a = 0, decayed = 1;
        for (var i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                var cut = cut0 + (cut1 - cut0) * (i / (float)n);
                a = 1f - MathF.Exp(-2f * MathF.PI * cut / SampleRate);
            }

            var env = i < attackSamples ? i / (float)attackSamples : decayed;
            if (i >= attackSamples) decayed *= decayStep;
            var left = n - i;
            if (left < releaseSamples) env *= left / (float)releaseSamples;
            y += a * (NextNoise() - y);
            Add(s0 + i, y * env * amp * 1.5f);
        }

        return this;
    }

    /// <summary>Notes one after another, <paramref name="step"/> seconds apart.</summary>
    public ClipBuilder Arpeggio(float start, float step, float noteDur, int[] notes, Wave wave = Wave.Sine, float amp = 0.4f,
        float decay = 10, float fmRatio = 0, float fmIndex = 0)
    {
        for (var i = 0; i < notes.Length; i++)
            Tone(start + i * step, noteDur, Midi(notes[i]), 0, wave, amp, 0.004f, decay, 0.03f, fmRatio, fmIndex);
        return this;
    }

    /// <summary>Notes sounding together, each a little after the previous one.</summary>
    public ClipBuilder Chord(float start, float dur, int[] notes, Wave wave = Wave.Sine, float amp = 0.25f, float attack = 0.01f,
        float decay = 4, float stagger = 0.015f, float fmRatio = 0, float fmIndex = 0, float vibratoHz = 0, float vibratoDepth = 0)
    {
        for (var i = 0; i < notes.Length; i++)
            Tone(start + i * stagger, dur - i * stagger, Midi(notes[i]), 0, wave, amp, attack, decay, 0.08f, fmRatio, fmIndex,
                vibratoHz, vibratoDepth);
        return this;
    }

    static float Triangle(float p)
    {
        var x = p / (2 * MathF.PI);
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    static float Saw(float p)
    {
        var x = p / (2 * MathF.PI);
        x -= MathF.Floor(x);
        return 2f * x - 1f;
    }

    void Add(int i, float v)
    {
        if (i < 0) return;
        if (i >= _buffer.Length)
        {
            if (!_wrap) return;
            i %= _buffer.Length;
        }

        _buffer[i] += v;
    }

    /// <summary>The clip, its peak brought to <paramref name="peak"/> and its ends faded so that it starts and stops without a click.</summary>
    public AudioClip Build(string name, float peak = 0.7f, bool fadeEnds = true)
    {
        var max = 0f;
        foreach (var v in _buffer) max = Math.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            var g = peak / max;
            for (var i = 0; i < _buffer.Length; i++) _buffer[i] *= g;
        }

        if (fadeEnds)
        {
            var fade = Math.Min(_buffer.Length / 2, SampleRate / 500);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                _buffer[i] *= g;
                _buffer[^(i + 1)] *= g;
            }
        }

        var clip = new AudioClip(name, _buffer, SampleRate);
        _buffer = [];
        return clip;
    }
}
