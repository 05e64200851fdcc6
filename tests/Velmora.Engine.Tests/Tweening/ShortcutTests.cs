/*
 * Tests the DO... extension methods that start tweens directly on transforms, renderers, images
 * and interface rectangles. A test creates GameObjects, starts tweens with linear easing where
 * exact midpoints matter, moves time on with Step and reads the component's property back. The
 * last tests turn to lifetime: killing by component, destroying the object, hooking the tweens to
 * a frame, and a callback that throws.
 */
using System.Numerics;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class ShortcutTests : TweenTestBase
{
    /// <summary>
    /// Built anew for each test along with the class instance, so a frame is current before the
    /// test body creates its first GameObject.
    /// </summary>
    readonly Frame _frame = new(makeCurrent: true);

    /// <summary>
    /// The parent stands at x = 10, so a world target of 12 must be stored as local x = 2; a
    /// shortcut that mixed up the two spaces would give 12.
    /// </summary>
    [Fact]
    public void Moves_write_world_or_local_positions()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child", parent.transform).transform;
        child.DOMove(new Vector3(12, 4, 0), 1f).SetEase(Ease.Linear);
        Step(1f);
        Assert.Equal(new Vector3(2, 4, 0), child.localPosition);

        // Two tweens share one position, so each axis tween must write only its own component. Y
        // stays at 4 until DOMoveY joins halfway, and the three then land together.
        child.DOLocalMoveX(6f, 1f).SetEase(Ease.Linear);
        child.DOLocalMoveZ(3f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(4, 4, 1.5f), child.localPosition);
        child.DOMoveY(0f, 0.5f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(6, 0, 3), child.localPosition);
    }

    [Fact]
    public void Scale_rotate_and_punch_work_on_the_transform()
    {
        var t = new GameObject("card").transform;
        // Going from 350 to 10 the short way is +20 degrees, so the midpoint is 360; plain
        // interpolation would pass through 180.
        t.localRotation = 350f;
        t.DOScale(2f, 1f).SetEase(Ease.Linear);
        t.DOLocalRotate(10f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), t.localScale);
        Assert.Equal(360f, t.localRotation, 3);
        Step(0.5f);
        // The punch starts from the scale of 2 reached above, must disturb it during the swing,
        // and has to return to exactly 2.
        t.DOPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f, 1, 1f);
        Step(0.1f);
        Assert.NotEqual(2f, t.localScale.X);
        Step(0.4f);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
    }

    /// <summary>
    /// Both tweens run on the same angle at once and each adds only its own change, so the result
    /// is 30 - 10 = 20 instead of the last writer's value.
    /// </summary>
    [Fact]
    public void Blended_local_rotations_add_up()
    {
        var t = new GameObject("card").transform;
        t.DOLocalRotateBy(30f, 1f).SetEase(Ease.Linear);
        t.DOLocalRotateBy(-10f, 1f).SetEase(Ease.Linear);
        Step(1f);
        Assert.Equal(20f, t.localRotation, 3);
    }

    [Fact]
    public void Local_jump_and_path_with_facing()
    {
        var t = new GameObject("spear").transform;
        t.DOLocalJump(new Vector3(2, 0, 0), 0.5f, 1, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.localPosition);
        Step(0.5f);
        // The path starts where the jump landed, at (2, 0, 0), and leads straight up, so facing
        // along it means 90 degrees.
        t.DOLocalPath([new Vector3(2, 2, 0)], 1f, PathType.Linear, faceAlong: true).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(2, 1, 0), t.localPosition);
        Assert.Equal(90f, t.localRotation, 2);
    }

    [Fact]
    public void Colours_and_fades_of_sprites_texts_and_images()
    {
        var go = new GameObject("view");
        var sprite = go.AddComponent<SpriteRenderer>();
        var text = go.AddComponent<TextMesh>();
        var ui = GameObject.CreateUI("panel");
        var image = ui.AddComponent<Image>();
        sprite.DOFade(0f, 1f).SetEase(Ease.Linear);
        text.DOColor(Color.red, 1f).SetEase(Ease.Linear);
        // From(0f) makes 0 the start and keeps 1 as the end. The value is written during the call,
        // before any step, so the image doesn't show for a frame at its old alpha.
        image.DOFade(1f, 1f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(0f, image.color.a); // a "from" fade hides it at once
        Step(0.25f);
        Assert.Equal(0.75f, sprite.color.a, 4);
        // White fades to red, so red stays at 1 while green and blue have each lost a quarter.
        Assert.Equal(new Color(1, 0.75f, 0.75f, 1), text.color);
        Assert.Equal(0.25f, image.color.a, 4);
    }

    [Fact]
    public void Interface_rectangles_tween_position_and_size()
    {
        var rect = GameObject.CreateUI("panel").rectTransform!;
        rect.sizeDelta = new Vector2(100, 50);
        rect.DOAnchorPos(new Vector2(20, -40), 1f).SetEase(Ease.Linear);
        rect.DOSizeDelta(new Vector2(300, 50), 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector2(10, -20), rect.anchoredPosition);
        Assert.Equal(new Vector2(200, 50), rect.sizeDelta);
    }

    [Fact]
    public void Killing_by_component_stops_only_its_tweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var sprite = a.AddComponent<SpriteRenderer>();
        a.transform.DOMove(Vector3.One, 1f);
        a.transform.DOScale(3f, 1f);
        sprite.DOFade(0f, 1f);
        b.transform.DOMove(Vector3.One, 1f).SetEase(Ease.Linear);
        // The count covers the move and the scale. The fade belongs to the SpriteRenderer on the
        // same object, and b has its own transform, so both keep running.
        Assert.Equal(2, a.transform.DOKill());
        Step(0.5f);
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.True(sprite.color.a < 1f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), b.transform.position);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_killed()
    {
        var go = new GameObject("gone");
        int kills = 0;
        // An endless tween never completes, so the kill counted below can only come from the
        // object's destruction.
        go.transform.DOScale(2f, 1f).SetLoops(-1).OnKill(() => kills++);
        Step(0.1f);
        GameObject.DestroyImmediate(go);
        Step(0.1f);
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Init_hooks_the_tweens_to_the_engines_frame_after_routines()
    {
        var frame = new Frame(makeCurrent: false);
        // Init is called twice to show that it hooks in only once. With the time scale, one frame
        // step is 0.25 * 0.5 = 0.125 s; a double hook would move x to 0.25.
        Tweens.Init(frame);
        Tweens.Init(frame);
        try
        {
            var t = new GameObject("card").transform;
            t.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
            frame.timeScale = 0.5f;
            frame.Step(0.25f);
            Assert.Equal(0.125f, t.localPosition.X, 4);
            Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        }
        finally
        {
            // Runs even when an assertion fails, so the tweens don't stay hooked to this frame.
            frame.tickers.Clear();
        }
    }

    [Fact]
    public void A_throwing_callback_kills_its_tween_and_the_others_keep_running()
    {
        var a = new Box();
        var b = new Box();
        var bad = Linear(a, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Linear(b, 1f, 1f);
        // The exception does reach the caller, yet b is at 0.5 after two quarter steps, which
        // proves that it also advanced in the step that threw.
        var e = Assert.Throws<InvalidOperationException>(() => Step(0.25f));
        Assert.Equal("boom", e.Message);
        Assert.False(bad.IsActive());
        Step(0.25f);
        Assert.Equal(0.5f, b.value, 4);
    }
}
