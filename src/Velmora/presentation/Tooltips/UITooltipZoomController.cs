/*
 * Moves one reusable card copy between the spot of a tapped card and zoomRoot.
 * ZoomCardFromOriginal dresses and shows the copy, then runs a tween sequence whose completion
 * opens the text panel; ToggleTextFlavor swaps the panel's text from then on. ZoomOutTooltip,
 * which the back key also reaches, and ZoomOutTrailer send the copy back to the card it came from.
 * They share _original, the card to return to, and _zoomSequence, which is killed before a new
 * sequence takes its place so that two of them do not pull at the same transform.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The zoom of an interface card (gallery, Puzzle lobby): a copy of the tapped card grows to the middle over a
/// darkening overlay and shows its flavour text, or its rules text, which a tap on the panel switches.
/// </summary>
public sealed class UITooltipZoomController : Behaviour, IClosesOnBackKey
{
    const float _zoomScale = 1.33f;

    Contexts _contexts = null!;
    CardRewardController? _original;
    public CardRewardController zoomedInCard = null!;
    public RectTransform zoomRoot = null!;
    public Image fadeOverlay = null!;
    public TooltipTextPanelController tooltipTextPanel = null!;
    Sequence _zoomSequence;
    bool _isFlavorText;
    bool _zoomedIn;

    public bool isFlavorText => _isFlavorText;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        // An empty sequence, so that the first zoom has something to Kill before a real one was
        // built.
        _zoomSequence = Tweens.Sequence();
    }

    /// <summary>
    /// Read at each use, so a changed zoomInTime counts from the next zoom. ZoomOutTooltip takes
    /// half of it.
    /// </summary>
    static float Zoom => EffectsTimings.zoomInTime;

    public void ZoomCardFromOriginal(CardRewardController original)
    {
        SetUpZoomedInCard(original);
        _zoomedIn = true;
        fadeOverlay.gameObject.SetActive(true);
        zoomedInCard.gameObject.SetActive(true);
        EffectSounds.Play(_contexts, b => b.zoomIn);
        _zoomSequence.Kill();
        // Scale, move and fade run side by side for Zoom seconds; the panel waits for their end.
        _zoomSequence = Tweens.Sequence()
            .Append(zoomedInCard.transform.DOScale(_zoomScale, Zoom))
            .Join(zoomedInCard.transform.DOMove(zoomRoot.position, Zoom))
            .Join(fadeOverlay.DOFade(0.85f, Zoom))
            .OnComplete(() => ShowTextPanel(original.englishName));
        _zoomSequence.Play();
    }

    public void SetUpZoomedInCard(CardRewardController original)
    {
        _original = original;
        // Scale here and position below are taken from the tapped card, so the growth seems to
        // start from that card.
        zoomedInCard.transform.localScale = original.transform.localScale;
        var refs = _contexts.refs;
        if (refs.hasViewManager && refs.viewManager.value.cardAssets.TryGetValue(original.cardName, out var asset)) zoomedInCard.SetCard(asset);
        zoomedInCard.SetSide(original.faceUp);
        zoomedInCard.glow.gameObject.SetActive(true);
        zoomedInCard.transform.position = original.transform.position;
    }

    public void ShowTextPanel(string englishName)
    {
        // Set before the lobby check below, because ToggleTextFlavor reads it: in the Puzzle lobby
        // the panel goes straight on to the rules text and the flag ends up false.
        _isFlavorText = true;
        var flavor = Localization.Translate(LocalizationKeys.GetCardFlavorPath(englishName));
        tooltipTextPanel.cardText.text = flavor.Length > 0 ? flavor : Localization.Translate("Windows/SuggestFlavor");
        tooltipTextPanel.gameObject.SetActive(true);
        tooltipTextPanel.tapToContinueText.gameObject.SetActive(false);
        var game = _contexts.game;
        if (game.hasCurrentScreen && game.currentScreen.screen == GameScreens.PuzzleLobby) ToggleTextFlavor();
    }

    public void ToggleTextFlavor()
    {
        var name = _original?.englishName ?? "";
        // The flag tells what is on show now, so true picks the rules text; it is flipped only
        // after the choice.
        tooltipTextPanel.cardText.text = Localization.Translate(_isFlavorText
            ? LocalizationKeys.GetCardTextPath(name)
            : LocalizationKeys.GetCardFlavorPath(name));
        _isFlavorText = !_isFlavorText;
        // Finishes a punch that is still running, so the next one starts from the panel's resting
        // scale and quick taps do not add up.
        tooltipTextPanel.transform.DOKill(true);
        tooltipTextPanel.transform.DOPunchScale(new Vector3(0.04f, 0.04f, 0.04f), 0.2f, 10, 1);
    }

    public bool CloseOnBackKey()
    {
        // The flag is cleared as soon as a zoom-out starts, so a second press while the card
        // shrinks also gets false.
        if (!_zoomedIn) return false;
        ZoomOutTooltip();
        return true;
    }

    public void ZoomOutTooltip()
    {
        if (_original == null) return;
        var original = _original;
        _zoomedIn = false;
        _zoomSequence.Kill();
        tooltipTextPanel.gameObject.SetActive(false);
        EffectSounds.Play(_contexts, b => b.zoomOut);
        var game = _contexts.game;
        var refs = _contexts.refs;
        // Only the Gallery with a ratio above 1 changes the target size: scale 1 at ratio 1.25
        // shrinks to 0.8. Elsewhere the divisor is 1 and the original's scale is used as it is.
        var ratio = game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Gallery && refs.hasAspectRatioRatio
                    && refs.aspectRatioRatio.ratio > 1 ? refs.aspectRatioRatio.ratio : 1f;
        _zoomSequence = Tweens.Sequence()
            .Append(zoomedInCard.transform.DOScale(original.transform.localScale / ratio, Zoom / 2))
            .Join(zoomedInCard.transform.DOMove(original.transform.position, Zoom / 2))
            .Join(fadeOverlay.DOFade(0f, Zoom / 2))
            .OnComplete(Hide);
        _zoomSequence.Play();
    }

    public void ZoomOutTrailer()
    {
        if (_original == null) return;
        var original = _original;
        _zoomedIn = false;
        // The way back has two legs, a and b, that together fill d. A trailerZoomTime of 2 gives d
        // = 1.5, a = 0.6 and b = 0.9: the card drifts 150 to the left and tilts for 0.6, then
        // straightens and flies to the original for 0.9, while scale and fade span the whole 1.5.
        // A change to one share needs the other changed to match.
        var d = EffectsTimings.trailerZoomTime * 0.75f;
        var a = 0.4f * d;
        var b = 0.6f * d;
        var card = zoomedInCard.transform;
        _zoomSequence.Kill();
        _zoomSequence = Tweens.Sequence()
            .Append(card.DOScale(original.transform.localScale, d).SetEase(Ease.InQuint))
            .Join(fadeOverlay.DOFade(0f, d).OnComplete(() => fadeOverlay.gameObject.SetActive(false)))
            .Insert(0, card.DOLocalMove(card.localPosition - new Vector3(150, 0, 0), a).SetEase(Ease.OutQuad))
            .Insert(0, card.DOLocalRotate(-3f, a).SetEase(Ease.OutQuad))
            .Insert(a, card.DOMove(original.transform.position, b).SetEase(Ease.InQuad))
            .Insert(a, card.DOLocalRotate(0f, b).SetEase(Ease.InQuad));
        _zoomSequence.Play();
    }

    void Hide()
    {
        zoomedInCard.gameObject.SetActive(false);
        zoomedInCard.glow.gameObject.SetActive(false);
        fadeOverlay.gameObject.SetActive(false);
    }
}
