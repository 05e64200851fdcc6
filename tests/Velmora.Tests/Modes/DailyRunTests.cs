using System.Numerics;
using Velmora.Tests.Board;
using Velmora.Tests.Driver;
using Velmora.Tests.TurnFlow;

namespace Velmora.Tests.Modes;

public class DailyPointsTests
{
    [Theory]
    // turn, deaths, run points
    [InlineData(1, 7, 35)]
    [InlineData(2, 5, 24)]
    [InlineData(6, 1, 4)]
    [InlineData(6, 3, 14)]
    [InlineData(20, 5, 16)]
    [InlineData(40, 10, 11)]
    [InlineData(41, 7, 7)]
    [InlineData(90, 7, 7)]
    [InlineData(3, 0, 0)]
    public void A_win_scores_its_deaths_weighed_by_how_soon_it_came(int turn, int deaths, int points)
    {
        using var d = new GameDriver();
        var run = new DailyRunManager(d.contexts);
        d.game.ReplaceTurnNumber(turn);
        d.game.GetEntityWithGameResource(d.processor.deathCount)!.ReplaceCounter(deaths);
        Assert.Equal(0, run.RunPoints);
        d.game.ReplaceGameOver(GameOverStates.Victory);
        Assert.Equal(points, run.RunPoints);
    }

    [Theory]
    [InlineData(1, 5.0f)]
    [InlineData(2, 4.9f)]
    [InlineData(11, 4.0f)]
    [InlineData(40, 1.1f)]
    [InlineData(41, 1.0f)]
    [InlineData(200, 1.0f)]
    public void The_coefficient_falls_a_tenth_a_turn_down_to_one(int turn, float coefficient)
    {
        using var d = new GameDriver();
        var run = new DailyRunManager(d.contexts);
        d.game.ReplaceTurnNumber(turn);
        d.game.ReplaceGameOver(GameOverStates.Victory);
        Assert.Equal(coefficient, run.GetTurnsCoefficient(), 5);
    }

    [Theory]
    [InlineData(GameOverStates.OutOfEnergy)]
    [InlineData(GameOverStates.NoHopeLeft)]
    public void A_game_not_won_scores_nothing(GameOverStates state)
    {
        using var d = new GameDriver();
        var run = new DailyRunManager(d.contexts);
        d.game.ReplaceTurnNumber(1);
        d.game.GetEntityWithGameResource(d.processor.deathCount)!.ReplaceCounter(9);
        d.game.ReplaceGameOver(state);
        Assert.Equal(0, run.RunPoints);
    }
}

public class DailyWaveTests
{
    /// <summary>A Daily game started as the menu starts it, on a starting level of the pack.</summary>
    static BoardRig Daily()
    {
        var rig = new BoardRig(mode: GameModes.Daily);
        rig.contexts.refs.ReplaceDailyConfig(rig.pack.dailyConfig);
        RandomService.game.Initialize(11);
        EntityService.singleton.StartDaily();
        rig.driver.StepUntil(() => rig.game.hasGamePhase && rig.game.gamePhase.phase == GamePhases.Main && rig.driver.idle, 3000);
        return rig;
    }

    static DailyRunManager Run(BoardRig rig) => rig.contexts.refs.dailyRunManager.obj;

    static GameEntity[] Column(BoardRig rig, int x) => EntityService.singleton.GetCardsWithPositionX(x);

    [Fact]
    public void A_daily_game_starts_on_a_starting_level_with_a_fresh_run_and_the_hero_at_the_starting_energy()
    {
        using var rig = Daily();
        var run = Run(rig);
        Assert.Equal(0, run.waveNumber);
        Assert.Contains(rig.contexts.refs.loadedLevel.asset, rig.contexts.refs.levelsManager.value.dailyStartingLevels);
        Assert.Equal(rig.pack.dailyConfig.startingHP, rig.game.heroEntity!.rank.value);
        Assert.Equal(rig.contexts.refs.levelsManager.value.dailyExtensionsLevels.Count, run.extensions.Count);

        EntityService.singleton.StartDaily();
        rig.Step();
        Assert.NotSame(run, Run(rig));
        Assert.Equal(0, Run(rig).waveNumber);
    }

    [Fact]
    public void A_wave_refills_the_hero_and_slides_an_extension_in_under_every_column()
    {
        using var rig = Daily();
        var run = Run(rig);
        var hero = rig.game.heroEntity!;
        hero.ReplaceRank(0);
        var before = Enumerable.Range(0, 5).Select(x => Column(rig, x).ToDictionary(c => c, c => c.position.value)).ToArray();

        run.AddWaveOnHeroZero();
        rig.driver.StepUntil(() => rig.driver.idle, 2000);

        Assert.Equal(1, run.waveNumber);
        Assert.Equal(rig.pack.dailyConfig.startingHP, hero.rank.value);
        var extension = run.extensions[1 % run.extensions.Count];
        var slots = EntityService.singleton.GetSlots().OrderBy(s => s.position.value.X).ToArray();
        for (var x = 0; x < 5; x++)
        {
            var added = extension.slots.Count(s => MathF.Abs(s.position.X - x) < 0.01f);
            var column = Column(rig, x);
            Assert.Equal(before[x].Count + added, column.Length);
            var fresh = column.Where(c => !before[x].ContainsKey(c)).Select(c => c.position.value.Y).OrderByDescending(y => y);
            Assert.Equal(Enumerable.Range(0, added).Select(j => slots[x].position.value.Y - 0.33f * j), fresh, new Near());
            foreach (var (card, old) in before[x])
                Assert.Equal(old.Y - 0.33f * 0.02f - 0.33f * added, card.position.value.Y, 4);
        }
    }

    [Fact]
    public void Empty_columns_take_the_empty_slot_level_and_such_waves_never_follow_one_another()
    {
        using var rig = Daily();
        var run = Run(rig);
        foreach (var x in new[] { 1, 3 })
            foreach (var card in Column(rig, x)) card.isDead = true;
        var emptyLevels = rig.contexts.refs.levelsManager.value.dailyEmptySlotsLevels;

        run.waveNumber = 1;
        run.AddCardsBottom();
        Assert.True(run.wasLastEmpty);
        // two empty columns: the level for two; its first two columns fill them
        var two = emptyLevels[1];
        Assert.Equal(two.slots.Count(s => MathF.Abs(s.position.X) < 0.01f), Column(rig, 1).Length);
        Assert.Equal(two.slots.Count(s => MathF.Abs(s.position.X - 1) < 0.01f), Column(rig, 3).Length);

        foreach (var card in Column(rig, 1)) card.isDead = true;
        run.AddCardsBottom();
        Assert.False(run.wasLastEmpty);
    }

    [Fact]
    public void The_rare_extension_comes_at_most_once_a_game()
    {
        using var rig = Daily();
        var run = Run(rig);
        var seed = Enumerable.Range(0, 100_000).First(s => (float)new Random(s).NextDouble() <= 0.01f);
        var rareCards = run.rareExtensions[0].slots.Where(s => s.type == SlotTypes.Card).Select(s => s.cardAsset!.name).ToHashSet();

        int NewRareCards(Action wave)
        {
            var before = rig.game.GetEntities().ToHashSet();
            wave();
            return rig.game.GetEntities().Count(e => !before.Contains(e) && e.hasCard && e.isFaceUp && rareCards.Contains(e.card.obj.name));
        }

        RandomService.game.Initialize(seed);
        Assert.Equal(rareCards.Count, NewRareCards(run.AddCardsBottom));
        Assert.True(run.wasRareUsed);
        RandomService.game.Initialize(seed);
        Assert.Equal(0, NewRareCards(run.AddCardsBottom));
    }

    public static TheoryData<string> WaveLevels()
    {
        var levels = Velmora.Tests.Driver.GameDriver.ShippedPack.levelsManager;
        return new(levels.dailyExtensionsLevels.Concat(levels.dailyRareExtensions).Select(l => l.name));
    }

    [Theory]
    [MemberData(nameof(WaveLevels))]
    public void Every_wave_of_the_pack_slides_its_columns_in_and_the_board_plays_on(string name)
    {
        using var rig = Daily();
        rig.driver.frame.rethrowExceptions = true;
        var run = Run(rig);
        var wave = rig.pack.levels[name];
        var before = Enumerable.Range(0, 5).Select(x => Column(rig, x).Length).ToArray();
        run.waveNumber = 1;
        run.AddExtensionBottom(wave, false);
        rig.driver.StepUntil(() => rig.driver.idle, 2000);

        var maxY = rig.contexts.refs.config.value.maxY;
        for (var x = 0; x < 5; x++)
        {
            var added = wave.slots.Count(s => MathF.Abs(s.position.X - x) < 0.01f);
            Assert.True(added > 0, $"{name} leaves column {x} without a card");
            Assert.Equal(before[x] + added, Column(rig, x).Length);
        }
        // where each card is headed once the wave's slide has run
        Assert.All(rig.game.GetEntities().Where(e => e.hasCard && e.hasPosition && !e.isDead),
            c => Assert.InRange(c.hasDelayedPositionChange ? c.delayedPositionChange.value.Y : c.position.value.Y, maxY, 0.01f));
        Assert.NotNull(MoveChooser.Reckless(rig.game));
    }

    [Fact]
    public void A_column_whose_lowest_card_is_at_the_lowest_row_gets_no_card()
    {
        using var rig = Daily();
        var run = Run(rig);
        var maxY = rig.contexts.refs.config.value.maxY;
        var lowest = Column(rig, 2).OrderBy(c => c.position.value.Y).First();
        lowest.ReplacePosition(new Vector2(2, maxY));
        var count = Column(rig, 2).Length;
        run.waveNumber = 1;
        run.AddExtensionBottom(run.extensions[0], false);
        Assert.Equal(count, Column(rig, 2).Length);
    }

    [Fact]
    public void A_daily_game_goes_through_several_waves_and_a_win_pays_its_points_into_the_total()
    {
        using var rig = Daily();
        rig.driver.frame.rethrowExceptions = true;
        var player = new ScriptedPlayer(rig.driver);
        var run = Run(rig);
        rig.game.ReplaceTotalPoints(0);
        var (drops, skips) = (0, 0);
        for (var move = 0; move < 400 && run.waveNumber < 3 && !rig.game.hasGameOver; move++)
        {
            rig.driver.StepUntil(() => rig.game.hasGameOver || (player.CanAct && rig.game.gamePhase.phase == GamePhases.Main && rig.driver.idle), 5000);
            if (rig.game.hasGameOver) break;
            var next = MoveChooser.Reckless(rig.game);
            if (next is null)
            {
                // nothing to attack: the player spends the hero's energy on the board, and the turn passes
                rig.game.heroEntity!.ReplaceRank(0);
                rig.contexts.input.isSkipTurn = true;
                rig.Step();
                skips++;
                continue;
            }
            player.Drop(next.Value.card, next.Value.target);
            drops++;
        }
        Assert.True(run.waveNumber >= 3 || rig.game.hasGameOver,
            $"{run.waveNumber} waves, {drops} drops, {skips} skips, hero {rig.game.heroEntity!.rank.value}, cards {EntityService.singleton.GetAllCards().Length}, turn {rig.game.turnNumber.value}");
        Assert.NotEqual(GameOverStates.OutOfEnergy, rig.game.hasGameOver ? rig.game.gameOver.state : GameOverStates.Victory);

        if (!rig.game.hasGameOver) rig.game.ReplaceGameOver(GameOverStates.Victory);
        var deaths = rig.game.GetEntityWithGameResource(rig.processor.deathCount)!.counter.value;
        var points = run.RunPoints;
        Assert.True(deaths > 0);
        Assert.Equal((int)MathF.Round(run.GetTurnsCoefficient() * deaths, MidpointRounding.ToEven), points);
        rig.Step();
        Assert.Equal(points, rig.game.totalPoints.value);
    }

    [Fact]
    public void After_turn_30_a_columns_last_new_card_may_stay_away_but_a_single_one_always_comes()
    {
        using var rig = Daily();
        var run = Run(rig);
        rig.game.ReplaceTurnNumber(31);
        // columns 0 and 1 of this extension have one and two slots; column 1's draw comes first
        var extension = new LevelAsset
        {
            name = "ext",
            slots =
            [
                new LayoutSlotAsset { position = new(0, 0), type = SlotTypes.Blank },
                new LayoutSlotAsset { position = new(1, 0), type = SlotTypes.Blank },
                new LayoutSlotAsset { position = new(1, 0.33f), type = SlotTypes.Blank },
            ],
        };
        var seed = Enumerable.Range(0, 1000).First(s => (float)new Random(s).NextDouble() < 0.3f);
        var before = new[] { Column(rig, 0).Length, Column(rig, 1).Length };
        RandomService.game.Initialize(seed);
        run.AddExtensionBottom(extension, false);
        Assert.Equal(before[0] + 1, Column(rig, 0).Length);
        Assert.Equal(before[1] + 1, Column(rig, 1).Length);

        rig.game.ReplaceTurnNumber(30);
        RandomService.game.Initialize(seed);
        run.AddExtensionBottom(extension, false);
        Assert.Equal(before[1] + 3, Column(rig, 1).Length);
    }

    [Fact]
    public void New_cards_on_top_are_scheduled_one_after_another_from_left_to_right_on_spots_high_enough()
    {
        using var rig = Daily();
        var maxY = rig.contexts.refs.config.value.maxY;
        var spots = EntityService.singleton.GetLandingCandidates()
            .Where(s => EntityService.singleton.GetPositionOnTop(s).Y >= maxY).OrderBy(s => s.position.value.X).ToArray();
        Assert.NotEmpty(spots);
        Run(rig).AddNewCardsOnTop();
        var scheduled = rig.game.GetGroup(GameMatcher.DelayedCardCreate).GetEntities()
            .OrderBy(e => e.countdown.timeLeft).ToArray();
        Assert.Equal(spots, scheduled.Select(e => e.delayedCardCreate.spot));
        for (var i = 0; i < scheduled.Length; i++)
        {
            Assert.Equal(EffectsTimings.defaultTiming * i * 0.4f, scheduled[i].countdown.timeLeft, 4);
            Assert.Equal("", scheduled[i].delayedCardCreate.cardname);
            Assert.False(scheduled[i].delayedCardCreate.isFaceUp);
            Assert.True(scheduled[i].isTimebomb);
        }
    }

    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
