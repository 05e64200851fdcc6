namespace Velmora.Engine;

/// <summary>A part of a scene object: its transform, a renderer, a collider, a behaviour.</summary>
public abstract class Component
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => gameObject.transform;
    public RectTransform? rectTransform => gameObject.transform as RectTransform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>Engine-wide creation number; later components have larger numbers.</summary>
    public int instanceId { get; internal set; }

    internal bool isAttached => _gameObject != null;
    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // lifecycle hooks the engine's own components use; behaviours have the public ones
    internal virtual void EngineCreated() { }
    internal virtual void EngineActivate() { }
    internal virtual void EngineDeactivate() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate, before references are remapped to the copy.</summary>
    internal virtual void ResetForClone() { }

    /// <summary>Called on a fresh copy after its references were remapped: copy owned mutable state here.</summary>
    internal virtual void AfterClone(CloneMap map) { }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
