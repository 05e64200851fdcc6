/*
 * Plays the board's projectile, blast and label animations. A typical recipe asks for the target's
 * rank change to be delayed, takes a reused instance or a free pool object, resets and places it
 * at the source, then runs a tween whose callbacks bounce the target and hide the object.
 * Positions are generally read once at launch, while callbacks recheck that the target entity is
 * still enabled, because it may be gone by then. Instances and pools are partly created on first
 * use and kept in fields, so whatever one run changes has to be reset by the next. Durations scale
 * largely with EffectsTimings; a few are plain seconds.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The animation recipes: each places a template instance on the board, tweens it and hides it again.</summary>
public sealed partial class BlastPoolController
{
    /// <summary>
    /// A share of the distance between source and target, not a length: a flight of 2 units bows by
    /// 0.16.
    /// </summary>
    public const float spearBow = 0.08f;

    /// <summary>
    /// Read anew on each use, so a recipe takes the timing in force when it is launched.
    /// </summary>
    static float T => EffectsTimings.defaultTiming;

    /// <summary>
    /// The map holds multipliers of the default timing. An effect class missing from it yields 0,
    /// which collapses the durations built on it to nothing.
    /// </summary>
    static float TimingOf(string effectClass) =>
        EffectsTimings.map.TryGetValue(effectClass, out var multiplier) ? multiplier * EffectsTimings.defaultTiming : 0f;

    static readonly Vector2 up = new(0, 1), down = new(0, -1), left = new(-1, 0), right = new(1, 0);

    static Vector3 At(Vector2 p) => new(p, 0);

    /// <summary>
    /// An entity without a position counts as standing at the origin, so callers need no check of
    /// their own.
    /// </summary>
    static Vector2 PositionOf(GameEntity e) => e.hasPosition ? e.position.value : Vector2.Zero;

    /// <summary>
    /// Prefers the place where the view stands now, which can differ from the position component
    /// while a card is moving.
    /// </summary>
    static Vector3 ViewPositionOf(GameEntity e) => e.hasView ? e.view.obj.transform.localPosition : At(PositionOf(e));

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Normalising a zero vector would give NaN; source and target on the same spot yield no
    /// direction instead.
    /// </summary>
    static Vector2 Normalised(Vector2 v) => v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;

    /// <summary>The hero's energy circle in the blast root's space.</summary>
    Vector2 EnergyCircle()
    {
        var hero = ViewService.singleton.heroView;
        if (hero == null || hero.heroEnergyCircle == null) return Vector2.Zero;
        // The circle hangs under the hero's view, so its world position is converted to this
        // transform's local space, in which blasts are placed.
        return Flat(transform.InverseTransformPoint(hero.heroEnergyCircle.transform.position));
    }

    Vector2 RankShift() => _contexts.refs.hasViewManager ? _contexts.refs.viewManager.value.rankShift : Vector2.Zero;

    void DelayRank(GameEntity? e, float seconds)
    {
        // The pattern rejects both null and disabled entities, so callers can pass a hero or
        // target that may not exist.
        if (e is { isEnabled: true }) _entityService.AddDelayedRankChange(e, seconds);
    }

    static void Bounce(GameEntity e, Vector2 dir, int strength)
    {
        // Bounces run from tween callbacks, and the entity can have been disabled since the
        // launch.
        if (!e.isEnabled) return;
        e.ReplaceBounceOnHit(dir, strength);
    }

    void PlaySound(Func<SoundBankAsset, AudioClip?> clip) => EffectSounds.Play(_contexts, clip);

    static void Burst(GameObject go)
    {
        // Activation comes before Play, since particle systems on an inactive object do not run.
        // Passing true also finds systems on inactive children.
        go.SetActive(true);
        foreach (var p in go.GetComponentsInChildren<ParticleSystem>(true)) p.Play();
    }

    static void Place(GameObject go, Vector2 p) => go.transform.localPosition = At(p);

    /// <summary>
    /// Searches inactive children too, and does nothing when the object has no animator.
    /// </summary>
    static void PlayState(GameObject go, string state) => go.GetComponentInChildren<SpriteAnimator>(true)?.Play(state);

    // ---- straight projectiles

    public void LaunchArrow(GameEntity source, GameEntity target) =>
        LaunchProjectileStraight(_arrow, source, target, "Arrow", T, 0.5f, 0.5f, OnHitBounceStrength.Low);

    public void LaunchBolt(GameEntity source, GameEntity target)
    {
        // Created on the first shot and kept, so later bolts reuse the same object.
        _bolt ??= CreateProjectile(boltPrefab);
        LaunchProjectileStraight(_bolt, source, target, "Bolt", T, 0.5f, 0.5f, OnHitBounceStrength.Medium);
    }

    public void LaunchHoneycomb(GameEntity source, GameEntity target)
    {
        _honeycomb ??= CreateProjectile(honeycombPrefab);
        // Takes 1.75 times the default timing, so with both fractions at 0.5 the rank change and
        // the hit fall at 0.875 T.
        LaunchProjectileStraight(_honeycomb, source, target, "Honeycomb", 1.75f * T, 0.5f, 0.5f, OnHitBounceStrength.Medium);
    }

    public void LaunchProjectileStraight(GameObject projectile, GameEntity source, GameEntity target, string projectileName,
        float t, float rankChangeP, float hitP, OnHitBounceStrength bounceStrength)
    {
        // The two P arguments are fractions of t. The flight lasts 1.1 * t * hitP, so the hit
        // fires at 1 / 1.1, about 91% of it, where the cubic easing has already covered over 99%
        // of the way.
        DelayRank(target, t * rankChangeP);
        projectile.SetActive(true);
        var from = PositionOf(source);
        var to = PositionOf(target);
        var dir = to - from;
        // the left axis along dir
        projectile.transform.localRotation = MathF.Atan2(-dir.Y, -dir.X) * (180f / MathF.PI);
        // State names are built as prefix plus "Launch" or "Hit", so projectileName must match the
        // animator's states.
        PlayState(projectile, projectileName + "Launch");
        Place(projectile, from);
        var bounce = Normalised(dir);
        Tweens.Sequence()
            .Append(projectile.transform.DOLocalMove(At(to), 1.1f * t * hitP).SetEase(Ease.InOutCubic))
            .InsertCallback(t * hitP, () =>
            {
                PlayState(projectile, projectileName + "Hit");
                Bounce(target, bounce, (int)bounceStrength);
            })
            .Play();
    }

    // ---- card projectiles

    public void LaunchSpear(GameEntity source, GameEntity target)
    {
        // The three times are ordered: rank change at 0.4 T, hit at 0.48 T, end of the flight at
        // 0.5 T.
        DelayRank(target, 0.4f * T);
        var from = PositionOf(source);
        var to = PositionOf(target);
        _spear.SetActive(true);
        Place(_spear, from);
        // Clears the angle left by the last flight; from here the path tween turns the spear along
        // its curve.
        _spear.transform.localRotation = 0;
        PlayState(_spear, "SpearLaunch");
        var control = SpearControlPoint(from, to);
        if (_spear.GetComponentInChildren<SpriteRenderer>(true) is { } sprite) sprite.flipY = to.X - from.X < 0;
        // Measured from the control point, so the card is knocked along the curve's final approach
        // and not along the straight line.
        var bounce = Normalised(to - control);
        Tweens.Sequence()
            .Append(_spear.transform.DOLocalPath([At(control), At(to)], 0.5f * T, PathType.CatmullRom, 10, faceAlong: true, lookAhead: 0.01f))
            .InsertCallback(0.48f * T, () =>
            {
                PlayState(_spear, "SpearHit");
                Bounce(target, bounce, 2);
            })
            .Play();
    }

    /// <summary>The spear's curve bows to the upper side of the line from source to target.</summary>
    public static Vector2 SpearControlPoint(Vector2 source, Vector2 target)
    {
        var v = target - source;
        // Both branches turn v by a quarter, choosing the side whose Y is not negative. From (0,0)
        // to (2,0) or to (-2,0), p is (0,2), so the control point lies 0.16 above the middle. A
        // vertical shot bows sideways.
        var p = v.X > 0 ? new Vector2(-v.Y, v.X) : new Vector2(v.Y, -v.X);
        return (source + target) / 2 + spearBow * p;
    }

    public void LaunchMageBlast(GameEntity source, GameEntity target)
    {
        _mageBlast ??= CreateProjectile(mageBlastPrefab);
        // The callbacks capture this local, so they act on the object launched here whatever the
        // field holds later.
        var blast = _mageBlast;
        var d = 0.6f * T;
        var to = PositionOf(target);
        blast.SetActive(true);
        Place(blast, PositionOf(source));
        // The portal opens at 90% of the flight, slightly ahead of the arrival, and the target
        // pumps once the blast is hidden.
        Tweens.Sequence()
            .Append(blast.transform.DOLocalMove(At(to), d).SetEase(Ease.OutQuad))
            .InsertCallback(0.9f * d, () => DeployPortal(to))
            .OnComplete(() =>
            {
                blast.SetActive(false);
                if (target.isEnabled) target.isSmallPump = true;
            })
            .Play();
    }

    public void DeployPortal(Vector2 position)
    {
        _magePortal ??= CreateProjectile(magePortalPrefab);
        var portal = _magePortal;
        Place(portal, position);
        Burst(portal);
        // The previous run shrank the portal to 0, so without this reset it would be invisible
        // from its second use on.
        portal.transform.SetUniformScale(1f);
        Tweens.Sequence()
            .AppendInterval(0.4f)
            .Append(portal.transform.DOScale(0f, 0.1f))
            .OnComplete(() => portal.SetActive(false))
            .Play();
    }

    public void LaunchCannonBlast(GameEntity source, GameEntity target)
    {
        _cannonBlast ??= CreateProjectile(cannonBlastPrefab);
        _cannonExplosion ??= CreateProjectile(cannonExplosionPrefab);
        var d = 1.02f * TimingOf("ShootCoveredCardAtRandomTargetEffect");
        // At 0.6 d the rank change comes just ahead of the bounce and explosion, which
        // ShootAndExplode fires at 0.7 d.
        DelayRank(target, 0.6f * d);
        ShootAndExplode(_cannonBlast, _cannonExplosion, source, target, d, jump: true);
    }

    public void LaunchTurretBlast(GameEntity source, GameEntity target)
    {
        _turretBlast ??= CreateProjectile(turretBlastPrefab);
        _turretExplosion ??= CreateProjectile(turretExplosionPrefab);
        // Flies straight, on the timing of a different effect from the cannon's, and requests no
        // rank delay itself.
        ShootAndExplode(_turretBlast, _turretExplosion, source, target, 1.02f * TimingOf("DealDamageToFlippedEnemyEffect"), jump: false);
    }

    // flies over d seconds, in one hop or straight; at 0.7 d the target bounces and the explosion bursts there
    void ShootAndExplode(GameObject ball, GameObject explosion, GameEntity source, GameEntity target, float d, bool jump)
    {
        // Both ends are fixed at launch, so the ball and its explosion keep to this spot even if
        // the target moves meanwhile.
        var from = PositionOf(source);
        var to = PositionOf(target);
        var dir = Normalised(to - from);
        ball.SetActive(true);
        Place(ball, from);
        Tweens.Sequence()
            .Append(jump ? ball.transform.DOLocalJump(At(to), 0.5f, 1, d) : ball.transform.DOLocalMove(At(to), d))
            .InsertCallback(0.7f * d, () =>
            {
                Bounce(target, dir, 4);
                DeployOnHitExplosion(explosion, to);
            })
            .OnComplete(() => ball.SetActive(false))
            .Play();
    }

    public void LaunchLightning(GameEntity target, bool isHit)
    {
        _lightningEffect ??= CreateProjectile(lightningEffectPrefab);
        var bolt = _lightningEffect;
        // Spans two effects, dealing the damage and flipping the card; the bolt stays for 1.1
        // times their sum.
        var s = TimingOf("DealDamageToFlippedEnemyEffect") + TimingOf("FlipFaceUpEffect");
        var p = PositionOf(target);
        // A miss strikes 1.25 units below the target. The flag decides nothing but this place.
        Place(bolt, isHit ? p : p + 1.25f * down);
        bolt.SetActive(true);
        Tweens.Sequence()
            .AppendInterval(1.1f * s)
            .InsertCallback(0.05f * s, () => Bounce(target, down, 4))
            .OnComplete(() => bolt.SetActive(false))
            .Play();
    }

    public void LaunchHurricane(GameEntity source, GameEntity target)
    {
        _hurricanePool ??= new ObjectPool(transform, hurricanePrefab, 2);
        var h = _hurricanePool.GetFreeObject();
        h.SetActive(true);
        var sprite = h.GetComponentInChildren<SpriteRenderer>(true);
        // Pooled objects return as the last run left them, faded out and at scale 1.8, so colour
        // and scale are both restored here.
        if (sprite != null) sprite.color = new Color(1, 1, 1, 1);
        Place(h, PositionOf(source));
        h.transform.SetUniformScale(0.66f);
        // Timeline: the move runs from 0 to 2 T with growth to full size during the first T, the
        // bounce comes at 2 T, and the swell to 1.8 ends at 2.66 T.
        var seq = Tweens.Sequence()
            .Append(h.transform.DOLocalMove(At(PositionOf(target)), 2 * T).SetEase(Ease.InOutCubic))
            .Join(h.transform.DOScale(1f, T).SetEase(Ease.Linear))
            .AppendCallback(() => Bounce(target, up, 20))
            .Append(h.transform.DOScale(1.8f, 0.66f * T));
        // Join starts together with the tween appended last, so this has to follow the final
        // Append for the fade to accompany the swell.
        if (sprite != null) seq.Join(sprite.DOFade(0f, 0.66f * T));
        seq.OnComplete(() => h.SetActive(false)).Play();
    }

    public static void DeployOnHitExplosion(GameObject explosion, Vector2 position)
    {
        Place(explosion, position);
        Burst(explosion);
    }

    // ---- energy

    public void LaunchEnergy(GameEntity source, GameObject blast)
    {
        // The energy goes to the hero, so it is the hero's rank change that waits, not the
        // source's.
        DelayRank(_contexts.game.heroEntity, 0.8f * T);
        var s = Flat(ViewPositionOf(source)) + new Vector2(0.33f, 0.46f);
        var e = EnergyCircle();
        var side = s.X <= e.X ? left : right;
        // Lifts the middle of the path by 0.4 and pushes it 0.1 away from the circle's side. From
        // (0,0) to (4,2) it gives (1.9, 1.4).
        var c = (s + 0.8f * up + 0.2f * side + e) / 2;
        blast.SetActive(true);
        Place(blast, s);
        // Cleared after placing, or the trail would draw a streak from where the pooled object
        // last stopped.
        blast.GetComponentInChildren<TrailRenderer>(true)?.Clear();
        blast.transform.DOLocalPath([At(c), At(e + 0.24f * up)], 2.5f * T, PathType.CatmullRom, 10)
            .SetEase(Ease.OutQuad)
            .OnComplete(() => blast.SetActive(false))
            .Play();
        PlaySound(b => b.energyPickUp);
    }

    public void LaunchEnergyStraight(GameEntity source, GameEntity target, GameObject blast)
    {
        var d = TimingOf("DamageTargetByHeroEffect");
        DelayRank(target, 0.8f * d);
        // The hero shoots from the energy circle, other sources from their own board position.
        var s = source.isHero ? EnergyCircle() : PositionOf(source);
        var to = PositionOf(target);
        blast.SetActive(true);
        Place(blast, s);
        blast.transform.SetUniformScale(1f);
        blast.GetComponentInChildren<TrailRenderer>(true)?.Clear();
        var dir = Normalised(to - s);
        // Read at launch: a target whose rank is above 0 bounces with 4, while one at 0 or below,
        // or without a rank, is thrown with 10.
        var strength = target.hasRank && target.rank.value > 0 ? 4 : 10;
        Tweens.Sequence()
            .Append(blast.transform.DOLocalMove(At(to), d).SetEase(Ease.InQuad))
            .InsertCallback(0.92f * d, () =>
            {
                if (target.isEnabled) Bounce(target, dir, strength);
            })
            .AppendInterval(0.05f)
            .OnComplete(() =>
            {
                blast.SetActive(false);
                // Uses the target's present position, not the one captured at launch, and skips
                // the explosion if the entity or its position is gone.
                if (target.isEnabled && target.hasPosition) DeployOnHitExplosion(_energyExplosion, target.position.value);
            })
            .Play();
        PlaySound(b => b.energyShot);
    }

    public void LaunchTransitionProjectile(int nProjectile)
    {
        DelayRank(_contexts.game.heroEntity, 0.8f * T);
        var e = EnergyCircle();
        // Starts from a fixed point in the blast root's space, as there is no source entity.
        var s = new Vector2(2, 0);
        var ball = _energyBlastsPool.GetFreeObject();
        Place(ball, s);
        ball.SetActive(true);
        ball.GetComponentInChildren<TrailRenderer>(true)?.Clear();
        var c = TransitionControlPoint(s, e, nProjectile);
        ball.transform.DOLocalPath([At(c), At(e + 0.24f * up)], 2.5f * T, PathType.CatmullRom, 10)
            .OnComplete(() => ball.SetActive(false))
            .Play();
    }

    /// <summary>
    /// Fans successive balls out by 0.15 each: number 0 bends 0.3 to the left of the middle, number
    /// 2 goes through it, number 4 bends 0.3 to the right.
    /// </summary>
    public static Vector2 TransitionControlPoint(Vector2 s, Vector2 e, int nProjectile) =>
        (s + e) / 2 + 0.3f * left + 0.15f * nProjectile * right;

    // ---- point-to-point blasts and labels

    public void LaunchSimpleBlast(ObjectPool blastPool, int value, BlastType type, GameEntity source, GameEntity target)
    {
        // A pooled object still carries its last number and colours, so text and tints are set
        // afresh; a prefab may lack either component.
        var blast = blastPool.GetFreeObject();
        blast.SetActive(true);
        if (blast.GetComponentInChildren<TextMesh>(true) is { } text)
        {
            // The invariant culture keeps digits and minus sign the same under any system
            // language.
            text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.color = GetColorByType(type);
        }
        if (blast.GetComponentInChildren<SpriteRenderer>(true) is { } back) back.color = GetBackgroundColorByType(type);
        Place(blast, PositionOf(source));
        blast.transform.DOLocalMove(At(PositionOf(target)), T).OnComplete(() => blast.SetActive(false)).Play();
    }

    public void ShowApparitionRay(Vector2 source, Vector2 target)
    {
        _apparitionRaysPool ??= new ObjectPool(transform, apparitionRayPrefab, 4);
        var ray = _apparitionRaysPool.GetFreeObject();
        var v = target - source;
        ray.SetActive(true);
        // Anchored at the target, with length and angle then set so that it stretches back to the
        // source.
        Place(ray, target);
        ray.transform.localScale = ApparitionRayScale(v.Length());
        ray.transform.localRotation = 0;
        // the left axis along v: the ray reaches from the target back toward the source
        ray.transform.localRotation = MathF.Atan2(-v.Y, -v.X) * (180f / MathF.PI);
        Tweens.Sequence()
            .AppendInterval(1.25f * TimingOf("SuckLifeFromAll"))
            .OnComplete(() => ray.SetActive(false))
            .Play();
    }

    /// <summary>
    /// Below 2.25 units the ray is squeezed along its length, so a distance of 1.3 gives 1.3 / 3.25
    /// = 0.4; from 2.25 on it keeps full size.
    /// </summary>
    public static Vector3 ApparitionRayScale(float length) => length < 2.25f ? new Vector3(length / 3.25f, 1, 1) : Vector3.One;

    /// <summary>The soul's path: it sags half a unit below the middle, weaving to either side.</summary>
    public static Vector2[] SoulBlastPath(Vector2 s, Vector2 p)
    {
        var e = p + new Vector2(0, -0.125f);
        var m = (s + e) / 2;
        // Orders the two low points along the flight so the path does not double back. Travelling
        // right with the middle at x = 2, they lie at 1.9 and then 2.1; travelling left, at 2.1
        // and then 1.9.
        var k = Normalised(e - s).X < 0 ? 1f : -1f;
        return [s, m + new Vector2(0.1f * k, -0.5f), m + new Vector2(-0.1f * k, -0.5f), e];
    }

    public void LaunchSoulBlast(Vector2 source, Vector2 target)
    {
        _soulBlastsPool ??= new ObjectPool(transform, soulPrefab, 2);
        // The first point is the starting place; the other three become the waypoints.
        var path = SoulBlastPath(source, target);
        var soul = _soulBlastsPool.GetFreeObject();
        soul.SetActive(true);
        Place(soul, path[0]);
        soul.GetComponentInChildren<TrailRenderer>(true)?.Clear();
        soul.transform.DOLocalPath([At(path[1]), At(path[2]), At(path[3])], 2.75f * T, PathType.CatmullRom, 30)
            .SetEase(Ease.InOutQuad)
            .OnComplete(() => soul.SetActive(false))
            .Play();
        PlaySound(b => b.soulBlast);
    }

    /// <summary>The two drops' paths: side by side, 0.09 either side of the line, bowing out to 0.162 at the middle.</summary>
    public Vector2[][] BloodBlastPaths(Vector2 source, Vector2 target)
    {
        // The paths include the rank shift already, so callers pass plain positions.
        var shift = RankShift();
        var s = source + shift;
        var p = target + shift;
        var m = (s + p) / 2;
        var paths = new Vector2[2][];
        var offsets = new[] { new Vector2(-0.09f, 0), new Vector2(0.09f, 0) };
        for (var i = 0; i < 2; i++)
        {
            var o = offsets[i];
            // With no shift, from (0,0) to (0,2) the left drop passes (-0.09, 0), (-0.162, 1) and
            // (-0.09, 2).
            paths[i] = [s + o, m + 1.8f * o, p + o];
        }
        return paths;
    }

    public void LaunchBloodBlast(Vector2 source, Vector2 target)
    {
        _bloodBlastsPool ??= new ObjectPool(transform, bloodPrefab, 2);
        foreach (var path in BloodBlastPaths(source, target))
        {
            var drop = _bloodBlastsPool.GetFreeObject();
            drop.SetActive(true);
            // Both drops begin at one common point and part on the way to their first waypoint,
            // 0.09 to either side.
            Place(drop, source + RankShift());
            drop.GetComponentInChildren<TrailRenderer>(true)?.Clear();
            drop.transform.DOLocalPath([At(path[0]), At(path[1]), At(path[2])], T, PathType.CatmullRom, 10)
                .OnComplete(() => drop.SetActive(false))
                .Play();
        }
    }

    public void ShowImmunityLabel(GameEntity entity)
    {
        var label = immunityProcLabel;
        var p = ViewPositionOf(entity);
        // Starts 0.4 above the card and climbs to 0.8 above it within half a second.
        label.transform.localPosition = p + At(0.4f * up);
        label.gameObject.SetActive(true);
        label.text = Localization.Translate("Game/Immune", "Immune");
        // The label is a single shared object, so an earlier rise must be stopped or its
        // completion would hide the new message too soon.
        label.transform.DOKill();
        label.transform.DOLocalMoveY(p.Y + 0.8f, 0.5f).OnComplete(() => label.gameObject.SetActive(false)).Play();
    }

    public void ShowRankCircle(GameEntity entity)
    {
        var circle = _rankCirclesPool.GetFreeObject();
        circle.SetActive(true);
        circle.transform.localRotation = 0;
        circle.transform.SetUniformScale(1f);
        var sprite = circle.GetComponentInChildren<SpriteRenderer>(true);
        // Starts fully transparent so that nothing shows during the initial delay.
        if (sprite != null) sprite.color = new Color(0, 0, 0, 0);
        var shift = RankShift();
        var p = ViewPositionOf(entity);
        // Moves from the card's centre to its rank by adding the shift in x and y, keeping the
        // view's depth.
        circle.transform.localPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        var seq = Tweens.Sequence().AppendInterval(circleInitialDelay);
        if (sprite != null)
        {
            seq.Append(sprite.DOColor(Color.white, rankFadeInTime).SetEase(Ease.Linear));
            // Insert counts from the start of the sequence, not from the end of the fade-in, so
            // circleHangDuration has to cover rankFadeInTime or the two colour tweens overlap.
            seq.Insert(circleInitialDelay + circleHangDuration, sprite.DOColor(new Color(0, 0, 0, 0), circleScaleDuration).SetEase(Ease.Linear));
        }
        // Growth begins with the fade-in and runs alongside the colour tweens.
        seq.Insert(circleInitialDelay, circle.transform.DOScale(1.33f, circleScaleDuration).SetEase(Ease.Linear));
        seq.OnComplete(() => circle.SetActive(false)).Play();
    }

    public void BurstPhoenix(GameEntity source)
    {
        _phoenixBlast ??= CreateProjectile(phoenixBlastPrefab);
        // Taken from the view, so the burst appears where the card is seen, depth included.
        _phoenixBlast.transform.localPosition = ViewPositionOf(source);
        Burst(_phoenixBlast);
    }

    public void DeploySmoke(Vector2 position)
    {
        // One smoke object serves all calls: a new one moves it and plays its particles again.
        _whiteSmoke ??= CreateProjectile(whiteSmokePrefab);
        Place(_whiteSmoke, position);
        Burst(_whiteSmoke);
    }

    public void DeployDeathExplosionAt(Vector3 p)
    {
        var explosion = _deathExplosionPool.GetFreeObject();
        // The point is in the blast root's local space. It is set before activation so the
        // explosion does not flash at its previous place.
        explosion.transform.localPosition = p;
        explosion.SetActive(true);
        Tweens.Sequence().AppendInterval(0.5f).OnComplete(() => explosion.SetActive(false)).Play();
    }

    /// <summary>
    /// An iterator, so nothing runs, not even the wait, until it is started as a coroutine.
    /// </summary>
    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>How hard a hit card bounces.</summary>
public enum OnHitBounceStrength { Low = 2, Medium = 4, VeryHigh = 10 }
