using System.Numerics;

namespace Velmora.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Where sprites paint themselves. Coordinates are the sprite's own units: (0, 0) is its bottom-left corner,
/// (size.X, size.Y) its top-right, y up. The desktop draws these with Raylib; headless runs never call painters.
/// </summary>
public interface ICanvas2D
{
    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>A convex or simple polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    /// <summary>One line of text; <paramref name="position"/> is the baseline point the alignment refers to.</summary>
    void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);
}

/// <summary>
/// A named drawable: a size in world units, a pivot (0..1 of the size, the point placed at the transform) and a
/// painter that draws it with vector shapes. A backend may cache the painted result until <see cref="version"/> changes.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public Vector2 size;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Action<ICanvas2D>? painter;

    /// <summary>Bumped by <see cref="Invalidate"/>; a cached picture of another version is stale.</summary>
    public int version { get; private set; }

    public Sprite(string name, Vector2 size, Action<ICanvas2D>? painter = null)
    {
        this.name = name;
        this.size = size;
        this.painter = painter;
    }

    public void Invalidate() => version++;

    /// <summary>The sprite's rectangle in its own transform's space, pivot at the origin.</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public override string ToString() => name;
}

/// <summary>Sprites known by name, for inline icons in text ("&lt;sprite name=...&gt;").</summary>
public static class SpriteLibrary
{
    static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static void Register(Sprite sprite)
    {
        lock (Gate) ByName[sprite.name] = sprite;
    }

    public static Sprite? Get(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var s) ? s : null;
    }
}

/// <summary>
/// The sorting layers in drawing order (first is drawn first). Unknown names sort with "Default".
/// </summary>
public static class SortingLayers
{
    static string[] _names = ["Default"];
    static Dictionary<string, int> _index = new() { ["Default"] = 0 };

    public static IReadOnlyList<string> names => _names;

    /// <summary>Sets the layers, back to front; "Default" is added first when missing.</summary>
    public static void Define(params string[] layers)
    {
        var list = layers.Contains("Default") ? layers.ToArray() : ["Default", .. layers];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++) index[list[i]] = i;
        _index = index;
        _names = list;
    }

    public static int IndexOf(string? name) =>
        name != null && _index.TryGetValue(name, out var i) ? i : _index.GetValueOrDefault("Default");
}
