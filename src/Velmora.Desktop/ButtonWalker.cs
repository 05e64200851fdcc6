using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Taps the named buttons one after another, each once it shows, and lets its screen settle before the next: a
/// scripted walk through the screens for screenshots and descriptions. "Escape" presses the back key. Each tap is
/// a line on the console naming the screen it was made on ("tap: Play on SagaLobby"), so a script sees every screen
/// of the walk, not only the last.
/// </summary>
public sealed class ButtonWalker(IReadOnlyList<string> names)
{
    /// <summary>The tap the walk waits for, with the screen shown, when it has not ended; null once it has.</summary>
    public string? Stuck(Frame frame) =>
        done ? null : $"tap: the walk stopped at '{names[_next]}' ({_next + 1} of {names.Count}): it never showed on {Where(frame)}";

    public const string BackKey = "Escape";
    const int SettleFrames = 30;
    /// <summary>Steps a tap is waited for (a minute of play) before the walk gives up on it: the run then ends.</summary>
    public const int GiveUpSteps = 3600;

    int _next, _wait = SettleFrames, _waited;
    bool _down;
    Vector2 _at;

    public bool done => _next >= names.Count && !_down;

    /// <summary>Whether the walk waited <see cref="GiveUpSteps"/> for its next tap: it taps no more.</summary>
    public bool gaveUp => !done && _waited >= GiveUpSteps;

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
            _waited = 0;
            return;
        }
        if (_next >= names.Count || gaveUp) return;
        _waited++;
        if (_wait > 0 && _wait-- > 0) return;
        if (names[_next] == BackKey)
        {
            Log.ToConsole($"tap: {BackKey} on {Where(frame)}");
            input.KeyPress(Key.Escape);
            _down = true;
            return;
        }
        if (ScreenDescription.PressPoint(frame, names[_next]) is not { } at) return;
        Log.ToConsole($"tap: {names[_next]} on {Where(frame)}");
        _at = at;
        input.PointerPress(at);
        _down = true;
    }

    /// <summary>The screen shown, with the mode and the level when a game is on: "Game (Saga, meadow_04)".</summary>
    static string Where(Frame frame)
    {
        if (GameController.instance?.contexts is not { } contexts) return "no screen";
        var game = contexts.game;
        var screen = game.hasCurrentScreen ? game.currentScreen.screen.ToString() : "no screen";
        if (screen != nameof(GameScreens.Game) || !game.hasGameMode) return screen;
        var level = contexts.refs.hasLoadedLevel ? ", " + contexts.refs.loadedLevel.asset.name : "";
        return $"{screen} ({game.gameMode.mode}{level})";
    }
}
