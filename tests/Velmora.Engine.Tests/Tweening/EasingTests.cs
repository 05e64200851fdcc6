/*
 * Checks easing formulas and keyframe curves as plain functions of time, with no tween or clock
 * involved. The easing tests compare chosen points with known values, then hold every enum member
 * to the same end and clamping rules. The curve tests build small AnimationCurve objects and read
 * them between, on and beyond their keys, then check which key lists the constructor refuses.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Most rows use the midpoint, but an in-out ease gives 0.5 there, so those rows also sample a
    /// quarter to tell the formulas apart: InOutQuad at 0.25 is 2 * 0.25^2 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Named_easings_follow_the_standard_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Read from the enum itself, so a newly added Ease member is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        Assert.Equal(0f, Easing.Evaluate(ease, -2f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 6);
        // NaN compares false with both bounds, so plain range checks would let it through; the
        // rule here is that it counts as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 6);
    }

    [Fact]
    public void OutBack_overshoots_past_1_near_0_7_and_settles()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1.07f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.99f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.1f) < 0.5f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.33f)]
    [InlineData(0.45f)]
    public void InOutBounce_is_point_symmetric_about_the_middle(float t) =>
        Assert.Equal(1f, Easing.Evaluate(Ease.InOutBounce, t) + Easing.Evaluate(Ease.InOutBounce, 1f - t), 5);

    /// <summary>
    /// At t = 0.25 the end value contributes 0.15625; with both tangents 1 they add 0.140625 -
    /// 0.046875, giving 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)] // tangents of the straight line give the line
    [InlineData(0f, 0f, 0.15625f)] // flat tangents give smoothstep 3t^2 - 2t^3
    public void Curve_evaluates_hermite_between_two_keys(float outTangent, float inTangent, float expectedAtQuarter)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangent), new Keyframe(1, 1, inTangent, 0));
        Assert.Equal(expectedAtQuarter, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Curve_picks_the_right_segment_and_holds_its_ends()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.5f, 1, 2, -2), new Keyframe(2, -2, -2, -2));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5);
        Assert.Equal(-0.5f, curve.Evaluate(1.25f), 5); // straight line from (0.5, 1) to (2, -2)
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(-2f, curve.Evaluate(5f));
        // The fraction is taken of the curve's whole span: 0.625 * 2 = time 1.25, the same point
        // as above.
        Assert.Equal(-0.5f, curve.EvaluateFraction(0.625f), 5);
    }

    [Fact]
    public void Curve_rejects_keys_out_of_order_or_missing()
    {
        // Equal times are refused too, so key times must strictly increase; the message names the
        // index of the offending key.
        var e = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0.5f, 0), new Keyframe(0.5f, 1)));
        Assert.Contains("key 1", e.Message);
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0)));
    }
}
