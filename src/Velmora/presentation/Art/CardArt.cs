using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Card faces, backs, overlays and slot frames.</summary>
internal static class CardArt
{
    const float R = 0.07f;

    /// <summary>Where the rank stands on a face: a disc in the top-left corner, seen even when a card lies on the lower part.</summary>
    public static readonly Vector2 RankDiscCentre = new(0.2f, 1.05f);
    public const float RankDiscRadius = 0.15f;

    /// <summary>The rank's font size on the board when its digits fit the disc.</summary>
    public const float RankFontSize = 0.3f;

    /// <summary>The share of the disc's width the rank's digits may take.</summary>
    public const float RankRoom = 0.8f;

    /// <summary>The font size at which <paramref name="rank"/> stands inside the face's disc: two digits are drawn smaller.</summary>
    public static float RankSize(string rank, IFontMetrics metrics)
    {
        var width = 0f;
        foreach (var ch in rank) width += metrics.Advance(ch, RankFontSize);
        var room = 2 * RankDiscRadius * RankRoom;
        return width <= room ? RankFontSize : RankFontSize * room / width;
    }

    /// <summary>The window of a face where the card's picture is shown, between the rank's row and the name.</summary>
    public static readonly Rect PictureWindow = new(0.055f, 0.39f, 0.74f, 0.51f);

    /// <summary>The band at the foot of a face where the card's name is written: the face's whole inner width.</summary>
    public static readonly Rect NameBand = new(0.05f, 0.05f, 0.75f, 0.32f);

    /// <summary>The name's size in the band; a long name is made smaller to fit.</summary>
    public const float NameFontSize = 0.15f;

    /// <summary>The smallest size a name is written at where the card's scale on the screen is not known.</summary>
    public const float NameSmallestSize = 0.143f;

    /// <summary>The height in screen pixels under which a name no longer reads.</summary>
    public const float LegiblePixels = 11f;

    /// <summary>
    /// The scale, in screen pixels per face unit, at which the longer one-word names (Swordsman, Porcupine) read whole
    /// at the legible height: the board's view comes no farther out where the window lets it.
    /// </summary>
    public const float WholeNamePixelsPerUnit = 93.5f;

    /// <summary>
    /// The smallest size a name may be written at on a card drawn at <paramref name="pixelsPerUnit"/> screen pixels per
    /// face unit: the legible height, never above the name's own size.
    /// </summary>
    public static float SmallestNameSize(float pixelsPerUnit) =>
        pixelsPerUnit > 0 ? MathF.Min(NameFontSize, LegiblePixels / pixelsPerUnit) : NameSmallestSize;

    /// <summary>The distance between a broken name's two lines, as a share of the usual line height.</summary>
    public const float NameLineSpacing = 0.85f;

    /// <summary>Where a translated name marks the places its words may break (and nowhere else inside a word).</summary>
    public const char SoftHyphen = '\u00AD';

    /// <summary>
    /// A name as the band holds it: on one line at its size, or broken onto two lines when those read larger. A
    /// name breaks at the space nearest its middle; a word too long for the band at <paramref name="smallest"/> is broken
    /// inside with a hyphen, between syllables where a legible break allows it, the two parts as even as can be. A
    /// name of several words is broken inside a word only between syllables, and only when that reads larger than
    /// its break between words. A name with soft hyphens breaks inside a word only at one of them, the one that
    /// reads largest; they are not drawn.
    /// </summary>
    public static (string text, float size) NameFit(string name, IFontMetrics metrics, float smallest = NameSmallestSize)
    {
        var marked = name.Contains(SoftHyphen);
        var (text, size) = BetweenWords(marked ? name.Replace(SoftHyphen.ToString(), "") : name, metrics);
        if (size >= smallest) return (text, size);
        if (marked) return AtMarks(name, metrics, text, size);
        var words = name.Contains(' ');

        // (between syllables, evenness, size) of the best hyphen break so far
        var best = (syllable: false, uneven: int.MaxValue, size: 0f);
        string? broken = null;
        for (var i = 1; i < name.Length - 1; i++)
        {
            if (!char.IsLetter(name[i - 1]) || !char.IsLetter(name[i]) || Letters(name, i, -1) < 3 || Letters(name, i, 1) < 3) continue;
            if (words && !SyllableCut(name, i)) continue;
            var (first, second) = (name[..i] + "-", name[i..]);
            var two = MathF.Min(NameSize(first, metrics), NameSize(second, metrics));
            var legible = two >= smallest;
            var candidate = (syllable: legible && SyllableCut(name, i), uneven: legible ? Math.Abs(first.Length - 1 - second.Length) : int.MaxValue, size: two);
            if (broken == null || Better(candidate, best)) (broken, best) = (first + "\n" + second, candidate);
        }
        return broken != null && best.size > size ? (broken, best.size) : (text, size);

        static bool Better((bool syllable, int uneven, float size) a, (bool syllable, int uneven, float size) b) =>
            a.syllable != b.syllable ? a.syllable : a.uneven != b.uneven ? a.uneven < b.uneven : a.size > b.size;
    }

    // on one line, or on two broken at the space that reads largest
    static (string text, float size) BetweenWords(string name, IFontMetrics metrics)
    {
        var (text, size) = (name, NameSize(name, metrics));
        for (var i = 1; i < name.Length - 1; i++)
            if (name[i] == ' ')
            {
                var two = MathF.Min(NameSize(name[..i], metrics), NameSize(name[(i + 1)..], metrics));
                if (two > size) (text, size) = (name[..i] + "\n" + name[(i + 1)..], two);
            }
        return (text, size);
    }

    // broken with a hyphen at the soft hyphen that reads largest, when that reads larger than the break between words
    static (string text, float size) AtMarks(string marked, IFontMetrics metrics, string text, float size)
    {
        for (var i = marked.IndexOf(SoftHyphen); i >= 0; i = marked.IndexOf(SoftHyphen, i + 1))
        {
            var first = marked[..i].Replace(SoftHyphen.ToString(), "") + "-";
            var second = marked[(i + 1)..].Replace(SoftHyphen.ToString(), "");
            var two = MathF.Min(NameSize(first, metrics), NameSize(second, metrics));
            if (two > size) (text, size) = (first + "\n" + second, two);
        }
        return (text, size);
    }

    static bool Vowel(string name, int i) => "aeiouAEIOU".Contains(name[i]) || (name[i] is 'y' && i > 0 && name[i - 1] != ' ');

    static readonly string[] Onsets = ["bl", "br", "ch", "cl", "cr", "dr", "fl", "fr", "gl", "gr", "ph", "pl", "pr", "sc", "sh", "sk", "sl", "sm", "sn", "sp", "st", "sw", "th", "tr", "wh"];

    /// <summary>Last parts of compound names that begin a syllable of their own ("Swords-man", not "Sword-sman").</summary>
    static readonly string[] LastParts = ["man", "men"];

    /// <summary>
    /// Whether a word broken before <paramref name="at"/> parts between syllables: the consonants between two vowels
    /// are split so that the second part starts with the longest usual pair, or with the last consonant alone; where
    /// the word ends in a compound's last part begun inside them, before that part.
    /// </summary>
    internal static bool SyllableCut(string name, int at)
    {
        var start = at;
        while (start > 0 && char.IsLetter(name[start - 1]) && !Vowel(name, start - 1)) start--;
        var end = at;
        while (end < name.Length && char.IsLetter(name[end]) && !Vowel(name, end)) end++;
        // the run of consonants around the break must lie between two vowels
        if (start == 0 || !Vowel(name, start - 1) || end >= name.Length || !Vowel(name, end) || end == at) return false;
        var wordEnd = end;
        while (wordEnd < name.Length && char.IsLetter(name[wordEnd])) wordEnd++;
        for (var cut = start + 1; cut < end; cut++)
            foreach (var part in LastParts)
                if (wordEnd - cut == part.Length && string.Compare(name, cut, part, 0, part.Length, StringComparison.OrdinalIgnoreCase) == 0)
                    return at == cut;
        var pair = end - start >= 2 && Onsets.Contains(char.ToLowerInvariant(name[end - 2]).ToString() + name[end - 1]);
        return at == (pair ? end - 2 : end - 1);
    }

    /// <summary>How many letters run from a break at <paramref name="at"/> in one direction, up to a space.</summary>
    static int Letters(string name, int at, int direction)
    {
        var n = 0;
        for (var i = direction < 0 ? at - 1 : at; i >= 0 && i < name.Length && name[i] != ' '; i += direction) n++;
        return n;
    }

    /// <summary>The band's width a name leaves free, half on each side.</summary>
    public const float NameMargin = 0.04f;

    public static float NameSize(string name, IFontMetrics metrics)
    {
        var width = 0f;
        foreach (var ch in name) width += metrics.Advance(ch, 1f);
        var room = NameBand.width - NameMargin;
        return width <= 0 ? NameFontSize : MathF.Min(NameFontSize, room / width);
    }

    /// <summary>The face parts every card shares: frame, picture window, name band and the rank's disc.</summary>
    static void Layout(ICanvas2D c, Vector2 s, Color frame, Color fill, Color window, Color band, float border = 0.035f)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, frame);
        c.FillRoundedRect(new Rect(border, border, s.X - 2 * border, s.Y - 2 * border), R * 0.8f, fill);
        c.FillRoundedRect(PictureWindow, 0.045f, window);
        c.FillRoundedRect(NameBand, 0.05f, band);
        c.FillCircle(RankDiscCentre, RankDiscRadius + 0.02f, Paint.Mix(fill, Color.white, 0.6f));
        c.FillCircle(RankDiscCentre, RankDiscRadius, Paint.Shade(frame, 0.55f));
    }

    public static void Face(ICanvas2D c, Vector2 s, Color suit, bool slow)
    {
        var frame = Paint.Shade(suit, 0.55f);
        if (slow)
        {
            // a slow card: a wide border of heavy diagonal stripes
            c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, Paint.Shade(suit, 0.35f));
            const float m = 0.04f;
            var w = s.X - 2 * m;
            var h = s.Y - 2 * m;
            for (var x = -h; x < w; x += 0.16f)
            {
                // the stripe (x + t, t), cut to the card
                var t0 = MathF.Max(0, -x);
                var t1 = MathF.Min(h, w - x);
                if (t1 > t0) c.Line(new Vector2(m + x + t0, m + t0), new Vector2(m + x + t1, m + t1), 0.05f, Paint.Mix(suit, Color.white, 0.25f));
            }
            c.FillRoundedRect(new Rect(0.06f, 0.06f, s.X - 0.12f, s.Y - 0.12f), R * 0.7f, suit);
            c.FillRoundedRect(PictureWindow, 0.045f, Paint.Mix(suit, Color.white, 0.55f));
            c.FillRoundedRect(NameBand, 0.05f, Paint.Shade(suit, 0.7f));
            c.FillCircle(RankDiscCentre, RankDiscRadius + 0.02f, Paint.Mix(suit, Color.white, 0.6f));
            c.FillCircle(RankDiscCentre, RankDiscRadius, Paint.Shade(suit, 0.3f));
        }
        else Layout(c, s, frame, suit, Paint.Mix(suit, Color.white, 0.55f), Paint.Shade(suit, 0.7f));
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.02f, Paint.Shade(suit, 0.3f));
    }

    public static void Goal(ICanvas2D c, Vector2 s)
    {
        var gold = Color.FromBytes(0xF2, 0xC9, 0x4C);
        Layout(c, s, Paint.Shade(gold, 0.6f), gold, Paint.Mix(gold, Color.white, 0.6f), Paint.Shade(gold, 0.62f), 0.05f);
        // a ring of sparkle round the picture window and stars by the name
        c.StrokeRoundedRect(new Rect(PictureWindow.x - 0.015f, PictureWindow.y - 0.015f, PictureWindow.width + 0.03f, PictureWindow.height + 0.03f), 0.055f, 0.018f, Color.white.WithAlpha(0.9f));
        Paint.Star(c, new Vector2(s.X - 0.2f, s.Y - 0.13f), 0.09f, 0.038f, Color.white);
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.025f, Paint.Shade(gold, 0.4f));
    }

    public static void Infected(ICanvas2D c, Vector2 s)
    {
        var sick = Color.FromBytes(0x7D, 0x9A, 0x3C);
        Layout(c, s, Paint.Shade(sick, 0.5f), sick, Paint.Mix(sick, Color.white, 0.45f), Paint.Shade(sick, 0.62f));
        var spot = Color.FromBytes(0xB5, 0x5C, 0xC8).WithAlpha(0.8f);
        c.FillCircle(new Vector2(0.75f, 0.2f), 0.05f, spot);
        c.FillCircle(new Vector2(0.08f, 0.55f), 0.04f, spot);
        c.FillCircle(new Vector2(0.78f, 0.62f), 0.035f, spot);
        c.FillCircle(new Vector2(0.72f, 1.14f), 0.045f, spot);
        c.FillCircle(new Vector2(0.4f, 1.19f), 0.03f, spot);
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.02f, Paint.Shade(sick, 0.3f));
    }

    /// <summary>The colour and pattern of a back look.</summary>
    public static (Color colour, int pattern) BackLook(string look) => look switch
    {
        "gold" => (Color.FromBytes(0xD9, 0xA4, 0x1E), 3),
        "regular" => (Color.FromBytes(0x3C, 0x4B, 0x7A), 0),
        "meadow" => (Color.FromBytes(0x3E, 0x7A, 0x3A), 1),
        "uplands" => (Color.FromBytes(0x6A, 0x7A, 0x2E), 1),
        "shore" => (Color.FromBytes(0x2E, 0x6E, 0x9A), 2),
        "moor" => (Color.FromBytes(0x4A, 0x5A, 0x3A), 1),
        "seacliffs" => (Color.FromBytes(0x3E, 0x5A, 0x6E), 0),
        "ruins" => (Color.FromBytes(0x6A, 0x4A, 0x7A), 2),
        "tower" => (Color.FromBytes(0x7A, 0x2A, 0x2E), 0),
        _ => (Paint.FromHash(look, 0.5f, 0.55f), Paint.Hash(look) % 3),
    };

    /// <summary>The back of a face-down card; each board's back has its own colour and pattern.</summary>
    public static void Back(ICanvas2D c, Vector2 s, string look)
    {
        var (baseColor, pattern) = BackLook(look);
        var frame = new Rect(0, 0, s.X, s.Y);
        // a pale rim keeps a back apart from the ground and from the back it lies on
        c.FillRoundedRect(frame, R, Color.FromBytes(0xF1, 0xE9, 0xD2));
        c.FillRoundedRect(new Rect(0.03f, 0.03f, s.X - 0.06f, s.Y - 0.06f), R * 0.85f, Paint.Shade(baseColor, 0.55f));
        c.FillRoundedRect(new Rect(0.06f, 0.06f, s.X - 0.12f, s.Y - 0.12f), R * 0.7f, baseColor);
        var ink = Paint.Mix(baseColor, Color.white, 0.35f);
        var mid = new Vector2(s.X / 2, s.Y / 2);
        switch (pattern)
        {
            case 0: // lattice of diamonds
                for (var y = 0.12f; y < s.Y - 0.08f; y += 0.16f)
                for (var x = 0.12f; x < s.X - 0.08f; x += 0.16f)
                    Paint.Quad(c, new(x, y - 0.05f), new(x + 0.05f, y), new(x, y + 0.05f), new(x - 0.05f, y), ink.WithAlpha(0.6f));
                break;
            case 1: // leaves on a vine
                c.Line(new(mid.X, 0.1f), new(mid.X, s.Y - 0.1f), 0.025f, ink);
                for (var y = 0.2f; y < s.Y - 0.15f; y += 0.18f)
                {
                    Paint.Ellipse(c, new(mid.X - 0.1f, y), 0.09f, 0.04f, ink.WithAlpha(0.8f));
                    Paint.Ellipse(c, new(mid.X + 0.1f, y + 0.09f), 0.09f, 0.04f, ink.WithAlpha(0.8f));
                }
                break;
            case 2: // concentric rings
                for (var r = 0.36f; r > 0.04f; r -= 0.08f) c.StrokeCircle(mid, r, 0.02f, ink);
                break;
            default: // a big star for the goal cards
                Paint.Star(c, mid, 0.3f, 0.13f, Color.white.WithAlpha(0.85f));
                c.StrokeCircle(mid, 0.36f, 0.02f, ink);
                break;
        }
        c.StrokeRoundedRect(new Rect(0.09f, 0.09f, s.X - 0.18f, s.Y - 0.18f), R * 0.6f, 0.015f, ink);
    }

    public static void Shadow(ICanvas2D c, Vector2 s, bool boss)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R * 1.3f, new Color(0, 0, 0, boss ? 0.5f : 0.3f));
    }

    public static void Crown(ICanvas2D c, Vector2 s, Color suit)
    {
        var gold = Paint.Mix(Color.FromBytes(0xF5, 0xC5, 0x2A), suit, 0.25f);
        Span<Vector2> pts =
        [
            new(0.02f, 0.02f), new(s.X - 0.02f, 0.02f), new(s.X - 0.02f, s.Y * 0.9f), new(s.X * 0.75f, s.Y * 0.45f),
            new(s.X * 0.5f, s.Y * 0.98f), new(s.X * 0.25f, s.Y * 0.45f), new(0.02f, s.Y * 0.9f),
        ];
        c.FillPolygon(pts, gold);
        c.FillCircle(new(s.X * 0.5f, s.Y * 0.3f), 0.035f, suit);
    }

    public static void SlowCircle(ICanvas2D c, Vector2 s, Color suit)
    {
        var mid = s / 2;
        c.StrokeCircle(mid, s.X * 0.46f, 0.03f, Paint.Shade(suit, 0.5f).WithAlpha(0.8f));
        c.StrokeCircle(mid, s.X * 0.4f, 0.012f, Paint.Shade(suit, 0.5f).WithAlpha(0.5f));
    }

    public static void Corner(ICanvas2D c, Vector2 s, Color suit)
    {
        c.FillCircle(s / 2, s.X * 0.48f, Paint.Shade(suit, 0.45f));
        c.FillCircle(s / 2, s.X * 0.4f, Paint.Shade(suit, 0.85f));
    }

    public static void Chains(ICanvas2D c, Vector2 s)
    {
        var steel = new Color(0.72f, 0.74f, 0.78f, 0.95f);
        var dark = new Color(0.3f, 0.3f, 0.35f, 0.95f);
        for (var i = 0; i < 7; i++)
        {
            var t = i / 6f;
            var p = new Vector2(0.05f + t * (s.X - 0.1f), 0.15f + t * (s.Y - 0.3f));
            var q = new Vector2(s.X - 0.05f - t * (s.X - 0.1f), 0.15f + t * (s.Y - 0.3f));
            Paint.Ellipse(c, p, 0.07f, 0.045f, dark);
            Paint.Ellipse(c, p, 0.05f, 0.028f, steel);
            Paint.Ellipse(c, q, 0.07f, 0.045f, dark);
            Paint.Ellipse(c, q, 0.05f, 0.028f, steel);
        }
    }

    public static void Web(ICanvas2D c, Vector2 s)
    {
        var silk = new Color(0.95f, 0.95f, 0.98f, 0.75f);
        var mid = new Vector2(s.X / 2, s.Y * 0.6f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            c.Line(mid, mid + new Vector2(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.7f), 0.01f, silk);
        }
        for (var r = 0.1f; r < 0.5f; r += 0.1f) c.StrokeCircle(mid, r, 0.008f, silk);
    }

    public static void Glow(ICanvas2D c, Vector2 s)
    {
        // one opaque fill under the card: see-through shapes painted over each other show their seams as rings at the corners
        c.FillRoundedRect(new Rect(0.0f, 0.0f, s.X, s.Y), R * 1.8f, Color.white);
    }

    public static void SlotBorder(ICanvas2D c, Vector2 s, Color color)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, new Color(0, 0, 0, 0.18f));
        // dashed frame: short strokes along each edge
        const float dash = 0.08f;
        for (var x = 0.06f; x < s.X - 0.06f; x += dash * 2)
        {
            c.Line(new(x, 0.02f), new(Math.Min(x + dash, s.X - 0.06f), 0.02f), 0.02f, color);
            c.Line(new(x, s.Y - 0.02f), new(Math.Min(x + dash, s.X - 0.06f), s.Y - 0.02f), 0.02f, color);
        }
        for (var y = 0.06f; y < s.Y - 0.06f; y += dash * 2)
        {
            c.Line(new(0.02f, y), new(0.02f, Math.Min(y + dash, s.Y - 0.06f)), 0.02f, color);
            c.Line(new(s.X - 0.02f, y), new(s.X - 0.02f, Math.Min(y + dash, s.Y - 0.06f)), 0.02f, color);
        }
    }

    public static void SlotOver(ICanvas2D c, Vector2 s)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, Color.white.WithAlpha(0.25f));
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.03f, Color.white.WithAlpha(0.9f));
    }
}
