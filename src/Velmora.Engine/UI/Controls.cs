using System.Numerics;

namespace Velmora.Engine;

/// <summary>A list of actions called in the order they were added.</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();
    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // a listener may add or remove listeners; this call uses the list as it was
        var n = _listeners.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(copy);
        try { for (var i = 0; i < n; i++) copy[i](); }
        finally { Array.Clear(copy, 0, n); System.Buffers.ArrayPool<Action>.Shared.Return(copy); }
    }

    internal UIEvent CloneFor(CloneMap map)
    {
        var e = new UIEvent();
        foreach (var l in _listeners) e._listeners.Add(map.RemapDelegate(l)!);
        return e;
    }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }

    internal UIEvent<T> CloneFor(CloneMap map)
    {
        var e = new UIEvent<T>();
        foreach (var l in _listeners) e._listeners.Add(map.RemapDelegate(l)!);
        return e;
    }
}

/// <summary>What the interface tells a handler about the pointer.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the previous event, screen pixels.</summary>
    public Vector2 delta;
    public GameObject? pointerPress;
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    /// <summary>The wheel's turn this frame, in notches.</summary>
    public Vector2 scrollDelta;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A control the player can use while <see cref="interactable"/>; it tints its graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    bool _interactable = true;
    bool _pressed;
    public Graphic? targetGraphic;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>Interactable on an active object and not inside a parent selectable that is not interactable.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();
    protected override void OnEnable() => ApplyTint();
    protected override void OnDisable() { _pressed = false; ApplyTint(); }

    void ApplyTint()
    {
        if (targetGraphic == null) return;
        // a shut control darkens under the finger too, so that a press is seen to have been taken and refused
        targetGraphic.stateTint = !_interactable ? (_pressed ? new Color(disabledColor.r * pressedColor.r, disabledColor.g * pressedColor.g, disabledColor.b * pressedColor.b, disabledColor.a) : disabledColor) : _pressed ? pressedColor : Color.white;
    }

    public virtual void OnPointerDown(PointerEventData e) { _pressed = isActiveAndEnabled; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { _pressed = false; ApplyTint(); }
}

/// <summary>Runs its click actions when tapped while interactable; <c>onClick.Invoke()</c> runs them by code.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void AfterClone(CloneMap map) => onClick = onClick.CloneFor(map);
}

/// <summary>A switch: a tap flips <see cref="isOn"/> and tells <see cref="onValueChanged"/>; its <see cref="graphic"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn = true;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    internal override void AfterClone(CloneMap map) => onValueChanged = onValueChanged.CloneFor(map);
}
