using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// Fights, the provoking dance that calls for one, and the trembles and pumps that stress a card.
public sealed partial class CardView
{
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

    // ---- provoking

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
}
