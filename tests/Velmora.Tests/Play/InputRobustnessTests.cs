using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Presentation;
using Xunit;

namespace Velmora.Tests.Play;

/// <summary>
/// Random presses, drags, releases and keys at random moments over a board run by the real scene: game controller,
/// systems, turn flow and views.
/// </summary>
public class InputRobustnessTests
{
    /// <summary>
    /// Drives <paramref name="actions"/> random input events; fails on the first exception of a frame or on a
    /// unique mark held twice. Returns what happened, for the caller's own checks.
    /// </summary>
    internal static (int drags, int drops, int trembles) Fuzz(Frame frame, GameController controller, int actions, int seed)
    {
        var rng = new Random(seed);
        var camera = Camera.main ?? throw new InvalidOperationException("the fuzz needs a main camera");
        var game = controller.contexts.game;
        var input = controller.contexts.input;
        // anywhere on the screen
        Vector2 point()
        {
            var r = camera.worldRect;
            return new Vector2(r.x + (float)rng.NextDouble() * r.width, r.y + (float)rng.NextDouble() * r.height);
        }
        int drags = 0, drops = 0, trembles = 0;

        Vector2 Screen(Vector2 w)
        {
            var s = camera.WorldToScreenPoint(new Vector3(w, 0));
            return new Vector2(s.X, s.Y);
        }

        for (var i = 0; i < actions; i++)
        {
            var roll = rng.Next(100);
            var state = frame.input;
            if (roll < 20) state.PointerPress(Screen(point()));
            else if (roll < 55)
                state.PointerMove(state.pointerHeld && rng.Next(3) > 0
                    ? state.pointerPosition + new Vector2(rng.Next(-90, 91), rng.Next(-90, 91))
                    : Screen(point()));
            else if (roll < 75) state.PointerRelease(Screen(point()));
            else if (roll < 78) state.KeyPress(Key.Escape);
            else if (roll < 79 && rng.Next(4) == 0) input.isRestartAftermath = true;
            else if (roll < 80 && game.elevatedEntity == null && RandomCard(game, rng) is { } lifted) lifted.isElevated = true;

            // input switched off, or waiting for a pick, now and then and not for long
            if (rng.Next(200) == 0) input.isAllowInput = false;
            else if (!input.isAllowInput && rng.Next(10) == 0) input.isAllowInput = true;
            if (rng.Next(300) == 0) input.isAwaitInput = true;
            else if (input.isAwaitInput && rng.Next(10) == 0) input.isAwaitInput = false;
            if (rng.Next(500) == 0 && RandomCard(game, rng) is { } pick) pick.isPotentialTarget = true;

            var dt = rng.Next(4) == 0 ? (float)rng.NextDouble() * 0.6f : 1f / 60f;
            var dragging = input.isDragging;
            frame.Step(dt);
            if (state.GetKey(Key.Escape)) state.KeyRelease(Key.Escape);
            // the back key leaves the game screen; the player comes straight back to the board
            if (game.hasCurrentScreen && game.currentScreen.screen != GameScreens.Game) game.ReplaceCurrentScreen(GameScreens.Game);

            if (!dragging && input.isDragging) drags++;
            // a drag that ended without its return sound was dropped on a target
            if (dragging && !input.isDragging && !frame.audio.requests.Any(r => r.clip?.name is "dropReturn" or "arrowDropReturn")) drops++;
            // a tremble lasts one frame; its sound is still queued after the step
            trembles += frame.audio.requests.Count(r => r.clip?.name == "immobileChains");

            foreach (var matcher in new[] { GameMatcher.DragStart, GameMatcher.DragOver, GameMatcher.AbilityDrag, GameMatcher.Touched,
                         GameMatcher.Tooltip, GameMatcher.Elevated, GameMatcher.AbilityTarget })
                Assert.True(game.GetGroup(matcher).count <= 1, $"action {i}: two holders of {matcher}");
            Assert.True(input.GetGroup(InputMatcher.Dragging).count <= 1);
        }

        return (drags, drops, trembles);
    }

    static GameEntity? RandomCard(GameContext game, Random rng)
    {
        var cards = game.GetEntities().Where(e => e.hasCard && e.isFaceUp).ToArray();
        return cards.Length == 0 ? null : cards[rng.Next(cards.Length)];
    }

    /// <summary>
    /// A board of cards of every kind the input tells apart, slots, three ability pieces and the hero, in board
    /// units; the view service gives them their views and colliders.
    /// </summary>
    internal static void LayOutBoard(GameContext game, EffectsProcessor registry)
    {
        var pieces = new BoardPieces(game, registry, linkColliders: false);
        Suit[] suits = [registry.red, registry.blue, registry.green, registry.gold];
        var n = 0;
        for (var col = 0; col < 4; col++)
        for (var row = 0; row < 4; row++)
        {
            var x = col * 1.33f;
            var y = -row * 1.45f;
            n++;
            if (n % 7 == 0)
            {
                pieces.Slot(x, y);
                continue;
            }

            var card = pieces.Card(x, y, suits[n % suits.Length], 1 + n % 6, faceUp: n % 5 != 0);
            if (n % 6 == 0) card.AddTraits([registry.immobile]);
            if (n % 9 == 0) card.isCovered = true;
            if (n % 8 == 0) card.AddTraits([registry.plated]);
        }

        pieces.AbilityPiece(0.5f, -6.5f);
        pieces.AbilityPiece(2f, -6.5f, requiresTarget: false);
        pieces.AbilityPiece(3.5f, -6.5f, canTargetSlot: true);
        var hero = pieces.AbilityPiece(2f, -5.6f, hero: true);
        hero.AddRank(5);
    }

    [Fact]
    public void Ten_thousand_random_presses_drags_and_releases_over_a_board()
    {
        using var rig = new SceneRig();
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.game.ReplaceGameMode(GameModes.Daily);
        rig.contexts.input.isAllowInput = true;
        LayOutBoard(rig.game, rig.contexts.refs.effectsProcessor.obj);
        // the input is the subject here, not the Daily waves: the hero keeps energy enough that none comes (the
        // fuzz turns input on while a wave's effects still run, which the turn flow never does)
        rig.game.heroEntity!.ReplaceRank(999);
        rig.Step();

        var (drags, drops, trembles) = Fuzz(rig.frame, rig.scene.controller, 10_000, seed: 7);

        // the run covered the ground it is meant to
        Assert.True(drags > 100, $"{drags} drags");
        Assert.True(drops > 5, $"{drops} drops");
        Assert.True(trembles > 20, $"{trembles} trembles");
    }
}
