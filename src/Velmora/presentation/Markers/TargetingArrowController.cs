/*
 * Shows two drag aids, the targeting arrow and the slow chain's circles, from events of the shared
 * contexts. Both controllers subscribe in Awake and then wait to be called: a position event
 * places the renderers, a removal event hides them. Event positions are relative to the board, so
 * the board root's position is added first, or zero while there is none. For the arrow, Draw
 * places, sizes and turns the shaft, and LayOutSegments spreads the head and dots along it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The arrow from a dragged ability (or the hero) to the finger, drawn as a shaft with dots thinning toward the origin.</summary>
public sealed class TargetingArrowController : Behaviour, IAnyArrowPointerPositionListener, IAnyArrowPointerPositionRemovedListener,
    IAnyAbilityDragRemovedListener
{
    Contexts _contexts = null!;
    public SpriteRenderer arrow = null!;
    public List<SpriteRenderer> _segments = new();
    public float fingerShift;
    /// <summary>
    /// Used twice: Draw needs 1.5 times this length (0.45) to draw, and segments are placed only
    /// while more than this remains to the origin.
    /// </summary>
    public float show_threshold = 0.3f;
    public float STEP = 0.26f;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        fingerShift = 0.33f;
        _contexts.AddAnyListeners(this);
    }

    public IReadOnlyList<SpriteRenderer> segments => _segments;

    public void OnAnyArrowPointerPosition(GameEntity entity, Vector2 value)
    {
        var game = _contexts.game;
        var dragged = game.dragStartEntity;
        if (dragged == null)
        {
            arrow.gameObject.SetActive(false);
            return;
        }
        var root = _contexts.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;
        Vector2 origin;
        if (dragged.isHero && ViewService.singleton.heroView?.heroEnergyCircle is { } circle)
        {
            var p = circle.transform.position;
            origin = new Vector2(p.X, p.Y);
        }
        else origin = root + (dragged.hasPosition ? dragged.position.value : Vector2.Zero);
        var target = root + value + new Vector2(0, fingerShift);
        Draw(origin, target);
    }

    void Draw(Vector2 origin, Vector2 target)
    {
        var d = target - origin;
        var length = d.Length();
        // With the default threshold, length is at least 0.45 past this check, so LayOutSegments
        // can divide by it.
        if (show_threshold * 1.5f > length) return;
        arrow.gameObject.SetActive(true);
        arrow.transform.localPosition = new Vector3(origin, arrow.transform.localPosition.Z);
        arrow.size = new Vector2(length, arrow.size.Y);
        LayOutSegments(length);
        // Atan2 gives radians and the rotation is in degrees: a target straight above the origin,
        // d = (0, 2), turns the shaft by 90.
        arrow.transform.localRotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    /// <summary>
    /// Walks from the target back to the origin; m is the distance left and t goes from 0 toward 1.
    /// With length 1, m is 1, 0.74 and about 0.48, which puts the head at 0.85 and dots at 0.59 and
    /// 0.33; the next m, about 0.21, is under the threshold and ends the loop. Segments left over
    /// stay hidden.
    /// </summary>
    void LayOutSegments(float length)
    {
        foreach (var s in _segments) s.gameObject.SetActive(false);
        var m = length;
        for (var i = 0; m > show_threshold && i < _segments.Count; i++)
        {
            var t = 1 - m / length;
            var s = _segments[i];
            s.transform.localPosition = new Vector3(m - 0.15f, 0, s.transform.localPosition.Z);
            s.gameObject.SetActive(true);
            s.color = Color.white.WithAlpha(1 - Easing.Evaluate(Ease.InSine, t));
            // OutBack overshoots, so the scale dips a little below 0.55 before it settles there.
            s.transform.SetUniformScale(1 + (0.55f - 1) * Easing.Evaluate(Ease.OutBack, t));
            m -= STEP * (1 + 0.15f * Easing.Evaluate(Ease.InCubic, t));
        }
    }

    public void OnAnyArrowPointerPositionRemoved(GameEntity entity) => arrow.gameObject.SetActive(false);

    public void OnAnyAbilityDragRemoved(GameEntity entity) => arrow.gameObject.SetActive(false);
}

/// <summary>The circles that show where a slow card's drag starts and when it has reached its limit.</summary>
public sealed class SlowChainController : Behaviour, IAnySlowChainListener, IAnySlowChainRemovedListener
{
    Contexts _contexts = null!;
    public SpriteRenderer circle = null!;
    public SpriteRenderer circle2 = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.AddAnyListeners(this);
    }

    public void OnAnySlowChain(GameEntity entity, Vector2 start, bool borderHit)
    {
        var root = _contexts.refs.hasBoardRoot ? _contexts.refs.boardRoot.pos : Vector2.Zero;
        var at = new Vector3(root + start, -1);
        circle.transform.position = at;
        circle2.transform.position = at;
        // Tested before the circle is switched on below, so the fade and growth play only when it
        // appears; later events of the same drag just move it.
        if (!circle.gameObject.activeSelf)
        {
            circle.alpha = 0;
            Tweens.Sequence()
                .Append(circle.DOFade(1f, 0.1f).SetEase(Ease.Linear))
                .Join(circle.transform.DOScale(1f, 0.2f).From(0.2f * Vector3.One))
                .Play();
        }
        circle.gameObject.SetActive(true);
        circle2.gameObject.SetActive(borderHit);
    }

    public void OnAnySlowChainRemoved(GameEntity entity)
    {
        circle.gameObject.SetActive(false);
        circle2.gameObject.SetActive(false);
    }
}
