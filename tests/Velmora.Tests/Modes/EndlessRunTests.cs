/*
 * Plays Endless runs from the lobby to their end through an EndlessFixture, which carries the
 * game, its services and the current run, so each check reads the state that earlier moves left.
 * The first test follows one known pathway with exact values for step, energy, deck, points and
 * save, and resumes halfway from the save. The second loops over three other depths and compares
 * each loaded level with the pathway entry at the run's current step. In both, Win ends a level
 * and the run moves one step on; then Transition, or EndlessNextSequence and a redraft, leads to
 * the next level.
 */
namespace Velmora.Tests.Modes;

/// <summary>A whole Endless run on the pack's content, headless, from the lobby to the end.</summary>
public class EndlessRunTests
{
    /// <summary>Wins the level on screen with the hero at the given energy, as the turn flow ends it.</summary>
    static void Win(EndlessFixture f, int energy)
    {
        f.WaitForTurn();
        f.End(GameOverStates.Victory, energy);
    }

    /// <summary>After a win inside a stage: the transition, then the next level or the redraft lobby.</summary>
    static void Transition(EndlessFixture f) => f.Seconds(5.6f);

    [Fact]
    public void A_run_at_the_first_depth_goes_from_the_lobby_through_drafts_stages_and_bosses_to_its_end()
    {
        using var f = EndlessFixture.Shipped();
        var save = SaveLoadService.singleton;
        var setup = f.draft.startingSetups[0];
        var pathway = setup.structure.pathway;
        // Later steps are indexes into this pathway: drafts at 0 and 4, bosses at 3 and 7. The
        // other asserts on steps, difficulty and stages hold for this exact sequence, so a change
        // to the shipped content must show up here first.
        Assert.Equal("Draft/Regular1/Regular1/Boss2/Draft/Regular2/Clearance2/BossClearance3/", EndlessStep.PrintPathway(pathway));
        // Starting from zero lets the end of the test compare the total with the points of this
        // one run.
        f.game.ReplaceTotalPoints(0);

        // the lobby of a fresh run, and its first draft
        f.OpenLobby();
        Assert.Equal(EndlessLobbyStates.InitialPredraft, f.lobbyState);
        Assert.Equal(setup.startingDeck.cardList.Select(c => c.name), f.game.baseDeck.list.Select(c => c.name));
        f.Play();
        // The picks alternate between choices 0 and 1, and each adds two cards, which gives the 2
        // * initialPicks in the count below.
        for (var i = 0; i < setup.initialPicks; i++) f.Pick(i % 2);
        Assert.Equal(EndlessLobbyStates.Postdraft, f.lobbyState);
        var drafted = f.game.baseDeck.list.Select(c => c.name).ToList();
        Assert.Equal(setup.startingDeck.cardList.Length + 2 * setup.initialPicks, drafted.Count);

        // the run starts on step 1 with the drafted deck and the starting energy
        f.Play();
        f.WaitForTurn();
        Assert.Equal(GameModes.Endless, f.game.gameMode.mode);
        Assert.Equal(1, f.run.currentStep);
        Assert.Equal(f.draft.startingHP, f.hero.rank.value);
        Assert.Equal(drafted, f.run.currentDeck.Select(c => c.name));
        // The run and the lobby share one list object, so a change to either deck is a change to
        // both.
        Assert.Same(f.run.currentDeck, f.game.baseDeck.list);
        // The boss is already chosen at step 1, two steps before its fight; keeping it here lets
        // the test check that the same boss survives the reload and is the one met at step 3.
        var stageBoss = f.run.chapterBossLevel;
        Assert.NotNull(stageBoss);
        Assert.Equal(1, f.contexts.refs.loadedLevel.asset.dificulty);

        Win(f, 11);
        Transition(f);
        f.WaitForTurn();
        Assert.Equal(2, f.run.currentStep);
        // The win left 11 energy and the next level starts with 14, so moving on inside a stage
        // added 3.
        Assert.Equal(14, f.hero.rank.value);
        var second = f.contexts.refs.loadedLevel.asset;
        Assert.NotEqual(f.run.levelsBeaten[0], second);

        // the game stops here and starts again: the run comes back from its save
        Assert.Equal(2, save.GetEndlessRunStateSave().currentStep);
        // A new manager and no game mode drop the run held in memory, so what the lobby shows next
        // has to come from the save. The step is checked in the save first, because afterwards
        // there is nothing else to resume from.
        f.contexts.refs.ReplaceEndlessRunManager(new EndlessRunManager());
        f.game.ReplaceGameMode(GameModes.None);
        f.OpenLobby();
        Assert.Equal(EndlessLobbyStates.BackToLobby, f.lobbyState);
        f.Play();
        f.WaitForTurn();
        Assert.Equal(second.name, f.contexts.refs.loadedLevel.asset.name);
        Assert.Equal(14, f.hero.rank.value);
        Assert.Equal(drafted, f.run.currentDeck.Select(c => c.name));
        Assert.Equal(stageBoss!.name, f.run.chapterBossLevel!.name);

        // the stage's boss
        Win(f, 9);
        Transition(f);
        f.WaitForTurn();
        Assert.Equal(3, f.run.currentStep);
        Assert.Equal(stageBoss.name, f.contexts.refs.loadedLevel.asset.name);
        Win(f, 8);
        // The boss win at energy 8 gives 80 + 20 + 20 = 120. That is the run's whole score, so the
        // energies 11 and 9 of the two earlier wins add nothing to it.
        Assert.Equal(10 * 8 + 20 * 1 + 20, f.run.runPoints);
        Assert.Null(f.run.chapterBossLevel);

        // the stage screen leads to the last draft: the final boss enters and its suit leaves the deck
        EntityService.singleton.EndlessNextSequence();
        f.Step(2);
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        Assert.Same(setup.structure.rainbowLevel, f.run.chapterBossLevel);
        var entry = Assert.Single(f.game.GetEntities(), e => e.hasFinalBossEntry);
        Assert.Equal("overlordBoss", entry.finalBossEntry.boss.name);
        // Headless, no card view asks for the boss's suit to be cleared, so the test creates that
        // request itself. Without it the black cards would stay in the deck.
        f.game.CreateEntity().ReplaceFinalBossClearBaseDeck(entry.suit.value);
        f.Step();
        Assert.DoesNotContain(f.game.baseDeck.list, c => c.suit.name == "black");

        f.Play();
        // A redraft takes two picks, one that removes and one that adds, before the lobby reaches
        // Postdraft.
        f.Pick(0);
        f.Pick(1);
        Assert.Equal(EndlessLobbyStates.Postdraft, f.lobbyState);
        f.Play();
        f.WaitForTurn();
        // The draft at step 4 counts as a step of its own, so the next level is step 5.
        Assert.Equal(5, f.run.currentStep);
        Assert.Equal(f.draft.startingHP, f.hero.rank.value);
        Assert.DoesNotContain(f.run.currentDeck, c => c.suit.name == "black");
        Assert.False(f.game.hasFinalBossClearBaseDeck);

        Win(f, 12);
        Transition(f);
        f.WaitForTurn();
        Assert.Equal(6, f.run.currentStep);
        Assert.True(f.contexts.refs.loadedLevel.asset.isClearanceLevel);
        Win(f, 10);
        Transition(f);
        f.WaitForTurn();

        // the last step plays the rainbow level with the whole deck laid out
        Assert.Equal(7, f.run.currentStep);
        Assert.Same(setup.structure.rainbowLevel, f.contexts.refs.loadedLevel.asset);
        Assert.Equal(13, f.hero.rank.value);
        var points = f.run.runPoints;
        Win(f, 13);
        Assert.True(f.game.isEndlessRunCompleted);
        // The score is compared as a gain over the points before the win: 130 + 40 + 20 = 190. The
        // middle term is 20 * 2 here and was 20 * 1 for the first boss.
        Assert.Equal(points + 10 * 13 + 20 * 2 + 20, f.run.runPoints);
        Assert.Equal(f.run.runPoints, f.game.totalPoints.value);
        // A finished run must leave no step to resume, or the lobby would offer to continue it.
        Assert.True(save.GetEndlessRunStateSave().currentStep <= 0);
        Assert.Equal((1, f.run.runPoints), f.game.endlessResultsTrack.winBest[0]);
        Assert.Equal(2, save.GetEndlessStageReached());
        // Eight pathway entries less the two drafts leave six levels.
        Assert.Equal(6, f.run.levelsBeaten.Count);
    }

    /// <summary>Plays a redraft in the lobby (Remove, then Add) and continues the run.</summary>
    static void Redraft(EndlessFixture f)
    {
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        // Just the redraft that brings in a final boss has such an entry, and it is skipped when
        // that boss is already the ship on the board. In other redrafts the pattern finds null and
        // no suit is cleared.
        if (f.game.GetEntities().FirstOrDefault(e => e.hasFinalBossEntry && e.finalBossEntry.boss.name != f.contexts.refs.effectsProcessor.obj.spaceship.name) is { } boss)
        {
            // what the card view does at the end of the boss's entry
            f.game.CreateEntity().ReplaceFinalBossClearBaseDeck(boss.suit.value);
            f.Step();
        }
        f.Play();
        f.Pick(0);
        f.Pick(1);
        f.Play();
    }

    /// <summary>
    /// Depth 0 has its own test above; here the depth also picks the starting setup, and the checks
    /// are taken from that setup's pathway, not from fixed values.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_on_the_long_pathway_draws_its_third_stage_from_its_own_pool_and_ends_on_the_rainbow_level(int depth)
    {
        using var f = EndlessFixture.Shipped();
        f.game.ReplaceEndlessDepth(depth);
        f.Step();
        var setup = f.draft.startingSetups[depth];
        var pathway = setup.structure.pathway;
        f.OpenLobby();
        Assert.Equal(setup.startingDeck.cardList.Length, f.game.baseDeck.list.Count);
        f.Play();
        for (var i = 0; i < setup.initialPicks; i++) f.Pick(0);
        f.Play();

        var played = new List<LevelAsset>();
        while (!f.game.isEndlessRunCompleted)
        {
            f.WaitForTurn();
            var step = pathway[f.run.currentStep];
            var level = f.contexts.refs.loadedLevel.asset;
            Assert.Equal(step.isBoss, level.levelBoss is not null);
            // The final clearance step is tested first because its level is the rainbow level and
            // need not be in either pool. CurrentStage counts from 0, so 2 is the third stage; its
            // boss still comes from the general pool.
            if (f.run.currentStep == setup.structure.GetFinalClearanceLevelIndex()) Assert.Same(setup.structure.rainbowLevel, level);
            else if (f.run.CurrentStage == 2 && !step.isBoss) Assert.Contains(level, f.levels.thirdStageLevels);
            else Assert.Contains(level, f.levels.endlessLevels);
            // No level may come up twice in a run, across stages as well as within one.
            Assert.DoesNotContain(level, played);
            played.Add(level);

            Win(f, 10);
            // The last win also moves the step past the end of the pathway, where IsNewStage can
            // be true, so the loop must leave before it asks for a stage that does not exist.
            if (f.game.isEndlessRunCompleted) break;
            if (f.run.IsNewStage())
            {
                EntityService.singleton.EndlessNextSequence();
                f.Step(2);
                Redraft(f);
            }
            else
            {
                Transition(f);
                // A draft can also lie inside a stage, not just after a boss; the transition then
                // ends in the lobby instead of a level.
                if (f.game.currentScreen.screen == GameScreens.EndlessLobby) Redraft(f);
            }
        }
        Assert.Equal(pathway.Count, f.run.currentStep);
        Assert.Equal(pathway.Count(s => !s.isDraft), played.Count);
        Assert.Equal(3, SaveLoadService.singleton.GetEndlessStageReached());
    }
}
