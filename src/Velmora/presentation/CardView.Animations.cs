using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// Flips, moves, arrivals, deaths and departures; the timings and the sound the card's animations share.
public sealed partial class CardView
{
    /// <summary>Seconds of an effect class by its name, as the timing table gives them.</summary>
    static float D(string effectClass) =>
        EffectsTimings.map.TryGetValue(effectClass, out var m) ? m * EffectsTimings.defaultTiming : 0f;

    float moveDuration => _contexts.refs.hasConfig ? _contexts.refs.config.value.moveDuration : 0.3f;

    static Ease CurveEase(string? name, Ease fallback) =>
        name != null && Enum.TryParse<Ease>(name, out var e) ? e : fallback;

    void PlayFlipSound()
    {
        var sound = _contexts.sound;
        if (sound.hasSoundBank && sound.soundBank.obj?.cardFlip is { } clip) sound.CreateEntity().AddPlaySound(clip);
    }

    // ---- flips

    public void OnFlippingFaceUp(GameEntity entity, bool isFirstHalf)
    {
        var d = D("FlipFaceUpEffect");
        var index = entity.creationIndex;
        _transformSequence = Tweens.Sequence();
        if (isFirstHalf)
        {
            PlayFlipSound();
            _transformSequence.Append(transform.DOScale(1.1f, d / 6));
            _transformSequence.Append(transform.DOScaleX(0.1f, d / 2 - d / 6));
            _transformSequence.Join(transform.DOScaleY(1.25f, d / 2 - d / 6));
            _transformSequence.OnComplete(() => FaceDownToFaceUp(entity, index));
        }
        else
        {
            _transformSequence.Append(transform.DOScale(1f, d / 2 - d / 6));
            _transformSequence.OnComplete(() =>
            {
                if (StillAlive(entity, index)) EntityService.FlipFaceUpEnded(entity);
            });
        }
        _transformSequence.Play();
    }

    public void FaceDownToFaceUp(GameEntity entity) => FaceDownToFaceUp(entity, entity.creationIndex);

    void FaceDownToFaceUp(GameEntity entity, int index)
    {
        if (StillAlive(entity, index)) EntityService.FlipFaceUpHalfway(entity);
    }

    public void OnFlippingFaceDown(GameEntity entity, bool isFirstHalf)
    {
        var d = D("FlipFaceDownEffect");
        var index = entity.creationIndex;
        _transformSequence = Tweens.Sequence();
        if (isFirstHalf)
        {
            _transformSequence.Append(transform.DOScale(1.1f, d / 6));
            _transformSequence.Append(transform.DOScaleX(0.1f, d / 2 - d / 6));
            _transformSequence.Join(transform.DOScaleY(1.25f, d / 2 - d / 6));
            _transformSequence.OnComplete(() => FaceUpToFaceDown(entity, index));
        }
        else
        {
            _transformSequence.Append(transform.DOScale(1f, d / 2 - d / 6));
            _transformSequence.OnComplete(() =>
            {
                if (StillAlive(entity, index)) EntityService.FlipFaceDownEnded(entity);
            });
        }
        _transformSequence.Play();
    }

    public void FaceUpToFaceDown(GameEntity entity) => FaceUpToFaceDown(entity, entity.creationIndex);

    void FaceUpToFaceDown(GameEntity entity, int index)
    {
        if (StillAlive(entity, index)) EntityService.FlipFaceDownHalfway(entity);
    }

    public void OnFlippingFaceUpRemoved(GameEntity entity)
    {
        if (ViewTraits.IsImmobile(_contexts, entity)) PlayChainsAnimation();
    }

    void PlayChainsAnimation()
    {
        if (!immobileChainsRoot.activeInHierarchy) return;
        foreach (var child in immobileChainsRoot.transform.children)
        {
            if (!child.gameObject.activeSelf) continue;
            var anim = child.gameObject.GetComponent<SpriteAnimator>();
            if (anim == null) continue;
            anim.Play("Rattle");
            ViewHelper.GetSmallTrembleSequence(child).Play();
            return;
        }
    }

    public void OnNewFaceUpCard(GameEntity entity)
    {
        var t = D("CreateNewCardOnTopEffect");
        var index = entity.creationIndex;
        transform.DOKill();
        transform.localScale = new Vector3(0.1f, 1.25f, 1f);
        transform.DOScale(Vector3.One, t / 2 - t / 6).OnComplete(() =>
        {
            if (StillAlive(entity, index)) entity.isNewFaceUpCard = false;
        });
    }

    // ---- moves

    public override void OnPosition(GameEntity entity, Vector2 value)
    {
        if (entity.isOfferScaleIn || entity.hasFinalBossEntry) return;
        if (_contexts.game.isDismountTrample && _contexts.game.isOffense) return;
        if (!entity.hasPosition) return;
        var p = entity.position.value;
        if (entity.isInstantMove)
        {
            _moveSequence.Kill();
            transform.localPosition = new Vector3(p.X, p.Y, p.Y / Y_TO_Z_COEFFICIENT);
            entity.isInstantMove = false;
        }
        else if (entity.isFlying) FlyToPosition(entity);
        else if (entity.isSpiderMove) SpiderMoveUp(entity);
        else if (entity.isJumping) JumpToPosition(entity);
        else MoveHonoringZ(entity, p.X, p.Y, false, 1f);
    }

    public void MoveHonoringZ(GameEntity entity, float x, float y, bool doFastMove, float scale)
    {
        var index = entity.creationIndex;
        var z = y / Y_TO_Z_COEFFICIENT;
        var shift = 0f;
        if (entity.isOffense || entity.isOffenseLock || entity.isActivation || entity.isStayOnTop) shift = ON_TOP_SHIFT;
        else if (entity.isDefense) shift = DEFENSE_SHIFT;
        z -= shift;
        var m = moveDuration;
        var input = _contexts.input;
        var duration = doFastMove || (input.hasDragOrigin && input.dragOrigin.pos == new Vector2(x, y)) ? 0.2f * m : m;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence().Append(transform.DOLocalMove(new Vector3(x, y, z), duration));
        _moveSequence.OnStart(() =>
        {
            if (!StillAlive(entity, index)) return;
            if (!entity.isDead) transform.SetUniformScale(scale);
            else SetDepth(y / Y_TO_Z_COEFFICIENT);
        });
        if (shift > 0)
        {
            _moveSequence.OnComplete(() =>
            {
                SetDepth(z + shift);
                if (StillAlive(entity, index)) entity.isStayOnTop = false;
            });
        }
        _moveSequence.Play();
    }

    void SetDepth(float z)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, z);
    }

    public void FlyToPosition(GameEntity entity)
    {
        var p = entity.position.value;
        var z = p.Y / Y_TO_Z_COEFFICIENT - 0.1f;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence();
        _moveSequence.OnStart(() => SetDepth(z));
        _moveSequence.Append(transform.DOLocalRotate(p.X < transform.localPosition.X ? 1.5f : -1.5f, 0.05f));
        _moveSequence.Append(transform.DOLocalMove(new Vector3(p.X, p.Y, z), moveDuration));
        _moveSequence.OnComplete(() =>
        {
            SetDepth(z + 0.1f);
            transform.localRotation = 0f;
        });
        _moveSequence.Play();
    }

    public void SpiderMoveUp(GameEntity entity)
    {
        entity.isSpiderMove = false;
        var p = entity.position.value;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(new Vector3(p.X, p.Y, transform.localPosition.Z), 1.2f * moveDuration)
                .SetEase(CurveEase(viewManager?.spiderCurve, Ease.InOutSine)));
        _moveSequence.Play();
    }

    public void JumpToPosition(GameEntity entity)
    {
        var t = D("DragonShoveEffect");
        var index = entity.creationIndex;
        var target = entity.position.value;
        var z = transform.localPosition.Z / Y_TO_Z_COEFFICIENT - 1f;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence();
        _moveSequence.OnStart(() => SetDepth(z));
        _moveSequence.AppendInterval(0.2f * t);
        _moveSequence.Append(transform.DOLocalJump(new Vector3(target.X, target.Y, z), -0.5f, 1, 0.8f * t));
        _moveSequence.SetEase(CurveEase(viewManager?.shoveCurve, Ease.OutBack));
        _moveSequence.OnComplete(() =>
        {
            SetDepth(target.Y / Y_TO_Z_COEFFICIENT);
            if (StillAlive(entity, index)) entity.isJumping = false;
        });
        _moveSequence.Play();
    }

    // ---- arrivals

    public void OnOfferScaleIn(GameEntity entity)
    {
        if (_contexts.input.isStartDraft) return;
        transform.DOKill();
        transform.SetUniformScale(0f);
        transform.DOScale(1f, 0.45f).SetEase(Ease.OutCubic);
    }

    public void OnFinalBossEntry(GameEntity entity, CardAsset boss)
    {
        var pos = entity.hasPosition ? entity.position.value : new Vector2(transform.localPosition.X, transform.localPosition.Y);
        var p = new Vector3(pos.X, pos.Y, pos.Y / Y_TO_Z_COEFFICIENT);
        var index = entity.creationIndex;
        var seq = Tweens.Sequence();
        var spaceship = _effProc?.spaceship;
        if (spaceship != null && boss != null && boss.name == spaceship.name)
        {
            p += new Vector3(0, 0, 0.1f);
            seq.OnStart(() => transform.localPosition = p - new Vector3(0, 0.2475f, 0));
            seq.AppendInterval(0.5f);
            seq.AppendCallback(() =>
            {
                var sound = _contexts.sound;
                if (sound.hasSoundBank && sound.soundBank.obj?.heroMove is { } clip) sound.CreateEntity().AddPlaySound(clip);
            });
            seq.Append(transform.DOLocalMove(p + new Vector3(0, 0.2475f, 0), 0.5f));
            seq.Append(transform.DOLocalMove(p, 0.5f));
        }
        else
        {
            transform.localPosition = new Vector3(pos.X < 2 ? p.X - 5 : p.X + 5, p.Y - 5, pos.Y / Y_TO_Z_COEFFICIENT);
            seq.AppendInterval(0.4f);
            seq.AppendCallback(() => transform.SetUniformScale(3f));
            seq.Append(transform.DOScale(1.4f, 0.8f));
            seq.Join(transform.DOLocalMove(p, 0.5f));
            seq.Append(transform.DOScale(1f, 0.2f));
            seq.SetEase(Ease.InQuad);
            seq.OnComplete(() =>
            {
                if (StillAlive(entity, index) && entity.hasSuit) AddFinalBossClear(entity.suit.value);
            });
        }
        seq.Play();
    }

    public void AddFinalBossClear(Suit suit)
    {
        if (_contexts.game.hasFinalBossClearBaseDeck) return;
        _contexts.game.CreateEntity().ReplaceFinalBossClearBaseDeck(suit);
    }

    // ---- deaths and departures

    public void OnDead(GameEntity entity)
    {
        if (entity.isPickup) return;
        var t = 2 * D("DieEffect");
        _collider.enabled = false;
        if (entity.isGhostFade)
        {
            entity.isActivationFadeOut = true;
            GhostFade(entity, t);
            return;
        }
        skullIcon.gameObject.SetActive(true);
        skullIcon.transform.SetUniformScale(0.9f);
        icon.gameObject.SetActive(false);
        pic.alpha = 0f;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, lp.Y, lp.Z + 0.003f);
        var index = entity.creationIndex;
        _transformSequence.Kill();
        _transformSequence = Tweens.Sequence()
            .Append(skullIcon.transform.DOScale(1.05f, 2 * t / 3).SetEase(Ease.InSine))
            .Insert(0, transform.DOScale(0.2f, t).SetEase(Ease.InSine))
            .InsertCallback(0.45f * t, () =>
            {
                if (StillAlive(entity, index)) EnableDeathExplosionIfNeeded(entity, t);
            });
        _transformSequence.Play();
        if (!entity.isOffense && !entity.isDefense)
        {
            _trembleSequence = ViewHelper.GetSmallTrembleSequence(transform);
            _trembleSequence.Play();
        }
    }

    public void EnableDeathExplosionIfNeeded(GameEntity entity, float t)
    {
        if (!entity.isOffense && !entity.isDefense) return;
        var game = _contexts.game;
        var offense = game.offenseEntity;
        var defense = game.defenseEntity;
        if (offense == null || defense == null || !offense.isDead || !defense.isDead) return;
        game.CreateEntity().AddOnDeathExplosion(entity);
    }

    public void GhostFade(GameEntity entity, float t)
    {
        var lp = transform.localPosition;
        var x = entity.hasPosition ? entity.position.value.X : lp.X;
        _pickupSeq = Tweens.Sequence()
            .Append(transform.DOScale(1.1f, 2 * t))
            .Join(transform.DOLocalMoveY(lp.Y + 0.99f, 2 * t).SetEase(Ease.Linear))
            .Insert(0, transform.DOLocalMoveX(x + 0.03f, 0.33f * t))
            .Insert(0.33f * t, transform.DOLocalMoveX(x - 0.03f, 0.33f * t))
            .Insert(0.66f * t, transform.DOLocalMoveX(x, 0.33f * t))
            .Insert(0.5f * t, ViewHelper.DoFadeOut(background, t))
            .Insert(0.5f * t, ViewHelper.DoFadeOut(pic, t))
            .Insert(0.5f * t, ViewHelper.DoFadeOut(icon, t))
            .Insert(0.5f * t, ViewHelper.DoFadeOut(rankLabel, t))
            .Insert(0.5f * t, ViewHelper.DoFadeOut(nameLabel, t))
            .InsertCallback(0.25f, () => abilityCorner.FadeOut())
            .SetEase(Ease.Linear);
        _pickupSeq.Play();
    }

    public void OnLeaveInDirection(GameEntity entity)
    {
        var d = D("LeaveInDirectionEffect");
        var p = entity.hasPosition ? entity.position.value : new Vector2(transform.localPosition.X, transform.localPosition.Y);
        var s = entity.hasDirection && entity.direction.faceRight ? 3f : -3f;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOScale(0f, d).SetEase(Ease.InQuad))
            .Join(transform.DOLocalMove(new Vector3(p.X + s, p.Y - 0.5f, 0), d));
        _moveSequence.Play();
    }

    public void OnFlyLeave(GameEntity entity)
    {
        var d = D("FlyLeaveEffect");
        _collider.enabled = false;
        var z = transform.localPosition.Z;
        var p = entity.hasPosition ? entity.position.value : new Vector2(transform.localPosition.X, transform.localPosition.Y);
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(new Vector3(p.X - 0.125f, p.Y + 0.25f, z), 0.33f * d))
            .Append(transform.DOLocalJump(new Vector3(p.X < 2 ? -4 : 8, p.Y, z), 0.5f, 1, 0.66f * d))
            .Insert(0, transform.DOScale(1.1f, 0.5f * d).SetEase(Ease.InQuad));
        _moveSequence.Play();
    }

    public void OnPickup(GameEntity entity)
    {
        var p = D("PickupEffect");
        _collider.enabled = false;
        var y = transform.localPosition.Y;
        _pickupSeq = Tweens.Sequence()
            .Append(transform.DOScale(1.5f, 4 * p))
            .Join(transform.DOLocalMoveY(y + 1.32f, 4 * p))
            .Insert(0.5f * p, ViewHelper.DoFadeOut(background, p))
            .Insert(0.5f * p, ViewHelper.DoFadeOut(pic, p))
            .Insert(0.5f * p, ViewHelper.DoFadeOut(icon, p));
        _pickupSeq.Play();
    }
}
