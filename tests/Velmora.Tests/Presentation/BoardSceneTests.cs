using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

public class BoardSceneTests
{
    [Fact]
    public void The_camera_publishes_the_roots_before_the_rules_start_and_moves_to_the_board_on_the_first_screen()
    {
        using var rig = new SceneRig();
        var refs = rig.contexts.refs;
        Assert.Equal(1.001565f, refs.aspectRatioRatio.ratio, 5);
        Assert.Equal(new Vector2(BoardScene.DefaultBoardRoot.X, BoardScene.DefaultBoardRoot.Y), refs.boardRoot.pos);
        // the hero row lies below the lowest card row; a full ability row does not fit beside it on a portrait
        // phone, so it has a line of its own just above the hero
        Assert.True(refs.heroRoot.pos.Y < rig.contexts.refs.config.value.maxY);
        Assert.Equal(refs.heroRoot.pos.X, refs.abilityRoot.pos.X, 4);
        Assert.InRange(refs.abilityRoot.pos.Y - refs.heroRoot.pos.Y, CameraController.HeroReach + 0.4f, CameraController.HeroReach + 0.6f);
        Assert.Equal(refs.poolY.y + CameraController.baseDeckToPoolDif, refs.baseDeckY.y, 4);
        Assert.Equal(CameraController.endlessLobbyY, refs.draftYShift.value);
        Assert.Equal(GameScreens.Menu, rig.game.currentScreen.screen);
        Assert.Equal(new Vector3(0, 0, CameraController.cameraZ), rig.scene.camera.transform.position);
    }

    // a portrait window is seen as the phone's reference sees it; the Endless lobby keeps that view on every window
    [Theory]
    [InlineData(1080, 1920, 1.001565f, 1.001565f)]
    [InlineData(1125, 2436, 1.219906f, 1.219906f)]
    [InlineData(0, 1920, 1f, 1f)]
    public void A_portrait_window_shows_the_board_at_the_reference_size_and_place(int w, int h, float published, float working)
    {
        using var rig = new SceneRig(w, h);
        Assert.Equal(published, rig.contexts.refs.aspectRatioRatio.ratio, 5);
        Assert.Equal(working, rig.scene.camera.ratio, 5);
        Assert.Equal(working * rig.scene.camera.defaultCameraSize, rig.scene.camera.cam.orthographicSize, 4);
        Assert.Null(rig.scene.camera.shownFit);
        Assert.Equal(BoardScene.DefaultBoardRoot.Y, rig.scene.boardRoot.position.Y, 4);
        Assert.Equal(working, rig.scene.backgrounds.boardBackgrounds[0].transform.localScale.X, 4);
    }

    // a window wider than a portrait phone shows the board as large as it goes: its width and a margin across, the
    // tallest level's foot a fifth of the half height above the middle, the hero's foot inside; the Endless lobby's
    // view is its own, no wider than its draft needs
    [Theory]
    [InlineData(1536, 2048, 0.7511737f, 1.0140846f)]
    [InlineData(1440, 1800, 0.7042254f, 0.9507043f)]
    [InlineData(540, 720, 0.7511737f, 1.0140846f)]
    [InlineData(1280, 720, 0.3169014f, 0.9239129f)]
    [InlineData(1000, 720, 0.4056338f, 0.9239129f)]
    [InlineData(800, 600, 0.4225352f, 0.9239129f)]
    public void A_wide_window_fits_the_board_to_its_height_and_the_lobby_to_its_draft(int w, int h, float published, float lobby)
    {
        using var rig = new SceneRig(w, h);
        var camera = rig.scene.camera;
        Assert.Equal(published, rig.contexts.refs.aspectRatioRatio.ratio, 5);
        Assert.Equal(lobby, camera.ratio, 5);
        var size = camera.cam.orthographicSize;
        Assert.Equal(CameraController.FitBoard(w, h).size, size, 4);
        Assert.True(camera.lobbySize <= CameraController.FitLobby(w, h) + 0.0001f, $"the lobby's view {camera.lobbySize} is wider than its draft needs");
        Assert.True(size * w / h >= CameraController.BoardWidth / 2 + 0.149f, "the board's columns run out of the window");
        var root = rig.scene.boardRoot.position.Y;
        Assert.True(root + CardView.height / 2 <= size, "the top row runs out of the window");
        // clear of the middle by a fifth of the half height, or nearer where that would draw the cards' names too small
        var foot = root - CameraController.BoardDepth + CardView.height / 2;
        Assert.True(foot >= CameraController.MiddleClear * size - 0.001f || (foot >= 0 && h / (2 * size) >= Art.CardArt.WholeNamePixelsPerUnit - 0.01f),
            $"the tallest level's foot {foot} reaches the middle");
        Assert.True(rig.contexts.refs.heroRoot.pos.Y + root - CameraController.HeroReach > -size, "the hero's foot runs out of the window");

        rig.game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        rig.Step();
        Assert.Equal(camera.lobbySize, camera.cam.orthographicSize, 4);
        Assert.Equal(camera.lobbySize / camera.defaultCameraSize, rig.scene.backgrounds.boardBackgrounds[0].transform.localScale.Y, 4);
    }

    // the board's view and the Endless lobby's draw a card large enough for its one-word names to read whole, from
    // the smallest window the game opens at up
    [Theory]
    [InlineData(540, 720)]
    [InlineData(540, 780)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(720, 1600)]
    public void Both_views_draw_cards_at_the_scale_their_names_read_whole_at(int w, int h)
    {
        using var rig = new SceneRig(w, h);
        var camera = rig.scene.camera;
        Assert.True(h / (2 * camera.boardSize) >= Art.CardArt.WholeNamePixelsPerUnit, $"the board at {h / (2 * camera.boardSize):0.0} px a unit");
        Assert.True(h / (2 * camera.lobbySize) >= Art.CardArt.WholeNamePixelsPerUnit, $"the lobby at {h / (2 * camera.lobbySize):0.0} px a unit");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 1800)] // wide: the camera is zoomed out and the paintings with it
    public void Paintings_made_after_the_first_frame_show_a_level_as_those_made_with_the_scene(int w, int h)
    {
        // the program's menu start makes them once the first frame is shown, before the step that reads the first taps
        static (string board, string[] shown, float scale) Play(SceneRig rig)
        {
            rig.scene.BuildBackgrounds();
            Assert.NotNull(BoardBackgroundsController.instance);
            rig.scene.controller.LoadLevelSaga(0);
            rig.Steps(2);
            rig.game.ReplaceCurrentScreen(GameScreens.Game);
            rig.Steps(5);
            var paintings = rig.scene.backgrounds.boardBackgrounds;
            return (rig.contexts.refs.currentBoard.asset.name, paintings.Where(b => b.gameObject.activeSelf).Select(b => b.gameObject.name).ToArray(),
                paintings[0].transform.localScale.X);
        }

        (string, string[], float) withScene, later;
        using (var rig = new SceneRig(w, h)) withScene = Play(rig);
        using (var rig = new SceneRig(w, h, backgroundsLater: true))
        {
            Assert.Null(rig.scene.backgrounds);
            later = Play(rig);
            // made once: asked again, nothing changes
            var made = rig.scene.backgrounds;
            rig.scene.BuildBackgrounds();
            Assert.Same(made, rig.scene.backgrounds);
        }
        Assert.Equal(withScene.Item1, later.Item1);
        Assert.Equal(withScene.Item2, later.Item2);
        Assert.Single(later.Item2);
        Assert.Equal(withScene.Item3, later.Item3, 5);
    }

    [Theory]
    [InlineData(1440, 1800)] // wide: the board root comes down
    [InlineData(540, 960)]
    [InlineData(1125, 2436)]
    public void A_resized_window_refits_the_camera_and_keeps_the_board_under_the_interface(int w, int h)
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(2);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.Steps(60);
        var hud = UIBuilder.Screen("hud");
        var marker = hud.Box("heroMarker", Place.Centre, 80, 80);
        marker.gameObject.AddComponent<WorldPointFollower>(f => f.target = rig.views.heroView.transform);

        rig.frame.SetScreenSize(w, h);
        rig.Steps(30);

        // the same board started at that size
        using var fresh = new SceneRig(w, h);
        fresh.scene.controller.LoadLevelSaga(0);
        fresh.Steps(2);
        fresh.game.ReplaceCurrentScreen(GameScreens.Game);
        fresh.Steps(60);
        var cam = rig.scene.camera;
        Assert.Equal(fresh.scene.camera.cam.orthographicSize, cam.cam.orthographicSize, 4);
        Assert.Equal(fresh.scene.boardRoot.position.Y, rig.scene.boardRoot.position.Y, 4);
        Assert.Equal(fresh.contexts.refs.heroRoot.pos, rig.contexts.refs.heroRoot.pos);
        Assert.Equal(new Vector3(0, 0, CameraController.cameraZ), cam.transform.position);
        // the hero stands where a fresh start puts it on the screen, and an interface marker sits on it
        var hero = cam.cam.WorldToScreenPoint(rig.views.heroView.transform.position);
        var freshHero = fresh.scene.camera.cam.WorldToScreenPoint(fresh.views.heroView.transform.position);
        Assert.Equal(freshHero.X, hero.X, 1);
        Assert.Equal(freshHero.Y, hero.Y, 1);
        // at its row's place on a portrait window, higher where a wide one's view is too short for its foot
        Assert.True(hero.Y >= cam.heroRootCanvasSpace.Y * h - 0.5f && hero.Y - CameraController.HeroReach * cam.cam.pixelsPerUnit > 0, $"the hero at {hero.Y}");
        var cards = rig.views.cardPool.instances.Where(v => v.gameObject.activeSelf).Select(v => cam.cam.WorldToScreenPoint(v.transform.position)).ToList();
        var freshCards = fresh.views.cardPool.instances.Where(v => v.gameObject.activeSelf).Select(v => fresh.scene.camera.cam.WorldToScreenPoint(v.transform.position)).ToList();
        Assert.Equal(freshCards.Count, cards.Count);
        for (var i = 0; i < cards.Count; i++) Assert.True(Vector3.Distance(freshCards[i], cards[i]) < 0.5f, $"card {i}: {cards[i]} against {freshCards[i]}");
        var m = marker.rect.Transform(marker.localToWorldMatrix).center;
        Assert.Equal(hero.X, m.X, 1);
        Assert.Equal(hero.Y, m.Y, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_background_covers_the_view_and_every_saga_level_fits_inside_it(int w, int h)
    {
        using var rig = new SceneRig(w, h);
        var cam = rig.scene.camera.cam;
        var half = new Vector2(cam.orthographicSize * w / h, cam.orthographicSize);
        var bg = rig.scene.backgrounds.boardBackgrounds[0].transform.localScale.X * Art.BoardArt.Size / 2;
        Assert.True(bg.X >= half.X && bg.Y >= half.Y, $"background {bg} is smaller than the view {half}");

        var levels = rig.contexts.refs.levelsManager.value.sagaLevels.Count;
        Assert.True(levels > 0);
        for (var i = 0; i < levels; i++)
        {
            rig.scene.controller.LoadLevelSaga(i);
            rig.Steps(2);
            rig.game.ReplaceCurrentScreen(GameScreens.Game);
            rig.Step();
            var camY = rig.scene.camera.transform.position.Y;
            foreach (var view in rig.views.cardPool.instances.Where(v => v.gameObject.activeSelf))
            {
                // the whole card, with its rank disc and name band, is on screen
                var p = view.transform.position;
                Assert.InRange(MathF.Abs(p.X) + CardView.width / 2, 0, half.X);
                Assert.InRange(MathF.Abs(p.Y - camY) + CardView.height / 2, 0, half.Y);
            }
            var hero = rig.views.heroView.transform.position;
            Assert.True(hero.Y - CameraController.HeroReach - camY > -half.Y && hero.Y + 0.6f < rig.views.cardPool.instances.Where(v => v.gameObject.activeSelf).Min(v => v.transform.position.Y),
                $"level {i}: the hero at {hero.Y} is off screen or under the cards");
        }
    }

    [Fact]
    public void A_loaded_level_gets_real_views_its_flips_complete_and_the_next_level_reuses_them()
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(2);
        var cards = rig.game.GetEntities().Where(e => e.hasCard && !e.isDestroyed).ToArray();
        Assert.NotEmpty(cards);
        foreach (var c in cards)
        {
            var view = SceneRig.ViewOf(c);
            Assert.True(view.gameObject.activeSelf);
            Assert.Equal(c.position.value.X, view.transform.localPosition.X, 3);
            Assert.Equal(c.isFaceUp, view.pic.gameObject.activeSelf);
            if (!c.isFaceUp && !c.isGoal) Assert.Equal("cardback_meadow", view.cover.sprite!.name);
        }
        var hero = rig.game.heroEntity!;
        Assert.Same(rig.views.heroView, hero.heroView.view);
        Assert.True(rig.views.heroView.heroPanel.activeSelf);

        // the board's background shows on the game screen
        Assert.True(rig.scene.backgrounds.boardBackgrounds.Single(b => b.gameObject.name == "meadow").gameObject.activeSelf);

        var faceDown = cards.First(c => !c.isFaceUp);
        EntityService.singleton.FlipCardFaceUp(faceDown);
        rig.SecondsUntil(() => faceDown.isFaceUp && !faceDown.hasFlippingFaceUp);
        Assert.True(SceneRig.ViewOf(faceDown).pic.gameObject.activeSelf);

        var used = cards.Select(c => c.view.obj).ToHashSet();
        rig.scene.controller.LoadLevelSaga(1);
        rig.Steps(3);
        var next = rig.game.GetEntities().Where(e => e.hasCard && !e.isDestroyed).ToArray();
        Assert.NotEmpty(next);
        Assert.All(next, c => Assert.True(c.hasView));
        Assert.Equal(15, rig.views.cardPool.N);
        Assert.Equal(next.Length, rig.views.cardPool.instances.Count(v => v.gameObject.activeSelf));
        Assert.Contains(next[0].view.obj, used);
    }

    [Fact]
    public void The_draw_list_of_a_loaded_board_holds_the_background_behind_the_cards_and_their_pictures()
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(0);
        rig.Steps(2);
        EntityService.singleton.FlipCardFaceUp(rig.game.GetEntities().First(e => e.hasCard && !e.isFaceUp && !e.isGoal));
        rig.Steps(60);
        var list = rig.frame.CollectDrawList();
        var text = BoardScene.Describe(list);
        var sprites = list.world.Select(i => i.source).OfType<SpriteRenderer>().Select(r => r.sprite!.name).ToList();
        Assert.Equal("board_meadow", sprites[0]);
        Assert.Contains("cardback_meadow", sprites);
        Assert.Contains(sprites, s => s.StartsWith("card_", StringComparison.Ordinal));
        Assert.Contains("hero_figure", sprites);
        Assert.Contains("text '", text);
        // every painted sprite paints without failing on a canvas that records nothing
        foreach (var r in list.world.Select(i => i.source).OfType<SpriteRenderer>()) r.sprite!.painter?.Invoke(new NullCanvas());
    }

    sealed class NullCanvas : ICanvas2D
    {
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    }
}
