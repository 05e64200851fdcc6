using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class TrailerTests
{
    static void ShiftA(ScreensRig rig)
    {
        rig.frame.input.KeyPress(Key.LeftShift);
        rig.frame.input.KeyPress(Key.A);
        rig.Step();
        rig.frame.input.KeyRelease(Key.A);
        rig.frame.input.KeyRelease(Key.LeftShift);
    }

    static ScreensRig DevRig() => new(setUp: _ => DevOptions.enabled = true);

    [Fact]
    public void Without_the_developer_shortcuts_there_is_no_trailer_and_shift_a_scripts_nothing()
    {
        using var rig = new ScreensRig();
        Assert.Null(rig.scene.trailer);
        rig.StartSaga();
        Assert.Equal("meadow_01", rig.contexts.refs.loadedLevel.asset.name);
        ShiftA(rig);
        // even a request made some other way finds no director
        rig.contexts.input.CreateEntity().isStartTrailerAnimation = true;
        rig.Steps(180);
        Assert.Equal(GamePhases.Main, rig.game.gamePhase.phase);
        Assert.Null(rig.game.offenseLockEntity);
        Assert.Null(rig.game.tooltipEntity);
    }

    [Fact]
    public void With_them_shift_a_on_the_first_level_drags_the_rightmost_card_onto_the_leftmost_and_the_fight_starts_after_1_6_s()
    {
        try
        {
            using var rig = DevRig();
            Assert.NotNull(rig.scene.trailer);
            rig.StartSaga();
            rig.SecondsUntil(() => EntityService.singleton.GetTopCardsOrdered().Length >= 2 && rig.game.gamePhase.phase == GamePhases.Main);
            var top = EntityService.singleton.GetTopCardsOrdered();
            var (first, last) = (top[0], top[^1]);
            var start = rig.frame.time;
            ShiftA(rig);
            rig.SecondsUntil(() => rig.game.gamePhase.phase == GamePhases.Match, 3f);
            Assert.InRange(rig.frame.time - start, 1.55f, 1.7f);
            Assert.Same(last, rig.game.offenseLockEntity);
            Assert.Same(first, rig.game.defenseLockEntity);
            Assert.False(rig.scene.trailer!.fingerPointer.gameObject.activeSelf);
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }

    [Fact]
    public void On_the_second_level_shift_a_first_zooms_the_card_in_and_then_zooms_it_out_and_drags_it_onto_the_third_card()
    {
        try
        {
            using var rig = DevRig();
            rig.contexts.refs.sagaProgression.obj.currentLevel = 1;
            rig.StartSaga();
            Assert.Equal(TrailerController.SecondLevelName, rig.contexts.refs.loadedLevel.asset.name);
            rig.SecondsUntil(() => EntityService.singleton.GetTopCardsOrdered().Length >= 3 && rig.game.gamePhase.phase == GamePhases.Main);
            var top = EntityService.singleton.GetTopCardsOrdered();
            var card = top.First(c => c.card.obj.name == TrailerController.OgreName);
            var third = top[2];

            ShiftA(rig);
            rig.Steps(120);
            Assert.Equal(TooltipType.TrailerZoom, card.tooltip.type);
            Assert.Null(rig.game.offenseLockEntity);

            var start = rig.frame.time;
            ShiftA(rig);
            Assert.False(card.hasTooltip);
            Assert.True(card.isTrailerZoomOut);
            rig.SecondsUntil(() => rig.game.gamePhase.phase == GamePhases.Match, 4f);
            // about 0.82 s of zooming back, then the drag's 1.6 s
            Assert.InRange(rig.frame.time - start, 2.35f, 2.55f);
            Assert.Same(card, rig.game.offenseLockEntity);
            Assert.Same(third, rig.game.defenseLockEntity);
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }

    [Fact]
    public void With_them_shift_a_on_the_menu_does_nothing()
    {
        try
        {
            using var rig = DevRig();
            ShiftA(rig);
            rig.Steps(150);
            Assert.Equal(GameScreens.Menu, rig.screen);
            Assert.False(rig.scene.trailer!.fingerPointer.gameObject.activeSelf);
            Assert.Null(rig.game.offenseLockEntity);
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }
}
