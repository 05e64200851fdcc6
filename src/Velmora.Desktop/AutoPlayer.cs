using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Plays the open level with the mouse as a person would, for the window tests: each move is a press on a card,
/// a drag over several frames and a release over the target, written where the window's mouse goes. It picks
/// its moves with <see cref="MoveChooser.Careful"/> and reports how the level ended.
/// </summary>
public sealed class AutoPlayer
{
    const int DragFrames = 14;
    // a player rests over the target until the dragged card has caught up with the pointer
    const int HoldFrames = 30;
    const int SettleFrames = 90;

    enum State { Waiting, Dragging, Ended }

    State _state;
    int _step, _endedFrames, _idleFrames;
    Vector2 _from, _to;

    /// <summary>Set once, half-way through the first drag.</summary>
    public bool midDrag { get; private set; }
    public int moves { get; private set; }
    public GameOverStates? outcome { get; private set; }

    /// <summary>True once the level has ended and the end has been on screen for a while.</summary>
    public bool done => _state == State.Ended && _endedFrames >= SettleFrames;

    /// <summary>Writes this frame's mouse into the engine's input state, in place of the real mouse.</summary>
    public void Drive(Frame frame)
    {
        midDrag = false;
        var input = frame.input;
        if (GameController.instance?.contexts is not { } contexts) return;
        var game = contexts.game;

        if (game.hasGameOver)
        {
            outcome ??= game.gameOver.state;
            if (_state == State.Dragging) input.PointerRelease(_to);
            _state = State.Ended;
            _endedFrames++;
            return;
        }

        switch (_state)
        {
            case State.Waiting:
                var ready = contexts.input.isAllowInput && !contexts.input.isDragging
                            && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
                if (!ready || ++_idleFrames < 10) return;
                var move = MoveChooser.Careful(game);
                if (move is not { } m || !TryScreen(m.card, out _from) || !TryScreen(m.target, out _to)) return;
                _idleFrames = 0;
                _step = 0;
                input.PointerPress(_from);
                _state = State.Dragging;
                break;
            case State.Dragging:
                _step++;
                var t = Math.Min(1f, _step / (float)DragFrames);
                var at = Vector2.Lerp(_from, _to, t);
                if (_step < DragFrames + HoldFrames)
                {
                    input.PointerMove(at);
                    midDrag = _step == DragFrames / 2 && moves == 0;
                }
                else
                {
                    input.PointerRelease(_to);
                    moves++;
                    _state = State.Waiting;
                }

                break;
        }
    }

    static bool TryScreen(GameEntity entity, out Vector2 screen)
    {
        screen = default;
        var camera = Camera.main;
        if (camera == null) return false;
        Transform? t = entity.hasView && entity.view.obj is Component c ? c.transform : null;
        if (t == null) return false;
        var p = camera.WorldToScreenPoint(t.position);
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
