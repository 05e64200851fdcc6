using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>A board of face-up cards drawn in a window: for the window tests and the window benchmark (built into both).</summary>
static unsafe class FaceUpBoard
{
    /// <summary>
    /// The first level in its main phase on a new engine and new contexts, its cards replaced by <paramref name="cards"/>
    /// face-up cards, five to a row, each row lying on the one above.
    /// </summary>
    public static Frame Build(ContentPack pack, int cards, int width, int height)
    {
        Contexts.sharedInstance = new Contexts();
        var frame = new Frame { rethrowExceptions = true };
        Frame.Current = frame;
        frame.SetScreenSize(width, height);
        var controller = BoardScene.Build(pack).controller;
        frame.Step(0);
        controller.LoadLevelSaga(0);
        var game = controller.contexts.game;
        game.ReplaceCurrentScreen(GameScreens.Game);
        for (var i = 0; i < 5000 && !(game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && controller.contexts.input.isAllowInput); i++)
            frame.Step(1f / 60f);
        if (!(game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && controller.contexts.input.isAllowInput))
            throw new InvalidOperationException("the first level did not reach its main phase in 5000 frames");
        foreach (var e in game.GetEntities().Where(e => e.hasCard).ToList()) e.isDestroyed = true;
        frame.Step(1f / 60f);
        var assets = pack.cards.Values.Where(c => c.suit != null && c.pic != null).OrderBy(c => c.name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < cards; i++)
            EntityService.singleton.CreateCard(assets[i % assets.Count], new Vector2(i % 5, -(i / 5) * CardView.cardShift), true, 0);
        return frame;
    }

    /// <summary>The window's bytes (RGBA) after the renderer draws <paramref name="list"/>, its hidden parts left out or not.</summary>
    public static byte[] Drawn(SceneRenderer renderer, DrawList list, bool occlusion)
    {
        renderer.occlusion = occlusion;
        Raylib.BeginDrawing();
        renderer.Draw(list);
        var image = Raylib.LoadImageFromScreen();
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return bytes;
    }
}
