/*
 * Checks the layout in window coordinates, so that board pieces seen through the camera and
 * interface elements can be compared directly. The two ScreenRect overloads bring both kinds to
 * rectangles, and Apart and AssertPanelFrames judge them. Each layout test opens a ScreensRig at a
 * given size, starts a Daily or Saga game, and steps it until things have settled before
 * measuring. The last test is separate: it paints ability icons onto a recording canvas to tell
 * their pictures apart.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;
using Velmora.Tests.Screens;

namespace Velmora.Tests.Presentation;

/// <summary>Where the board's pieces and the interface around them land on the window, at several window shapes.</summary>
public class BoardLayoutTests
{
    static Rect ScreenRect(Transform t) => ((RectTransform)t).rect.Transform(t.localToWorldMatrix);

    /// <summary>
    /// Projects two opposite corners of the piece, each half its size from the centre. Minimum and
    /// maximum are taken afterwards because the projection may swap which corner is lower on an
    /// axis.
    /// </summary>
    static Rect ScreenRect(Camera cam, Vector3 centre, Vector2 size)
    {
        var a = cam.WorldToScreenPoint(centre - new Vector3(size / 2, 0));
        var b = cam.WorldToScreenPoint(centre + new Vector3(size / 2, 0));
        return Rect.MinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    /// <summary>
    /// Touching edges count as apart: a rectangle ending at x = 100 is clear of one starting at
    /// 100.
    /// </summary>
    static bool Apart(Rect a, Rect b) => a.xMax <= b.xMin || b.xMax <= a.xMin || a.yMax <= b.yMin || b.yMax <= a.yMin;

    static void PlayDaily(ScreensRig rig)
    {
        // Has to be set before the button press, so that the early draft prompt counts as passed
        // when the game starts.
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        rig.buttons.PlayDailyMenuPressed();
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
    }

    [Theory]
    [InlineData(540, 960, GameModes.Daily)]
    [InlineData(1080, 1920, GameModes.Daily)]
    [InlineData(1440, 900, GameModes.Daily)]
    [InlineData(800, 600, GameModes.Daily)]
    [InlineData(540, 960, GameModes.Saga)]
    [InlineData(1080, 1920, GameModes.Saga)]
    [InlineData(1440, 900, GameModes.Saga)]
    [InlineData(800, 600, GameModes.Saga)]
    [InlineData(768, 1024, GameModes.Daily)]
    [InlineData(600, 1000, GameModes.Daily)]
    [InlineData(1125, 2436, GameModes.Daily)]
    public void The_top_row_of_cards_lies_clear_of_the_back_and_restart_buttons(int w, int h, GameModes mode)
    {
        using var rig = new ScreensRig(w, h);
        if (mode == GameModes.Daily) PlayDaily(rig);
        else rig.StartSaga();
        rig.Steps(90);
        var cam = rig.scene.camera.cam;
        var buttons = new[] { rig.screens.backToLobby.transform, rig.scene.hud.restart.transform };
        // A hidden button still has a rectangle, so without this check the test could pass against
        // buttons nobody sees.
        Assert.All(buttons, b => Assert.True(b.gameObject.activeInHierarchy, b.gameObject.name + " is not shown on the board"));
        var corners = buttons.Select(ScreenRect).ToArray();
        var cardSize = new Vector2(CardView.width, CardView.height);

        // the board being played
        foreach (var card in rig.rig.views.cardPool.instances.Where(v => v.gameObject.activeSelf))
        {
            // Takes the plain card size around the view's position, so the picture's own extent
            // plays no part.
            var r = ScreenRect(cam, card.transform.position, cardSize);
            foreach (var c in corners) Assert.True(Apart(r, c), $"a card at {r} lies under a corner button at {c}");
        }

        // and the top row of every board of the pack, Saga, Daily and Endless, where this window puts it
        var root = rig.scene.boardRoot.position;
        foreach (var (name, level) in GameDriver.ShippedPack.levels)
        {
            // Slot y grows downwards, so the smallest y is the top row; the sign is turned when
            // the slot is placed in the world, where (1, 2) lies at the root plus (1, -2).
            var top = level.slots.Min(s => s.position.Y);
            // Exact comparison works here because top is one of these very values.
            foreach (var slot in level.slots.Where(s => s.position.Y == top))
            {
                var r = ScreenRect(cam, root + new Vector3(slot.position.X, -slot.position.Y, 0), cardSize);
                foreach (var c in corners) Assert.True(Apart(r, c), $"{name}: the top row at {r} lies under a corner button at {c}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 1)]
    [InlineData(540, 960, 2)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1440, 900, 0)]
    [InlineData(1440, 900, 4)]
    [InlineData(800, 600, 0)]
    [InlineData(800, 600, 4)]
    [InlineData(1080, 1920, 2)]
    public void The_daily_ability_panel_frames_its_pieces_inside_the_window_and_is_away_without_one(int w, int h, int pieces)
    {
        using var rig = new ScreensRig(w, h);
        PlayDaily(rig);
        // Pieces are created after the game has started, so the panel has to appear and widen
        // during the steps that follow.
        for (var i = 0; i < pieces; i++) EntityService.singleton.CreateAbility(GameDriver.ShippedPack.abilities["elevate"].Create());
        rig.Steps(90);
        // no Daily card grants an ability: without a piece there is no panel to frame
        if (pieces == 0) Assert.False(rig.scene.hud.abilityPanel.root.gameObject.activeInHierarchy);
        else AssertPanelFrames(rig, w, h, pieces);
    }

    [Fact]
    public void A_saga_level_of_the_second_chapter_shows_the_panel_with_the_kept_abilities_on_it()
    {
        using var rig = new ScreensRig(540, 960);
        var levels = rig.contexts.refs.levelsManager.value;
        // GetChapterN counts from 0, so 1 is the second chapter.
        var second = levels.sagaLevels.FindIndex(l => levels.GetChapterN(l) == 1);
        // FindIndex gives -1 when no level matches, and 0 would be the very first level; both stop
        // the test here.
        Assert.True(second > 0);
        var saga = rig.contexts.refs.sagaProgression.obj;
        // Level and abilities are written into the progression before StartSaga, so that the game
        // starts from them.
        saga.currentLevel = second;
        var elevate = GameDriver.ShippedPack.abilities["elevate"];
        saga.acquiredAbilities = [elevate, elevate];
        rig.StartSaga();
        rig.Steps(90);
        AssertPanelFrames(rig, 540, 960, 2);
    }

    // the hero, the ability tray with all its sockets and the board's corner buttons stand inside the window and
    // apart at every size the window may have, from the smallest it opens at
    [Theory]
    [InlineData(540, 720)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1000, 720)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(768, 1024)]
    [InlineData(1125, 2436)]
    public void The_hero_a_full_ability_tray_and_the_corner_buttons_stand_inside_the_window_and_apart(int w, int h)
    {
        using var rig = new ScreensRig(w, h);
        PlayDaily(rig);
        for (var i = 0; i < AbilityPanelTray.MaxSockets; i++) EntityService.singleton.CreateAbility(GameDriver.ShippedPack.abilities["elevate"].Create());
        rig.Steps(90);
        AssertPanelFrames(rig, w, h, AbilityPanelTray.MaxSockets);
        var cam = rig.scene.camera.cam;
        var panel = rig.scene.hud.abilityPanel;
        var hero = rig.rig.views.heroView;
        // The hero is taken as a square reaching HeroReach to each side of its centre, hence twice
        // that as the size.
        var parts = new (string name, Rect rect)[]
        {
            ("hero", ScreenRect(cam, hero.transform.position, new Vector2(2 * CameraController.HeroReach))),
            ("tray", ScreenRect(cam, panel.root.transform.position, panel.root.sprite!.size)),
            ("back", ScreenRect(rig.screens.backToLobby.transform)),
            ("restart", ScreenRect(rig.scene.hud.restart.transform)),
        };
        // the hero's bubble, as a board with no move left shows it, stands clear of the row
        rig.game.isStalemate = true;
        // The warning is switched on by the scene's reaction to the flag, so it needs steps before
        // it can be measured.
        rig.Steps(2);
        var bubble = hero.stalemateWarning!;
        Assert.True(bubble.activeInHierarchy);
        // Adding the bubble to the same list puts it through both checks: inside the window, and
        // apart from the four others.
        parts = [.. parts, ("bubble", ScreenRect(cam, bubble.transform.position, Art.ArtLibrary.HeroBubbleSize))];
        foreach (var (name, rect) in parts)
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= w && rect.yMax <= h, $"the {name} at {rect} runs out of the {w}x{h} window");
        // Starting j after i tests each pair once, which makes 10 pairs for 5 parts.
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
                Assert.True(Apart(parts[i].rect, parts[j].rect), $"the {parts[i].name} at {parts[i].rect} lies on the {parts[j].name} at {parts[j].rect}");
    }

    // a window turned from landscape to portrait moves the full row from beside the hero onto its own line over it
    [Fact]
    public void A_resized_window_lays_the_ability_row_out_again_inside_it()
    {
        using var rig = new ScreensRig(1280, 720);
        PlayDaily(rig);
        for (var i = 0; i < AbilityPanelTray.MaxSockets; i++) EntityService.singleton.CreateAbility(GameDriver.ShippedPack.abilities["elevate"].Create());
        rig.Steps(90);
        // The wide layout has settled by now, so the row must really be moved; the same rig and
        // pieces are kept across the change.
        rig.frame.SetScreenSize(540, 960);
        rig.Steps(60);
        AssertPanelFrames(rig, 540, 960, AbilityPanelTray.MaxSockets);
    }

    /// <summary>
    /// Expects the panel shown, its tray with one socket per piece and no fewer than one, its frame
    /// within the window, and each piece within the frame. The caller must have stepped the rig
    /// until the layout rests.
    /// </summary>
    static void AssertPanelFrames(ScreensRig rig, int w, int h, int pieces)
    {
        var cam = rig.scene.camera.cam;
        var panel = rig.scene.hud.abilityPanel;
        Assert.True(panel.root.gameObject.activeInHierarchy);
        var tray = panel.GetComponent<AbilityPanelTray>()!;
        Assert.Equal(Math.Max(1, pieces), tray.sockets);
        var rect = ScreenRect(cam, panel.root.transform.position, panel.root.sprite!.size);
        Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= w && rect.yMax <= h, $"the panel at {rect} runs out of the {w}x{h} window");
        // The pool also keeps views that are not in use, so only active ones are counted.
        var views = rig.rig.views.abilityPool.instances.Where(v => v.gameObject.activeSelf).ToList();
        Assert.Equal(pieces, views.Count);
        foreach (var v in views)
        {
            var p = ScreenRect(cam, v.transform.position, v.background.sprite!.size);
            Assert.True(p.xMin >= rect.xMin && p.xMax <= rect.xMax && p.yMin >= rect.yMin && p.yMax <= rect.yMax, $"a piece at {p} is off the panel at {rect}");
        }
    }

    [Fact]
    public void Every_ability_of_the_pack_shows_a_picture_of_its_own_on_its_piece()
    {
        // Keyed by icon, so abilities that share an icon count as one picture and are not reported
        // as duplicates.
        var pictures = new Dictionary<string, string>();
        foreach (var ability in GameDriver.ShippedPack.abilities.Values)
        {
            var canvas = new RecordingCanvas();
            var sprite = Art.ArtLibrary.Get(ability.icon)!;
            // The painter draws into the recorder, so no window is needed to learn what the
            // picture consists of.
            sprite.painter!(canvas);
            // not the fallback token, which writes the name's initial
            Assert.True(canvas.texts == 0 && canvas.calls.Count > 0, $"{ability.name}: no picture of its own for '{ability.icon}'");
            // The joined calls serve as the picture's fingerprint: same shapes in the same order
            // give the same string.
            pictures[ability.icon!] = string.Join(";", canvas.calls);
        }
        Assert.Equal(pictures.Count, pictures.Values.Distinct().Count());
    }

    /// <summary>
    /// Writes each shape down as text in drawing order and merely counts text calls, which is how
    /// the fallback token is spotted. Strokes, rings, lines and polygons are noted without their
    /// colour, so pictures that differ only there compare as equal.
    /// </summary>
    sealed class RecordingCanvas : ICanvas2D
    {
        public readonly List<string> calls = [];
        public int texts;
        public void FillRect(Rect rect, Color color) => calls.Add($"rect {rect} {color}");
        public void FillRoundedRect(Rect rect, float radius, Color color) => calls.Add($"rounded {rect} {color}");
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => calls.Add($"stroke {rect}");
        public void FillCircle(Vector2 center, float radius, Color color) => calls.Add($"circle {center} {radius} {color}");
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => calls.Add($"ring {center} {radius}");
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) => calls.Add($"line {from} {to}");
        /// <summary>
        /// The points are copied to an array because string.Join cannot enumerate a span.
        /// </summary>
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => calls.Add($"polygon {string.Join(",", points.ToArray())}");
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => texts++;
    }
}
