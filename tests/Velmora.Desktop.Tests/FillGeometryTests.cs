/*
 * Checks FillGeometry.RadialOutline on a 2 by 2 square with y up, through a helper that keeps just
 * the points written and rounds them so that exact comparisons hold.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class FillGeometryTests
{
    static readonly Rect Square = new(0, 0, 2, 2);

    static Vector2[] Outline(int origin, bool clockwise, float amount)
    {
        // Six is the most these cases need: the start, the four corners and the end of a full
        // turn.
        var points = new Vector2[6];
        var n = FillGeometry.RadialOutline(Square, origin, clockwise, amount, points);
        return points[..n].Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).ToArray();
    }

    [Fact]
    public void A_quarter_from_the_top_clockwise_passes_the_top_right_corner()
    {
        Assert.Equal([new(1, 2), new(2, 2), new(2, 1)], Outline(FillOrigin.Top, true, 0.25f));
        Assert.Equal([new(1, 2), new(0, 2), new(0, 1)], Outline(FillOrigin.Top, false, 0.25f));
    }

    /// <summary>
    /// The count is the two ends plus the corners passed: half a turn from the middle of a side
    /// passes two, so 4, while 0.01 stops short of the first, so 2.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 4)]
    [InlineData(FillOrigin.Right, false, 0.75f, 5)]
    [InlineData(FillOrigin.Left, true, 1f, 6)]
    [InlineData(FillOrigin.Top, true, 0.01f, 2)]
    public void Every_corner_on_the_way_is_kept(int origin, bool clockwise, float amount, int count)
    {
        var points = Outline(origin, clockwise, amount);
        Assert.Equal(count, points.Length);
        // every point is on the border
        Assert.All(points, p => Assert.True(p.X is 0 or 2 || p.Y is 0 or 2, $"{p} is inside"));
    }

    [Fact]
    public void A_full_fill_closes_where_it_started()
    {
        var points = Outline(FillOrigin.Top, true, 1f);
        Assert.Equal(points[0], points[^1]);
    }
}
