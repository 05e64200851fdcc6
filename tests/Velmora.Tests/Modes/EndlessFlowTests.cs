/*
 * Drives the Endless mode through a fixture that runs the game step by step and gives access to
 * the run manager, the lobby and the save files. A test typically registers levels, puts the run
 * on a step with LoadStep, ends the level with End, then reads the run, the entities and the
 * stored record. Order matters: levels have to be registered before a step is loaded, and time has
 * to be stepped before a transition or a change of lobby state shows. Replays and suit clearing
 * are requested by creating an entity, which takes effect on a later step.
 */
using Velmora.Engine;

namespace Velmora.Tests.Modes;

/// <summary>The lobby's states, the start and continuation of a run, the transition and what a game over does.</summary>
public class EndlessFlowTests
{
    // 0 Draft, 1 Regular1, 2 Regular1, 3 Boss2, 4 Draft, 5 Regular2, 6 Boss3
    static EndlessFixture WithLevels(int restore = 3)
    {
        var f = new EndlessFixture(restore: restore);
        // The three levels for the two Regular1 steps carry different tags, because a level
        // sharing a cleared tag is no longer a candidate; with one common tag, clearing it would
        // leave step 2 without a level.
        f.Level("r1a", 1, tag: "a");
        f.Level("r1b", 1, tag: "b");
        f.Level("r1c", 1, tag: "c");
        f.Level("boss2", 2, boss: "vampire");
        f.Level("r2", 2);
        f.Level("boss3", 3, boss: "witch");
        return f;
    }

    [Fact]
    public void A_run_saved_on_a_draft_step_opens_in_Predraft_and_one_saved_on_a_level_resumes_it()
    {
        using var f = WithLevels();
        f.run.Reset();
        f.LoadStep(1);
        var level = f.contexts.refs.loadedLevel.asset;
        f.End(GameOverStates.Victory, 7);
        Assert.Equal(2, f.run.currentStep);

        // the level load saved the run at step 1; a restart finds it
        SaveLoadService.singleton.SaveEndlessRunState();
        // A new manager and no game mode imitate a restart: what the lobby shows next has to come
        // from the save, which was written after the win and so holds step 2.
        f.contexts.refs.ReplaceEndlessRunManager(new EndlessRunManager());
        f.game.ReplaceGameMode(GameModes.None);
        f.OpenLobby();
        Assert.Equal(EndlessLobbyStates.BackToLobby, f.lobbyState);
        Assert.Equal(GameModes.Endless, f.game.gameMode.mode);
        Assert.True(f.game.livesEntity!.isJustLoaded);
        f.Play();
        f.WaitForTurn();
        Assert.Equal(2, f.run.currentStep);
        Assert.NotSame(level, f.contexts.refs.loadedLevel.asset);
        Assert.False(f.game.livesEntity!.isJustLoaded);

        // Step 4 is a draft step, so the same restart now leads to Predraft with the redraft mark
        // set instead of BackToLobby.
        f.run.currentStep = 4;
        SaveLoadService.singleton.SaveEndlessRunState();
        f.contexts.refs.ReplaceEndlessRunManager(new EndlessRunManager());
        f.game.ReplaceGameMode(GameModes.None);
        f.OpenLobby();
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        Assert.True(f.game.isRedraft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_run_whose_deck_is_empty_is_set_aside_with_one_line_and_its_backup_or_a_fresh_run_is_played(bool goodBackup)
    {
        using var f = WithLevels();
        f.run.Reset();
        f.LoadStep(1);
        var save = SaveLoadService.singleton;
        var path = save.endlessRunStateSavePath;
        // The text is read right after LoadStep, so it holds the run at step 1; that is the step
        // expected further down when this text serves as the backup.
        var good = File.ReadAllText(path);
        // Singleline lets the dot cross line breaks, so a deck element written over several lines
        // is replaced whole, and the lazy match stops at the first closing tag. The record stays
        // well formed and only its deck is empty.
        var empty = System.Text.RegularExpressions.Regex.Replace(good, "<currentDeck>.*?</currentDeck>", "<currentDeck />",
            System.Text.RegularExpressions.RegexOptions.Singleline);
        Assert.NotEqual(good, empty);
        File.WriteAllText(path, empty);
        // A backup left by earlier saves goes first, so that the false case has nothing to fall
        // back on and the true case has exactly the good text.
        File.Delete(RecordFile.BackupOf(path));
        if (goodBackup) File.WriteAllText(RecordFile.BackupOf(path), good);
        f.contexts.refs.ReplaceEndlessRunManager(new EndlessRunManager());
        f.game.ReplaceGameMode(GameModes.None);

        f.driver.ExpectError("currentDeck: the deck holds no card");
        using var log = Log.Capture();
        f.OpenLobby();

        var line = Assert.Single(log.lines, l => l.level == LogLevel.Error);
        Assert.Contains($"{path}: currentDeck: the deck holds no card; the run cannot be restored from it, and it is kept as {path}.broken-", line.message);
        Assert.Equal(empty, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "endlessRunState.dat.broken-*"))));
        // the lobby shows the deck of the backup's run, or of a fresh one, in its columns
        Assert.Equal(goodBackup ? EndlessLobbyStates.BackToLobby : EndlessLobbyStates.InitialPredraft, f.lobbyState);
        Assert.Equal(goodBackup ? 1 : 0, f.run.currentStep);
        Assert.Equal(4, f.ColumnCards().Length);
        if (!goodBackup) return;

        // Continue deals the run's level with its hero
        f.Play();
        f.WaitForTurn();
        Assert.NotNull(f.game.heroEntity);
        Assert.Contains(f.game.GetEntities(), e => e.hasCard && !e.isEndlessLobbyView && !e.isDestroyed);
    }

    /// <summary>
    /// The pool below holds at most two abilities, so the three pieces expected for stage 5 need
    /// one ability to come twice. Stage 2 brings two pieces, stage 0 none and no tutorial.
    /// </summary>
    [Theory]
    // stage reached, abilities given, tutorial shown
    [InlineData(0, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(5, 3, true)]
    public void A_runs_first_level_brings_help_for_the_stage_reached_before(int reached, int abilities, bool tutorial)
    {
        using var f = WithLevels();
        var pool = f.contexts.refs.viewManager.value.abilityAssets.Take(2).ToList();
        f.contexts.refs.levelsManager.value.setupThresholds = new ChapterSetupThresholds
        {
            initialHPmap = [new ChapterToHPMap { chapter = 0, hp = 10, availableAbilities = pool }],
        };
        var step = new TutorialStepAsset { name = "endlessStartingHelp" };
        f.contexts.refs.ReplaceTutorialManager(new TutorialManagerAsset { endlessStartingHelp = step }.Init());
        // The reached stage has to be stored before LoadStep, because the help is brought when the
        // first level loads.
        SaveLoadService.singleton.SaveEndlessStageReached(reached);

        f.LoadStep(1);
        var pieces = f.game.GetEntities().Count(e => e.hasAbility && !e.isHero && !e.isDead);
        Assert.Equal(abilities, pieces);
        Assert.Equal(tutorial, f.game.hasTutorial && f.game.tutorial.step == step);

        // a replay of the first level keeps what the run took from the board and brings nothing more
        f.End(GameOverStates.OutOfEnergy, 0);
        f.game.CreateEntity().AddLoadLevel(0);
        f.WaitForTurn();
        // Destroyed entities are excluded here as well, so pieces of the first deal that are on
        // their way out are not counted beside the kept ones.
        Assert.Equal(abilities, f.game.GetEntities().Count(e => e.hasAbility && !e.isHero && !e.isDead && !e.isDestroyed));
    }

    [Theory]
    // restore, energy at the win
    [InlineData(0, 7)]
    [InlineData(3, 7)]
    public void A_win_inside_a_stage_plays_the_transition_and_loads_the_next_level_with_the_energy_restored(int restore, int energy)
    {
        using var f = WithLevels(restore);
        f.LoadStep(1);
        var first = f.contexts.refs.loadedLevel.asset;
        f.End(GameOverStates.Victory, energy);
        Assert.True(f.game.hasUIPhase);
        Assert.Equal(UIPhases.EndlessTransition, f.game.uIPhase.phase);
        Assert.Equal((energy, energy), (f.run.currentEnergy, f.run.levelStartEnergy));

        var seen = new List<(float t, int rank)>();
        var t = 0f;
        // The 7 s limit ends the loop if no level comes, and the NotSame check below then fails
        // instead of the test hanging.
        while (f.contexts.refs.loadedLevel.asset == first && t < 7f)
        {
            f.Step();
            t += 1f / 60f;
            // Only changes of rank are kept, with the time of the frame that showed them. The
            // first entry is the rank at the start, which the check below skips; for energy 7 and
            // restore 3 the points 8, 9 and 10 follow it.
            if (seen.Count == 0 || seen[^1].rank != f.hero.rank.value) seen.Add((t, f.hero.rank.value));
        }
        Assert.NotSame(first, f.contexts.refs.loadedLevel.asset);
        Assert.InRange(t, 5.5f, 5.6f);
        Assert.Equal(energy + restore, f.run.currentEnergy);
        Assert.Equal(energy + restore, f.run.levelStartEnergy);
        // one point at a time from 1.2 s, every 0.4 s
        Assert.Equal(Enumerable.Range(1, restore).Select(i => energy + i), seen.Skip(1).Take(restore).Select(s => s.rank));
        // For restore 3 the points are due at 1.2, 1.6 and 2.0 s, and the 0.05 s allowance covers
        // three frames of 1/60 s. With restore 0 this loop and the expected list are both empty.
        for (var i = 0; i < restore; i++) Assert.InRange(seen[1 + i].t, 1.2f + 0.4f * i, 1.2f + 0.4f * i + 0.05f);
        f.WaitForTurn();
        Assert.Equal(energy + restore, f.hero.rank.value);
    }

    [Fact]
    public void Energy_steps_still_waiting_when_the_next_level_loads_give_no_extra_energy()
    {
        // Fourteen points, 0.4 s apart from 1.2 s on, would last until 1.2 + 13 * 0.4 = 6.4 s,
        // while the next level loads at about 5.5 s, so the last ones are still queued at the
        // load.
        using var f = WithLevels(restore: 14);
        f.LoadStep(1);
        f.End(GameOverStates.Victory, 5);
        f.Seconds(5.6f);
        f.WaitForTurn();
        Assert.Equal(19, f.run.currentEnergy);
        // Another 1.5 s goes past the 6.4 s at which the last queued point was due; the hero must
        // still show 5 + 14 = 19 and no delayed rank change may remain.
        f.Seconds(1.5f);
        Assert.Equal(19, f.hero.rank.value);
        Assert.Empty(f.game.GetGroup(GameMatcher.UpdateRankDelayed).GetEntities());
    }

    [Fact]
    public void A_win_onto_a_draft_step_opens_the_lobby_for_a_redraft_and_saves_the_run()
    {
        using var f = new EndlessFixture("Draft/Regular1/Draft/Regular1/Boss1");
        f.Level("a", 1, tag: "a");
        f.Level("b", 1, tag: "b");
        f.Level("boss", 1, boss: "vampire");
        f.LoadStep(1);
        f.End(GameOverStates.Victory, 9);
        f.Seconds(5.6f);
        Assert.Equal(GameScreens.EndlessLobby, f.game.currentScreen.screen);
        Assert.True(f.game.isRedraft);
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        Assert.Equal(2, SaveLoadService.singleton.GetEndlessRunStateSave().currentStep);
        Assert.Equal(f.run.currentDeck.Count, f.ColumnCards().Length);
    }

    [Theory]
    [InlineData(GameOverStates.OutOfEnergy)]
    [InlineData(GameOverStates.NoHopeLeft)]
    public void A_lost_level_starts_no_transition_and_with_no_life_left_ends_the_run(GameOverStates state)
    {
        using var f = WithLevels();
        f.LoadStep(2);
        f.End(state, 0);
        Assert.False(f.game.hasUIPhase);
        Assert.False(f.game.isEndlessRunCompleted);
        Assert.Equal(2, f.run.currentStep);

        // A run starts with one life. The first loss leaves the run going, and the replay asked
        // for here brings the lives to 0, so that the second loss is the one that ends it.
        f.game.CreateEntity().AddLoadLevel(0);
        f.WaitForTurn();
        Assert.Equal(0, f.game.lives.value);
        var points = f.run.runPoints;
        f.End(state, 0);
        Assert.True(f.game.isEndlessRunCompleted);
        // one level of the stage was beaten before this one (the draft does not count)
        Assert.Equal(points + 10, f.run.runPoints);
        Assert.Equal(points + 10, f.game.totalPoints.value);
        Assert.Null(f.run.pickedLevel);
        Assert.True(SaveLoadService.singleton.GetEndlessRunStateSave().currentStep <= 0);
    }

    [Fact]
    public void A_stages_boss_beaten_completes_the_stage_scores_it_and_skips_the_transition()
    {
        using var f = WithLevels();
        f.LoadStep(3);
        Assert.Equal("boss2", f.contexts.refs.loadedLevel.asset.name);
        f.End(GameOverStates.Victory, 6);
        Assert.False(f.game.hasUIPhase);
        Assert.False(f.game.isEndlessRunCompleted);
        // 10 per point of energy, 20 per stage now behind the run, and 20
        Assert.Equal(10 * 6 + 20 * 1 + 20, f.run.runPoints);
        Assert.Null(f.run.chapterBossLevel);
        Assert.Equal(["vampire"], f.run.bossesDefeated.Select(b => b.name));
        Assert.Equal(4, SaveLoadService.singleton.GetEndlessRunStateSave().currentStep);

        // the stage screen leads to the redraft; the next stage's boss is chosen there and the run saved
        EntityService.singleton.EndlessNextSequence();
        f.Step(2);
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        Assert.Equal("boss3", f.run.chapterBossLevel!.name);
        Assert.Equal("boss3", SaveLoadService.singleton.GetEndlessRunStateSave().chapterBossLevel);
        var chosen = f.run.chapterBossLevel;
        f.contexts.refs.ReplaceEndlessLobbyState(EndlessLobbyStates.Predraft);
        f.Step();
        Assert.Same(chosen, f.run.chapterBossLevel);
    }

    [Fact]
    public void Continuing_after_a_redraft_goes_to_the_next_step_and_raises_the_energy_for_the_new_stage()
    {
        using var f = WithLevels();
        f.run.Reset();
        f.run.currentStep = 4;
        // Energy 3 is below the 10 expected after Play, so that value can come only from the raise
        // and not from what the run carried over.
        f.run.currentEnergy = f.run.levelStartEnergy = 3;
        f.game.ReplaceGameMode(GameModes.Endless);
        f.game.ReplaceBaseDeck(f.run.currentDeck);
        EntityService.singleton.PreRedraftRoutine();
        f.Step();
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
        f.Play();
        f.Pick(0);
        f.Pick(1);
        Assert.Equal(EndlessLobbyStates.Postdraft, f.lobbyState);
        var deck = f.game.baseDeck.list.Select(c => c.name).ToList();
        f.Play();
        f.WaitForTurn();
        Assert.Equal(5, f.run.currentStep);
        Assert.Equal(10, f.run.currentEnergy);
        Assert.Equal(10, f.hero.rank.value);
        Assert.False(f.game.isRedraft);
        Assert.False(f.game.hasDrafting);
        Assert.Equal(deck, f.run.currentDeck.Select(c => c.name));
        Assert.NotSame(f.run.currentDeck, deck);
    }

    [Fact]
    public void The_final_boss_draft_shows_the_bosses_over_their_columns_and_strips_a_bosss_suit()
    {
        using var f = new EndlessFixture("Draft/Regular1/Boss1/Draft/BossClearance2");
        var rainbow = new LevelAsset
        {
            name = "rainbow", isClearanceLevel = true, levelBoss = f.Asset("treefolkBoss"),
            slots =
            [
                new LayoutSlotAsset { position = new(1, 4.5f), type = SlotTypes.Card, cardAsset = f.Asset("treefolkBoss"), faceUp = true },
                new LayoutSlotAsset { position = new(3, 4.5f), type = SlotTypes.Card, cardAsset = f.Asset("fox"), faceUp = true },
            ],
        };
        f.structure.rainbowLevel = rainbow;
        f.run.Reset();
        f.run.currentStep = 3;
        f.game.ReplaceGameMode(GameModes.Endless);
        f.game.ReplaceBaseDeck(f.run.currentDeck);
        EntityService.singleton.PreRedraftRoutine();
        f.Step(2);
        Assert.Same(rainbow, f.run.chapterBossLevel);
        var entries = f.game.GetEntities().Where(e => e.hasFinalBossEntry).ToArray();
        var entry = Assert.Single(entries);
        Assert.Equal("treefolkBoss", entry.finalBossEntry.boss.name);
        // The entry stands at x 2, the column of its green suit, though the boss's slot in the
        // level is at x 1.
        Assert.Equal(new System.Numerics.Vector2(2, EndlessFixture.BaseDeckY), entry.position.value);

        // the entry's end clears the boss's suit: green leaves the deck and the lobby
        f.game.CreateEntity().ReplaceFinalBossClearBaseDeck(entry.suit.value);
        f.Step();
        Assert.DoesNotContain(f.game.baseDeck.list, c => c.suit.name == "green");
        Assert.DoesNotContain(f.ColumnCards(), c => c.suit.value.name == "green");
        // Only the lobby loses the suit: the base deck was set from the run's deck, yet the run
        // keeps its green cards.
        Assert.Contains(f.run.currentDeck, c => c.suit.name == "green");
    }

    [Fact]
    public void A_spaceship_final_boss_stands_over_the_green_column()
    {
        using var f = new EndlessFixture("Draft/Regular1/Boss1/Draft/BossClearance2");
        var ship = f.Asset("spaceship");
        var bossTrait = f.contexts.refs.effectsProcessor.obj;
        var rainbow = new LevelAsset
        {
            name = "rainbow", isClearanceLevel = true,
            slots = [new LayoutSlotAsset { position = new(2, 4.5f), type = SlotTypes.Card, cardAsset = f.Asset("treefolkBoss"), faceUp = true }],
        };
        f.structure.rainbowLevel = rainbow;
        f.run.Reset();
        f.run.chapterBossLevel = rainbow;
        f.run.currentStep = 3;
        // a spaceship made a boss for this test
        var spaceshipBoss = new CardAsset
        {
            name = ship.name, englishName = ship.englishName, suit = ship.suit, rank = ship.rank, rarity = ship.rarity,
            triggerBindings = f.Asset("treefolkBoss").triggerBindings,
        };
        // The copy takes the plain card's place under the same name, so a lookup by name and the
        // level's slot both give the boss.
        f.contexts.refs.viewManager.value.cardAssets[ship.name] = spaceshipBoss;
        try
        {
            rainbow.slots[0].cardAsset = spaceshipBoss;
            EntityService.singleton.CreateFinalBossEntries();
            var entry = f.game.GetEntities().Single(e => e.hasFinalBossEntry);
            Assert.Equal(2f, entry.position.value.X);
            // The ship stands 0.33 * 0.95 = 0.3135 above the height at which the treefolk boss
            // stands, compared to four decimals.
            Assert.Equal(EndlessFixture.BaseDeckY + 0.33f * 0.95f, entry.position.value.Y, 4);
        }
        finally
        {
            // Put back even when a check fails, so that whatever reads the card table afterwards
            // finds the plain spaceship.
            f.contexts.refs.viewManager.value.cardAssets[ship.name] = ship;
        }
    }

    [Fact]
    public void A_new_depth_chosen_before_the_first_draft_deals_the_lobby_again()
    {
        using var f = new EndlessFixture();
        var other = new StartingDeckAsset { name = "deck_Other", cardList = new[] { "leech", "cat", "bear" }.Select(f.Asset).ToArray() };
        f.draft.startingSetups.Add(new DraftStartingSetup { initialPicks = 1, startingDeck = other, structure = f.structure });
        f.OpenLobby();
        Assert.Equal(EndlessLobbyStates.InitialPredraft, f.lobbyState);
        f.game.ReplaceEndlessDepth(1);
        // The new deck has three cards where the first had four, so both the names and the column
        // count show that the old deal is gone.
        f.Step(2);
        Assert.Equal(["leech", "cat", "bear"], f.game.baseDeck.list.Select(c => c.name));
        Assert.Equal(3, f.ColumnCards().Length);
    }
}
