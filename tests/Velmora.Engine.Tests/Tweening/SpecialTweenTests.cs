/*
 * Tests the tween kinds that do more than blend two values: angles, additive blends, punches,
 * jumps and paths. Most tests drive a Vector3 field or a Box through getter and setter delegates,
 * advance time with Step under linear easing, and compare positions worked out by hand. One test
 * checks that pooled tweens carry nothing over to their next use, and the last one checks refused
 * arguments.
 */
using System.Numerics;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class SpecialTweenTests : TweenTestBase
{
    Vector3 _pos;
    /// <summary>
    /// Get and Set reach the field through this instance when they are called, so a tween sees the
    /// current _pos even if the test assigned it after taking the delegate.
    /// </summary>
    Func<Vector3> Get => () => _pos;
    Action<Vector3> Set => v => _pos = v;

    /// <summary>
    /// Shortest takes the turn of at most 180 degrees and doesn't wrap the result: 10 to 350 is
    /// -20, so halfway is 0, and 0 to 270 ends at -90. Beyond360 uses the numbers as given, so 0 to
    /// 720 is two full turns.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0.5f, 360f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0.5f, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 1f, -90f)]
    [InlineData(0f, 720f, RotateMode.Beyond360, 0.5f, 360f)]
    [InlineData(0f, 270f, RotateMode.Beyond360, 1f, 270f)]
    public void Rotation_goes_the_shortest_way_unless_told(float from, float to, RotateMode mode, float time, float expected)
    {
        var box = new Box { value = from };
        Tweens.ToAngle(box.Get, box.Set, to, 1f, mode).SetEase(Ease.Linear);
        Step(time);
        Assert.Equal(expected, box.value, 3);
    }

    [Fact]
    public void Relative_rotation_turns_by_the_amount_without_shortening()
    {
        var box = new Box { value = 10f };
        // A relative amount is taken literally: 10 + 270 = 280. Shortening it would turn by -90
        // and end at -80.
        Tweens.ToAngle(box.Get, box.Set, 270f, 1f).SetRelative().SetEase(Ease.Linear);
        Step(1f);
        Assert.Equal(280f, box.value, 3);
    }

    /// <summary>
    /// A blend adds only the change since its last update instead of writing an absolute value.
    /// After 0.25 s the two have added 2.5 and -2. The outside write of 100 therefore survives, and
    /// the end is 5 + 10 - 4 + 100 = 111.
    /// </summary>
    [Fact]
    public void Blended_tweens_add_up_on_one_value()
    {
        var box = new Box { value = 5f };
        Tweens.BlendBy(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear);
        Tweens.BlendBy(box.Get, box.Set, -4f, 0.5f).SetEase(Ease.Linear);
        Step(0.25f);
        Assert.Equal(5f + 2.5f - 2f, box.value, 4);
        box.value += 100f; // a plain write in between is kept
        Step(1f);
        Assert.Equal(111f, box.value, 4);
    }

    [Fact]
    public void Punch_swings_out_and_comes_back_to_the_start()
    {
        _pos = new Vector3(1, 1, 1);
        var samples = new List<float>();
        // The Z strength is 0, so Z has to stay at 1 throughout.
        Tweens.Punch(Get, Set, new Vector3(0.5f, 0.5f, 0), 1f, vibrato: 0, elasticity: 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 10; i++) { Step(0.1f); samples.Add(_pos.X); }
        Assert.Equal(new Vector3(1, 1, 1), _pos);
        // The tenth sample is left out because it is the end, where the value equals the start and
        // is no longer above it.
        Assert.All(samples.Take(9), x => Assert.True(x > 1f)); // vibrato 0: one swing, never past the start
        Assert.True(samples.Max() > 1.15f);
        Assert.Equal(1f, _pos.Z);
    }

    /// <summary>
    /// With elasticity 1 the swings alternate around the start; with 0 the backward ones shrink to
    /// nothing, so no sample falls below it and the sign never changes.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 1)]
    [InlineData(3, 0f, 0)]
    public void Punch_vibrato_adds_swings_and_elasticity_scales_the_ones_back(int vibrato, float elasticity, int expectBelowStart)
    {
        var samples = new List<float>();
        var box = Vector3.Zero;
        Tweens.Punch(() => box, v => box = v, Vector3.UnitX, 1f, vibrato, elasticity).SetEase(Ease.Linear);
        // Stops at 39 * 0.025 = 0.975 s, just before the end, so the samples hold only the
        // swinging part; the large step below finishes the tween.
        for (int i = 0; i < 39; i++) { Step(0.025f); samples.Add(box.X); }
        Assert.Equal(expectBelowStart == 1, samples.Any(x => x < -0.05f));
        // vibrato 3: four half-swings, so the sign changes three times when elastic
        int changes = samples.Zip(samples.Skip(1)).Count(p => MathF.Sign(p.First) * MathF.Sign(p.Second) < 0);
        // A pair counts only when its signs are opposite. A sample of exactly 0 makes the product
        // 0 and is not counted, which matters if the step size is changed.
        Assert.Equal(elasticity > 0 ? 3 : 0, changes);
        Step(1f);
        Assert.Equal(0f, box.X);
    }

    [Fact]
    public void Jump_arcs_the_height_and_lands_on_the_end()
    {
        _pos = Vector3.Zero;
        // Two jumps in 1 s take 0.5 s each, so the height peaks at 0.25 s and is back to 0 at 0.5
        // s. X and Z move evenly across both jumps.
        Tweens.Jump(Get, Set, new Vector3(4, 0, 2), 1f, 2, 1f).SetEase(Ease.Linear);
        Step(0.25f); // top of the first jump
        Assert.Equal(new Vector3(1, 1, 0.5f), _pos);
        Step(0.25f); // between jumps, on the ground
        Assert.Equal(0f, _pos.Y, 4);
        Assert.Equal(2f, _pos.X, 4);
        Step(0.5f);
        Assert.Equal(new Vector3(4, 0, 2), _pos);
    }

    [Fact]
    public void Negative_jump_power_dips_down()
    {
        _pos = Vector3.Zero;
        Tweens.Jump(Get, Set, new Vector3(2, 0, 0), -0.5f, 1, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(-0.5f, _pos.Y, 4);
    }

    /// <summary>
    /// Time is shared out by length, not by point. The whole path is 4 long, so at 0.25 s the
    /// object has gone 1 and stands on the corner, and at 0.5 s it has gone 2, one unit up the
    /// second leg.
    /// </summary>
    [Fact]
    public void Linear_path_moves_at_constant_speed_through_its_points()
    {
        _pos = Vector3.Zero;
        // legs of length 1 and 3
        Tweens.Path(Get, Set, [new Vector3(1, 0, 0), new Vector3(1, 3, 0)], 1f, PathType.Linear).SetEase(Ease.Linear);
        Step(0.25f);
        AssertNear(new Vector3(1, 0, 0), _pos);
        Step(0.25f);
        AssertNear(new Vector3(1, 1, 0), _pos);
        Step(0.5f);
        Assert.Equal(new Vector3(1, 3, 0), _pos);
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_point_on_a_curve()
    {
        _pos = Vector3.Zero;
        var mid = new Vector3(1, 1, 0);
        var end = new Vector3(2, 0, 0);
        var seen = new List<Vector3>();
        Tweens.Path(Get, Set, [mid, end], 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 99; i++) { Step(0.01f); seen.Add(_pos); }
        Step(1f);
        Assert.Equal(end, _pos);
        Assert.True(seen.Min(p => Vector3.Distance(p, mid)) < 0.02f); // goes through the middle point
        // Index 49 is the fiftieth step, 0.5 s. The wider tolerance leaves room for a curve whose
        // length is measured approximately.
        AssertNear(mid, seen[49], 0.03f); // symmetric path: half the length at the middle point
        Assert.Contains(seen, p => p.Y > 0.1f && p.X < 0.5f); // rounded, not the straight legs' corner
    }

    [Fact]
    public void Path_can_turn_the_object_along_its_direction()
    {
        _pos = Vector3.Zero;
        // NaN equals none of the expected angles, so the test fails if the facing callback is
        // never called.
        float angle = float.NaN;
        Tweens.Path(Get, Set, [new Vector3(0, 2, 0), new Vector3(-2, 2, 0)], 1f, PathType.Linear,
            faceAlong: a => angle = a, lookAhead: 0.01f).SetEase(Ease.Linear);
        Step(0.25f);
        Assert.Equal(90f, angle, 2);
        Step(0.5f);
        Assert.Equal(180f, angle, 2);
        // At the very end no path is left ahead, and the last heading must hold instead of
        // dropping to 0.
        Step(0.25f);
        Assert.Equal(180f, angle, 2);
    }

    /// <summary>
    /// Kills tweens loaded with loops, a delay, a facing callback and blending, then starts plain
    /// ones. A leftover delay of 1 s, for example, would leave _pos at zero after 0.5 s instead of
    /// halfway.
    /// </summary>
    [Fact]
    public void A_recycled_tween_forgets_what_it_was()
    {
        Tweens.Punch(Get, Set, Vector3.One, 0.5f).SetLoops(2, LoopType.Yoyo).SetDelay(1f).Kill();
        Tweens.Path(Get, Set, [Vector3.One], 0.5f, faceAlong: _ => { }).Kill();
        var box = new Box();
        Tweens.BlendBy(box.Get, box.Set, 1f, 0.5f).Kill();
        Step(0f); // back to the pool
        _pos = Vector3.Zero;
        Tweens.To(Get, Set, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tweens.To(box.Get, box.Set, 2f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), _pos);
        Assert.Equal(1f, box.value);
    }

    [Fact]
    public void Path_and_punch_refuse_bad_arguments()
    {
        Assert.Throws<ArgumentException>(() => Tweens.Path(Get, Set, ReadOnlySpan<Vector3>.Empty, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Path(Get, Set, [Vector3.One], 1f, resolution: 0));
        // Vibrato 0 is valid and means a single swing, so the first refused value is -1; for the
        // jump count 0 is already refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Punch(Get, Set, Vector3.One, 1f, vibrato: -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Jump(Get, Set, Vector3.One, 1f, 0, 1f));
    }

    /// <summary>
    /// Vector3 equality is exact in each component, so positions that pass through rounding are
    /// compared by distance instead.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
