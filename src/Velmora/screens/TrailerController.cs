/*
 * Scripts a game recording by reacting to two events: a main phase beginning and a request for the
 * next animation. Create builds the finger sprites and looks up levels and cards by name; Awake
 * registers the component for both events. Each handler compares the loaded level with the four
 * stored ones, then zooms a card through its tooltip component, or runs a timed drag that ends by
 * setting the lock flags and the Match phase. The tooltip doubles as the zoom state, so
 * InvertZoomAndCallbackAfter zooms in on one call and zooms out and acts on the next.
 */
using System.Collections;
using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The trailer recording's director, a developer facility: on four chosen levels it zooms in on named cards when the
/// main phase begins on given turns, and on each Shift+A zooms a card out and then plays a move with a finger (a real
/// move: the rules play its fight), skips a turn or replays a card's after-match effects. It exists only in a program
/// started with "--dev", and acts only while the developer shortcuts are on, so ordinary play is never scripted.
/// </summary>
public sealed class TrailerController : Behaviour, IAnyStartTrailerAnimationListener, IAnyGamePhaseListener
{
    /// <summary>
    /// Share of EffectsTimings.trailerZoomTime given to the zoom back. InvertZoomAndCallbackAfter
    /// takes a further 5 percent off, so its callback waits 0.75 * 0.95 = 0.7125 of that time.
    /// </summary>
    public const float zoomBackTimeC = 0.75f;

    // the levels and cards of the recording, as the pack names them
    public const string FirstLevelName = "meadow_01", SecondLevelName = "meadow_02", ThirdLevelName = "meadow_03", LastLevelName = "meadow_04";
    /// <summary>
    /// MageName and RobotName hold the same name, so mageAsset and robotAsset resolve to one card
    /// asset.
    /// </summary>
    public const string OgreName = "soldier", MageName = "fox", PhoenixName = "beetle", ApparitionName = "rat", RobotName = "fox";

    /// <summary>
    /// Local position on the dragged card where the finger appears; it then slides from y -0.8 to
    /// -0.6 while fading in.
    /// </summary>
    static readonly Vector3 FingerOnCard = new(-0.2f, -0.8f, -2f);

    public SpriteRenderer fingerPointer = null!;
    public SpriteRenderer fingerTouch = null!;
    Contexts _contexts = null!;
    EntityService _entityService = null!;
    /// <summary>
    /// Null when there is no pack or it has no asset of that name. IsLevel and Named treat null as
    /// no match, so the step tied to it is skipped.
    /// </summary>
    public LevelAsset? firstLevel, secondLevel, thirdLevel, lastLevel;
    public CardAsset? ogreAsset, mageAsset, phoenixAsset, apparitionAsset, robotAsset;

    /// <summary>The director with its finger, when the developer shortcuts are on; null otherwise.</summary>
    public static TrailerController? Create(ContentPack? pack)
    {
        if (!DevOptions.enabled) return null;
        var go = new GameObject("Trailer");
        // Kept inactive until sprites and assets are assigned, so the component first becomes
        // active with its fields filled.
        go.SetActive(false);
        var c = go.AddComponent<TrailerController>();
        c.fingerPointer = ViewTemplates.Sprite(go, "Finger", Art.TutorialArt.Finger, 60, default, false, ViewTemplates.OnTopLayer);
        // As a child of the pointer, the touch mark follows it onto the card and back without
        // moves of its own.
        c.fingerTouch = ViewTemplates.Sprite(c.fingerPointer.gameObject, "Touch", Art.TutorialArt.Touch, 59, new Vector3(0, 0, 0.1f), false,
            ViewTemplates.OnTopLayer);
        if (pack != null)
        {
            LevelAsset? Level(string name) => pack.levelsManager.sagaLevels.FirstOrDefault(l => l.name == name);
            CardAsset? Card(string name) => pack.viewManager.cardAssets.GetValueOrDefault(name);
            (c.firstLevel, c.secondLevel, c.thirdLevel, c.lastLevel) = (Level(FirstLevelName), Level(SecondLevelName), Level(ThirdLevelName), Level(LastLevelName));
            (c.ogreAsset, c.mageAsset, c.phoenixAsset, c.apparitionAsset, c.robotAsset) =
                (Card(OgreName), Card(MageName), Card(PhoenixName), Card(ApparitionName), Card(RobotName));
        }
        go.SetActive(true);
        return c;
    }

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _entityService = EntityService.singleton;
        _contexts.input.CreateEntity().AddAnyStartTrailerAnimationListener(this);
        _contexts.game.CreateEntity().AddAnyGamePhaseListener(this);
    }

    /// <summary>
    /// Compares names, not references; false while no level is loaded or the stored asset is null.
    /// </summary>
    bool IsLevel(LevelAsset? level) =>
        level != null && _contexts.refs.hasLoadedLevel && _contexts.refs.loadedLevel.asset.name == level.name;

    /// <summary>
    /// Takes the first match in array order, so of two cards with the same asset the earlier one is
    /// chosen.
    /// </summary>
    static GameEntity? Named(GameEntity[] cards, CardAsset? asset) =>
        asset == null ? null : cards.FirstOrDefault(c => c.hasCard && c.card.obj.name == asset.name);

    public void OnAnyStartTrailerAnimation(InputEntity entity)
    {
        var game = _contexts.game;
        if (!DevOptions.enabled || !game.hasCurrentScreen || game.currentScreen.screen != GameScreens.Game) return;
        var top = _entityService.GetTopCardsOrdered();
        // A position out of range gives null. With no top cards, At(-1) and At(0) are both null
        // and AnimateDragAndDrop only logs.
        GameEntity? At(int i) => i >= 0 && i < top.Length ? top[i] : null;

        if (IsLevel(firstLevel))
        {
            AnimateDragAndDrop(At(top.Length - 1), At(0), 0.1f, 0.8f);
        }
        else if (IsLevel(secondLevel))
        {
            // The array is captured when the request arrives, so the target is the card that was
            // third then, although the drag starts after the zoom back. With fewer than three
            // cards the zoom still plays and the drag is refused.
            if (Named(top, ogreAsset) is { } ogre) InvertZoomAndCallbackAfter(ogre, () => AnimateDragAndDrop(ogre, At(2), 0.1f, 0.8f));
        }
        else if (IsLevel(thirdLevel))
        {
            if (At(0) is { } first) InvertZoomAndCallbackAfter(first, () => _contexts.input.isSkipTurn = true);
        }
        else if (IsLevel(lastLevel))
        {
            var apparition = Named(top, apparitionAsset);
            if (Named(top, phoenixAsset) is { } phoenix)
                InvertZoomAndCallbackAfter(phoenix, () =>
                {
                    // The apparition was looked up before the wait, so it may be null or gone by
                    // now; either way nothing is queued.
                    if (apparition is not { isEnabled: true }) return;
                    var processor = _contexts.refs.effectsProcessor.obj;
                    processor.EnqueueTriggeredEffects(processor.onAfterAnyMatch, apparition, true);
                    processor.EnqueueEffect(new TurnStartEffect(), apparition, addToFront: true);
                });
        }
    }

    public void OnAnyGamePhase(GameEntity entity, GamePhases phase)
    {
        var game = _contexts.game;
        if (!DevOptions.enabled || phase != GamePhases.Main) return;
        // Turn 0 stands for no turn number yet and matches none of the tests below. The last level
        // has no turn test, so it zooms at each main phase.
        var turn = game.hasTurnNumber ? game.turnNumber.value : 0;
        if (IsLevel(firstLevel) && turn == 2) ZoomInCardAfterDelay(ogreAsset);
        else if (IsLevel(secondLevel) && turn == 2) ZoomInCardAfterDelay(mageAsset);
        else if (IsLevel(thirdLevel) && turn == 2)
        {
            var top = _entityService.GetTopCardsOrdered();
            AnimateDragAndDrop(top.FirstOrDefault(), top.LastOrDefault(), 0.1f, 0.8f);
        }
        else if (IsLevel(thirdLevel) && turn == 3) ZoomInCardAfterDelay(phoenixAsset);
        else if (IsLevel(lastLevel)) ZoomInCardAfterDelay(robotAsset);
    }

    /// <summary>Zooms the card in when it is not zoomed; otherwise zooms it back and runs the callback once it is back.</summary>
    public void InvertZoomAndCallbackAfter(GameEntity card, Action callback)
    {
        // Without a tooltip the card is zoomed in and the callback is dropped, so the caller has
        // to ask a second time to get it run.
        if (!card.hasTooltip)
        {
            ZoomIn(card);
            return;
        }
        card.RemoveTooltip();
        card.isTrailerZoomOut = true;
        StartCoroutine(After(EffectsTimings.trailerZoomTime * zoomBackTimeC * 0.95f, callback));
    }

    public void ZoomInCardAfterDelay(CardAsset? asset)
    {
        // The card is picked before the wait and checked again after it, because it may be gone or
        // hold a tooltip by then.
        if (Named(_entityService.GetTopCardsOrdered(), asset) is not { } card) return;
        StartCoroutine(After(0.75f * EffectsTimings.GetTiming(typeof(FlipFaceUpEffect)), () =>
        {
            if (card.isEnabled && !card.hasTooltip) ZoomIn(card);
        }));
    }

    // one card shows a tooltip at a time: the zoom takes it from another card that holds it
    void ZoomIn(GameEntity card)
    {
        if (_contexts.game.tooltipEntity is { } other && other != card) other.RemoveTooltip();
        // Both callers check hasTooltip first, so the component is added only to a card without
        // one.
        card.AddTooltip(TooltipType.TrailerZoom);
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>A finger presses the card and carries it beside the target, where the move is made for real.</summary>
    public void AnimateDragAndDrop(GameEntity? dragged, GameEntity? target, float initialDelay, float genericDelay)
    {
        if (dragged == null || target == null || !dragged.hasView || !target.hasPosition)
        {
            Log.Info("null value during tutorial");
            return;
        }
        var i = initialDelay;
        var g = genericDelay;
        var game = _contexts.game;
        var view = dragged.view.obj.transform;
        var finger = fingerPointer.transform;
        var t = new Vector3(target.position.value, 0);
        var side = Helpers.GetSideSign(target.position.value, dragged.position.value);
        // Stops half a unit to the side of the target, slightly lower and at z -1. For a target at
        // (2, 1) and a sign of 1, the end is (1.5, 0.8, -1).
        var end = t - side * new Vector3(0.5f, 0, 0) + new Vector3(0, -0.2f, -1);
        bool Alive(GameEntity e) => e.isEnabled;
        bool Free(IMatcher<GameEntity> mark) => game.GetGroup(mark).count == 0;

        // With i = 0.1 and g = 0.8 the finger appears at 0.3, presses at 0.7, the card moves from
        // 0.9 to 1.5, the finger lifts at 1.3 and is hidden at 1.4, and the locks are set at 1.5,
        // not counting the prepended interval. The jump's 0.6 is not scaled by g and recurs in the
        // later offsets, so the two must change together.
        Tweens.Sequence()
            .InsertCallback(i + 0.25f * g, () =>
            {
                fingerPointer.gameObject.SetActive(true);
                fingerTouch.gameObject.SetActive(false);
                finger.SetParent(view, false);
                finger.localPosition = FingerOnCard;
                fingerPointer.alpha = 0;
            })
            .Insert(i + 0.25f * g, fingerPointer.DOFade(1, 0.5f * g))
            .Insert(i + 0.25f * g, finger.DOLocalMoveY(-0.6f, 0.5f * g))
            .InsertCallback(i + 0.75f * g, () =>
            {
                fingerTouch.gameObject.SetActive(true);
                // Marked only while no card holds the mark, so a touch already under way keeps it.
                if (Alive(dragged) && Free(GameMatcher.Touched)) dragged.isTouched = true;
            })
            .Insert(i + g, view.DOLocalJump(end, -0.1f, 1, 0.6f).SetEase(Ease.OutSine))
            .InsertCallback(i + g + 0.06f, () => { if (Alive(target) && Free(GameMatcher.DragOver)) target.isDragOver = true; })
            .InsertCallback(i + 0.75f * g + 0.6f, () =>
            {
                fingerTouch.gameObject.SetActive(false);
                if (Alive(dragged)) dragged.isTouched = false;
            })
            .Insert(i + 0.75f * g + 0.6f, fingerPointer.DOFade(0, 0.125f * g))
            .InsertCallback(i + 0.875f * g + 0.6f, () =>
            {
                fingerPointer.gameObject.SetActive(false);
                // Takes the finger off the card's view 0.125 * g before the match is set up, so it
                // no longer depends on that view.
                finger.SetParent(transform, false);
            })
            .InsertCallback(i + g + 0.6f, () =>
            {
                // The game runs on during the drag, so its state is checked again: with either
                // card gone, or a lock already held, no match starts.
                if (!Alive(dragged) || !Alive(target) || !Free(GameMatcher.OffenseLock) || !Free(GameMatcher.DefenseLock)) return;
                // Both locks come before the phase change, so whatever reacts to Match finds the
                // pair already marked.
                dragged.isOffenseLock = true;
                target.isDragOver = false;
                target.isDefenseLock = true;
                game.ReplaceGamePhase(GamePhases.Match);
            })
            .PrependInterval(i)
            .Play();
    }
}
