using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed in its parent's rectangle by anchors
/// (fractions of the parent's size), a pivot (fraction of its own size), an anchored position (the pivot's
/// offset from the anchors' reference point) and a size delta (the size beyond the anchors' span).
/// Under a root canvas, world space is screen pixels (origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    Canvas? RootCanvas()
    {
        if (_parent is RectTransform) return null;
        foreach (var c in gameObject.components)
            if (c is Canvas canvas && !c.destroyed) return canvas;
        return null;
    }

    /// <summary>The parent's size when it is an interface rectangle, else null.</summary>
    Vector2? ParentSize() => _parent is RectTransform p ? p.rectSize : null;

    public Vector2 rectSize
    {
        get
        {
            var canvas = RootCanvas();
            if (canvas != null) return canvas.size;
            var ps = ParentSize();
            return ps is { } s ? (anchorMax - anchorMin) * s + sizeDelta : sizeDelta;
        }
    }

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var s = rectSize;
            var pv = RootCanvas() != null ? new Vector2(0.5f, 0.5f) : pivot;
            return new Rect(-pv.X * s.X, -pv.Y * s.Y, s.X, s.Y);
        }
    }

    // where the pivot would sit with a zero anchored position, in the parent's space
    Vector2 AnchorReference(RectTransform p)
    {
        var pr = p.rect;
        var aMin = pr.min + anchorMin * pr.size;
        var aMax = pr.min + anchorMax * pr.size;
        return aMin + (aMax - aMin) * pivot;
    }

    public override Vector3 localPosition
    {
        get
        {
            var canvas = RootCanvas();
            if (canvas != null)
            {
                var f = gameObject.scene.frame;
                return new Vector3(f.screenWidth / 2f, f.screenHeight / 2f, _localPosition.Z);
            }
            if (_parent is RectTransform p)
            {
                var r = AnchorReference(p) + anchoredPosition;
                return new Vector3(r, _localPosition.Z);
            }
            return _localPosition;
        }
        set
        {
            _localPosition = value;
            if (_parent is RectTransform p) anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(p);
        }
    }

    public override Vector3 localScale
    {
        get
        {
            var canvas = RootCanvas();
            if (canvas == null) return _localScale;
            var k = canvas.scaleFactor;
            return new Vector3(k, k, 1);
        }
        set => _localScale = value;
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize() ?? Vector2.Zero;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * ps.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
    }

    public Vector2 size
    {
        get => rectSize;
        set
        {
            SetSizeWithCurrentAnchors(0, value.X);
            SetSizeWithCurrentAnchors(1, value.Y);
        }
    }

    /// <summary>The rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = Vector2.Transform(screen, worldToLocalMatrix);
        return rect.Contains(local);
    }

    internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
        }
    }
}
