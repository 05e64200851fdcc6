/*
 * Runs one input step per call of ExternalUpdate: it reads the pointer, then goes through a chain
 * of cases in which an earlier case can end the step before the later ones see it. Developer keys
 * and the back key come first, then cutscenes, leftovers of a restart, messages, tutorial tips and
 * tooltips, and last the board itself. On the board a press is remembered by its position, and
 * HoldOrStartDrag turns it into a hold with a tooltip or, through StartDrag, into a drag of a card
 * or an ability. Results are written to the game and input contexts as flags, components and new
 * entities. The release drops what is dragged and clears the state of the press, so the next press
 * starts afresh.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Turns the main pointer and a few keys into state, once per frame before the systems (the game controller calls
/// <see cref="ExternalUpdate"/>): presses, holds and their tooltips, drags of cards and abilities and where they are
/// dropped, the back key and the developer keys. Reads only the engine's input state.
/// </summary>
public sealed partial class InputController : Behaviour, IInputStep
{
    /// <summary>
    /// World units the pointer must pass before a press becomes a drag. From a press at (1, 1), a
    /// pointer at (1.2, 1) is 0.2 away and still holds, while (1.2, 1.2) is about 0.28 away and
    /// drags.
    /// </summary>
    public const float INITIAL_DRAG_DISTANCE_THRESHOLD = 0.25f;
    /// <summary>
    /// Seconds of holding after which the tooltip opens. It belongs with INITIAL_HOLD_TIME and the
    /// factor 2 in HoldOrStartDrag: the half second between the two brings the ring value from 0 to
    /// 1, so change them together.
    /// </summary>
    public const float TOOLTIP_HOLD_THRESHOLD = 0.95f;
    public const float INITIAL_HOLD_TIME = 0.45f;
    public const float SLOW_DRAG_DISTANCE = 1.33f;

    /// <summary>
    /// Stands for "no press remembered". A real position can't be used for this, since (0, 0) is a
    /// valid point on the board; hasPress tests just the X part.
    /// </summary>
    static readonly Vector2 NoPress = new(float.NegativeInfinity, float.NegativeInfinity);

    Contexts? _contexts;
    Camera? _camera;
    float _holdTimer;
    BoxCollider2D? _hitCollider;
    /// <summary>
    /// World point where the current press began. It outlives the frame of the press, so the held
    /// entity is looked up here and not under the moving pointer, until the release puts NoPress
    /// back.
    /// </summary>
    Vector2 _buttonDownPosition = NoPress;
    readonly List<GameEntity> _dragOverEntities = new();
    /// <summary>
    /// Offset from the pointer to the centre of the pressed object, set at the press. It is static
    /// because the static GetDragPosition, which CardView calls through a delegate, has to read it.
    /// </summary>
    static Vector2 _dragShift;
    /// <summary>
    /// Set when a press closes a tooltip. The rest of that press, its release included, is then
    /// swallowed, so closing a tooltip can't also start a hold or a drag.
    /// </summary>
    bool _isTooltipAftermath;
    bool _isDraggingOverSameColor;
    /// <summary>
    /// Set once a card has trembled in this press and cleared on release. StartDrag is tried again
    /// on each held frame past the drag distance, so without it the tremble and its sound would
    /// repeat each frame.
    /// </summary>
    bool _hasTrembled;

    /// <summary>Told when a press closes a tutorial tip; the tutorial presentation sets it.</summary>
    public Action? anyTutorialRemoved;

    // the pointer as read at the start of the step
    bool _down, _held, _up;
    /// <summary>
    /// Pointer position in world units, not in pixels; it is zero while there is no camera.
    /// </summary>
    Vector2 _pointer;
    bool _noCameraReported;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _hitCollider = null;
        _buttonDownPosition = NoPress;
        _dragShift = Vector2.Zero;
        UserInput.multiTouchEnabled = false;
        // a dragged card follows the pointer
        CardView.getDragPosition = GetDragPosition;
    }

    protected override void Start() => _camera = Camera.main;

    bool hasPress => !float.IsNegativeInfinity(_buttonDownPosition.X);

    public void ExternalUpdate()
    {
        if (_contexts == null) throw new InvalidOperationException("Somehow there are no contexts. Maybe we should restart?");
        var game = _contexts.game;
        var input = _contexts.input;

        // The pointer comes first because the cases below work from this one reading of the button
        // and position.
        if (!ReadPointer()) return;

        // A speed key takes the whole step, so a press made in the same frame is not handled.
        if (DevOptions.enabled && GameSpeedKeys()) return;

        // The back key first closes the topmost thing that can be closed; the escape entity is
        // created when CloseTopmost reports that it closed nothing.
        if (UserInput.GetKeyDown(Key.Escape) && !BackKey.CloseTopmost(_contexts!)) input.CreateEntity().isEscapeButtonPressed = true;

        // Shift is read as up when developer options are off, which turns off each Combo below
        // with one test.
        var shift = DevOptions.enabled && UserInput.GetKey(Key.LeftShift);
        bool Combo(Key k) => shift && UserInput.GetKeyDown(k);

        if (Combo(Key.H)) input.CreateEntity().isHideUI = true;

        // During a cutscene a press means a cutscene click and nothing else, so it must be caught
        // before messages, tips and the board get to see it.
        if (_down && input.hasPlayCutcsene)
        {
            input.CreateEntity().isCutsceneClick = true;
            return;
        }

        if (Combo(Key.V)) game.CreateEntity().AddGameOver(GameOverStates.Victory);
        if (Combo(Key.C)) game.CreateEntity().AddGameOver(GameOverStates.OutOfEnergy);
        if (Combo(Key.R)) input.CreateEntity().isRestartInGamePressed = true;
        if (Combo(Key.W)) GameController.WipePlayerPrefs();
        if (Combo(Key.T)) input.isSkipTurn = true;
        if (Combo(Key.A)) input.CreateEntity().isStartTrailerAnimation = true;

        var active = _down || _held || _up;
        // This sits above the early returns below, so even a press that ends up ignored counts as
        // activity and resets the idle time.
        if (active) game.ReplaceIdleTimer(0);

        // After a restart the button may still be down from the press before it. Held and release
        // frames are dropped until a new press arrives, which also clears drag marks left on
        // entities and then goes on as a normal press.
        if (input.isRestartAftermath)
        {
            if (_down)
            {
                input.isRestartAftermath = false;
                if (game.dragStartEntity is { } ds) ds.isDragStart = false;
                if (game.dragOverEntity is { } dov) dov.isDragOver = false;
            }
            else if (_held || _up)
            {
                return;
            }
        }

        if (_down)
        {
            // on the board a press on a button is the button's; on a lobby nearly all is buttons, so any press moves a tip on
            var onBoard = game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
            if (game.hasOnStartMessages && (!onBoard || !PointerOverInterface()))
            {
                var messages = game.onStartMessagesEntity!;
                // While the countdown of a message runs, the press is used up without moving the
                // message on.
                if (messages.hasCountdown && !messages.isCompleted) return;
                input.isNextMessage = true;
                var queueEmpty = !game.hasExecutionQueue || game.executionQueue.list.Count == 0;
                // Input on the board opens together with the last message, but just when no effect
                // is queued or running; otherwise the player could act in the middle of an effect.
                if (onBoard && messages.onStartMessages.sequense?.Count == 1 && queueEmpty && game.currentEffectEntity == null)
                    input.isAllowInput = true;
            }

            if (game.hasTutorial)
            {
                game.RemoveTutorial();
                // The tip goes away on a press anywhere, but a press on the demonstrated entity
                // also starts its drag at once, without the usual drag distance. The return keeps
                // the steps below from treating the same press as a new one.
                var demo = game.tutorialDragEntity;
                var hit = GetColliderHit(_pointer);
                if (demo != null && GetEntityUnderCursor(hit) == demo)
                {
                    _hitCollider = hit;
                    demo.isDragStart = true;
                    RequestSound(b => b.touch);
                    input.isDragging = true;
                    input.ReplaceDragOrigin(PositionOf(demo));
                    anyTutorialRemoved?.Invoke();
                    _dragShift = DragShiftFor(hit);
                    if (!hasPress) _buttonDownPosition = _pointer;
                    return;
                }

                anyTutorialRemoved?.Invoke();
            }

            // A tooltip opened by holding a card stays after the release, and the next press ends
            // here: it closes the tooltip and does nothing more.
            if (game.tooltipEntity is { } tooltipHolder)
            {
                tooltipHolder.RemoveTooltip();
                _isTooltipAftermath = true;
                return;
            }
        }

        if (_isTooltipAftermath)
        {
            if (_up) _isTooltipAftermath = false;
            return;
        }

        // Under an open card tooltip the held frames stop here, so moving the pointer doesn't turn
        // the hold into a drag. An ability's tooltip doesn't stop them; StartDrag clears it when
        // aiming begins.
        if (_held && game.tooltipEntity is { hasCard: true }) return;

        // In the endless lobby a tooltip opens on the press itself, without the hold time. This
        // must come before the test for the game screen below, which ends the step in the lobby.
        if (_down && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby && !PointerOverInterface())
        {
            var under = GetEntityUnderCursor(GetColliderHit(_pointer));
            if (under != null && !under.isSlot && !under.hasTooltip) under.AddTooltip(TooltipType.InGame);
        }

        var onGameScreen = game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
        // From here on the step is about the board. It needs the game screen and either free input
        // (isAllowInput) or an effect waiting for a choice (isAwaitInput).
        if (!((input.isAllowInput || input.isAwaitInput) && onGameScreen)) return;

        // A press beside the elevated card asks to cancel the elevation; a press on the card
        // itself leaves it raised so that it can be dragged.
        if (_down && game.elevatedEntity != null)
        {
            var under = GetEntityUnderCursor(GetColliderHit(_pointer));
            if (under == null || !under.isElevated) input.CreateEntity().isCancelElevate = true;
        }

        if (active)
        {
            _hitCollider = GetColliderHit(_pointer);
            if (_down)
            {
                _holdTimer = 0;
                _dragShift = DragShiftFor(_hitCollider);
                if (!hasPress) _buttonDownPosition = _pointer;
            }
        }

        // While an effect waits for a target, a press can choose but not drag. The press position
        // is dropped, so if free input returns while the button is still down, HoldOrStartDrag
        // finds no press to work with.
        if (input.isAwaitInput && !input.isAllowInput)
        {
            if (_down && GetEntityUnderCursor(_hitCollider) is { isPotentialTarget: true } target) target.isSelectedTarget = true;
            _buttonDownPosition = NoPress;
            return;
        }

        // The frame of the press is left out, so holding is counted from the frame after it. A
        // drag started here already gets its drag-over entity in the same step, below.
        if (_held && !_down && !input.isDragging)
        {
            if (!HoldOrStartDrag(game, input)) return;
        }

        if (_held && input.isDragging)
        {
            _isDraggingOverSameColor = false;
            SetDragOverEntity(_pointer);
        }

        if (!_up) return;

        // The drop is handled before the state of the press is cleared. The cleanup also runs for
        // a press that never became a drag, which removes the ring, the touch mark and an
        // ability's tooltip.
        if (input.isDragging) Release(game, input);
        _hasTrembled = false;
        _buttonDownPosition = NoPress;
        ClearAbilityTooltip();
        if (input.hasTooltipHoldTimer) input.RemoveTooltipHoldTimer();
        if (game.touchedEntity is { } touched) touched.isTouched = false;
    }

    /// <summary>The hold, its ring and tooltip, and the start of a drag; false when the rest of the step is skipped.</summary>
    bool HoldOrStartDrag(GameContext game, InputContext input)
    {
        // Time stops while a tooltip is open, so the hold doesn't build up again underneath it.
        if (!game.hasTooltip) _holdTimer += Time.deltaTime;

        var pressed = hasPress ? GetEntityUnderCursor(GetColliderHit(_buttonDownPosition)) : null;
        if (game.touchedEntity == null && pressed is { hasCard: true })
        {
            pressed.isTouched = true;
            RequestSound(b => b.touch);
        }

        // Movement wins over holding: past the drag distance the ring goes away and the method
        // returns true, whether or not StartDrag found something to drag.
        if (hasPress && Vector2.Distance(_pointer, _buttonDownPosition) > INITIAL_DRAG_DISTANCE_THRESHOLD)
        {
            if (pressed != null) StartDrag(pressed, input);
            if (input.hasTooltipHoldTimer) input.RemoveTooltipHoldTimer();
            return true;
        }

        // Short holds show nothing. From 0.45 s the ring value is the extra time doubled, so 0.7 s
        // gives (0.7 - 0.45) * 2 = 0.5. Past 0.95 s the tooltip opens for a face-up entity or for
        // an ability that isn't the hero's. A hero gets no ring.
        if (_holdTimer < INITIAL_HOLD_TIME) return false;
        if (pressed == null) return false;
        if (_holdTimer > TOOLTIP_HOLD_THRESHOLD && (pressed.isFaceUp || pressed.hasAbility && !pressed.isHero))
        {
            if (!game.hasTooltip) pressed.AddTooltip(TooltipType.InGame);
            _holdTimer = 0;
            if (input.hasTooltipHoldTimer) input.RemoveTooltipHoldTimer();
        }
        else if (pressed.isHero)
        {
            return false;
        }
        else
        {
            input.ReplaceTooltipHoldTimer((_holdTimer - INITIAL_HOLD_TIME) * 2, PositionOf(pressed));
        }

        return true;
    }

    /// <summary>
    /// Tries three outcomes in order: drag as a card, aim as an ability, or tremble as a refusal.
    /// The dragged entity begins as its own drag-over entity, and its position is stored as the
    /// drag origin.
    /// </summary>
    void StartDrag(GameEntity e, InputContext input)
    {
        if (CanDragCard(e) && !_hasTrembled && !DoInterruptDragLevel(e))
        {
            input.isDragging = true;
            e.isDragStart = true;
            input.ReplaceDragOrigin(PositionOf(e));
            e.isDragOver = true;
        }
        else if (CanAimAbility(_contexts!, e))
        {
            ClearAbilityTooltip();
            input.isDragging = true;
            e.isAbilityDrag = true;
            e.isDragOver = true;
            e.isDragStart = true;
            RequestSound(b => b.arrowDragStart);
            input.ReplaceDragOrigin(PositionOf(e));
        }
        else if (!e.hasAbility && !_hasTrembled)
        {
            RequestSound(b => b.immobileChains);
            e.isTremble = true;
            _hasTrembled = true;
        }
    }

    /// <summary>Whether a press on the entity can drag it as a card: an open face-up card that may move.</summary>
    public static bool CanDragCard(GameEntity e) =>
        e.hasCard && !e.isHero && e.isFaceUp && !e.isCovered && (!e.isImmobile || e.isElevated);

    /// <summary>Whether a press on the entity can aim it as an ability at a target.</summary>
    public static bool CanAimAbility(Contexts contexts, GameEntity e) =>
        e.hasAbility && e.ability.obj.requiresTarget && (!e.isHero || FaceKillAvailable(contexts));

    bool DoInterruptDragLevel(GameEntity e)
    {
        // The tutorial can veto the drag of a card; without a tutorial manager nothing is vetoed.
        var refs = _contexts!.refs;
        return refs.hasTutorialManager && refs.tutorialManager.value is { } tutorial && tutorial.DoInterruptDragLevel(e);
    }

    /// <summary>Whether the hero may be dragged as an ability: never in Puzzle, in Saga from the fifth level on, else always.</summary>
    public bool FaceKillAvailable() => FaceKillAvailable(_contexts!);

    public static bool FaceKillAvailable(Contexts contexts)
    {
        var game = contexts.game;
        var refs = contexts.refs;
        // With no mode set the mode counts as None, which allows the hero. In Saga a missing
        // levels manager or loaded level gives false, and the index must be above 3: index 3 is
        // refused and index 4 allowed.
        var mode = game.hasGameMode ? game.gameMode.mode : GameModes.None;
        if (mode == GameModes.Puzzle) return false;
        if (mode != GameModes.Saga) return true;
        if (!refs.hasLevelsManager || !refs.hasLoadedLevel || refs.loadedLevel.asset == null) return false;
        return refs.levelsManager.value.GetSagaLevelIndex(refs.loadedLevel.asset) > 3;
    }

    public void ClearAbilityTooltip()
    {
        if (_contexts!.game.tooltipEntity is { hasAbility: true } holder) holder.RemoveTooltip();
    }

    /// <summary>Where a dragged card lies: the pointer in board units, keeping the grip of the press.</summary>
    public static Vector2 GetDragPosition(GameEntity entity)
    {
        // the controller of a scene that has gone (a closed window, a finished test) has no say
        var root = GameController.instance is { destroyed: false } controller ? controller.boardRoot : null;
        var local = root is { destroyed: false } ? new Vector2(root.localPosition.X, root.localPosition.Y) : Vector2.Zero;
        // With the board root at (0, 1), a card at (2, 0) pressed at (2.3, 1.2) gets the shift
        // (-0.3, -0.2). When the pointer reaches (4, 3), the card lies at (4 - 0 - 0.3, 3 - 1 -
        // 0.2) = (3.7, 1.8): it has moved by the same (1.7, 1.8) as the pointer and doesn't jump
        // to centre on it.
        return PointerWorld() - local + _dragShift;
    }

    /// <summary>The board collider at a world point; null over an interface element or where there is none.</summary>
    public BoxCollider2D? GetColliderHit(Vector2 world) =>
        PointerOverInterface() ? null : Physics2D.OverlapPoint(world);

    public BoxCollider2D? GetColliderHit() => GetColliderHit(PointerWorld());

    /// <summary>The entity linked to the collider's object; null for none or a destroyed entity.</summary>
    public static GameEntity? GetEntityUnderCursor(BoxCollider2D? collider) =>
        collider?.linkedEntity is GameEntity { isEnabled: true } e ? e : null;

    bool ReadPointer()
    {
        _down = UserInput.GetMouseButtonDown(0);
        _held = UserInput.GetMouseButton(0);
        _up = UserInput.GetMouseButtonUp(0);
        _camera ??= Camera.main;
        // Without a camera the button flags are cleared but the step goes on, so the keys keep
        // working. The error is logged once, at the first use of the pointer, and not on each
        // frame.
        if (_camera == null)
        {
            if (!_noCameraReported && (_down || _held || _up)) Log.Error("input: no main camera; the pointer is ignored");
            _noCameraReported |= _down || _held || _up;
            _down = _held = _up = false;
            _pointer = Vector2.Zero;
            return true;
        }

        _pointer = ToWorld(_camera, UserInput.mousePosition);
        return true;
    }

    static Vector2 ToWorld(Camera camera, Vector3 screen)
    {
        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    static Vector2 PointerWorld()
    {
        var camera = Camera.main;
        return camera == null ? Vector2.Zero : ToWorld(camera, UserInput.mousePosition);
    }

    static bool PointerOverInterface() => EventSystem.current.IsPointerOverGameObject();

    Vector2 BoardRoot() => _contexts!.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;

    /// <summary>
    /// Must be taken at the press, before the object moves. The pointer is first brought into board
    /// units by subtracting the board root, the counterpart of what GetDragPosition does with it.
    /// </summary>
    Vector2 DragShiftFor(BoxCollider2D? hit)
    {
        if (hit == null) return Vector2.Zero;
        var local = hit.transform.localPosition;
        return new Vector2(local.X, local.Y) - (_pointer - BoardRoot());
    }

    static Vector2 PositionOf(GameEntity e) => e.hasPosition ? e.position.value : Vector2.Zero;

    bool GameSpeedKeys()
    {
        // A fresh key press is needed to get in, but the speed goes by the keys that are down,
        // with 2 before 1 before 3: pressing 3 while 1 is held gives 0.5.
        if (!UserInput.GetKeyDown(Key.Keypad1) && !UserInput.GetKeyDown(Key.Keypad2) && !UserInput.GetKeyDown(Key.Keypad3)) return false;
        if (UserInput.GetKey(Key.Keypad2)) Time.timeScale = 1f;
        else if (UserInput.GetKey(Key.Keypad1)) Time.timeScale = 0.5f;
        else if (UserInput.GetKey(Key.Keypad3)) Time.timeScale = 2f;
        return true;
    }

    /// <summary>
    /// Asks for a sound by creating an entity in the sound context. Without a sound bank the
    /// request is dropped silently, and pick is not called.
    /// </summary>
    void RequestSound(Func<SoundBankAsset, AudioClip?> pick)
    {
        var sound = _contexts!.sound;
        if (!sound.hasSoundBank) return;
        sound.CreateEntity().AddPlaySound(pick(sound.soundBank.obj)!);
    }
}
