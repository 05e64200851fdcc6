/*
 * Checks the scene tree: how transforms combine and are solved back, how children are ordered and
 * moved, how templates are copied, and how components are looked up. Rotation is a single angle in
 * degrees, and z is a depth that scales and adds through the parents but is not turned. Objects
 * are made inside the scene that EngineTest sets up, and most results can be read at once without
 * a step. The last class measures memory, so what runs before and inside its measured loop
 * matters.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class TransformTests : EngineTest
{
    // parent position, rotation, scale; child local position → child world position
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1, 2, 0, 2, 0)]
    [InlineData(5, 1, 0, 1, 1, 1, 2, 0, 7, 1)]
    [InlineData(0, 0, 90, 1, 1, 1, 2, 0, 0, 2)]      // counter-clockwise
    [InlineData(0, 0, 0, 2, 3, 1, 1, 1, 2, 3)]       // per-axis scale
    [InlineData(1, 1, 90, 2, 2, 1, 1, 0, 1, 3)]      // scale, then rotate, then move
    [InlineData(0, 0, 180, -1, 1, 1, 1, 0, 1, 0)]    // mirrored and turned
    public void Child_world_position_follows_parent_scale_then_rotation_then_position(
        float px, float py, float rot, float sx, float sy, float sz, float cx, float cy, float wx, float wy)
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(px, py, 0);
        parent.localRotation = rot;
        parent.localScale = new Vector3(sx, sy, sz);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(cx, cy, 0);
        Near(new Vector3(wx, wy, 0), child.position);
        // The way back must undo the same steps in reverse order, including for mirrored and
        // unevenly scaled parents.
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Depth_adds_through_parents_and_setting_world_position_solves_the_local_one()
    {
        var root = new GameObject("root").transform;
        root.localPosition = new Vector3(0, 0, 1);
        root.localScale = new Vector3(2, 2, 2);
        root.localRotation = 30;
        var child = new GameObject("c", root).transform;
        child.localPosition = new Vector3(0, 0, 0.5f);
        // The root's depth plus the child's scaled by the root: 1 + 0.5 × 2 = 2.
        Assert.Equal(2f, child.position.Z, 5);

        child.position = new Vector3(3, -4, -1);
        Near(new Vector3(3, -4, -1), child.position);
        // Solved backwards for depth: (-1 - 1) / 2 = -1. The equal world and local values are a
        // coincidence of these numbers.
        Assert.Equal(-1f, child.localPosition.Z, 5);
        Assert.Equal(30f, child.rotation, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(10, 0, 0);
        a.localScale = new Vector3(2, 2, 1);
        a.localRotation = 45;
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localRotation = 10;
        // Keeping the world pose means new local values: the rotation becomes 10 - 45 = -35 and
        // the x and y scale 1 / 2. The parent's x and y scales are equal, so the turned child
        // needs no skew, which position, rotation and scale could not express.
        t.SetParent(a);
        Near(new Vector3(1, 2, 3), t.position);
        Assert.Equal(10f, t.rotation, 4);
        Near(new Vector3(1, 1, 1), t.lossyScale);

        var u = new GameObject("u").transform;
        u.localPosition = new Vector3(1, 0, 0);
        u.SetParent(a, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), u.localPosition);
        Assert.Equal(a, u.parent);
        // New children go to the end, so the list shows the order in which they were attached.
        Assert.Equal([t, u], a.children);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new GameObject("p").transform;
        var a = new GameObject("a", p).transform;
        var b = new GameObject("b", p).transform;
        var c = new GameObject("c", p).transform;
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], p.children);
        c.SetAsLastSibling();
        // The index is the final place after the move: from a, b, c, moving a to 1 gives b, a, c.
        a.SetSiblingIndex(1);
        Assert.Equal([b, a, c], p.children);
        Assert.Equal(2, c.GetSiblingIndex());
        Assert.Same(b, p.Find("b"));
        Assert.Null(p.Find("zz"));
    }

    [Fact]
    public void A_parent_cannot_become_its_own_childs_child()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c", p).transform;
        // Such a link would close a loop, and any walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    /// <summary>
    /// Holds one of each kind of reference a copy has to deal with: a component inside the tree, an
    /// object outside it and a list. The counter shows whether and how often Awake ran.
    /// </summary>
    class Card : Behaviour
    {
        public SpriteRenderer? face;
        public GameObject? outside;
        public List<SpriteRenderer> parts = new();
        public int awakeCount;
        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void A_template_is_inert_and_its_copies_point_at_their_own_parts()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("card", t =>
        {
            var card = t.AddComponent<Card>();
            var face = new GameObject("face", t.transform).AddComponent<SpriteRenderer>();
            face.sortingOrder = 3;
            card.face = face;
            card.parts.Add(face);
            card.outside = outside;
            t.transform.localPosition = new Vector3(1, 2, 0);
        });
        var tc = template.GetComponent<Card>()!;
        Assert.Equal(0, tc.awakeCount);
        Assert.False(template.activeInHierarchy);
        Assert.DoesNotContain(template, frame.scene.rootObjects);

        var parent = new GameObject("board").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy.
        var copy = GameObject.Instantiate(tc, parent);
        Assert.Equal(1, copy.awakeCount);
        Assert.NotSame(tc, copy);
        Assert.NotSame(tc.face, copy.face);
        Assert.Same(copy.transform.Find("face")!.gameObject, copy.face!.gameObject);
        // The field and the list entry named the same renderer in the template, so they must name
        // the same one in the copy and not two separate duplicates.
        Assert.Same(copy.face, copy.parts[0]);
        // A shared list would let a change to one card alter the template and its other copies.
        Assert.NotSame(tc.parts, copy.parts);
        Assert.Same(outside, copy.outside); // references outside the copied tree stay
        Assert.Equal(3, copy.face.sortingOrder);
        // The copy keeps the template's local position (1, 2) under the new parent at (10, 0),
        // giving (11, 2).
        Near(new Vector3(11, 2, 0), copy.transform.position);
        Assert.Equal(0, tc.awakeCount);

        // copying an inactive live object keeps it inactive; the copy wakes all the same
        copy.gameObject.SetActive(false);
        var second = GameObject.Instantiate(copy.gameObject, parent);
        Assert.False(second.activeSelf);
        Assert.Equal(2, second.GetComponent<Card>()!.awakeCount); // the copied count, then its own Awake
        Assert.False(second.GetComponent<Card>()!.isActiveAndEnabled);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var sr = leaf.AddComponent<SpriteRenderer>();
        var col = root.AddComponent<BoxCollider2D>();
        Assert.Same(sr, root.GetComponentInChildren<SpriteRenderer>());
        Assert.Same(col, leaf.GetComponentInParent<BoxCollider2D>());
        // Switching off the middle object hides the leaf as well, although the leaf's own flag is
        // untouched.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<SpriteRenderer>());
        Assert.Same(sr, root.GetComponentInChildren<SpriteRenderer>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<SpriteRenderer>());
    }
}

public class ChildWalkTests : EngineTest
{
    [Fact]
    public void Walking_children_and_root_objects_allocates_nothing()
    {
        var root = new GameObject("root").transform;
        for (var i = 0; i < 8; i++) new GameObject("child" + i, root);
        var scene = root.gameObject.scene;

        // Gives 16 for this scene: 8 children that each count 1, plus the 8 children of the only
        // root object. It is called directly and not turned into a delegate, so the variables it
        // captures need no heap object.
        int Walk()
        {
            var n = 0;
            foreach (var child in root.children) n += child.childCount + 1;
            foreach (var go in scene.rootObjects) n += go.transform.childCount;
            return n;
        }

        // One walk ahead of the measurement takes any first-use allocation out of the count.
        Walk();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var count = 0;
        for (var i = 0; i < 100; i++) count += Walk();
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. A hundred walks make even one small enumerator per walk visible.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100 * 16, count);
        // the views still answer as lists
        Assert.Equal(["child0", "child1"], root.children.Take(2).Select(t => t.gameObject.name));
    }
}
