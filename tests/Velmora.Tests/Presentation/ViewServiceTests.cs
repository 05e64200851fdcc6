/*
 * Checks how entities take their views from the pools and give them back. A test creates entities,
 * steps a frame so that views are assigned, and then compares them with the pool's instance list.
 * The startup board is cleared first, because the counts of active and free views hold only when
 * the test's own entities are the ones on the board. Free views are handed out in list order,
 * which is why fixed indexes can be asserted.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Presentation;

public class ViewServiceTests
{
    [Fact]
    public void The_pools_start_full_and_the_sixteenth_card_grows_the_card_pool_by_one()
    {
        using var rig = new SceneRig();
        GameDriver.ClearStartupBoard();
        var pool = rig.views.cardPool;
        Assert.Equal(15, pool.N);
        Assert.Equal(5, rig.views.slotPool.N);
        Assert.Equal(4, rig.views.abilityPool.N);
        Assert.All(pool.instances, v => Assert.False(v.gameObject.activeSelf));
        Assert.All(pool.instances, v => Assert.Same(rig.scene.boardRoot, v.transform.parent));

        // Fills rows of five: card 5 lies at (0, -1) and card 15 at (0, -3). The pool starts with
        // 15 views, so the sixteenth card finds none free.
        var cards = Enumerable.Range(0, 16).Select(i => rig.Card("fox", new Vector2(i % 5, -(i / 5)))).ToArray();
        rig.Step();
        Assert.Equal(16, pool.N);
        var views = cards.Select(SceneRig.ViewOf).ToArray();
        Assert.Equal(16, views.Distinct().Count());
        // The added view goes to the end of the list, at index 15, and to the last card created.
        Assert.Same(pool.instances[15], views[15]);
        Assert.All(views, v => Assert.True(v.gameObject.activeSelf));
        Assert.All(cards, c => Assert.Same(c, EntityLink.FindEntity(SceneRig.ViewOf(c).boxCollider)));
    }

    [Fact]
    public void After_a_wrap_up_the_next_board_reuses_the_released_views_in_list_order()
    {
        using var rig = new SceneRig();
        GameDriver.ClearStartupBoard();
        var old = Enumerable.Range(0, 6).Select(i => rig.Card("rat", new Vector2(i % 5, 0))).ToArray();
        rig.Step();
        // Marking the entities is enough: the next step unlinks their views and switches them off,
        // which frees them for the next board.
        foreach (var c in old) c.isDestroyed = true;
        rig.Step();
        Assert.All(rig.views.cardPool.instances, v => Assert.False(v.gameObject.activeSelf));
        Assert.All(rig.views.cardPool.instances, v => Assert.Null(v.linkedEntity));

        var fresh = Enumerable.Range(0, 3).Select(i => rig.Card("bear", new Vector2(i, -1))).ToArray();
        rig.Step();
        for (var i = 0; i < 3; i++) Assert.Same(rig.views.cardPool.instances[i], fresh[i].view.obj);
        Assert.Equal(15, rig.views.cardPool.N);
    }

    [Fact]
    public void Repeated_notifications_take_no_second_view_and_the_hero_takes_no_ability_view()
    {
        using var rig = new SceneRig();
        GameDriver.ClearStartupBoard();
        var card = rig.Card("fox", new Vector2(1, 0));
        rig.Step();
        var view = card.view.obj;
        // Replacing the card notifies again for an entity that already has a view. It must keep
        // that view, or a second one would show on the board.
        card.ReplaceCard(rig.contexts.refs.viewManager.value.GetCardAssetByID("bear").Create());
        rig.Step();
        Assert.Same(view, card.view.obj);
        Assert.Single(rig.views.cardPool.instances, v => v.gameObject.activeSelf);

        // The hero is shown by the one hero view of the scene, so its ability must not draw a view
        // from the ability pool.
        var hero = rig.game.CreateEntity();
        hero.isHero = true;
        hero.AddRank(7);
        hero.AddPosition(new Vector2(2, -7));
        hero.AddAbility(new Ability { name = "heroStrike", englishName = "Strike" });
        rig.Step();
        Assert.False(hero.hasAbilityView);
        Assert.Same(rig.views.heroView, hero.heroView.view);
        Assert.Equal("7", rig.views.heroView.rankLabel.text);
        Assert.All(rig.views.abilityPool.instances, v => Assert.False(v.gameObject.activeSelf));

        // the hero view stays in the scene, unlinked, when its entity goes
        hero.isDestroyed = true;
        rig.Step();
        Assert.True(rig.views.heroView.gameObject.activeSelf);
        Assert.False(rig.views.heroView.heroPanel.activeSelf);
        Assert.Null(rig.views.heroView.linkedEntity);
    }

    [Fact]
    public void A_slot_view_lies_at_depth_one_and_lights_up_under_a_dragged_card()
    {
        using var rig = new SceneRig();
        GameDriver.ClearStartupBoard();
        var slot = rig.game.CreateEntity();
        slot.isSlot = true;
        slot.AddPosition(new Vector2(3, -5.5f));
        rig.Step();
        var view = Assert.IsType<SlotView>(slot.view.obj);
        Assert.Equal(new Vector3(3, -5.5f, 1), view.transform.localPosition);
        slot.isDragOver = true;
        rig.Step();
        Assert.True(view.dragOverOverlay.gameObject.activeSelf);
        slot.isDragOver = false;
        rig.Step();
        Assert.False(view.dragOverOverlay.gameObject.activeSelf);
    }

    [Fact]
    public void A_pooled_object_destroyed_outside_the_pool_is_logged_and_replaced_by_an_unpooled_copy()
    {
        using var rig = new SceneRig();
        GameDriver.ClearStartupBoard();
        // Declared before the pool meets the destroyed object, since an unexpected error line
        // fails the test.
        rig.ExpectError("null object in the pool");
        using var log = Log.Capture();
        var pool = new ObjectPool(rig.scene.boardRoot, ViewTemplates.slot, 2);
        var first = pool.GetFreeObject();
        GameObject.DestroyImmediate(first);
        var copy = pool.GetFreeObject();
        Assert.NotSame(first, copy);
        Assert.False(copy.activeSelf);
        // The copy is not added to the list, so the count stays at 2.
        Assert.Equal(2, pool.N);
        Assert.Contains("null object in the pool", log.messages);

        var typed = rig.views.cardPool;
        // With the board cleared no card view is active, so even a filter that accepts everything
        // finds none there; among the free views it returns the first of the list.
        Assert.Null(typed.GetMatchingObjectOrDefault(_ => true, amongActive: true));
        Assert.Same(typed.instances[0], typed.GetMatchingObjectOrDefault(_ => true, amongActive: false));
    }
}
