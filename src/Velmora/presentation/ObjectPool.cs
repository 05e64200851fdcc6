/*
 * Reuses copies of a template instead of making a new one each time, by bare object or through a
 * component. GetFreeObject takes the first inactive copy in list order and adds one when none is
 * free. It does not mark the copy as taken: the caller must activate it, or the next call returns
 * the same one. Deactivating a copy is all it takes to give it back.
 */
using Velmora.Engine;

namespace Velmora;

/// <summary>Inactive copies of a template; an instance is free exactly while its object is inactive.</summary>
public class ObjectPool
{
    readonly Transform? _parent;
    readonly GameObject _template;
    List<GameObject> _pool = new();

    public ObjectPool(Transform? parent, GameObject template, int initialCapacity)
    {
        _parent = parent;
        _template = template;
        for (var i = 0; i < initialCapacity; i++) AddInstance();
    }

    /// <summary>
    /// Counts the free instances and those in use alike.
    /// </summary>
    public int N => _pool.Count;

    public GameObject AddInstance()
    {
        var go = CreateInstance();
        _pool.Add(go);
        return go;
    }

    /// <summary>
    /// Makes a copy without listing it, so DeactivateAll, Active and DestroyAll do not reach it;
    /// AddInstance is the call that lists it.
    /// </summary>
    public GameObject CreateInstance()
    {
        var go = GameObject.Instantiate(_template, _parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>A free instance, still inactive; the pool grows by one when all are in use.</summary>
    public GameObject GetFreeObject()
    {
        foreach (var go in _pool)
        {
            if (!GameObject.Exists(go))
            {
                Log.Error("null object in the pool");
                return CreateInstance();
            }
            if (!go.activeSelf) return go;
        }
        return AddInstance();
    }

    public void DeactivateAll()
    {
        foreach (var go in _pool)
            if (GameObject.Exists(go)) go.SetActive(false);
    }

    /// <summary>The instances in use.</summary>
    public IEnumerable<GameObject> Active() => _pool.Where(go => GameObject.Exists(go) && go.activeSelf);

    public void DestroyAll()
    {
        foreach (var go in _pool) GameObject.Destroy(go);
        // A new list rather than a cleared one, so a loop still running over the old list, such as
        // one from Active, is not broken by the change; the pool can grow again from the same
        // template.
        _pool = new List<GameObject>();
    }
}

/// <summary>A pool of template copies reached through their component <typeparamref name="T"/>.</summary>
public class ObjectPool<T> where T : Component
{
    readonly Transform? _parent;
    readonly GameObject _template;
    readonly List<T> _pool = new();

    public ObjectPool(Transform? parent, GameObject template, int initialCapacity)
    {
        _parent = parent;
        _template = template;
        for (var i = 0; i < initialCapacity; i++) AddInstance();
    }

    public ObjectPool(Transform? parent, T template, int initialCapacity) : this(parent, template.gameObject, initialCapacity)
    {
    }

    public int N => _pool.Count;

    /// <summary>The instances in list order.</summary>
    public IReadOnlyList<T> instances => _pool;

    public T AddInstance()
    {
        var c = CreateInstance();
        _pool.Add(c);
        return c;
    }

    public T CreateInstance()
    {
        var go = GameObject.Instantiate(_template, _parent);
        go.SetActive(false);
        // The template must carry a T: without one this throws, already in the constructor when
        // initialCapacity is above zero, otherwise at the first growth.
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"the template {_template.name} has no {typeof(T).Name}");
    }

    public T GetFreeObject()
    {
        foreach (var c in _pool)
        {
            if (c == null || c.destroyed || !GameObject.Exists(c.gameObject))
            {
                Log.Error("null object in the pool");
                return CreateInstance();
            }
            if (!c.gameObject.activeSelf) return c;
        }
        return AddInstance();
    }

    public void DeactivateAll()
    {
        foreach (var c in _pool)
            if (c != null && !c.destroyed) c.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the first match in list order. With amongActive false, instances in use and free
    /// ones are both searched; destroyed ones never reach the predicate.
    /// </summary>
    public T? GetMatchingObjectOrDefault(Func<T, bool> predicate, bool amongActive)
    {
        foreach (var c in _pool)
        {
            if (c == null || c.destroyed) continue;
            if (amongActive && !c.gameObject.activeSelf) continue;
            if (predicate(c)) return c;
        }
        return null;
    }
}
