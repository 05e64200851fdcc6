using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Screens;

namespace Velmora.Tests.Tutorial;

public class TutorialPresentationTests
{
    static TutorialManagerAsset Manager(ScreensRig rig) => rig.contexts.refs.tutorialManager.value;

    static string? ShownText(ScreensRig rig) =>
        rig.game.hasOnStartMessages && rig.game.onStartMessages.sequense.Count > 0 ? rig.game.onStartMessages.sequense[0].message : null;

    [Fact]
    public void A_one_time_step_shows_once_writes_its_key_and_never_shows_again_once_the_key_is_stored()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var step = new TutorialStepAsset
        {
            name = "tut_onceOnly", isOneTime = true,
            message = new FloatingMessage { message = "Seen once.", leanText = "Tutorial/lonelyBoss" },
        };
        rig.game.ReplaceTutorial(step);
        rig.Steps(2);
        // the phrase table's words, in place of the fallback text
        Assert.Equal("Only the boss is left. Finish it!", ShownText(rig));
        Assert.Equal(1, PlayerPrefs.GetInt("tut_onceOnly"));
        // saved at once: the next start of the game reads it from the file
        Assert.Equal(1, new PreferenceStore(rig.rig.dataFolder).GetInt("tut_onceOnly"));

        rig.game.RemoveTutorial();
        rig.game.RemoveOnStartMessages();
        rig.Steps(2);
        rig.game.ReplaceTutorial(step);
        rig.Steps(2);
        Assert.False(rig.game.hasOnStartMessages);
        Assert.True(rig.game.hasTutorial);
    }

    [Theory]
    // false: the demonstration runs its three rounds; true: a press away from the card stops it half way
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_levels_drag_demonstration_leaves_the_card_where_it_was(bool pressAway)
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var manager = Manager(rig);
        rig.SecondsUntil(() => rig.game.hasTutorial, 3f);
        Assert.Same(manager.explainDragAndDropFirst, rig.game.tutorial.step);
        rig.SecondsUntil(() => rig.game.hasOnStartMessages, 1f);
        Assert.Equal("Drag a card onto another card: they fight.", ShownText(rig));
        rig.SecondsUntil(() => rig.game.tutorialDragEntity != null, 3f);
        var card = rig.game.tutorialDragEntity!;
        var top = EntityService.singleton.GetTopCardsOrdered();
        Assert.Same(top[^1], card);
        var at = card.position.value;
        var view = card.view.obj.transform;
        var finger = rig.scene.tutorial.fingerPointer;

        // the card is carried toward the leftmost card while the finger presses it
        rig.SecondsUntil(() => finger.gameObject.activeInHierarchy && card.isTouched, 4f);
        rig.SecondsUntil(() => view.localPosition.X < at.X - 0.2f, 3f);

        if (pressAway)
        {
            rig.Steps(80);
            rig.TapAt(rig.AwayFromCards());
            // the press closes the words and the step; the step that follows it comes at once
            Assert.False(rig.game.hasOnStartMessages);
            Assert.Same(manager.firstLevelStrength, rig.game.tutorial.step);
        }
        rig.SecondsUntil(() => rig.game.tutorialDragEntity == null && !finger.gameObject.activeInHierarchy, 14f);
        rig.SecondsUntil(() => Vector2.Distance(new Vector2(view.localPosition.X, view.localPosition.Y), at) < 0.01f, 2f);

        Assert.Equal(at, card.position.value);
        Assert.False(card.isTouched);
        Assert.Null(rig.game.highlightEntity);
        Assert.False(card.isDead);
    }

    [Fact]
    public void A_card_the_player_holds_keeps_its_touch_while_the_demonstration_runs()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.tutorialDragEntity != null, 5f);
        var demo = rig.game.tutorialDragEntity!;
        var held = EntityService.singleton.GetTopCardsOrdered().First(c => c != demo);
        held.isTouched = true;
        // past the moment the finger presses the demonstrated card, and the highlight of its target
        rig.Steps(200);
        Assert.Same(held, Assert.Single(rig.game.GetGroup(GameMatcher.Touched).GetEntities()));
        Assert.True(rig.game.GetGroup(GameMatcher.Highlight).count <= 1);
    }

    [Fact]
    public void The_endless_greeting_shows_on_the_first_visit_only_and_not_after_the_game_starts_again()
    {
        string prefs;
        using (var first = new ScreensRig())
        {
            PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
            first.buttons.PlayEndlessMenuPressed();
            first.Steps(30);
            Assert.Same(Manager(first).endlessGreeting, first.game.tutorial.step);
            Assert.Equal("Endless: play stage after stage with a deck you draft. Your energy carries from level to level.", ShownText(first));
            // the tip is drawn over the lobby, not under it
            Assert.Contains("text: Endless: play stage after stage", first.Describe());
            // a press anywhere on the lobby moves the tip on; the board behind takes no input from it
            first.Steps(90);
            first.TapAt(new Vector2(first.frame.screenWidth / 2f, first.frame.screenHeight / 2f));
            first.Steps(2);
            Assert.False(first.game.hasOnStartMessages);
            Assert.False(first.contexts.input.isAllowInput);
            prefs = File.ReadAllText(Path.Combine(first.rig.dataFolder, PreferenceStore.FileName));
        }

        // a new start of the game on the preferences the first one saved
        using var again = new ScreensRig(setUp: f =>
        {
            var folder = DataFolder.overridePath!;
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), prefs);
            f.prefs = new PreferenceStore(folder);
        });
        again.buttons.PlayEndlessMenuPressed();
        again.Steps(30);
        // the step is asked for again, and nothing of it shows
        Assert.Equal(GameScreens.EndlessLobby, again.screen);
        Assert.Same(Manager(again).endlessGreeting, again.game.tutorial.step);
        Assert.False(again.game.hasOnStartMessages);
    }

    [Fact]
    public void A_step_that_explains_a_held_ability_draws_the_arrow_from_its_piece()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.hasTutorial, 3f);
        rig.game.RemoveTutorial();
        EntityService.singleton.CreateAbility(rig.scene.controller.content.abilities["fireball"].Create());
        rig.Steps(30);
        var piece = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability, GameMatcher.AbilityView)).GetEntities().Single(a => !a.isHero);

        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "useFireball", abilityToExplain = rig.scene.controller.content.abilities["fireball"] });
        rig.SecondsUntil(() => rig.game.hasArrowPointerPosition, 3f);
        // the finger starts at the piece and carries the arrow's head toward the lowest card
        Assert.True(piece.isDragStart);
        Assert.True(rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy);
    }

    [Theory]
    // before the finger shows (the press closes the tip and its demonstration at once), and while it draws the arrow
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void A_press_during_the_elevate_demonstration_leaves_the_next_drag_to_the_player_alone(float pressAfter)
    {
        using var rig = new Velmora.Tests.Presentation.SceneRig();
        var levels = rig.contexts.refs.levelsManager.value.sagaLevels;
        rig.scene.controller.LoadLevelSaga(levels.FindIndex(l => l.name == "coast_01"));
        var manager = rig.contexts.refs.tutorialManager.value;
        // the scroll is picked up at the first turn start; the tip on its ability comes with the main phase
        rig.SecondsUntil(() => rig.game.hasTutorial && rig.game.tutorial.step == manager.elevateAbility, 20f);
        var card = EntityService.singleton.GetTopCardsOrdered().First(InputController.CanDragCard);
        var start = rig.frame.time;
        rig.SecondsUntil(() => rig.frame.time - start >= pressAfter, 3f);

        var at = card.position.value + rig.contexts.refs.boardRoot.pos;
        Vector2 Screen(Vector2 world)
        {
            var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
            return new Vector2(p.X, p.Y);
        }
        rig.frame.input.PointerPress(Screen(at));
        rig.Step();
        Assert.False(rig.game.hasTutorial);
        // the demonstration is over: its piece is not left marked as dragged
        Assert.Equal(0, rig.game.GetGroup(GameMatcher.DragStart).count);

        rig.frame.input.PointerMove(Screen(at + new Vector2(0.6f, 0.3f)));
        rig.Step();
        Assert.True(rig.contexts.input.isDragging);
        Assert.Same(card, Assert.Single(rig.game.GetGroup(GameMatcher.DragStart).GetEntities()));
        rig.frame.input.PointerMove(Screen(at + new Vector2(1.2f, 0.3f)));
        rig.Step();
        rig.frame.input.PointerRelease(Screen(at));
        rig.Step();
        Assert.Equal(0, rig.game.GetGroup(GameMatcher.DragStart).count);
    }
}
