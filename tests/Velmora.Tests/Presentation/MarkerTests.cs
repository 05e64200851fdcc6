using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

public class MarkerTests
{
    [Fact]
    public void Activations_in_a_row_grow_a_marker_on_each_card_while_the_last_shrinks_and_a_destroyed_card_hides_it()
    {
        using var rig = new SceneRig();
        var markers = rig.scene.markers;
        var a = rig.Card("bear", new Vector2(0, 0));
        var b = rig.Card("fox", new Vector2(1, 0));
        rig.Step();

        a.isActivation = true;
        rig.Step();
        var first = markers.currentMarker;
        Assert.True(first.activeSelf);
        Assert.Same(SceneRig.ViewOf(a).transform, first.transform.parent);
        rig.Steps(30);
        Assert.Equal(markers.scale, first.transform.localScale.X, 3);

        a.isActivation = false;
        b.isActivation = true;
        rig.Step(1f / 30);
        var second = markers.currentMarker;
        Assert.NotSame(first, second);
        Assert.Same(SceneRig.ViewOf(b).transform, second.transform.parent);
        Assert.True(first.activeSelf && second.activeSelf);
        rig.Steps(30);
        Assert.False(first.activeSelf);
        Assert.True(second.activeSelf);

        b.Destroy();
        rig.Step();
        Assert.False(second.activeSelf);
    }

    [Fact]
    public void A_target_request_marks_every_potential_target_and_only_the_chosen_mark_stays_to_pump()
    {
        using var rig = new SceneRig();
        var markers = rig.scene.markers;
        var requester = rig.Card("witch", new Vector2(2, 0));
        requester.card.obj.icon = "icon_star";
        var targets = Enumerable.Range(0, 6).Select(i => rig.Card("rat", new Vector2(i % 5, -1 - i / 5))).ToList();
        rig.Step();
        foreach (var t in targets) t.isPotentialTarget = true;
        requester.AddRequestingInput(InputRequestType.Target);
        rig.Step();

        Assert.Equal(6, markers.targetMarkers.N);
        var shown = markers.targetMarkers.instances.Where(m => m.gameObject.activeSelf).ToList();
        Assert.Equal(targets.Select(t => new Vector3(t.position.value, 0)), shown.Select(m => m.transform.localPosition));
        Assert.All(shown.Take(2), m => Assert.Equal(2.6f, m.icon.transform.localScale.X, 3));
        rig.Steps(30);
        Assert.All(shown, m => Assert.True(m.icon.gameObject.activeSelf));

        targets[3].isSelectedTarget = true;
        requester.RemoveRequestingInput();
        rig.Step(0);
        var left = markers.targetMarkers.instances.Where(m => m.gameObject.activeSelf).ToList();
        Assert.Single(left);
        Assert.Same(targets[3], left[0].overEntity);
        rig.Steps(60);
        Assert.DoesNotContain(markers.targetMarkers.instances, m => m.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(InputRequestType.Target, "owl", true)]
    [InlineData(InputRequestType.Target, "witch", false)]
    [InlineData(InputRequestType.Landing, "owl", true)]
    [InlineData(InputRequestType.Landing, "witch", false)]
    [InlineData(InputRequestType.Target, null, true)]
    public void A_card_with_a_simple_icon_shows_the_default_sign(InputRequestType type, string? card, bool simple)
    {
        using var rig = new SceneRig();
        var markers = rig.scene.markers;
        markers.useSimpleIcons = ["owl"];
        var requester = rig.Card(card ?? "fox", new Vector2(2, 0));
        if (card == null) requester = rig.Card("witch", new Vector2(2, 0));
        else requester.card.obj.icon = "icon_star";
        var place = rig.Card("rat", new Vector2(0, -1));
        rig.Step();
        place.isPotentialTarget = true;
        requester.AddRequestingInput(type);
        rig.Steps(30);
        var pool = type == InputRequestType.Target ? markers.targetMarkers : markers.landingMarkers;
        var active = pool.instances.Where(m => m.gameObject.activeSelf).ToList();
        Assert.True(active.Count == 1, $"{active.Count} markers of {pool.N}: {string.Join(",", pool.instances.Select(m => m.overEntity?.card.obj.name))}");
        var marker = active[0];
        if (marker is TargetInputMarkerController target)
        {
            Assert.Equal(simple, marker.icon.sprite == marker.defaultIcon);
            Assert.Equal(simple, target.underIcon.gameObject.activeSelf);
        }
        if (marker is FramedInputMarkerController framed)
        {
            Assert.True(framed.frame.gameObject.activeSelf && framed.corners.gameObject.activeSelf);
            Assert.Equal(!simple, framed.trails.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_flash_marks_the_card_briefly_and_gives_its_marker_back()
    {
        using var rig = new SceneRig();
        var card = rig.Card("rat", new Vector2(1, -1));
        rig.Step();
        card.isFlashTarget = true;
        rig.Step();
        var marker = rig.scene.markers.targetMarkers.instances.Single(m => m.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, -1, 0), marker.transform.localPosition);
        rig.Steps(60);
        Assert.False(marker.gameObject.activeSelf);
    }

    static void Drag(SceneRig rig, GameEntity dragged, Vector2 pointer)
    {
        if (!dragged.isDragStart) dragged.isDragStart = true;
        rig.game.ReplaceArrowPointerPosition(pointer);
        rig.Step(0);
    }

    [Fact]
    public void The_arrow_reaches_from_the_dragged_ability_to_above_the_finger_and_thins_toward_its_origin()
    {
        using var rig = new SceneRig();
        var arrow = rig.scene.arrow;
        var ability = rig.game.CreateEntity();
        ability.AddPosition(new Vector2(3, -5));
        rig.Step();

        rig.game.ReplaceArrowPointerPosition(new Vector2(1, -1));
        rig.Step(0);
        Assert.False(arrow.arrow.gameObject.activeSelf);

        Drag(rig, ability, new Vector2(3, -2.33f));
        var root = rig.contexts.refs.boardRoot.pos;
        Assert.True(arrow.arrow.gameObject.activeSelf);
        Assert.Equal(root + new Vector2(3, -5), new Vector2(arrow.arrow.transform.position.X, arrow.arrow.transform.position.Y));
        Assert.Equal(3f, arrow.arrow.size.X, 3);
        Assert.Equal(90f, arrow.arrow.transform.localRotation, 2);
        var shown = arrow.segments.Where(s => s.gameObject.activeSelf).ToList();
        Assert.True(shown.Count > 5);
        Assert.Equal(3f - 0.15f, shown[0].transform.localPosition.X, 3);
        Assert.Equal(1f, shown[0].color.a, 3);
        Assert.Equal(1f, shown[0].transform.localScale.X, 3);
        Assert.True(shown[^1].color.a < shown[1].color.a && shown[^1].transform.localScale.X < 1f);

        // too short to draw: the last drawing stays
        Drag(rig, ability, new Vector2(3, -5.1f));
        Assert.Equal(3f, arrow.arrow.size.X, 3);
        Assert.True(arrow.arrow.gameObject.activeSelf);

        ability.isDragStart = false;
        rig.game.RemoveArrowPointerPosition();
        rig.Step(0);
        Assert.False(arrow.arrow.gameObject.activeSelf);
    }

    [Fact]
    public void The_hero_aims_from_its_energy_circle()
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(3);
        var hero = rig.game.heroEntity!;
        Drag(rig, hero, new Vector2(2, 0));
        var circle = rig.views.heroView.heroEnergyCircle.transform.position;
        Assert.Equal(circle.X, rig.scene.arrow.arrow.transform.position.X, 3);
        Assert.Equal(circle.Y, rig.scene.arrow.arrow.transform.position.Y, 3);
    }

    [Fact]
    public void The_slow_chain_shows_its_start_and_its_limit_only_while_the_border_is_hit()
    {
        using var rig = new SceneRig();
        var chain = rig.scene.slowChain;
        rig.game.ReplaceSlowChain(new Vector2(1, -1), false);
        rig.Step(0);
        Assert.True(chain.circle.gameObject.activeSelf);
        Assert.False(chain.circle2.gameObject.activeSelf);
        var root = rig.contexts.refs.boardRoot.pos;
        Assert.Equal(new Vector3(root + new Vector2(1, -1), -1), chain.circle.transform.position);
        rig.game.ReplaceSlowChain(new Vector2(1, -1), true);
        rig.Step(0);
        Assert.True(chain.circle2.gameObject.activeSelf);
        rig.game.RemoveSlowChain();
        rig.Step(0);
        Assert.False(chain.circle.gameObject.activeSelf || chain.circle2.gameObject.activeSelf);
    }
}
