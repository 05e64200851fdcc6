/*
 * Checks the synthesised sounds by reading their raw samples: range, length, likeness,
 * repeatability and how themes are kept. The clip tests share the bank in PlayBoard.Bank, while
 * themes come from MusicSynth, where Make gives the samples to compare with and Theme hands back
 * the same clip when asked again. Peak and Similarity boil a sample array down to one number for
 * the thresholds. The holding test switches process-wide state, so it must release it again.
 */
using Velmora.Engine;
using Xunit;

namespace Velmora.Tests.Play;

public class SynthesisTests
{
    static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(MathF.Abs);

    /// <summary>How alike two clips are over their common length: 1 for the same wave, near 0 for unrelated ones.</summary>
    static double Similarity(float[] a, float[] b)
    {
        // Samples are compared index by index with no shift, and the tail of the longer clip is
        // ignored.
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }

        // Dividing by both energies cancels loudness, and Math.Abs makes an inverted wave count as
        // the same: (1, 2) against (-2, -4) gives 10 / sqrt(5 * 20) = 1. A clip of zeros would
        // lead to 0 / 0, hence the early 0.
        return aa == 0 || bb == 0 ? 0 : Math.Abs(ab) / Math.Sqrt(aa * bb);
    }

    [Fact]
    public void Every_clip_is_short_finite_and_audible_and_silence_is_silent()
    {
        var bank = PlayBoard.Bank;
        foreach (var clip in bank.AllClips())
        {
            Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, clip.name));
            Assert.InRange(clip.length, 0.04f, 2f);
            if (ReferenceEquals(clip, bank.silence)) Assert.Equal(0f, Peak(clip.samples));
            else Assert.True(Peak(clip.samples) > 0.3f, clip.name + " is too quiet");
        }

        Assert.All(SoundBankAsset.ClipFields, f => Assert.Equal(f.Name, ((AudioClip)f.GetValue(bank)!).name));
        Assert.Equal(3, bank.genericAttacks.Count);
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        // Silence has no energy, so Similarity would answer 0 for it whatever the other clip is.
        var clips = PlayBoard.Bank.AllClips().Where(c => c.name != "silence").ToArray();
        var alike = new List<string>();
        for (var i = 0; i < clips.Length; i++)
        for (var j = i + 1; j < clips.Length; j++)
            if (Similarity(clips[i].samples, clips[j].samples) > 0.9)
                alike.Add(clips[i].name + " ~ " + clips[j].name);
        Assert.Empty(alike);
    }

    [Fact]
    public void Synthesis_is_the_same_on_every_run()
    {
        // Clips are matched by name and compared sample for sample without tolerance; ToDictionary
        // throws if two share a name.
        var again = SoundBankAsset.Synthesise();
        var first = PlayBoard.Bank.AllClips().ToDictionary(c => c.name);
        foreach (var clip in again.AllClips()) Assert.Equal(first[clip.name].samples, clip.samples);
        Assert.Equal(MusicSynth.Make("music_meadow").samples, MusicSynth.Theme("music_meadow").samples);
    }

    [Fact]
    public void Themes_prepared_while_held_are_made_when_released_or_at_once_when_asked_for()
    {
        // names of this test's own: the made themes are kept for the whole process
        var asked = "held_asked_" + Guid.NewGuid().ToString("N");
        var released = "held_released_" + Guid.NewGuid().ToString("N");
        // Must come before Prepare, or the released theme could already be started when the test
        // looks.
        MusicSynth.HoldPreparing();
        try
        {
            MusicSynth.Prepare(asked);
            MusicSynth.Prepare(released);
            Assert.False(MusicSynth.Started(released));
            // asked for while still held: made here, not waited for
            var clip = MusicSynth.Theme(asked);
            Assert.Equal(MusicSynth.Make(asked).samples, clip.samples);
            Assert.Same(clip, MusicSynth.Theme(asked));
        }
        finally
        {
            // Runs even after a failed assertion, so that the hold does not leak into other tests.
            MusicSynth.StartPrepared();
        }
        Assert.True(MusicSynth.Started(released));
        var made = MusicSynth.Theme(released);
        Assert.Equal(MusicSynth.Make(released).samples, made.samples);
        Assert.Same(made, MusicSynth.Theme(released));
    }

    [Fact]
    public void A_board_theme_is_an_audible_loop_of_its_own()
    {
        var meadow = MusicSynth.Theme("music_meadow");
        var other = MusicSynth.Theme("music_cave");
        Assert.Same(meadow, MusicSynth.Theme("music_meadow"));
        Assert.InRange(meadow.length, 8f, 40f);
        Assert.True(Similarity(meadow.samples, other.samples) < 0.5);

        // sound runs through the loop point: both ends carry the tune
        var half = meadow.sampleRate / 2;
        float Rms(ReadOnlySpan<float> s)
        {
            double sum = 0;
            foreach (var v in s) sum += v * v;
            return (float)Math.Sqrt(sum / s.Length);
        }

        Assert.True(Rms(meadow.samples.AsSpan(0, half)) > 0.02f);
        Assert.True(Rms(meadow.samples.AsSpan(meadow.samples.Length - half)) > 0.02f);
        // A large step from the last sample to the first would be heard as a click at each repeat.
        Assert.True(Math.Abs(meadow.samples[^1] - meadow.samples[0]) < 0.2f);
    }
}
