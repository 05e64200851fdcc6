using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// Shows the step on show on the board: a finger that drags a card to show a move or draws the aiming arrow, a
/// zoom on a card, the tip's words, pumping goal cards. A press closes the step; then the step that follows it
/// in the catalogue comes.
/// </summary>
public sealed class TutorialController : Behaviour, IAnyTutorialListener
{
    public const float MessageLock = 1.2f;
    static readonly Vector3 FingerOnCard = new(-0.2f, -0.8f, -2f);

    public SpriteRenderer fingerPointer = null!;
    public SpriteRenderer fingerTouch = null!;
    public Transform boardRoot = null!;
    Contexts _contexts = null!;
    EntityService _entityService = null!;
    GameEntity? _draggedCard;
    Sequence _currentSequence;
    TutorialStepAsset? _currentStep;

    public TutorialStepAsset? currentStep => _currentStep;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _entityService = EntityService.singleton;
        _contexts.game.CreateEntity().AddAnyTutorialListener(this);
    }

    /// <summary>The finger and its touch mark, under the controller's object and hidden.</summary>
    public static TutorialController Create(Transform boardRoot)
    {
        var go = new GameObject("Tutorial");
        go.SetActive(false);
        var controller = go.AddComponent<TutorialController>();
        controller.boardRoot = boardRoot;
        controller.fingerPointer = ViewTemplates.Sprite(go, "Finger", TutorialArt.Finger, 60, default, false, ViewTemplates.OnTopLayer);
        controller.fingerTouch = ViewTemplates.Sprite(controller.fingerPointer.gameObject, "Touch", TutorialArt.Touch, 59,
            new Vector3(0, 0, 0.1f), false, ViewTemplates.OnTopLayer);
        go.SetActive(true);
        return controller;
    }

    TutorialManagerAsset? manager => _contexts.refs.hasTutorialManager ? _contexts.refs.tutorialManager.value : null;

    bool PlayerDragging()
    {
        var game = _contexts.game;
        return game.dragStartEntity != null || game.dragOverEntity != null;
    }

    public void OnAnyTutorial(GameEntity entity, TutorialStepAsset step)
    {
        _currentStep = step;
        if (step.isOneTime && PlayerPrefs.HasKey(step.name)) return;
        var m = manager;
        if (m == null) return;
        var game = _contexts.game;
        var turn = game.hasTurnNumber ? game.turnNumber.value : 0;
        var top = _entityService.GetTopCardsOrdered();

        if (step == m.takeOverSlot && turn == 7 && _entityService.GetSlots().FirstOrDefault() is { } slot) slot.isSmallPump = true;

        if (step == m.explainDragAndDropFirst || step == m.explainDragAndDropThird)
        {
            if (top.Length > 0) AnimateDragAndDrop(top[^1], top[0], 0f, 1f);
        }
        else if (step == m.takeOverSlot)
        {
            var free = game.GetGroup(GameMatcher.Slot).GetEntities().FirstOrDefault(s => s.hasView && !s.isCovered);
            AnimateDragAndDrop(top.FirstOrDefault(), free, 0.05f, 1f);
        }
        if (step == m.afterBearStrength) AnimateDragAndDrop(top.ElementAtOrDefault(0), top.ElementAtOrDefault(1), 2f, 1f);
        if (step == m.afterHorseZoomIn) AnimateDragAndDrop(top.ElementAtOrDefault(1), top.LastOrDefault(), 0.2f, 1f);
        if (step == m.uncoverGoldenCards) PumpGoldenCards();

        var hasText = !string.IsNullOrEmpty(step.message?.leanText);
        if (step == m.elevateDragAndDrop)
            AnimateDragAndDrop(top.ElementAtOrDefault(1), top.ElementAtOrDefault(2), 0.2f, 1f);
        else if (m.IsFaceKillLevel())
        {
            if (hasText) ShowStepMessage();
            AnimateArrow(step.abilityToExplain == null ? game.heroEntity : GetCurrentStepAbilityEntity(), GetLowestCard());
        }
        else if (step.zoomInCard != null)
        {
            var card = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.FaceUp)).GetEntities()
                .OrderBy(e => TurnFlow.Y(e)).ThenBy(e => TurnFlow.X(e))
                .FirstOrDefault(e => e.card.obj.name == step.zoomInCard.name);
            ZoomInTarget(card, !string.IsNullOrEmpty(step.message?.message));
        }
        else if (step.abilityToExplain != null)
        {
            var target = step == m.elevateAbility ? top.ElementAtOrDefault(1) : GetLowestCard();
            AnimateArrow(GetCurrentStepAbilityEntity(), target);
        }
        else if (hasText) ShowStepMessage();

        if (step.isOneTime)
        {
            PlayerPrefs.SetInt(step.name, 1);
            PlayerPrefs.Save();
        }
    }

    /// <summary>After a short wait every goal card pumps once.</summary>
    public void PumpGoldenCards() =>
        Tweens.Sequence().AppendInterval(0.45f).AppendCallback(() =>
        {
            foreach (var e in _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Goal)).GetEntities()) e.isSmallPump = true;
        }).Play();

    /// <summary>The step's words in the tip, after its delay; a press is ignored for a moment once they show.</summary>
    public void ShowStepMessage()
    {
        if (_currentStep?.message is not { } source) return;
        var copy = new FloatingMessage(source);
        if (!string.IsNullOrEmpty(source.leanText) && Localization.table.TryTranslate(source.leanText, out var text) && text.Length > 0)
        {
            copy.message = text;
            // the tip follows a change of language while it shows
            copy.leanText = source.leanText;
        }
        _currentSequence = Tweens.Sequence().AppendInterval(_currentStep.messageDelay).AppendCallback(() =>
        {
            var game = _contexts.game;
            game.ReplaceOnStartMessages(new List<FloatingMessage> { copy });
            game.onStartMessagesEntity!.ReplaceCountdown(MessageLock);
            game.onStartMessagesEntity!.isCompleted = false;
        });
        _currentSequence.Play();
    }

    public GameEntity? GetCurrentStepAbilityEntity()
    {
        var ability = _currentStep?.abilityToExplain;
        if (ability == null) return null;
        return _contexts.game.GetGroup(GameMatcher.Ability).GetEntities().FirstOrDefault(e => !e.isHero && e.ability.obj.name == ability.name);
    }

    public GameEntity? GetLowestCard() =>
        _entityService.GetFaceUpUncoveredCards().OrderBy(e => TurnFlow.Y(e)).ThenBy(e => TurnFlow.X(e)).FirstOrDefault();

    void ShowFinger(bool touching)
    {
        fingerPointer.gameObject.SetActive(true);
        fingerTouch.gameObject.SetActive(touching);
    }

    void ResetFinger()
    {
        fingerPointer.transform.SetParent(transform, false);
        fingerPointer.gameObject.SetActive(false);
        fingerPointer.transform.localRotation = 0;
        fingerPointer.transform.localScale = Vector3.One;
    }

    static Vector3 BoardPoint(GameEntity e) => e.hasPosition ? new Vector3(e.position.value, 0) : Vector3.Zero;

    /// <summary>
    /// A finger presses the card, carries it most of the way to the target and lets it spring back: three times,
    /// each after a pause. The card is never moved for real.
    /// </summary>
    public void AnimateDragAndDrop(GameEntity? dragged, GameEntity? target, float initialDelay, float genericDelay)
    {
        if (dragged == null || target == null || PlayerDragging() || !dragged.hasView) return;
        _draggedCard = dragged;
        var i = initialDelay;
        var g = genericDelay;
        var view = dragged.view.obj.transform;
        var d = BoardPoint(dragged);
        var t = BoardPoint(target);
        var p = t + 0.3f * (d - t) + new Vector3(0, -0.2f, -1);
        var finger = fingerPointer.transform;
        var game = _contexts.game;
        Sequence seq = default;
        seq = Tweens.Sequence()
            .InsertCallback(i + 0.25f * g, () =>
            {
                ShowFinger(false);
                finger.SetParent(view, false);
                finger.localPosition = FingerOnCard;
                fingerPointer.alpha = 0;
            })
            .Insert(i + 0.25f * g, fingerPointer.DOFade(1, 0.5f * g))
            .Insert(i + 0.25f * g, finger.DOLocalMoveY(-0.6f, 0.5f * g))
            .InsertCallback(i + 0.75f * g, () =>
            {
                fingerTouch.gameObject.SetActive(true);
                if (Alive(dragged) && Free(GameMatcher.Touched)) dragged.isTouched = true;
            })
            .InsertCallback(i + g, () =>
            {
                if (game.dragStartEntity != null || game.dragOverEntity != null || game.highlightEntity != null) seq.Kill();
            })
            .Insert(i + g, view.DOLocalJump(p, -0.1f, 1, 1f).SetEase(Ease.OutCubic))
            .InsertCallback(i + g + 0.1f, () => { if (Alive(target) && Free(GameMatcher.Highlight)) target.isHighlight = true; })
            .InsertCallback(i + g + 1f, () =>
            {
                if (Alive(target) && target.isHighlight) target.isHighlight = false;
                if (Alive(dragged)) view.DOLocalMove(BoardPoint(dragged) with { Z = -1 }, 0.1f).Play();
            })
            .InsertCallback(i + 0.75f * g + 1f, () =>
            {
                fingerTouch.gameObject.SetActive(false);
                if (Alive(dragged)) dragged.isTouched = false;
            })
            .Insert(i + 0.75f * g + 1f, fingerPointer.DOFade(0, 0.125f * g))
            .InsertCallback(i + 0.875f * g + 1f, ResetFinger)
            .InsertCallback(i + 2f * g + 1f, () => { })
            .PrependInterval(1f)
            .SetLoops(3)
            .OnStart(() => { if (Alive(dragged) && Free(GameMatcher.TutorialDrag)) dragged.isTutorialDrag = true; })
            .OnComplete(() => { if (Alive(dragged)) dragged.isTutorialDrag = false; });
        _currentSequence = seq;
        seq.Play();
    }

    static bool Alive(GameEntity e) => e.isEnabled;

    // these marks are held by one entity at a time: the player's own press keeps its mark
    bool Free(Velmora.Ecs.IMatcher<GameEntity> mark) => _contexts.game.GetGroup(mark).count == 0;

    /// <summary>A finger draws the aiming arrow from the hero's energy or an ability to the target, once.</summary>
    public void AnimateArrow(GameEntity? from, GameEntity? target)
    {
        var game = _contexts.game;
        // an arrow a press has just put away is gone by the time this one is drawn
        var aimed = game.arrowPointerPositionEntity is { isDestroyed: false };
        if (target == null || target.isDead || from == null || PlayerDragging() || aimed) return;
        Vector3 start;
        if (from.isHero && ViewService.singleton.heroView?.heroEnergyCircle is { } circle) start = circle.transform.position;
        // an ability piece is shown by its own kind of view
        else if (from.hasAbilityView) start = from.abilityView.view.transform.position;
        else if (from.hasView) start = from.view.obj.transform.position;
        else return;
        var s1 = start + new Vector3(0, -0.3f, 0);
        var finger = fingerPointer.transform;
        Sequence seq = default;
        var end = BoardPoint(target) + new Vector3(0, -0.3f, -2f);
        var steps = Tweens.Sequence()
            .AppendCallback(() =>
            {
                ShowFinger(false);
                finger.SetParent(boardRoot, false);
                finger.position = s1 + new Vector3(0, -0.3f, 0);
                fingerPointer.alpha = 0;
                if (from.isEnabled) from.isDragStart = true;
            })
            .Append(fingerPointer.DOFade(1, 1f / 3))
            .Join(finger.DOMove(s1, 1f / 3))
            .AppendCallback(() => fingerTouch.gameObject.SetActive(true))
            .Append(finger.DOLocalMove(end, 1f).OnUpdate(() =>
            {
                var at = finger.localPosition;
                _contexts.game.ReplaceArrowPointerPosition(new Vector2(at.X, at.Y));
            }))
            .AppendInterval(1f)
            .AppendCallback(() => fingerTouch.gameObject.SetActive(false))
            .Append(fingerPointer.DOFade(0, 0.125f))
            .AppendCallback(() =>
            {
                ResetFinger();
                if (_contexts.game.arrowPointerPositionEntity is { } holder) holder.isDestroyed = true;
            });
        seq = Tweens.Sequence()
            .InsertCallback(0.99f, () =>
            {
                if (PlayerDragging() || game.hasArrowPointerPosition || !from.isEnabled) seq.Kill();
            })
            .Insert(0.99f + 1f / 15, steps)
            .InsertCallback(0.99f + 1.06f, () => { if (Alive(target) && Free(GameMatcher.Highlight)) target.isHighlight = true; })
            .InsertCallback(0.99f + 2.4f, () => { if (Alive(target) && target.isHighlight) target.isHighlight = false; })
            .AppendInterval(2f);
        _currentSequence = seq;
        seq.Play();
    }

    /// <summary>The card zooms in as its tooltip; then the step's words, when asked.</summary>
    public void ZoomInTarget(GameEntity? card, bool showMessage)
    {
        if (card == null) return;
        _currentSequence = Tweens.Sequence()
            .AppendInterval(0.4f)
            .AppendCallback(() =>
            {
                _contexts.game.tooltipEntity?.RemoveTooltip();
                if (Alive(card)) card.ReplaceTooltip(TooltipType.InGame);
            })
            .AppendInterval(0.1f)
            .AppendCallback(() => { if (showMessage) ShowStepMessage(); });
        _currentSequence.Play();
    }

    /// <summary>A press closed the step: its presentation is cleaned up and the step that follows it comes.</summary>
    public void OnAnyTutorialRemoved()
    {
        var step = _currentStep;
        var m = manager;
        if (step == null || m == null) return;
        var input = _contexts.input;
        if (step == m.explainDragAndDropFirst || step == m.explainDragAndDropThird || step == m.takeOverSlot
            || step == m.afterBearStrength || step == m.afterHorseZoomIn || step == m.elevateDragAndDrop)
            CleanupAfterDragAndDrop();
        else if (m.IsFaceKillLevel())
        {
            input.isNextMessage = true;
            CleanupAfterArrowAnimation();
        }
        else
        {
            if (step.zoomInCard != null) CleanupAfterZoomIn();
            if (step.abilityToExplain != null) CleanupAfterArrowAnimation();
            if (!string.IsNullOrEmpty(step.message?.message)) input.isNextMessage = true;
        }

        var next = m.genericSteps.FirstOrDefault(s => s.previousStep == step);
        if (next == null) return;
        if (next == m.afterHorseZoomIn)
            Tweens.Sequence().AppendInterval(0.33f).AppendCallback(() => _contexts.game.ReplaceTutorial(next)).Play();
        else MoveToNextTutorialStep(next);
    }

    /// <summary>The next step shows at once, unless a fight runs or the player drags: then it is dropped.</summary>
    public void MoveToNextTutorialStep(TutorialStepAsset next)
    {
        if (_contexts.game.isOffense || _contexts.input.isDragging) return;
        _contexts.game.ReplaceTutorial(next);
    }

    public void CleanupAfterDragAndDrop()
    {
        _currentSequence.Kill();
        ResetFinger();
        if (_draggedCard == null) return;
        var game = _contexts.game;
        if (game.tutorialDragEntity is { } demo) demo.isTutorialDrag = false;
        if (_contexts.input.isDragging) return;
        if (Alive(_draggedCard))
        {
            if (_draggedCard.hasPosition) _draggedCard.ReplacePosition(_draggedCard.position.value);
            _draggedCard.isTouched = false;
        }
        if (game.highlightEntity is { } lit) lit.isHighlight = false;
    }

    public void CleanupAfterArrowAnimation()
    {
        fingerPointer.transform.localScale = Vector3.One;
        var game = _contexts.game;
        // completing runs the callbacks still ahead, the one that marks the arrow's start among them: the marks
        // are cleared after it, or a press early in the demonstration leaves the piece marked as dragged
        _currentSequence.Complete();
        _currentSequence.Kill();
        if (game.highlightEntity is { } lit) lit.isHighlight = false;
        if (game.dragStartEntity is { } start) start.isDragStart = false;
        ResetFinger();
        if (game.arrowPointerPositionEntity is { } holder) holder.isDestroyed = true;
    }

    public void CleanupAfterZoomIn()
    {
        _currentSequence.Kill();
        _contexts.game.tooltipEntity?.RemoveTooltip();
    }
}
