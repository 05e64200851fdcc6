/*
 * Pins down when coroutines resume within the engine's frame. A test starts routines on a host
 * behaviour, drives frames by hand with Step, and compares log entries that end in the frame
 * number, so both the order and the exact frame are checked. The timings rest on a frame of 0.125
 * s unless Step is given another length. Frame, time scale and Step come from the EngineTest base,
 * and frame numbers count from 1 at the first Step. Tickers, which run between routines and
 * LateUpdate, are checked the same way.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class RoutineTests : EngineTest
{
    class Host : Behaviour
    {
        public List<string> log = new();
        protected override void Update() => log.Add($"Update{Time.frameCount}");
        protected override void LateUpdate() => log.Add($"LateUpdate{Time.frameCount}");
    }

    static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// An iterator body does not run when called, so nothing happens until the result is given to
    /// StartCoroutine or yielded by another routine. The tag is logged with the frame in which the
    /// instruction let go; a null instruction means the next frame.
    /// </summary>
    static IEnumerator Wait(List<string> log, object instruction, string tag)
    {
        yield return instruction;
        log.Add($"{tag}{Time.frameCount}");
    }

    [Theory]
    [InlineData(1f, 1f, 8)]     // 1 s at 0.125 s a frame
    [InlineData(0.5f, 1f, 16)]  // half speed doubles the wait
    [InlineData(2f, 1f, 4)]
    [InlineData(1f, 0f, 1)]     // a zero wait still waits for the next frame
    public void WaitForSeconds_runs_on_scaled_time(float scale, float seconds, int framesUntilResume)
    {
        var host = MakeHost();
        frame.timeScale = scale;
        var log = new List<string>();
        host.StartCoroutine(Wait(log, new WaitForSeconds(seconds), "resumed"));
        // Stopping one frame short proves the wait does not end early, and the single Step after
        // it proves it does not end late. At half speed a frame adds 0.0625 s, so 1 s takes 16
        // frames.
        Step(framesUntilResume - 1);
        Assert.Empty(log);
        Step();
        Assert.Equal([$"resumed{framesUntilResume}"], log);
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale()
    {
        var host = MakeHost();
        // At scale 0 scaled time stands still, so a wait that used it would never end. Real time
        // still gives 0.5 / 0.125 = 4 frames.
        frame.timeScale = 0f;
        var log = new List<string>();
        host.StartCoroutine(Wait(log, new WaitForSecondsRealtime(0.5f), "r"));
        Step(4);
        Assert.Equal(["r4"], log);
    }

    [Fact]
    public void Routines_resume_after_Update_and_before_LateUpdate_and_end_of_frame_after_LateUpdate()
    {
        var host = MakeHost();
        // Both routines write to the host's own log, so their entries interleave with Update and
        // LateUpdate and the one list shows the whole order.
        host.StartCoroutine(Wait(host.log, null!, "next"));
        host.StartCoroutine(Wait(host.log, new WaitForEndOfFrame(), "eof"));
        Step();
        Step();
        Assert.Equal(["Update1", "next1", "LateUpdate1", "eof1", "Update2", "LateUpdate2"], host.log);
    }

    [Fact]
    public void WaitForEndOfFrame_yielded_at_the_end_of_a_frame_waits_for_the_next_frame_end()
    {
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Twice());
        // The second wait is yielded during the end-of-frame pass of frame 1. If that same pass
        // served it again, the log would read "b1" instead of "b2".
        Step(3);
        Assert.Equal(["a1", "b2"], log);

        IEnumerator Twice()
        {
            yield return new WaitForEndOfFrame();
            log.Add($"a{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"b{Time.frameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_until_its_first_wait()
    {
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Body());
        // No frame has been stepped yet, so "before" can only have been written inside
        // StartCoroutine itself.
        Assert.Equal(["before"], log);

        IEnumerator Body()
        {
            log.Add("before");
            yield return null;
            log.Add("after");
        }
    }

    [Fact]
    public void WaitUntil_and_operations_resume_in_the_first_frame_the_condition_holds()
    {
        var host = MakeHost();
        var log = new List<string>();
        var flag = false;
        var op = new Op();
        // The lambda captures the variable and not its value, so setting flag later is seen by the
        // waiting routine.
        host.StartCoroutine(Wait(log, new WaitUntil(() => flag), "until"));
        host.StartCoroutine(Wait(log, op, "op"));
        Step(2);
        Assert.Empty(log);
        flag = true;
        op.isDone = true;
        Step();
        Assert.Equal(["until3", "op3"], log);
    }

    sealed class Op : IYieldOperation { public bool isDone { get; set; } }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var host = MakeHost();
        var log = new List<string>();
        // 0.25 s ends in frame 2, and Outer, started later, sees it finished in that same frame.
        // The nested null wait then ends in frame 3, where Outer also goes on without losing a
        // frame.
        var inner = host.StartCoroutine(Wait(log, new WaitForSeconds(0.25f), "inner"));
        host.StartCoroutine(Outer());
        Step(4);
        Assert.Equal(["inner2", "nested3", "outer3"], log);

        IEnumerator Outer()
        {
            yield return inner;
            yield return Wait(log, null!, "nested");
            log.Add($"outer{Time.frameCount}");
        }
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_but_disabling_does_not()
    {
        var a = MakeHost();
        var b = MakeHost();
        var c = MakeHost();
        var log = new List<string>();
        a.StartCoroutine(Wait(log, null!, "a"));
        b.StartCoroutine(Wait(log, null!, "b"));
        c.StartCoroutine(Wait(log, null!, "c"));
        // All three waits are due in frame 1, so whichever tag is missing from the log belongs to
        // a routine that was stopped before it.
        a.gameObject.SetActive(false);
        GameObject.DestroyImmediate(b.gameObject);
        c.enabled = false;
        Step();
        Assert.Equal(["c1"], log);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_and_returns_a_finished_routine()
    {
        var host = MakeHost();
        host.gameObject.SetActive(false);
        using var cap = Log.Capture();
        var r = host.StartCoroutine(Wait(new List<string>(), null!, "x"));
        Assert.True(r.isDone);
        Assert.Single(cap.errors);
    }

    [Fact]
    public void Tickers_get_scaled_and_unscaled_time_after_routines_and_before_LateUpdate()
    {
        var host = MakeHost();
        frame.timeScale = 0.5f;
        var seen = new List<(float, float)>();
        host.StartCoroutine(Wait(host.log, null!, "routine"));
        frame.tickers.Add((scaled, unscaled) => { seen.Add((scaled, unscaled)); host.log.Add("tick"); });
        // The second argument is the unscaled frame length: 0.25 s at scale 0.5 gives the ticker
        // 0.125 scaled.
        Step(2, 0.25f);
        Assert.Equal([(0.125f, 0.25f), (0.125f, 0.25f)], seen);
        Assert.Equal(["Update1", "routine1", "tick", "LateUpdate1", "Update2", "tick", "LateUpdate2"], host.log);
    }

    [Fact]
    public void A_global_ticker_runs_once_per_frame_even_when_registered_twice()
    {
        var calls = 0;
        // The registration is static and not tied to this test's frame, so ticks are counted only
        // while that frame is the current one. The finally block takes the ticker out again even
        // when a step throws.
        Action<float, float> t = (_, _) => { if (Frame.Current == frame) calls++; };
        Frame.RegisterTicker(t);
        Frame.RegisterTicker(t);
        try
        {
            Step(3);
        }
        finally
        {
            Frame.UnregisterTicker(t);
        }
        Assert.Equal(3, calls);
    }
}
