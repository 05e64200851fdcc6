/*
 * Runs the headless scene to check what the hud shows when a card or an ability is examined on the
 * board, and when an interface card is tapped and zoomed. Adding or removing the tooltip component
 * on an entity opens or closes its tooltip, and a frame must run before the hud shows it. A step
 * of zero seconds gives that frame without letting time pass, which separates instant changes from
 * fades. Later states are awaited with SecondsUntil, which throws on timeout and so is an
 * assertion itself.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Tests.Presentation;

public class TooltipTests
{
    /// <summary>
    /// Reads the chapter from the rig's current list, so the list must already hold that index:
    /// chapter 1 is asked for only after the test has put in a second chapter.
    /// </summary>
    static LevelAsset SagaLevelOfChapter(SceneRig rig, int chapter) =>
        new() { chapter = rig.contexts.refs.levelsManager.value.sagaChapters[chapter] };

    /// <summary>
    /// Mode, chapter and screen all matter. Saga hides the rarity at chapter 0 and shows it at
    /// chapter 1, while Puzzle hides it on the Game screen even at chapter 1. The last row keeps
    /// the Puzzle mode but stands in the Endless lobby, where the rarity shows, so the mode alone
    /// does not decide.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Saga, 0, GameScreens.Game, false)]
    [InlineData(GameModes.Saga, 1, GameScreens.Game, true)]
    [InlineData(GameModes.Endless, 0, GameScreens.Game, true)]
    [InlineData(GameModes.Daily, 0, GameScreens.Game, true)]
    [InlineData(GameModes.Puzzle, 1, GameScreens.Game, false)]
    [InlineData(GameModes.Puzzle, 0, GameScreens.EndlessLobby, true)]
    public void The_rarity_shows_past_the_first_chapter_and_outside_Saga_and_Puzzle(GameModes mode, int chapter, GameScreens screen, bool shown)
    {
        using var rig = new SceneRig();
        var levels = rig.contexts.refs.levelsManager.value;
        var chapters = levels.sagaChapters;
        // the shipped pack may hold one chapter: a second one stands in for the later chapters
        levels.sagaChapters = [chapters[0], "later"];
        // The chapters belong to the levels manager and not to this test, so the old list is put
        // back even when the assertion fails, and before the rig is disposed.
        try
        {
            rig.game.ReplaceGameMode(mode);
            rig.contexts.refs.ReplaceLoadedLevel(SagaLevelOfChapter(rig, chapter));
            rig.game.ReplaceCurrentScreen(screen);
            rig.Step(0);
            Assert.Equal(shown, rig.scene.hud.tooltip.ShowsRarity());
        }
        finally
        {
            levels.sagaChapters = chapters;
        }
    }

    [Fact]
    public void A_card_tooltip_darkens_the_board_frames_the_card_and_shows_its_text_and_rarity()
    {
        using var rig = new SceneRig();
        rig.game.ReplaceGameMode(GameModes.Endless);
        var card = rig.Card("imp", new Vector2(1, -1));
        card.card.obj.isPrestige = true;
        rig.Step();
        var tip = rig.scene.hud.tooltip;
        card.AddTooltip(TooltipType.InGame);
        // With no time passed the back is already on and the text filled in, but the text panel
        // stays hidden until the opening is through.
        rig.Step(0);
        Assert.True(tip.tooltipBack.gameObject.activeSelf);
        Assert.False(tip.textPanel.gameObject.activeSelf);
        Assert.Equal("After each move: 1 damage to a random enemy.", tip.textPanel.cardText.text);
        Assert.Equal("Common ★", tip.rarityText.text);

        rig.SecondsUntil(() => tip.textPanel.gameObject.activeSelf, 1f);
        Assert.Equal(0.85f, tip.tooltipBack.color.a, 2);
        Assert.Equal(0f, tip.tooltipBack.color.r, 2);
        Assert.Equal(1f, tip.goldenFrame.color.a, 2);
        Assert.True(tip.rarityText.gameObject.activeSelf && tip.rarityText.alpha > 0.99f);
        Assert.True(tip.textPanel.tapToContinueText.gameObject.activeSelf);
        Assert.Equal("Tap to continue", tip.textPanel.tapToContinueText.text);
        // the line sits in the foot of the text panel, centred under the card: its top 74 units over the panel's bottom
        var panel = tip.textPanel.rectTransform!;
        var line = (RectTransform)tip.textPanel.tapToContinueText.GetComponentInParent<WorldPointFollower>()!.transform;
        var pr = panel.rect.Transform(panel.localToWorldMatrix);
        var lr = line.rect.Transform(line.localToWorldMatrix);
        // World units per panel unit, since both rectangles were taken to world space. A panel 400
        // units high that measures 4 in the world gives 0.01, and the 74 units become 0.74.
        var k = pr.height / panel.rectSize.Y;
        Assert.Equal(pr.center.X, lr.center.X, 1);
        Assert.Equal(pr.yMin + 74 * k, lr.yMax, 1);

        card.RemoveTooltip();
        // Text, frame, rarity and tap line go within this frame of zero length; the back needs
        // time to fade and is awaited after them.
        rig.Step(0);
        Assert.False(tip.textPanel.gameObject.activeSelf || tip.goldenFrame.gameObject.activeSelf || tip.rarityText.gameObject.activeSelf);
        Assert.False(tip.textPanel.tapToContinueText.gameObject.activeSelf);
        rig.SecondsUntil(() => !tip.tooltipBack.gameObject.activeSelf, 1f);
    }

    [Fact]
    public void Closing_a_tooltip_early_stops_the_fade_half_way_and_fades_the_back_out_over_the_zoom_time()
    {
        using var rig = new SceneRig();
        var card = rig.Card("fox", new Vector2(1, -1));
        rig.Step();
        var tip = rig.scene.hud.tooltip;
        card.AddTooltip(TooltipType.InGame);
        rig.Step(0);
        // The full darkness is 0.85, so an alpha just over 0.3 is caught while the fade is still
        // running.
        rig.SecondsUntil(() => tip.tooltipBack.color.a > 0.3f, 1f);
        card.RemoveTooltip();
        rig.Step(0);
        // Measured from the removal: the back takes the zoom time to go although it starts from a
        // part-way alpha. The comparison to one decimal leaves room for the 1/120 s steps.
        var fadeOut = rig.SecondsUntil(() => !tip.tooltipBack.gameObject.activeSelf, 1f);
        Assert.Equal(EffectsTimings.zoomInTime, fadeOut, 1);
        // Sixty steps of 1/60 s give a leftover of the opening animation a full second to bring up
        // the text panel, which it must not do.
        rig.Steps(60);
        Assert.False(tip.textPanel.gameObject.activeSelf);
    }

    [Fact]
    public void During_the_first_level_strength_step_the_card_shows_without_its_text_but_with_the_tap_line()
    {
        using var rig = new SceneRig();
        // One step instance is both the manager's first-level strength step and the running
        // tutorial, so the two match when the tooltip opens.
        var step = new TutorialStepAsset();
        rig.contexts.refs.ReplaceTutorialManager(new TutorialManagerAsset { firstLevelStrength = step }.Init());
        rig.game.ReplaceTutorial(step);
        var card = rig.Card("fox", new Vector2(1, -1));
        rig.Step();
        card.AddTooltip(TooltipType.InGame);
        var tip = rig.scene.hud.tooltip;
        // The text panel stays hidden here and cannot serve as the signal, so the tap line is
        // awaited instead.
        rig.SecondsUntil(() => tip.textPanel.tapToContinueText.gameObject.activeSelf, 1f);
        Assert.False(tip.textPanel.gameObject.activeSelf);
    }

    [Fact]
    public void Ability_tooltips_show_the_ability_text_in_their_own_panel_and_leave_the_card_tooltip_alone()
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(3);
        var hero = rig.game.heroEntity!;
        hero.AddTooltip(TooltipType.InGame);
        rig.Step(0);
        var panel = rig.scene.hud.abilityTooltip;
        Assert.True(panel.panel.activeSelf);
        Assert.Equal(Localization.Translate("Abilities/" + hero.ability.obj.englishName), panel.cardText.text);
        Assert.NotEqual("", panel.cardText.text);
        Assert.False(rig.scene.hud.tooltip.tooltipBack.gameObject.activeSelf);
        hero.RemoveTooltip();
        rig.Step(0);
        Assert.False(panel.panel.activeSelf);
    }

    [Fact]
    public void Holding_a_card_fills_the_ring_then_opens_the_tooltip_and_moving_away_cancels_the_ring()
    {
        using var rig = new SceneRig();
        // the first level's own tutorial tips stay out of this test
        rig.contexts.refs.ReplaceTutorialManager(new TutorialManagerAsset().Init());
        rig.scene.controller.LoadLevelSaga(0);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        var input = rig.contexts.input;
        // Waits out the level's opening, up to 10 s: the press needs allowed input and a face-up
        // card that is not the hero.
        rig.SecondsUntil(() => input.isAllowInput && rig.game.GetGroup(GameMatcher.FaceUp).GetEntities().Any(e => e.hasCard && !e.isHero), 10f);
        var card = rig.game.GetGroup(GameMatcher.FaceUp).GetEntities().First(e => e.hasCard && !e.isHero && e.hasView);
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(SceneRig.ViewOf(card).transform.position);
        var screen = new Vector2(at.X, at.Y);
        var ring = rig.scene.hud.holdRing;

        rig.frame.input.PointerPress(screen);
        rig.SecondsUntil(() => ring.circle.gameObject.activeSelf, 2f);
        var early = ring.circle.fillAmount;
        rig.Steps(10);
        Assert.True(ring.circle.fillAmount > early);
        Assert.True(ring.magnifier.gameObject.activeSelf);
        rig.SecondsUntil(() => card.hasTooltip, 3f);
        Assert.False(ring.circle.gameObject.activeSelf);
        rig.frame.input.PointerRelease(screen);
        rig.Steps(2);
        // The tooltip is closed by a separate tap: a press held for two frames, then a release.
        rig.frame.input.PointerPress(screen);
        rig.Steps(2);
        rig.frame.input.PointerRelease(screen);
        rig.SecondsUntil(() => !card.hasTooltip, 1f);
        rig.Steps(30);

        rig.frame.input.PointerPress(screen);
        rig.SecondsUntil(() => ring.circle.gameObject.activeSelf, 2f);
        // a move of more than a quarter of a board unit starts a drag instead
        rig.frame.input.PointerMove(screen + new Vector2(0, CameraController.pixelsPerUnit * 0.6f));
        // The move of 0.6 of a board unit is over the quarter, so the ring goes. After 120 more
        // steps, 2 s with the pointer still down, there must still be no tooltip.
        rig.Steps(2);
        Assert.False(ring.circle.gameObject.activeSelf);
        rig.Steps(120);
        Assert.False(card.hasTooltip);
        rig.frame.input.PointerRelease(screen);
    }
}

public class CardZoomTests
{
    /// <summary>
    /// Builds a face-up card on the hud canvas, off the middle and with a scale of its own, so that
    /// a zoom has a way to travel and a scale to return to.
    /// </summary>
    static CardRewardController TappedCard(SceneRig rig, string name, float scale)
    {
        var card = CardRewardController.Build(rig.scene.hud.canvas, "Tapped", 200);
        card.SetCard(rig.contexts.refs.viewManager.value.GetCardAssetByID(name));
        card.SetSide(true);
        card.transform.localScale = new Vector3(scale, scale, 1);
        card.rectTransform!.anchoredPosition = new Vector2(-300, -500);
        return card;
    }

    /// <summary>
    /// The zoomed card comes back to 0.8 times the last column. In the Gallery a ratio of 1.2 gives
    /// 0.8 / 1.2, about 0.667, while a ratio of 0.9 does not enlarge it and leaves 0.8. The Puzzle
    /// lobby takes no account of the ratio, so 1.2 leaves 0.8 there.
    /// </summary>
    [Theory]
    [InlineData(GameScreens.Gallery, 1.2f, 1 / 1.2f)]
    [InlineData(GameScreens.Gallery, 0.9f, 1f)]
    [InlineData(GameScreens.PuzzleLobby, 1.2f, 1f)]
    public void A_tapped_card_zooms_to_the_middle_and_shrinks_back_to_its_scale_over_a_tall_gallery_by_the_ratio(GameScreens screen, float ratio, float back)
    {
        using var rig = new SceneRig();
        rig.game.ReplaceCurrentScreen(screen);
        rig.contexts.refs.ReplaceAspectRatioRatio(ratio);
        var zoom = rig.scene.hud.cardZoom;
        var tapped = TappedCard(rig, "imp", 0.8f);
        rig.Step(0);
        zoom.ZoomCardFromOriginal(tapped);
        Assert.Equal(tapped.transform.position, zoom.zoomedInCard.transform.position);
        rig.SecondsUntil(() => zoom.tooltipTextPanel.gameObject.activeSelf, 1f);
        Assert.Equal(1.33f, zoom.zoomedInCard.transform.localScale.X, 3);
        Assert.Equal(zoom.zoomRoot.position.X, zoom.zoomedInCard.transform.position.X, 1);
        Assert.Equal(0.85f, zoom.fadeOverlay.color.a, 2);
        Assert.Equal("imp", zoom.zoomedInCard.cardName);
        // the tale opens first; the Puzzle lobby opens on the rules
        var rules = "After each move: 1 damage to a random enemy.";
        Assert.Equal(screen == GameScreens.PuzzleLobby ? rules : "Small enough to be everywhere, mean enough to be noticed.", zoom.tooltipTextPanel.cardText.text);

        zoom.ZoomOutTooltip();
        Assert.False(zoom.tooltipTextPanel.gameObject.activeSelf);
        // The text goes at once, the card only when it has shrunk. Its scale is read after it is
        // hidden and still holds the final value.
        rig.SecondsUntil(() => !zoom.zoomedInCard.gameObject.activeSelf, 1f);
        Assert.Equal(0.8f * back, zoom.zoomedInCard.transform.localScale.X, 3);
        Assert.False(zoom.fadeOverlay.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_the_text_turns_between_the_tale_and_the_rules()
    {
        using var rig = new SceneRig();
        rig.game.ReplaceCurrentScreen(GameScreens.Gallery);
        var zoom = rig.scene.hud.cardZoom;
        zoom.ZoomCardFromOriginal(TappedCard(rig, "imp", 1f));
        rig.SecondsUntil(() => zoom.tooltipTextPanel.gameObject.activeSelf, 1f);
        Assert.True(zoom.isFlavorText);
        zoom.ToggleTextFlavor();
        Assert.False(zoom.isFlavorText);
        Assert.Equal("After each move: 1 damage to a random enemy.", zoom.tooltipTextPanel.cardText.text);
        zoom.ToggleTextFlavor();
        Assert.True(zoom.isFlavorText);
    }

    /// <summary>
    /// The expected time is 7/6 times 1.5, or 1.75 times the table's timing for the face-up flip: a
    /// timing of 0.4 s would give 0.7 s. It is compared to one decimal.
    /// </summary>
    [Fact]
    public void An_interface_card_flips_to_its_face_in_seven_sixths_of_its_time()
    {
        using var rig = new SceneRig();
        var card = TappedCard(rig, "imp", 1f);
        card.SetSide(false);
        Assert.True(card.hiddenBack.gameObject.activeSelf && card.glow.gameObject.activeSelf && !card.pic.gameObject.activeSelf);
        var flip = card.DoFlipFaceUp();
        flip.Play();
        // A finished tween may no longer be active, so either state ends the wait.
        var t = rig.SecondsUntil(() => !flip.IsActive() || flip.IsComplete(), 2f);
        Assert.Equal(7f / 6 * 1.5f * EffectsTimings.GetTiming(typeof(FlipFaceUpEffect)), t, 1);
        Assert.True(card.faceUp && card.pic.gameObject.activeSelf && !card.hiddenBack.gameObject.activeSelf);
        Assert.Equal(1f, card.transform.localScale.X, 3);
        // A card with a rank below zero shows no number, so the label must be emptied and not keep
        // the rank of the card set before.
        var blank = rig.contexts.refs.viewManager.value.cardAssets.Values.First(c => c.rank < 0);
        card.SetCard(blank);
        Assert.Equal("", card.rank.text);
    }
}
