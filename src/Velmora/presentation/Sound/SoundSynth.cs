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
        var ratio = f1 / f0;
        double phase = 0, modPhase = 0;
        const double twoPi = Math.PI * 2;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var k = t / dur;
            var f = f0 * MathF.Pow(ratio, k);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            var env = Envelope(t, dur, attack, decay, release);
            double p = phase;
            if (fmIndex > 0)
            {
                modPhase += twoPi * f * fmRatio / SampleRate;
                p += fmIndex * env * Math.Sin(modPhase);
            }

            var v = wave switch
            {
                Wave.Sine => (float)Math.Sin(p),
                Wave.Triangle => Triangle(p),
                Wave.Square => MathF.Tanh(3f * (float)Math.Sin(p)),
                _ => Saw(p),
            };
            phase += twoPi * f / SampleRate;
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
        float y = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var cut = cut0 + (cut1 - cut0) * (t / dur);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cut / SampleRate);
            y += a * (NextNoise() - y);
            Add(s0 + i, y * Envelope(t, dur, attack, decay, release) * amp * 1.5f);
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

    static float Envelope(float t, float dur, float attack, float decay, float release)
    {
        var e = attack > 0 && t < attack ? t / attack : 1f;
        if (decay > 0) e *= MathF.Exp(-decay * Math.Max(0, t - attack));
        var left = dur - t;
        if (release > 0 && left < release) e *= Math.Max(0, left / release);
        return e;
    }

    static float Triangle(double p)
    {
        var x = (float)(p / (2 * Math.PI));
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    static float Saw(double p)
    {
        var x = (float)(p / (2 * Math.PI));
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
