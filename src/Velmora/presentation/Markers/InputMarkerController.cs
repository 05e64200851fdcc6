/*
 * Animates one pooled marker through its life: PumpIn shows it and then lets it idle, SelectedPump
 * closes it after a choice, and PumpInOut gives a single flash. PumpIn is a fixed frame of steps:
 * Reset, choice of the icon, then building the entrance and the idle sequence, which the derived
 * markers override to add their own sprites. Markers are reused, so Reset has to undo whatever the
 * last animation changed. The closing animations and the flash end by deactivating the marker's
 * object.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>A mark over a place the player may choose while an effect waits for the choice.</summary>
public class InputMarkerController : Behaviour
{
    public GameEntity? overEntity;
    /// <summary>
    /// Parent scaled by the entrance, while pulses and size changes go to the icon's own transform,
    /// so the two scales multiply instead of overwriting each other.
    /// </summary>
    public Transform iconRoot = null!;
    public SpriteRenderer icon = null!;
    public Sprite? defaultIcon;
    protected Sequence inSeq;
    protected Sequence idleSeq;

    public virtual void PumpIn(bool flip, Sprite? iconOverride, bool useDefault)
    {
        Reset();
        // The sprite has to be set before the sequences are built: the target marker's idle
        // sequence depends on which sprite the icon shows.
        icon.sprite = useDefault ? defaultIcon : iconOverride;
        PrepareInPumpSequence(useDefault);
        PrepareIdleSequence();
        // The local copy ties the callback to the idle sequence built with this entrance, even if
        // the field is given another one later.
        var idle = idleSeq;
        inSeq.OnComplete(() => idle.Play());
        inSeq.Play();
    }

    public virtual void PrepareInPumpSequence(bool useDefault)
    {
        // The icon stays hidden for 0.1 s at scale 0.4, then appears and grows to full size in 0.3
        // s, so the entrance takes 0.4 s in all.
        inSeq = Tweens.Sequence()
            .AppendCallback(() => iconRoot.SetUniformScale(0.4f))
            .AppendInterval(0.1f)
            .AppendCallback(() => icon.gameObject.SetActive(true))
            .Append(iconRoot.DOScale(1f, 0.3f));
    }

    public virtual void PrepareSelectedPumpSequence()
    {
        KillSequences();
        icon.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.1f, 1, 1)
            .OnComplete(() => gameObject.SetActive(false));
    }

    public virtual void PrepareIdleSequence()
    {
        // Empty by default. An override must also leave its sequence paused, since PumpIn starts
        // it when the entrance has ended.
        idleSeq = Tweens.Sequence();
        idleSeq.Pause();
    }

    public virtual void SelectedPump()
    {
        // The entrance or the endless idle pulse may still be running on the same transform and
        // would disturb the closing one.
        KillSequences();
        icon.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.3f, 1, 1)
            .OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>
    /// Returns the marker to its state before an entrance, with the icon hidden until a sequence
    /// shows it. The colour matters because a flash leaves the icon at alpha 0. Overrides do the
    /// same for their extra sprites.
    /// </summary>
    public virtual void Reset()
    {
        KillSequences();
        icon.gameObject.SetActive(false);
        iconRoot.SetUniformScale(1f);
        icon.color = Color.white;
        icon.transform.localRotation = 0;
        icon.transform.SetUniformScale(1f);
    }

    /// <summary>
    /// A flash has no idle part and doesn't call the overridable entrance, so the extra sprites of
    /// derived markers stay hidden as Reset left them.
    /// </summary>
    public void PumpInOut(Sprite? iconOverride, bool useDefault)
    {
        Reset();
        icon.sprite = useDefault ? defaultIcon : iconOverride;
        PrepareInOutPumpSequence();
        inSeq.Play();
    }

    void PrepareInOutPumpSequence()
    {
        // Runs for 0.05 + 0.4 + 0.1 = 0.55 s: a short wait, growth from 0.8 to 1, then the fade.
        inSeq = Tweens.Sequence()
            .AppendCallback(() => iconRoot.SetUniformScale(0.8f))
            .AppendInterval(0.05f)
            .AppendCallback(() => icon.gameObject.SetActive(true))
            .Append(iconRoot.DOScale(1f, 0.4f))
            .Append(icon.DOFade(0f, 0.1f))
            // a flash frees its marker once it has faded, so that flashes do not use up the pool
            .OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>
    /// Reset calls this on a marker's first use, before either sequence has been built, so killing
    /// an unset sequence has to be harmless.
    /// </summary>
    protected void KillSequences()
    {
        inSeq.Kill();
        idleSeq.Kill();
        icon.transform.DOKill();
        iconRoot.DOKill();
    }

    /// <summary>
    /// Restores size and colour of an extra sprite, but also hides it; the entrance must activate
    /// it again. Tweens on the renderer and on its transform are stopped separately.
    /// </summary>
    protected static void Whole(SpriteRenderer r)
    {
        Tweens.Kill(r);
        r.gameObject.SetActive(false);
        r.transform.DOKill();
        r.transform.SetUniformScale(1f);
        r.color = Color.white;
    }
}

/// <summary>The mark over a card the player may target: the requesting card's icon, or a plain target sign.</summary>
public sealed class TargetInputMarkerController : InputMarkerController
{
    public SpriteRenderer underIcon = null!;

    public override void PumpIn(bool flip, Sprite? iconOverride, bool useDefault)
    {
        base.PumpIn(flip, iconOverride, useDefault);
        // Comes after the base call, because the Reset in there puts the icon back to scale 1. A
        // card's icon is drawn 2.6 times larger than the plain sign.
        icon.transform.SetUniformScale(useDefault ? 1f : 2.6f);
    }

    public override void PrepareInPumpSequence(bool useDefault)
    {
        base.PrepareInPumpSequence(useDefault);
        // Appended after the growth, so the sprite under the sign appears at 0.4 s, just as the
        // idle sequence that animates it begins.
        if (useDefault) inSeq.AppendCallback(() => underIcon.gameObject.SetActive(true));
    }

    public override void PrepareIdleSequence()
    {
        idleSeq = Tweens.Sequence()
            .Append(icon.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 0.1f), 1.8f).SetEase(Ease.Linear));
        // With the plain sign, the sprite under it swells to 1.5 and fades from alpha 0.5 to 0
        // during each 1.8 s pulse. With a card's icon that sprite stays hidden, and the icon
        // pulses alone.
        if (icon.sprite == defaultIcon)
        {
            idleSeq.Join(underIcon.transform.DOScale(1.5f, 1.8f));
            idleSeq.Join(underIcon.DOFade(0f, 1.8f).From(0.5f));
        }
        idleSeq.SetEase(Ease.Linear).SetLoops(-1);
        idleSeq.Pause();
    }

    public override void SelectedPump()
    {
        KillSequences();
        // Killing the idle sequence would leave this sprite frozen partway through its swell, so
        // it is hidden at once.
        underIcon.gameObject.SetActive(false);
        icon.transform.DOPunchScale(new Vector3(0.18f, 0.18f, 0.18f), 0.6f)
            .OnComplete(() => gameObject.SetActive(false));
    }

    public override void Reset()
    {
        base.Reset();
        Whole(underIcon);
    }
}

/// <summary>The mark over a place a card may land on: a frame with corners and trails that lean to its side.</summary>
public sealed class FramedInputMarkerController : InputMarkerController
{
    public SpriteRenderer frame = null!;
    public SpriteRenderer corners = null!;
    public SpriteRenderer trails = null!;

    public override void PumpIn(bool flip, Sprite? iconOverride, bool useDefault)
    {
        base.PumpIn(flip, iconOverride, useDefault);
        // Replaces the sprite the base chose, so this marker doesn't show defaultIcon here. A null
        // override leaves the frame and corners without a picture.
        icon.sprite = iconOverride;
        if (useDefault) return;
        trails.flipX = flip;
        // Set after the base call, whose Reset turns the rotation back to 0. The tilt and the
        // trails lean to opposite sides depending on flip; a plain marker has neither.
        icon.transform.localRotation = flip ? 7.5f : -7.5f;
    }

    public override void PrepareInPumpSequence(bool useDefault)
    {
        base.PrepareInPumpSequence(useDefault);
        // Inserted at fixed times, not appended, so these run alongside the base entrance: the
        // parts are switched on at 0.05 s and fade in from 0.1 to 0.4 s, while the icon grows.
        inSeq.InsertCallback(0.05f, () =>
        {
            frame.gameObject.SetActive(true);
            corners.gameObject.SetActive(true);
            if (!useDefault) trails.gameObject.SetActive(true);
        });
        inSeq.Insert(0.1f, frame.DOFade(1f, 0.3f).From(0f));
        inSeq.Insert(0.1f, corners.DOFade(1f, 0.3f).From(0f));
        inSeq.Insert(0.1f, trails.DOFade(1f, 0.3f).From(0f));
    }

    public override void PrepareIdleSequence()
    {
        // The corners alone pulse; the frame, icon and trails stay still while the player chooses.
        idleSeq = Tweens.Sequence()
            .Append(corners.transform.DOPunchScale(new Vector3(0.05f, 0.05f, 0.05f), 1.8f))
            .SetEase(Ease.InOutSine)
            .SetLoops(-1);
        idleSeq.Pause();
    }

    public override void SelectedPump()
    {
        KillSequences();
        // The four fades and the icon's pulse run together for 0.4 s, then the marker is hidden.
        // The sprites end at alpha 0, and Reset restores them at the next use.
        Tweens.Sequence()
            .Append(corners.DOFade(0f, 0.4f))
            .Join(frame.DOFade(0f, 0.4f))
            .Join(icon.DOFade(0f, 0.4f))
            .Join(trails.DOFade(0f, 0.4f))
            .Join(icon.transform.DOPunchScale(new Vector3(0.22f, 0.22f, 0.22f), 0.4f))
            .OnComplete(() => gameObject.SetActive(false))
            .Play();
    }

    public override void Reset()
    {
        base.Reset();
        Whole(frame);
        Whole(corners);
        Whole(trails);
    }
}
