using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// A card's tooltip on the board: while the card view zooms the card, the board darkens behind it, a golden frame
/// and the card's rarity appear, then its text panel.
/// </summary>
public sealed class TooltipController : Behaviour, IAnyTooltipListener, IAnyTooltipRemovedListener
{
    const float _fadeInTime = 0.2f;

    Contexts _contexts = null!;
    Sequence _seq;

    public TooltipTextPanelController textPanel = null!;
    public SpriteRenderer tooltipBack = null!;
    public SpriteRenderer goldenFrame = null!;
    public TextMesh rarityText = null!;
    public SpriteRenderer rarityTextBack = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyTooltip(GameEntity entity, TooltipType type)
    {
        if (entity.hasAbility) return;
        if (type == TooltipType.TrailerZoom)
        {
            tooltipBack.alpha = 0;
            tooltipBack.gameObject.SetActive(true);
            _seq.Kill();
            _seq = Tweens.Sequence().Append(tooltipBack.DOColor(Color.white.WithAlpha(0.85f), EffectsTimings.trailerZoomTime).SetEase(Ease.Linear));
            _seq.Play();
            return;
        }

        var card = entity.hasCard ? entity.card.obj : null;
        textPanel.cardText.text = card == null ? "" : Localization.Translate(LocalizationKeys.GetCardTextPath(card.englishName));
        rarityText.text = card == null ? "" : Localization.Translate("Game/" + card.rarity + (card.isPrestige ? "*" : ""));
        FadeInBackgroundInGame();
        EffectSounds.Play(_contexts, b => b.zoomIn);
    }

    /// <summary>Whether the card's rarity is shown: in Endless, Daily and the Endless lobby, and in Saga past the first chapter.</summary>
    public bool ShowsRarity()
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        var mode = game.hasGameMode ? game.gameMode.mode : GameModes.None;
        if (mode is GameModes.Endless or GameModes.Daily) return true;
        if (game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby) return true;
        return mode == GameModes.Saga && refs.hasLoadedLevel && refs.hasLevelsManager
               && refs.levelsManager.value.GetChapterN(refs.loadedLevel.asset) != 0;
    }

    public void FadeInBackgroundInGame()
    {
        rarityText.alpha = 0;
        rarityTextBack.alpha = 0;
        tooltipBack.alpha = 0;
        goldenFrame.alpha = 0;
        tooltipBack.color = Color.clear;
        tooltipBack.gameObject.SetActive(true);

        _seq.Kill();
        _seq = Tweens.Sequence()
            .AppendInterval(_fadeInTime)
            .Append(tooltipBack.DOColor(Color.black.WithAlpha(0.85f), _fadeInTime).SetEase(Ease.Linear))
            .Join(ViewHelper.DoFadeIn(goldenFrame, _fadeInTime));
        if (ShowsRarity())
        {
            _seq.Join(ViewHelper.DoFadeIn(rarityTextBack, _fadeInTime));
            _seq.Join(ViewHelper.DoFadeIn(rarityText, _fadeInTime));
        }
        _seq.OnComplete(() =>
        {
            textPanel.gameObject.SetActive(!IsFirstLevelStrengthStep());
            textPanel.tapToContinueText.gameObject.SetActive(true);
        });
        _seq.Play();
    }

    bool IsFirstLevelStrengthStep()
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        return game.hasTutorial && refs.hasTutorialManager && refs.tutorialManager.value.firstLevelStrength is { } step
               && game.tutorial.step == step;
    }

    public void OnAnyTooltipRemoved(GameEntity entity)
    {
        _seq.Kill();
        ViewHelper.DoFadeOut(tooltipBack, EffectsTimings.zoomInTime).OnComplete(() => tooltipBack.gameObject.SetActive(false));
        textPanel.gameObject.SetActive(false);
        // the line stands apart from the panel: it goes with the tooltip too
        textPanel.tapToContinueText.gameObject.SetActive(false);
        goldenFrame.gameObject.SetActive(false);
        rarityText.gameObject.SetActive(false);
        rarityTextBack.gameObject.SetActive(false);
    }
}

/// <summary>The text under a zoomed card; taps on it do nothing.</summary>
public sealed class TooltipTextPanelController : Behaviour, IPointerClickHandler
{
    public UIText cardText = null!;
    public UIText tapToContinueText = null!;

    public void OnPointerClick(PointerEventData e)
    {
    }
}

/// <summary>The ring that fills while a card is held, before its tooltip opens.</summary>
public sealed class TooltipCountdownController : Behaviour, IAnyTooltipHoldTimerListener, IAnyTooltipHoldTimerRemovedListener
{
    Contexts _contexts = null!;
    public Image circle = null!;
    public Image magnifier = null!;
    /// <summary>The dark disc behind the ring; it shows with it.</summary>
    public Image? back;
    public float verticalShift = 0.8f;
    public WorldPointFollower follower = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnyTooltipHoldTimer(InputEntity entity, float percent, Vector2 pos)
    {
        circle.gameObject.SetActive(true);
        magnifier.gameObject.SetActive(true);
        back?.gameObject.SetActive(true);
        circle.fillAmount = percent;
        var root = _contexts.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;
        follower.worldPoint = new Vector3(root + pos + new Vector2(0, verticalShift), 0);
        follower.Follow();
    }

    public void OnAnyTooltipHoldTimerRemoved(InputEntity entity)
    {
        circle.gameObject.SetActive(false);
        magnifier.gameObject.SetActive(false);
        back?.gameObject.SetActive(false);
    }
}

/// <summary>
/// Keeps the point where a zoomed card stands low enough that the whole card shows: on a short, wide window the
/// camera sees less height than the zoomed card needs above its usual place.
/// </summary>
public sealed class TooltipRootFitter : Behaviour
{
    public float restY = 0.8f;
    /// <summary>Half the zoomed card's height with its frame, and the room kept above it.</summary>
    public float halfHeight = 1.7f, margin = 0.12f;

    protected override void LateUpdate()
    {
        if (transform.parent?.gameObject.GetComponent<Camera>() is not { } camera) return;
        var y = MathF.Min(restY, camera.orthographicSize - margin - halfHeight);
        var p = transform.localPosition;
        if (p.Y != y) transform.localPosition = new Vector3(p.X, y, p.Z);
    }
}
