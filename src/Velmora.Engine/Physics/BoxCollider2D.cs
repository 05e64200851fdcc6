using System.Numerics;

namespace Velmora.Engine;

/// <summary>A box the pointer can hit: <see cref="size"/> around <see cref="offset"/> in the object's space.</summary>
public sealed class BoxCollider2D : Behaviour
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    internal override void EngineEnabled() => gameObject.scene.colliders.Add(this);
    internal override void EngineDisabled() => gameObject.scene.colliders.Remove(this);

    public bool OverlapPoint(Vector2 world)
    {
        var m = transform.worldToLocalMatrix;
        var p = Vector2.Transform(world, m) - offset;
        return MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
    }

    /// <summary>The linked entity of this collider's object or its nearest parent with a link.</summary>
    public object? linkedEntity => EntityLink.FindEntity(this);
}

/// <summary>
/// Point queries against the box colliders of the current engine. When several colliders hold the point, the one
/// drawn in front wins: the smallest world z first; at equal z the higher sorting layer, then the higher order in
/// layer of a renderer on the collider's object (none counts as "Default", 0); then the collider created last.
/// </summary>
public static class Physics2D
{
    public static BoxCollider2D? OverlapPoint(Vector2 point) => OverlapPoint(Frame.Current, point);

    public static BoxCollider2D? OverlapPoint(Frame frame, Vector2 point)
    {
        BoxCollider2D? best = null;
        HitKey bestKey = default;
        foreach (var c in frame.scene.colliders)
        {
            if (!c.isActiveAndEnabled || !c.OverlapPoint(point)) continue;
            var key = HitKey.Of(c);
            if (best == null || key.InFrontOf(bestKey)) { best = c; bestKey = key; }
        }
        return best;
    }

    /// <summary>Every collider holding the point, front first.</summary>
    public static int OverlapPointAll(Vector2 point, List<BoxCollider2D> results)
    {
        results.Clear();
        foreach (var c in Frame.Current.scene.colliders)
            if (c.isActiveAndEnabled && c.OverlapPoint(point)) results.Add(c);
        results.Sort(static (a, b) =>
        {
            var ka = HitKey.Of(a);
            var kb = HitKey.Of(b);
            return ka.InFrontOf(kb) ? -1 : kb.InFrontOf(ka) ? 1 : 0;
        });
        return results.Count;
    }

    readonly record struct HitKey(float z, int layer, int order, int id)
    {
        public static HitKey Of(BoxCollider2D c)
        {
            var r = c.gameObject.GetComponent<Renderer>();
            return new HitKey(c.transform.position.Z, r?.sortingLayerIndex ?? SortingLayers.IndexOf("Default"), r?.sortingOrder ?? 0, c.instanceId);
        }

        public bool InFrontOf(HitKey o)
        {
            if (z != o.z) return z < o.z;
            if (layer != o.layer) return layer > o.layer;
            if (order != o.order) return order > o.order;
            return id > o.id;
        }
    }
}
