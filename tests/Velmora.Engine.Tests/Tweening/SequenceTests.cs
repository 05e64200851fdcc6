/*
 * Tests how a sequence lays tweens, intervals and callbacks on one timeline and plays them. A
 * typical test builds a sequence, moves time on with Step, and compares the box values with those
 * worked out from each item's start and length. Where order matters, callbacks write to a shared
 * log that is compared as a whole, so a missing, repeated or misplaced call fails. Later tests
 * cover looping, nesting and the edits a sequence refuses.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    readonly List<string> _log = new();

    /// <summary>
    /// Returns a callback instead of logging at once, so the entry appears only when the sequence
    /// fires it.
    /// </summary>
    Action Note(string what) => () => _log.Add(what);

    /// <summary>A linear tween of a fresh box that notes its start and completion.</summary>
    Tweener<float> Part(string name, Box box, float end, float duration) =>
        Linear(box, end, duration).OnStart(Note(name + "+")).OnComplete(Note(name + "-"));

    [Fact]
    public void Appended_tweens_run_one_after_another()
    {
        var a = new Box();
        var b = new Box();
        Tweens.Sequence().Append(Part("a", a, 1f, 1f)).Append(Part("b", b, 2f, 1f));
        Step(0.5f);
        Assert.Equal((0.5f, 0f), (a.value, b.value));
        Assert.Equal(["a+"], _log);
        // This step crosses the boundary at 1 s: a must finish and b must receive the remaining
        // 0.5 s in the same update, which puts b at 1 of 2.
        Step(1f);
        Assert.Equal((1f, 1f), (a.value, b.value));
        Assert.Equal(["a+", "a-", "b+"], _log);
    }

    [Fact]
    public void A_joined_tween_starts_with_the_one_before_it()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // Join uses the start of b, not its end: b runs 1 to 3 and c runs 1 to 1.5. At 1.25 s b is
        // at 0.25 / 2 = 0.125 and c at 0.25 / 0.5 = 0.5. The shorter c does not change the total
        // of 3.
        var s = Tweens.Sequence().Append(Linear(a, 1f, 1f)).Append(Linear(b, 1f, 2f)).Join(Linear(c, 1f, 0.5f));
        Step(1.25f);
        Assert.Equal((1f, 0.125f, 0.5f), (a.value, b.value, c.value));
        Assert.Equal(3f, s.Duration());
    }

    [Fact]
    public void Insert_places_at_an_absolute_time_and_intervals_shift_later_items()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var s = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))
            .AppendInterval(0.5f)
            .Append(Linear(b, 1f, 1f))   // 1.5 .. 2.5
            .Insert(0.25f, Linear(c, 1f, 0.5f)); // 0.25 .. 0.75, the end stays 2.5
        Assert.Equal(2.5f, s.Duration());
        Step(0.5f);
        Assert.Equal((0.5f, 0f, 0.5f), (a.value, b.value, c.value));
        Step(1.25f);
        Assert.Equal((1f, 0.25f, 1f), (a.value, b.value, c.value));
    }

    [Fact]
    public void Prepend_interval_moves_every_item_later()
    {
        var a = new Box();
        int calls = 0;
        // The callback was inserted at 0 but moves with the tween, so both now begin at 0.5 s and
        // the callback must not fire in the first step.
        var s = Tweens.Sequence().Append(Linear(a, 1f, 1f)).InsertCallback(0f, () => calls++).PrependInterval(0.5f);
        Step(0.25f);
        Assert.Equal((0f, 0), (a.value, calls));
        Step(0.5f);
        Assert.Equal((0.25f, 1), (a.value, calls));
        Assert.Equal(1.5f, s.Duration());
    }

    /// <summary>
    /// Covers items that share a time. At 0 s "begin" precedes the start of a, and at 1 s a
    /// completes before "after a", which precedes the sequence's own completion. The steps land
    /// exactly on 0.5 s, so a callback fires when its time is reached, not only when it is passed.
    /// </summary>
    [Fact]
    public void Callbacks_fire_at_their_times_in_order_and_once()
    {
        var a = new Box();
        Tweens.Sequence()
            .AppendCallback(Note("begin"))
            .Append(Part("a", a, 1f, 1f))
            .AppendCallback(Note("after a"))
            .InsertCallback(0.5f, Note("half"))
            .OnComplete(Note("done"));
        Step(0.25f);
        Assert.Equal(["begin", "a+"], _log);
        Step(0.25f);
        Assert.Equal(["begin", "a+", "half"], _log);
        Step(5f);
        // An extra step after the end shows that nothing fires again.
        Step(1f);
        Assert.Equal(["begin", "a+", "half", "a-", "after a", "done"], _log);
    }

    [Fact]
    public void Sequence_easing_warps_the_time_of_its_children()
    {
        var a = new Box();
        // The ease applies to the whole 1 s timeline, not to each child. Halfway, InQuad gives
        // 0.5^2 = 0.25 s, which is half of the first child's 0.5 s.
        Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).Append(Linear(new Box(), 1f, 0.5f)).SetEase(Ease.InQuad);
        Step(0.5f); // eased time 0.25 of 1
        Assert.Equal(0.5f, a.value, 4);
    }

    /// <summary>
    /// Even loops run backwards: 1.25 s is position 0.75 on the way back and 1.75 s is position
    /// 0.25. The callback at 0.5 is crossed once in each of the three passes, and the odd loop
    /// count leaves the box at its end value.
    /// </summary>
    [Fact]
    public void Yoyo_sequence_plays_back_and_forth_firing_callbacks_as_they_are_crossed()
    {
        var a = new Box();
        int half = 0;
        Tweens.Sequence().Append(Linear(a, 1f, 1f)).InsertCallback(0.5f, () => half++).SetLoops(3, LoopType.Yoyo);
        Step(1.25f);
        Assert.Equal((0.75f, 1), (a.value, half));
        Step(0.5f);
        Assert.Equal((0.25f, 2), (a.value, half));
        Step(1.25f);
        Assert.Equal((1f, 3), (a.value, half));
    }

    /// <summary>
    /// Two children drive the same box in turn, from 0 to 1 and then to 5, so a loop can only start
    /// correctly if both are undone. At 1.25 s the second loop has run 0.25 s, which puts a at 0.5,
    /// while b is back at 0 because its turn has not come.
    /// </summary>
    [Fact]
    public void Restart_loops_rewind_children_so_each_loop_plays_them_again()
    {
        var a = new Box();
        var b = new Box();
        int starts = 0, loops = 0, completes = 0;
        Tweens.Sequence()
            .Append(Linear(a, 1f, 0.5f).OnStart(() => starts++))
            .Append(Tweens.To(a.Get, a.Set, 5f, 0.5f).SetEase(Ease.Linear))
            .Join(Linear(b, 1f, 0.5f))
            .InsertCallback(0f, () => loops++)
            .SetLoops(3)
            .OnComplete(() => completes++);
        Step(1.25f); // second loop, a back to its own start
        Assert.Equal(0.5f, a.value, 4);
        Assert.Equal(0f, b.value, 4);
        Assert.Equal((2, 2), (starts, loops));
        Step(100f); // one big step over the rest: each loop's callback once, completion once
        Assert.Equal((5f, 1f), (a.value, b.value));
        Assert.Equal((3, 3, 1), (starts, loops, completes));
    }

    [Fact]
    public void Each_loop_of_a_looped_sequence_begins_with_its_prepended_interval()
    {
        // One loop lasts 2 s including the pause. At 2.5 s the second loop is 0.5 s into its
        // pause; at 3.25 s the child has played for 0.25 s.
        var a = new Box();
        Tweens.Sequence().Append(Linear(a, 1f, 1f)).PrependInterval(1f).SetLoops(3);
        Step(2.5f); // second loop, still in the pause: the child was rewound
        Assert.Equal(0f, a.value);
        Step(0.75f);
        Assert.Equal(0.25f, a.value, 4);
    }

    [Fact]
    public void A_nested_sequence_runs_inside_its_parent_timeline()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // This callback sits at 1 s of the inner timeline, after b but before c, so on the outer
        // timeline it fires at 2 s.
        var inner = Tweens.Sequence().Append(Part("b", b, 1f, 1f)).AppendCallback(Note("inner end")).Append(Linear(c, 1f, 1f));
        var outer = Tweens.Sequence().Append(Linear(a, 1f, 1f)).Append(inner).AppendCallback(Note("outer end")).SetLoops(2);
        // The inner sequence lasts 2 s, one outer loop 1 + 2 = 3 s, and two loops 6 s.
        Assert.Equal(6f, outer.Duration());
        Step(1.5f);
        Assert.Equal((1f, 0.5f, 0f), (a.value, b.value, c.value));
        Step(1.0f);
        Assert.Equal((1f, 1f, 0.5f), (a.value, b.value, c.value));
        Assert.Equal(["b+", "b-", "inner end"], _log);
        Step(1.0f); // second loop begins
        Assert.Equal((0.5f, 0f, 0f), (a.value, b.value, c.value));
        Assert.Equal(["b+", "b-", "inner end", "outer end"], _log);
        // Only the outer sequence counts as active; its children and the nested sequence are not
        // counted.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_of_a_child_delays_it_within_the_sequence()
    {
        var a = new Box();
        var b = new Box();
        // The delay takes up room on the timeline: a runs 0.5 to 1.5 and pushes b to 1.5 to 2.5.
        var s = Tweens.Sequence().Append(Linear(a, 1f, 1f).SetDelay(0.5f)).Append(Linear(b, 1f, 1f));
        Assert.Equal(2.5f, s.Duration());
        Step(1f);
        Assert.Equal((0.5f, 0f), (a.value, b.value));
    }

    /// <summary>
    /// A bad item gives an ArgumentException, whereas changing something already locked gives an
    /// InvalidOperationException. An endless child is refused because a sequence needs a finite
    /// length to place what follows.
    /// </summary>
    [Fact]
    public void Sequences_refuse_what_they_cannot_honour()
    {
        var box = new Box();
        var started = Linear(box, 1f, 1f);
        Step(0.1f);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(started));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(Linear(box, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(default(Tween)));

        var child = Linear(box, 1f, 1f);
        // Once appended, the child belongs to this sequence: it can't be added to a second one,
        // and its timing can no longer change.
        Tweens.Sequence().Append(child);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));

        var running = Tweens.Sequence().AppendInterval(1f);
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => running.Append(Linear(box, 1f, 1f)));

        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        // Nesting locks inner even though no time has passed, while outer still accepts calls and
        // so reaches its own checks below.
        outer.Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.Append(Linear(box, 1f, 1f)));
        Assert.Throws<ArgumentException>(() => outer.Append(outer));
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.Insert(-1f, Linear(box, 1f, 1f)));
    }
}
