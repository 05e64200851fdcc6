using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The painted pictures of the screens around the board, in the board's style: a meadow backdrop under a sky of
/// the screen's own hour, wide enough to fill a landscape window and cut down to its middle on a portrait one, and
/// the game's title on a ribbon. Painted by code like every other picture, when first drawn.
/// </summary>
public static class ScreenArt
{
    /// <summary>The backdrop's size in reference units: a portrait window shows its middle 1080.</summary>
    public static readonly Vector2 BackdropSize = new(3400, 1920);

    public enum Hour { Day, Evening }

    /// <summary>The meadow's nearest green by day, the widest colour of the menu's backdrop.</summary>
    public static readonly Color DayMeadow = Color.FromBytes(0x5A, 0x9E, 0x44);

    /// <summary>The backdrop of a screen: the menu's by day, the lobbies' in the evening.</summary>
    public static Sprite Backdrop(Hour hour)
    {
        var name = hour == Hour.Day ? "screen_backdrop_day" : "screen_backdrop_evening";
        if (SpriteLibrary.Get(name) is { } known) return known;
        var sprite = new Sprite(name, BackdropSize, c => PaintBackdrop(c, BackdropSize, hour));
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    static void PaintBackdrop(ICanvas2D c, Vector2 s, Hour hour)
    {
        var (skyTop, skyLow, hills, meadow, near) = hour == Hour.Day
            ? (Color.FromBytes(0x6F, 0xB6, 0xE8), Color.FromBytes(0xCF, 0xEA, 0xF5), Color.FromBytes(0x7C, 0xB0, 0x8A), Color.FromBytes(0x6D, 0xB3, 0x52), DayMeadow)
            : (Color.FromBytes(0x3A, 0x3A, 0x78), Color.FromBytes(0xF0, 0xA8, 0x6A), Color.FromBytes(0x5E, 0x6E, 0x8A), Color.FromBytes(0x4E, 0x86, 0x4A), Color.FromBytes(0x3F, 0x73, 0x3C));
        var horizon = s.Y * 0.42f;
        // the sky in bands, lighter toward the horizon
        const int bands = 14;
        for (var i = 0; i < bands; i++)
        {
            var y0 = horizon + (s.Y - horizon) * i / bands;
            c.FillRect(new Rect(0, y0 - 1, s.X, (s.Y - horizon) / bands + 2), Art.Paint.Mix(skyLow, skyTop, i / (float)(bands - 1)));
        }
        var sun = new Vector2(s.X * 0.62f, s.Y * 0.93f);
        var sunColour = hour == Hour.Day ? Color.FromBytes(0xFF, 0xF1, 0xB0) : Color.FromBytes(0xFF, 0xC8, 0x7A);
        c.FillCircle(sun, 230, sunColour.WithAlpha(0.25f));
        c.FillCircle(sun, 130, sunColour);
        foreach (var (x, y, k) in new[] { (0.18f, 0.86f, 1f), (0.42f, 0.75f, 0.8f), (0.8f, 0.9f, 1.2f), (0.55f, 0.93f, 0.7f) })
        {
            var p = new Vector2(s.X * x, s.Y * y);
            var cloud = Color.white.WithAlpha(hour == Hour.Day ? 0.85f : 0.35f);
            Art.Paint.Ellipse(c, p, 170 * k, 60 * k, cloud);
            c.FillCircle(p + new Vector2(-60 * k, 30 * k), 70 * k, cloud);
            c.FillCircle(p + new Vector2(50 * k, 45 * k), 85 * k, cloud);
        }
        // far hills, then the meadow rolling toward the front
        for (var i = 0; i < 6; i++)
            Art.Paint.Ellipse(c, new Vector2(s.X * (i / 5f), horizon - 40), 520, 260 + 40 * (i % 2), Art.Paint.Mix(hills, skyLow, 0.25f), 40);
        c.FillRect(new Rect(0, 0, s.X, horizon), meadow);
        for (var i = 0; i < 5; i++)
            Art.Paint.Ellipse(c, new Vector2(s.X * (0.1f + i * 0.22f), horizon * 0.55f), 620, 240, Art.Paint.Mix(meadow, near, 0.5f), 40);
        c.FillRect(new Rect(0, 0, s.X, horizon * 0.42f), near);
        // the path from the front up to the hills
        var mid = s.X / 2;
        Span<Vector2> path =
        [
            new(mid - 260, 0), new(mid + 260, 0), new(mid + 120, horizon * 0.35f), new(mid + 150, horizon * 0.7f),
            new(mid + 40, horizon), new(mid - 10, horizon), new(mid + 60, horizon * 0.7f), new(mid - 40, horizon * 0.35f),
        ];
        c.FillPolygon(path, Color.FromBytes(0xD8, 0xC0, 0x8C));
        // trees on both sides, beyond the middle a portrait window shows
        foreach (var (x, y, k) in new[] { (0.12f, 0.62f, 1.2f), (0.2f, 0.55f, 0.9f), (0.3f, 0.66f, 0.7f), (0.72f, 0.63f, 0.8f), (0.82f, 0.56f, 1.1f), (0.92f, 0.66f, 0.9f) })
        {
            var p = new Vector2(s.X * x, horizon * y * 1.4f);
            c.FillRect(new Rect(p.X - 18 * k, p.Y - 130 * k, 36 * k, 140 * k), Color.FromBytes(0x6B, 0x4A, 0x2B));
            c.FillCircle(p + new Vector2(0, 60 * k), 120 * k, Art.Paint.Shade(near, 0.8f));
            c.FillCircle(p + new Vector2(-60 * k, 20 * k), 90 * k, Art.Paint.Shade(near, 0.85f));
            c.FillCircle(p + new Vector2(60 * k, 25 * k), 95 * k, Art.Paint.Shade(near, 0.75f));
        }
        // grass and flowers, the same on every run
        var seed = 7;
        int Next() => seed = (seed * 1103515245 + 12345) & 0x7FFFFFFF;
        for (var i = 0; i < 90; i++)
        {
            var p = new Vector2(Next() % (int)s.X, Next() % (int)(horizon * 0.9f));
            if (MathF.Abs(p.X - mid) < 300 && p.Y < horizon * 0.6f) continue;
            if (i % 3 == 0)
            {
                var petal = i % 2 == 0 ? Color.white : Color.FromBytes(0xF6, 0xD0, 0x4C);
                for (var k = 0; k < 5; k++)
                    c.FillCircle(p + new Vector2(MathF.Cos(k * 1.256f), MathF.Sin(k * 1.256f)) * 11, 9, petal);
                c.FillCircle(p, 7, Color.FromBytes(0xE8, 0x8A, 0x2C));
            }
            else
            {
                var blade = Art.Paint.Shade(near, 0.7f);
                c.Line(p, p + new Vector2(-14, 34), 6, blade);
                c.Line(p, p + new Vector2(4, 40), 6, blade);
                c.Line(p, p + new Vector2(18, 30), 6, blade);
            }
        }
    }

    /// <summary>The ribbon the title is written on.</summary>
    public static readonly Sprite Ribbon = Registered(new Sprite("screen_ribbon", new Vector2(1000, 260), c =>
        PaintRibbon(c, Color.FromBytes(0xB8, 0x3A, 0x32), Color.FromBytes(0x7A, 0x22, 0x1E), Color.FromBytes(0xF2, 0xC1, 0x4E), star: true)));

    /// <summary>The win screen's title ribbon: a royal blue, unlike any button, with its gold edge and star.</summary>
    public static readonly Sprite WinRibbon = Registered(new Sprite("screen_ribbon_win", new Vector2(1000, 260), c =>
        PaintRibbon(c, Color.FromBytes(0x2F, 0x55, 0x9E), Color.FromBytes(0x1C, 0x33, 0x66), Color.FromBytes(0xF2, 0xC1, 0x4E), star: true)));

    /// <summary>The fail screen's title ribbon: a dark red with a pale edge and no star.</summary>
    public static readonly Sprite FailRibbon = Registered(new Sprite("screen_ribbon_fail", new Vector2(1000, 260), c =>
        PaintRibbon(c, Color.FromBytes(0x8A, 0x34, 0x34), Color.FromBytes(0x52, 0x1E, 0x1E), Color.FromBytes(0xE8, 0xD9, 0xB0), star: false)));

    /// <summary>How far above the ribbon's middle the middle of its band stands, where the text goes.</summary>
    public const float RibbonBandY = 25;

    static void PaintRibbon(ICanvas2D c, Color band, Color dark, Color edge, bool star)
    {
        // the folded tails behind the band
        Art.Paint.Quad(c, new(0, 40), new(150, 40), new(150, 170), new(0, 170), dark);
        Art.Paint.Quad(c, new(850, 40), new(1000, 40), new(1000, 170), new(850, 170), dark);
        Art.Paint.Triangle(c, new(60, 40), new(150, 40), new(150, 10), Art.Paint.Shade(dark, 0.7f));
        Art.Paint.Triangle(c, new(940, 40), new(850, 40), new(850, 10), Art.Paint.Shade(dark, 0.7f));
        // the band, with its edge
        c.FillRoundedRect(new Rect(90, 60, 820, 190), 40, edge);
        c.FillRoundedRect(new Rect(102, 72, 796, 166), 32, band);
        c.FillRoundedRect(new Rect(102, 72, 796, 40), 20, Art.Paint.Shade(band, 0.85f));
        if (star) Art.Paint.Star(c, new Vector2(500, 250), 34, 14, edge);
    }

    static Sprite Registered(Sprite s)
    {
        SpriteLibrary.Register(s);
        return s;
    }
}

/// <summary>
/// The story scenes that gather on the saga lobby's meadow as chapters are won, one a chapter: the village that came
/// out to cheer, the windmill, the lighthouse, the marsh bridge, the longship and the arch, and at the end of the saga
/// the castle on the hill with its banners raised.
/// </summary>
public static class StoryScenes
{
    public static readonly Vector2 SceneSize = new(460, 400);

    public static readonly Sprite Village = Registered(new Sprite("story_village", SceneSize, c =>
    {
        var wall = Color.FromBytes(0xF0, 0xE0, 0xB8);
        var roof = Color.FromBytes(0xA8, 0x44, 0x32);
        var wood = Color.FromBytes(0x6B, 0x4A, 0x2B);
        // the cottage
        Art.Paint.Ellipse(c, new Vector2(170, 40), 170, 26, Color.black.WithAlpha(0.18f));
        c.FillRect(new Rect(60, 40, 220, 150), wall);
        Art.Paint.Triangle(c, new Vector2(40, 186), new Vector2(300, 186), new Vector2(170, 300), roof);
        Art.Paint.Triangle(c, new Vector2(70, 186), new Vector2(270, 186), new Vector2(170, 270), Art.Paint.Shade(roof, 0.85f));
        c.FillRect(new Rect(220, 230, 30, 70), Art.Paint.Shade(wall, 0.7f));
        c.FillRoundedRect(new Rect(140, 40, 60, 100), 14, wood);
        c.FillRect(new Rect(82, 110, 44, 44), Color.FromBytes(0xFF, 0xD9, 0x7A));
        c.FillRect(new Rect(214, 110, 44, 44), Color.FromBytes(0xFF, 0xD9, 0x7A));
        c.Line(new Vector2(104, 110), new Vector2(104, 154), 5, wood);
        c.Line(new Vector2(236, 110), new Vector2(236, 154), 5, wood);
        // the villagers, waving
        Villager(c, new Vector2(330, 30), Color.FromBytes(0x5C, 0x8E, 0xC8), 1f);
        Villager(c, new Vector2(410, 30), Color.FromBytes(0xC8, 0x6A, 0x9A), 0.85f);
        Villager(c, new Vector2(30, 24), Color.FromBytes(0x7A, 0xB0, 0x52), 0.8f);
        // bunting across from the roof
        for (var i = 0; i < 5; i++)
        {
            var x = 300 + i * 30;
            Art.Paint.Triangle(c, new Vector2(x, 250 - i * 14), new Vector2(x + 24, 250 - i * 14 - 6), new Vector2(x + 8, 222 - i * 14),
                i % 2 == 0 ? Color.FromBytes(0xF2, 0xC1, 0x4E) : roof);
        }
        c.Line(new Vector2(290, 252), new Vector2(450, 182), 3, wood);
    }));

    public static readonly Sprite Castle = Registered(new Sprite("story_castle", SceneSize, c =>
    {
        var stone = Color.FromBytes(0xB8, 0xB4, 0xC4);
        var dark = Art.Paint.Shade(stone, 0.72f);
        var red = Color.FromBytes(0xB8, 0x3A, 0x32);
        var gold = Color.FromBytes(0xF2, 0xC1, 0x4E);
        Art.Paint.Ellipse(c, new Vector2(230, 30), 220, 30, Color.black.WithAlpha(0.18f));
        // the keep between two towers
        c.FillRect(new Rect(120, 30, 220, 190), stone);
        for (var i = 0; i < 6; i++) c.FillRect(new Rect(120 + i * 40, 220, 24, 26), stone);
        foreach (var x in new[] { 40f, 340f })
        {
            c.FillRect(new Rect(x, 30, 80, 250), dark);
            Art.Paint.Triangle(c, new Vector2(x - 10, 280), new Vector2(x + 90, 280), new Vector2(x + 40, 360), red);
            c.Line(new Vector2(x + 40, 356), new Vector2(x + 40, 396), 4, Color.FromBytes(0x6B, 0x4A, 0x2B));
            Art.Paint.Triangle(c, new Vector2(x + 42, 396), new Vector2(x + 42, 372), new Vector2(x + 80, 384), gold);
            c.FillRoundedRect(new Rect(x + 28, 190, 24, 40), 10, Color.FromBytes(0x3A, 0x34, 0x4A));
        }
        // the gate, open, and the banner over it
        c.FillRoundedRect(new Rect(190, 30, 80, 110), 36, Color.FromBytes(0x3A, 0x34, 0x4A));
        c.FillRect(new Rect(200, 150, 60, 60), red);
        Art.Paint.Star(c, new Vector2(230, 180), 20, 8, gold);
    }));

    static readonly Color Wood = Color.FromBytes(0x6B, 0x4A, 0x2B);
    static readonly Color Gold = Color.FromBytes(0xF2, 0xC1, 0x4E);
    static readonly Color Banner = Color.FromBytes(0xB8, 0x3A, 0x32);
    static readonly Color Lamp = Color.FromBytes(0xFF, 0xD9, 0x7A);

    static void Shadow(ICanvas2D c, float width) => Art.Paint.Ellipse(c, new Vector2(230, 34), width, 24, Color.black.WithAlpha(0.18f));

    /// <summary>The hills won: the windmill turns again, a sack of flour at its door.</summary>
    public static readonly Sprite Windmill = Registered(new Sprite("story_windmill", SceneSize, c =>
    {
        var wall = Color.FromBytes(0xE6, 0xD6, 0xB0);
        Shadow(c, 170);
        Art.Paint.Quad(c, new(150, 34), new(310, 34), new(280, 250), new(180, 250), wall);
        Art.Paint.Triangle(c, new(166, 246), new(294, 246), new(230, 320), Banner);
        c.FillRoundedRect(new Rect(206, 34, 48, 74), 20, Wood);
        c.FillRect(new Rect(212, 160, 36, 36), Lamp);
        var hub = new Vector2(230, 258);
        for (var k = 0; k < 4; k++)
        {
            var a = MathF.PI / 4 + k * MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * 22;
            c.Line(hub, hub + dir * 150, 8, Wood);
            Art.Paint.Quad(c, hub + dir * 50, hub + dir * 146, hub + dir * 146 + side, hub + dir * 50 + side, wall.WithAlpha(0.92f));
        }
        c.FillCircle(hub, 14, Wood);
        c.FillRoundedRect(new Rect(330, 34, 58, 64), 18, Color.FromBytes(0xD8, 0xC4, 0x98));
        Villager(c, new Vector2(90, 30), Color.FromBytes(0x7A, 0xB0, 0x52), 0.9f);
    }));

    /// <summary>The coast won: the lighthouse lit over the harbour wall, a boat tied up below.</summary>
    public static readonly Sprite Lighthouse = Registered(new Sprite("story_lighthouse", SceneSize, c =>
    {
        var water = Color.FromBytes(0x4E, 0x8E, 0xC0);
        var stone = Color.FromBytes(0xB8, 0xB4, 0xC4);
        Shadow(c, 210);
        c.FillRoundedRect(new Rect(20, 30, 420, 60), 24, water);
        c.FillRect(new Rect(230, 60, 200, 40), stone);
        Art.Paint.Quad(c, new(150, 40), new(250, 40), new(232, 300), new(168, 300), Color.FromBytes(0xF4, 0xF1, 0xEA));
        for (var i = 0; i < 3; i++) c.FillRect(new Rect(158 + i * 3, 90 + i * 70, 84 - i * 6, 26), Banner);
        c.FillRect(new Rect(160, 300, 80, 46), Lamp);
        Art.Paint.Triangle(c, new(150, 346), new(250, 346), new(200, 390), Banner);
        Art.Paint.Triangle(c, new(240, 330), new(440, 380), new(440, 290), Lamp.WithAlpha(0.45f));
        // the boat with its sail
        Art.Paint.Quad(c, new(40, 70), new(130, 70), new(116, 44), new(54, 44), Wood);
        c.Line(new Vector2(85, 70), new Vector2(85, 170), 4, Wood);
        Art.Paint.Triangle(c, new(88, 166), new(88, 78), new(136, 78), Color.FromBytes(0xF4, 0xF1, 0xEA));
    }));

    /// <summary>The marsh won: a plank bridge over the water, lanterns hung along it.</summary>
    public static readonly Sprite Bridge = Registered(new Sprite("story_bridge", SceneSize, c =>
    {
        var water = Color.FromBytes(0x5A, 0x7E, 0x6A);
        var reed = Color.FromBytes(0x4E, 0x6A, 0x3A);
        Shadow(c, 210);
        Art.Paint.Ellipse(c, new Vector2(230, 70), 210, 50, water, 28);
        for (var i = 0; i < 9; i++)
        {
            var x = 60 + i * 42;
            var y = 120 + 40 * MathF.Sin(i / 8f * MathF.PI);
            c.FillRect(new Rect(x, y, 38, 16), Wood);
            if (i % 2 == 0) c.Line(new Vector2(x + 19, y), new Vector2(x + 19, 60), 6, Art.Paint.Shade(Wood, 0.8f));
        }
        for (var i = 0; i < 3; i++)
        {
            var x = 100 + i * 130;
            var y = 136 + 40 * MathF.Sin((x - 60) / 336f * MathF.PI);
            c.Line(new Vector2(x, y), new Vector2(x, y + 90), 5, Wood);
            c.FillCircle(new Vector2(x + 12, y + 80), 13, Lamp);
        }
        foreach (var x in new[] { 30f, 50f, 400f, 424f })
            c.Line(new Vector2(x, 40), new Vector2(x + 6, 130), 6, reed);
    }));

    /// <summary>The fjord won: the longship home with its striped sail.</summary>
    public static readonly Sprite Ship = Registered(new Sprite("story_ship", SceneSize, c =>
    {
        var water = Color.FromBytes(0x3E, 0x6E, 0xA0);
        var sail = Color.FromBytes(0xF4, 0xF1, 0xEA);
        Shadow(c, 210);
        c.FillRoundedRect(new Rect(20, 26, 420, 56), 24, water);
        Art.Paint.Quad(c, new(70, 110), new(390, 110), new(340, 56), new(120, 56), Wood);
        Art.Paint.Triangle(c, new(60, 110), new(84, 110), new(40, 170), Wood);
        Art.Paint.Triangle(c, new(376, 110), new(400, 110), new(420, 170), Wood);
        for (var i = 0; i < 5; i++) c.FillCircle(new Vector2(130 + i * 50, 92), 16, i % 2 == 0 ? Gold : Banner);
        c.Line(new Vector2(230, 110), new Vector2(230, 370), 8, Wood);
        for (var i = 0; i < 4; i++) c.FillRect(new Rect(140 + i * 45, 150, 45, 190), i % 2 == 0 ? Banner : sail);
    }));

    /// <summary>The ruins won: the old arch stands again, a star burning in its keystone.</summary>
    public static readonly Sprite Arch = Registered(new Sprite("story_arch", SceneSize, c =>
    {
        var stone = Color.FromBytes(0xC8, 0xBE, 0xA8);
        var dark = Art.Paint.Shade(stone, 0.75f);
        var ivy = Color.FromBytes(0x5E, 0x8E, 0x48);
        Shadow(c, 200);
        c.FillRect(new Rect(90, 34, 70, 220), stone);
        c.FillRect(new Rect(300, 34, 70, 220), stone);
        c.FillRoundedRect(new Rect(80, 230, 300, 90), 40, stone);
        c.FillRoundedRect(new Rect(160, 200, 140, 70), 34, Color.FromBytes(0x3A, 0x34, 0x4A));
        c.FillRect(new Rect(160, 34, 140, 180), Color.FromBytes(0x3A, 0x34, 0x4A));
        for (var i = 0; i < 4; i++) c.Line(new Vector2(90, 80 + i * 50), new Vector2(160, 80 + i * 50), 4, dark);
        Art.Paint.Star(c, new Vector2(230, 290), 26, 11, Gold);
        foreach (var p in new[] { new Vector2(100, 240), new Vector2(120, 180), new Vector2(360, 260), new Vector2(340, 120) })
            c.FillCircle(p, 16, ivy);
        c.FillRect(new Rect(390, 34, 50, 40), dark);
    }));

    static void Villager(ICanvas2D c, Vector2 feet, Color coat, float k)
    {
        var skin = Color.FromBytes(0xF4, 0xCC, 0xA8);
        Art.Paint.Triangle(c, feet + new Vector2(-26, 0) * k, feet + new Vector2(26, 0) * k, feet + new Vector2(0, 100) * k, coat);
        c.FillCircle(feet + new Vector2(0, 118) * k, 22 * k, skin);
        c.Line(feet + new Vector2(10, 80) * k, feet + new Vector2(34, 130) * k, 8 * k, coat);
        c.FillCircle(feet + new Vector2(34, 132) * k, 8 * k, skin);
    }

    static Sprite Registered(Sprite s)
    {
        SpriteLibrary.Register(s);
        return s;
    }
}
