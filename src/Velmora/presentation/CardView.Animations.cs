using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// Flips, moves, deaths and departures; fights, drags and emphasis.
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

    // ---- fights

    float SideSign()
    {
        var game = _contexts.game;
        var attacker = game.offenseLockEntity ?? game.offenseEntity;
        var defender = game.defenseLockEntity ?? game.defenseEntity;
        if (attacker == null || defender == null) return 1f;
        var ax = attacker.hasView ? attacker.view.obj.LocalX : attacker.hasPosition ? attacker.position.value.X : 0;
        var dx = defender.hasView ? defender.view.obj.LocalX : defender.hasPosition ? defender.position.value.X : 0;
        return ax > dx ? 1f : -1f;
    }

    public void OnOffenseLock(GameEntity entity)
    {
        var defense = _contexts.game.defenseLockEntity;
        if (defense == null || defense.isSlot) return;
        var a = SideSign();
        var lp = transform.localPosition;
        if (defense.hasPosition) _attackDefenseDelta = defense.position.value - new Vector2(lp.X, lp.Y);
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence().Append(transform.DOLocalMove(lp + new Vector3(0.2f * a, -0.1089f, 0), 0.5f));
        _moveSequence.Play();
    }

    public void OnOffense(GameEntity entity)
    {
        var defense = _contexts.game.defenseEntity;
        if (defense == null || defense.isSlot) return;
        var d = D("FromLockToCombatEffect");
        var a = SideSign();
        var start = transform.localPosition;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(start + new Vector3(0.35f * a, -0.1089f, 0), d))
            .Append(transform.DOLocalMove(start + new Vector3(-0.25f * a, -0.0495f, 0), d));
        _moveSequence.Play();
    }

    public void OnDefense(GameEntity entity)
    {
        var d = D("FromLockToCombatEffect");
        var a = SideSign();
        var start = transform.localPosition;
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(start + new Vector3(-0.05f * a, 0.0165f, 0), d))
            .Join(transform.DOLocalRotate(3 * a, d / 2).OnComplete(() => transform.DOLocalRotate(0f, d / 2)));
        _moveSequence.Play();
    }

    public void OnOffenseRemoved(GameEntity entity)
    {
        if (entity.isOffenseLock || entity.isDead || !entity.hasPosition) return;
        OnPosition(entity, entity.position.value);
    }

    public void OnDefenseRemoved(GameEntity entity)
    {
        if (entity.hasPosition) OnPosition(entity, entity.position.value);
    }

    public void OnFalseSwing(GameEntity entity)
    {
        _moveSequence.Kill();
        _moveSequence = Tweens.Sequence()
            .Append(transform.DOLocalMove(transform.localPosition + new Vector3(_attackDefenseDelta.X, _attackDefenseDelta.Y, 0), EffectsTimings.defaultTiming));
        _moveSequence.Play();
    }

    public void OnAttackingHero(GameEntity entity)
    {
        var d = D("HitHeroEffect");
        var refs = _contexts.refs;
        var hero = refs.hasHeroRoot ? refs.heroRoot.pos : new Vector2(2, -7);
        var side = transform.localPosition.X > 2 ? 1f : -1f;
        var target = new Vector3(hero.X + side, hero.Y - 0.45f, -1);
        var v = new Vector3(hero.X, hero.Y, -1) - target;
        _transformSequence.Kill();
        _transformSequence = Tweens.Sequence()
            .AppendInterval(d / 5)
            .Append(transform.DOLocalMove(target, 2 * d / 5))
            .Append(transform.DOLocalMove(target - 0.25f * v, d / 5))
            .Append(transform.DOLocalMove(target + 0.1f * v, d / 5));
        _transformSequence.OnComplete(() => _contexts.game.isLastEnergyProc = true);
        _transformSequence.Play();
    }

    // ---- emphasis

    public void OnTremble(GameEntity entity)
    {
        _trembleSequence = ViewHelper.GetTrembleSequence(transform);
        _trembleSequence.Play();
        if (ViewTraits.IsImmobile(_contexts, entity)) PlayChainsAnimation();
    }

    public void OnBigTremble(GameEntity entity)
    {
        _trembleSequence = ViewHelper.GetBigTrembleSequence(transform);
        _trembleSequence.Play();
    }

    public void OnBigPump(GameEntity entity) => Pump(transform, 1.125f, 0.15f);

    public void OnSmallPump(GameEntity entity) => Pump(transform, 1.05f, 0.15f);

    public void OnShrinkOnHit(GameEntity entity)
    {
        _transformSequence.Kill();
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOScale(0.95f, 0.05f).SetEase(Ease.Linear))
            .Append(transform.DOScale(1f, 0.15f).SetEase(Ease.Linear));
        _transformSequence.Play();
    }

    public void OnBounceOnHit(GameEntity entity, Vector2 dir, int strength)
    {
        _transformSequence.Kill();
        var back = transform.localPosition;
        var basePos = entity.hasPosition ? entity.position.value : new Vector2(back.X, back.Y);
        var p = basePos + dir * strength * 0.01f;
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOLocalMoveX(p.X, 0.05f).SetEase(Ease.Linear))
            .Join(transform.DOLocalMoveY(p.Y, 0.05f).SetEase(Ease.Linear))
            .Append(transform.DOLocalMove(back, 0.15f).SetEase(Ease.Linear));
        _transformSequence.Play();
    }

    public void OnActivation(GameEntity entity)
    {
        if (entity.hasWindUp)
        {
            PumpWithWindUp(transform, entity, 0.2f);
            entity.RemoveWindUp();
        }
        Pump(transform, 1.05f, 0.2f);
    }

    public void PumpWithWindUp(Transform t, GameEntity entity, float time)
    {
        var s = entity.windUp.leanLeft ? 1f : -1f;
        var p = entity.hasPosition ? entity.position.value : new Vector2(t.localPosition.X, t.localPosition.Y);
        Tweens.Sequence()
            .Append(t.DOLocalRotateBy(2.5f * s, 1.75f * time))
            .Join(t.DOLocalMoveX(p.X - 0.85f * 0.03f * s, 1.75f * time))
            .Join(t.DOLocalMoveY(p.Y + 0.0125f, 1.75f * time))
            .Append(t.DOLocalRotate(0f, 0.5f * time))
            .Join(t.DOLocalMoveX(p.X, 0.5f * time))
            .Join(t.DOLocalMoveY(p.Y, 0.5f * time))
            .Play();
    }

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

    public void OnOfferScaleIn(GameEntity entity)
    {
        if (_contexts.input.isStartDraft) return;
        transform.DOKill();
        transform.SetUniformScale(0f);
        transform.DOScale(1f, 0.45f).SetEase(Ease.OutCubic);
    }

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

    public void OnProvokeDance(GameEntity entity)
    {
        var y = transform.localPosition.Y;
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOLocalMoveY(y + 0.125f, 0.15f))
            .Append(transform.DOLocalMoveY(y, 0.15f))
            .Append(transform.DOLocalMoveY(y + 0.125f, 0.15f))
            .Append(transform.DOLocalMoveY(y, 0.15f))
            .Insert(0, transform.DOLocalRotate(1.5f, 0.3f))
            .Insert(0.3f, transform.DOLocalRotate(-1.5f, 0.3f))
            .SetLoops(-1);
        _transformSequence.Play();
    }

    public void OnProvokeDanceRemoved(GameEntity entity)
    {
        _transformSequence.Kill();
        var y = entity.hasPosition ? entity.position.value.Y : transform.localPosition.Y;
        _transformSequence = Tweens.Sequence()
            .Append(transform.DOLocalRotate(0f, 0.1f))
            .Append(transform.DOLocalMoveY(y, 0.1f));
        _transformSequence.Play();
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
