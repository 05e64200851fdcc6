/*
 * Checks the blast effects that BlastPoolController shows on a scene: which visual is chosen,
 * where it flies, when it hits and how its pools grow and empty. Most tests create a request
 * entity, step the rig so that the scene reacts, and then read the pool's children and the
 * components left on the target. Step(0) lets a request be handled without time passing, so start
 * values can be read exactly. Others call the controller's level and game-over handlers directly,
 * or its path functions, which need no stepping.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

public class BlastTests
{
    static BlastPoolController Pool(SceneRig rig) => rig.scene.blasts;

    /// <summary>
    /// The request sits on an entity of its own, so several blasts between the same cards can be
    /// pending at once. Nothing is shown until the rig is stepped.
    /// </summary>
    static void Blast(SceneRig rig, int value, BlastType type, GameEntity source, GameEntity target) =>
        rig.game.CreateEntity().AddBlast(value, type, source, target);

    [Fact]
    public void Numeric_blasts_grow_the_pool_fly_to_the_target_and_hide_then_are_reused()
    {
        using var rig = new SceneRig();
        var a = rig.Card("bear", new Vector2(0, 0));
        var b = rig.Card("fox", new Vector2(2, -1));
        rig.Step();
        var pool = Pool(rig);
        Assert.Equal(1, pool.genericBlastsPool.N);

        Blast(rig, 3, BlastType.Damage, a, b);
        Blast(rig, 2, BlastType.Heal, a, b);
        Blast(rig, 1, BlastType.Stun, b, a);
        rig.Step();
        // N counts the instances the pool owns, in flight or not. Three blasts in one step find
        // only one to use, so the pool has to grow from 1 to 3.
        Assert.Equal(3, pool.genericBlastsPool.N);
        var shown = pool.transform.children.Where(t => t.gameObject.activeSelf && t.gameObject.name.StartsWith("GenericBlast")).ToList();
        Assert.Equal(3, shown.Count);
        var texts = shown.Select(t => t.gameObject.GetComponentInChildren<TextMesh>()!).ToList();
        // Children come in the order of the requests, which lets the checks below take index 0 for
        // the damage blast and index 1 for the heal.
        Assert.Equal(["3", "2", "1"], texts.Select(t => t.text));
        Assert.Equal(new Color(1, 0, 0, 1), texts[0].color);
        Assert.Equal(rig.contexts.refs.palette.value.greenBlast, shown[1].gameObject.GetComponentInChildren<SpriteRenderer>()!.color);

        rig.SecondsUntil(() => shown.All(t => !t.gameObject.activeSelf), 1f);
        // A hidden blast keeps its last position, so the landing point can still be read after the
        // flight.
        Assert.Equal(new Vector3(2, -1, 0), shown[0].localPosition);

        Blast(rig, 5, BlastType.Damage, a, b);
        rig.Step();
        // With all three hidden, the new blast takes one of them: N stays 3 and one is active.
        Assert.Equal(3, pool.genericBlastsPool.N);
        Assert.Single(pool.genericBlastsPool.Active());
    }

    /// <summary>
    /// The unit is the effect's time, shorter in double time. The hit is due at half of it and the
    /// end of the flight at 0.55 of it: 0.2 and 0.22 s for 0.4, 0.15 and 0.165 s for 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.3f)]
    public void An_arrow_holds_the_rank_back_until_it_hits_and_bounces_the_target_half_way(bool doubleTime, float unit)
    {
        using var rig = new SceneRig();
        rig.game.isDoubleTime = doubleTime;
        var archer = rig.Card("archer", new Vector2(0, 0));
        var target = rig.Card("fox", new Vector2(3, 0));
        rig.Step();

        Blast(rig, 2, BlastType.Damage, archer, target);
        // No time passes here, so the countdown read below is still whole.
        rig.Step(0);
        Assert.True(Pool(rig).arrow.activeSelf);
        Assert.Equal(unit * 0.5f, target.delayedRankChange.countdown, 3);
        // the arrow's left axis points along its flight
        Assert.Equal(180f, MathF.Abs(Pool(rig).arrow.transform.localRotation), 2);

        var hitAt = rig.SecondsUntil(() => target.hasBounceOnHit, 1f);
        Assert.Equal(unit * 0.5f, hitAt, 1);
        // The bounce pushes the target along the flight, as a unit vector: from (0, 0) to (3, 0)
        // gives (1, 0).
        Assert.Equal(new Vector2(1, 0), target.bounceOnHit.dir);
        Assert.Equal((int)OnHitBounceStrength.Low, target.bounceOnHit.strength);
        // The second wait starts counting at the hit, so the two are added to get the time since
        // launch. The bound is a little under 3 to allow for float rounding.
        var arrivedAt = hitAt + rig.SecondsUntil(() => Pool(rig).arrow.transform.localPosition.X >= 2.999f, 1f);
        Assert.Equal(unit * 0.55f, arrivedAt, 1);
        Assert.Equal(0, Pool(rig).arrow.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_shot_card_shows_its_new_rank_only_once_the_arrow_lands_and_within_the_effect_time()
    {
        using var rig = new SceneRig();
        var slinger = rig.Card("slinger", new Vector2(0, 0));
        var target = rig.Card("bear", new Vector2(2, -1));
        rig.Step();
        var label = SceneRig.ViewOf(target).rankLabel;
        var before = label.text;
        // as a damage effect does: the blast request, then the damage at once
        rig.game.CreateEntity().AddBlast(1, BlastType.Damage, slinger, target);
        // The rank itself drops here, ahead of any step; the label must go on showing the old text
        // until the hold ends.
        GameLogicService.instance.DealDamageTo(slinger, target, 1, false);
        Assert.Equal(before, label.text);
        rig.Step(0);
        Assert.True(target.hasDelayedRankChange, "no hold");
        Assert.Equal(before, label.text);
        float? hit = null, shown = null;
        var start = rig.frame.time;
        // Both moments are caught in a single run, each at the first step where it is seen. The
        // loop ends once both are known or after one second; a moment that never came stays null
        // and fails the test when its value is read.
        while (rig.frame.time - start < 1f && (hit == null || shown == null))
        {
            // Fine steps of 1/120 s keep the measured times within about 0.008 s of the real ones.
            rig.Step(1f / 120);
            if (hit == null && target.hasBounceOnHit) hit = rig.frame.time - start;
            if (shown == null && label.text != before) shown = rig.frame.time - start;
        }
        // the new rank shows as the arrow strikes, both within the effect's own time
        var half = 0.5f * EffectsTimings.defaultTiming;
        Assert.Equal(half, hit!.Value, 1);
        Assert.Equal(half, shown!.Value, 1);
        Assert.True(hit <= EffectsTimings.GetTiming(typeof(DamageRandomTargetEffect)), $"the arrow hit after {hit} s");
        Assert.Equal(target.rank.value.ToString(), label.text);
        // The arrow flies on a little after the hit, so it gets a few more steps before its
        // resting place is compared with the target's.
        rig.Steps(10);
        var arrow = Pool(rig).arrow.transform.localPosition;
        Assert.Equal(2, arrow.X, 2);
        Assert.Equal(-1, arrow.Y, 2);
    }

    [Fact]
    public void Energy_blasts_take_the_turret_the_straight_ball_or_the_arc_by_who_shoots_whom()
    {
        using var rig = new SceneRig();
        // The hero entity comes with a loaded level, so this has to precede reading it.
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(3);
        var hero = rig.game.heroEntity!;
        var card = rig.Card("fox", new Vector2(1, -1));
        var rankless = rig.Card("rat", new Vector2(2, -1));
        rankless.ReplaceRank(0);
        var ability = rig.game.CreateEntity();
        ability.AddPosition(new Vector2(3, -4));
        // Carrying an ability object makes this entity an ability piece as a shooter; the hero's
        // own object serves for that.
        ability.AddAbility(hero.ability.obj);
        rig.Step();
        var pool = Pool(rig);

        Blast(rig, 1, BlastType.Energy, ability, card);
        rig.Step(0);
        var turret = pool.transform.children.Single(t => t.gameObject.name.StartsWith("TurretBlast"));
        Assert.True(turret.gameObject.activeSelf);

        Blast(rig, 1, BlastType.Energy, hero, rankless);
        rig.Step(0);
        // No time has passed since the turret shot, so a single active ball also shows that the
        // turret did not come from this pool.
        Assert.Single(pool.energyBlastsPool.Active());
        rig.SecondsUntil(() => rankless.hasBounceOnHit, 2f);
        Assert.Equal(10, rankless.bounceOnHit.strength);

        Blast(rig, 1, BlastType.Energy, card, hero);
        rig.Step(0);
        Assert.True(hero.hasDelayedRankChange);
        // A shot at the hero holds its rank back for 0.8 of the 0.4 s unit, which is 0.32 s.
        Assert.Equal(0.8f * 0.4f, hero.delayedRankChange.countdown, 3);
    }

    [Fact]
    public void A_level_without_its_users_drops_the_honeycomb_and_a_honeycomb_blast_still_shows()
    {
        using var rig = new SceneRig();
        var bramble = rig.contexts.refs.viewManager.value.GetCardAssetByID(BlastTemplates.TreefolkBoss);
        var level = new LevelAsset { levelDeck = [bramble] };
        rig.contexts.refs.ReplaceLoadedLevel(level);
        var pool = Pool(rig);
        // The handler looks at the level held in refs, so ReplaceLoadedLevel has to be called
        // before it.
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        Assert.NotNull(pool.honeycomb);
        var first = pool.honeycomb;
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        // Loading a level that still has a user keeps the existing object instead of building a
        // second one.
        Assert.Same(first, pool.honeycomb);

        rig.contexts.refs.ReplaceLoadedLevel(new LevelAsset());
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        Assert.Null(pool.honeycomb);
        // The field is cleared within the call; whether the object itself is gone is asked only
        // after a step.
        rig.Step();
        Assert.False(GameObject.Exists(first));

        var boss = rig.Card(BlastTemplates.TreefolkBoss, new Vector2(0, 0));
        var target = rig.Card("fox", new Vector2(0, -2));
        rig.Step();
        // The loaded level lists no user of the honeycomb, so the blast itself has to bring it
        // back.
        Blast(rig, 2, BlastType.Damage, boss, target);
        rig.Step(0);
        Assert.NotNull(pool.honeycomb);
        Assert.True(pool.honeycomb!.activeSelf);
    }

    [Fact]
    public void Per_level_pools_are_emptied_where_unused_and_rebuilt_with_their_count()
    {
        using var rig = new SceneRig();
        var vampire = rig.contexts.refs.viewManager.value.GetCardAssetByID("vampire");
        var pool = Pool(rig);
        // A user may stand in a slot of the level, as here, or in its deck, as further down; both
        // must be found.
        rig.contexts.refs.ReplaceLoadedLevel(new LevelAsset { slots = [new LayoutSlotAsset { type = SlotTypes.Card, cardAsset = vampire }] });
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        Assert.Equal(2, pool.bloodBlastsPool!.N);
        pool.LaunchBloodBlast(Vector2.Zero, new Vector2(1, 1));
        pool.LaunchBloodBlast(Vector2.Zero, new Vector2(1, 1));
        // Each launch takes two drops, and the first pair is still in flight, so two launches need
        // 2 * 2 = 4.
        Assert.Equal(4, pool.bloodBlastsPool.N);
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        // A reload with a user still present leaves the grown pool alone.
        Assert.Equal(4, pool.bloodBlastsPool.N);

        rig.contexts.refs.ReplaceLoadedLevel(new LevelAsset());
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        Assert.Equal(0, pool.bloodBlastsPool.N);
        rig.contexts.refs.ReplaceLoadedLevel(new LevelAsset { levelDeck = [vampire] });
        pool.OnAnyLoadLevel(rig.game.CreateEntity(), 0);
        // Rebuilding starts from the basic count of 2 and does not remember the growth to 4.
        Assert.Equal(2, pool.bloodBlastsPool.N);
    }

    /// <summary>
    /// A value of 0 is a miss: the bolt lands 1.25 under the target, at y = -1 - 1.25 = -2.25. The
    /// bounce is downwards in both cases.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, -1.25f)]
    public void Lightning_strikes_the_target_on_a_hit_and_below_it_on_a_miss(int value, float dy)
    {
        using var rig = new SceneRig();
        var golem = rig.Card(BlastTemplates.LightningGolem, new Vector2(0, 0));
        var target = rig.Card("fox", new Vector2(2, -1));
        rig.Step();
        Blast(rig, value, BlastType.Damage, golem, target);
        rig.Step(0);
        var bolt = Pool(rig).transform.children.Single(t => t.gameObject.name.StartsWith("Lightning"));
        Assert.True(bolt.gameObject.activeSelf);
        Assert.Equal(new Vector3(2, -1 + dy, 0), bolt.localPosition);
        rig.SecondsUntil(() => target.hasBounceOnHit, 1f);
        Assert.Equal(new Vector2(0, -1), target.bounceOnHit.dir);
        rig.SecondsUntil(() => !bolt.gameObject.activeSelf, 3f);
    }

    /// <summary>
    /// A card with an empty original name smokes just as one that was a mimic, while a fox turning
    /// into something else does not.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("mimic", true)]
    [InlineData("fox", false)]
    public void A_transformation_shows_smoke_only_for_its_users(string originalName, bool smoke)
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, -1));
        rig.Step();
        card.AddTransformationBlast(originalName);
        rig.Step(0);
        var shown = Pool(rig).transform.children.Any(t => t.gameObject.activeSelf && t.gameObject.name.StartsWith("WhiteSmoke"));
        Assert.Equal(smoke, shown);
    }

    [Fact]
    public void Immunity_rank_circles_and_death_explosions_show_over_the_views_and_end()
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, -1));
        var attacker = rig.Card("fox", new Vector2(2, -1));
        attacker.isOffense = true;
        var dead = rig.Card("rat", new Vector2(3, -1));
        rig.Step();
        var pool = Pool(rig);
        card.isImmunityProc = true;
        card.isRankChangeCircle = true;
        // This request, which names the attacker, and the card marked dead below together account
        // for the two explosions counted.
        rig.game.CreateEntity().AddOnDeathExplosion(attacker);
        dead.isDead = true;
        // Two cards ask for the one immunity label in the same step, and it has to end up over the
        // living card.
        dead.isImmunityProc = true;
        rig.Step(0);

        Assert.True(pool.immunityProcLabel.gameObject.activeSelf);
        Assert.Equal("Immune", pool.immunityProcLabel.text);
        // The label is placed from the view's position, 0.4 above it, so the view is read here and
        // not the entity.
        var over = SceneRig.ViewOf(card).transform.localPosition;
        Assert.Equal(over.X, pool.immunityProcLabel.transform.localPosition.X, 3);
        Assert.Equal(over.Y + 0.4f, pool.immunityProcLabel.transform.localPosition.Y, 3);
        Assert.Equal(2, pool.transform.children.Count(t => t.gameObject.activeSelf && t.gameObject.name.StartsWith("DeathExplosion")));
        Assert.Single(pool.transform.children, t => t.gameObject.activeSelf && t.gameObject.name.StartsWith("RankCircle"));
        rig.SecondsUntil(() => !pool.transform.children.Any(t => t.gameObject.activeSelf
            && (t.gameObject.name.StartsWith("DeathExplosion") || t.gameObject.name.StartsWith("RankCircle") || t.gameObject.name.StartsWith("Immunity"))), 3f);
    }

    [Fact]
    public void An_endless_victory_sends_one_energy_ball_per_restored_point_at_spaced_times()
    {
        using var rig = new SceneRig();
        var refs = rig.contexts.refs;
        // a catalogue of the test's own: the shipped one is shared by every test
        refs.ReplaceDraftManager(new DraftManager { startingSetups = [new DraftStartingSetup { structure = new EndlessStructure { restoreEnergyAmount = 3 } }] });
        rig.game.ReplaceGameMode(GameModes.Endless);
        var pool = Pool(rig);
        // The handler only plans the balls; they leave one by one while the loop below steps the
        // rig.
        pool.OnAnyGameOver(rig.game.CreateEntity(), GameOverStates.Victory);
        var launches = new List<float>();
        var start = rig.frame.time;
        var seen = 0;
        while (rig.frame.time - start < 2.5f)
        {
            rig.Step(1f / 120f);
            // A launch is noticed when more balls are active than ever before, which works as long
            // as the earlier ones are still flying when the next one leaves.
            var active = pool.energyBlastsPool.Active().Count();
            if (active > seen) launches.Add(rig.frame.time - start);
            seen = Math.Max(seen, active);
        }
        Assert.Equal(3, launches.Count);
        // Rounding to the nearest 0.05 s absorbs the step length: 1.408 * 20 = 28.16 becomes 28,
        // and 28 / 20 = 1.4.
        Assert.Equal([1.0f, 1.4f, 1.8f], launches.Select(t => MathF.Round(t * 20) / 20));

        // Each of these two calls breaks one condition: Endless without a victory, then a victory
        // outside Endless.
        pool.OnAnyGameOver(rig.game.CreateEntity(), GameOverStates.OutOfEnergy);
        rig.game.ReplaceGameMode(GameModes.Saga);
        pool.OnAnyGameOver(rig.game.CreateEntity(), GameOverStates.Victory);
        rig.Steps(150);
        Assert.Equal(3, pool.energyBlastsPool.N);
    }

    /// <summary>
    /// The first two rows fly the same line in opposite directions and share the control point (1,
    /// 0.16), the middle raised by 0.16; a side tied to the flight direction would give -0.16 for
    /// one of them. A vertical flight bows to the right instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0, 1, 0.16f)]
    [InlineData(2, 0, 0, 0, 1, 0.16f)]
    [InlineData(0, 0, 0, 2, 0.16f, 1f)]
    public void The_spear_bows_to_the_upper_side_whichever_way_it_flies(float sx, float sy, float tx, float ty, float cx, float cy)
    {
        var c = BlastPoolController.SpearControlPoint(new Vector2(sx, sy), new Vector2(tx, ty));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
    }

    /// <summary>
    /// The scale reaches 1 at a length of 2.25 and stays there for longer rays; at 1.625 it is
    /// half.
    /// </summary>
    [Theory]
    [InlineData(1.625f, 0.5f)]
    [InlineData(2.25f, 1f)]
    [InlineData(4f, 1f)]
    public void An_apparition_ray_shortens_below_its_full_reach(float length, float scale) =>
        Assert.Equal(scale, BlastPoolController.ApparitionRayScale(length).X, 3);

    [Theory]
    [InlineData(2f, -0.1f)]
    [InlineData(-2f, 0.1f)]
    public void A_soul_sags_below_the_middle_weaving_against_its_way(float dx, float firstOffset)
    {
        // The end lies 0.125 above the line, yet the path finishes at y = 0, so the points sit
        // that much below the given target. For dx = 2 the path passes x = 0.9 and then 1.1; for
        // dx = -2 it passes -0.9 and then -1.1.
        var path = BlastPoolController.SoulBlastPath(Vector2.Zero, new Vector2(dx, 0.125f));
        var m = new Vector2(dx / 2, 0);
        Assert.Equal(m.X + firstOffset, path[1].X, 3);
        Assert.Equal(-0.5f, path[1].Y, 3);
        Assert.Equal(m.X - firstOffset, path[2].X, 3);
        Assert.Equal(new Vector2(dx, 0), path[3]);
    }

    [Fact]
    public void Blood_drops_fly_side_by_side_and_bow_out_at_the_middle()
    {
        using var rig = new SceneRig();
        var shift = rig.contexts.refs.viewManager.value.rankShift;
        // The flight goes straight up, so the sideways spread shows in x alone. The view manager's
        // rank shift is part of each point and is taken off before comparing.
        var paths = Pool(rig).BloodBlastPaths(Vector2.Zero, new Vector2(0, 2));
        Assert.Equal(-0.09f, paths[0][0].X - shift.X, 3);
        Assert.Equal(0.09f, paths[1][2].X - shift.X, 3);
        // At the middle the drops are 0.162 from the line instead of 0.09, 1.8 times as far as at
        // the ends.
        Assert.Equal(-0.162f, paths[0][1].X - shift.X, 3);
        Assert.Equal(0.162f, paths[1][1].X - shift.X, 3);
    }

    [Theory]
    [InlineData(0, -0.3f)]
    [InlineData(1, -0.15f)]
    [InlineData(2, 0f)]
    public void Transition_balls_bend_less_to_the_left_one_after_another(int n, float offset)
    {
        var s = new Vector2(2, 0);
        var e = new Vector2(-1, -4);
        // The middle is (2 - 1) / 2 = 0.5, so balls 0, 1 and 2 get control points at x = 0.2, 0.35
        // and 0.5.
        Assert.Equal((s.X + e.X) / 2 + offset, BlastPoolController.TransitionControlPoint(s, e, n).X, 3);
    }
}
