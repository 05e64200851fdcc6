/*
 * Runs a timed interlude on the screen's images when a Victory game over arrives during the
 * EndlessTransition phase. Awake registers this object for two events: OnAnyGameOver resets the
 * pieces and calls StartTransition, which queues the whole sequence, and OnAnyCompleted later
 * fades everything out. Both sequences drive the same images and neither waits for the other, so
 * the phase has to outlast the first one, which takes 4.7 seconds plus
 * ProgressTrackController.moveTime.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The interlude after an Endless win that ends no stage: the hero's energy between two opening stripes, then the
/// run's track with the hero moving one step on, before the next level loads.
/// </summary>
public sealed class WinTransitionScreenEndlessController : Behaviour, IAnyGameOverListener, IAnyCompletedListener
{
    Contexts _contexts = null!;
    /// <summary>
    /// Copied once when the type is initialised. StartTransition does not read it, so changing it
    /// rescales none of the steps there.
    /// </summary>
    public static float transitionTime = StartEndlessTransitionSystem.TransitionTime;
    public const float fadeInTime = 0.5f;
    public float delay;
    public Image background = null!;
    public Image energyBadge = null!;
    public UIText energyText = null!;
    public Image topStripe = null!;
    public Image bottomStripe = null!;
    public Image spot = null!;
    public Transform progressBarRoot = null!;
    public ProgressTrackController progressTrack = null!;
    /// <summary>
    /// Heights are measured from the centre and the bottom stripe takes the negated value, so
    /// closed means 40 and -40.
    /// </summary>
    public const int closedStripesY = 40;
    public const int openStripesY = 200;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyGameOverListener(this);
        holder.AddAnyCompletedListener(this);
    }

    public bool shown => energyBadge.gameObject.activeSelf;

    public void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        var game = _contexts.game;
        if (state != GameOverStates.Victory || !game.hasUIPhase || game.uIPhase.phase != UIPhases.EndlessTransition) return;
        SetVisibility(false);
        StartTransition();
    }

    public void SetVisibility(bool visible)
    {
        energyBadge.gameObject.SetActive(visible);
        topStripe.gameObject.SetActive(visible);
        bottomStripe.gameObject.SetActive(visible);
        spot.gameObject.SetActive(visible);
        // Showing stops here because the background and the progress bar come on later, from
        // callbacks in StartTransition; hiding takes them down too.
        if (visible) return;
        progressBarRoot.gameObject.SetActive(false);
        background.gameObject.SetActive(false);
    }

    /// <summary>
    /// The background is left out because it fades in on its own, 2.5 seconds after these pieces
    /// start to.
    /// </summary>
    Image[] pieces => [energyBadge, spot, topStripe, bottomStripe];

    static void LocalY(Image image, float y) => image.transform.localPosition = new Vector3(0, y, 0);

    public void StartTransition()
    {
        SetVisibility(true);
        progressBarRoot.gameObject.SetActive(false);
        progressTrack.transform.SetParent(progressBarRoot, false);
        LocalY(bottomStripe, -closedStripesY);
        LocalY(topStripe, closedStripesY);
        LocalY(energyBadge, 0);
        var hero = _contexts.game.heroEntity;
        // A missing hero, or one without a rank, gives an empty text instead of a failed read.
        energyText.text = hero is { hasRank: true } ? hero.rank.value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        foreach (var p in pieces) p.alpha = 0;
        background.alpha = 0;
        energyText.alpha = 0;

        // Append starts after what is already queued and Join runs beside the last Append. The
        // pieces fade in from 1 to 1.5 s, hold until 3.5 and part by 4.0; the track then shows for
        // moveTime plus 0.2 s, and the stripes close in the last 0.5 s.
        var s = Tweens.Sequence();
        s.AppendCallback(() => background.gameObject.SetActive(true));
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            if (_contexts.sound.hasSoundBank) _contexts.sound.ReplacePlayJingle(_contexts.sound.soundBank.obj.winTransition);
        });
        s.Append(energyBadge.DOFade(1, fadeInTime).SetEase(Ease.Linear));
        s.Join(energyText.DOFade(1, fadeInTime).SetEase(Ease.Linear));
        s.Join(spot.DOFade(1, fadeInTime).SetEase(Ease.Linear));
        s.Join(topStripe.DOFade(1, fadeInTime).SetEase(Ease.Linear));
        s.Join(bottomStripe.DOFade(1, fadeInTime).SetEase(Ease.Linear));
        s.AppendInterval(2f);
        s.Append(topStripe.transform.DOLocalMoveY(openStripesY, 0.5f));
        s.Join(bottomStripe.transform.DOLocalMoveY(-openStripesY, 0.5f));
        s.Join(energyBadge.transform.DOLocalMoveY(280, 0.5f));
        s.Join(background.DOFade(1, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() =>
        {
            progressTrack.transform.localPosition = Vector3.Zero;
            progressBarRoot.gameObject.SetActive(true);
            progressTrack.UpdateEndlessWithMove(_contexts, false);
        });
        s.AppendInterval(ProgressTrackController.moveTime);
        s.AppendInterval(0.2f);
        s.AppendCallback(() => progressBarRoot.gameObject.SetActive(false));
        s.Append(topStripe.transform.DOLocalMoveY(closedStripesY, 0.5f));
        s.Join(bottomStripe.transform.DOLocalMoveY(-closedStripesY, 0.5f));
        s.Join(energyBadge.transform.DOLocalMoveY(0, 0.5f));
        s.Play();
    }

    public void OnAnyCompleted(GameEntity entity)
    {
        // The phase is read from the entity that raised the event, not from the context as in
        // OnAnyGameOver.
        if (!entity.hasUIPhase || entity.uIPhase.phase != UIPhases.EndlessTransition) return;
        var s = Tweens.Sequence();
        s.Append(background.DOFade(0, 0.25f).SetEase(Ease.Linear));
        foreach (var p in pieces) s.Join(p.DOFade(0, 0.25f).SetEase(Ease.Linear));
        s.Join(energyText.DOFade(0, 0.25f).SetEase(Ease.Linear));
        // Deactivation waits for the end of the fade, so shown stays true until then.
        s.OnComplete(() => SetVisibility(false));
        s.Play();
    }
}
