using System.Numerics;

namespace Velmora.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>The device's back key on the desktop.</summary>
    Escape,
    Keypad1, Keypad2, Keypad3,
    LeftShift,
    Count,
}

/// <summary>
/// The main pointer (mouse button 0 or a single touch) and the keys for this frame. The backend writes it before
/// each <see cref="Frame.Step"/>; a test writes it directly. Positions are screen pixels, origin bottom-left, y up.
/// "Down" and "up" last one frame: the step clears them at its end.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _down = new bool[(int)Key.Count];
    readonly bool[] _up = new bool[(int)Key.Count];

    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public Vector2 pointerPosition { get; set; }

    /// <summary>The mouse wheel's turn this frame in notches (y positive away from the player); cleared every frame.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The interface ignores the pointer when false (the window lost focus).</summary>
    public bool pointerPresent { get; set; } = true;

    public bool multiTouchEnabled { get; set; }

    /// <summary>The button went down this frame at <paramref name="position"/>.</summary>
    public void PointerPress(Vector2 position)
    {
        pointerPosition = position;
        if (!pointerHeld) pointerDown = true;
        pointerHeld = true;
    }

    /// <summary>The pointer is at <paramref name="position"/> (held or not).</summary>
    public void PointerMove(Vector2 position) => pointerPosition = position;

    /// <summary>The button went up this frame at <paramref name="position"/>.</summary>
    public void PointerRelease(Vector2 position)
    {
        pointerPosition = position;
        if (pointerHeld) pointerUp = true;
        pointerHeld = false;
    }

    /// <summary>Writes the button from a backend's poll: whether it is down now.</summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        if (isDown) PointerPress(position);
        else PointerRelease(position);
    }

    public void KeyPress(Key key)
    {
        if (!_held[(int)key]) _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void KeyRelease(Key key)
    {
        if (_held[(int)key]) _up[(int)key] = true;
        _held[(int)key] = false;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown) KeyPress(key);
        else KeyRelease(key);
    }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Clears what lasts one frame.</summary>
    public void EndFrame()
    {
        pointerDown = pointerUp = false;
        scrollDelta = Vector2.Zero;
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        if (pointerHeld) PointerRelease(pointerPosition);
        for (var k = 0; k < _held.Length; k++)
            if (_held[k]) KeyRelease((Key)k);
    }
}

/// <summary>The current engine's input, read the way game code asks for it.</summary>
public static class UserInput
{
    static InputState s => Frame.Current.input;

    public static bool GetMouseButtonDown(int button) => button == 0 && s.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && s.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && s.pointerUp;
    public static Vector3 mousePosition => new(s.pointerPosition, 0);
    public static bool GetKey(Key key) => s.GetKey(key);
    public static bool GetKeyDown(Key key) => s.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => s.GetKeyUp(key);

    public static bool multiTouchEnabled
    {
        get => s.multiTouchEnabled;
        set => s.multiTouchEnabled = value;
    }
}
