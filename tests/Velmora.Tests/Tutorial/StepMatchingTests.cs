using Velmora.Tests.Driver;

namespace Velmora.Tests.Tutorial;

public class StepMatchingTests
{
    static TutorialStepAsset Step(string name, LevelAsset level, int turn, bool onEmptyQueue = false, int failed = 0,
        bool idle = false, float firstIdle = 0, float secondIdle = 0) => new()
    {
        name = name, level = level, turn = turn, triggerOnEmptyExecutionQueue = onEmptyQueue, failedAttempts = failed,
        trigerAfterIdle = idle, firstIdleDelay = firstIdle, secondIdleDelay = secondIdle,
    };

    /// <summary>A catalogue on two saga levels: entering the main phase, an idle board, failures, idle delays.</summary>
    static TutorialManagerAsset Catalogue(LevelAsset one)
    {
        return new TutorialManagerAsset
        {
            genericSteps =
            [
                Step("enter", one, 1),
                Step("emptyQueue", one, 1, onEmptyQueue: true),
                Step("afterTwoFailures", one, 1, failed: 2),
                Step("secondTurn", one, 2),
                Step("secondTurnLater", one, 2),
                Step("idleFirstTurn", one, 1, idle: true, firstIdle: 8, secondIdle: 15),
                Step("idleSecondTurn", one, 2, idle: true, firstIdle: 1, secondIdle: 3),
            ],
        }.Init();
    }

    [Theory]
    // level (0 or 1 of the saga), turn, board idle rather than entering the main phase, failures (-1: none recorded)
    [InlineData(0, 1, false, -1, "enter")]
    [InlineData(0, 1, true, -1, "emptyQueue")]
    [InlineData(0, 1, false, 0, "enter")]
    [InlineData(0, 1, false, 1, null)]
    [InlineData(0, 1, false, 2, "afterTwoFailures")]
    [InlineData(0, 1, true, 2, null)]
    [InlineData(0, 2, false, -1, "secondTurn")]
    [InlineData(0, 3, false, -1, null)]
    [InlineData(1, 1, false, -1, null)]
    public void A_generic_step_matches_its_level_turn_moment_and_failures_and_the_first_in_the_list_wins(
        int level, int turn, bool onEmptyQueue, int failed, string? expected)
    {
        using var d = new GameDriver();
        var levels = d.contexts.refs.levelsManager.value.sagaLevels;
        var manager = Catalogue(levels[0]);
        d.contexts.refs.ReplaceLoadedLevel(levels[level]);
        d.game.ReplaceTurnNumber(turn);
        if (failed >= 0) d.contexts.refs.ReplaceFailedAttempts(levels[level].name, failed);

        Assert.Equal(expected, manager.GetMatchingGenericStep(onEmptyQueue)?.name);
    }

    [Theory]
    // turn, idle seconds, first idle step since the level load, failures recorded
    [InlineData(1, 8f, true, 0, null)]
    [InlineData(1, 8.05f, true, 0, "idleFirstTurn")]
    [InlineData(1, 8.05f, false, 0, null)]
    [InlineData(1, 15.05f, false, 0, "idleFirstTurn")]
    [InlineData(1, 9f, true, 2, "idleFirstTurn")]
    [InlineData(2, 2f, true, 0, "idleSecondTurn")]
    [InlineData(2, 2f, false, 0, null)]
    [InlineData(3, 100f, true, 0, null)]
    public void An_idle_step_waits_until_the_idle_time_passes_its_first_or_later_delay(
        int turn, float idle, bool first, int failed, string? expected)
    {
        using var d = new GameDriver();
        var levels = d.contexts.refs.levelsManager.value.sagaLevels;
        var manager = Catalogue(levels[0]);
        d.contexts.refs.ReplaceLoadedLevel(levels[0]);
        d.contexts.refs.ReplaceFailedAttempts(levels[0].name, failed);
        d.game.ReplaceTurnNumber(turn);
        d.game.ReplaceIdleTimer(idle);
        d.contexts.input.isFirstIdle = first;

        Assert.Equal(expected, manager.GetMatchingIdleStep()?.name);
        // an idle step is never a step for entering the main phase or an idle queue
        Assert.NotEqual("idleFirstTurn", manager.GetMatchingGenericStep(false)?.name);
    }

    [Theory]
    // the shipped catalogue: level, turn, board idle rather than entering the main phase, failures (-1: none recorded)
    [InlineData("meadow_01", 1, false, -1, "tut_explainDragAndDropFirst")]
    [InlineData("meadow_01", 2, false, -1, "tut_explainEnergy")]
    [InlineData("meadow_01", 3, false, -1, "tut_explainDragAndDropThird")]
    [InlineData("meadow_01", 1, true, -1, null)]
    [InlineData("meadow_02", 1, false, -1, "tut_meadowTwoFirst")]
    [InlineData("meadow_02", 1, false, 1, null)]
    [InlineData("meadow_02", 1, false, 2, "tut_meadowTwoFailed")]
    [InlineData("meadow_03", 1, false, -1, "tut_afterBearStrength")]
    [InlineData("meadow_03", 3, false, -1, "tut_takeOverSlot")]
    [InlineData("meadow_04", 1, false, -1, "tut_uncoverGoldenCards")]
    [InlineData("meadow_05", 1, false, -1, "tut_faceKillFirst")]
    [InlineData("meadow_06", 1, false, -1, null)]
    [InlineData("meadow_07", 1, false, -1, "tut_bossFirst")]
    [InlineData("meadow_07", 1, false, 3, null)]
    [InlineData("hills_01", 1, false, -1, null)]
    [InlineData("coast_01", 1, false, -1, "tut_elevateAbility")]
    [InlineData("coast_01", 2, false, -1, null)]
    [InlineData("marsh_01", 1, false, -1, "tut_explainZombify")]
    [InlineData("marsh_01", 1, true, -1, null)]
    public void The_shipped_steps_teach_their_levels_turn_by_turn(string level, int turn, bool onEmptyQueue, int failed, string? expected)
    {
        using var d = new GameDriver();
        var manager = d.contexts.refs.tutorialManager.value;
        var asset = d.contexts.refs.levelsManager.value.sagaLevels.Single(l => l.name == level);
        d.contexts.refs.ReplaceLoadedLevel(asset);
        d.game.ReplaceTurnNumber(turn);
        if (failed >= 0) d.contexts.refs.ReplaceFailedAttempts(level, failed);

        Assert.Equal(expected, manager.GetMatchingGenericStep(onEmptyQueue)?.name);
    }

    [Theory]
    // turn, idle seconds, first idle step since the level load
    [InlineData(1, 8f, true, null)]
    [InlineData(1, 8.1f, true, "tut_dragHintIdle")]
    [InlineData(1, 14f, false, null)]
    [InlineData(1, 15.1f, false, "tut_dragHintIdle")]
    [InlineData(2, 60f, true, null)]
    public void The_first_levels_drag_hint_waits_for_an_idle_player(int turn, float idle, bool first, string? expected)
    {
        using var d = new GameDriver();
        var manager = d.contexts.refs.tutorialManager.value;
        d.contexts.refs.ReplaceLoadedLevel(d.contexts.refs.levelsManager.value.sagaLevels[0]);
        d.game.ReplaceTurnNumber(turn);
        d.game.ReplaceIdleTimer(idle);
        d.contexts.input.isFirstIdle = first;

        Assert.Equal(expected, manager.GetMatchingIdleStep()?.name);
    }

    [Fact]
    public void Every_named_step_of_the_shipped_catalogue_is_set_with_an_english_text()
    {
        var pack = GameDriver.ShippedPack;
        var named = typeof(TutorialManagerAsset).GetFields().Where(f => f.FieldType == typeof(TutorialStepAsset)).ToList();
        Assert.Equal(30, named.Count);
        var english = pack.texts["English"];
        foreach (var field in named)
        {
            var step = field.GetValue(pack.tutorialManager) as TutorialStepAsset;
            Assert.True(step != null, $"{field.Name} is not set");
            Assert.True(step.message?.leanText is { } phrase && english.TryGetValue(phrase, out var text) && text.Length > 0,
                $"{field.Name}: no English text");
        }
        Assert.NotEmpty(pack.tutorialManager.faceKillLevels);
        Assert.NotNull(pack.tutorialManager.abilitiesIntroLevel);
    }

    [Fact]
    public void The_levels_that_teach_elevating_and_infection_are_the_ones_without_a_stalemate_warning()
    {
        var manager = GameDriver.ShippedPack.tutorialManager;
        var saga = GameDriver.ShippedPack.levelsManager.sagaLevels;
        var free = saga.Where(manager.IsStalemateFreeLevel).Select(l => l.name).ToList();
        Assert.Equal(new[] { manager.elevateDragAndDrop!.level!.name, manager.explainZombify!.level!.name }.Order(), free.Order());
        Assert.NotEqual(free[0], free[1]);
        Assert.False(manager.IsStalemateFreeLevel(null!));
    }
}
