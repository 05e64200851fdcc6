using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class StalemateWarningTests
{
    static string Bubble(ScreensRig rig)
    {
        var warning = ViewService.singleton.heroView.stalemateWarning!;
        return warning.activeInHierarchy ? warning.GetComponentInChildren<TextMesh>()!.text : "";
    }

    [Fact]
    public void A_board_with_no_move_left_says_so_over_the_hero_and_points_at_restart_and_aiming_says_where_to_let_go()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        Assert.Equal("", Bubble(rig));

        rig.game.isStalemate = true;
        rig.Steps(2);
        Assert.Equal("No moves left!\nRestart: top right button", Bubble(rig));
        rig.game.isStalemate = false;
        rig.Steps(2);
        Assert.Equal("", Bubble(rig));

        // the hero's own power being aimed
        var hero = rig.game.heroEntity!;
        hero.isAbilityDrag = true;
        rig.contexts.input.isDragging = true;
        rig.Steps(2);
        Assert.Equal("Let go over a card", Bubble(rig));
        rig.game.isStalemate = true;
        rig.Steps(2);
        Assert.StartsWith("No moves left!", Bubble(rig), StringComparison.Ordinal);
    }
}
