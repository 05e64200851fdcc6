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
    /// <summary>Screen rectangle of the enclosing stencil masks' images (nested ones intersected); width 0 when there is none.</summary>
    public Rect mask;
    /// <summary>Interface items: the enclosing canvas groups' alpha (already in the graphic's draw colour).</summary>
    public float alpha;
    /// <summary>Interface items: false when an enclosing canvas group lets taps through.</summary>
    public bool blocksRaycasts;
}

/// <summary>
/// What the backend draws this frame: the world items sorted back to front (sorting layer, then order in layer,
/// then depth with larger z first, then tree order), then the interface items (canvases by order, each in tree order;
/// a nested canvas that overrides sorting by its own order). Interface items wholly outside their clip or mask are left out.
/// The lists are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawItem> world = new(256);
    public readonly List<DrawItem> ui = new(128);
    public Camera? camera;
    public int screenWidth, screenHeight;
    int _seq;

    static readonly Comparison<DrawItem> WorldOrder = static (a, b) =>
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.z != b.z) return b.z.CompareTo(a.z);
        return a.sequence.CompareTo(b.sequence);
    };

    internal void Collect(Frame frame)
    {
        world.Clear();
        _seq = 0;
        camera = Camera.main;
        screenWidth = frame.screenWidth;
        screenHeight = frame.screenHeight;
        var roots = frame.scene.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy) continue;
            if (r.GetComponent<Canvas>() != null) continue;
            WalkWorld(r.transform, Matrix3x2.Identity, 0f, 1f);
        }
        world.Sort(WorldOrder);
        _ui.Collect(frame.scene, ui, cull: true);
    }

    readonly UIWalk _ui = new();
    readonly HashSet<Graphic> _strays = new(ReferenceEqualityComparer.Instance);

    void WalkWorld(Transform t, Matrix3x2 parent, float parentZ, float parentZScale)
    {
        var lp = t.localPosition;
        var m = t.localMatrix * parent;
        var z = parentZ + lp.Z * parentZScale;
        var zs = parentZScale * t.localScale.Z;
        var comps = t.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g)
            {
                // an interface element needs a canvas above it; say so once instead of skipping it silently
                if (g.isActiveAndEnabled && _strays.Add(g)) Log.Error($"interface element '{g.name}' is not under a canvas and is not drawn");
                continue;
            }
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
}

/// <summary>
/// Walks the interface trees into items in drawing order: root canvases by order (then creation), a nested canvas that
/// overrides sorting at its own order, tree order within. Clips of rectangle masks and stencil masks intersect down the
/// tree; canvas groups multiply their alpha and raycast blocking into the items. Drawing and hit tests share it.
/// </summary>
internal sealed class UIWalk
{
    readonly List<Canvas> _roots = new();
    int _seq;
    bool _cull;
    List<DrawItem> _into = null!;

    static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.instanceId.CompareTo(b.instanceId);

    // order, then the sorting canvas (by creation), then tree order
    static readonly Comparison<DrawItem> ItemOrder = static (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.sequence.CompareTo(b.sequence);

    public void Collect(Scene scene, List<DrawItem> into, bool cull)
    {
        into.Clear();
        _roots.Clear();
        _seq = 0;
        _cull = cull;
        _into = into;
        var roots = scene.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy) continue;
            if (r.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) _roots.Add(c);
        }
        _roots.Sort(CanvasOrder);
        foreach (var c in _roots)
            Walk(c.transform, Matrix3x2.Identity, Rect.everything, default, false, 1f, true, c.sortingOrder, c.instanceId);
        var sorted = true;
        for (var i = 1; i < into.Count && sorted; i++) sorted = ItemOrder(into[i - 1], into[i]) <= 0;
        if (!sorted) into.Sort(ItemOrder);
        _into = null!;
    }

    void Walk(Transform t, Matrix3x2 parent, Rect clip, Rect mask, bool masked, float alpha, bool blocks, int order, int owner)
    {
        var m = t.localMatrix * parent;
        var go = t.gameObject;
        var comps = go.components;
        Rect ownRect = default;
        var hasRect = false;
        Rect Own()
        {
            if (!hasRect && t is RectTransform rt) { ownRect = rt.rect.Transform(m); hasRect = true; }
            return ownRect;
        }
        // the object's own settings first: they hold for its graphics too
        Mask? maskHere = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { isActiveAndEnabled: true, overrideSorting: true } nested when t.parent is RectTransform:
                    order = nested.sortingOrder;
                    owner = nested.instanceId;
                    break;
                case CanvasGroup { isActiveAndEnabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Mask { isActiveAndEnabled: true } mk:
                    maskHere = mk;
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                g.groupAlpha = alpha;
                if (maskHere is { showMaskGraphic: false } && g is Image) continue;
                if (_cull && Culled(g, m, clip, mask, masked)) continue;
                _into.Add(new DrawItem
                {
                    source = g, matrix = m, z = 0, order = order, layer = owner, sequence = _seq++,
                    clip = clip, mask = masked && mask.width > 0 && mask.height > 0 ? mask : masked ? Empty(Own()) : default,
                    alpha = alpha, blocksRaycasts = blocks,
                });
            }
            else if (c is RectMask2D { isActiveAndEnabled: true } && t is RectTransform)
                clip = clip.Intersect(Own());
        }
        if (maskHere != null && t is RectTransform)
        {
            mask = masked ? mask.Intersect(Own()) : Own();
            masked = true;
        }
        var kids = t._children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeInHierarchy) Walk(kids[i], m, clip, mask, masked, alpha, blocks, order, owner);
    }

    // a mask that nested masks cut to nothing: a sliver the item's area cannot overlap
    static Rect Empty(Rect near) => new(near.x, near.y, 1e-6f, 1e-6f);

    static bool Culled(Graphic g, in Matrix3x2 m, Rect clip, Rect mask, bool masked)
    {
        var clipped = clip != Rect.everything;
        if (!clipped && !masked) return false;
        if (g.transform is not RectTransform rt) return false;
        var bounds = rt.rect.Transform(m);
        if (g is UIText text)
        {
            var size = text.layout.size;
            var local = text.layout.box;
            var grown = Rect.MinMax(Math.Min(local.xMin, local.center.X - size.X / 2), Math.Min(local.yMin, local.center.Y - size.Y / 2),
                Math.Max(local.xMax, local.center.X + size.X / 2), Math.Max(local.yMax, local.center.Y + size.Y / 2));
            bounds = grown.Transform(m);
        }
        if (clipped && !Overlap(bounds, clip)) return true;
        if (masked && !(g is Image { invertedMask: true }) && (mask.width <= 0 || mask.height <= 0 || !Overlap(bounds, mask))) return true;
        return false;
    }

    // overlap of area, not of edges: a box that only touches the clip is outside it
    static bool Overlap(Rect a, Rect b) => a.xMax > b.xMin && a.xMin < b.xMax && a.yMax > b.yMin && a.yMin < b.yMax;
}
