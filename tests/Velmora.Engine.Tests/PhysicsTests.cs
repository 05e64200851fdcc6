/*
 * Covers picking a 2D collider under a point and finding the entity linked to it. The physics
 * tests build overlapping boxes and check which one wins, by world depth first, then sorting
 * layer, order and creation. The link tests hand EntityLink a pair of retain and release callbacks
 * and count the calls, so that each link is balanced by one release however it ends. Step runs a
 * frame, which is when a deferred Destroy takes effect.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// Layers are named from back to front: OnTop beats Board at equal depth because it comes later
    /// here.
    /// </summary>
    public PhysicsTests() => SortingLayers.Define("Default", "Board", "OnTop");

    /// <summary>
    /// Without a layer the box gets no SpriteRenderer, so the query also has to rank colliders that
    /// have no sorting data. By default it is 2 by 2 around the origin and covers -1 to 1 on both
    /// axes.
    /// </summary>
    BoxCollider2D Box(string name, float z, string? layer = null, int order = 0, Vector2? at = null, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(at ?? Vector2.Zero, z);
        if (layer != null)
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
        }
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size ?? new Vector2(2, 2);
        return c;
    }

    // each row: three overlapping boxes created a, b, c (z, layer, order); the expected winner
    [Theory]
    [InlineData(0f, null, 0, 0.5f, null, 0, 1f, null, 0, "a")]               // smallest z is in front
    [InlineData(1f, null, 0, -1f, null, 0, 0f, null, 0, "b")]                // a dragged card at -1
    [InlineData(0f, "Board", 0, 0f, "OnTop", 0, 0f, "Board", 5, "b")]        // same depth: higher layer
    [InlineData(0f, "Board", 1, 0f, "Board", 3, 0f, "Board", 2, "b")]        // then higher order
    [InlineData(0f, null, 0, 0f, null, 0, 0f, null, 0, "c")]                 // then the one created last
    [InlineData(0.2f, "OnTop", 9, 0.1f, "Default", 0, 0.3f, null, 0, "b")]   // depth before layer
    public void The_point_query_picks_one_collider_deterministically(
        float za, string? la, int oa, float zb, string? lb, int ob, float zc, string? lc, int oc, string expected)
    {
        Box("a", za, la, oa);
        Box("b", zb, lb, ob);
        Box("c", zc, lc, oc);
        // The query is repeated to show that asking does not change the answer.
        for (var i = 0; i < 3; i++) Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f))!.name);
        var all = new List<BoxCollider2D>();
        Physics2D.OverlapPointAll(new Vector2(0.5f, 0.5f), all);
        // The list version must put the same winner first, so both queries share one ranking.
        Assert.Equal(expected, all[0].name);
        Assert.Equal(3, all.Count);
    }

    [Fact]
    public void Disabled_inactive_and_missed_colliders_are_not_hit()
    {
        var a = Box("a", 0);
        var b = Box("b", 0.5f);
        var c = Box("c", 1f);
        // The two front boxes are taken out in different ways, one by its component and one by its
        // object, which leaves the rearmost.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
        b.gameObject.SetActive(true);
        Assert.Same(b, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_collider_follows_its_transform_offset_rotation_and_scale()
    {
        var c = Box("rot", 0, size: new Vector2(4, 1));
        c.offset = new Vector2(1, 0);
        c.transform.localRotation = 90;
        // Scale applies before rotation. The other way round, the box would reach y = 3 in the
        // world and the miss at 1.6 would become a hit.
        c.transform.localScale = new Vector3(0.5f, 1, 1);
        // local box x in [-1, 3], y in [-0.5, 0.5]; scaled x by 0.5 → [-0.5, 1.5]; turned 90° → world y in [-0.5, 1.5]
        Assert.True(c.OverlapPoint(new Vector2(0, 1.4f)));
        Assert.False(c.OverlapPoint(new Vector2(0, 1.6f)));
        // This point lies inside the box as it would be without the turn, so a hit here would mean
        // the rotation was ignored.
        Assert.False(c.OverlapPoint(new Vector2(1.4f, 0)));
    }

    [Fact]
    public void Depth_of_a_nested_collider_is_its_world_depth()
    {
        var board = new GameObject("board");
        board.transform.localPosition = new Vector3(0, 0, 5);
        var inBoard = new GameObject("card", board.transform).AddComponent<BoxCollider2D>();
        inBoard.transform.localPosition = new Vector3(0, 0, -5.5f); // world -0.5
        var loose = Box("loose", 0);
        Assert.Same(inBoard, Physics2D.OverlapPoint(Vector2.Zero));
        // Destroying the parent takes the card's collider out of the query at once, with no Step
        // in between.
        GameObject.DestroyImmediate(board);
        Assert.Same(loose, Physics2D.OverlapPoint(Vector2.Zero));
    }
}

public class EntityLinkTests : EngineTest
{
    sealed class FakeEntity
    {
        public int retains;
        public readonly List<object> owners = new();
    }

    /// <summary>
    /// The owner passed in is the link itself, so the list shows who holds the entity as well as
    /// how often.
    /// </summary>
    static void Retain(object e, EntityLink owner) { ((FakeEntity)e).retains++; ((FakeEntity)e).owners.Add(owner); }
    static void Release(object e, EntityLink owner) { ((FakeEntity)e).retains--; ((FakeEntity)e).owners.Remove(owner); }

    [Fact]
    public void A_link_retains_once_and_unlinking_or_destroying_releases_once()
    {
        var e = new FakeEntity();
        var view = new GameObject("view");
        var link = view.AddComponent<EntityLink>();
        link.Link(e, Retain, Release);
        Assert.Equal(1, e.retains);
        Assert.Same(link, e.owners[0]);
        // A second Link without an Unlink throws before it retains anything, so the count stays at
        // 1.
        Assert.Throws<InvalidOperationException>(() => link.Link(e, Retain, Release));
        Assert.Equal(1, e.retains);

        link.Unlink();
        // Unlinking twice is allowed and must not release twice, which would take the count to -1.
        link.Unlink();
        Assert.Equal(0, e.retains);

        // An unlinked component can be linked again; this time the release has to come from the
        // object's destruction.
        link.Link(e, Retain, Release);
        GameObject.Destroy(view);
        Assert.Equal(1, e.retains); // still linked until the end of the frame
        Step();
        Assert.Equal(0, e.retains);
        Assert.Null(link.entity);
    }

    [Fact]
    public void The_entity_is_found_from_a_collider_on_the_object_or_a_child()
    {
        var e = new FakeEntity();
        var view = new GameObject("view");
        view.AddComponent<EntityLink>().Link(e, Retain, Release);
        // The collider sits on a child while the link is on its parent, so the search has to go up
        // the hierarchy.
        var hitbox = new GameObject("hitbox", view.transform).AddComponent<BoxCollider2D>();
        Assert.Same(e, Physics2D.OverlapPoint(Vector2.Zero)!.linkedEntity);
        Assert.Same(e, EntityLink.FindEntity(hitbox));
        // The component stays on the object after Unlink, so finding a link is not enough: its
        // entity is null.
        view.GetComponent<EntityLink>()!.Unlink();
        Assert.Null(EntityLink.FindEntity(hitbox));
        Assert.Null(EntityLink.FindEntity(null));
    }

    [Fact]
    public void A_copy_of_a_linked_object_is_not_linked_and_does_not_release_the_original()
    {
        var e = new FakeEntity();
        var view = new GameObject("view");
        view.AddComponent<EntityLink>().Link(e, Retain, Release);
        var copy = GameObject.Instantiate(view);
        Assert.Null(copy.GetComponent<EntityLink>()!.entity);
        // The copy has its own EntityLink but never retained the entity; a release on its
        // destruction would drop the count to 0 while the first view still holds it.
        GameObject.DestroyImmediate(copy);
        Assert.Equal(1, e.retains);
    }
}
