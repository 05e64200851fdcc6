/*
 * Copies an object tree and makes references inside the copy point at the copied parts. CopyTree
 * builds an inert duplicate and records each original with its copy in the CloneMap; RemapFields
 * then redirects the scene references, arrays and lists in component fields, and AfterClone lets
 * each component finish its own state. Only then does Clone link the copy to its parent or the
 * scene roots, wake it and refresh its active state. A caller that passes its own map can look up
 * copies afterwards, as the generic Instantiate does.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>From originals to their copies during one Instantiate.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys are compared by reference, so a component type that overrides Equals cannot make two
    /// originals share an entry.
    /// </summary>
    readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component of the copied tree, or null when it lay outside it.</summary>
    public object? Get(object original) => _map.TryGetValue(original, out var c) ? c : null;

    /// <summary>The copy when the reference points into the copied tree, else the reference itself.</summary>
    public T Remap<T>(T value) where T : class => value != null && _map.TryGetValue(value, out var c) ? (T)c : value!;

    /// <summary>A delegate bound to a copied component re-bound to its copy.</summary>
    public T? RemapDelegate<T>(T? d) where T : Delegate
    {
        if (d == null) return null;
        Delegate? result = null;
        // Each handler is treated alone and the order is kept. With handlers on a copied A and an
        // outside X, the result calls the copy of A, then X; static handlers have no target and
        // stay as they are.
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            var mapped = target != null && _map.TryGetValue(target, out var c) ? c : null;
            var rebound = mapped != null ? Delegate.CreateDelegate(single.GetType(), mapped, single.Method) : single;
            result = Delegate.Combine(result, rebound);
        }
        return (T?)result;
    }
}

internal static class SceneCloner
{
    public static GameObject Clone(GameObject original, Transform? parent, CloneMap? map = null)
    {
        if (original.destroyed) throw new InvalidOperationException($"cannot copy {original.name}: it was destroyed");
        map ??= new CloneMap();
        var scene = parent?.gameObject.scene ?? original.scene;
        var copies = new List<Component>();
        // build the copy detached (inert) so that nothing wakes before every reference is in place
        var root = CopyTree(original, null, scene, map, copies, isRoot: true);
        // Two separate loops, so that AfterClone finds the fields of all copied components already
        // remapped, not just its own.
        foreach (var c in copies) RemapFields(c, map);
        foreach (var c in copies) c.AfterClone(map);
        root.isTemplateRoot = false;
        var t = root.transform;
        // Linked only now that copying is over, so an object can be copied under itself without
        // the walk meeting its own copy.
        t._parent = parent;
        if (parent != null) parent._children.Add(t);
        else scene.AddRoot(root);
        // EngineCreated has to come before the EngineActivate that RefreshActive may send. Under a
        // template parent neither runs and the copy stays inert.
        if (!root.isTemplate) root.WakeTree();
        root.RefreshActive();
        return root;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Scene scene, CloneMap map, List<Component> copies, bool isRoot)
    {
        var go = GameObject.CreateDetached(scene, src.name, src.transform is RectTransform);
        go.isTemplateRoot = isRoot; // inert until attached
        go.SetActiveSelfRaw(src.activeSelf);
        go.transform.CopyFrom(src.transform);
        map.Add(src, go);
        // Mapped here because the component loop below skips transforms.
        map.Add(src.transform, go.transform);
        if (parent != null)
        {
            go.isTemplateRoot = false;
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = c.ShallowClone();
            // The shallow copy still shares the original's references, so state it must not own is
            // dropped first: an EntityLink forgets its entity, which the copy never retained.
            copy.ResetForClone();
            copy.Attach(go);
            copy.instanceId = scene.NextId();
            // Added straight to the list, since AddComponent would call EngineCreated before the
            // references are remapped.
            go.components.Add(copy);
            map.Add(c, copy);
            copies.Add(copy);
        }
        foreach (var child in src.transform._children)
            if (!child.gameObject.destroyed) CopyTree(child.gameObject, go.transform, scene, map, copies, isRoot: false);
        return go;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    // fields declared below the engine's base classes that hold scene references or lists
    static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up type by type because GetFields does not report the private fields of base
        // classes.
        for (var ty = t; ty != null && ty != typeof(Behaviour) && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are skipped unless they hold an array or a list, which the copy
                // needs for itself.
                if (f.IsInitOnly && !f.FieldType.IsArray && !IsList(f.FieldType)) continue;
                if (IsSceneRef(f.FieldType) || f.FieldType.IsArray || IsList(f.FieldType)) list.Add(f);
            }
        return list.ToArray();
    });

    static bool IsSceneRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject);
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static void RemapFields(Component c, CloneMap map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is GameObject or Component) { f.SetValue(c, map.Remap(v)); continue; }
            if (v is Array arr)
            {
                // The copy gets its own array, so writing to one does not change the other;
                // elements that are not scene references are carried over as they are.
                var copy = (Array)arr.Clone();
                if (IsSceneRef(arr.GetType().GetElementType()!))
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(map.Remap(e), i);
                f.SetValue(c, copy);
                continue;
            }
            if (v is IList list && IsList(v.GetType()))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                var remap = IsSceneRef(v.GetType().GetGenericArguments()[0]);
                // Nulls are kept so that positions still match: A, null, X becomes the copy of A,
                // null, X when X lies outside the tree.
                foreach (var e in list) copy.Add(remap && e != null ? map.Remap(e) : e);
                f.SetValue(c, copy);
            }
        }
    }
}
