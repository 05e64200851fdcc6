using System.Numerics;

namespace Velmora.Engine;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>The font measurements every text lays out with.</summary>
public static class TextMetrics
{
    static IFontMetrics _metrics = FixedFontMetrics.instance;
    public static int version { get; private set; }

    public static IFontMetrics current
    {
        get => _metrics;
        set { _metrics = value ?? FixedFontMetrics.instance; version++; }
    }
}

/// <summary>
/// A text with its markup parsed and its characters laid out (lazily, again when the text, size, alignment,
/// wrapping or font measurements change). Shared by world and interface texts.
/// </summary>
public sealed class TextBlock
{
    string _text = "";
    float _fontSize = 1f;
    TextAlign _align = TextAlign.Left;
    VerticalAlign _valign = VerticalAlign.Middle;
    float _wrap;
    float _lineSpacing = 1f;
    bool _breakLongWords = true;
    bool _ellipsis;
    Rect _box;
    bool _dirty = true;
    int _metricsVersion = -1;

    readonly List<TextRun> _runs = new();
    readonly List<string> _linkIds = new();
    readonly List<TextCharacter> _chars = new();
    readonly List<TextLink> _links = new();
    readonly List<int> _lineStarts = new();
    Vector2 _size;

    public string text { get => _text; set { value ??= ""; if (value != _text) { _text = value; _dirty = true; } } }
    public float fontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; _dirty = true; } } }
    public TextAlign alignment { get => _align; set { if (value != _align) { _align = value; _dirty = true; } } }
    public VerticalAlign verticalAlignment { get => _valign; set { if (value != _valign) { _valign = value; _dirty = true; } } }
    /// <summary>Lines break at spaces to stay within this width; 0 for no wrapping.</summary>
    public float wrapWidth { get => _wrap; set { if (value != _wrap) { _wrap = value; _dirty = true; } } }
    public float lineSpacing { get => _lineSpacing; set { if (value != _lineSpacing) { _lineSpacing = value; _dirty = true; } } }
    /// <summary>A word wider than the wrapping width breaks between characters instead of running out of the box.</summary>
    public bool breakLongWords { get => _breakLongWords; set { if (value != _breakLongWords) { _breakLongWords = value; _dirty = true; } } }
    /// <summary>Text that does not fit the box (its lines below the box, or past its width) ends in "…" at the last line that fits.</summary>
    public bool ellipsis { get => _ellipsis; set { if (value != _ellipsis) { _ellipsis = value; _dirty = true; } } }

    /// <summary>Whether the last layout cut the text short with an ellipsis.</summary>
    public bool truncated { get { Ensure(); return _truncated; } }
    bool _truncated;

    public const char Ellipsis = '\u2026';

    /// <summary>The box the text aligns in: lines align to its left, centre or right; the block to its top, middle or bottom.</summary>
    internal Rect box { get => _box; set { if (value != _box) { _box = value; _dirty = true; } } }

    public IReadOnlyList<TextRun> runs { get { Ensure(); return _runs; } }
    public IReadOnlyList<TextCharacter> characters { get { Ensure(); return _chars; } }
    public IReadOnlyList<TextLink> links { get { Ensure(); return _links; } }
    public int characterCount { get { Ensure(); return _chars.Count; } }
    public int lineCount { get { Ensure(); return _lineStarts.Count; } }

    /// <summary>Width of the longest line and height of all lines.</summary>
    public Vector2 size { get { Ensure(); return _size; } }

    /// <summary>The text without markup, one character per laid-out character (a sprite is '\uFFFC').</summary>
    public string plainText
    {
        get
        {
            Ensure();
            var sb = new System.Text.StringBuilder(_chars.Count);
            foreach (var c in _chars) sb.Append(c.character);
            return sb.ToString();
        }
    }

    /// <summary>Gives a character a colour of its own, or (null) the text's colour again.</summary>
    public void SetCharacterColor(int index, Color? color)
    {
        Ensure();
        var c = _chars[index];
        c.vertexColor = color;
        _chars[index] = c;
    }

    public void ClearCharacterColors()
    {
        Ensure();
        for (var i = 0; i < _chars.Count; i++) { var c = _chars[i]; c.vertexColor = null; _chars[i] = c; }
    }

    /// <summary>The link whose characters' boxes hold the local point, or -1.</summary>
    public int FindLink(Vector2 local)
    {
        Ensure();
        foreach (var c in _chars)
        {
            if (c.link < 0) continue;
            if (local.X >= c.bottomLeft.X && local.X <= c.topRight.X && local.Y >= c.bottomLeft.Y && local.Y <= c.topRight.Y) return c.link;
        }
        return -1;
    }

    public void ForceUpdate() { _dirty = true; Ensure(); }

    void Ensure()
    {
        if (!_dirty && _metricsVersion == TextMetrics.version) return;
        _dirty = false;
        _metricsVersion = TextMetrics.version;
        Layout();
    }

    static float LineWidth(List<TextCharacter> chars, int from, int to)
    {
        var width = 0f;
        for (var i = from; i < to; i++)
        {
            var c = chars[i];
            if (c.character != ' ' && c.character != '\n') width = Math.Max(width, c.topRight.X);
        }
        return width;
    }

    // cuts the characters (x still from each line's start) to the lines and width of the box, ending in an ellipsis
    bool Truncate(IFontMetrics m, float fs, float lineH)
    {
        if (_box.width <= 0 || _box.height <= 0) return false;
        var maxLines = Math.Max(1, (int)MathF.Floor((_box.height + 0.01f) / lineH));
        var lines = _lineStarts.Count;
        var keep = Math.Min(lines, maxLines);
        var lastFrom = _lineStarts[keep - 1];
        var lastTo = keep < lines ? _lineStarts[keep] : _chars.Count;
        var limit = _box.width + 0.01f;
        var tooLong = keep < lines;
        for (var l = 0; l < keep && !tooLong; l++)
            if (LineWidth(_chars, _lineStarts[l], l + 1 < lines ? _lineStarts[l + 1] : _chars.Count) > limit) tooLong = true;
        if (!tooLong) return false;

        // lines past the box go; lines above the last one that run wide stay as laid out
        _chars.RemoveRange(lastTo, _chars.Count - lastTo);
        _lineStarts.RemoveRange(keep, _lineStarts.Count - keep);
        var dots = m.Advance(Ellipsis, fs);
        while (_chars.Count > lastFrom)
        {
            var c = _chars[^1];
            var drop = c.character is ' ' or '\n' || c.topRight.X + dots > limit;
            if (!drop) break;
            _chars.RemoveAt(_chars.Count - 1);
        }
        var x0 = _chars.Count > lastFrom ? _chars[^1].topRight.X : 0f;
        var link = _chars.Count > lastFrom ? _chars[^1].link : -1;
        _chars.Add(new TextCharacter
        {
            character = Ellipsis, link = link, line = keep - 1, isVisible = true,
            origin = new Vector2(x0, 0), topRight = new Vector2(x0 + dots, 0),
        });
        return true;
    }

    void Layout()
    {
        var m = TextMetrics.current;
        RichText.Parse(_text, _runs, _linkIds);
        _chars.Clear();
        _links.Clear();
        _lineStarts.Clear();
        var fs = _fontSize;
        var lineH = m.LineHeight(fs) * _lineSpacing;
        var ascent = m.Ascent(fs);

        // 1. characters with advances, x from the line start
        var x = 0f;
        var line = 0;
        var lastSpace = -1;
        _lineStarts.Add(0);
        foreach (var run in _runs)
        {
            if (run.kind == TextRunKind.Sprite)
            {
                var sp = SpriteLibrary.Get(run.spriteName!);
                var h = ascent;
                var w = sp != null && sp.size.Y > 0 ? h * sp.size.X / sp.size.Y : h;
                Add('\uFFFC', run.spriteName, run.spriteColor, w, run.link, true);
                continue;
            }
            foreach (var ch in run.text)
            {
                if (ch == '\n')
                {
                    Add('\n', null, null, 0, run.link, false);
                    NewLine(_chars.Count);
                    continue;
                }
                var adv = m.Advance(ch, fs);
                if (ch == ' ') lastSpace = _chars.Count;
                Add(ch, null, null, adv, run.link, !char.IsWhiteSpace(ch));
            }
        }

        void Add(char ch, string? sprite, Color? spriteColor, float adv, int link, bool visible)
        {
            if (_wrap > 0 && visible && x + adv > _wrap && !(lastSpace >= _lineStarts[^1] && lastSpace < _chars.Count)
                && _breakLongWords && _chars.Count > _lineStarts[^1] && x > 0)
            {
                // no space to break at: the word itself breaks before this character
                NewLine(_chars.Count);
            }
            else if (_wrap > 0 && visible && x + adv > _wrap && lastSpace >= _lineStarts[^1] && lastSpace < _chars.Count)
            {
                // break after the last space: move the rest of the word to a new line
                var first = lastSpace + 1;
                var shift = _chars.Count > first ? _chars[first].origin.X : x;
                var endX = x;
                NewLine(first);
                for (var i = first; i < _chars.Count; i++)
                {
                    var c = _chars[i];
                    c.origin.X -= shift;
                    c.topRight.X -= shift;
                    c.line = line;
                    _chars[i] = c;
                }
                x = endX - shift;
            }
            _chars.Add(new TextCharacter
            {
                character = ch, spriteName = sprite, spriteColor = spriteColor, link = link, line = line,
                isVisible = visible, origin = new Vector2(x, 0), topRight = new Vector2(x + adv, 0),
            });
            x += adv;
        }

        void NewLine(int firstChar)
        {
            line++;
            x = 0;
            lastSpace = -1;
            _lineStarts.Add(firstChar);
        }

        _truncated = _ellipsis && Truncate(m, fs, lineH);

        // 2. line widths (trailing spaces do not count), alignment, vertical placement
        var lines = _lineStarts.Count;
        var blockH = lines * lineH;
        var top = _valign switch
        {
            VerticalAlign.Top => _box.yMax,
            VerticalAlign.Bottom => _box.yMin + blockH,
            _ => _box.center.Y + blockH / 2,
        };
        var widest = 0f;
        for (var l = 0; l < lines; l++)
        {
            var from = _lineStarts[l];
            var to = l + 1 < lines ? _lineStarts[l + 1] : _chars.Count;
            var width = 0f;
            for (var i = from; i < to; i++)
            {
                var c = _chars[i];
                if (c.character != ' ' && c.character != '\n') width = Math.Max(width, c.origin.X + (c.topRight.X - c.origin.X));
            }
            widest = Math.Max(widest, width);
            var left = _align switch
            {
                TextAlign.Center => _box.center.X - width / 2,
                TextAlign.Right => _box.xMax - width,
                _ => _box.xMin,
            };
            // the capitals stand in the middle of their line, about where the font's own baseline puts them: a
            // line's ascenders and descenders then stay inside it, and a centred word sits in the middle of its box
            var baseline = top - l * lineH - (lineH + ascent) / 2;
            for (var i = from; i < to; i++)
            {
                var c = _chars[i];
                var adv = c.topRight.X - c.origin.X;
                c.origin = new Vector2(left + c.origin.X, baseline);
                c.bottomLeft = new Vector2(c.origin.X, baseline - (m.LineHeight(fs) - ascent));
                c.topRight = new Vector2(c.origin.X + adv, baseline + ascent);
                c.line = l;
                _chars[i] = c;
            }
        }
        _size = new Vector2(widest, blockH);

        // 3. links
        for (var id = 0; id < _linkIds.Count; id++)
        {
            var first = -1;
            var count = 0;
            for (var i = 0; i < _chars.Count; i++)
                if (_chars[i].link == id) { if (first < 0) first = i; count++; }
            _links.Add(new TextLink(_linkIds[id], Math.Max(first, 0), count));
        }
    }
}
