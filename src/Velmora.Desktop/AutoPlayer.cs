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

    readonly int _levelsToWin;
    readonly Random _random = new(5);

    State _state;
    int _step, _endedFrames, _idleFrames;
    Vector2 _from, _to;

    /// <summary>Set once, half-way through the first drag.</summary>
    public bool midDrag { get; private set; }
    public int moves { get; private set; }
    public int levelsWon { get; private set; }
    /// <summary>Tries that did not end in a win: lost levels and boards left with no move (stalemates).</summary>
    public int levelsLost { get; private set; }
    public int stalemates { get; private set; }
    public GameOverStates? outcome { get; private set; }

    /// <summary>How often one level is tried before the player gives up on it.</summary>
    public readonly int maxTries;
    int _triesOfLevel;
    bool _stalemateCounted;

    /// <summary>The level the player gave up on, after <see cref="maxTries"/> tries without a win.</summary>
    public string? gaveUpOn { get; private set; }

    /// <param name="levelsToWin">How many levels to win in a row of the chapter; after each end it clicks to go on.</param>
    /// <param name="maxTries">How often one level is tried before giving up.</param>
    public AutoPlayer(int levelsToWin = 1, int maxTries = 25)
    {
        _levelsToWin = Math.Max(1, levelsToWin);
        this.maxTries = Math.Max(1, maxTries);
    }

    public int levelsToWin => _levelsToWin;

    /// <summary>Whether as many levels were won as were asked for.</summary>
    public bool reachedTarget => levelsWon >= _levelsToWin;

    /// <summary>True once the last level to play has ended and the end has been on screen for a while, or the player gave up.</summary>
    public bool done => gaveUpOn is not null || (_state == State.Ended && _endedFrames >= SettleFrames && reachedTarget);

    /// <summary>One line on how the run went, for the program's output.</summary>
    public string Summary(int frames)
    {
        var tally = $"{levelsWon} of {_levelsToWin} won, {levelsLost} lost ({stalemates} with no move left) after {moves} moves";
        if (reachedTarget) return $"autoplay: {outcome} after {moves} moves ({levelsWon} won, {levelsLost} lost)";
        return gaveUpOn is not null
            ? $"autoplay: target not reached: {tally}; level {gaveUpOn} was not won in {maxTries} tries"
            : $"autoplay: target not reached: {tally}; the run ended after {frames} frames";
    }

    void LostTry()
    {
        levelsLost++;
        if (++_triesOfLevel < maxTries) return;
        var refs = GameController.instance.contexts.refs;
        gaveUpOn = refs.hasLoadedLevel ? refs.loadedLevel.asset.name : "?";
    }

    /// <summary>Writes this frame's mouse into the engine's input state, in place of the real mouse.</summary>
    public void Drive(Frame frame)
    {
        midDrag = false;
        var input = frame.input;
        if (GameController.instance?.contexts is not { } contexts) return;
        var game = contexts.game;

        if (game.hasGameOver)
        {
            if (_state != State.Ended)
            {
                outcome = game.gameOver.state;
                if (outcome == GameOverStates.Victory)
                {
                    levelsWon++;
                    _triesOfLevel = 0;
                }
                else LostTry();
                if (_state == State.Dragging) input.PointerRelease(_to);
                _state = State.Ended;
                _endedFrames = 0;
            }

            _endedFrames++;
            if (gaveUpOn is not null) return;
            // more to play: a click on the prompt goes on to the next level, or tries this one again
            if (levelsWon < _levelsToWin && _endedFrames == SettleFrames) input.PointerPress(_to);
            else if (levelsWon < _levelsToWin && _endedFrames == SettleFrames + 1) input.PointerRelease(_to);
            return;
        }

        if (_state == State.Ended) _state = State.Waiting;

        switch (_state)
        {
            case State.Waiting:
                var ready = contexts.input.isAllowInput && !contexts.input.isDragging
                            && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
                if (!ready || ++_idleFrames < 10) return;
                // the best move first; after a loss, other lines now and then
                var move = MoveChooser.Careful(game) ?? MoveChooser.Reckless(game);
                if (levelsLost > 0 && move != null && _random.Next(3) == 0)
                {
                    var all = MoveChooser.CarefulMoves(game);
                    if (all.Count > 0) move = all[_random.Next(all.Count)];
                }

                if (move is null && game.isStalemate)
                {
                    // nothing left to play: a try that did not win; the level's prompt takes a click to try again
                    if (!_stalemateCounted)
                    {
                        _stalemateCounted = true;
                        stalemates++;
                        LostTry();
                    }
                    if (gaveUpOn is not null) return;
                    if (_idleFrames % 120 == 0) input.PointerPress(_to);
                    else if (_idleFrames % 120 == 1) input.PointerRelease(_to);
                    return;
                }

                if (move is not { } m || !TryScreen(m.card, out _from) || !TryScreen(m.target, out _to)) return;
                _idleFrames = 0;
                _step = 0;
                _stalemateCounted = false;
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
