using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The root of a screen-space interface, drawn over the world. With a reference resolution the canvas scales
/// its units to the screen (match 0 follows the width, 1 the height, between blends them); without one a unit is a pixel.
/// Canvases with a higher <see cref="sortingOrder"/> are drawn over lower ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    /// <summary>A canvas nested in another draws at its own <see cref="sortingOrder"/> instead of its root's.</summary>
    public bool overrideSorting;
    public Vector2 referenceResolution;
    public float matchWidthOrHeight;
    /// <summary>Scale so that the whole reference area fits the screen (the smaller of the two ratios); the match is then unused.</summary>
    public bool expand;

    internal override void EngineEnabled() => gameObject.scene.canvases.Add(this);
    internal override void EngineDisabled() => gameObject.scene.canvases.Remove(this);

    public float scaleFactor
    {
        get
        {
            var f = gameObject.scene.frame;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || f.screenWidth <= 0 || f.screenHeight <= 0) return 1f;
            if (expand) return Math.Min(f.screenWidth / referenceResolution.X, f.screenHeight / referenceResolution.Y);
            var lw = MathF.Log2(f.screenWidth / referenceResolution.X);
            var lh = MathF.Log2(f.screenHeight / referenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var f = gameObject.scene.frame;
            var k = scaleFactor;
            return new Vector2(f.screenWidth / k, f.screenHeight / k);
        }
    }

    /// <summary>Brings every layout of the current engine up to date.</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.RebuildAll(Frame.Current.scene);

    /// <summary>A new root canvas object with a rectangle transform.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}
