using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// A card dragged, touched, lifted as a drag's target, or zoomed in with a tooltip.
public sealed partial class CardView
{
    // ---- drag

    public void OnDragStart(GameEntity entity) => FollowDrag(entity);

    public void OnDragStartRefresh(GameEntity entity) => FollowDrag(entity);

    void FollowDrag(GameEntity entity)
    {
        transform.SetUniformScale(SELECTED_SCALE);
        _collider.enabled = false;
        glow.transform.localScale = Vector3.One;
        glow.gameObject.SetActive(false);
        var p = getDragPosition?.Invoke(entity) ?? (entity.hasPosition ? entity.position.value : Vector2.Zero);
        var input = _contexts.input;
        if (ViewTraits.IsSlow(_contexts, entity) && !entity.isElevated && input.hasDragOrigin)
        {
            var o = input.dragOrigin.pos;
            var dist = Vector2.Distance(o, p);
            var borderHit = dist > 1.33f;
            if (borderHit) p = o + 1.33f * Vector2.Normalize(p - o);
            var game = _contexts.game;
            if (game.hasSlowChain && game.slowChain.borderHit != borderHit) game.ReplaceSlowChain(game.slowChain.start, borderHit);
        }
        transform.localPosition = new Vector3(p.X, p.Y, DRAGGING_Z);
    }

    public void OnDragStartRemoved(GameEntity entity)
    {
        _collider.enabled = true;
        if (entity.isOffenseLock || entity.isOffense || entity.isHero || !entity.hasPosition) return;
        var p = entity.position.value;
        MoveHonoringZ(entity, p.X, p.Y, true, 1f);
    }

    public void OnDragOver(GameEntity entity)
    {
        var game = _contexts.game;
        var dragged = game.dragStartEntity;
        var dove = _effProc?.dove;
        bool IsDove(GameEntity? e) => e != null && dove != null && e.hasCard && (ReferenceEquals(e.card.obj, dove) || e.card.obj.Equals(dove));
        var white = dragged != null && !dragged.isHero &&
                    (dragged.isElevated || (game.isDovePresent && !IsDove(entity) && !IsDove(dragged)));
        glow.color = white || !entity.hasSuit ? Color.white : entity.suit.value.glowColor;
        if (dragged == entity) return;
        glow.transform.localScale = Vector3.One;
        glow.transform.DOKill();
        if (!glow.gameObject.activeSelf)
        {
            glow.gameObject.SetActive(true);
            _glowSequence.Restart();
        }
    }

    public void OnDragOverRemoved(GameEntity entity)
    {
        _glowSequence.Rewind();
        _glowSequence.Pause();
        glow.gameObject.SetActive(false);
    }

    public void OnTouched(GameEntity entity) => transform.localRotation += -1.5f;

    public void OnTouchedRemoved(GameEntity entity) => transform.localRotation = 0f;

    public void OnElevated(GameEntity entity)
    {
        transform.DOScale(1.05f, 0.1f);
        var lp = transform.localPosition;
        SetDepth(lp.Z - 0.1f);
        _elevateSequence.Kill();
        _elevateSequence = Tweens.Sequence()
            .Append(transform.DOLocalRotate(1.5f, 0.3f))
            .Append(transform.DOLocalRotate(-1.5f, 0.3f))
            .SetLoops(-1);
        _elevateSequence.Play();
    }

    public void OnElevatedRemoved(GameEntity entity)
    {
        _elevateSequence.Kill();
        _elevateSequence = Tweens.Sequence()
            .Append(transform.DOScale(1f, 0.1f))
            .Join(transform.DOLocalRotate(0f, 0.1f));
        _elevateSequence.Play();
        var y = entity.hasPosition ? entity.position.value.Y : transform.localPosition.Y;
        SetDepth(y / Y_TO_Z_COEFFICIENT);
    }

    // ---- zoom with a tooltip

    Transform? tooltipRoot => tooltipRootOverride ?? CameraController.instance?.tooltipRoot;

    public void OnTooltip(GameEntity entity, TooltipType type)
    {
        if (type == TooltipType.TrailerZoom) TrailerZoomIn(entity);
        else BasicZoomIn();
    }

    public void BasicZoomIn()
    {
        var anchor = tooltipRoot?.position ?? transform.position;
        var time = EffectsTimings.zoomInTime;
        _transformSequence = Tweens.Sequence();
        _transformSequence.OnStart(() => transform.localRotation = 0f);
        _transformSequence.Append(transform.DOMove(anchor, time)).Join(transform.DOScale(2.5f, time));
        _transformSequence.Play();
    }

    public void TrailerZoomIn(GameEntity entity)
    {
        var T = EffectsTimings.trailerZoomTime;
        var a = tooltipRoot?.position ?? transform.position;
        var lp = transform.localPosition;
        transform.localPosition = lp - new Vector3(0, 0, 6);
        _transformSequence = Tweens.Sequence();
        _transformSequence.OnStart(() => transform.localRotation = 0f);
        _transformSequence.Append(transform.DOScale(3.25f, T).SetEase(Ease.OutQuint))
            .Insert(0, transform.DOMove(a + new Vector3(0.5f, 0.5f, 0), 0.6f * T).SetEase(Ease.OutQuad))
            .Insert(0, transform.DOLocalRotate(2.5f, 0.6f * T).SetEase(Ease.OutQuad))
            .Insert(0.6f * T, transform.DOMove(a, 0.4f * T).SetEase(Ease.InQuad))
            .Insert(0.6f * T, transform.DOLocalRotate(0f, 0.4f * T).SetEase(Ease.InQuad));
        _transformSequence.Play();
    }

    public void OnTooltipRemoved(GameEntity entity)
    {
        if (entity.isTrailerZoomOut) ReturnAfterTrailerZoom(entity);
        else ReturnAfterZoomIn(entity);
    }

    public void ReturnAfterZoomIn(GameEntity entity)
    {
        _transformSequence.Kill();
        var p = entity.hasPosition ? entity.position.value : Vector2.Zero;
        var half = EffectsTimings.zoomInTime / 2;
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(new Vector3(p.X, p.Y, p.Y / Y_TO_Z_COEFFICIENT), half))
            .Join(transform.DOScale(1f, half).SetEase(Ease.OutQuad));
        _transformSequence.Play();
    }

    public void ReturnAfterTrailerZoom(GameEntity entity)
    {
        var D = 0.75f * EffectsTimings.trailerZoomTime;
        var p = entity.hasPosition ? entity.position.value : Vector2.Zero;
        var target = new Vector3(p.X, p.Y, p.Y / Y_TO_Z_COEFFICIENT);
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOScale(1f, D).SetEase(Ease.InQuint))
            .Join(transform.DOLocalMove(transform.localPosition + new Vector3(-0.5f, 0, 0), 0.4f * D).SetEase(Ease.OutQuad))
            .Join(transform.DOLocalRotate(-3f, 0.4f * D).SetEase(Ease.OutQuad))
            .Insert(0.4f * D, transform.DOLocalMove(target, 0.6f * D).SetEase(Ease.InQuad))
            .Insert(0.4f * D, transform.DOLocalRotate(0f, 0.6f * D).SetEase(Ease.InQuad));
        _transformSequence.Play();
    }
}
