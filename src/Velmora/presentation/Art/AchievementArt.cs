/*
 * Paints round medal pictures from code, using fractions of the picture's size with y pointing up.
 * Create looks up an achievement's entry in Looks and wraps Paint in a sprite; Board does the same
 * for a leaderboard's cards. Both lay down the medal first, then the framed figures, and last the
 * token or cup, so that later shapes cover earlier ones. Placed lets painters that draw from the
 * origin be reused at another spot and scale.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>
/// The pictures of the achievements and the leaderboards: a medal with the creature the feat is about, framed as on
/// a card, and a token at its foot that says what happened to it (a number, a crown, a crack...).
/// </summary>
public static class AchievementArt
{
    /// <summary>
    /// A square of side 1, so the fractions below are also the final coordinates when this size is
    /// passed in.
    /// </summary>
    public static readonly Vector2 Size = new(1f, 1f);

    /// <summary>What is drawn on a token at the medal's foot.</summary>
    public enum Mark
    {
        None, Question, Zero, One, Nine, Fifteen, Hundred, Twice, Crack, Crown, Ball, Chain, Circle, Swords, Skull, Flag,
        Heart, Star, Cross, Drop, Wall, Bolt, Up, Back, Target,
    }

    /// <summary>
    /// One achievement's picture: the card it is about (its English name and suit; null for the hero), a second,
    /// smaller card beside it (the other party) and the mark on its token. Each id has a picture of its own.
    /// </summary>
    public readonly record struct Look(string? subject, string? suit, string? other, string? otherSuit, Mark mark);

    /// <summary>
    /// Ids match by exact case. A null subject means the hero, except for Rainbow, which Paint
    /// recognises by id; its otherwise empty entry is still needed, since Create returns null for
    /// an id that is not listed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Look> Looks = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["AmongUs"] = new("Doppelganger", "gold", null, null, Mark.Question),
        ["BlankShot"] = new("Cannon", "red", null, null, Mark.Zero),
        ["BrokenDrum"] = new("Drummer", "red", null, null, Mark.Crack),
        ["CampaignCompleted"] = new(null, null, null, null, Mark.Crown),
        ["Cannonball"] = new("Cannon", "red", null, null, Mark.Ball),
        ["CantRunForever"] = new("Thief", "black", null, null, Mark.Chain),
        ["ChickenFeed"] = new("Rooster", "red", "Cockroach", "black", Mark.None),
        ["CircleOfLife"] = new("Worm", "green", null, null, Mark.Circle),
        ["Cockfight"] = new("Rooster", "red", null, null, Mark.Swords),
        ["DeathOnStage"] = new("Doppelganger", "purple", null, null, Mark.Skull),
        ["DraftBeaten"] = new(null, null, null, null, Mark.Flag),
        ["FirstTurnBoss"] = new("Dragon", "red", null, null, Mark.One),
        ["FragilePeace"] = new("Dove", "blue", null, null, Mark.Swords),
        ["HighBloodSugar"] = new("Vampire", "black", "Gingerbread Man", "gold", Mark.None),
        ["HundredFairies"] = new("Fairy", "purple", null, null, Mark.Hundred),
        ["HuntGoneWrong"] = new("Panther", "black", null, null, Mark.Cross),
        ["ImperfectSpell"] = new("Imp", "red", null, null, Mark.Star),
        ["InfectedMeat"] = new("Wolf", "red", null, null, Mark.Drop),
        ["InvisibleWall"] = new("Broodmother", "black", null, null, Mark.Wall),
        ["LonelyBoss"] = new("Ogre", "green", null, null, Mark.Crown),
        ["NatureIsMetal"] = new("Lynx", "green", null, null, Mark.Bolt),
        ["PeaceOfMind"] = new(null, null, null, null, Mark.Heart),
        ["Pocus"] = new("Illusionist", "purple", null, null, Mark.Skull),
        ["PredatorPreyReversal"] = new("Sheep", "blue", "Wolf", "red", Mark.None),
        ["Rainbow"] = new(null, null, null, null, Mark.None),
        ["RaisingTheDead"] = new("Reaper", "black", null, null, Mark.Nine),
        ["RunningWithWolves"] = new("Werewolf", "red", "Wolf", "red", Mark.None),
        ["Sated"] = new("Vampire", "black", null, null, Mark.Up),
        ["ScentOfPrey"] = new("Deer", "green", null, null, Mark.Target),
        ["StopTheMusic"] = new("Bard", "blue", null, null, Mark.Cross),
        ["TacticalRetreat"] = new("Golden Crystal", "gold", null, null, Mark.Back),
        ["TooEasy"] = new(null, null, null, null, Mark.Star),
        ["TreefolkFifteen"] = new("Treefolk", "green", null, null, Mark.Fifteen),
        ["TwiceAsTasty"] = new("Gingerbread Man", "gold", null, null, Mark.Twice),
        ["WatchYourStep"] = new("Pilgrim", "blue", "Spike", "black", Mark.None),
        ["WhatAreTheyDoing"] = new("Worm", "green", "Worm", "green", Mark.Question),
        ["YouInTheArmyNow"] = new("Swordsman", "blue", null, null, Mark.Star),
        ["ZombieApocalypse"] = new("Zombie Soldier", "green", null, null, Mark.Drop),
    };

    /// <summary>The sprite name of an achievement's picture.</summary>
    public static string SpriteName(string id) => "achievement_" + id;

    /// <summary>The picture of "achievement_" + an id, or null for a name that is none.</summary>
    public static Sprite? Create(string name)
    {
        // A name with another prefix and a name with an unknown id both end in null.
        // "achievement_Pocus" is looked up as "Pocus".
        if (!name.StartsWith("achievement_", StringComparison.Ordinal)) return null;
        var id = name["achievement_".Length..];
        return Looks.TryGetValue(id, out var look) ? new Sprite(name, Size, c => Paint(c, Size, id, look)) : null;
    }

    public static void Paint(ICanvas2D c, Vector2 s, string id, Look look)
    {
        // The ground colour is derived from the id, so a new achievement needs no colour of its
        // own.
        Medal(c, s, Art.Paint.FromHash(id, 0.35f, 0.45f));
        // Must be tested before the null subject, or the rainbow would be painted as the hero.
        if (id == "Rainbow") Rainbow(c, s);
        else if (look.subject is null) Hero(c, s);
        else if (look.other is null) Framed(c, s, look.subject, look.suit, new Vector2(0.5f, 0.56f), 0.68f);
        else
        {
            // The main card goes first and the smaller one, lower and to the right, partly covers
            // it.
            Framed(c, s, look.subject, look.suit, new Vector2(0.41f, 0.6f), 0.56f);
            Framed(c, s, look.other, look.otherSuit, new Vector2(0.67f, 0.33f), 0.38f);
        }
        // Drawn last so that the token lies over the lower edge of the cards.
        if (look.mark != Mark.None) Token(c, s, look.mark);
    }

    /// <summary>A leaderboard's picture: its deck's first three cards side by side on the medal, and a cup below.</summary>
    public static Sprite Board(string id, IReadOnlyList<(string englishName, string? suit)> cards)
    {
        // Copied out of the list here, so changing the list later does not alter what the sprite
        // paints.
        var shown = cards.Take(3).ToArray();
        return new Sprite("leaderboard_" + id, Size, c =>
        {
            var s = Size;
            Medal(c, s, Art.Paint.FromHash(id, 0.35f, 0.45f));
            for (var i = 0; i < shown.Length; i++)
            {
                // Two cards stand at 0.3 and 0.7, three at 0.3, 0.5 and 0.7. A single card is
                // handled apart because the division by length - 1 would be by zero.
                var x = shown.Length == 1 ? 0.5f : 0.3f + 0.4f * i / (shown.Length - 1);
                // The second card is raised by 0.06, to 0.62, which puts the middle one of three
                // above its neighbours.
                Framed(c, s, shown[i].englishName, shown[i].suit, new Vector2(x, 0.56f + (i == 1 ? 0.06f : 0)), 0.36f);
            }
            Cup(c, s);
        });
    }

    static readonly Color Gold = Color.FromBytes(0xF2, 0xC1, 0x4E);
    static readonly Color DarkGold = Color.FromBytes(0x8A, 0x5A, 0x1E);
    static readonly Color Ink = Color.FromBytes(0x1E, 0x24, 0x30);

    static void Medal(ICanvas2D c, Vector2 s, Color inside)
    {
        var mid = s / 2;
        // The discs go from largest to smallest, each leaving a rim of the one before: dark gold
        // from 0.49 to 0.455, gold from there to 0.42, then the coloured ground.
        c.FillCircle(mid, s.X * 0.49f, DarkGold);
        c.FillCircle(mid, s.X * 0.455f, Gold);
        c.FillCircle(mid, s.X * 0.42f, inside);
        c.StrokeCircle(mid, s.X * 0.38f, s.X * 0.012f, Gold.WithAlpha(0.6f));
    }

    /// <summary>A card's picture of <paramref name="width"/> (of the medal's width) centred at a point, in a white frame.</summary>
    static void Framed(ICanvas2D c, Vector2 s, string englishName, string? suit, Vector2 centre, float width)
    {
        var picture = ArtLibrary.PictureSize;
        // One factor serves both axes, so the picture keeps its proportions and only its width is
        // prescribed.
        var k = width * s.X / picture.X;
        var size = picture * k;
        var corner = centre * s - size / 2;
        // The frame reaches 0.02 beyond the picture on each side, hence 0.04 more in width and
        // height. It is filled first and the picture then covers its middle.
        c.FillRoundedRect(new Rect(corner.X - 0.02f * s.X, corner.Y - 0.02f * s.X, size.X + 0.04f * s.X, size.Y + 0.04f * s.X), 0.04f * s.X,
            Color.FromBytes(0xF4, 0xEC, 0xD8));
        CreatureArt.Paint(new Placed(c, corner, k), picture, englishName, suit);
    }

    /// <summary>
    /// On a medal of size 1 the figure's 1 by 1.2 box covers x from 0.26 to 0.74 and y from 0.24 to
    /// 0.816, so it is centred across and clear of the medal's foot.
    /// </summary>
    static void Hero(ICanvas2D c, Vector2 s)
    {
        // the figure is painted at a width of 1
        Icons.HeroFigure(new Placed(c, new Vector2(0.26f, 0.24f) * s, 0.48f * s.X), new Vector2(1f, 1.2f));
    }

    static void Rainbow(ICanvas2D c, Vector2 s)
    {
        string[] suits = ["red", "gold", "green", "blue", "purple"];
        var centre = new Vector2(0.5f, 0.32f) * s;
        const int steps = 16;
        // Holds 17 points for the outer arc and 17 for the inner one. It is allocated once,
        // outside the loop, and overwritten for each ring.
        Span<Vector2> band = stackalloc Vector2[2 * (steps + 1)];
        for (var i = 0; i < suits.Length; i++)
        {
            // a half ring over the ground, one suit's colour each
            var (outer, inner) = (s.X * (0.36f - 0.055f * i), s.X * (0.305f - 0.055f * i));
            // Each ring's inner radius is the next one's outer radius (0.36 to 0.305, then 0.305
            // to 0.25), so the colours touch without a gap. The fifth ends at 0.085.
            for (var k = 0; k <= steps; k++)
            {
                var a = MathF.PI * k / steps;
                band[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
                // The inner arc is stored backwards: k = 0 goes to index 33 and k = 16 to index
                // 17. The outline thus runs right to left outside and returns left to right
                // inside; stored forwards, it would cross itself.
                band[2 * steps + 1 - k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner;
            }
            c.FillPolygon(band, SuitPalette.Of(suits[i]));
        }
        // The ground comes last to cover the flat ends of the rings; its half width of 0.38
        // reaches past the outermost radius of 0.36.
        Art.Paint.Ellipse(c, centre, 0.38f * s.X, 0.05f * s.Y, Art.Paint.Shade(SuitPalette.Of("green"), 0.8f), 24);
    }

    static void Cup(ICanvas2D c, Vector2 s)
    {
        var mid = new Vector2(0.5f, 0.17f) * s;
        c.FillCircle(mid, s.X * 0.13f, Ink);
        // The bowl narrows from 0.14 at the top to 0.06 at the bottom. Bowl, stem and foot overlap
        // by a little (the stem's top is at -0.01, the bowl's bottom at -0.02), so no seam shows
        // between them.
        Art.Paint.Quad(c, mid + new Vector2(-0.07f, 0.07f) * s, mid + new Vector2(0.07f, 0.07f) * s, mid + new Vector2(0.03f, -0.02f) * s,
            mid + new Vector2(-0.03f, -0.02f) * s, Gold);
        c.FillRect(new Rect(mid.X - 0.012f * s.X, mid.Y - 0.06f * s.Y, 0.024f * s.X, 0.05f * s.Y), Gold);
        c.FillRect(new Rect(mid.X - 0.045f * s.X, mid.Y - 0.075f * s.Y, 0.09f * s.X, 0.022f * s.Y), Gold);
    }

    /// <summary>The token at the medal's foot: a dark disc with a gold rim and the mark on it.</summary>
    static void Token(ICanvas2D c, Vector2 s, Mark mark)
    {
        var mid = new Vector2(0.5f, 0.15f) * s;
        var r = s.X * 0.14f;
        c.FillCircle(mid, r, Gold);
        // The dark disc leaves the outer 14 percent of the gold one visible as the rim.
        c.FillCircle(mid, r * 0.86f, Ink);
        var w = Color.FromBytes(0xF4, 0xEC, 0xD8);
        // Marks are laid out in units of the token's radius from its centre, so (0, 1) is the top
        // of the rim. The dark disc ends at 0.86, and the points passed here stay inside that.
        Vector2 P(float x, float y) => mid + new Vector2(x, y) * r;
        // Mark.None has no case because Paint does not call this method for it. A new mark needs a
        // case, or its token stays blank.
        switch (mark)
        {
            case Mark.Question: Number(c, "?", mid, r, Gold); break;
            case Mark.Zero: Number(c, "0", mid, r, w); break;
            case Mark.One: Number(c, "1", mid, r, w); break;
            case Mark.Nine: Number(c, "9", mid, r, w); break;
            case Mark.Fifteen: Number(c, "15", mid, r, w); break;
            case Mark.Hundred: Number(c, "100", mid, r, w); break;
            case Mark.Twice: Number(c, "x2", mid, r, w); break;
            case Mark.Crack:
                c.Line(P(-0.1f, 0.65f), P(0.15f, 0.2f), r * 0.12f, w);
                c.Line(P(0.15f, 0.2f), P(-0.15f, -0.15f), r * 0.12f, w);
                c.Line(P(-0.15f, -0.15f), P(0.1f, -0.65f), r * 0.12f, w);
                break;
            case Mark.Crown:
                // The outline runs along the base from left to right, then back over three peaks
                // with two dips between them.
                ReadOnlySpan<Vector2> crown = [P(-0.55f, -0.35f), P(0.55f, -0.35f), P(0.6f, 0.45f), P(0.3f, 0.1f), P(0, 0.55f), P(-0.3f, 0.1f), P(-0.6f, 0.45f)];
                c.FillPolygon(crown, Gold);
                break;
            case Mark.Ball:
                c.FillCircle(mid, r * 0.5f, Color.FromBytes(0x5A, 0x5A, 0x64));
                c.FillCircle(P(-0.15f, 0.15f), r * 0.15f, w);
                break;
            case Mark.Chain:
                // The centres are 0.5 apart and the radii 0.3, so the rings overlap by 0.1 like
                // two links.
                c.StrokeCircle(P(-0.25f, 0), r * 0.3f, r * 0.12f, w);
                c.StrokeCircle(P(0.25f, 0), r * 0.3f, r * 0.12f, w);
                break;
            case Mark.Circle:
                c.StrokeCircle(mid, r * 0.45f, r * 0.14f, SuitPalette.Of("green"));
                // An arrowhead on the ring's upper right turns the circle into a cycle.
                Art.Paint.Triangle(c, P(0.3f, 0.55f), P(0.65f, 0.35f), P(0.3f, 0.15f), SuitPalette.Of("green"));
                break;
            case Mark.Swords:
                c.Line(P(-0.5f, -0.5f), P(0.5f, 0.5f), r * 0.13f, w);
                c.Line(P(0.5f, -0.5f), P(-0.5f, 0.5f), r * 0.13f, w);
                // The short gold bars cross the blades at right angles near their lower ends, as
                // guards.
                c.Line(P(-0.55f, -0.2f), P(-0.2f, -0.55f), r * 0.12f, Gold);
                c.Line(P(0.55f, -0.2f), P(0.2f, -0.55f), r * 0.12f, Gold);
                break;
            case Mark.Skull:
                // The skull's box is already sized in medal units, 1.2 radii a side, so the scale
                // is 1 and only a shift by 0.6 radii is needed to centre it.
                Icons.Skull(new Placed(c, mid - new Vector2(r * 0.6f, r * 0.6f), 1f), new Vector2(r * 1.2f, r * 1.2f));
                break;
            case Mark.Flag:
                c.Line(P(-0.35f, -0.6f), P(-0.35f, 0.6f), r * 0.1f, w);
                Art.Paint.Triangle(c, P(-0.3f, 0.6f), P(0.55f, 0.35f), P(-0.3f, 0.1f), SuitPalette.Of("red"));
                break;
            case Mark.Heart:
                // Two discs make the lobes, and the triangle's top edge, nearly as wide as both
                // together, joins them down to the point.
                c.FillCircle(P(-0.22f, 0.15f), r * 0.27f, SuitPalette.Of("red"));
                c.FillCircle(P(0.22f, 0.15f), r * 0.27f, SuitPalette.Of("red"));
                Art.Paint.Triangle(c, P(-0.47f, 0.08f), P(0.47f, 0.08f), P(0, -0.5f), SuitPalette.Of("red"));
                break;
            case Mark.Star:
                Art.Paint.Star(c, mid, r * 0.62f, r * 0.26f, Gold);
                break;
            case Mark.Cross:
                c.Line(P(-0.4f, -0.4f), P(0.4f, 0.4f), r * 0.2f, SuitPalette.Of("red"));
                c.Line(P(0.4f, -0.4f), P(-0.4f, 0.4f), r * 0.2f, SuitPalette.Of("red"));
                break;
            case Mark.Drop:
                var green = Color.FromBytes(0x8C, 0xD8, 0x4C);
                Art.Paint.Triangle(c, P(0, 0.62f), P(-0.36f, 0f), P(0.36f, 0f), green);
                // At the triangle's base the disc is about 0.37 wide to either side, just enough
                // to round off the corners at 0.36.
                c.FillCircle(P(0, -0.1f), r * 0.38f, green);
                break;
            case Mark.Wall:
                for (var row = 0; row < 3; row++)
                    for (var b = 0; b < 2; b++)
                    {
                        // Bricks are 0.48 wide and start 0.52 apart, which leaves a joint of 0.04.
                        // The middle row is shifted left by 0.26, so its first brick would start
                        // at -0.76.
                        var x = -0.5f + b * 0.52f + (row % 2 == 0 ? 0 : -0.26f);
                        // Cuts bricks off at the wall's sides: that shifted brick runs only from
                        // -0.5 to -0.28.
                        var from = Math.Max(-0.5f, x);
                        var to = Math.Min(0.5f, x + 0.48f);
                        var y = -0.45f + row * 0.31f;
                        c.FillRect(new Rect(mid.X + from * r, mid.Y + y * r, (to - from) * r, 0.26f * r), Color.FromBytes(0xC8, 0x7A, 0x52));
                    }
                break;
            case Mark.Bolt:
                ReadOnlySpan<Vector2> bolt = [P(0.1f, 0.65f), P(-0.35f, -0.05f), P(-0.02f, -0.05f), P(-0.15f, -0.65f), P(0.35f, 0.1f), P(0.03f, 0.1f)];
                c.FillPolygon(bolt, Gold);
                break;
            case Mark.Up:
                Art.Paint.Triangle(c, P(0, 0.6f), P(-0.45f, 0.05f), P(0.45f, 0.05f), w);
                // The shaft ends at 0.07, slightly above the head's base at 0.05, so the two join
                // without a gap.
                c.FillRect(new Rect(mid.X - 0.16f * r, mid.Y - 0.55f * r, 0.32f * r, 0.62f * r), w);
                break;
            case Mark.Back:
                Art.Paint.Triangle(c, P(-0.6f, 0), P(-0.05f, 0.45f), P(-0.05f, -0.45f), w);
                // The shaft starts at -0.1, a little inside the head, whose base is at -0.05.
                c.FillRect(new Rect(mid.X - 0.1f * r, mid.Y - 0.16f * r, 0.62f * r, 0.32f * r), w);
                break;
            case Mark.Target:
                c.StrokeCircle(mid, r * 0.5f, r * 0.1f, SuitPalette.Of("red"));
                c.StrokeCircle(mid, r * 0.22f, r * 0.1f, SuitPalette.Of("red"));
                break;
        }
    }

    static void Number(ICanvas2D c, string text, Vector2 mid, float r, Color color)
    {
        // Longer texts get smaller type to fit the disc: "9" is set at 1.2 radii, "15" at 0.95 and
        // "100" at 0.72.
        var size = text.Length switch { 1 => r * 1.2f, 2 => r * 0.95f, _ => r * 0.72f };
        // Lowered by 0.36 of the type size to bring the glyphs level with the token's centre. With
        // a radius of 0.14, one glyph has size 0.168 and drops by about 0.06.
        c.Text(text, mid - new Vector2(0, size * 0.36f), size, color, TextAlign.Center);
    }

    /// <summary>Draws a picture painted for the origin at a place and a scale, on another canvas.</summary>
    sealed class Placed(ICanvas2D into, Vector2 origin, float scale) : ICanvas2D
    {
        /// <summary>
        /// Points are scaled and then shifted, while lengths such as radii, thicknesses and type
        /// sizes are only scaled. With origin (0.2, 0.1) and scale 0.5, the point (1, 1) lands on
        /// (0.7, 0.6) and a radius of 0.2 becomes 0.1.
        /// </summary>
        Vector2 P(Vector2 p) => origin + p * scale;
        Rect R(Rect r) => new(origin.X + r.x * scale, origin.Y + r.y * scale, r.width * scale, r.height * scale);

        public void FillRect(Rect rect, Color color) => into.FillRect(R(rect), color);
        public void FillRoundedRect(Rect rect, float radius, Color color) => into.FillRoundedRect(R(rect), radius * scale, color);
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) =>
            into.StrokeRoundedRect(R(rect), radius * scale, thickness * scale, color);
        public void FillCircle(Vector2 center, float radius, Color color) => into.FillCircle(P(center), radius * scale, color);
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
            into.StrokeCircle(P(center), radius * scale, thickness * scale, color);
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) => into.Line(P(from), P(to), thickness * scale, color);

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
            // The given points are read-only, so the moved ones need a buffer of their own. Up to
            // 64 fit on the stack; longer outlines go to the heap to keep stack use bounded.
            Span<Vector2> placed = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
            for (var i = 0; i < points.Length; i++) placed[i] = P(points[i]);
            into.FillPolygon(placed, color);
        }

        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) =>
            into.Text(text, P(position), size * scale, color, align);
    }
}
