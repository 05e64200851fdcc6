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
    GameObject? _pressHandler, _clickHandler, _dragHandler, _scrollHandler;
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

    /// <summary>
    /// The front-most interface element that catches the pointer at a screen point, or null: a raycast target inside its
    /// clips and masks, under no canvas group that lets taps through, and visible (alpha above 0) unless it is a
    /// <see cref="ModalBlocker"/>, which catches even while transparent.
    /// </summary>
    public GameObject? Raycast(Vector2 screen)
    {
        _walk.Collect(_frame.scene, _items, cull: false);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.source is Graphic g && Hits(g, item, screen)) return g.gameObject;
        }
        return null;
    }

    readonly UIWalk _walk = new();
    readonly List<DrawItem> _items = new();

    static bool Hits(Graphic g, in DrawItem item, Vector2 screen)
    {
        if (!g.raycastTarget || !item.blocksRaycasts) return false;
        if (g.transform is not RectTransform rt || !rt.ContainsScreenPoint(screen)) return false;
        if (!item.clip.Contains(screen)) return false;
        if (item.mask.width > 0 && !(g is Image { invertedMask: true }) && !item.mask.Contains(screen)) return false;
        if (g.color.a * item.alpha <= 0f && g.GetComponent<ModalBlocker>() is not { isActiveAndEnabled: true }) return false;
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
        if (input.scrollDelta != Vector2.Zero && input.pointerPresent)
        {
            _data.scrollDelta = input.scrollDelta;
            _scrollHandler = HandlerOf<IScrollHandler>(Raycast(pos));
            _frame.Guard(this, static x => Send<IScrollHandler>(x._scrollHandler, h => h.OnScroll(x._data)));
            _scrollHandler = null;
        }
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
