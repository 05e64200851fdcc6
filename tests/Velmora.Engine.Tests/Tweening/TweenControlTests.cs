/*
 * Tests what callers can do to a tween after creating it: complete, kill, pause, rewind, restart,
 * reverse with From, and make it relative. Tests run a tween part of the way with Step, issue the
 * command, then check the value, the handle's state and often the exact order of callbacks. Others
 * change tweens from inside callbacks during an update, or use handles whose tween is gone. The
 * pool and the count of active tweens are shared through the static Tweens class.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class TweenControlTests : TweenTestBase
{
    readonly List<string> _log = new();

    /// <summary>
    /// Being generic over the struct type, it hands back the same kind of tween it was given, so
    /// further typed calls can be chained.
    /// </summary>
    T Logged<T>(T tween) where T : struct, ITween =>
        tween.OnStart(() => _log.Add("start")).OnComplete(() => _log.Add("complete")).OnKill(() => _log.Add("kill"));

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_OnComplete_once()
    {
        var box = new Box();
        var t = Logged(Linear(box, 8f, 1f).SetDelay(3f));
        // Complete skips the 3 s delay as well as the tween itself, yet OnStart still fires first.
        // The second call must do nothing, since the log allows each entry only once.
        t.Complete();
        t.Complete();
        Step(1f);
        Assert.Equal(8f, box.value);
        Assert.Equal(["start", "complete", "kill"], _log);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_without_completing_stops_where_it_stands()
    {
        var box = new Box();
        var t = Logged(Linear(box, 8f, 1f));
        Step(0.25f);
        // Killed at a quarter of the way, the box stays at 8 * 0.25 = 2. The second Kill must not
        // fire OnKill again.
        t.Kill();
        t.Kill();
        Step(1f);
        Assert.Equal(2f, box.value);
        Assert.Equal(["start", "kill"], _log);
    }

    [Fact]
    public void Kill_with_complete_finishes_then_kills()
    {
        var box = new Box();
        var t = Logged(Linear(box, 8f, 1f));
        Step(0.25f);
        t.Kill(complete: true);
        Assert.Equal(8f, box.value);
        Assert.Equal(["start", "complete", "kill"], _log);
    }

    /// <summary>
    /// At 0.75 s "half" has already fired, so finishing the sequence must fire only "end" and still
    /// run the unstarted tween on b to its final value.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_fires_the_callbacks_it_skips()
    {
        var a = new Box();
        var b = new Box();
        var s = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))
            .InsertCallback(0.5f, () => _log.Add("half"))
            .Append(Linear(b, 2f, 1f))
            .AppendCallback(() => _log.Add("end"));
        Step(0.75f);
        s.Kill(complete: true);
        Assert.Equal((1f, 2f), (a.value, b.value));
        Assert.Equal(["half", "end"], _log);
    }

    [Fact]
    public void A_tween_killed_by_its_own_update_stops_and_does_not_complete()
    {
        var box = new Box();
        // Declared before it is assigned because the lambda refers to it; the lambda first runs
        // during a step, when the variable already holds the handle.
        Tween self = default;
        self = Logged(Linear(box, 8f, 1f)).OnUpdate(() => { if (box.value >= 4f) self.Kill(); });
        var other = new Box();
        Linear(other, 1f, 1f);
        // The kill comes in the second step, at 8 * 0.5 = 4. The third step shows that the value
        // no longer moves and that no completion follows.
        Step(0.25f);
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(4f, box.value);
        Assert.Equal(["start", "kill"], _log);
        Assert.Equal(0.75f, other.value, 4); // the tween after it kept running
    }

    /// <summary>
    /// Tweens update in creation order, so the first can kill the second before its turn, leaving
    /// that box at 0. A tween created during the update isn't advanced until the next step, so
    /// boxes[3] stays at 0 and then reaches 0.5. The third has already written 0.5 when it kills
    /// itself.
    /// </summary>
    [Fact]
    public void Callbacks_may_kill_and_create_tweens_during_an_update()
    {
        var boxes = Enumerable.Range(0, 4).Select(_ => new Box()).ToArray();
        var tweens = new Tween[4];
        tweens[0] = Linear(boxes[0], 1f, 0.5f).OnComplete(() =>
        {
            tweens[1].Kill(); // not yet updated this frame
            Linear(boxes[3], 1f, 1f);
        });
        tweens[1] = Linear(boxes[1], 1f, 1f);
        tweens[2] = Linear(boxes[2], 1f, 1f).OnUpdate(() => tweens[2].Kill());
        Step(0.5f);
        Assert.Equal([1f, 0f, 0.5f, 0f], boxes.Select(b => b.value));
        Step(0.5f);
        Assert.Equal([1f, 0f, 0.5f, 0.5f], boxes.Select(b => b.value));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_touches_only_that_targets_tweens()
    {
        var a = new Box();
        var b = new Box();
        // The target is only a label for finding tweens: this sequence moves b but is tagged with
        // a, so Kill(a) takes it along with onA and leaves onB alone.
        var seq = Tweens.Sequence().Append(Linear(b, 1f, 1f)).SetTarget(a);
        var onA = Linear(a, 1f, 1f).SetTarget(a);
        var onB = Linear(b, 5f, 1f).SetTarget(b);
        Assert.Equal(2, Tweens.CountOf(a));
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(seq.IsActive());
        Assert.False(onA.IsActive());
        Assert.True(onB.IsActive());
        Step(0.5f);
        Assert.Equal((0f, 2.5f), (a.value, b.value));
        // Tweens that are already killed are not found again, so the count is 0.
        Assert.Equal(0, Tweens.Kill(a));
    }

    /// <summary>
    /// A handle must recognise only the tween it was made for. If the old one still worked after
    /// its tween went back to the pool, these calls would kill or pause the new tween.
    /// </summary>
    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        var box = new Box();
        var old = Linear(box, 1f, 0.25f);
        Step(0.5f); // completes, killed, back in the pool
        var fresh = Linear(new Box(), 1f, 1f);
        old.Kill();
        old.Pause();
        Assert.False(old.IsActive());
        Assert.True(fresh.IsActive());
        Assert.True(fresh.IsPlaying());
    }

    /// <summary>
    /// Two children write to a, starting from 0 and from 1. After the rewind a has to be 0, so the
    /// first child's start must win over the later one's.
    /// </summary>
    [Fact]
    public void Rewind_returns_to_the_start_values_and_pauses()
    {
        var a = new Box();
        var b = new Box();
        var s = Tweens.Sequence().Append(Linear(a, 1f, 1f)).Append(Tweens.To(a.Get, a.Set, 3f, 1f).SetEase(Ease.Linear)).Join(Linear(b, 1f, 1f));
        Step(1.5f);
        s.Rewind();
        Assert.Equal((0f, 0f), (a.value, b.value));
        Assert.False(s.IsPlaying());
        // Rewinding also pauses, so this step changes nothing until Play is called.
        Step(1f);
        Assert.Equal(0f, a.value);
        s.Play();
        Step(0.5f);
        Assert.Equal(0.5f, a.value, 4);
    }

    [Fact]
    public void With_auto_kill_off_a_completed_tween_stays_and_restarts()
    {
        var box = new Box();
        int starts = 0, completes = 0;
        var t = Linear(box, 4f, 1f).SetAutoKill(false).OnStart(() => starts++).OnComplete(() => completes++);
        Step(2f);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());
        Assert.Equal(1, Tweens.ActiveCount);
        // Restart writes the remembered start of 0 at once instead of reading the box again, so
        // the outside value of 100 is lost.
        box.value = 100f; // the start captured at first play is kept
        t.Restart();
        Assert.Equal(0f, box.value);
        Step(0.5f);
        Assert.Equal(2f, box.value, 4);
        Step(1f);
        Assert.Equal((2, 2), (starts, completes));
        t.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The box goes 1 to 2 and back to 1, so 1.5 appears both at 0.25 s and at 0.75 s. Each child
    /// has to keep its own start value across replays.
    /// </summary>
    [Fact]
    public void A_reusable_sequence_replays_after_rewinding()
    {
        var box = new Box { value = 1f };
        int starts = 0;
        var s = Tweens.Sequence().Append(Linear(box, 2f, 0.5f)).Append(Linear(box, 1f, 0.5f))
            .SetAutoKill(false).OnStart(() => starts++);
        s.Pause();
        Step(1f);
        Assert.Equal(1f, box.value);
        s.Restart();
        Step(0.25f);
        Assert.Equal(1.5f, box.value, 4);
        s.Rewind();
        Assert.Equal(1f, box.value);
        s.Restart();
        Step(0.75f);
        Assert.Equal(1.5f, box.value, 4);
        Step(5f);
        Assert.True(s.IsComplete());
        s.Restart();
        Step(0.5f);
        Assert.Equal(2f, box.value, 4);
        // One start for each of the three Restart calls; the paused step before them fired none.
        Assert.Equal(3, starts);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var box = new Box();
        var t = Linear(box, 1f, 1f);
        Step(0.25f);
        t.Pause();
        Step(0.5f);
        Assert.Equal(0.25f, box.value, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        Step(0.5f);
        Assert.Equal(0.75f, box.value, 4);
    }

    /// <summary>
    /// From swaps the ends: the box jumps to 5 during the call and plays back to its old value 1,
    /// so a quarter of the way is 5 - 1 = 4. From(0f) keeps the given end and replaces only the
    /// start.
    /// </summary>
    [Fact]
    public void From_sets_the_start_at_once_and_plays_to_the_current_value()
    {
        var box = new Box { value = 1f };
        Linear(box, 5f, 1f).From();
        Assert.Equal(5f, box.value);
        Step(0.25f);
        Assert.Equal(4f, box.value, 4);

        var other = new Box { value = 1f };
        Linear(other, 1f, 1f).From(0f);
        Assert.Equal(0f, other.value);
        Step(0.5f);
        Assert.Equal(0.5f, other.value, 4);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var box = new Box { value = 2f };
        Linear(box, 3f, 1f).SetRelative();
        Step(1f);
        Assert.Equal(5f, box.value);

        var from = new Box { value = 2f };
        // The offset still counts from the current value: the box jumps to 2 + 3 = 5 and returns
        // to 2. SetRelative is called first here because From writes the start at once.
        Linear(from, 3f, 1f).SetRelative().From();
        Assert.Equal(5f, from.value);
        Step(1f);
        Assert.Equal(2f, from.value);
    }

    [Fact]
    public void Kill_all_with_complete_lands_every_tween_on_its_end()
    {
        var a = new Box();
        var b = new Box();
        Linear(a, 1f, 1f);
        Tweens.Sequence().Append(Linear(b, 2f, 1f));
        // Counts the sequence once and leaves out its child, though the child is also brought to
        // its end.
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal((1f, 2f), (a.value, b.value));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// A child can't be ended on its own, since that would leave a hole in its parent's timeline,
    /// so its Kill has no effect. Killing the sequence then fires the child's OnKill before its
    /// own.
    /// </summary>
    [Fact]
    public void Children_of_a_killed_sequence_are_killed_with_it()
    {
        var child = Linear(new Box(), 1f, 1f).OnKill(() => _log.Add("child"));
        var s = Tweens.Sequence().Append(child).OnKill(() => _log.Add("sequence"));
        child.Kill(); // a child follows its sequence
        Assert.True(child.IsActive());
        s.Kill();
        Assert.False(child.IsActive());
        Assert.Equal(["child", "sequence"], _log);
    }

    [Fact]
    public void Capacity_presizes_and_the_pool_grows_beyond_it()
    {
        // Room for two tweens and one sequence is far less than the five and two created below, so
        // both pools must grow while tweens are live. The count of 7 is 5 + 2.
        Tweens.SetCapacity(2, 1);
        var boxes = Enumerable.Range(0, 5).Select(_ => new Box()).ToArray();
        foreach (var b in boxes) Linear(b, 1f, 1f);
        Tweens.Sequence().AppendInterval(1f);
        Tweens.Sequence().AppendInterval(1f);
        Step(0.5f);
        Assert.All(boxes, b => Assert.Equal(0.5f, b.value, 4));
        Assert.Equal(7, Tweens.ActiveCount);
    }
}
