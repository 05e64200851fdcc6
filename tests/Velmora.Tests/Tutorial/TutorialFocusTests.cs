using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Screens;

namespace Velmora.Tests.Tutorial;

public class TutorialFocusTests
{
    static Vector2 Canvas(TutorialFocusController focus, Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        var local = ((RectTransform)focus.mask.parent!).InverseTransformPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector2(local.X, local.Y);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_energy_step_darkens_all_but_a_window_round_the_heros_energy_until_a_press_closes_it(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.StartSaga();
        var focus = rig.scene.focus;
        rig.SecondsUntil(() => rig.game.hasTutorial, 3f);
        // the first step of the level is not one of the focus's
        Assert.False(focus.isOpen);
        rig.TapAt(rig.AwayFromCards());

        rig.game.ReplaceTutorial(focus.explainEnergyStep!);
        rig.Step();
        Assert.True(focus.isOpen);
        var circle = ViewService.singleton.heroView!.heroEnergyCircle.transform.position;
        var window = focus.windowRect;
        Assert.True(window.Contains(Canvas(focus, circle)), $"the energy at {Canvas(focus, circle)} lies outside the window {window}");
        // a window about the circle's size, not the screen
        Assert.InRange(window.width, 20, ((RectTransform)focus.mask.parent!).rect.width / 3);
        // lit in the circle's own round shape: the window's corners are darkened too, and its frame is a ring
        var corners = focus.corners.GetComponent<Image>()!;
        Assert.True(focus.corners.gameObject.activeInHierarchy);
        Assert.Equal(window.size, focus.corners.rect.size);
        Assert.Equal("tutorial_focus_round", corners.sprite?.name);
        Assert.Equal("tutorial_focus_ring", focus.frame.GetComponentsInChildren<Image>(true)[0].sprite?.name);

        // the darkening and the frame fade in
        Assert.True(focus.maskOverlay.color.a < 0.2f);
        rig.Steps(60);
        Assert.Equal(UITheme.current.blackoutColor.a, focus.maskOverlay.color.a, 3);
        Assert.All(focus.frame.GetComponentsInChildren<Image>(true), i => Assert.Equal(1f, i.color.a, 3));

        // the window lets the press through to the board: it closes the step and the darkening with it
        rig.Steps(80);
        rig.TapAt(rig.AwayFromCards());
        Assert.False(rig.game.hasTutorial);
        Assert.False(focus.isOpen);
    }

    [Fact]
    public void The_golden_cards_step_lights_the_two_goal_cards_as_the_window_is_resized()
    {
        using var rig = new ScreensRig();
        var focus = rig.scene.focus;
        var level = focus.explainGoldenCards!.level!;
        rig.contexts.refs.sagaProgression.obj.currentLevel = rig.contexts.refs.levelsManager.value.GetSagaLevelIndex(level);
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.hasTutorial && rig.game.tutorial.step == focus.explainGoldenCards, 3f);
        rig.Step();
        Assert.True(focus.isOpen);

        var goals = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Goal)).GetEntities();
        Assert.Equal(2, goals.Length);
        foreach (var size in new[] { (1080, 1920), (1280, 720) })
        {
            rig.frame.SetScreenSize(size.Item1, size.Item2);
            rig.Steps(3);
            var window = focus.windowRect;
            // the part of each goal card that shows above the cards covering it
            foreach (var goal in goals)
            {
                var top = goal.view.obj.transform.position + new Vector3(0, CardView.height / 2 - 0.15f, 0);
                Assert.True(window.Contains(Canvas(focus, top)), $"{size}: the golden card's top {Canvas(focus, top)} lies outside {window}");
            }
        }
    }

    [Fact]
    public void A_golden_cards_step_on_a_board_without_two_goal_cards_opens_no_window()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var focus = rig.scene.focus;
        rig.game.ReplaceTutorial(focus.explainGoldenCards!);
        rig.Steps(2);
        Assert.False(focus.isOpen);
    }
}
