using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop.Tests;

/// <summary>The renderer in a window of this process, on a board of stacked face-up cards.</summary>
[Collection(GameStatics.Name)]
public sealed unsafe class OcclusionWindowTests(XDisplay display) : GameDataTest, IClassFixture<XDisplay>
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [Fact]
    public void A_stacked_board_drawn_with_its_hidden_parts_left_out_looks_as_drawn_whole()
    {
        InWindow(renderer =>
        {
            var frame = SettledBoard(renderer, 30);
            var list = frame.CollectDrawList();
            var whole = Drawn(renderer, list, false);
            var wholeStats = renderer.pictureStats;
            var cut = Drawn(renderer, list, true);
            var cutStats = renderer.pictureStats;

            Assert.True(cutStats.pixels * 3 < wholeStats.pixels * 2, $"cut {cutStats} against whole {wholeStats}: little was left out");
            AssertSameBytes(whole, cut, "when the hidden parts are left out");
            Assert.False(renderer.flushedMidFrame);
        });
    }

    [Fact]
    public void A_board_drawn_with_flat_colour_and_nearest_texels_looks_as_drawn_filtered_and_a_turned_card_is_filtered_until_painted_anew()
    {
        InWindow(renderer =>
        {
            var frame = SettledBoard(renderer, 20);
            void Same(string when)
            {
                var list = frame.CollectDrawList();
                renderer.flatColour = renderer.nearestWhereAligned = false;
                var filtered = Drawn(renderer, list, true);
                renderer.flatColour = renderer.nearestWhereAligned = true;
                var fast = Drawn(renderer, list, true);
                AssertSameBytes(filtered, fast, when);
            }
            Same("on a board at rest");
            var shared = renderer.Atlas.Pages.Where(p => !p.own).ToList();
            Assert.NotEmpty(shared);
            Assert.All(shared, p => Assert.True(p.nearest, "a page of pictures on whole pixels is filtered"));
            // a card turned: drawn stretched from its picture for a frame, its page filtered then
            var back = frame.CollectDrawList().world.Select(d => d.source).OfType<SpriteRenderer>().First(r => r.name == "Background");
            back.transform.localRotation += 7f;
            Drawn(renderer, frame.CollectDrawList(), true);
            Assert.False(renderer.settled);
            Assert.Contains(renderer.Atlas.Pages, p => !p.own && !p.nearest);
            // painted anew as turned, it falls on whole pixels again
            Drawn(renderer, frame.CollectDrawList(), true);
            Assert.True(renderer.settled);
            Same("with a card turned and painted anew");
            Assert.All(renderer.Atlas.Pages.Where(p => !p.own), p => Assert.True(p.nearest, "a page of pictures on whole pixels is filtered"));
        });
    }

    [Fact]
    public void A_screen_backdrop_over_the_board_leaves_the_board_unpainted_and_the_window_as_drawn_whole()
    {
        InWindow(renderer =>
        {
            var frame = Board(10);
            var screen = UIBuilder.Screen("menu", sortingOrder: 100);
            var backdrop = screen.Fill("Backdrop").Panel(PanelLook.Bar).GetComponent<Velmora.Engine.Image>()!;
            backdrop.color = new Velmora.Engine.Color(0.1f, 0.12f, 0.18f);
            screen.Box("Title", Place.Top, 800, 200, y: -100).Text("Velmora", TextStyle.Title);
            frame.Step(1f / 60f);

            var list = frame.CollectDrawList();
            Assert.NotEmpty(list.world);
            var covered = Drawn(renderer, list, true);
            Assert.Equal(0, renderer.pictureStats.quads);
            // the same frame with everything drawn, board and all, shows the same window
            renderer.paintEveryFrame = true;
            var whole = Drawn(renderer, list, false);
            renderer.paintEveryFrame = false;
            Assert.True(covered.AsSpan().SequenceEqual(whole), "the window differs when the board under the backdrop is left out");

            // a backdrop that lets the board show through hides nothing
            backdrop.color = new Velmora.Engine.Color(0.1f, 0.12f, 0.18f, 0.9f);
            frame.Step(1f / 60f);
            var kept = Drawn(renderer, frame.CollectDrawList(), true);
            Assert.True(renderer.pictureStats.quads > 0, "the board under a see-through backdrop was left out");
            // painted anew, the board shows through as it does from its kept pictures
            renderer.paintEveryFrame = true;
            var painted = Drawn(renderer, frame.CollectDrawList(), false);
            renderer.paintEveryFrame = false;
            var apart = 0;
            for (var i = 0; i < kept.Length; i += 4)
                if (Math.Abs(kept[i] - painted[i]) + Math.Abs(kept[i + 1] - painted[i + 1]) + Math.Abs(kept[i + 2] - painted[i + 2]) > 48) apart++;
            Assert.True(apart < kept.Length / 4 / 50, $"{apart} pixels differ between the board painted anew and drawn from its pictures");
        });
    }

    [Theory]
    [InlineData(0.8f, 100f)] // a rounded sprite smaller than a unit, as board sprites are
    [InlineData(80f, 1f)]
    public void A_rounded_rectangle_keeps_its_round_corners_whatever_its_size_in_units(float side, float pixelsPerUnit)
    {
        InWindow(renderer =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            renderer.Canvas.Begin(Matrix3x2.CreateScale(pixelsPerUnit) * Matrix3x2.CreateTranslation(100, 100), Velmora.Engine.Color.white, false);
            renderer.Canvas.FillRoundedRect(new Rect(0, 0, side, side), side / 4, Velmora.Engine.Color.white);
            renderer.Canvas.End();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            uint Pixel(int x, int y) => ((uint*)image.Data)[y * image.Width + x];
            var corner = Pixel(101, 101);
            var middle = Pixel(140, 140);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            Assert.Equal(0xFFFFFFFFu, middle);
            Assert.True((corner & 0xFFFFFF) == 0, $"the corner is filled: {corner:X8}");
        });
    }

    [Fact]
    public void Text_drawn_from_the_first_rows_of_the_atlases_and_a_glyph_below_them_look_as_drawn_from_whole_atlases()
    {
        InWindow(renderer =>
        {
            var font = (SystemFont)TextMetrics.current;
            byte[] Drawn(string text)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RColor.Black);
                // as the renderer draws: glyphs are drawn flipped, in premultiplied colour (Raylib keeps the blend
                // mode it last set, even from an earlier window of the process: it is set twice to take)
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                // text is laid out y up
                renderer.Canvas.Begin(new Matrix3x2(1, 0, 0, -1, 0, 960), Velmora.Engine.Color.white, false);
                // every atlas: small captions to a title, and a size between two of them
                var y = 0f;
                foreach (var size in new[] { 9f, 14f, 25f, 40f, 70f, 110f })
                {
                    y += size * 1.3f;
                    renderer.Canvas.Text(text, new Vector2(10, 960 - y), size, Velmora.Engine.Color.white);
                }
                renderer.Canvas.End();
                Raylib.EndBlendMode();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                var image = Raylib.LoadImageFromScreen();
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                return bytes;
            }

            var latin = Drawn("Quay, Ålesund é!");
            var bands = font.Atlases.Select(a => a.Texture.Height).ToArray();
            // a glyph past Latin-1 makes its atlas whole in the middle of the text
            var beyond = Drawn("Quay Жук ★ é");
            var grown = font.Atlases.Select(a => a.Texture.Height).ToArray();
            while (font.UploadNext())
            {
            }
            var whole = font.Atlases.Select(a => a.Texture.Height).ToArray();

            Assert.Contains(bands.Zip(whole), p => p.First > 0 && p.First < p.Second);
            Assert.Contains(grown.Zip(bands), p => p.First > p.Second);
            Assert.True(latin.AsSpan().SequenceEqual(Drawn("Quay, Ålesund é!")), "Latin-1 text differs drawn from the whole atlases");
            Assert.True(beyond.AsSpan().SequenceEqual(Drawn("Quay Жук ★ é")), "text past Latin-1 differs drawn from the whole atlases");
            Assert.True(beyond.Count(b => b > 128) > 4000, "hardly any text was drawn");
        });
    }

    [Fact]
    public void A_full_page_sheds_the_pictures_not_drawn_lately_and_keeps_those_drawn_texel_for_texel()
    {
        InWindow(renderer =>
        {
            using var atlas = new PictureAtlas(renderer.Canvas, maxPages: 1);
            var kept = new Sprite("kept", Vector2.One, c =>
            {
                c.FillRoundedRect(new Rect(0, 0, 1, 1), 0.2f, new Velmora.Engine.Color(0.2f, 0.5f, 0.9f));
                c.FillCircle(new Vector2(0.4f, 0.6f), 0.25f, new Velmora.Engine.Color(1f, 0.8f, 0.1f, 0.7f));
            });
            var card = new Sprite("card", Vector2.One, c => c.FillRoundedRect(new Rect(0, 0, 1, 1), 0.1f, new Velmora.Engine.Color(0.9f, 0.3f, 0.2f)));
            object keptOwner = new(), cardOwner = new();
            var keptAt = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(20, 20);
            byte[]? first = null;
            // the card stops at a new fraction of a pixel every fourth frame: each stop is painted, and drawn no more after
            const int stops = 300;
            for (var f = 0; f < stops * 4; f++)
            {
                atlas.BeginFrame();
                var picture = atlas.Get(kept, false, keptOwner, keptAt, 540, 960, out _)!;
                var cardAt = Matrix3x2.CreateScale(120) * Matrix3x2.CreateTranslation(200 + f / 4 * 0.37f, 300);
                Assert.NotNull(atlas.Get(card, false, cardOwner, cardAt, 540, 960, out _));
                atlas.MeasurePainted();
                first ??= Texels(picture);
                Assert.True(first.AsSpan().SequenceEqual(Texels(picture)), $"the kept picture's texels changed by frame {f}");
            }
            // the kept picture was never painted again, and the card's stops were: each at most twice (once stretched from the last)
            Assert.InRange(atlas.painted, stops + 1, 2 * stops + 1);
            // without shedding they would take over four million texels; those drawn in the last two seconds fit a small page
            Assert.True(atlas.sharedTexels <= 2048 * 1024, $"{atlas.sharedTexels} texels of pages");
        });
    }

    [Fact]
    public void A_large_picture_gives_its_texture_back_when_its_sprite_changes_or_it_is_no_longer_drawn()
    {
        InWindow(renderer =>
        {
            using var atlas = new PictureAtlas(renderer.Canvas);
            var backdrop = new Sprite("backdrop", new Vector2(20, 20), c => c.FillRect(new Rect(0, 0, 20, 20), new Velmora.Engine.Color(0.3f, 0.6f, 0.3f)));
            var card = new Sprite("card", Vector2.One, c => c.FillRect(new Rect(0, 0, 1, 1), Velmora.Engine.Color.white));
            // larger than the window: painted where it shows, on a page of its own
            var at = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(-500, -500);
            void Frame(bool withBackdrop)
            {
                atlas.BeginFrame();
                if (withBackdrop) Assert.NotNull(atlas.Get(backdrop, false, backdrop, at, 540, 960, out _));
                atlas.Get(card, false, card, Matrix3x2.CreateScale(50), 540, 960, out _);
                atlas.MeasurePainted();
            }
            Frame(true);
            var one = atlas.ownTexels;
            Assert.True(one >= 540L * 960, $"{one} texels for a backdrop over the window");
            backdrop.Invalidate();
            Frame(true);
            Assert.Equal(one, atlas.ownTexels);
            // not drawn for a while (under another screen), it is let go, and painted again when it shows again
            for (var i = 0; i < 2 * PictureAtlas.StaleFrames + 1; i++) Frame(false);
            Assert.Equal(0, atlas.ownTexels);
            Frame(true);
            Assert.Equal(one, atlas.ownTexels);
        });
    }

    /// <summary>A picture's texels as they lie on its page, top row first.</summary>
    static byte[] Texels(PictureAtlas.Picture picture)
    {
        picture.Quad(default, out var at, out _);
        var image = Raylib.LoadImageFromTexture(picture.texture);
        try
        {
            int x0 = (int)at.xMin, y0 = (int)at.yMin, w = (int)at.width, h = (int)at.height;
            var bytes = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                // a render target's rows run up from its bottom
                var row = image.Height - 1 - (y0 + y);
                new ReadOnlySpan<byte>((byte*)image.Data + ((long)row * image.Width + x0) * 4, w * 4).CopyTo(bytes.AsSpan(y * w * 4));
            }
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Runs <paramref name="test"/> with a renderer in a 540x960 window of this process, closed after.</summary>
    void InWindow(Action<SceneRenderer> test)
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        // the window library reads the process's own environment
        SetNativeEnvironment("DISPLAY", display.Name!, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "renderer");
        Assert.True(Raylib.IsWindowReady(), "no window");
        SystemFont? font = null;
        SceneRenderer? renderer = null;
        try
        {
            font = SystemFont.Load(_ => { });
            TextMetrics.current = font;
            renderer = new SceneRenderer(font);
            test(renderer);
        }
        finally
        {
            renderer?.Dispose();
            TextMetrics.current = FixedFontMetrics.instance;
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static byte[] Drawn(SceneRenderer renderer, DrawList list, bool occlusion) => FaceUpBoard.Drawn(renderer, list, occlusion);

    /// <summary>
    /// A board of face-up cards drawn for two seconds: the pictures are painted, then painted again once the cards
    /// stay put, and read back.
    /// </summary>
    Frame SettledBoard(SceneRenderer renderer, int cards)
    {
        var frame = Board(cards);
        for (var i = 0; i < 120; i++)
        {
            frame.Step(1f / 60f);
            Drawn(renderer, frame.CollectDrawList(), true);
        }
        return frame;
    }

    static void AssertSameBytes(byte[] expected, byte[] actual, string when)
    {
        var differ = 0;
        for (var i = 0; i < expected.Length; i++)
            if (expected[i] != actual[i]) differ++;
        Assert.True(differ == 0, $"{differ} bytes of the window differ {when}");
    }

    /// <summary>The first level in its main phase, its cards replaced by rows of face-up cards, each row on the one above.</summary>
    Frame Board(int cards)
    {
        DataFolder.overridePath = _data;
        Log.console = false;
        PlayerPrefs.store = new PreferenceStore(_data);
        var content = GameBootstrap.LoadContent();
        Assert.True(content.ok, string.Join("\n", content.errors));
        return FaceUpBoard.Build(content.pack!, cards, 540, 960);
    }
}
