using System.Numerics;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class TweenTimingTests : TweenTestBase
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InCubic, 0.5f, 1.25f)]
    [InlineData(Ease.InOutQuad, 0.75f, 8.75f)]
    public void Value_follows_the_easing_over_time(Ease ease, float time, float expected)
    {
        var box = new Box();
        Tweens.To(box.Get, box.Set, 10f, 1f).SetEase(ease);
        Step(time);
        Assert.Equal(expected, box.value, 4);
    }

    [Fact]
    public void Tweens_without_an_easing_take_the_default()
    {
        var box = new Box();
        Tweens.DefaultEase = Ease.InQuad;
        Tweens.To(box.Get, box.Set, 10f, 1f);
        Step(0.5f);
        Assert.Equal(2.5f, box.value, 4);
    }

    [Fact]
    public void Delay_holds_the_start_and_OnStart_until_it_has_passed()
    {
        var box = new Box { value = 1f };
        int starts = 0;
        Linear(box, 11f, 1f).SetDelay(0.5f).OnStart(() => starts++);
        Step(0.25f);
        Assert.Equal(1f, box.value);
        Assert.Equal(0, starts);
        box.value = 3f; // the start is read when the delay ends, not when the tween is made
        Step(0.5f);
        Assert.Equal(1, starts);
        Assert.Equal(5f, box.value, 4);
    }

    [Fact]
    public void Completion_lands_exactly_on_the_end_and_fires_callbacks_once()
    {
        var box = new Box();
        var log = new List<string>();
        var t = Linear(box, 4f, 1f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Step(0.5f);
        Step(10f);
        Step(1f);
        Assert.Equal(4f, box.value);
        Assert.Equal(["start", "complete", "kill"], log);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_an_update_starts_on_the_next_one()
    {
        var a = new Box();
        var b = new Box();
        Linear(a, 1f, 0.25f).OnComplete(() => Linear(b, 1f, 1f));
        Step(0.25f);
        Assert.Equal(1f, a.value);
        Assert.Equal(0f, b.value);
        Assert.Equal(1, Tweens.ActiveCount);
        Step(0.5f);
        Assert.Equal(0.5f, b.value, 4);
    }

    [Fact]
    public void Tweens_advance_in_creation_order_so_the_later_write_wins()
    {
        var box = new Box();
        Linear(box, 10f, 1f);
        Linear(box, -10f, 1f);
        Step(0.5f);
        // the first writes 5; the second then starts from that and writes its own value last
        Assert.Equal(-2.5f, box.value, 4);
        Step(0.25f);
        Assert.Equal(-6.25f, box.value, 4);
    }

    [Fact]
    public void Unscaled_tweens_take_the_unscaled_frame_time()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Linear(scaled, 1f, 1f);
        Linear(unscaled, 1f, 1f).SetUnscaledTime();
        Tweens.Update(0f, 0.5f);
        Assert.Equal(0f, scaled.value);
        Assert.Equal(0.5f, unscaled.value, 4);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_end_at_the_first_update()
    {
        var box = new Box();
        int completes = 0;
        Linear(box, 3f, 0f).OnComplete(() => completes++);
        Step(0f);
        Assert.Equal(3f, box.value);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f)]
    [InlineData(LoopType.Restart, 3, 1f, 10f)] // the exact end of a loop shows that loop's end
    public void Loops_repeat_per_their_type(LoopType type, int loops, float time, float expected)
    {
        var box = new Box();
        Linear(box, 10f, 1f).SetLoops(loops, type);
        Step(time);
        Assert.Equal(expected, box.value, 4);
    }

    [Fact]
    public void A_big_step_over_several_loops_fires_start_and_complete_once()
    {
        var box = new Box();
        int starts = 0, completes = 0, kills = 0;
        Linear(box, 10f, 0.1f).SetLoops(5, LoopType.Yoyo)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);
        Step(0.05f);
        Step(100f);
        Step(1f);
        Assert.Equal((1, 1, 1), (starts, completes, kills));
        Assert.Equal(10f, box.value);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var box = new Box();
        var t = Linear(box, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 10; i++) Step(0.125f);
        Step(1000.125f);
        Assert.True(t.IsPlaying());
        Assert.Equal(0.75f, box.value, 3);
        Assert.Equal(float.PositiveInfinity, t.Duration());
    }

    [Fact]
    public void An_endless_loop_still_moves_by_one_frame_after_days_of_play()
    {
        var box = new Box();
        Linear(box, 1f, 1f).SetLoops(-1);
        Step(1_000_000f);
        Step(1f / 60f);
        Assert.Equal(1f / 60f, box.value, 3);
    }

    [Fact]
    public void Elapsed_and_duration_leave_out_the_delay()
    {
        var box = new Box();
        var t = Linear(box, 1f, 2f).SetDelay(1f).SetLoops(2);
        Step(1.5f);
        Assert.Equal(0.5f, t.Elapsed(), 4);
        Step(2f);
        Assert.Equal(2.5f, t.Elapsed(), 4);
        Assert.Equal(0.5f, t.Elapsed(includeLoops: false), 4);
        Assert.Equal(4f, t.Duration());
        Assert.Equal(2f, t.Duration(includeLoops: false));
    }

    [Fact]
    public void Int_vector_and_colour_values_interpolate()
    {
        int i = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var c = Color.black;
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, x => v3 = x, new Vector3(3, 3, 5), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.white.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        Step(0.26f);
        Assert.Equal(3, i); // rounded
        Assert.Equal(0.52f, v2.X, 4);
        Assert.Equal(-1.04f, v2.Y, 4);
        Assert.Equal(1.52f, v3.X, 4);
        Assert.Equal(2.04f, v3.Z, 4);
        Assert.Equal(0.26f, c.r, 4);
        Assert.Equal(0.74f, c.a, 4);
    }

    [Fact]
    public void An_animation_curve_eases_a_tween_over_its_whole_span()
    {
        var box = new Box();
        // the curve runs over 0..2 seconds of its own; the tween stretches it over 1 second
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 2, 1, 0));
        Tweens.To(box.Get, box.Set, 10f, 1f).SetEase(curve);
        Step(0.25f);
        Assert.Equal(curve.Evaluate(0.5f) * 10f, box.value, 4);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var box = new Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(box.Get, box.Set, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(box.Get, box.Set, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, 1f).SetDelay(-0.5f));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, box.Set, 1f, 1f));
    }

    [Fact]
    public void Update_cannot_be_called_from_a_tween_callback()
    {
        var box = new Box();
        Linear(box, 1f, 1f).OnUpdate(() => Step(0.1f));
        Assert.Throws<InvalidOperationException>(() => Step(0.1f));
    }
}
