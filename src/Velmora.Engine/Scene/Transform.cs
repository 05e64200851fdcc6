using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the tree.
/// x is to the right, y up, z (depth) toward the back; rotation is about the depth axis in degrees,
/// positive counter-clockwise. A point goes from local to parent space by scale, then rotation, then translation.
/// </summary>
public class Transform : Component
{
    internal Vector3 _localPosition;
    internal float _localRotation;
    internal Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation about the depth axis relative to the parent, in degrees.</summary>
    public float localRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public virtual Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Sets the same scale on x, y and z.</summary>
    public void SetUniformScale(float s) => localScale = new Vector3(s, s, s);

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public ListView<Transform> children => new(_children);

    /// <summary>The first direct child of that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{gameObject.name} cannot be put under its own child {newParent.gameObject.name}");
        if (newParent != null && newParent.gameObject.scene != gameObject.scene)
            throw new InvalidOperationException($"{gameObject.name} and {newParent.gameObject.name} belong to different engines");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var scene = gameObject.scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            position = worldPos;
        }
        gameObject.WakeTree();
        gameObject.RefreshActive();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : gameObject.scene.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { gameObject.scene.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>From this transform's space to its parent's (x and y).</summary>
    public Matrix3x2 localMatrix
    {
        get
        {
            var p = localPosition;
            var s = localScale;
            var m = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f));
            m.M31 = p.X;
            m.M32 = p.Y;
            return m;
        }
    }

    /// <summary>From this transform's space to world space (x and y).</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var m = localMatrix;
            for (var t = _parent; t != null; t = t._parent) m *= t.localMatrix;
            return m;
        }
    }

    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    // depth: world z = parent's world z + local z × parent's depth scale
    void DepthToWorld(out float zOffset, out float zScale)
    {
        zOffset = 0;
        zScale = 1;
        for (var t = _parent; t != null; t = t._parent)
        {
            zOffset = t.localPosition.Z + zOffset * t.localScale.Z;
            zScale *= t.localScale.Z;
        }
    }

    public Vector3 position
    {
        get
        {
            var world = _parent == null ? localPosition : _parent.TransformPoint(localPosition);
            return world;
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space, in degrees.</summary>
    public float rotation
    {
        get
        {
            var r = localRotation;
            for (var t = _parent; t != null; t = t._parent) r += t.localRotation;
            return r;
        }
        set
        {
            var pr = 0f;
            for (var t = _parent; t != null; t = t._parent) pr += t.localRotation;
            localRotation = value - pr;
        }
    }

    /// <summary>The product of the scales up to the root (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var t = _parent; t != null; t = t._parent) s *= t.localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), localToWorldMatrix);
        var p = localPosition;
        var z = p.Z + local.Z * localScale.Z;
        DepthToWorld(out var zo, out var zs);
        return new Vector3(xy, zo + z * zs);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var xy = Vector2.Transform(new Vector2(world.X, world.Y), worldToLocalMatrix);
        DepthToWorld(out var zo, out var zs);
        var zParent = Div(world.Z - zo, zs);
        var z = Div(zParent - localPosition.Z, localScale.Z);
        return new Vector3(xy, z);
    }

    /// <summary>A direction or offset to world space (no translation).</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, localToWorldMatrix);
    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, worldToLocalMatrix);

    public Vector2 right => Vector2.Normalize(TransformVector(Vector2.UnitX));
    public Vector2 up => Vector2.Normalize(TransformVector(Vector2.UnitY));

    public void Translate(Vector3 delta) => localPosition += delta;

    internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }
}
