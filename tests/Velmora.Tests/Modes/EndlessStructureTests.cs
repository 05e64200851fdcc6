/*
 * Checks how an Endless pathway is cut into stages and read, without playing a level. Pathways are
 * written as text, such as "Draft/Regular1/Boss2", and turned into steps by EndlessFixture; the
 * tests then set the run's currentStep directly and ask the run for its position. The last tests
 * check the final draft and clearance lookups of EndlessStructure and the deck name that
 * DraftManager shows.
 */
namespace Velmora.Tests.Modes;

public class EndlessStructureTests
{
    /// <summary>
    /// Indexes 0 to 6, with bosses at 3 and 6: steps 0 to 3 form stage 0, steps 4 to 6 form stage
    /// 1, and step 7 lies past the end.
    /// </summary>
    const string Seven = "Draft/Regular1/Regular1/Boss2/Draft/Regular2/Boss3";

    /// <summary>
    /// The step after a boss opens the next stage: the boss at 3 is still step 3 of stage 0, while
    /// 4 is step 0 of stage 1. Step 7 opens a stage 2 although the pathway has no such entry.
    /// </summary>
    [Theory]
    // step, stage, step in stage, new stage
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(2, 0, 2, false)]
    [InlineData(3, 0, 3, false)]
    [InlineData(4, 1, 0, true)]
    [InlineData(5, 1, 1, false)]
    [InlineData(6, 1, 2, false)]
    [InlineData(7, 2, 0, true)]
    public void Stages_cut_the_pathway_after_each_boss(int step, int stage, int stepInStage, bool newStage)
    {
        using var f = new EndlessFixture(Seven);
        f.run.currentStep = step;
        Assert.Equal(stage, f.run.CurrentStage);
        Assert.Equal(stepInStage, f.run.GetStepInStage(step));
        Assert.Equal(stepInStage, f.run.GetActiveStepInCurrentChapter());
        Assert.Equal(newStage, f.run.IsNewStage());
    }

    /// <summary>
    /// The added Regular3 at index 7 follows the last boss, so no boss closes it: stage 2 gives an
    /// empty pathway, and stage 3 throws.
    /// </summary>
    [Fact]
    public void Stage_pathways_end_at_their_boss_and_none_lies_past_the_last()
    {
        using var f = new EndlessFixture(Seven + "/Regular3");
        Assert.Equal("Draft/Regular1/Regular1/Boss2/", EndlessStep.PrintPathway(f.run.GetStagePathway(0)));
        Assert.Equal("Draft/Regular2/Boss3/", EndlessStep.PrintPathway(f.run.GetStagePathway(1)));
        Assert.Empty(f.run.GetStagePathway(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.run.GetStagePathway(3));
        // a step after the last boss counts from the end of the last stage
        Assert.Equal(0, f.run.GetStepInStage(7));
    }

    /// <summary>
    /// At step 6 the stage has passed its draft at 4 and one level at 5, so the count is 1. At the
    /// draft itself it stays 0 and does not fall to -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(6, 1)]
    public void Levels_beaten_in_a_stage_leave_out_its_draft(int step, int beaten)
    {
        using var f = new EndlessFixture(Seven);
        f.run.currentStep = step;
        Assert.Equal(beaten, f.run.GetNLevelsBeatenInStage());
    }

    /// <summary>
    /// Steps 1 and 5 come right after a draft: energy 3 is raised to the starting 10, but 14 is
    /// kept, so the starting energy is a floor and not a reset.
    /// </summary>
    [Theory]
    // step, energy before, energy after
    [InlineData(5, 3, 10)]
    [InlineData(5, 14, 14)]
    [InlineData(6, 3, 3)]
    [InlineData(1, 3, 10)]
    public void Continuing_raises_the_energy_at_a_stages_second_step_only(int step, int energy, int expected)
    {
        using var f = new EndlessFixture(Seven, startingHP: 10);
        f.run.currentStep = step;
        f.run.currentEnergy = f.run.levelStartEnergy = energy;
        f.run.ContinueRoutine();
        Assert.Equal(expected, f.run.currentEnergy);
        Assert.Equal(expected, f.run.levelStartEnergy);
    }

    /// <summary>
    /// Drafts lie at 0 and 5 and clearances at 2 and 4, so the last of each is 5 and 4. A
    /// BossClearance counts as a clearance here but shows as a Boss point. With no pathway set,
    /// both lookups give -1.
    /// </summary>
    [Fact]
    public void Steps_read_as_their_kind_and_difficulty_and_the_structure_finds_its_last_draft_and_clearance()
    {
        var steps = EndlessFixture.Steps("Draft/Regular1/Clearance2/Boss3/BossClearance4/Draft/Regular5");
        Assert.Equal("Draft/Regular1/Clearance2/Boss3/BossClearance4/Draft/Regular5/", EndlessStep.PrintPathway(steps));
        Assert.Equal(
            [EndlessPointTypes.Draft, EndlessPointTypes.Empty, EndlessPointTypes.Empty, EndlessPointTypes.Boss,
             EndlessPointTypes.Boss, EndlessPointTypes.Draft, EndlessPointTypes.Empty],
            steps.Select(s => s.GetPointType()));
        var structure = new EndlessStructure { pathway = steps };
        Assert.Equal(5, structure.GetFinalDraftLevelIndex());
        Assert.Equal(4, structure.GetFinalClearanceLevelIndex());
        Assert.Equal(-1, new EndlessStructure().GetFinalDraftLevelIndex());
        Assert.Equal(-1, new EndlessStructure().GetFinalClearanceLevelIndex());
    }

    /// <summary>
    /// The name is the second part between underscores and not all that follows the first, so
    /// "a_b_c" shows "b" and not "b_c".
    /// </summary>
    [Theory]
    [InlineData("deck_Forest", "Forest")]
    [InlineData("a_b_c", "b")]
    public void A_depths_deck_name_is_the_part_after_the_underscore(string deck, string shown)
    {
        var manager = new DraftManager { startingSetups = [new DraftStartingSetup { startingDeck = new StartingDeckAsset { name = deck } }] };
        Assert.Equal(shown, manager.GetStartingDeckName(0));
    }

    /// <summary>
    /// Each starting deck asset needs an underscore in its name, since reading the name throws
    /// instead of falling back to the whole of it.
    /// </summary>
    [Fact]
    public void A_deck_name_without_an_underscore_is_refused()
    {
        var manager = new DraftManager { startingSetups = [new DraftStartingSetup { startingDeck = new StartingDeckAsset { name = "Forest" } }] };
        Assert.Throws<InvalidOperationException>(() => manager.GetStartingDeckName(0));
    }
}
