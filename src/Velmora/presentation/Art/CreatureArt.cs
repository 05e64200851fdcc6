using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>The families that card pictures are drawn from.</summary>
public enum CreatureFamily { Empty, Canine, Feline, Bird, Bug, Beast, Folk, Monster, Machine, Spirit, Amphibian, Thing }

/// <summary>A card's picture: a simple figure of its creature family over a tinted sky, and its name below.</summary>
public static partial class CreatureArt
{
    static readonly (string word, CreatureFamily family)[] Words =
    [
        ("blank", CreatureFamily.Empty),
        ("wolf", CreatureFamily.Canine), ("fox", CreatureFamily.Canine), ("dog", CreatureFamily.Canine), ("jackal", CreatureFamily.Canine), ("hound", CreatureFamily.Canine), ("werewolf", CreatureFamily.Canine),
        ("cat", CreatureFamily.Feline), ("panther", CreatureFamily.Feline), ("lion", CreatureFamily.Feline), ("tiger", CreatureFamily.Feline), ("lynx", CreatureFamily.Feline), ("tabby", CreatureFamily.Feline),
        ("dove", CreatureFamily.Bird), ("rooster", CreatureFamily.Bird), ("crow", CreatureFamily.Bird), ("owl", CreatureFamily.Bird), ("eagle", CreatureFamily.Bird), ("phoenix", CreatureFamily.Bird), ("bird", CreatureFamily.Bird), ("bat", CreatureFamily.Bird),
        ("hawk", CreatureFamily.Bird), ("hen", CreatureFamily.Bird), ("peacock", CreatureFamily.Bird), ("swallow", CreatureFamily.Bird), ("nightwing", CreatureFamily.Bird),
        ("beetle", CreatureFamily.Bug), ("cockroach", CreatureFamily.Bug), ("spider", CreatureFamily.Bug), ("worm", CreatureFamily.Bug), ("bee", CreatureFamily.Bug), ("ant", CreatureFamily.Bug), ("fly", CreatureFamily.Bug), ("scorpion", CreatureFamily.Bug),
        ("firefly", CreatureFamily.Bug), ("mayfly", CreatureFamily.Bug), ("flea", CreatureFamily.Bug), ("mosquito", CreatureFamily.Bug), ("moth", CreatureFamily.Bug), ("scarab", CreatureFamily.Bug), ("leech", CreatureFamily.Bug), ("cocoon", CreatureFamily.Thing), ("broodmother", CreatureFamily.Bug),
        ("bear", CreatureFamily.Beast), ("boar", CreatureFamily.Beast), ("elk", CreatureFamily.Beast), ("sheep", CreatureFamily.Beast), ("bunny", CreatureFamily.Beast), ("rat", CreatureFamily.Beast), ("porcupine", CreatureFamily.Beast), ("deer", CreatureFamily.Beast), ("goat", CreatureFamily.Beast), ("mouse", CreatureFamily.Beast),
        ("badger", CreatureFamily.Beast), ("beaver", CreatureFamily.Beast), ("hare", CreatureFamily.Beast), ("mole", CreatureFamily.Beast), ("stoat", CreatureFamily.Beast), ("weasel", CreatureFamily.Beast), ("stag", CreatureFamily.Beast), ("elephant", CreatureFamily.Beast), ("horse", CreatureFamily.Beast), ("bull", CreatureFamily.Beast), ("tortoise", CreatureFamily.Beast),
        ("toad", CreatureFamily.Amphibian), ("frog", CreatureFamily.Amphibian), ("chameleon", CreatureFamily.Amphibian),
        ("kraken", CreatureFamily.Monster), ("tentacle", CreatureFamily.Monster), ("dragon", CreatureFamily.Monster), ("demon", CreatureFamily.Monster), ("golem", CreatureFamily.Monster), ("imp", CreatureFamily.Monster), ("troll", CreatureFamily.Monster), ("ogre", CreatureFamily.Monster), ("vampire", CreatureFamily.Monster), ("hydra", CreatureFamily.Monster), ("gremlin", CreatureFamily.Monster), ("mimic", CreatureFamily.Monster), ("mummy", CreatureFamily.Monster),
        ("spaceship", CreatureFamily.Machine), ("alien", CreatureFamily.Machine), ("ballista", CreatureFamily.Machine), ("tank", CreatureFamily.Machine), ("cannon", CreatureFamily.Machine),
        ("robot", CreatureFamily.Machine), ("mortar", CreatureFamily.Machine), ("turret", CreatureFamily.Machine), ("bull", CreatureFamily.Beast),
        ("bomb", CreatureFamily.Thing), ("potion", CreatureFamily.Thing), ("crystal", CreatureFamily.Thing), ("balloon", CreatureFamily.Thing), ("scroll", CreatureFamily.Thing),
        ("spike", CreatureFamily.Thing), ("truffle", CreatureFamily.Thing), ("hive", CreatureFamily.Thing), ("fungus", CreatureFamily.Thing), ("bramble", CreatureFamily.Thing),
        ("treefolk", CreatureFamily.Thing), ("slime", CreatureFamily.Thing), ("sparky", CreatureFamily.Thing), ("gingerbread", CreatureFamily.Thing),
        ("ghost", CreatureFamily.Spirit), ("fairy", CreatureFamily.Spirit), ("illusion", CreatureFamily.Spirit), ("reaper", CreatureFamily.Spirit), ("spirit", CreatureFamily.Spirit), ("doppelganger", CreatureFamily.Spirit),
        ("wraith", CreatureFamily.Spirit), ("banshee", CreatureFamily.Spirit), ("elemental", CreatureFamily.Spirit),
    ];

    /// <summary>The family of a card by its name; people (knights, guards, goblins...) by default.</summary>
    public static CreatureFamily FamilyOf(string englishName)
    {
        var n = englishName.ToLowerInvariant();
        if (n.Trim().Length == 0) return CreatureFamily.Empty;
        // whole words first (so "Dragonslayer" is a person, "Illusionist" a person)
        foreach (var word in n.Split(' ', '-', '_'))
            foreach (var (w, f) in Words)
                if (word == w) return f;
        foreach (var (w, f) in Words)
            if (n.StartsWith(w, StringComparison.Ordinal) && n.Length <= w.Length + 1) return f;
        return CreatureFamily.Folk;
    }

    public static void Paint(ICanvas2D c, Vector2 s, string englishName, string? suitName) =>
        Paint(c, s, englishName, suitName, FamilyOf(englishName));

    /// <summary>
    /// The kind of creature a card shows within its family: the name's word the family was found by ("rat" for
    /// "Rat King"), or the whole name run together where it names a kind of its own ("brokenspaceship").
    /// </summary>
    public static string KindOf(string englishName)
    {
        var n = englishName.ToLowerInvariant();
        var joined = string.Concat(n.Where(char.IsLetter));
        if (joined is "brokenspaceship" or "dragonwing" || People.ContainsKey(joined)) return joined;
        var words = n.Split(' ', '-', '_');
        foreach (var word in words)
            foreach (var (w, _) in Words)
                if (word == w) return w;
        foreach (var (w, _) in Words)
            if (n.StartsWith(w, StringComparison.Ordinal) && n.Length <= w.Length + 1) return w;
        foreach (var word in words)
            if (People.ContainsKey(word)) return word;
        return words[^1];
    }

    public static void Paint(ICanvas2D c, Vector2 s, string englishName, string? suitName, CreatureFamily family)
    {
        var suit = SuitPalette.Of(suitName);
        var sky = Art.Paint.Mix(suit, Color.white, 0.7f);
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), 0.04f, sky);
        c.FillRect(new Rect(0, 0, s.X, s.Y * 0.25f), Art.Paint.Mix(suit, Color.black, 0.15f).WithAlpha(0.35f));
        var ink = Art.Paint.Shade(suit, 0.45f);
        var body = Art.Paint.Mix(suit, Color.white, 0.15f);
        var mid = new Vector2(s.X / 2, s.Y * 0.48f);
        var variant = Art.Paint.Hash(englishName) % 3;
        // the figure fills the window: its parts are laid out on a unit a little larger than the window's height
        var h = s.Y * 1.3f;
        var kind = KindOf(englishName);
        var fig = new Fig(mid, h);
        var drawn = family switch
        {
            CreatureFamily.Beast => Beast(c, fig, kind, body, ink),
            CreatureFamily.Machine => Machine(c, fig, kind, body, ink),
            CreatureFamily.Thing => Thing(c, fig, kind, body, ink),
            CreatureFamily.Monster => Monster(c, fig, kind, body, ink),
            CreatureFamily.Folk => PersonDrawn(c, fig, kind, body, ink),
            _ => false,
        };
        if (!drawn) DrawFamily(c, family, mid, h, body, ink, variant);
        Marks(c, fig, englishName, family, kind);
    }

    static bool PersonDrawn(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        Person(c, f, kind, body, ink);
        return true;
    }

    static void DrawFamily(ICanvas2D c, CreatureFamily family, Vector2 mid, float h, Color body, Color ink, int variant)
    {
        switch (family)
        {
            case CreatureFamily.Empty:
                c.StrokeCircle(mid, h * 0.2f, 0.015f, ink.WithAlpha(0.4f));
                break;
            case CreatureFamily.Canine: Canine(c, mid, h, body, ink, variant); break;
            case CreatureFamily.Feline: Feline(c, mid, h, body, ink); break;
            case CreatureFamily.Bird: Bird(c, mid, h, body, ink, variant); break;
            case CreatureFamily.Bug: Bug(c, mid, h, body, ink, variant); break;
            case CreatureFamily.Beast: Beast(c, mid, h, body, ink, variant); break;
            case CreatureFamily.Monster: Monster(c, mid, h, body, ink, variant); break;
            case CreatureFamily.Machine: Machine(c, mid, h, body, ink); break;
            case CreatureFamily.Spirit: Spirit(c, mid, h, body, ink); break;
            case CreatureFamily.Amphibian: Amphibian(c, mid, h, body, ink, variant); break;
            default: Folk(c, mid, h, body, ink, variant); break;
        }
    }

    static void Eye(ICanvas2D c, Vector2 p, float r)
    {
        c.FillCircle(p, r, Color.white);
        c.FillCircle(p, r * 0.55f, new Color(0.08f, 0.08f, 0.1f));
    }

    static void Canine(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        var head = m + new Vector2(0, h * 0.02f);
        Art.Paint.Triangle(c, head + new Vector2(-h * 0.2f, h * 0.05f), head + new Vector2(-h * 0.08f, h * 0.12f), head + new Vector2(-h * 0.2f, h * 0.34f), ink);
        Art.Paint.Triangle(c, head + new Vector2(h * 0.2f, h * 0.05f), head + new Vector2(h * 0.08f, h * 0.12f), head + new Vector2(h * 0.2f, h * 0.34f), ink);
        c.FillCircle(head, h * 0.2f, body);
        Art.Paint.Ellipse(c, head + new Vector2(0, -h * 0.12f), h * 0.1f, h * 0.08f, Art.Paint.Mix(body, Color.white, 0.5f));
        c.FillCircle(head + new Vector2(0, -h * 0.1f), h * 0.035f, ink);
        Eye(c, head + new Vector2(-h * 0.08f, h * 0.05f), h * 0.035f);
        Eye(c, head + new Vector2(h * 0.08f, h * 0.05f), h * 0.035f);
        if (variant == 1) c.Line(head + new Vector2(-h * 0.12f, -h * 0.2f), head + new Vector2(h * 0.12f, -h * 0.2f), h * 0.03f, ink);
    }

    static void Feline(ICanvas2D c, Vector2 m, float h, Color body, Color ink)
    {
        var head = m;
        Art.Paint.Triangle(c, head + new Vector2(-h * 0.2f, h * 0.08f), head + new Vector2(-h * 0.04f, h * 0.16f), head + new Vector2(-h * 0.18f, h * 0.32f), ink);
        Art.Paint.Triangle(c, head + new Vector2(h * 0.2f, h * 0.08f), head + new Vector2(h * 0.04f, h * 0.16f), head + new Vector2(h * 0.18f, h * 0.32f), ink);
        Art.Paint.Ellipse(c, head, h * 0.22f, h * 0.18f, body);
        Art.Paint.Ellipse(c, head + new Vector2(-h * 0.08f, h * 0.03f), h * 0.04f, h * 0.025f, new Color(0.9f, 0.85f, 0.2f));
        Art.Paint.Ellipse(c, head + new Vector2(h * 0.08f, h * 0.03f), h * 0.04f, h * 0.025f, new Color(0.9f, 0.85f, 0.2f));
        c.Line(head + new Vector2(-h * 0.08f, h * 0.0f), head + new Vector2(-h * 0.08f, h * 0.06f), h * 0.012f, Color.black);
        c.Line(head + new Vector2(h * 0.08f, h * 0.0f), head + new Vector2(h * 0.08f, h * 0.06f), h * 0.012f, Color.black);
        Art.Paint.Triangle(c, head + new Vector2(-h * 0.025f, -h * 0.05f), head + new Vector2(h * 0.025f, -h * 0.05f), head + new Vector2(0, -h * 0.08f), ink);
        for (var i = -1; i <= 1; i++)
        {
            c.Line(head + new Vector2(-h * 0.06f, -h * 0.07f), head + new Vector2(-h * 0.26f, -h * 0.05f + i * h * 0.04f), h * 0.008f, ink);
            c.Line(head + new Vector2(h * 0.06f, -h * 0.07f), head + new Vector2(h * 0.26f, -h * 0.05f + i * h * 0.04f), h * 0.008f, ink);
        }
    }

    static void Bird(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        Art.Paint.Ellipse(c, m + new Vector2(-h * 0.02f, -h * 0.05f), h * 0.22f, h * 0.16f, body);
        Art.Paint.Ellipse(c, m + new Vector2(-h * 0.06f, -h * 0.04f), h * 0.13f, h * 0.08f, ink.WithAlpha(0.8f));
        c.FillCircle(m + new Vector2(h * 0.15f, h * 0.12f), h * 0.1f, body);
        Art.Paint.Triangle(c, m + new Vector2(h * 0.24f, h * 0.14f), m + new Vector2(h * 0.24f, h * 0.08f), m + new Vector2(h * 0.34f, h * 0.1f), new Color(0.95f, 0.65f, 0.15f));
        Eye(c, m + new Vector2(h * 0.17f, h * 0.15f), h * 0.028f);
        if (variant != 0) Art.Paint.Triangle(c, m + new Vector2(h * 0.1f, h * 0.2f), m + new Vector2(h * 0.2f, h * 0.2f), m + new Vector2(h * 0.14f, h * 0.3f), new Color(0.85f, 0.15f, 0.15f));
        Art.Paint.Triangle(c, m + new Vector2(-h * 0.22f, -h * 0.02f), m + new Vector2(-h * 0.36f, h * 0.08f), m + new Vector2(-h * 0.34f, -h * 0.12f), ink);
        c.Line(m + new Vector2(-h * 0.02f, -h * 0.2f), m + new Vector2(-h * 0.04f, -h * 0.3f), h * 0.015f, ink);
        c.Line(m + new Vector2(h * 0.05f, -h * 0.2f), m + new Vector2(h * 0.05f, -h * 0.3f), h * 0.015f, ink);
    }

    static void Bug(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        var legs = variant == 2 ? 4 : 3;
        for (var i = 0; i < legs; i++)
        {
            var y = m.Y - h * 0.12f + i * h * 0.24f / Math.Max(1, legs - 1);
            c.Line(new Vector2(m.X - h * 0.1f, y), new Vector2(m.X - h * 0.3f, y - h * 0.06f), h * 0.015f, ink);
            c.Line(new Vector2(m.X + h * 0.1f, y), new Vector2(m.X + h * 0.3f, y - h * 0.06f), h * 0.015f, ink);
        }
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.04f), h * 0.14f, h * 0.2f, body);
        c.Line(m + new Vector2(0, h * 0.14f), m + new Vector2(0, -h * 0.22f), h * 0.01f, ink);
        c.FillCircle(m + new Vector2(0, h * 0.2f), h * 0.08f, ink);
        c.Line(m + new Vector2(-h * 0.03f, h * 0.26f), m + new Vector2(-h * 0.1f, h * 0.36f), h * 0.01f, ink);
        c.Line(m + new Vector2(h * 0.03f, h * 0.26f), m + new Vector2(h * 0.1f, h * 0.36f), h * 0.01f, ink);
    }

    static void Beast(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.1f), h * 0.3f, h * 0.17f, body);
        c.FillRect(new Rect(m.X - h * 0.22f, m.Y - h * 0.34f, h * 0.06f, h * 0.14f), ink);
        c.FillRect(new Rect(m.X + h * 0.16f, m.Y - h * 0.34f, h * 0.06f, h * 0.14f), ink);
        var head = m + new Vector2(h * 0.24f, h * 0.08f);
        c.FillCircle(head + new Vector2(-h * 0.06f, h * 0.1f), h * 0.045f, ink);
        c.FillCircle(head + new Vector2(h * 0.06f, h * 0.1f), h * 0.045f, ink);
        c.FillCircle(head, h * 0.12f, body);
        Eye(c, head + new Vector2(h * 0.03f, h * 0.03f), h * 0.025f);
        c.FillCircle(head + new Vector2(h * 0.1f, -h * 0.03f), h * 0.025f, ink);
        if (variant == 1)
        {
            // antlers or horns
            c.Line(head + new Vector2(-h * 0.02f, h * 0.1f), head + new Vector2(-h * 0.1f, h * 0.3f), h * 0.02f, ink);
            c.Line(head + new Vector2(h * 0.04f, h * 0.1f), head + new Vector2(h * 0.12f, h * 0.3f), h * 0.02f, ink);
        }
    }

    /// <summary>A squat frog seen from the front: wide body, folded legs, eyes on top of the head, a broad mouth.</summary>
    static void Amphibian(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        var belly = Art.Paint.Mix(body, Color.white, 0.45f);
        // hind legs folded beside the body, front feet splayed
        Art.Paint.Ellipse(c, m + new Vector2(-h * 0.24f, -h * 0.22f), h * 0.13f, h * 0.08f, ink);
        Art.Paint.Ellipse(c, m + new Vector2(h * 0.24f, -h * 0.22f), h * 0.13f, h * 0.08f, ink);
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.12f), h * 0.3f, h * 0.17f, body);
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.16f), h * 0.18f, h * 0.1f, belly);
        c.Line(m + new Vector2(-h * 0.12f, -h * 0.2f), m + new Vector2(-h * 0.17f, -h * 0.33f), h * 0.035f, ink);
        c.Line(m + new Vector2(h * 0.12f, -h * 0.2f), m + new Vector2(h * 0.17f, -h * 0.33f), h * 0.035f, ink);
        // the head, wider than tall, with the eyes standing on it
        var head = m + new Vector2(0, h * 0.06f);
        Art.Paint.Ellipse(c, head, h * 0.22f, h * 0.12f, body);
        c.FillCircle(head + new Vector2(-h * 0.12f, h * 0.1f), h * 0.07f, body);
        c.FillCircle(head + new Vector2(h * 0.12f, h * 0.1f), h * 0.07f, body);
        Eye(c, head + new Vector2(-h * 0.12f, h * 0.11f), h * 0.045f);
        Eye(c, head + new Vector2(h * 0.12f, h * 0.11f), h * 0.045f);
        c.Line(head + new Vector2(-h * 0.13f, -h * 0.03f), head + new Vector2(h * 0.13f, -h * 0.03f), h * 0.015f, ink);
        if (variant == 1)
        {
            // warts
            foreach (var (x, y) in new[] { (-0.16f, -0.08f), (0.1f, -0.04f), (0.2f, -0.14f), (-0.05f, -0.02f) })
                c.FillCircle(m + new Vector2(h * x, h * y), h * 0.018f, Art.Paint.Shade(body, 0.75f));
        }
    }

    static void Folk(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        var skin = new Color(0.95f, 0.8f, 0.65f);
        Art.Paint.Quad(c, m + new Vector2(-h * 0.2f, -h * 0.38f), m + new Vector2(h * 0.2f, -h * 0.38f), m + new Vector2(h * 0.12f, h * 0.05f), m + new Vector2(-h * 0.12f, h * 0.05f), body);
        c.FillCircle(m + new Vector2(0, h * 0.17f), h * 0.12f, skin);
        Eye(c, m + new Vector2(-h * 0.04f, h * 0.18f), h * 0.02f);
        Eye(c, m + new Vector2(h * 0.04f, h * 0.18f), h * 0.02f);
        switch (variant)
        {
            case 0: // helmet and sword
                c.FillRect(new Rect(m.X - h * 0.13f, m.Y + h * 0.22f, h * 0.26f, h * 0.08f), new Color(0.6f, 0.62f, 0.68f));
                c.Line(m + new Vector2(h * 0.26f, -h * 0.3f), m + new Vector2(h * 0.26f, h * 0.2f), h * 0.03f, new Color(0.78f, 0.8f, 0.85f));
                c.Line(m + new Vector2(h * 0.2f, -h * 0.18f), m + new Vector2(h * 0.32f, -h * 0.18f), h * 0.03f, ink);
                break;
            case 1: // pointed hat and staff
                Art.Paint.Triangle(c, m + new Vector2(-h * 0.15f, h * 0.24f), m + new Vector2(h * 0.15f, h * 0.24f), m + new Vector2(0, h * 0.45f), ink);
                c.Line(m + new Vector2(-h * 0.26f, -h * 0.38f), m + new Vector2(-h * 0.26f, h * 0.25f), h * 0.025f, new Color(0.5f, 0.32f, 0.15f));
                break;
            default: // shield
                Art.Paint.Ellipse(c, m + new Vector2(-h * 0.2f, -h * 0.12f), h * 0.1f, h * 0.14f, ink);
                Art.Paint.Ellipse(c, m + new Vector2(-h * 0.2f, -h * 0.12f), h * 0.06f, h * 0.09f, Art.Paint.Mix(body, Color.white, 0.4f));
                break;
        }
    }

    static void Monster(ICanvas2D c, Vector2 m, float h, Color body, Color ink, int variant)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = m.X - h * 0.28f + i * h * 0.14f;
            c.Line(new Vector2(x, m.Y - h * 0.1f), new Vector2(x + (i % 2 == 0 ? -1 : 1) * h * 0.06f, m.Y - h * 0.36f), h * 0.05f, ink);
        }
        Art.Paint.Ellipse(c, m + new Vector2(0, h * 0.02f), h * 0.28f, h * 0.22f, body);
        if (variant == 0)
        {
            Art.Paint.Triangle(c, m + new Vector2(-h * 0.2f, h * 0.15f), m + new Vector2(-h * 0.1f, h * 0.2f), m + new Vector2(-h * 0.22f, h * 0.36f), ink);
            Art.Paint.Triangle(c, m + new Vector2(h * 0.2f, h * 0.15f), m + new Vector2(h * 0.1f, h * 0.2f), m + new Vector2(h * 0.22f, h * 0.36f), ink);
        }
        Eye(c, m + new Vector2(-h * 0.09f, h * 0.07f), h * 0.05f);
        Eye(c, m + new Vector2(h * 0.09f, h * 0.07f), h * 0.05f);
        for (var i = 0; i < 4; i++)
            Art.Paint.Triangle(c, m + new Vector2(-h * 0.12f + i * h * 0.08f, -h * 0.06f), m + new Vector2(-h * 0.04f + i * h * 0.08f, -h * 0.06f), m + new Vector2(-h * 0.08f + i * h * 0.08f, -h * 0.12f), Color.white);
    }

    static void Machine(ICanvas2D c, Vector2 m, float h, Color body, Color ink)
    {
        Art.Paint.Ellipse(c, m + new Vector2(0, h * 0.08f), h * 0.13f, h * 0.12f, new Color(0.7f, 0.9f, 1f, 0.9f));
        Art.Paint.Ellipse(c, m, h * 0.34f, h * 0.09f, new Color(0.62f, 0.64f, 0.7f));
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.02f), h * 0.34f, h * 0.04f, Art.Paint.Shade(body, 0.7f));
        for (var i = -2; i <= 2; i++) c.FillCircle(m + new Vector2(i * h * 0.12f, -h * 0.01f), h * 0.02f, new Color(1f, 0.9f, 0.3f));
        Art.Paint.Triangle(c, m + new Vector2(-h * 0.1f, -h * 0.08f), m + new Vector2(h * 0.1f, -h * 0.08f), m + new Vector2(0, -h * 0.38f), new Color(1f, 1f, 0.6f, 0.45f));
        c.FillCircle(m + new Vector2(-h * 0.04f, h * 0.1f), h * 0.03f, ink);
        c.FillCircle(m + new Vector2(h * 0.04f, h * 0.1f), h * 0.03f, ink);
    }

    static void Spirit(ICanvas2D c, Vector2 m, float h, Color body, Color ink)
    {
        var pale = Art.Paint.Mix(body, Color.white, 0.6f).WithAlpha(0.9f);
        c.FillCircle(m + new Vector2(0, h * 0.08f), h * 0.18f, pale);
        Span<Vector2> tail =
        [
            m + new Vector2(-h * 0.18f, h * 0.08f), m + new Vector2(h * 0.18f, h * 0.08f), m + new Vector2(h * 0.2f, -h * 0.3f),
            m + new Vector2(h * 0.07f, -h * 0.22f), m + new Vector2(0, -h * 0.34f), m + new Vector2(-h * 0.07f, -h * 0.22f), m + new Vector2(-h * 0.2f, -h * 0.3f),
        ];
        c.FillPolygon(tail, pale);
        Art.Paint.Ellipse(c, m + new Vector2(-h * 0.07f, h * 0.1f), h * 0.03f, h * 0.05f, ink);
        Art.Paint.Ellipse(c, m + new Vector2(h * 0.07f, h * 0.1f), h * 0.03f, h * 0.05f, ink);
        Art.Paint.Ellipse(c, m + new Vector2(0, -h * 0.01f), h * 0.04f, h * 0.03f, ink);
    }
}
