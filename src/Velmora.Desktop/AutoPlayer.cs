using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Plays the open level with the mouse as a person would, for the window tests: each move is a press on a card,
/// a drag over several frames and a release over the target, written where the window's mouse goes. It picks
/// its moves with <see cref="MoveChooser.Careful"/>, drags the hero onto a card (<see cref="MoveChooser.HeroStrike"/>)
/// where no card move would change the board, and reports how the level ended.
/// </summary>
public sealed class AutoPlayer
{
    // a person's pace; a quick player (an unpaced run) drags in fewer frames and lets go as soon as the game has
    // the target under the card
    readonly int _dragFrames, _settleFrames, _clickPause;
    const int PersonsSettleFrames = 90;
    // a player rests over the target until the dragged card has caught up with the pointer
    const int HoldFrames = 30;
    // a button to stop before is left on the screen this long, so that it is shown settled
    const int StopSettleFrames = 30;
    // a board where nothing can be played: no move for this long, this many drops in a row that came back, or this
    // many moves in one try
    const int NoMoveFrames = 240;
    const int ReturnedDropsToGiveUp = 3;
    const int MovesPerTry = 150;
    // the game did not move on for this long (no move, no end, no screen answered a press): the run ends
    const int StallFrames = 5 * 60 * 60;

    enum State { Waiting, Dragging, Ended }

    readonly int _levelsToWin;
    readonly Random _random = new(5);

    State _state;
    int _step, _endedFrames, _idleFrames;
    Vector2 _from, _to;
    GameEntity? _target;
    int _returnedDrops, _movesOfTry, _stalledFrames;
    bool _stuck;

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

    /// <summary>The level the player gave up on, after <see cref="maxTries"/> tries without a win.</summary>
    public string? gaveUpOn { get; private set; }

    /// <summary>Set when the player gave up because the game stopped moving on, not for the tries.</summary>
    public bool stalled { get; private set; }

    /// <param name="levelsToWin">How many levels to win in a row of the chapter; after each end it clicks to go on.</param>
    /// <param name="maxTries">How often one level is tried before giving up.</param>
    /// <param name="quick">Shorter drags and pauses, for a run whose frames are not paced to the display.</param>
    public AutoPlayer(int levelsToWin = 1, int maxTries = 25, bool quick = false)
    {
        _levelsToWin = Math.Max(1, levelsToWin);
        this.maxTries = Math.Max(1, maxTries);
        this.quick = quick;
        _dragFrames = quick ? 6 : 14;
        _settleFrames = quick ? 30 : PersonsSettleFrames;
        _clickPause = quick ? 10 : 30;
    }

    public readonly bool quick;

    public int levelsToWin => _levelsToWin;

    /// <summary>Whether as many levels were won as were asked for.</summary>
    public bool reachedTarget => levelsWon >= _levelsToWin;

    /// <summary>True once the player is back on the main menu after its last level, or gave up.</summary>
    public bool done => gaveUpOn is not null || home || stopped;

    /// <summary>One line on how the run went, for the program's output.</summary>
    public string Summary(int frames)
    {
        var tally = $"{levelsWon} of {_levelsToWin} won, {levelsLost} lost ({stalemates} with no move left) after {moves} moves";
        if (stopped) return $"autoplay: stopped before {stopBefore} ({levelsWon} won, {levelsLost} lost, {moves} moves)";
        if (reachedTarget) return $"autoplay: {outcome} after {moves} moves ({levelsWon} won, {levelsLost} lost)";
        if (stalled) return $"autoplay: target not reached: {tally}; the game did not move on for {StallFrames} frames on {gaveUpOn}";
        return gaveUpOn is not null
            ? $"autoplay: target not reached: {tally}; level {gaveUpOn} was not won in {maxTries} tries"
            : $"autoplay: target not reached: {tally}; the run ended after {frames} frames";
    }

    void LostTry()
    {
        levelsLost++;
        if (++_triesOfLevel < maxTries) return;
        gaveUpOn = LevelName();
    }

    static string LevelName()
    {
        var refs = GameController.instance.contexts.refs;
        return refs.hasLoadedLevel ? refs.loadedLevel.asset.name : "?";
    }

    // a press and its release on a button, one frame apart, then a pause for the screen to answer
    Vector2? _clickAt;
    int _clickFrames, _pause;

    void Click(InputState input, Vector2 at)
    {
        input.PointerMove(at);
        input.PointerPress(at);
        _clickAt = at;
        _clickFrames = 0;
    }

    /// <summary>
    /// The button before whose press the run stops, so that its screen is the last one shown; <see cref="FirstMove"/>
    /// stops it on the settled board, just before the first drag.
    /// </summary>
    public string? stopBefore { get; init; }

    public const string FirstMove = "Move";

    /// <summary>Set when the run stopped before <see cref="stopBefore"/>.</summary>
    public bool stopped { get; private set; }
    int _stopSeen;

    bool PressButton(Frame frame, params string[] names)
    {
        foreach (var name in names)
        {
            if (ScreenDescription.PressPoint(frame, name) is not { } at) continue;
            if (name == stopBefore)
            {
                // the run ends once the button has settled on the screen
                stopped = ++_stopSeen >= StopSettleFrames;
                return true;
            }
            Click(frame.input, at);
            return true;
        }
        return false;
    }

    /// <summary>Set once the target was reached and the player has walked back to the main menu.</summary>
    public bool home { get; private set; }
    int _homeFrames;
    readonly List<Key> _keysHeld = [];

    void PressKeys(InputState input, params Key[] keys)
    {
        foreach (var key in keys) input.KeyPress(key);
        _keysHeld.AddRange(keys);
    }

    /// <summary>Writes this frame's mouse into the engine's input state, in place of the real mouse.</summary>
    public void Drive(Frame frame)
    {
        midDrag = false;
        var input = frame.input;
        if (GameController.instance?.contexts is not { } contexts) return;
        var game = contexts.game;
        foreach (var key in _keysHeld) input.KeyRelease(key);
        _keysHeld.Clear();
        if (stopped) return;
        if (_clickAt is { } held)
        {
            if (++_clickFrames < 2) return;
            input.PointerRelease(held);
            _clickAt = null;
            _pause = _clickPause;
            _stalledFrames = 0;
            return;
        }
        if (_pause > 0)
        {
            _pause--;
            return;
        }
        var screen = game.hasCurrentScreen ? game.currentScreen.screen : GameScreens.Menu;
        if (++_stalledFrames > StallFrames && gaveUpOn is null)
        {
            stalled = true;
            gaveUpOn = screen == GameScreens.Game ? LevelName() : screen.ToString();
        }

        // a cutscene is skipped as a person would: a press brings up the skip button, which is taken
        if (contexts.input.hasPlayCutcsene)
        {
            if (!PressButton(frame, "Skip")) Click(input, new Vector2(frame.screenWidth / 2f, frame.screenHeight / 2f));
            return;
        }

        // a lobby after the last level of a chapter still holds that level's end: it is for the game screen only
        if (game.hasGameOver && screen == GameScreens.Game)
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
                _stalledFrames = 0;
                _movesOfTry = 0;
                _returnedDrops = 0;
                _stuck = false;
            }

            _endedFrames++;
            if (gaveUpOn is not null) return;
            // the button that leads on: Next after a win, Restart after a loss; inside the first chapter the next level comes by itself
            if (_endedFrames >= _settleFrames && PressButton(frame, "Next", "Restart", "Return", "Claim", "Open")) return;
            // no end screen of its own: the board's restart, once an end screen would have been there at a person's pace
            if (_endedFrames >= PersonsSettleFrames) PressButton(frame, "RestartButton");
            return;
        }

        if (reachedTarget || gaveUpOn is not null)
        {
            GoHome(frame, screen);
            return;
        }

        switch (screen)
        {
            case GameScreens.Menu:
                // a run that is to stop at the early warning or at a Daily game's claim goes there: the modes, Daily,
                // the warning's answer
                if (stopBefore is "Yes" or "No") PressButton(frame, stopBefore, "Daily", "Modes");
                else if (stopBefore is "Claim" or "Return") PressButton(frame, "Yes", "Daily", "Modes");
                else PressButton(frame, "Saga");
                return;
            case GameScreens.SagaLobby or GameScreens.PuzzleLobby:
                PressButton(frame, "Play");
                return;
            case not GameScreens.Game:
                PressButton(frame, "BackToMenu");
                return;
        }

        if (_state == State.Ended) _state = State.Waiting;

        switch (_state)
        {
            case State.Waiting:
                var ready = contexts.input.isAllowInput && !contexts.input.isDragging
                            && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
                if (!ready || ++_idleFrames < 10) return;
                if (stopBefore == "Restart" && DevOptions.enabled)
                {
                    // a run that is to stop at the fail screen's restart loses at once: the developer shortcut for a loss
                    PressKeys(input, Key.LeftShift, Key.C);
                    _idleFrames = 0;
                    return;
                }
                // the best move first; after a loss, other lines now and then
                var move = MoveChooser.Careful(game) ?? MoveChooser.Reckless(game);
                if (levelsLost > 0 && move != null && _random.Next(3) == 0)
                {
                    var all = MoveChooser.CarefulMoves(game);
                    if (all.Count > 0) move = all[_random.Next(all.Count)];
                }

                // a move that leaves the board as it was (a lone card carried from slot to slot), or no card move at
                // all: the hero strikes a card where the mode allows it, which spends energy and moves the game on
                if ((move is null || MoveChooser.IsRelocation(move.Value)) && HeroMayStrike() && MoveChooser.HeroStrike(game) is { } strike)
                    move = strike;

                // card drags that came back while an ability is held: the level holds them until the ability is used
                if (_returnedDrops > 0 && MoveChooser.UseAbility(game) is { } ability) move = ability;

                // where the rules call it a stalemate, carrying a card from slot to slot is no move either
                var playable = move is { } m && !(game.isStalemate && MoveChooser.IsRelocation(m))
                               && TryScreen(m.card, out _from) && TryScreen(m.target, out _to);
                if (_stuck || !playable && (game.isStalemate || _idleFrames >= NoMoveFrames)
                    || _returnedDrops >= ReturnedDropsToGiveUp || _movesOfTry >= MovesPerTry)
                {
                    // nothing left it can play: a try that did not win; the level's restart button tries again
                    if (!_stuck)
                    {
                        _stuck = true;
                        stalemates++;
                        LostTry();
                    }
                    if (gaveUpOn is not null) return;
                    if (_idleFrames % 120 == 0 && PressButton(frame, "RestartButton"))
                    {
                        _stuck = false;
                        _returnedDrops = 0;
                        _movesOfTry = 0;
                    }
                    return;
                }

                if (!playable) return;
                if (stopBefore == FirstMove && moves == 0)
                {
                    stopped = true;
                    return;
                }
                _idleFrames = 0;
                _stalledFrames = 0;
                _step = 0;
                _target = move!.Value.target;
                input.PointerPress(_from);
                _state = State.Dragging;
                break;
            case State.Dragging:
                _step++;
                var t = Math.Min(1f, _step / (float)_dragFrames);
                var at = Vector2.Lerp(_from, _to, t);
                var over = game.dragOverEntity;
                // quick: the game has had the target under the card for a frame
                var caughtUp = quick && _step > _dragFrames + 1 && over != null && over == _target;
                if (_step < _dragFrames + HoldFrames && !caughtUp)
                {
                    input.PointerMove(at);
                    midDrag = _step == _dragFrames / 2 && moves == 0;
                }
                else
                {
                    // a drop over nothing but the dragged card itself comes back: the board stays as it was
                    if (over == null || over == game.dragStartEntity) _returnedDrops++;
                    else _returnedDrops = 0;
                    input.PointerRelease(_to);
                    moves++;
                    _movesOfTry++;
                    _state = State.Waiting;
                }

                break;
        }
    }

    /// <summary>After the last level: through the win screen or the lobby back to the main menu.</summary>
    void GoHome(Frame frame, GameScreens screen)
    {
        switch (screen)
        {
            case GameScreens.Menu:
                if (++_homeFrames >= _settleFrames) home = true;
                return;
            case GameScreens.Game:
                // a level that follows by itself is let in before the player leaves
                if (!GameController.instance.contexts.input.isAllowInput || ++_idleFrames < 10) return;
                PressKeys(frame.input, Key.Escape);
                _pause = _clickPause;
                _stalledFrames = 0;
                return;
            default:
                PressButton(frame, "BackToMenu");
                return;
        }
    }

    static bool HeroMayStrike() => GameController.instance?.inputController is InputController input && input.FaceKillAvailable();

    static bool TryScreen(GameEntity entity, out Vector2 screen)
    {
        screen = default;
        var camera = Camera.main;
        if (camera == null) return false;
        // the hero's figure and the ability pieces have views of their own
        Transform? t = entity.hasView && entity.view.obj is Component c ? c.transform
            : entity.hasHeroView && entity.heroView.view is { } hero ? hero.transform
            : entity.hasAbilityView ? entity.abilityView.view.transform : null;
        if (t == null) return false;
        var p = camera.WorldToScreenPoint(t.position);
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
