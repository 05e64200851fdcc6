/*
 * Decides whether a card shows its corner badge, which icon it carries and how it moves when the
 * card's effect fires. Callers first use EnableIfNeded to show or hide it, then the pump,
 * no-target and fade methods, which only set animator triggers; the animator's state changes come
 * back through OnState, where the tweens are made. The animator needs the states that Configure
 * adds. The cooldown dots and the corner offsets below are independent of the badge.
 */
using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The corner badge of a special card: a star, or an hourglass while its counter stands at 2.</summary>
public sealed class AbilityCornerController : Behaviour
{
    public SpriteRenderer icon = null!;
    public SpriteRenderer glow = null!;
    public SpriteRenderer corner = null!;
    SpriteAnimator? _animator;
    Contexts _contexts = null!;
    EffectsProcessor? _effProc;

    public SpriteAnimator? animator => _animator;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _animator = gameObject.GetComponent<SpriteAnimator>();
        // This subscription is what turns animator states into visible movement; without an
        // animator the triggers do nothing.
        if (_animator != null) _animator.stateChanged += OnState;
    }

    EffectsProcessor? effProc
    {
        get
        {
            // Looked up on demand and then kept, so the processor may be registered after this
            // badge awakes. Until then the result is null and callers must cope with it.
            if (_effProc == null && _contexts.refs.hasEffectsProcessor) _effProc = _contexts.refs.effectsProcessor.obj;
            return _effProc;
        }
    }

    ViewManager? viewManager => _contexts.refs.hasViewManager ? _contexts.refs.viewManager.value : null;

    /// <summary>
    /// True as soon as one of the card's bindings equals one of the triggers. Null triggers are
    /// skipped, and an entity without a card or bindings gives false.
    /// </summary>
    static bool HasBinding(GameEntity e, params Trigger?[] triggers)
    {
        if (!e.hasCard || e.card.obj?.triggerBindings is not { } bindings) return false;
        foreach (var b in bindings)
            foreach (var t in triggers)
                if (t != null && b.trigger != null && b.trigger.Equals(t)) return true;
        return false;
    }

    public void EnableIfNeded(GameEntity entity)
    {
        var p = effProc;
        var show = false;
        // An override decides alone, even for a face-down card; without one, a missing effects
        // processor leaves the badge hidden.
        if (entity.hasStarOverride) show = !entity.starOverride.doHide;
        else if (p != null)
        {
            var current = _contexts.game.currentEffectEntity;
            // The flip counts as forced when the running effect has owners and this card is not
            // among them. If card A's effect turns up card B, B's own flip binding does not bring
            // up the badge.
            var forcedFlip = current != null && current.hasOwners && !current.owners.list.Contains(entity);
            var reacting = HasBinding(entity, p.onAfterAnyMatch, p.onFlipReaction, p.onReaper, p.onDamage, p.onDefense, p.onOffense, p.onAllyDamaged)
                || (HasBinding(entity, p.onFlipFaceUp) && entity.hasFlippingFaceUp && !forcedFlip && !entity.isNoTarget);
            show = entity.isFaceUp && !entity.isGoal &&
                   (ViewTraits.IsBoss(_contexts, entity) || ViewTraits.IsMagicImmunity(_contexts, entity) || ViewTraits.HasTrample(_contexts, entity)
                    || ViewTraits.HasProvoke(_contexts, entity) || ViewTraits.IsFragile(_contexts, entity) || ViewTraits.IsPoisonous(_contexts, entity)
                    || reacting);
        }
        if (show) SelectIcon(entity);
        icon.gameObject.SetActive(show);
        glow.gameObject.SetActive(show);
        corner.gameObject.SetActive(show);
        // Undoes the half turns added by ActivationHourglass, which the Reset state does not
        // touch.
        icon.transform.localRotation = 0f;
        // Restores the scale and the alphas that an earlier pump or fade may have changed.
        if (show) _animator?.Play("Reset");
    }

    public void SelectIcon(GameEntity entity)
    {
        var vm = viewManager;
        // Only a counter of exactly 2 gives the hourglass; 1, 3 or no counter gives the star. The
        // literal names serve when the view manager or its icon name is missing.
        var name = entity.hasCounter && entity.counter.value == 2 ? vm?.hourglassIcon ?? "icon_hourglass" : vm?.starIcon ?? "icon_star";
        icon.sprite = ArtLibrary.Get(name);
    }

    public void NoTarget(GameEntity entity)
    {
        var p = effProc;
        // A card bound to one of these four triggers trembles and keeps its badge; another card's
        // badge trembles and fades away.
        Trigger(p != null && HasBinding(entity, p.onAfterAnyMatch, p.onFlipReaction, p.onReaper, p.onDamage)
            ? "ActivationNoTarget" : "ActivationOneTimeHide");
    }

    public void Pump(GameEntity entity)
    {
        var p = effProc;
        // A card that reacts to being flipped but not to matches pumps once and fades; the others
        // pump and keep the badge. Without a processor the badge is kept.
        Trigger(p != null && HasBinding(entity, p.onFlipFaceUp) && !HasBinding(entity, p.onAfterAnyMatch)
            ? "ActivationOneTime" : "Activation");
    }

    public void PumpHourglass(GameEntity entity)
    {
        var vm = viewManager;
        // Tests the picture on show instead of the counter, so a star is never turned as if it
        // were an hourglass.
        if (icon.sprite != null && icon.sprite == ArtLibrary.Get(vm?.hourglassIcon ?? "icon_hourglass"))
            gameObject.GetComponent<SpriteAnimator>()?.SetTrigger("ActivationHourglass");
    }

    public void Repaint(Color colour) => icon.color = colour;

    public void FadeOut() => Trigger("ActivationHideFast");

    /// <summary>Re-picks the icon for the card that holds the badge.</summary>
    public void UpdateIcon()
    {
        if (EntityLink.FindEntity(this) is GameEntity e) SelectIcon(e);
    }

    void Trigger(string name)
    {
        _animator?.SetTrigger(name);
    }

    // the animator's states have no pictures of their own: each one plays a small tween of the badge
    void OnState(string state)
    {
        // A state reached while the badge is inactive starts no tweens.
        if (!gameObject.activeInHierarchy) return;
        var t = icon.transform;
        switch (state)
        {
            case "Reset":
                t.DOKill();
                t.localScale = Vector3.One;
                icon.alpha = 1f;
                corner.alpha = 1f;
                glow.alpha = 0.6f;
                break;
            case "Activation":
            case "ActivationOneTime":
            case "ActivationHourglass":
                // Stops an earlier pump first, so that two tweens do not compete for the icon's
                // scale.
                t.DOKill();
                Tweens.Sequence().Append(t.DOScale(1.6f, 0.15f)).Append(t.DOScale(1f, 0.2f)).Play();
                // The turn is relative, so each one adds 180 degrees to the current angle. It
                // lasts 0.35, as long as the growing and shrinking together (0.15 + 0.2).
                if (state == "ActivationHourglass") t.DOLocalRotate(180f, 0.35f, RotateMode.Beyond360).SetRelative();
                if (state == "ActivationOneTime") FadeAll(0.4f);
                break;
            case "ActivationNoTarget":
                ViewHelper.GetTrembleSequence(t).Play();
                break;
            case "ActivationOneTimeHide":
                ViewHelper.GetTrembleSequence(t).Play();
                FadeAll(0.4f);
                break;
            case "ActivationHideFast":
                FadeAll(0.1f);
                break;
        }
    }

    void FadeAll(float time)
    {
        ViewHelper.DoFadeOut(icon, time);
        ViewHelper.DoFadeOut(corner, time);
        ViewHelper.DoFadeOut(glow, time);
    }

    /// <summary>The badge's animator states and the triggers that lead to them.</summary>
    public static void Configure(SpriteAnimator animator)
    {
        animator.AddState("Reset");
        animator.defaultState = "Reset";
        // Each trigger shares its name with the state it leads to, so the names passed to Trigger
        // are the ones OnState switches on. A new name needs an entry here and a case there.
        foreach (var trigger in new[] { "ActivationNoTarget", "ActivationOneTimeHide", "ActivationOneTime", "Activation", "ActivationHourglass", "ActivationHideFast" })
        {
            animator.AddState(trigger, 0.4f, "Idle");
            animator.AddTriggerTransition(null, trigger, trigger);
        }
        animator.AddState("Idle");
    }
}

/// <summary>Up to three cooldown dots, centred under a card.</summary>
public sealed class AttackCooldownController : Behaviour
{
    public const int MAX_DOTS = 3;

    public GameObject[] dots = [];
    public float xSpacing = 0.18f;
    public Sprite? solidSquare;
    public Sprite? emptySquare;

    public void ShowDots(int n, int max)
    {
        // A max of 1 with n at 0 shows one filled dot. Otherwise there are max - 1 dots with the
        // first n filled: max 3 and n 1 give two dots, one solid and one empty.
        var single = max == 1 && n == 0;
        var count = single ? 1 : max - 1;
        var filled = single ? 1 : n;
        // Centres the row on x = 0. With a spacing of 0.18, two dots stand at -0.09 and 0.09,
        // three at -0.18, 0 and 0.18.
        for (var i = 0; i < count && i < dots.Length; i++)
            dots[i].transform.localPosition = new Vector3(xSpacing * i + xSpacing * (3 - count) * 0.5f - xSpacing, 0, 0);
        // Runs over the unused dots too, so those left from an earlier, longer row are switched
        // off.
        for (var i = 0; i < MAX_DOTS && i < dots.Length; i++)
        {
            dots[i].SetActive(i < count);
            var r = dots[i].GetComponent<SpriteRenderer>();
            if (r != null) r.sprite = i < filled ? solidSquare : emptySquare;
        }
    }

    public void HideAllDots()
    {
        foreach (var d in dots) d.SetActive(false);
    }
}

/// <summary>Four corner offsets of a rectangle scaled by c.</summary>
public class Corners
{
    public List<Vector2> list;

    /// <summary>
    /// The order zigzags instead of going round the rectangle: X 2, Y 4 and c 0.5 give (1, 2), (1,
    /// -2), (-1, 2), (-1, -2).
    /// </summary>
    public Corners(float X, float Y, float c) =>
        list = [new(c * X, c * Y), new(c * X, -c * Y), new(-c * X, c * Y), new(-c * X, -c * Y)];
}
