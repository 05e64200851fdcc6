using System.Runtime.InteropServices;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Desktop;

/// <summary>
/// Whether the screen stands still apart from its idle animations, for a walk of taps that ends once its last
/// screen rests: each step's draw list is fingerprinted with what the idle loops move
/// (<see cref="Tweens.CollectIdleTargets"/>, and everything under their targets) counted by what it shows, not
/// where. It names what else moved in the last step, for a screen that never rests.
/// </summary>
public sealed class StillScreen
{
    readonly HashSet<object> _targets = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<GameObject> _idle = new(ReferenceEqualityComparer.Instance);
    readonly Func<Component, bool> _isIdle;
    Dictionary<Component, ulong> _items = new(ReferenceEqualityComparer.Instance);
    Dictionary<Component, ulong> _before = new(ReferenceEqualityComparer.Instance);
    ulong _print;
    bool _any;

    public StillScreen() => _isIdle = IsIdle;

    /// <summary>Steps in a row whose list showed what the one before it showed, idle animations aside.</summary>
    public int stillSteps { get; private set; }

    /// <summary>Takes the step's draw list.</summary>
    public void Look(DrawList list)
    {
        _targets.Clear();
        Tweens.CollectIdleTargets(_targets);
        _idle.Clear();
        foreach (var target in _targets)
            if (target is Component { destroyed: false } c) _idle.Add(c.gameObject);
        var print = DrawListFingerprint.Of(list, _isIdle);
        stillSteps = _any && print == _print ? stillSteps + 1 : 0;
        _print = print;
        _any = true;

        (_before, _items) = (_items, _before);
        _items.Clear();
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(list.world)) Note(item);
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(list.ui)) Note(item);
    }

    void Note(in DrawItem item)
    {
        if (!IsIdle(item.source)) _items[item.source] = DrawListFingerprint.OfItem(item);
    }

    /// <summary>Whether an idle animation moves the item: its object or one above it is an idle tween's target's.</summary>
    bool IsIdle(Component source)
    {
        if (_idle.Count == 0) return false;
        for (var t = source.transform; t is not null; t = t.parent)
            if (_idle.Contains(t.gameObject)) return true;
        return false;
    }

    /// <summary>The scene objects drawn otherwise in the last step than in the one before, by their paths.</summary>
    public string Moving()
    {
        const int Named = 5;
        var paths = new List<string>();
        foreach (var (source, print) in _items)
            if (!_before.TryGetValue(source, out var was) || was != print) Add(source);
        foreach (var source in _before.Keys)
            if (!_items.ContainsKey(source)) Add(source);
        if (paths.Count == 0) return "the view as a whole (the camera or the window)";
        var shown = string.Join(", ", paths.Take(Named));
        return paths.Count > Named ? $"{shown} and {paths.Count - Named} more" : shown;

        void Add(Component source)
        {
            var path = source.destroyed ? source.GetType().Name : PathOf(source.transform);
            if (!paths.Contains(path)) paths.Add(path);
        }
    }

    static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? at = t; at is not null; at = at.parent) names.Add(at.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
