using Velmora.Engine;
using static Velmora.ClipBuilder;

namespace Velmora;

/// <summary>
/// The music themes: a seamless loop made from the theme's name (key, mode, tempo, chords and tune all follow
/// from its hash): a soft pad, a bass line, a bell-like tune and light hats. A theme is made the first time it is
/// asked for and kept until it is let go (a loop is some two megabytes).
/// </summary>
public static class MusicSynth
{
    const int Bars = 8;
    static readonly Dictionary<string, Task<AudioClip>> Cache = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    // chord roots as scale degrees, two bars each
    static readonly int[][] Progressions =
    [
        [0, 5, 3, 4], [0, 3, 4, 3], [5, 3, 0, 4], [0, 4, 5, 3],
    ];

    /// <summary>Themes asked for with <see cref="Prepare"/> while preparing is held, not started yet.</summary>
    static List<Task<AudioClip>>? _held;

    public static AudioClip Theme(string name)
    {
        Task<AudioClip>? making;
        lock (Gate)
            if (!Cache.TryGetValue(name, out making))
            {
                var clip = Make(name);
                Cache[name] = Task.FromResult(clip);
                return clip;
            }
        // one still held is made here and now
        if (making.Status == TaskStatus.Created) Start(making, inline: true);
        return making.GetAwaiter().GetResult();
    }

    /// <summary>Starts making a theme on a worker thread, so the first frame that plays it does not wait for it.</summary>
    public static void Prepare(string name)
    {
        lock (Gate)
        {
            if (Cache.ContainsKey(name)) return;
            var making = new Task<AudioClip>(() => Make(name));
            Cache[name] = making;
            if (_held is not null) _held.Add(making);
            else Start(making, inline: false);
        }
    }

    /// <summary>
    /// Themes prepared from now on wait for <see cref="StartPrepared"/>: a program whose first frame is still to be drawn
    /// keeps its cores for that. A theme asked for meanwhile is made at once.
    /// </summary>
    public static void HoldPreparing()
    {
        lock (Gate) _held ??= [];
    }

    /// <summary>Starts making the themes prepared since <see cref="HoldPreparing"/>, and those prepared from now on at once.</summary>
    public static void StartPrepared()
    {
        List<Task<AudioClip>>? held;
        lock (Gate)
        {
            held = _held;
            _held = null;
        }
        foreach (var making in held ?? []) Start(making, inline: false);
    }

    /// <summary>Whether a theme is being made or made (false while it is held); null when it was never asked for.</summary>
    internal static bool? Started(string name)
    {
        lock (Gate) return Cache.TryGetValue(name, out var making) ? making.Status != TaskStatus.Created : null;
    }

    static void Start(Task<AudioClip> making, bool inline)
    {
        try
        {
            if (inline) making.RunSynchronously(TaskScheduler.Default);
            else making.Start(TaskScheduler.Default);
        }
        catch (InvalidOperationException)
        {
            // started meanwhile by the other side: it is waited for
        }
    }

    /// <summary>
    /// Whether themes not made yet are made on a worker thread while the game goes on (<see cref="Made"/> gives null
    /// until then), as a window does so as not to stall for tens of milliseconds; otherwise they are made at once.
    /// </summary>
    public static bool makeInBackground;

    /// <summary>The theme if it is made (made now, unless <see cref="makeInBackground"/>); else null, and it is being made.</summary>
    public static AudioClip? Made(string name)
    {
        if (!makeInBackground) return Theme(name);
        Task<AudioClip>? making;
        lock (Gate) Cache.TryGetValue(name, out making);
        if (making is null)
        {
            // started as any prepared theme: after the first frame while preparing is held
            Prepare(name);
            return null;
        }
        // a theme that could not be made fails as it would made at once
        return making.IsCompleted ? making.GetAwaiter().GetResult() : null;
    }

    /// <summary>Lets a theme no longer played go: it is made again if it is asked for again.</summary>
    public static void Release(string name)
    {
        lock (Gate)
            if (Cache.TryGetValue(name, out var making) && making.IsCompleted) Cache.Remove(name);
    }

    internal static AudioClip Make(string name)
    {
        var h = Hash(name);
        var root = 45 + (int)(h % 8);
        var scale = (h >> 3 & 1) == 0 ? Major : Minor;
        var tempo = 84 + (int)(h >> 4) % 24;
        var progression = Progressions[(h >> 9) % Progressions.Length];
        var beat = 60f / tempo;
        var bar = beat * 4;
        var b = new ClipBuilder(name, bar * Bars, wrap: true);
        var rng = new Random((int)(h & 0x7FFFFFFF));

        int Degree(int degree, int octave = 0)
        {
            var d = ((degree % 7) + 7) % 7;
            return root + scale[d] + 12 * (octave + (degree - d) / 7);
        }

        var melody = Degree(7 + 2);
        for (var barIndex = 0; barIndex < Bars; barIndex++)
        {
            var t0 = barIndex * bar;
            var chord = progression[barIndex / 2 % progression.Length];

            // pad: the chord's three notes, held over the bar and into the next
            foreach (var step in new[] { 0, 2, 4 })
                b.Tone(t0, bar + 0.4f, Midi(Degree(chord + step, 1)), 0, Wave.Triangle, 0.07f, attack: 0.35f, release: 0.5f);

            // bass: root on beats 1 and 3, fifth on 4
            b.Tone(t0, beat * 1.8f, Midi(Degree(chord, -1)), 0, Wave.Sine, 0.22f, attack: 0.01f, decay: 1.2f, release: 0.1f);
            b.Tone(t0 + 2 * beat, beat * 1.2f, Midi(Degree(chord, -1)), 0, Wave.Sine, 0.2f, attack: 0.01f, decay: 1.5f, release: 0.1f);
            b.Tone(t0 + 3 * beat, beat * 0.9f, Midi(Degree(chord + 4, -1)), 0, Wave.Sine, 0.16f, attack: 0.01f, decay: 2f, release: 0.1f);

            // tune: eighth notes walking the scale near the chord, with rests
            for (var i = 0; i < 8; i++)
            {
                if (rng.NextDouble() < 0.3) continue;
                var move = rng.Next(-2, 3);
                var note = melody + move;
                if (i % 2 == 0)
                {
                    // on the beat, lean towards a chord note
                    var pc = ((note - root) % 12 + 12) % 12;
                    if (Array.IndexOf(scale, pc) < 0) note++;
                }

                note = Math.Clamp(note, root + 12, root + 31);
                melody = note;
                var start = t0 + i * beat / 2;
                b.Tone(start, beat * 0.9f, Midi(SnapToScale(note, root, scale)), 0, Wave.Sine, 0.09f, attack: 0.005f, decay: 4f,
                    release: 0.08f, fmRatio: 3.5f, fmIndex: 0.8f);
            }

            // hats on the off-beats
            for (var i = 0; i < 4; i++) b.Noise(t0 + i * beat + beat / 2, 0.05f, 0.05f, 7000, decay: 60, release: 0.01f);
        }

        return b.Build(name, 0.55f, fadeEnds: false);
    }

    static int SnapToScale(int note, int root, int[] scale)
    {
        for (var up = 0; up < 12; up++)
        {
            var pc = ((note + up - root) % 12 + 12) % 12;
            if (Array.IndexOf(scale, pc) >= 0) return note + up;
        }

        return note;
    }
}
