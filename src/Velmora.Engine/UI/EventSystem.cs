using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Hit-tests the interface from the input state and sends pointer events: down to the nearest handler of the hit
/// element or its parents, click when the button goes up over the same handler without a drag, and drags
/// (begin, drag, end) once the pointer moved <see cref="dragThreshold"/> pixels.
/// The element hit is the front-most raycast target: the canvas with the highest order, the last drawn element within it.
/// </summary>
public sealed class EventSystem
{
    readonly Frame _frame;
    readonly PointerEventData _data = new();
    readonly List<Graphic> _graphics = new();
    GameObject? _pressHandler, _clickHandler, _dragHandler;
    bool _dragging;
    int _cachedFrame = -1;
    Vector2 _cachedPos;
    GameObject? _cachedHit;

    public float dragThreshold = 10f;

    internal EventSystem(Frame frame) => _frame = frame;

    public static EventSystem current => Frame.Current.events;

    /// <summary>Whether the pointer is over an interface element that catches it.</summary>
    public bool IsPointerOverGameObject()
    {
        if (!_frame.input.pointerPresent) return false;
        return RaycastCached(_frame.input.pointerPosition) != null;
    }

    GameObject? RaycastCached(Vector2 pos)
    {
        if (_cachedFrame == _frame.frameCount && _cachedPos == pos) return _cachedHit;
        _cachedHit = Raycast(pos);
        _cachedFrame = _frame.frameCount;
        _cachedPos = pos;
        return _cachedHit;
    }

    /// <summary>The front-most interface element that catches the pointer at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        _graphics.Clear();
        var canvases = _frame.scene.canvases;
        // front-most canvas first: higher order, then created later
        Canvas? best;
        var visited = 0;
        Span<bool> done = canvases.Count <= 64 ? stackalloc bool[canvases.Count] : new bool[canvases.Count];
        while (visited < canvases.Count)
        {
            best = null;
            var bi = -1;
            for (var i = 0; i < canvases.Count; i++)
            {
                if (done[i]) continue;
                var c = canvases[i];
                if (best == null || c.sortingOrder > best.sortingOrder || (c.sortingOrder == best.sortingOrder && c.instanceId > best.instanceId)) { best = c; bi = i; }
            }
            done[bi] = true;
            visited++;
            if (best!.transform.parent is RectTransform) continue; // nested canvases belong to their root
            _graphics.Clear();
            Collect(best.gameObject);
            for (var i = _graphics.Count - 1; i >= 0; i--)
                if (Hits(_graphics[i], screen)) return _graphics[i].gameObject;
        }
        return null;
    }

    void Collect(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is Graphic { raycastTarget: true } g && g.isActiveAndEnabled) _graphics.Add(g);
        foreach (var child in go.transform.children) Collect(child.gameObject);
    }

    static bool Hits(Graphic g, Vector2 screen)
    {
        if (g.transform is not RectTransform rt || !rt.ContainsScreenPoint(screen)) return false;
        for (var t = rt.parent; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<RectMask2D>();
            if (m != null && m.isActiveAndEnabled && t is RectTransform mrt && !mrt.ContainsScreenPoint(screen)) return false;
            var mask = t.gameObject.GetComponent<Mask>();
            if (mask != null && mask.isActiveAndEnabled && t is RectTransform srt && !srt.ContainsScreenPoint(screen)
                && !(g is Image { invertedMask: true })) return false;
        }
        return true;
    }

    static GameObject? HandlerOf<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        return null;
    }

    static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.destroyed) return;
        foreach (var c in target.components.ToArray())
            if (c is T h && (c is not Behaviour b || b.isActiveAndEnabled)) call(h);
    }

    /// <summary>Sends this frame's pointer events; run by the frame before the behaviours' Update.</summary>
    internal void Process()
    {
        var input = _frame.input;
        var pos = input.pointerPosition;
        _data.delta = pos - _data.position;
        _data.position = pos;
        if (input.pointerDown && input.pointerPresent)
        {
            var hit = Raycast(pos);
            _data.pointerCurrentRaycast = hit;
            _data.pressPosition = pos;
            _data.dragging = false;
            _data.delta = Vector2.Zero;
            _pressHandler = HandlerOf<IPointerDownHandler>(hit);
            _clickHandler = HandlerOf<IPointerClickHandler>(hit);
            _dragHandler = HandlerOf<IDragHandler>(hit);
            _dragging = false;
            _data.pointerPress = _pressHandler ?? _clickHandler;
            _frame.Guard(this, static x => Send<IPointerDownHandler>(x._pressHandler, h => h.OnPointerDown(x._data)));
        }
        if (input.pointerHeld && _dragHandler != null)
        {
            if (!_dragging && Vector2.Distance(pos, _data.pressPosition) >= dragThreshold)
            {
                _dragging = _data.dragging = true;
                _frame.Guard(this, static x => Send<IBeginDragHandler>(x._dragHandler, h => h.OnBeginDrag(x._data)));
            }
            if (_dragging && _data.delta != Vector2.Zero)
                _frame.Guard(this, static x => Send<IDragHandler>(x._dragHandler, h => h.OnDrag(x._data)));
        }
        if (input.pointerUp)
        {
            _frame.Guard(this, static x => Send<IPointerUpHandler>(x._pressHandler, h => h.OnPointerUp(x._data)));
            if (_dragging)
                _frame.Guard(this, static x => Send<IEndDragHandler>(x._dragHandler, h => h.OnEndDrag(x._data)));
            else if (_clickHandler != null && HandlerOf<IPointerClickHandler>(Raycast(pos)) == _clickHandler)
                _frame.Guard(this, static x => Send<IPointerClickHandler>(x._clickHandler, h => h.OnPointerClick(x._data)));
            _pressHandler = _clickHandler = _dragHandler = null;
            _dragging = _data.dragging = false;
        }
    }
}
