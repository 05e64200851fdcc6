namespace Velmora.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a transform and components. Templates are objects made
/// with <see cref="CreateTemplate"/>: they are never active, never drawn or hit, and <see cref="Instantiate"/> copies them.
/// </summary>
public sealed class GameObject
{
    internal readonly Scene scene;
    internal readonly List<Component> components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool isTemplateRoot;
    internal bool pendingDestroy;

    public string name;
    public Transform transform { get; private set; }

    /// <summary>Engine-wide creation number; later objects have larger numbers.</summary>
    public int instanceId { get; }

    public bool destroyed { get; internal set; }

    /// <summary>A new active object at the root of the scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, ui: false, template: false) { }

    GameObject(string name, Transform? parent, bool ui, bool template, Scene? inScene = null)
    {
        scene = parent?.gameObject.scene ?? inScene ?? Frame.Current.scene;
        this.name = name;
        instanceId = scene.NextId();
        isTemplateRoot = template && parent == null;
        transform = ui ? new RectTransform() : new Transform();
        AttachComponent(transform);
        if (parent != null)
        {
            transform._parent = parent;
            parent._children.Add(transform);
        }
        else if (!isTemplateRoot) scene.AddRoot(this);
        RefreshActive();
    }

    /// <summary>An interface element: its transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true, template: false);

    /// <summary>A template: built by code like any object, but inert until copied with <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name, bool ui = false) => new(name, null, ui, template: true);

    /// <summary>Builds a template with a function.</summary>
    public static GameObject CreateTemplate(string name, Action<GameObject> build, bool ui = false)
    {
        var t = CreateTemplate(name, ui);
        build(t);
        return t;
    }

    internal static GameObject CreateDetached(Scene scene, string name, bool ui) => new(name, null, ui, template: true, scene);

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Whether this object or one of its parents is a template.</summary>
    public bool isTemplate
    {
        get
        {
            for (var t = transform; t != null; t = t._parent)
                if (t.gameObject.isTemplateRoot) return true;
            return false;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parentActive = transform._parent?.gameObject._activeInHierarchy ?? !isTemplateRoot;
        if (isTemplateRoot) parentActive = false;
        UpdateActive(parentActive);
    }

    void UpdateActive(bool parentActive)
    {
        var now = parentActive && _activeSelf && !destroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // this object's components first, then the children in order
        for (var i = 0; i < components.Count && _activeInHierarchy == now; i++)
        {
            if (now) components[i].EngineActivate();
            else components[i].EngineDeactivate();
        }
        if (_activeInHierarchy != now) return; // a callback switched it back; that call did the rest
        var kids = transform._children;
        for (var i = 0; i < kids.Count; i++) kids[i].gameObject.UpdateActive(_activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform))
        {
            if (transform is not RectTransform) ReplaceTransform(new RectTransform());
            return (T)(Component)transform;
        }
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"{name} already has a transform");
        return (T)AddComponent(new T());
    }

    /// <summary>Adds a component and runs <paramref name="setup"/> on it before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) throw new InvalidOperationException($"{name} already has a transform");
        var c = new T();
        return (T)AddComponent(c, () => setup(c));
    }

    internal Component AddComponent(Component c, Action? setup = null)
    {
        if (destroyed) throw new InvalidOperationException($"{name} was destroyed");
        AttachComponent(c);
        setup?.Invoke();
        if (c.destroyed || destroyed) return c;
        c.EngineCreated();
        if (_activeInHierarchy) c.EngineActivate();
        return c;
    }

    /// <summary>Wakes the behaviours of a subtree that just left a template (copied or moved into the scene).</summary>
    internal void WakeTree()
    {
        if (!isTemplate) WakeSubtree();
    }

    void WakeSubtree()
    {
        for (var i = 0; i < components.Count; i++) components[i].EngineCreated();
        var kids = transform._children;
        for (var i = 0; i < kids.Count; i++) kids[i].gameObject.WakeSubtree();
    }

    void AttachComponent(Component c)
    {
        c.Attach(this);
        c.instanceId = scene.NextId();
        components.Add(c);
    }

    void ReplaceTransform(Transform t)
    {
        var old = transform;
        t.Attach(this);
        t.instanceId = old.instanceId;
        t.CopyFrom(old);
        t._parent = old._parent;
        if (old._parent != null) old._parent._children[old._parent._children.IndexOf(old)] = t;
        t._children.AddRange(old._children);
        foreach (var c in t._children) c._parent = t;
        old._children.Clear();
        components[components.IndexOf(old)] = t;
        transform = t;
        old.destroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>On this object or its descendants, depth first in child order; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
        if (includeInactive || _activeInHierarchy || isTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform._children)
        {
            var go = child.gameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in transform._children) child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>On this object or its ancestors, nearest first; inactive ones only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go._activeInHierarchy && !go.isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Copies an object (a template or a live object) with its children and components under <paramref name="parent"/>;
    /// the copy keeps the original's local position, rotation and scale. References between the copied
    /// components are pointed at the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        SceneCloner.Clone(original, parent);

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var map = new CloneMap();
        SceneCloner.Clone(original.gameObject, parent, map);
        return (T)map.Get(original)!;
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed || obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        obj.scene.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        if (component is Transform t) { Destroy(t.gameObject); return; }
        component.gameObject.scene.QueueDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.scene.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.destroyed) return;
        if (component is Transform t) { DestroyImmediate(t.gameObject); return; }
        component.gameObject.scene.DestroyNow(component);
    }

    /// <summary>Whether the object is still there (not null and not destroyed).</summary>
    public static bool Exists(GameObject? obj) => obj != null && !obj.destroyed;

    internal void MarkDestroyed(bool value) => destroyed = value;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
    internal void ForceInactive() => _activeInHierarchy = false;

    public override string ToString() => name;
}
