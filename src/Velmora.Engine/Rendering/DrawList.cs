using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One thing to draw: its component (a <see cref="SpriteRenderer"/>, <see cref="TextMesh"/>, <see cref="ParticleSystem"/>,
/// <see cref="TrailRenderer"/>, <see cref="Image"/> or <see cref="UIText"/>), the matrix from its local space to world
/// units (world items) or screen pixels (interface items), and its depth and sort keys.
/// </summary>
public struct DrawItem
{
    public Component source;
    public Matrix3x2 matrix;
    public float z;
    public int layer;
    public int order;
    /// <summary>Position in the tree walk: ties keep tree order.</summary>
    public int sequence;
    /// <summary>Screen rectangle the item is clipped to (interface items), <see cref="Rect.everything"/> when none.</summary>
    public Rect clip;
    /// <summary>Screen rectangle of the enclosing stencil mask's image; width 0 when there is none.</summary>
    public Rect mask;
}

/// <summary>
/// What the backend draws this frame: the world items sorted back to front (sorting layer, then order in layer,
/// then depth with larger z first, then tree order), then the interface items (canvases by order, each in tree order).
/// The lists are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawItem> world = new(256);
    public readonly List<DrawItem> ui = new(128);
    public Camera? camera;
    public int screenWidth, screenHeight;
    readonly List<Canvas> _canvasOrder = new();
    int _seq;

    static readonly Comparison<DrawItem> WorldOrder = static (a, b) =>
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.z != b.z) return b.z.CompareTo(a.z);
        return a.sequence.CompareTo(b.sequence);
    };

    static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.instanceId.CompareTo(b.instanceId);

    internal void Collect(Frame frame)
    {
        world.Clear();
        ui.Clear();
        _canvasOrder.Clear();
        _seq = 0;
        camera = Camera.main;
        screenWidth = frame.screenWidth;
        screenHeight = frame.screenHeight;
        var roots = frame.scene.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy) continue;
            var canvas = r.GetComponent<Canvas>();
            if (canvas != null) { if (canvas.isActiveAndEnabled) _canvasOrder.Add(canvas); continue; }
            WalkWorld(r.transform, Matrix3x2.Identity, 0f, 1f);
        }
        world.Sort(WorldOrder);
        _canvasOrder.Sort(CanvasOrder);
        foreach (var c in _canvasOrder) WalkUI(c.transform, Matrix3x2.Identity, Rect.everything, default);
    }

    void WalkWorld(Transform t, Matrix3x2 parent, float parentZ, float parentZScale)
    {
        var lp = t.localPosition;
        var m = t.localMatrix * parent;
        var z = parentZ + lp.Z * parentZScale;
        var zs = parentZScale * t.localScale.Z;
        var comps = t.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.isActiveAndEnabled) continue;
            if (r is SpriteRenderer { sprite: null }) continue;
            world.Add(new DrawItem
            {
                source = r, matrix = m, z = z, layer = r.sortingLayerIndex, order = r.sortingOrder,
                sequence = _seq++, clip = Rect.everything,
            });
        }
        var kids = t._children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeInHierarchy) WalkWorld(kids[i], m, z, zs);
    }

    void WalkUI(Transform t, Matrix3x2 parent, Rect clip, Rect mask)
    {
        var m = t.localMatrix * parent;
        var comps = t.gameObject.components;
        Rect ownRect = default;
        var hasRect = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                var maskHere = t.gameObject.GetComponent<Mask>();
                if (maskHere is { isActiveAndEnabled: true, showMaskGraphic: false } && g is Image) continue;
                ui.Add(new DrawItem { source = g, matrix = m, z = 0, sequence = _seq++, clip = clip, mask = mask });
            }
            else if (c is RectMask2D { isActiveAndEnabled: true } && t is RectTransform rt)
            {
                if (!hasRect) { ownRect = rt.rect.Transform(m); hasRect = true; }
                clip = clip.Intersect(ownRect);
            }
            else if (c is Mask { isActiveAndEnabled: true } && t is RectTransform mrt)
            {
                if (!hasRect) { ownRect = mrt.rect.Transform(m); hasRect = true; }
                mask = ownRect;
            }
        }
        var kids = t._children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeInHierarchy) WalkUI(kids[i], m, clip, mask);
    }
}
