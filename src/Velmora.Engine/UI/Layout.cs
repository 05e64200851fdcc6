using System.Numerics;

namespace Velmora.Engine;

/// <summary>Lets a child leave its parent's layout, or ask for a size of its own.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative for none.</summary>
    public float preferredWidth = -1, preferredHeight = -1;
}

/// <summary>
/// Places the active children of its rectangle in a row or a column, in child order, with spacing between them
/// and padding inside the edges; the block is aligned by <see cref="childAlignment"/>. Children keep their sizes.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Reverse the order (bottom to top, right to left).</summary>
    public bool reverseArrangement;

    internal abstract bool vertical { get; }

    internal override void EngineEnabled() => gameObject.scene.layouts.Add(this);
    internal override void EngineDisabled() => gameObject.scene.layouts.Remove(this);

    [ThreadStatic] static List<RectTransform>? _scratch;

    internal static Vector2 PreferredSizeOf(RectTransform child)
    {
        var le = child.gameObject.GetComponent<LayoutElement>();
        var s = child.rectSize;
        var group = child.gameObject.GetComponent<LayoutGroup>();
        if (group != null && group.isActiveAndEnabled) s = group.preferredSize;
        else if (child.gameObject.GetComponent<UIText>() is { isActiveAndEnabled: true } text
                 && child.gameObject.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fit)
        {
            if (fit.horizontalFit == FitMode.PreferredSize) s.X = text.preferredWidth;
            if (fit.verticalFit == FitMode.PreferredSize) s.Y = text.PreferredHeight(s.X);
        }
        if (le != null && le.isActiveAndEnabled)
        {
            if (le.preferredWidth >= 0) s.X = le.preferredWidth;
            if (le.preferredHeight >= 0) s.Y = le.preferredHeight;
        }
        return s;
    }

    bool Included(Transform t)
    {
        if (t is not RectTransform || !t.gameObject.activeSelf) return false;
        var le = t.gameObject.GetComponent<LayoutElement>();
        return le == null || !le.isActiveAndEnabled || !le.ignoreLayout;
    }

    void Children(List<RectTransform> into)
    {
        into.Clear();
        foreach (var t in transform.children)
            if (Included(t)) into.Add((RectTransform)t);
        if (reverseArrangement) into.Reverse();
    }

    /// <summary>The size the children need with spacing and padding.</summary>
    public Vector2 preferredSize
    {
        get
        {
            float along = 0, across = 0;
            var n = 0;
            foreach (var t in transform.children)
            {
                if (!Included(t)) continue;
                var s = PreferredSizeOf((RectTransform)t);
                along += vertical ? s.Y : s.X;
                across = Math.Max(across, vertical ? s.X : s.Y);
                n++;
            }
            if (n > 1) along += spacing * (n - 1);
            return vertical
                ? new Vector2(across + padding.horizontal, along + padding.vertical)
                : new Vector2(along + padding.horizontal, across + padding.vertical);
        }
    }

    internal void Arrange()
    {
        if (transform is not RectTransform self) return;
        var kids = _scratch ??= new();
        Children(kids);
        var r = self.rect;
        var frac = Anchors.Fraction(childAlignment);
        var inner = Rect.MinMax(r.xMin + padding.left, r.yMin + padding.bottom, r.xMax - padding.right, r.yMax - padding.top);
        float total = 0;
        foreach (var k in kids) { var s = PreferredSizeOf(k); total += vertical ? s.Y : s.X; }
        if (kids.Count > 1) total += spacing * (kids.Count - 1);

        // cursor runs left to right, or top to bottom
        var cursor = vertical
            ? inner.yMax - (inner.height - total) * (1 - frac.Y)
            : inner.xMin + (inner.width - total) * frac.X;
        foreach (var k in kids)
        {
            var s = PreferredSizeOf(k);
            k.anchorMin = k.anchorMax = new Vector2(0, 1);
            k.sizeDelta = s;
            float x0, y0;
            if (vertical)
            {
                y0 = cursor - s.Y;
                x0 = inner.xMin + (inner.width - s.X) * frac.X;
                cursor -= s.Y + spacing;
            }
            else
            {
                x0 = cursor;
                y0 = inner.yMin + (inner.height - s.Y) * frac.Y;
                cursor += s.X + spacing;
            }
            var z = k.localPosition.Z;
            k.localPosition = new Vector3(x0 + s.X * k.pivot.X, y0 + s.Y * k.pivot.Y, z);
        }
        kids.Clear();
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool vertical => false;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool vertical => true;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to what its layout group (or text) needs.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit()
    {
        if (transform is not RectTransform rt) return;
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var group = GetComponent<LayoutGroup>();
        if ((group == null || !group.isActiveAndEnabled) && GetComponent<UIText>() is { isActiveAndEnabled: true } text)
        {
            // a text grows to its one-line width, then takes the height it needs wrapped at the width it has
            if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, text.preferredWidth);
            if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, text.PreferredHeight(rt.rectSize.X));
            return;
        }
        var s = LayoutGroup.PreferredSizeOf(rt);
        if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, s.X);
        if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, s.Y);
    }
}

/// <summary>Rebuilds layouts: the deepest first, so a parent sees its children's fitted sizes.</summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static List<(int depth, Component c)>? _work;

    /// <summary>Lays out the rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var work = _work ??= new();
        work.Clear();
        Gather(root.gameObject, 0, work);
        Run(work);
    }

    internal static void RebuildAll(Scene scene)
    {
        if (scene.layouts.Count == 0 && scene.canvases.Count == 0) return;
        var work = _work ??= new();
        work.Clear();
        foreach (var root in scene.rootObjects)
            if (root.activeInHierarchy && root.transform is RectTransform) Gather(root, 0, work);
        Run(work);
    }

    static void Gather(GameObject go, int depth, List<(int, Component)> work)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is ContentSizeFitter or LayoutGroup && ((Behaviour)c).isActiveAndEnabled) work.Add((depth, c));
        foreach (var child in go.transform.children) Gather(child.gameObject, depth + 1, work);
    }

    static void Run(List<(int depth, Component c)> work)
    {
        if (work.Count == 0) return;
        // deepest first; at one depth, fitters after their groups so they measure the arranged content
        work.Sort(static (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : Rank(a.c).CompareTo(Rank(b.c)));
        foreach (var (_, c) in work)
        {
            if (c is LayoutGroup g) g.Arrange();
            else if (c is ContentSizeFitter f) f.Fit();
        }
        // a fitter that grew changes its parent's arrangement: arrange once more top-down
        for (var i = work.Count - 1; i >= 0; i--)
            if (work[i].c is LayoutGroup g) g.Arrange();
        work.Clear();
    }

    static int Rank(Component c) => c is LayoutGroup ? 0 : 1;
}

/// <summary>
/// Scrolls its content by dragging and by the mouse wheel, along the allowed axes, keeping the content over the
/// viewport. Let go while moving, the content glides on and slows down (<see cref="decelerationRate"/>: the share of
/// speed kept after one second).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float scrollSensitivity = 120f;

    Vector2 _velocity;
    bool _dragging;
    float _lastDragTime;

    /// <summary>Content units per second the content glides at; zero when still.</summary>
    public Vector2 velocity => _velocity;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastDragTime = gameObject.scene.frame.unscaledTime;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        // a drag that stopped before it ended does not glide
        if (!inertia || gameObject.scene.frame.unscaledTime - _lastDragTime > 0.1f) _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (content == null) return;
        var scale = content.lossyScale;
        var d = new Vector2(horizontal ? e.delta.X / (scale.X == 0 ? 1 : scale.X) : 0, vertical ? e.delta.Y / (scale.Y == 0 ? 1 : scale.Y) : 0);
        var before = content.anchoredPosition;
        content.anchoredPosition += d;
        Clamp();
        var f = gameObject.scene.frame;
        var dt = f.unscaledDeltaTime;
        if (dt > 0)
        {
            var v = (content.anchoredPosition - before) / dt;
            _velocity = Vector2.Lerp(_velocity, v, Math.Min(1f, dt * 10f));
        }
        _lastDragTime = f.unscaledTime;
    }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = e.scrollDelta;
        // a plain wheel scrolls a horizontal-only view sideways
        if (!vertical && horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        content.anchoredPosition += new Vector2(horizontal ? -d.X * scrollSensitivity : 0, vertical ? -d.Y * scrollSensitivity : 0);
        _velocity = Vector2.Zero;
        Clamp();
    }

    protected override void LateUpdate()
    {
        if (_dragging || content == null || _velocity == Vector2.Zero) return;
        var dt = gameObject.scene.frame.unscaledDeltaTime;
        if (dt <= 0) return;
        _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (_velocity.Length() < 1f) { _velocity = Vector2.Zero; return; }
        var before = content.anchoredPosition;
        content.anchoredPosition += _velocity * dt;
        Clamp();
        var moved = content.anchoredPosition - before;
        // an edge stops the glide along its axis
        if (MathF.Abs(moved.X) < MathF.Abs(_velocity.X * dt) * 0.5f) _velocity.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(_velocity.Y * dt) * 0.5f) _velocity.Y = 0;
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Pulls the content back so that it covers the viewport (or lines up with its top-left when smaller).</summary>
    public void Clamp()
    {
        if (content == null) return;
        var view = viewport ?? rectTransform;
        if (view == null) return;
        var vr = view.rect;
        var toView = content.localToWorldMatrix * view.worldToLocalMatrix;
        var cr = content.rect.Transform(toView);
        var shift = Vector2.Zero;
        if (vertical)
        {
            if (cr.height <= vr.height) shift.Y = vr.yMax - cr.yMax;
            else if (cr.yMax < vr.yMax) shift.Y = vr.yMax - cr.yMax;
            else if (cr.yMin > vr.yMin) shift.Y = vr.yMin - cr.yMin;
        }
        if (horizontal)
        {
            if (cr.width <= vr.width) shift.X = vr.xMin - cr.xMin;
            else if (cr.xMin > vr.xMin) shift.X = vr.xMin - cr.xMin;
            else if (cr.xMax < vr.xMax) shift.X = vr.xMax - cr.xMax;
        }
        if (shift == Vector2.Zero) return;
        var ws = view.TransformVector(shift);
        var parent = content.parent;
        content.anchoredPosition += parent != null ? parent.InverseTransformVector(ws) : ws;
    }
}
