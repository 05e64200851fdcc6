using System.Numerics;

namespace Velmora.Tests.Presentation;

public class CardFlipTests
{
    const float Frame = 1f / 120f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_face_up_flip_turns_the_card_half_way_through_the_flip_and_ends_a_third_of_it_later(bool doubleTime)
    {
        using var rig = new SceneRig();
        rig.game.isDoubleTime = doubleTime;
        var card = rig.Card("fox", new Vector2(1, 0), faceUp: false);
        rig.Step();
        var view = SceneRig.ViewOf(card);
        Assert.True(view.cover.gameObject.activeSelf);
        Assert.False(view.pic.gameObject.activeSelf);

        var d = 0.8f * EffectsTimings.DefaultTiming(doubleTime);
        card.AddFlippingFaceUp(true);
        var toFaceUp = rig.SecondsUntil(() => card.isFaceUp, dt: Frame);
        // the listener runs in the frame after the flag was added; the sequence then takes d / 2
        Assert.InRange(toFaceUp, d / 2, d / 2 + 2 * Frame + 1e-4f);
        Assert.True(card.hasFlippingFaceUp);
        Assert.False(card.flippingFaceUp.isFirstHalf);

        var toEnd = rig.SecondsUntil(() => !card.hasFlippingFaceUp, dt: Frame);
        Assert.InRange(toEnd, d / 3, d / 3 + 2 * Frame + 1e-4f);
        Assert.True(card.isFaceUp);
        Assert.False(view.cover.gameObject.activeSelf);
        Assert.True(view.pic.gameObject.activeSelf);
        Assert.Equal(1f, view.transform.localScale.X, 3);
    }

    [Fact]
    public void A_face_down_flip_clears_face_up_half_way_and_removes_its_flag_at_the_end()
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(2, 0), faceUp: true);
        rig.Step();
        var d = 0.8f * EffectsTimings.NORMAL_UNIT;
        card.AddFlippingFaceDown(true);
        var half = rig.SecondsUntil(() => !card.isFaceUp, dt: Frame);
        Assert.InRange(half, d / 2, d / 2 + 2 * Frame + 1e-4f);
        rig.SecondsUntil(() => !card.hasFlippingFaceDown, dt: Frame);
        Assert.False(card.isFaceUp);
        Assert.True(SceneRig.ViewOf(card).cover.gameObject.activeSelf);
    }

    [Fact]
    public void A_view_released_mid_flip_never_writes_to_the_entity_that_reuses_it()
    {
        using var rig = new SceneRig();
        var card = rig.Card("fox", new Vector2(1, 0), faceUp: false);
        rig.Step();
        var view = SceneRig.ViewOf(card);
        var oldIndex = card.creationIndex;
        card.AddFlippingFaceUp(true);
        rig.Steps(4, Frame); // the first half is running
        card.isDestroyed = true;
        rig.Steps(2, Frame); // the collectors let go of it too
        Assert.False(view.gameObject.activeSelf);

        // the same entity object and the same view come back for a new face-down card
        var next = rig.Card("rat", new Vector2(3, 0), faceUp: false);
        Assert.Same(card, next);
        Assert.NotEqual(oldIndex, next.creationIndex);
        rig.Step(Frame);
        Assert.Same(view, next.view.obj);

        rig.Steps(60, Frame);
        Assert.False(next.isFaceUp);
        Assert.False(next.hasFlippingFaceUp);
        Assert.True(view.cover.gameObject.activeSelf);
    }

    [Fact]
    public void A_new_face_up_card_scales_in_and_clears_its_flag()
    {
        using var rig = new SceneRig();
        var card = rig.Card("boar", new Vector2(1, 0));
        rig.Step();
        card.isNewFaceUpCard = true;
        rig.Step(Frame);
        var view = SceneRig.ViewOf(card);
        Assert.True(view.transform.localScale.X < 0.5f);
        var t = rig.SecondsUntil(() => !card.isNewFaceUpCard, dt: Frame);
        Assert.InRange(t, EffectsTimings.NORMAL_UNIT / 3 - Frame, EffectsTimings.NORMAL_UNIT / 3 + 2 * Frame);
        Assert.Equal(1f, view.transform.localScale.X, 3);
    }
}
