using Velmora.Tests.Screens;

namespace Velmora.Tests.Tutorial;

/// <summary>
/// The tutorial's demonstrations on the first level, frame by frame from the moment their step shows: when the finger
/// and its touch mark show, and when the cards are pressed and lit.
/// </summary>
public class TutorialTimelineTests
{
    /// <summary>Steps a frame at a time for the given seconds and writes down when each watched state changes.</summary>
    static List<string> Watch(ScreensRig rig, float seconds, params (string name, Func<bool> state)[] watched)
    {
        var changes = new List<string>();
        var was = watched.Select(w => w.state()).ToArray();
        var frames = (int)Math.Round(seconds * 60);
        for (var f = 1; f <= frames; f++)
        {
            rig.Step();
            for (var i = 0; i < watched.Length; i++)
            {
                var now = watched[i].state();
                if (now == was[i]) continue;
                // to the tenth of a second, the frame's own rounding aside
                changes.Add($"{Math.Round(f / 60.0, 2).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} {watched[i].name} {(now ? "on" : "off")}");
                was[i] = now;
            }
        }
        return changes;
    }

    [Fact]
    public void The_drag_demonstration_presses_carries_and_lets_go_three_times_a_second_apart()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var manager = rig.contexts.refs.tutorialManager.value;
        rig.SecondsUntil(() => rig.game.hasTutorial, 3f);
        Assert.Same(manager.explainDragAndDropFirst, rig.game.tutorial.step);
        var top = EntityService.singleton.GetTopCardsOrdered();
        var (dragged, target) = (top[^1], top[0]);
        var finger = rig.scene.tutorial.fingerPointer.gameObject;
        var touch = rig.scene.tutorial.fingerTouch.gameObject;

        // each round: a 1 s pause, the finger at 0.25 s, its press at 0.75 s, the target lit 0.1 s into the 1 s carry,
        // the press let go at 1.75 s, the finger gone at 1.875 s and the target dark at 2 s; a round lasts 3 s
        // the card is marked as the demonstration's from the moment the step shows
        Assert.True(dragged.isTutorialDrag);
        var changes = Watch(rig, 12.2f,
            ("demo", () => dragged.isTutorialDrag), ("finger", () => finger.activeInHierarchy), ("touch", () => touch.activeInHierarchy),
            ("pressed", () => dragged.isTouched), ("lit", () => target.isHighlight));
        var expected = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            string At(float t) => (round * 4 + t).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            expected.AddRange([$"{At(1.25f)} finger on", $"{At(1.75f)} touch on", $"{At(1.75f)} pressed on", $"{At(2.1f)} lit on",
                $"{At(2.75f)} touch off", $"{At(2.75f)} pressed off", $"{At(2.88f)} finger off", $"{At(3f)} lit off"]);
        }
        expected.Add("12.00 demo off");
        Assert.True(expected.SequenceEqual(changes.Select(Near(expected))), string.Join("\n", changes));
    }

    [Fact]
    public void The_arrow_demonstration_draws_from_the_ability_to_the_lowest_card_once()
    {
        using var rig = new ScreensRig();
        // a level of the second chapter, which teaches nothing at its start
        var refs = rig.contexts.refs;
        refs.sagaProgression.obj.currentLevel = refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == "hills_01");
        rig.StartSaga();
        Assert.False(rig.game.hasTutorial);
        var fireball = rig.scene.controller.content.abilities["fireball"];
        EntityService.singleton.CreateAbility(fireball.Create());
        rig.Steps(30);
        var piece = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability, GameMatcher.AbilityView)).GetEntities().Single(a => !a.isHero);
        var open = EntityService.singleton.GetFaceUpUncoveredCards();
        // the lowest open card, the leftmost of the lowest
        var target = open.Where(c => c.position.value.Y == open.Min(o => o.position.value.Y)).MinBy(c => c.position.value.X)!;
        var finger = rig.scene.tutorial.fingerPointer.gameObject;
        var touch = rig.scene.tutorial.fingerTouch.gameObject;
        System.Numerics.Vector2? head = null;
        bool Arrow()
        {
            if (rig.game.hasArrowPointerPosition) head = rig.game.arrowPointerPosition.value;
            return rig.game.hasArrowPointerPosition;
        }

        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "useFireball", abilityToExplain = fireball });
        rig.Step();
        // the finger at 1.06 s, pressing the piece; it draws the arrow's head for 1 s from 1.39 s, holds it 1 s and
        // lets go, gone 0.125 s later; the target is lit from 2.05 s to 3.39 s
        var changes = Watch(rig, 4.5f,
            ("finger", () => finger.activeInHierarchy), ("piece", () => piece.isDragStart), ("touch", () => touch.activeInHierarchy),
            ("lit", () => target.isHighlight), ("arrow", Arrow));
        var expected = new List<string>
        {
            "1.06 finger on", "1.06 piece on", "1.39 touch on", "1.40 arrow on", "2.05 lit on", "3.39 touch off", "3.39 lit off",
            "3.52 finger off", "3.52 arrow off",
        };
        Assert.True(expected.SequenceEqual(changes.Select(Near(expected))), string.Join("\n", changes));
        // the head stopped 0.3 below the target's middle; the piece stays pressed until a press cleans up
        Assert.Equal(target.position.value + new System.Numerics.Vector2(0, -0.3f), head!.Value);
        Assert.True(piece.isDragStart);
    }

    /// <summary>The face-kill level's first step, its words up and the hero's arrow drawn.</summary>
    static ScreensRig OnTheFaceKillLevelWithTheHerosArrow(out GameEntity hero)
    {
        var rig = new ScreensRig();
        var refs = rig.contexts.refs;
        refs.sagaProgression.obj.currentLevel = refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == "meadow_05");
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.hasTutorial && rig.game.tutorial.step.name == "tut_faceKillFirst", 5f);
        var shown = rig.game.heroEntity!;
        rig.SecondsUntil(() => shown.isDragStart && rig.game.hasOnStartMessages, 3f);
        rig.Steps(80);
        hero = shown;
        return rig;
    }

    /// <summary>The game on a level of the second chapter, which teaches nothing at its start, with the catalogue given.</summary>
    static ScreensRig OnAQuietLevel(TutorialManagerAsset? catalogue = null)
    {
        var rig = new ScreensRig();
        var refs = rig.contexts.refs;
        refs.sagaProgression.obj.currentLevel = refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == "hills_01");
        rig.StartSaga();
        Assert.False(rig.game.hasTutorial);
        if (catalogue != null) refs.ReplaceTutorialManager(catalogue.Init());
        return rig;
    }

    [Fact]
    public void A_zoom_step_zooms_its_card_then_shows_its_words_and_a_press_closes_them()
    {
        using var rig = OnAQuietLevel();
        var card = EntityService.singleton.GetFaceUpUncoveredCards()[0];
        var step = new TutorialStepAsset
        {
            name = "zoomProbe", zoomInCard = rig.contexts.refs.viewManager.value.GetCardAssetByID(card.card.obj.name),
            message = new FloatingMessage { message = "Look at this one." }, messageDelay = 0.5f,
        };
        rig.game.ReplaceTutorial(step);
        rig.Step();
        // the zoom after 0.4 s, the words 0.1 s later and the step's own half second after that
        var changes = Watch(rig, 1.3f, ("zoom", () => card.hasTooltip), ("words", () => rig.game.hasOnStartMessages));
        var expected = new List<string> { "0.40 zoom on", "1.00 words on" };
        Assert.True(expected.SequenceEqual(changes.Select(Near(expected))), string.Join("\n", changes));
        Assert.Equal("Look at this one.", rig.game.onStartMessages.sequense[0].message);

        // the words hold a press off for 1.2 s; then a press closes the step, its zoom and its words
        rig.Steps(30);
        rig.TapAt(rig.AwayFromCards());
        Assert.True(rig.game.hasTutorial && rig.game.hasOnStartMessages && card.hasTooltip);
        rig.Steps(50);
        rig.TapAt(rig.AwayFromCards());
        rig.Steps(3);
        Assert.False(rig.game.hasTutorial);
        Assert.False(card.hasTooltip);
        Assert.False(rig.game.hasOnStartMessages);
    }

    [Fact]
    public void A_press_on_a_step_brings_the_one_that_follows_it_and_none_while_a_fight_runs()
    {
        FloatingMessage Words(string text) => new() { message = text };
        var first = new TutorialStepAsset { name = "first", message = Words("One.") };
        var second = new TutorialStepAsset { name = "second", previousStep = first, message = Words("Two.") };
        var third = new TutorialStepAsset { name = "third", previousStep = second, message = Words("Three.") };
        using var rig = OnAQuietLevel(new TutorialManagerAsset { genericSteps = [second, third], afterHorseZoomIn = third });
        void Press()
        {
            rig.Steps(80);
            rig.TapAt(rig.AwayFromCards());
        }

        rig.game.ReplaceTutorial(first);
        Press();
        Assert.Same(second, rig.game.tutorial.step);
        // the horse's zoom follows its step a third of a second later
        Press();
        Assert.False(rig.game.hasTutorial);
        rig.Steps(16);
        Assert.False(rig.game.hasTutorial);
        rig.Steps(6);
        Assert.Same(third, rig.game.tutorial.step);

        // a fight under way drops the step that would follow
        rig.game.ReplaceTutorial(first);
        rig.Steps(2);
        rig.game.isOffense = true;
        Press();
        Assert.False(rig.game.hasTutorial);
    }

    [Fact]
    public void The_finger_presses_the_card_low_on_its_left_and_carries_it_in_front_of_the_others()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.tutorialDragEntity != null, 5f);
        var card = rig.game.tutorialDragEntity!;
        var view = card.view.obj.transform;
        var lying = view.localPosition.Z;
        var tutorial = rig.scene.tutorial;
        var finger = tutorial.fingerPointer.transform;
        rig.SecondsUntil(() => tutorial.fingerTouch.gameObject.activeInHierarchy, 4f);
        Assert.Same(view, finger.parent);
        Assert.Equal(new System.Numerics.Vector3(-0.2f, -0.6f, -2f), finger.localPosition, new Close(0.02f));
        // carried 70 % of the way to the leftmost card and a little below, dipping on the way, the finger showing in full
        var top = EntityService.singleton.GetTopCardsOrdered();
        var (from, to) = (card.position.value, top[0].position.value);
        var end = to + 0.3f * (from - to) + new System.Numerics.Vector2(0, -0.2f);
        var path = new List<System.Numerics.Vector3>();
        for (var f = 0; f < 80; f++)
        {
            rig.Step();
            path.Add(view.localPosition);
            if (tutorial.fingerTouch.gameObject.activeInHierarchy) Assert.Equal(1f, tutorial.fingerPointer.alpha, 2);
        }
        var farthest = path.MaxBy(p => System.Numerics.Vector2.Distance(new(p.X, p.Y), from));
        Assert.Equal(end, new System.Numerics.Vector2(farthest.X, farthest.Y), new Close(0.03f));
        // below the straight way there, never above it
        var below = path.Select(p => p.Y - (from.Y + (end.Y - from.Y) * (p.X - from.X) / (end.X - from.X))).ToList();
        Assert.True(below.Min() < -0.04f && below.Max() < 0.01f, string.Join(" ", below));
        Assert.Equal(-1f, path.Min(p => p.Z), 2);
        Assert.All(path, p => Assert.True(p.Z <= Math.Max(lying, -1f) + 1e-3f, $"the card passes behind at z {p.Z}"));
    }

    [Theory]
    // a card lit, pressed or dragged over by the player when the carry would start
    [InlineData("lit")]
    [InlineData("pressed")]
    [InlineData("under a drag")]
    public void A_card_the_player_marks_stops_the_drag_demonstration_before_its_carry(string mark)
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.tutorialDragEntity != null, 5f);
        var card = rig.game.tutorialDragEntity!;
        var view = card.view.obj.transform;
        var lying = view.localPosition;
        var other = EntityService.singleton.GetTopCardsOrdered().First(c => c != card);
        rig.SecondsUntil(() => rig.scene.tutorial.fingerTouch.gameObject.activeInHierarchy, 4f);
        if (mark == "lit") other.isHighlight = true;
        else if (mark == "pressed") other.isDragStart = true;
        else other.isDragOver = true;
        var moved = 0f;
        for (var f = 0; f < 90; f++)
        {
            rig.Step();
            moved = MathF.Max(moved, System.Numerics.Vector3.Distance(view.localPosition, lying));
        }
        Assert.True(moved < 0.01f, $"carried {moved}");
    }

    [Fact]
    public void The_arrows_finger_comes_up_under_the_piece_and_leaves_a_card_the_player_lit_alone()
    {
        using var rig = OnAQuietLevel();
        var fireball = rig.scene.controller.content.abilities["fireball"];
        EntityService.singleton.CreateAbility(fireball.Create());
        rig.Steps(30);
        var piece = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability, GameMatcher.AbilityView)).GetEntities().Single(a => !a.isHero);
        var target = rig.scene.tutorial.GetLowestCard()!;
        var lit = EntityService.singleton.GetFaceUpUncoveredCards().First(c => c != target);
        lit.isHighlight = true;

        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "useFireball", abilityToExplain = fireball });
        var tutorial = rig.scene.tutorial;
        rig.SecondsUntil(() => tutorial.fingerPointer.gameObject.activeInHierarchy, 3f);
        var firstSeen = tutorial.fingerPointer.transform.position;
        rig.SecondsUntil(() => tutorial.fingerTouch.gameObject.activeInHierarchy, 3f);
        var under = piece.abilityView.view.transform.position + new System.Numerics.Vector3(0, -0.3f, 0);
        var at = tutorial.fingerPointer.transform.position;
        // drawn on the board, from a little further down than where it presses
        Assert.Same(rig.scene.tutorial.boardRoot, tutorial.fingerPointer.transform.parent);
        Assert.True(firstSeen.Y < under.Y - 0.15f, $"the finger came in at {firstSeen}, pressing at {under}");
        Assert.Equal(new System.Numerics.Vector2(under.X, under.Y), new System.Numerics.Vector2(at.X, at.Y), new Close(0.15f));
        var targetLit = false;
        for (var f = 0; f < 70; f++)
        {
            rig.Step();
            targetLit |= target.isHighlight;
        }
        // the head held 0.3 below the target's middle, in front of the board
        var end = new System.Numerics.Vector3(target.position.value + new System.Numerics.Vector2(0, -0.3f), -2f);
        Assert.Equal(end, tutorial.fingerPointer.transform.localPosition, new Close(0.02f));
        for (var f = 0; f < 80; f++)
        {
            rig.Step();
            targetLit |= target.isHighlight;
        }
        Assert.False(targetLit);
        Assert.True(lit.isHighlight);
    }

    [Fact]
    public void A_press_before_the_zoom_comes_leaves_the_card_and_the_words_out()
    {
        using var rig = OnAQuietLevel();
        var card = EntityService.singleton.GetFaceUpUncoveredCards()[0];
        rig.game.ReplaceTutorial(new TutorialStepAsset
        {
            name = "zoomProbe", zoomInCard = rig.contexts.refs.viewManager.value.GetCardAssetByID(card.card.obj.name),
            message = new FloatingMessage { message = "Look at this one." },
        });
        rig.Steps(6);
        rig.TapAt(rig.AwayFromCards());
        Assert.False(rig.game.hasTutorial);
        var zoomed = false;
        for (var f = 0; f < 90; f++)
        {
            rig.Step();
            zoomed |= card.hasTooltip || rig.game.hasOnStartMessages;
        }
        Assert.False(zoomed);
    }

    [Fact]
    public void The_golden_cards_step_pumps_every_goal_card_once_after_a_moment()
    {
        var step = new TutorialStepAsset { name = "golden" };
        using var rig = OnAQuietLevel(new TutorialManagerAsset { uncoverGoldenCards = step });
        var goals = new List<GameEntity>();
        foreach (var x in new[] { 0f, 2f })
        {
            var g = rig.game.CreateEntity();
            g.AddCard(rig.contexts.refs.viewManager.value.GetCardAssetByID("fox").Create());
            g.AddPosition(new System.Numerics.Vector2(x, 3));
            g.isGoal = true;
            goals.Add(g);
        }
        var start = rig.frame.time;
        var pumped = new List<(GameEntity card, float at)>();
        rig.game.GetGroup(GameMatcher.SmallPump).OnEntityAdded += (_, e, _, _) => pumped.Add((e, rig.frame.time - start));
        rig.game.ReplaceTutorial(step);
        rig.Steps(60);
        Assert.Equal(goals.ToHashSet(), pumped.Select(p => p.card).ToHashSet());
        Assert.Equal(goals.Count, pumped.Count);
        Assert.All(pumped, p => Assert.InRange(p.at, 0.4f, 0.55f));
    }

    [Theory]
    // the demonstration's step, and how many open cards the board keeps (-1: all, the player pressing one)
    [InlineData("explainDragAndDropFirst", 0)]
    [InlineData("afterBearStrength", 1)]
    [InlineData("afterHorseZoomIn", 1)]
    [InlineData("elevateDragAndDrop", 2)]
    [InlineData("takeOverSlot", 1)]
    [InlineData("explainDragAndDropFirst", -1)]
    public void A_drag_demonstration_short_of_its_cards_or_while_the_player_drags_shows_nothing(string named, int open)
    {
        var step = new TutorialStepAsset { name = named };
        var catalogue = new TutorialManagerAsset();
        typeof(TutorialManagerAsset).GetField(named)!.SetValue(catalogue, step);
        using var rig = OnAQuietLevel(catalogue);
        var top = EntityService.singleton.GetTopCardsOrdered();
        Assert.True(top.Length > Math.Max(open, 1));
        if (open < 0) top[0].isDragStart = true;
        else foreach (var card in top.Skip(open)) card.isFaceUp = false;
        rig.Step();
        rig.game.ReplaceTutorial(step);
        var shown = false;
        for (var f = 0; f < 200; f++)
        {
            rig.Step();
            shown |= rig.game.tutorialDragEntity != null || rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy;
        }
        Assert.False(shown);
    }

    [Fact]
    public void The_arrow_starts_from_the_piece_of_the_ability_its_step_explains_and_ends_on_the_lowest_leftmost_card()
    {
        using var rig = OnAQuietLevel();
        var abilities = rig.scene.controller.content.abilities;
        EntityService.singleton.CreateAbility(abilities["fireball"].Create());
        EntityService.singleton.CreateAbility(abilities["elevate"].Create());
        rig.Steps(30);
        var pieces = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability, GameMatcher.AbilityView)).GetEntities().Where(a => !a.isHero).ToList();
        var explained = pieces.Single(a => a.ability.obj.name == "elevate");
        // two open cards low on the board side by side, the left one listed last
        var open = EntityService.singleton.GetFaceUpUncoveredCards();
        var low = open.Min(c => c.position.value.Y) - 1;
        var (right, left) = (open[0], open[^1]);
        right.ReplacePosition(new System.Numerics.Vector2(0.5f, low));
        left.ReplacePosition(new System.Numerics.Vector2(-0.5f, low));
        Assert.Same(left, rig.scene.tutorial.GetLowestCard());

        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "useElevate", abilityToExplain = abilities["elevate"] });
        rig.SecondsUntil(() => rig.game.hasArrowPointerPosition, 3f);
        Assert.Same(explained, Assert.Single(rig.game.GetGroup(GameMatcher.DragStart).GetEntities()));
        rig.SecondsUntil(() => left.isHighlight, 2f);
        Assert.False(right.isHighlight);

        // a press while the arrow is drawn closes it all at once: the finger, the arrow, the marks
        rig.TapAt(rig.AwayFromCards());
        Assert.False(rig.game.hasTutorial);
        Assert.False(rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy);
        Assert.False(rig.game.hasArrowPointerPosition);
        Assert.Equal(0, rig.game.GetGroup(GameMatcher.DragStart).count + rig.game.GetGroup(GameMatcher.Highlight).count);
    }

    [Theory]
    // the player drags over a card, or aims an ability, before the finger comes
    [InlineData("under a drag")]
    [InlineData("an arrow aimed")]
    public void A_player_busy_before_the_finger_comes_stops_the_arrow_demonstration(string busy)
    {
        using var rig = OnAQuietLevel();
        var fireball = rig.scene.controller.content.abilities["fireball"];
        EntityService.singleton.CreateAbility(fireball.Create());
        rig.Steps(30);
        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "useFireball", abilityToExplain = fireball });
        rig.Steps(30);
        if (busy == "under a drag") EntityService.singleton.GetFaceUpUncoveredCards()[0].isDragOver = true;
        else rig.game.ReplaceArrowPointerPosition(new System.Numerics.Vector2(0, 0));
        var shown = false;
        for (var f = 0; f < 150; f++)
        {
            rig.Step();
            shown |= rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy;
        }
        Assert.False(shown);
    }

    [Fact]
    public void A_second_demonstration_over_a_running_one_leaves_the_first_card_the_only_one_marked()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.SecondsUntil(() => rig.game.tutorialDragEntity != null, 5f);
        var first = rig.game.tutorialDragEntity!;
        rig.game.ReplaceTutorial(rig.contexts.refs.tutorialManager.value.afterBearStrength!);
        var most = 0;
        for (var f = 0; f < 300; f++)
        {
            rig.Step();
            most = Math.Max(most, rig.game.GetGroup(GameMatcher.TutorialDrag).count);
        }
        Assert.Equal(1, most);
        Assert.True(first.isTutorialDrag);
    }

    [Fact]
    public void The_slot_step_on_the_seventh_turn_pumps_the_first_slot()
    {
        using var rig = new ScreensRig();
        var refs = rig.contexts.refs;
        refs.sagaProgression.obj.currentLevel = refs.levelsManager.value.sagaLevels.FindIndex(l => l.name == "meadow_03");
        rig.StartSaga();
        var step = refs.tutorialManager.value.takeOverSlot!;
        var slot = EntityService.singleton.GetSlots()[0];
        var pumps = 0;
        rig.game.GetGroup(GameMatcher.SmallPump).OnEntityAdded += (_, e, _, _) => { if (e == slot) pumps++; };
        foreach (var (turn, expected) in new[] { (3, 0), (7, 1) })
        {
            rig.game.ReplaceTurnNumber(turn);
            rig.game.ReplaceTutorial(step);
            rig.Steps(2);
            Assert.Equal(expected, pumps);
        }
        // another step on the seventh turn leaves the slot alone
        rig.game.ReplaceTutorial(refs.tutorialManager.value.lonelyBoss!);
        rig.Steps(2);
        Assert.Equal(1, pumps);
    }

    [Fact]
    public void On_the_face_kill_level_a_press_closes_the_words_and_the_heros_arrow_together()
    {
        using var rig = OnTheFaceKillLevelWithTheHerosArrow(out var hero);
        rig.TapAt(rig.AwayFromCards());
        rig.Step();
        // the step that follows it comes at once, its own words still to come
        Assert.Equal("tut_fireballFound", rig.game.tutorial.step.name);
        Assert.Equal((false, false), (rig.game.hasArrowPointerPosition, hero.isDragStart));
        Assert.NotEqual("Drag your hero onto a card to strike it yourself.", rig.game.hasOnStartMessages ? rig.game.onStartMessages.sequense[0].message : null);
        Assert.False(rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("explainDragAndDropFirst")]
    [InlineData("explainDragAndDropThird")]
    [InlineData("afterBearStrength")]
    [InlineData("afterHorseZoomIn")]
    [InlineData("elevateDragAndDrop")]
    public void A_press_away_during_a_drag_demonstration_puts_its_card_back_and_hides_the_finger_at_once(string named)
    {
        var step = new TutorialStepAsset { name = named };
        var catalogue = new TutorialManagerAsset();
        typeof(TutorialManagerAsset).GetField(named)!.SetValue(catalogue, step);
        using var rig = OnAQuietLevel(catalogue);
        rig.game.ReplaceTutorial(step);
        rig.SecondsUntil(() => rig.game.tutorialDragEntity is { isTouched: true }, 6f);
        var card = rig.game.tutorialDragEntity!;
        var finger = rig.scene.tutorial.fingerPointer.gameObject;
        rig.Steps(30);
        rig.TapAt(rig.AwayFromCards());
        Assert.False(rig.game.hasTutorial);
        Assert.False(finger.activeInHierarchy);
        Assert.False(card.isTouched || card.isTutorialDrag);
        Assert.Null(rig.game.highlightEntity);
        rig.Steps(20);
        var at = card.view.obj.transform.localPosition;
        Assert.Equal(card.position.value, new System.Numerics.Vector2(at.X, at.Y), new Close(0.01f));
        // the finger is home again, and shows without its touch mark when the step comes back
        Assert.Same(rig.scene.tutorial.transform, finger.transform.parent);
        rig.game.ReplaceTutorial(step);
        rig.SecondsUntil(() => finger.activeInHierarchy, 6f);
        Assert.False(rig.scene.tutorial.fingerTouch.gameObject.activeSelf);
    }

    [Fact]
    public void A_zoom_step_zooms_the_lowest_leftmost_card_of_its_kind()
    {
        using var rig = OnAQuietLevel();
        var open = EntityService.singleton.GetFaceUpUncoveredCards();
        Assert.True(open.Length >= 3);
        var kind = open[0].card.obj;
        var low = open.Min(c => c.position.value.Y) - 1;
        // three of a kind: the lowest two side by side, the left one listed last, and one above them further left
        var (right, above, left) = (open[0], open[1], open[2]);
        above.ReplaceCard(kind);
        left.ReplaceCard(kind);
        right.ReplacePosition(new System.Numerics.Vector2(0.5f, low));
        left.ReplacePosition(new System.Numerics.Vector2(-0.5f, low));
        above.ReplacePosition(new System.Numerics.Vector2(-1.5f, low + 1));
        rig.Steps(2);
        rig.game.ReplaceTutorial(new TutorialStepAsset { name = "zoomProbe", zoomInCard = rig.contexts.refs.viewManager.value.GetCardAssetByID(kind.name) });
        rig.SecondsUntil(() => rig.game.hasTooltip, 2f);
        Assert.Same(left, rig.game.tooltipEntity);
    }

    [Fact]
    public void A_zoom_step_takes_the_zoom_from_a_card_the_player_zoomed()
    {
        using var rig = OnAQuietLevel();
        var open = EntityService.singleton.GetFaceUpUncoveredCards();
        var (mine, shown) = (open[0], open[1]);
        mine.ReplaceTooltip(TooltipType.InGame);
        rig.game.ReplaceTutorial(new TutorialStepAsset
        {
            name = "zoomProbe", zoomInCard = rig.contexts.refs.viewManager.value.GetCardAssetByID(shown.card.obj.name),
        });
        rig.SecondsUntil(() => shown.hasTooltip, 2f);
        Assert.False(mine.hasTooltip);
        Assert.Same(shown, rig.game.tooltipEntity);
    }

    [Fact]
    public void On_the_face_kill_level_a_press_during_the_heros_arrow_brings_the_abilitys_own_arrow_from_its_piece()
    {
        using var rig = OnTheFaceKillLevelWithTheHerosArrow(out var hero);
        // pressed while the hero's arrow still shows
        Assert.True(rig.game.hasArrowPointerPosition);
        rig.TapAt(rig.AwayFromCards());
        rig.Step();
        Assert.Equal("tut_fireballFound", rig.game.tutorial.step.name);
        rig.SecondsUntil(() => rig.game.hasArrowPointerPosition, 3f);
        var start = Assert.Single(rig.game.GetGroup(GameMatcher.DragStart).GetEntities());
        Assert.False(start.isHero);
        Assert.Equal("fireball", start.ability.obj.name);
    }

    [Fact]
    public void The_arrow_is_never_drawn_to_a_dying_card()
    {
        using var rig = OnAQuietLevel();
        var card = rig.scene.tutorial.GetLowestCard()!;
        card.isDead = true;
        rig.scene.tutorial.AnimateArrow(rig.game.heroEntity, card);
        var shown = false;
        for (var f = 0; f < 150; f++)
        {
            rig.Step();
            shown |= rig.scene.tutorial.fingerPointer.gameObject.activeInHierarchy;
        }
        Assert.False(shown);
    }

    sealed class Close(float tolerance) : IEqualityComparer<System.Numerics.Vector3>, IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    /// <summary>Each change as the expected one it is within two frames of, else as it was seen.</summary>
    static Func<string, string> Near(List<string> expected) => seen =>
    {
        var (t, what) = (double.Parse(seen[..seen.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture), seen[(seen.IndexOf(' ') + 1)..]);
        return expected.FirstOrDefault(e => e.EndsWith(" " + what, StringComparison.Ordinal)
            && Math.Abs(double.Parse(e[..e.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture) - t) <= 2.5 / 60) ?? seen;
    };
}
