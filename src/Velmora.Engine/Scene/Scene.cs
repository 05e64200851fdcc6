/*
 * Holds one engine's root objects and takes its behaviours through Start, update, late update and
 * destruction with queues and slot lists. A behaviour's slot fields repeat its index in the
 * updater lists, so Unregister can blank an entry without a search, and Compact later closes the
 * gaps and rewrites the slots. The Run methods walk these lists by index while callbacks may add
 * or blank entries, so Compact belongs between passes, not within one. Queued destroys wait for
 * RunDestroys, whereas DestroyNow acts at once.
 */
namespace Velmora.Engine;

/// <summary>
/// The objects of one engine: the root objects in order, the behaviours the frame calls (in creation order),
/// those waiting for their Start, and the objects waiting to be destroyed at the end of the frame.
/// </summary>
public sealed class Scene
{
    public readonly Frame frame;
    readonly List<GameObject> _roots = new();
    internal readonly List<Behaviour?> updaters = new();
    internal readonly List<Behaviour?> lateUpdaters = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<object> _destroyQueue = new();
    int _holesUpdate, _holesLate;
    int _nextId;

    internal readonly List<Camera> cameras = new();
    internal readonly List<Canvas> canvases = new();
    internal readonly List<BoxCollider2D> colliders = new();
    internal readonly List<LayoutGroup> layouts = new();

    internal Scene(Frame frame) => this.frame = frame;

    /// <summary>
    /// Objects and components share this counter; the increment comes first, so the first number
    /// given is 1.
    /// </summary>
    internal int NextId() => ++_nextId;

    public ListView<GameObject> rootObjects => new(_roots);

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // The index applies after the object was taken out: with roots A, B, C, moving A to 1
        // gives B, A, C. The int.MaxValue of SetAsLastSibling is clamped to the end, and an object
        // that is not a root is left alone.
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>A root object by name, or an object by a '/'-separated path from a root.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            // Only the root has to be active; the rest of the path is matched by name alone. For
            // "a/b/c" the head is "a" and "b/c" is looked up below it; if that fails, a later root
            // of the same name is tried.
            if (r.name != head || !r.activeInHierarchy) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    /// <summary>The first component of the type on an active object, searching the roots in order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void Register(Behaviour b)
    {
        var (update, late) = Behaviour.HooksOf(b.GetType());
        if (update) { b.updateSlot = updaters.Count; updaters.Add(b); }
        if (late) { b.lateSlot = lateUpdaters.Count; lateUpdaters.Add(b); }
    }

    internal void Unregister(Behaviour b)
    {
        // The entry is blanked, not removed: removal would shift the slots of later behaviours and
        // the indices of a pass under way.
        if (b.updateSlot >= 0 && b.updateSlot < updaters.Count && updaters[b.updateSlot] == b) { updaters[b.updateSlot] = null; _holesUpdate++; }
        if (b.lateSlot >= 0 && b.lateSlot < lateUpdaters.Count && lateUpdaters[b.lateSlot] == b) { lateUpdaters[b.lateSlot] = null; _holesLate++; }
        b.updateSlot = b.lateSlot = -1;
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// <summary>Calls Start on every behaviour that became live since, in the order they did.</summary>
    internal void RunStarts()
    {
        // Count is read on each round, so a behaviour queued by another's Start is still handled
        // in this run.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.queuedForStart = false;
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // started when it goes live again
            frame.Guard(b, static x => x.CallStart());
        }
        _startQueue.Clear();
    }

    internal void RunUpdates()
    {
        // The count is fixed up front, so a behaviour registered during the pass gets its first
        // update in the next one.
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = updaters[i];
            if (b == null || !b.live || !b.started) continue;
            frame.Guard(b, static x => x.CallUpdate());
        }
    }

    internal void RunLateUpdates()
    {
        var n = lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = lateUpdaters[i];
            if (b == null || !b.live || !b.started) continue;
            frame.Guard(b, static x => x.CallLateUpdate());
        }
    }

    internal void Compact()
    {
        if (_holesUpdate > 0) { CompactList(updaters, true); _holesUpdate = 0; }
        if (_holesLate > 0) { CompactList(lateUpdaters, false); _holesLate = 0; }
    }

    static void CompactList(List<Behaviour?> list, bool update)
    {
        var w = 0;
        // Entries move down in order and learn their new slot: A, null, B, C becomes A, B, C with
        // B at 1 and C at 2, and the one leftover entry is cut off.
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            if (update) b.updateSlot = w; else b.lateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    /// <summary>Destroys what Destroy asked for during the frame; destroys asked for meanwhile go too.</summary>
    internal void RunDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            // A target may have gone since it was queued, for example with its parent, so
            // destroyed ones are passed over.
            switch (_destroyQueue[i])
            {
                case GameObject go when !go.destroyed: DestroyNow(go); break;
                case Component c when !c.destroyed: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        // disable the subtree first, then destroy parents before children
        if (go.activeInHierarchy)
        {
            // The raw setter only stores the flag; RefreshActive then sends EngineDeactivate
            // through the subtree while nothing in it is marked destroyed yet.
            go.SetActiveSelfRaw(false);
            go.RefreshActive();
        }
        DestroyTree(go);
        // Unlinked only after the destroy hooks ran, so they can still walk up to the parents.
        var t = go.transform;
        if (t._parent != null) t._parent._children.Remove(t);
        else _roots.Remove(go);
        t._parent = null;
    }

    void DestroyTree(GameObject go)
    {
        // Marked before the hooks run, so a hook can neither reactivate the object nor add
        // components to it.
        go.MarkDestroyed(true);
        go.ForceInactive();
        for (var i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.destroyed) continue;
            frame.Guard(c, static x => x.EngineDestroy());
            c.destroyed = true;
        }
        var kids = go.transform._children;
        for (var i = 0; i < kids.Count; i++) DestroyTree(kids[i].gameObject);
    }

    internal void DestroyNow(Component c)
    {
        if (c is Transform) { DestroyNow(c.gameObject); return; }
        if (c.gameObject.activeInHierarchy) c.EngineDeactivate();
        c.EngineDestroy();
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }
}
