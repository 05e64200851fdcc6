using Velmora.Engine;

namespace Velmora;

public static class TransformExtension
{
    /// <summary>Sets every direct child of the object active or inactive, in child order.</summary>
    public static void SetChildrenActive(this Transform transform, bool active)
    {
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(active);
    }
}

public static class EnumerableExtension
{
    public static void SetAllActive(this IEnumerable<GameObject> objects, bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }

    /// <summary>Writes each element's text form to the log, one line each.</summary>
    public static void DebugLogAll<T>(this IEnumerable<T> items)
    {
        foreach (var item in items) Log.Info(item?.ToString() ?? "null");
    }
}
