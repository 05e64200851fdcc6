/*
 * Checks the two halves of leaving hidden pixels undrawn. Coverage.Measure finds, from a picture's
 * alpha, the bounds of what shows and the largest opaque rectangle; the tests feed it small
 * pictures written as text. Occluders collects opaque rectangles, then Hide tells whether a
 * rectangle is wholly covered and Cut splits it into the pieces still to draw. Cut is tried on a
 * worked card layout and on random rectangles, where plain sets of pixels serve as the reference
 * answer.
 */
namespace Velmora.Desktop.Tests;

public class OcclusionTests
{
    /// <summary>An RGBA image from rows of alpha marks: '.' clear, '+' part, '#' opaque.</summary>
    static (byte[] rgba, int width, int height) Image(params string[] rows)
    {
        // The first row sets the width, so rows must be equally long: a shorter one throws and a
        // longer one is cut off.
        var w = rows[0].Length;
        var rgba = new byte[w * rows.Length * 4];
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y][x] switch { '#' => 255, '+' => 128, _ => 0 };
        return (rgba, w, rows.Length);
    }

    static (PixelRect content, PixelRect opaque) Measure(params string[] rows)
    {
        var (rgba, w, h) = Image(rows);
        return Coverage.Measure(rgba, w, h, new int[w + 1], new int[w + 1]);
    }

    [Fact]
    public void A_card_with_soft_edges_covers_its_bounds_and_is_opaque_inside_them()
    {
        var (content, opaque) = Measure(
            "........",
            "..++++..",
            ".+####+.",
            ".+####+.",
            ".+####+.",
            "..++++..",
            "........");
        // Right and bottom edges are exclusive: the content is columns 1 to 6 and rows 1 to 5,
        // soft edge included, while the opaque part holds '#' marks alone.
        Assert.Equal(new PixelRect(1, 1, 7, 6), content);
        Assert.Equal(new PixelRect(2, 2, 6, 5), opaque);
    }

    [Fact]
    public void The_largest_opaque_rectangle_is_found_under_a_ragged_outline()
    {
        // a wide band beats the tall column and the small block
        var (_, opaque) = Measure(
            "##......",
            "##..###.",
            "########",
            "########",
            "##......");
        // Rows 2 and 3 at full width make 16 pixels, against 10 for the two left columns and 9 for
        // the block.
        Assert.Equal(new PixelRect(0, 2, 8, 4), opaque);
    }

    [Fact]
    public void A_clear_or_half_clear_picture_hides_nothing()
    {
        Assert.Equal((default(PixelRect), default(PixelRect)), Measure("....", "...."));
        var (content, opaque) = Measure("....", ".++.", "....");
        Assert.Equal(new PixelRect(1, 1, 3, 2), content);
        Assert.True(opaque.isEmpty);
    }

    /// <summary>The pixels of <paramref name="r"/> left when <paramref name="hidden"/> are taken out.</summary>
    static HashSet<(int, int)> Visible(PixelRect r, IEnumerable<PixelRect> hidden)
    {
        // Pixel by pixel, so overlapping hidden rectangles need no special care: removing a pixel
        // twice changes nothing.
        var set = Pixels(r);
        foreach (var o in hidden) set.ExceptWith(Pixels(o));
        return set;
    }

    static HashSet<(int, int)> Pixels(PixelRect r)
    {
        var set = new HashSet<(int, int)>();
        for (var y = r.y0; y < r.y1; y++)
            for (var x = r.x0; x < r.x1; x++)
                set.Add((x, y));
        return set;
    }

    static PixelRect[] Cut(Occluders occluders, PixelRect r, int room = 16)
    {
        // The array's length is the limit on how many pieces Cut can hand back, and its return
        // value says how many it wrote.
        var pieces = new PixelRect[room];
        return pieces[..occluders.Cut(r, pieces)];
    }

    [Fact]
    public void A_card_under_the_next_row_keeps_its_top_and_the_soft_edges_beside_the_card_on_it()
    {
        var occluders = new Occluders();
        // the next row's card is opaque a pixel inside its edges, lower down
        occluders.Add(new PixelRect(3, 36, 92, 166));
        var card = new PixelRect(2, 2, 93, 135);
        var pieces = Cut(occluders, card);
        // The occluder starts at row 36 and reaches below the card, so no bottom piece remains:
        // the full-width top comes first, then the one-pixel strips at columns 2 and 92. The
        // comparison fixes this order too.
        Assert.Equal([new PixelRect(2, 2, 93, 36), new PixelRect(2, 36, 3, 135), new PixelRect(92, 36, 93, 135)], pieces);
    }

    [Fact]
    public void A_column_of_stacked_cards_hides_as_one_what_no_single_card_hides()
    {
        var occluders = new Occluders();
        for (var row = 0; row < 4; row++) occluders.Add(new PixelRect(10, 100 + row * 34, 100, 230 + row * 34));
        // Each card starts 34 lower and is 130 tall, so they overlap and share their sides:
        // together they are one rectangle from row 100 to 332. The second label below starts at
        // row 90, above it, and stays in sight.
        Assert.Equal(1, occluders.Count);
        // a name label reaching over two cards
        Assert.True(occluders.Hide(new PixelRect(20, 200, 80, 280)));
        Assert.False(occluders.Hide(new PixelRect(20, 90, 80, 120)));
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    [InlineData(3, 4)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void Cut_pieces_are_apart_inside_the_picture_and_leave_nothing_in_sight_out(int seed, int room)
    {
        // A fixed seed repeats the same rectangles on each run, so a failing round can be
        // replayed.
        var random = new Random(seed);
        for (var round = 0; round < 200; round++)
        {
            var occluders = new Occluders();
            var hidden = new List<PixelRect>();
            for (var i = random.Next(1, 6); i > 0; i--)
            {
                var o = Rect(random);
                // Skipped for the reference as well as for the occluders, so both work from the
                // same set: 15 by 17 is 255 and is dropped, 16 by 16 is kept.
                if (o.area < 256) continue;
                occluders.Add(o);
                hidden.Add(o);
            }
            var r = Rect(random);
            var pieces = Cut(occluders, r, room);
            var drawn = new HashSet<(int, int)>();
            foreach (var p in pieces)
            {
                Assert.False(p.isEmpty);
                Assert.True(r.Contains(p), $"{p} outside {r}");
                // Add returns false for a pixel already in the set, which is how two overlapping
                // pieces are caught.
                foreach (var px in Pixels(p)) Assert.True(drawn.Add(px), $"{px} drawn twice");
            }
            var visible = Visible(r, hidden);
            // Holds however little room there is: short of pieces, Cut may draw hidden pixels as
            // well, but a missing visible one would leave a hole.
            Assert.True(visible.IsSubsetOf(drawn), "a pixel in sight is left out");
            // with room enough, nothing hidden is drawn
            if (room >= 16) Assert.Equal(visible.Count, drawn.Count);
        }
    }

    static PixelRect Rect(Random random)
    {
        var x = random.Next(0, 60);
        var y = random.Next(0, 60);
        // Sides run from 1 to 49, so a rectangle is never empty, and the small range of corners
        // makes overlaps frequent.
        return new PixelRect(x, y, x + random.Next(1, 50), y + random.Next(1, 50));
    }
}
