using System.Numerics;

namespace Velmora.Engine;

public enum TextRunKind { Text, Sprite }

/// <summary>A piece of parsed text: plain characters, or one inline sprite; <see cref="link"/> is the index of the enclosing link or -1.</summary>
public readonly record struct TextRun(TextRunKind kind, string text, string? spriteName, Color? spriteColor, int link);

/// <summary>
/// The text markup the game writes: &lt;sprite name="x"&gt; (optionally color=#RRGGBBAA) for an inline icon, and
/// &lt;link="id"&gt;...&lt;/link&gt; around a clickable part. Any other '&lt;' is shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? source, List<string>? linkIds = null)
    {
        var runs = new List<TextRun>();
        Parse(source, runs, linkIds);
        return runs;
    }

    public static void Parse(string? source, List<TextRun> runs, List<string>? linkIds)
    {
        runs.Clear();
        linkIds?.Clear();
        if (string.IsNullOrEmpty(source)) return;
        var sb = new System.Text.StringBuilder();
        var link = -1;
        var links = 0;
        var i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(TextRunKind.Text, sb.ToString(), null, null, link));
            sb.Clear();
        }
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1).Trim();
                    if (TrySprite(tag, out var spriteName, out var spriteColor))
                    {
                        Flush();
                        runs.Add(new TextRun(TextRunKind.Sprite, "", spriteName, spriteColor, link));
                        i = close + 1;
                        continue;
                    }
                    if (TryLinkOpen(tag, out var id))
                    {
                        Flush();
                        link = links++;
                        linkIds?.Add(id);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        link = -1;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    // sprite name="x" color=#RRGGBBAA  (quotes optional)
    static bool TrySprite(ReadOnlySpan<char> tag, out string name, out Color? color)
    {
        name = "";
        color = null;
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[6..];
        if (rest.Length > 0 && !char.IsWhiteSpace(rest[0])) return false;
        string? found = null;
        foreach (var (key, value) in Attributes(rest.ToString()))
        {
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) found = value;
            else if (key.Equals("color", StringComparison.OrdinalIgnoreCase) && Color.TryParseHex(value, out var c)) color = c;
        }
        if (string.IsNullOrEmpty(found)) return false;
        name = found;
        return true;
    }

    static bool TryLinkOpen(ReadOnlySpan<char> tag, out string id)
    {
        id = "";
        if (!tag.StartsWith("link", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[4..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        id = Unquote(rest[1..].Trim().ToString());
        return true;
    }

    static IEnumerable<(string key, string value)> Attributes(string s)
    {
        var i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            var k0 = i;
            while (i < s.Length && s[i] != '=' && !char.IsWhiteSpace(s[i])) i++;
            var key = s[k0..i];
            if (i >= s.Length || s[i] != '=') { if (key.Length == 0) yield break; continue; }
            i++;
            string value;
            if (i < s.Length && (s[i] == '"' || s[i] == '\''))
            {
                var q = s[i];
                var end = s.IndexOf(q, i + 1);
                if (end < 0) end = s.Length;
                value = s[(i + 1)..end];
                i = Math.Min(s.Length, end + 1);
            }
            else
            {
                var v0 = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                value = s[v0..i];
            }
            yield return (key, value);
        }
    }

    static string Unquote(string s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;
}

/// <summary>Font measurements; the backend supplies the real font's, headless runs use <see cref="FixedFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at a font size.</summary>
    float Advance(char c, float fontSize);
    float LineHeight(float fontSize);
    /// <summary>Height of capitals above the baseline.</summary>
    float Ascent(float fontSize);
}

/// <summary>Every character advances 0.55 of the font size; lines are 1.2 of it.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics instance = new();
    public float Advance(char c, float fontSize) => c == '\n' ? 0 : 0.55f * fontSize;
    public float LineHeight(float fontSize) => 1.2f * fontSize;
    public float Ascent(float fontSize) => 0.8f * fontSize;
}

/// <summary>One laid-out character (an inline sprite counts as one), in the text's local space.</summary>
public struct TextCharacter
{
    public char character;
    /// <summary>Set for an inline sprite.</summary>
    public string? spriteName;
    public Color? spriteColor;
    public Vector2 bottomLeft, topRight;
    /// <summary>Baseline start of the character.</summary>
    public Vector2 origin;
    public bool isVisible;
    public int link;
    public int line;
    /// <summary>The character's own colour when set (per-character colours), else null: the text's colour.</summary>
    public Color? vertexColor;
}

public readonly record struct TextLink(string id, int firstCharacter, int length);
