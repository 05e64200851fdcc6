/*
 * Checks the parts of the engine that change with time: skeleton animation queues, the sprite
 * state machine, particles, trails and cutscenes. Each test builds its component on a new
 * GameObject, moves the clock with Step from EngineTest and reads the state reached. Most step
 * sizes are binary fractions such as 0.125, which add up without rounding, so a boundary like 1 s
 * is hit exactly. The expected values follow from the lengths given to the component and the
 * number of steps taken.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class AnimationTests : EngineTest
{
    /// <summary>
    /// The lengths given here are what the tests calculate with; changing one moves the step at
    /// which a queued animation takes over.
    /// </summary>
    SkeletonAnimation Figure()
    {
        var s = new GameObject("hero").AddComponent<SkeletonAnimation>();
        s.DefineAnimation("Idle", 1f);
        s.DefineAnimation("Idle_blink", 0.5f);
        s.DefineAnimation("telekines_start", 0.7f);
        s.DefineAnimation("telekines_idle", 1f);
        s.DefineAnimation("telekines_end", 0.5f);
        return s;
    }

    /// <summary>
    /// Track 0 must hold an entry, or this fails on null.
    /// </summary>
    string Current(SkeletonAnimation s) => s.AnimationState.GetCurrent(0)!.animationName;

    [Fact]
    public void Queued_animations_follow_each_other_and_the_last_loops()
    {
        var s = Figure();
        var st = s.AnimationState;
        st.SetAnimation(0, "Idle", false);
        st.AddAnimation(0, "Idle_blink", false, 0);
        st.AddAnimation(0, "Idle_blink", false, 0);
        st.AddAnimation(0, "Idle", true, 0);
        var seen = new List<string>();
        // 40 steps of 0.125 s make 5 s: the three queued passes take 1 + 0.5 + 0.5 = 2 s, which
        // leaves 3 s for the last Idle to loop.
        for (var i = 0; i < 40; i++)
        {
            Step(1, 0.125f);
            // The name alone can't tell the two Idle_blink entries apart, so a trackTime below one
            // step also counts as a new entry. The looping Idle must not be counted again, which
            // needs its trackTime to run on past 1 s instead of returning to 0 with each pass.
            if (seen.Count == 0 || seen[^1] != Current(s) || st.GetCurrent(0)!.trackTime < 0.125f - 1e-4f) seen.Add(Current(s));
        }
        Assert.Equal(["Idle", "Idle_blink", "Idle_blink", "Idle"], seen);
        Assert.True(st.GetCurrent(0)!.loop);
    }

    [Fact]
    public void Setting_an_animation_drops_the_queue_and_time_scale_speeds_it_up()
    {
        var s = Figure();
        var st = s.AnimationState;
        st.SetAnimation(0, "Idle", true);
        st.AddAnimation(0, "Idle_blink", false, 0);
        var start = st.SetAnimation(0, "telekines_start", false);
        start.timeScale = 3.5f;
        st.AddAnimation(0, "telekines_end", false, 0).timeScale = 1.75f;
        Step(1, 0.125f);
        Assert.Equal("telekines_start", Current(s)); // 0.4375 of 0.7
        // 0.25 s at 3.5 is 0.875, past the length of 0.7, which was reached after 0.2 s of real
        // time.
        Step(1, 0.125f);
        Assert.Equal("telekines_end", Current(s));   // started 0.175 s of real time past the start pose's end... 
        // Real time is now 0.5 s, 0.3 s after the switch, and 0.3 × 1.75 = 0.525 passes the length
        // of 0.5. The 0.05 s left over from the switching step has to count: without it 0.25 ×
        // 1.75 = 0.4375 would not complete the entry.
        Step(2, 0.125f);
        // A finished entry with nothing queued behind it stays current.
        Assert.Equal("telekines_end", Current(s));
        Assert.True(st.GetCurrent(0)!.isComplete);
    }

    [Fact]
    public void A_looping_animation_with_something_queued_ends_at_the_end_of_its_pass()
    {
        var s = Figure();
        var st = s.AnimationState;
        st.SetAnimation(0, "telekines_idle", true);
        Step(5, 0.25f); // 1.25 s in: second pass
        // With a delay of 0 behind a loop, the switch waits for the pass under way: from 1.25 s
        // that is the 1 s pass ending at 2.0 s.
        st.AddAnimation(0, "telekines_end", false, 0);
        Step(2, 0.25f); // 1.75 s
        Assert.Equal("telekines_idle", Current(s));
        Step(1, 0.25f); // 2.0 s: pass over
        Assert.Equal("telekines_end", Current(s));
    }

    [Fact]
    public void Fading_all_tracks_to_empty_mixes_out_over_the_given_time()
    {
        var s = Figure();
        var st = s.AnimationState;
        st.SetAnimation(0, "Idle", true);
        st.SetAnimation(1, "Idle_blink", true);
        st.SetEmptyAnimations(1f);
        var e = st.GetCurrent(0)!;
        Assert.True(e.isEmpty);
        Assert.Equal("Idle", e.mixingFrom!.animationName);
        Step(1, 0.25f);
        Assert.Equal(0.25f, e.mixAlpha, 4);
        // 1.25 s in all is past the 1 s mix, so the old animation is released while the empty
        // entry stays on its track.
        Step(4, 0.25f);
        Assert.Null(e.mixingFrom);
        Assert.True(st.GetCurrent(1)!.isEmpty);
    }

    [Fact]
    public void An_unknown_animation_name_is_refused_with_its_name()
    {
        var s = Figure();
        var ex = Assert.Throws<ArgumentException>(() => s.AnimationState.SetAnimation(0, "Idel", true));
        Assert.Contains("Idel", ex.Message);
    }

    [Fact]
    public void Sprite_animator_triggers_bools_and_timed_states()
    {
        var a = new GameObject("corners").AddComponent<SpriteAnimator>();
        a.AddState("Idle");
        a.AddState("LastEnergyCorners", length: 0.5f, next: "Idle");
        a.AddState("LastEnergy");
        // The null source names no particular state; here the trigger fires from Idle.
        a.AddTriggerTransition(null, "Play", "LastEnergyCorners");
        a.AddBoolTransition("Idle", "LastEnergy", true, "LastEnergy");
        a.AddBoolTransition("LastEnergy", "LastEnergy", false, "Idle");
        Step();
        Assert.Equal("Idle", a.currentState);
        a.SetTrigger("Play");
        // Triggers and bools switch the state inside the call, with no Step between; only the
        // timed return to Idle needs the clock, 4 × 0.125 = 0.5 s.
        Assert.Equal("LastEnergyCorners", a.currentState);
        Step(4, 0.125f);
        Assert.Equal("Idle", a.currentState);
        a.SetBool("LastEnergy", true);
        Assert.Equal("LastEnergy", a.currentState);
        a.SetBool("LastEnergy", false);
        Assert.Equal("Idle", a.currentState);
    }

    [Fact]
    public void Particles_burst_move_and_die_and_trails_keep_recent_points()
    {
        var p = new GameObject("sparks").AddComponent<ParticleSystem>();
        p.Seed(1);
        p.burstCount = 100;
        // Equal limits give every particle the same lifetime, so the whole burst is there at 0.25
        // s and gone at 0.5 s.
        p.minLifetime = p.maxLifetime = 0.5f;
        p.Play();
        Assert.Equal(100, p.particleCount);
        Step(1, 0.25f);
        Assert.Equal(100, p.particleCount);
        Assert.All(p.particles.ToArray(), q => Assert.True(q.position.Length() > 0));
        Step(1, 0.25f);
        Assert.Equal(0, p.particleCount);

        var t = new GameObject("blast").AddComponent<TrailRenderer>();
        t.time = 0.3f;
        for (var i = 0; i < 10; i++)
        {
            t.transform.localPosition = new System.Numerics.Vector3(i, 0, 0);
            Step(1, 0.1f);
        }
        // Points made at i = 7, 8 and 9 are at most 0.2 s old. The one from i = 6 is right at 0.3
        // s, where rounding decides, hence 3 or 4.
        Assert.InRange(t.pointCount, 3, 4);
        Assert.Equal(9f, t.points[^1].position.X);
    }

    [Fact]
    public void A_cutscene_plays_its_length_binds_its_audio_track_and_says_once_that_it_stopped()
    {
        var player = new GameObject("intro").AddComponent<CutscenePlayer>();
        player.duration = 1f;
        // 4000 samples at 1000 per second last 4 s, longer than the cutscene, so the source can
        // only fall silent because the cutscene ends.
        var track = new CutsceneTrack("Audio Track", new AudioClip("introMusic", new float[4000], 1000));
        player.tracks.Add(track);
        var source = new GameObject("cutscenes").AddComponent<AudioSource>();
        player.SetGenericBinding(player.outputs.First(o => o.name == "Audio Track"), source);
        var stops = 0;
        player.stopped += _ => stops++;
        player.Play();
        Assert.True(source.isPlaying);
        Step(7, 0.125f);
        Assert.Equal(PlayState.Playing, player.state);
        Step(1, 0.125f);
        Assert.Equal(PlayState.Stopped, player.state);
        Assert.False(source.isPlaying);
        // Stopping a player that has already stopped must not raise the event again.
        player.Stop();
        Step(2);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_cutscenes_clips_set_each_target_as_the_sequence_has_it_at_the_time_reached_also_on_a_copy()
    {
        var template = GameObject.CreateTemplate("scene");
        var player = template.AddComponent<CutscenePlayer>();
        player.duration = 4f;
        var hero = new GameObject("hero", template.transform);
        var star = new GameObject("star", template.transform);
        // two moves with a pause between, and a star shown from 1 s to 2 s
        player.Add(hero.transform, CutsceneClipKind.Move, 2f, 1f, new(10, 0), new(20, 0));
        // Added after the move that starts at 2 s although it starts earlier, so the result has to
        // follow start times and not the order of adding.
        player.Add(hero.transform, CutsceneClipKind.Move, 0.5f, 1f, new(0, 0), new(10, 0));
        player.Add(star.transform, CutsceneClipKind.Active, 1f, 1f, default, default);

        // The copied clips must point at the copy's own hero and star, which are its children 0
        // and 1 in the order they were created.
        var copy = GameObject.Instantiate(template).GetComponent<CutscenePlayer>()!;
        var copyHero = copy.transform.GetChild(0);
        var copyStar = copy.transform.GetChild(1).gameObject;
        (float at, float x, bool starShown)[] expected =
            [(0f, 0, false), (1f, 5, true), (1.75f, 10, true), (2f, 10, false), (2.5f, 15, false), (4f, 20, false)];
        foreach (var (at, x, starShown) in expected)
        {
            // At 1 s the first move is halfway, x = 5; at 1.75 s, in the pause, it holds its end
            // value 10. The star's span includes its start at 1 s but not its end at 2 s.
            copy.Evaluate(at);
            Assert.Equal(x, copyHero.localPosition.X, 3);
            Assert.Equal(starShown, copyStar.activeSelf);
        }
        // the template's own objects are not touched
        Assert.Equal(0, hero.transform.localPosition.X);

        copy.Play();
        // Play starts from 0 although 4 s was evaluated last: 9 × 0.25 = 2.25 s is a quarter into
        // the second move, 10 + 0.25 × 10 = 12.5.
        Step(9, 0.25f);
        Assert.Equal(12.5f, copyHero.localPosition.X, 3);
    }
}
