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
        Assert.Equal(ImageType.Simple, corners.type);
        var outline = focus.frame.GetComponentsInChildren<Image>(true)[0];
        Assert.True(focus.frame.gameObject.activeInHierarchy);
        Assert.Equal("tutorial_focus_ring", outline.sprite?.name);
        Assert.Equal(ImageType.Simple, outline.type);
        // square, as the energy's window is as high as it is wide on the board
        Assert.Equal(window.width, window.height, 1);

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
        Assert.False(focus.corners.gameObject.activeInHierarchy || focus.frame.gameObject.activeInHierarchy);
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
        // lit as a rounded rectangle in a rounded frame, sliced to the window's size
        var corners = focus.corners.GetComponent<Image>()!;
        var outline = focus.frame.GetComponentsInChildren<Image>(true)[0];
        Assert.Equal(("tutorial_focus_rounded", ImageType.Sliced), (corners.sprite?.name, corners.type));
        Assert.Equal(("tutorial_focus_frame", ImageType.Sliced), (outline.sprite?.name, outline.type));

        var goals = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Goal)).GetEntities();
        Assert.Equal(2, goals.Length);
        foreach (var size in new[] { (1080, 1920), (1280, 720) })
        {
            rig.frame.SetScreenSize(size.Item1, size.Item2);
            rig.Steps(3);
            var window = focus.windowRect;
            // the window follows the board as it is refitted, two and a quarter times as wide as it is high
            Assert.True(Vector2.Distance(window.center, new Vector2(focus.mask.localPosition.X, focus.mask.localPosition.Y)) < 0.5f
                && Vector2.Distance(window.size, focus.mask.rect.size) < 0.5f, $"{size}: the window is drawn at {focus.mask.localPosition}, {focus.mask.rect.size}, not {window}");
            Assert.Equal(2.25f, window.width / window.height, 2);
            // the part of each goal card that shows above the cards covering it
            foreach (var goal in goals)
            {
                var top = goal.view.obj.transform.position + new Vector3(0, CardView.height / 2 - 0.15f, 0);
                Assert.True(window.Contains(Canvas(focus, top)), $"{size}: the golden card's top {Canvas(focus, top)} lies outside {window}");
            }
        }
    }

    [Fact]
    public void Another_step_on_a_board_with_two_goal_cards_opens_no_window()
    {
        using var rig = new ScreensRig();
        var focus = rig.scene.focus;
        var level = focus.explainGoldenCards!.level!;
        rig.contexts.refs.sagaProgression.obj.currentLevel = rig.contexts.refs.levelsManager.value.GetSagaLevelIndex(level);
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.hasTutorial && rig.game.tutorial.step == focus.explainGoldenCards, 3f);
        rig.Steps(90);
        rig.TapAt(rig.AwayFromCards());
        Assert.False(focus.isOpen);
        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "plainTip", message = new FloatingMessage { message = "A tip." } });
        rig.Steps(2);
        Assert.False(focus.isOpen || focus.corners.gameObject.activeInHierarchy || focus.frame.gameObject.activeInHierarchy);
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

    /// <summary>The triangles a sprite is filled with, and its other shapes by name.</summary>
    sealed class Painted : ICanvas2D
    {
        public readonly List<Vector2[]> triangles = [];
        public readonly List<string> shapes = [];

        public void FillRect(Rect r, Color color) => shapes.Add($"rect {r.x} {r.y} {r.width} {r.height}");
        public void FillRoundedRect(Rect r, float radius, Color color) => shapes.Add($"rrect {r.x} {r.y} {r.width} {r.height} {radius}");
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => shapes.Add($"outline {r.x} {r.y} {r.width} {r.height} {radius} {thickness}");
        public void FillCircle(Vector2 c, float radius, Color color) => shapes.Add($"disc {c.X} {c.Y} {radius}");
        public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => shapes.Add($"ring {c.X} {c.Y} {radius} {thickness}");
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => shapes.Add("line");
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => triangles.Add(points.ToArray());
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => shapes.Add("text");

        public bool Covers(Vector2 p) => triangles.Any(t =>
        {
            float Side(Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var (d1, d2, d3) = (Side(t[0], t[1]), Side(t[1], t[2]), Side(t[2], t[0]));
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        });
    }

    static Painted Paint(Sprite? sprite)
    {
        var painted = new Painted();
        sprite!.painter!(painted);
        return painted;
    }

    /// <summary>Points on a circle, every tenth of a turn and a bit.</summary>
    static IEnumerable<Vector2> Around(Vector2 centre, float radius) =>
        Enumerable.Range(0, 36).Select(k => centre + radius * new Vector2(MathF.Cos(k * MathF.PI / 18 + 0.05f), MathF.Sin(k * MathF.PI / 18 + 0.05f)));

    [Fact]
    public void The_windows_corners_are_darkened_outside_their_round_and_rounded_shapes_and_framed_by_a_ring_or_a_rounded_outline()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var focus = rig.scene.focus;
        rig.SecondsUntil(() => rig.game.hasTutorial, 3f);
        rig.TapAt(rig.AwayFromCards());
        rig.game.ReplaceTutorial(focus.explainEnergyStep!);
        rig.Step();
        var round = Paint(focus.corners.GetComponent<Image>()!.sprite);
        var ring = Paint(focus.frame.GetComponentsInChildren<Image>(true)[0].sprite);

        // the round window: a circle touching the 96 square's sides; what lies outside it at the corners is filled
        Assert.Equal(["ring 48 48 44 8"], ring.shapes);
        Assert.Empty(round.shapes);
        foreach (var corner in new Vector2[] { new(2, 2), new(94, 2), new(2, 94), new(94, 94), new(10, 10), new(86, 86) })
            Assert.True(round.Covers(corner), $"{corner} is not darkened");
        foreach (var inside in new Vector2[] { new(48, 48), new(48, 2), new(2, 48), new(20, 20), new(76, 76), new(48, 94) })
            Assert.False(round.Covers(inside), $"{inside} is darkened");
        Assert.All(round.triangles.SelectMany(t => t), p => Assert.True(p.X is >= 0 and <= 96 && p.Y is >= 0 and <= 96, $"{p}"));
        // nothing within the circle is darkened, all the way round
        foreach (var inside in Around(new Vector2(48, 48), 46))
            Assert.False(round.Covers(inside), $"{inside} is darkened");

        // the golden cards' window: rounded corners of radius 24 in the sprite's 24 unit corners, and a rounded frame
        rig.TapAt(rig.AwayFromCards());
        var goals = new[] { rig.game.CreateEntity(), rig.game.CreateEntity() };
        foreach (var (g, x) in goals.Zip(new[] { 0f, 2f }))
        {
            g.AddCard(rig.contexts.refs.viewManager.value.GetCardAssetByID("fox").Create());
            g.AddPosition(new Vector2(x, 0));
            g.isGoal = true;
        }
        rig.game.ReplaceTutorial(focus.explainGoldenCards!);
        rig.Step();
        var cornerImage = focus.corners.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, cornerImage.type);
        var rounded = Paint(cornerImage.sprite);
        Assert.Equal(["outline 4 4 88 88 24 8"], Paint(focus.frame.GetComponentsInChildren<Image>(true)[0].sprite).shapes);
        foreach (var corner in new Vector2[] { new(1, 1), new(95, 1), new(1, 95), new(95, 95), new(5, 5) })
            Assert.True(rounded.Covers(corner), $"{corner} is not darkened");
        foreach (var inside in new Vector2[] { new(20, 20), new(76, 76), new(48, 48), new(12, 48), new(48, 2) })
            Assert.False(rounded.Covers(inside), $"{inside} is darkened");
        foreach (var centre in new Vector2[] { new(24, 24), new(72, 24), new(24, 72), new(72, 72) })
            foreach (var inside in Around(centre, 22))
                Assert.False(rounded.Covers(inside), $"{inside} is darkened");
    }
}
