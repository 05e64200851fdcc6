using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Taps the named buttons one after another, each once it shows, and lets its screen settle before the next: a
/// scripted walk through the screens for screenshots and descriptions. "Escape" presses the back key.
/// </summary>
public sealed class ButtonWalker(IReadOnlyList<string> names)
{
    public const string BackKey = "Escape";
    const int SettleFrames = 30;

    int _next, _wait = SettleFrames;
    bool _down;
    Vector2 _at;

    public bool done => _next >= names.Count && !_down;

    public void Drive(Frame frame)
    {
        var input = frame.input;
        if (_down)
        {
            if (names[_next] == BackKey) input.KeyRelease(Key.Escape);
            else input.PointerRelease(_at);
            _down = false;
            _next++;
            _wait = SettleFrames;
            return;
        }
        if (_wait > 0 && _wait-- > 0) return;
        if (_next >= names.Count) return;
        if (names[_next] == BackKey)
        {
            input.KeyPress(Key.Escape);
            _down = true;
            return;
        }
        if (ScreenDescription.PressPoint(frame, names[_next]) is not { } at) return;
        _at = at;
        input.PointerPress(at);
        _down = true;
    }
}
