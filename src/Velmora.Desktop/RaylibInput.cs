using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Reads the mouse and the keys the game knows into the engine's input state (y up, origin bottom-left).</summary>
public sealed class RaylibInput
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

    bool focused = true;

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) keys.Add((k, KeyboardKey.A + (k - Key.A)));
        keys.Add((Key.Escape, KeyboardKey.Escape));
        keys.Add((Key.Keypad1, KeyboardKey.Kp1));
        keys.Add((Key.Keypad2, KeyboardKey.Kp2));
        keys.Add((Key.Keypad3, KeyboardKey.Kp3));
        keys.Add((Key.LeftShift, KeyboardKey.LeftShift));
        return keys.ToArray();
    }

    public void Read(InputState input, int screenHeight)
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (!nowFocused)
        {
            // keys and buttons let go while away would otherwise stay held
            if (focused) input.ReleaseAll();
            focused = false;
            input.pointerPresent = false;
            return;
        }
        focused = true;
        input.pointerPresent = Raylib.IsCursorOnScreen() || input.pointerHeld;

        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // a click shorter than a frame is both pressed and released: the engine sees both
        if (pressed || (down && !input.pointerHeld)) input.PointerPress(p);
        if (released || (!down && input.pointerHeld)) input.PointerRelease(p);
        if (!pressed && !released) input.PointerMove(p);
        input.scrollDelta = Raylib.GetMouseWheelMoveV();

        // a key pressed and let go between two reads of the window's events is in the queue of presses alone
        pressedSinceLastRead.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedSinceLastRead.Add((KeyboardKey)k);
        foreach (var (key, raylib) in Keys)
            ReadKey(input, key, Raylib.IsKeyPressed(raylib) || pressedSinceLastRead.Contains(raylib), Raylib.IsKeyDown(raylib));
    }

    readonly HashSet<KeyboardKey> pressedSinceLastRead = new();

    /// <summary>
    /// One key into the engine: <paramref name="pressed"/> when it went down since the last read, <paramref name="isDown"/>
    /// whether it is down now. A tap shorter than a frame is both pressed and released in the frame.
    /// </summary>
    public static void ReadKey(InputState input, Key key, bool pressed, bool isDown)
    {
        // a press of a key still held here: it was let go between the reads
        if (pressed && input.GetKey(key)) input.KeyRelease(key);
        if (pressed || (isDown && !input.GetKey(key))) input.KeyPress(key);
        if (!isDown && input.GetKey(key)) input.KeyRelease(key);
    }
}
