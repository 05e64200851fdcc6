using Velmora.Tests.Driver;
using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Screens;

namespace Velmora.Tests.Tutorial;

/// <summary>
/// The tips of the later chapters, headless with the tutorial on: each shows on the Saga level that first brings its
/// card or ability, as the player reaches it from the lobby.
/// </summary>
public class LaterChapterTipsTests
{
    static ScreensRig StartAt(string level, params string[] held)
    {
        var rig = new ScreensRig();
        var refs = rig.contexts.refs;
        var saga = refs.sagaProgression.obj;
        saga.currentLevel = refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == level);
        saga.acquiredAbilities = held.Select(n => refs.viewManager.value.GetAbilityAssetByID(n)!).ToList();
        rig.StartSaga();
        Assert.Equal(level, refs.loadedLevel.asset.name);
        return rig;
    }

    static string English(TutorialStepAsset step) => GameDriver.ShippedPack.texts["English"][step.message!.leanText!];

    static Vector2 Screen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static void Drag(ScreensRig rig, Vector2 from, Vector2 to)
    {
        var input = rig.frame.input;
        input.PointerPress(from);
        rig.Step();
        for (var i = 1; i <= 8; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / 8f));
            rig.Step();
        }
        rig.Steps(20);
        input.PointerRelease(to);
        rig.Step();
    }

    [Theory]
    // level, named step: the purple card's zoom, the infected cards
    [InlineData("hills_05", "fairyZoomIn")]
    [InlineData("marsh_01", "explainZombify")]
    public void The_tip_shows_its_words_on_the_level_that_first_brings_its_cards(string level, string stepName)
    {
        using var rig = StartAt(level);
        var manager = rig.contexts.refs.tutorialManager.value;
        var step = (TutorialStepAsset)typeof(TutorialManagerAsset).GetField(stepName)!.GetValue(manager)!;
        rig.SecondsUntil(() => rig.game.hasTutorial && rig.game.tutorial.step == step, 5f);
        // the tip's words come on the screen
        rig.SecondsUntil(() => rig.Describe().Contains(English(step)), 3f);
        if (step.zoomInCard is { } zoomed)
        {
            // the zoom lands on a purple card of the board
            var held = Assert.Single(rig.game.GetGroup(GameMatcher.Tooltip).GetEntities());
            Assert.Equal(zoomed.name, held.card.obj.name);
            Assert.Equal("purple", held.suit.value.name);
        }
    }

    [Fact]
    public void The_lonely_boss_tip_shows_once_however_often_the_boss_is_left_alone()
    {
        using var rig = StartAt("meadow_07");
        var step = rig.contexts.refs.tutorialManager.value.lonelyBoss!;
        // the first boss's own tip is tapped away
        rig.SecondsUntil(() =>
        {
            if (rig.game.hasTutorial) rig.TapAt(rig.AwayFromCards());
            return Velmora.TurnFlow.IsPhase(rig.game, GamePhases.Main) && !rig.game.hasTutorial;
        }, 10f);
        // every card but the boss is gone: each time the turn comes back to the main phase the boss is alone
        foreach (var c in rig.game.GetEntities().Where(e => e.hasCard && e.hasPosition && !e.isBoss && !e.isHero && !e.isGoal))
            c.isDead = true;
        foreach (var boss in rig.game.GetEntities().Where(e => e.isBoss)) boss.isCovered = false;
        var shown = 0;
        for (var turn = 0; turn < 2; turn++)
        {
            // a move's time after the last tip went
            rig.Steps(60);
            rig.game.ReplaceGamePhase(GamePhases.TurnStart);
            rig.game.ReplaceTurnNumber(rig.game.turnNumber.value + 1);
            rig.Step();
            rig.game.ReplaceGamePhase(GamePhases.Main);
            rig.Step();
            Assert.True(rig.game.hasTutorial && rig.game.tutorial.step == step, "the boss is not seen alone");
            try
            {
                rig.SecondsUntil(() => rig.Describe().Contains(English(step)), 5f);
                shown++;
            }
            catch (TimeoutException)
            {
                // passed over: a tip seen before
            }
            // the tip, shown or passed over, is tapped away
            rig.SecondsUntil(() =>
            {
                if (rig.game.hasTutorial) rig.TapAt(rig.AwayFromCards());
                return !rig.game.hasTutorial;
            }, 3f);
        }
        Assert.True(shown == 1, $"shown {shown} times");
    }

    [Fact]
    public void The_tips_stay_away_from_the_level_before()
    {
        using var rig = StartAt("hills_04");
        var manager = rig.contexts.refs.tutorialManager.value;
        rig.Steps(180);
        Assert.NotEqual(manager.fairyZoomIn, rig.game.hasTutorial ? rig.game.tutorial.step : null);
        Assert.False(rig.game.hasOnStartMessages);
    }

    [Fact]
    public void The_scroll_brings_elevate_the_tip_points_at_it_and_a_lifted_lowest_card_is_shown_its_drag()
    {
        // the level's scroll gives the ability
        using var rig = StartAt("coast_01");
        var game = rig.game;
        var manager = rig.contexts.refs.tutorialManager.value;
        rig.SecondsUntil(() => game.hasTutorial && game.tutorial.step == manager.elevateAbility, 5f);
        // the finger draws the arrow from the elevate piece
        rig.SecondsUntil(() => game.hasArrowPointerPosition, 3f);
        var elevate = game.GetGroup(GameMatcher.Ability).GetEntities().Single(e => !e.isHero && e.ability.obj.name == "elevate");
        rig.SecondsUntil(() => !game.hasArrowPointerPosition, 5f);
        rig.TapAt(rig.AwayFromCards());
        rig.SecondsUntil(() => !game.hasTutorial && rig.contexts.input.isAllowInput, 3f);

        var lowest = EntityService.singleton.GetFaceUpAliveCards().MinBy(Velmora.TurnFlow.Y)!;
        Drag(rig, Screen(elevate.abilityView.view.transform.position), Screen(((Component)lowest.view.obj).transform.position));
        rig.SecondsUntil(() => game.hasTutorial && game.tutorial.step == manager.elevateDragAndDrop, 3f);
        Assert.True(lowest.isElevated);
        // the demonstration drags a card of the board
        rig.SecondsUntil(() => game.tutorialDragEntity != null, 5f);
    }

    [Fact]
    public void Without_elevate_the_elevate_tip_points_at_nothing_and_the_board_plays_on()
    {
        using var rig = StartAt("coast_01");
        var game = rig.game;
        var manager = rig.contexts.refs.tutorialManager.value;
        // the piece the scroll gives is pushed out of the row, as a fifth ability pushes out the rightmost
        rig.SecondsUntil(() => game.GetGroup(GameMatcher.Ability).GetEntities().Any(e => !e.isHero && e.ability.obj.name == "elevate"), 5f);
        foreach (var piece in game.GetGroup(GameMatcher.Ability).GetEntities().Where(e => !e.isHero && e.ability.obj.name == "elevate"))
        {
            piece.isDead = true;
            piece.isDestroyed = true;
        }
        rig.SecondsUntil(() => game.hasTutorial && game.tutorial.step == manager.elevateAbility, 5f);
        rig.Steps(120);
        Assert.False(game.hasArrowPointerPosition);
        Assert.False(game.hasOnStartMessages);
        rig.TapAt(rig.AwayFromCards());
        rig.Steps(3);
        Assert.False(game.hasTutorial);
        Assert.True(rig.contexts.input.isAllowInput);
    }
}
