namespace Velmora.Desktop.Tests;

public class SkylinePackerTests
{
    [Fact]
    public void A_tall_picture_sits_beside_short_ones_and_short_ones_fill_the_gap_beside_it()
    {
        var packer = new SkylinePacker(400);
        Assert.True(packer.TryPlace(100, 50, 256, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
        // a zoomed card: beside the first, not on a new row under it
        Assert.True(packer.TryPlace(100, 200, 256, out x, out y));
        Assert.Equal((100, 0), (x, y));
        Assert.True(packer.TryPlace(200, 50, 256, out x, out y));
        Assert.Equal((200, 0), (x, y));
        // the lowest bottom is on the short ones, left of the tall one or right of it
        Assert.True(packer.TryPlace(100, 100, 256, out x, out y));
        Assert.Equal((0, 50), (x, y));
        Assert.True(packer.TryPlace(200, 100, 256, out x, out y));
        Assert.Equal((200, 50), (x, y));
        Assert.Equal(200, packer.used);
    }

    [Theory]
    [InlineData(401, 10)]  // wider than the page
    [InlineData(10, 257)]  // taller than the rows given
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new SkylinePacker(400);
        Assert.False(packer.TryPlace(w, h, 256, out _, out _));
        Assert.Equal(0, packer.used);
    }

    [Fact]
    public void A_full_page_refuses_until_given_more_rows_or_cleared()
    {
        var packer = new SkylinePacker(200);
        Assert.True(packer.TryPlace(200, 100, 128, out _, out _));
        Assert.False(packer.TryPlace(50, 50, 128, out _, out _));
        // the page grown: the same picture lands under the first
        Assert.True(packer.TryPlace(50, 50, 256, out var x, out var y));
        Assert.Equal((0, 100), (x, y));
        packer.Clear();
        Assert.Equal(0, packer.used);
        Assert.True(packer.TryPlace(200, 128, 128, out x, out y));
        Assert.Equal((0, 0), (x, y));
    }

    [Fact]
    public void A_widened_page_places_beside_what_it_holds()
    {
        var packer = new SkylinePacker(200);
        Assert.True(packer.TryPlace(150, 100, 128, out _, out _));
        Assert.True(packer.TryPlace(50, 20, 128, out var x, out var y));
        Assert.Equal((150, 0), (x, y));
        packer.Widen(400);
        Assert.Equal(400, packer.width);
        // the new columns are free from the top, beside both pictures
        Assert.True(packer.TryPlace(200, 100, 128, out x, out y));
        Assert.Equal((200, 0), (x, y));
        // a widened page that was empty is one free span
        var empty = new SkylinePacker(200);
        empty.Widen(400);
        Assert.True(empty.TryPlace(400, 10, 128, out x, out y));
        Assert.Equal((0, 0), (x, y));
    }

    [Fact]
    public void Many_pictures_of_mixed_sizes_never_overlap_and_stay_on_the_page()
    {
        const int width = 1024, rows = 4096;
        var packer = new SkylinePacker(width);
        var random = new Random(7);
        var placed = new List<(int x, int y, int w, int h)>();
        for (var i = 0; i < 400; i++)
        {
            var w = random.Next(1, 300);
            var h = random.Next(1, 360);
            if (!packer.TryPlace(w, h, rows, out var x, out var y)) break;
            Assert.InRange(x, 0, width - w);
            Assert.InRange(y, 0, rows - h);
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 100);
        Assert.Equal(placed.Max(p => p.y + p.h), packer.used);
    }
}
