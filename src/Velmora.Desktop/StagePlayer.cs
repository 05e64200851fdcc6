using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Sets up one board situation for the window tests and holds it for a screenshot: "tooltip" holds the mouse on
/// a card until its tooltip is open, "arrow" drags the hero toward a card and keeps it there, "blasts" raises a
/// volley of blasts between the cards on the board, "markers" shows the board's marks at once, "stalemate" a board
/// with no move left, "claim" a won Daily game whose points are claimed into the bar until its card is turned,
/// "tutorial" the first level's tip with its finger pressing the card it shows how to drag.
/// </summary>
public sealed class StagePlayer
{
    public const string Tooltip = "tooltip", Arrow = "arrow", Blasts = "blasts", Markers = "markers", Stalemate = "stalemate", Claim = "claim",
        Tutorial = "tutorial", Focus = "focus";
    public static readonly string[] Names = [Tooltip, Arrow, Blasts, Markers, Stalemate, Claim, Tutorial, Focus];

    // the hero may be aimed from the fifth Saga level on
    const int ArrowLevel = 4;
    const int DragFrames = 20;

    readonly string _stage;
    int _frames, _step;
    bool _levelAsked, _started;
    Vector2 _from, _to;

    public StagePlayer(string stage) => _stage = stage;

    /// <summary>True once the situation has been on screen long enough for the shot.</summary>
    /// <remarks>Read after the frame's step: for the blasts, the picture about to be kept must hold the energy ball.</remarks>
    public bool done => _stage == Blasts ? VolleysShown() : _done;

    bool _done;

    /// <summary>
    /// True while the hold ring shows well on its way round, read after the frame's step: its picture is kept beside
    /// the last one, each such frame over the one before. Slow frames pass the hold in fewer steps, so this follows the
    /// ring, not a count of frames.
    /// </summary>
    public bool midShot => _stage == Tooltip && _started && GameController.instance?.contexts.input is { hasTooltipHoldTimer: true } input
                           && input.tooltipHoldTimer.percent >= MidRing;

    // a hold longer than the longest frame (a third of a second) passes from here to the open tooltip
    const float MidRing = 0.3f;

    public void Drive(Frame frame)
    {
        if (GameController.instance?.contexts is not { } contexts) return;
        var game = contexts.game;
        var input = frame.input;
        _frames++;

        if (!_levelAsked && game.hasCurrentScreen)
        {
            // the game opens on its menu: the stage's level is opened straight away, without the first level's tips
            // unless they are the stage
            if (_stage is not (Tutorial or Focus)) contexts.refs.ReplaceTutorialManager(new TutorialManagerAsset().Init());
            if (_stage == Claim)
            {
                EntityService.singleton.StartDaily();
                game.ReplaceCurrentScreen(GameScreens.Game);
            }
            else GameController.instance.LoadLevelSaga(_stage switch { Arrow => ArrowLevel, Focus => GoldenCardsLevel(contexts), _ => 0 });
            _levelAsked = true;
            return;
        }

        if (!_started)
        {
            var ready = contexts.input.isAllowInput && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game
                        && game.currentEffectEntity == null && game.executionQueue.list.Count == 0
                        && _levelAsked;
            // the chapter's note at the level's start has gone by
            if (!ready || FaceUpCards(game).Count < 2 || _frames < 200) return;
            _started = true;
            _step = 0;
            Begin(game, input);
            return;
        }

        _step++;
        switch (_stage)
        {
            case Tooltip:
                _done = game.hasTooltip && _step > 150;
                break;
            case Arrow:
                input.PointerMove(Vector2.Lerp(_from, _to, Math.Min(1f, _step / (float)DragFrames)));
                _done = _step > DragFrames + 30;
                break;
            case Blasts:
                // a volley every ten frames; past the fifth, more until one is caught with its energy ball in flight
                if (_step % 10 == 0) Volley(contexts);
                break;
            case Markers:
            case Stalemate:
                _done = _step > 40;
                break;
            case Tutorial:
                _done = game.hasOnStartMessages && game.touchedEntity != null && _step > 20;
                break;
            case Focus:
                // the window has faded in around the golden cards, the tip beside it
                _done = BoardScene.current?.focus is { isOpen: true } && game.hasOnStartMessages && _step > 60;
                break;
            case Claim:
                // Claim when it has popped in, Open when the card has come, then the turned card held a while
                if (ScreenDescription.PressPoint(frame, "Claim") is not null && !_claimed)
                {
                    contexts.input.CreateEntity().isClaimPressed = true;
                    _claimed = true;
                }
                if (ScreenDescription.PressPoint(frame, "Open") is not null && !_opened && _claimed)
                {
                    _openAt = _step + 60;
                    _opened = true;
                }
                if (_opened && _step == _openAt) contexts.input.CreateEntity().isOpenPressed = true;
                _done = _opened && _step > _openAt + 90;
                break;
        }
    }

    // the level whose golden cards the tutorial lights, the first one when the pack names none
    static int GoldenCardsLevel(Contexts contexts)
    {
        var level = BoardScene.current?.focus.explainGoldenCards?.level;
        return level == null ? 0 : Math.Max(0, contexts.refs.levelsManager.value.GetSagaLevelIndex(level));
    }

    bool _claimed, _opened;
    int _openAt;

    static List<GameEntity> FaceUpCards(GameContext game) =>
        game.GetGroup(GameMatcher.FaceUp).GetEntities().Where(e => e.hasCard && !e.isHero && e.hasView && e.hasPosition)
            .OrderBy(e => e.position.value.Y).ThenBy(e => e.position.value.X).ToList();

    void Begin(GameContext game, InputState input)
    {
        var cards = FaceUpCards(game);
        switch (_stage)
        {
            case Tooltip:
                if (TryScreen(cards[^1].view.obj.transform, out _from)) input.PointerPress(_from);
                break;
            case Arrow:
                if (game.heroEntity is { hasHeroView: true } hero && TryScreen(hero.heroView.view.transform, out _from)
                    && TryScreen(cards[0].view.obj.transform, out _to))
                    input.PointerPress(_from);
                break;
            case Blasts:
                Volley(GameController.instance.contexts);
                break;
            case Stalemate:
                game.isStalemate = true;
                break;
            case Claim:
                // a won Daily game whose dead cards bring points enough to unlock a card
                var contexts = GameController.instance.contexts;
                game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.deathCount)?.ReplaceCounter(30);
                game.ReplaceTurnNumber(1);
                game.ReplaceGameOver(GameOverStates.Victory);
                break;
            case Markers:
                // the frame of an activating card, the auras of another, a flash over a third, the marks of a choice
                cards[0].isActivation = true;
                cards[^1].isActivationAura = true;
                if (cards.Count > 2) cards[1].isFlashTarget = true;
                foreach (var slot in game.GetGroup(GameMatcher.Slot).GetEntities()) slot.isPotentialTarget = true;
                cards[0].AddRequestingInput(InputRequestType.Landing);
                var catalogue = GameController.instance.contexts.refs.viewManager.value;
                game.ReplacePuzzleFeedDeck(new Queue<Card>(new[] { "fox", "owl", "imp", "bear", "rat" }
                    .Where(catalogue.cardAssets.ContainsKey).Select(n => catalogue.cardAssets[n].Create())));
                game.ReplaceOnStartMessages([new FloatingMessage { y = -640, message = "Drag a card onto a weaker one of its colour" }]);
                break;
        }
    }

    int _volley, _lastVolleyStep;
    float _lastVolleyTime;

    // five volleys, the last one eight frames or a few hundredths of a second on (the ball flies for about a third of
    // a second), with its energy ball still over the board
    bool VolleysShown()
    {
        if (!_started || _volley < 5 || _step == _lastVolleyStep) return false;
        if (_step - _lastVolleyStep < 8 && Time.time - _lastVolleyTime < 0.13f) return false;
        return BoardScene.current?.blasts is { } pool && pool.energyBlastsPool.Active().Any();
    }

    // each volley sends a different mix, so that one picture holds many kinds
    void Volley(Contexts contexts)
    {
        var game = contexts.game;
        var cards = FaceUpCards(game);
        if (cards.Count < 2) return;
        var a = cards[_volley % cards.Count];
        var b = cards[(_volley + 1) % cards.Count];
        var c = cards[(_volley + 2) % cards.Count];
        game.CreateEntity().AddBlast(3, BlastType.Damage, a, b);
        game.CreateEntity().AddBlast(2, BlastType.Heal, c, a);
        if (game.heroEntity is { } hero) game.CreateEntity().AddBlast(1, BlastType.Energy, hero, c);
        game.CreateEntity().AddBlast(1, BlastType.Strength, b, c);
        game.CreateEntity().AddSoulBlast(a.position.value, c.position.value);
        game.CreateEntity().AddBloodBlast(b.position.value, a.position.value);
        b.isRankChangeCircle = true;
        var pool = BoardScene.current?.blasts;
        if (pool != null)
        {
            pool.LaunchArrow(a, c);
            pool.LaunchSpear(c, b);
            pool.LaunchCannonBlast(b, a);
            pool.LaunchHurricane(c, a);
        }
        _volley++;
        _lastVolleyStep = _step;
        _lastVolleyTime = Time.time;
    }

    static bool TryScreen(Transform t, out Vector2 screen)
    {
        screen = default;
        if (Camera.main is not { } camera) return false;
        var p = camera.WorldToScreenPoint(t.position);
        screen = new Vector2(p.X, p.Y);
        return true;
    }
}
