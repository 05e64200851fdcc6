/*
 * Checks how failed attempts at a Saga level are counted, when the count leads to a help offer or
 * a reminder, and how abilities pass from board to board. Each test drives a BoardRig by loading
 * levels, setting the turn number and stepping the systems. Abilities live in two places: on the
 * board, counted by Held, and in sagaProgression, which fills a Saga board on load and is updated
 * when that board is left. Offers are seen through a collector that keeps gathering until it is
 * cleared.
 */
using Velmora.Ecs;
using Velmora.Tests.Board;

namespace Velmora.Tests.Modes;

/// <summary>Failed Saga attempts, the help offers they lead to, and the abilities a Saga board leaves to the next.</summary>
public sealed class HelpTests : IDisposable
{
    readonly BoardRig _rig = new();
    /// <summary>
    /// Gathers each help offer added since it was created; its count grows until the test clears
    /// it.
    /// </summary>
    readonly ICollector<InputEntity> _offers;

    public HelpTests()
    {
        var refs = _rig.contexts.refs;
        var shipped = refs.levelsManager.value;
        // the shipped first chapter gives no ability: this catalogue's does, and it has a Daily level
        refs.ReplaceLevelsManager(new LevelsManager
        {
            sagaChapters = shipped.sagaChapters,
            sagaLevels = shipped.sagaLevels,
            dailyStartingLevels = [shipped.sagaLevels[0]],
            setupThresholds = new ChapterSetupThresholds
            {
                initialHPmap = [new ChapterToHPMap { chapter = 0, hp = 10, availableAbilities = [Elevate] }],
            },
        });
        refs.dailyConfig.value.cardPool = [_rig.Asset("fox")];
        // The reminder test recognises the tutorial step by this name.
        refs.ReplaceTutorialManager(new TutorialManagerAsset { dontForgetAbilities = new TutorialStepAsset { name = "dontForgetAbilities" } }.Init());
        _offers = _rig.contexts.input.CreateCollector(InputMatcher.OfferHelp.Added());
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Being entry 0 of the asset list, it is written to the save file as 0.
    /// </summary>
    AbilityAsset Elevate => _rig.contexts.refs.viewManager.value.abilityAssets[0];

    RefsContext refs => _rig.contexts.refs;

    /// <summary>
    /// Counts the abilities on the current board, which can differ from those stored in
    /// sagaProgression.
    /// </summary>
    int Held() => EntityService.singleton.GetAcquiredAbilityAssets().Count;

    /// <summary>Plays into turn 2, then restarts the same level.</summary>
    void FailAfterTurnTwo(int level)
    {
        // The step has to run before the reload, so that the systems see turn 2 while the attempt
        // is still going; the reload then counts it as a failure.
        _rig.game.ReplaceTurnNumber(2);
        _rig.Step();
        _rig.LoadSaga(level);
    }

    /// <summary>
    /// The component is absent until a first failure is counted, which reads as 0 here.
    /// </summary>
    int Failures => refs.hasFailedAttempts ? refs.failedAttempts.n : 0;

    /// <summary>
    /// A restart on turn 1 leaves no count, and one before turn 2 leaves an existing count at 2.
    /// Loading another level removes the count even though that attempt had reached turn 2.
    /// </summary>
    [Fact]
    public void Only_a_restart_after_turn_two_counts_and_another_level_forgets_the_count()
    {
        _rig.LoadSaga(2);
        _rig.game.ReplaceTurnNumber(1);
        _rig.Step();
        _rig.LoadSaga(2);
        Assert.False(refs.hasFailedAttempts);

        FailAfterTurnTwo(2);
        FailAfterTurnTwo(2);
        Assert.Equal(("meadow_03", 2), (refs.failedAttempts.levelName, refs.failedAttempts.n));
        _rig.LoadSaga(2); // an attempt that never reached turn 2 again
        Assert.Equal(2, Failures);

        _rig.game.ReplaceTurnNumber(2);
        _rig.Step();
        _rig.LoadSaga(3);
        Assert.False(refs.hasFailedAttempts);
        Assert.False(_rig.game.isTrueAttempt);
    }

    /// <summary>The failure counts at which help was offered over that many failures of one level.</summary>
    List<int> OffersOver(int failures, bool refuseFirst)
    {
        _rig.LoadSaga(1);
        var offeredAt = new List<int>();
        for (var i = 0; i < failures; i++)
        {
            FailAfterTurnTwo(1);
            if (_offers.count > 0) offeredAt.Add(Failures);
            // Declines the first offer alone, so the later gaps show how long one refusal has an
            // effect.
            if (_offers.count > 0 && refuseFirst && offeredAt.Count == 1) _rig.game.isHelpDeclined = true;
            // Without this, one offer would be read again at each later failure.
            _offers.ClearCollectedEntities();
        }
        return offeredAt;
    }

    /// <summary>
    /// The refusal at 5 stretches the next gap to five failures; after the unrefused offer at 10 it
    /// is four again.
    /// </summary>
    [Fact]
    public void Help_is_offered_at_the_fifth_failure_and_after_a_refusal_at_the_tenth_and_fourteenth() =>
        Assert.Equal([5, 10, 14], OffersOver(15, refuseFirst: true));

    [Fact]
    public void Without_a_refusal_help_comes_every_fourth_failure() =>
        Assert.Equal([5, 9, 13], OffersOver(13, refuseFirst: false));

    /// <summary>
    /// The same five failures that bring an offer to an empty hand bring none here, because the
    /// player still has abilities to use.
    /// </summary>
    [Fact]
    public void With_three_abilities_held_the_fifth_failure_shows_the_reminder_instead()
    {
        refs.ReplaceSagaProgression(new SagaProgression(0, [Elevate, Elevate, Elevate]));
        _rig.LoadSaga(1);
        Assert.Equal(3, Held());
        for (var i = 0; i < 5; i++) FailAfterTurnTwo(1);
        Assert.Equal(5, Failures);
        Assert.Equal(0, _offers.count);
        Assert.Equal("dontForgetAbilities", _rig.game.tutorial.step.name);
    }

    /// <summary>
    /// The gain is 3 for an empty hand, 2 for one or two abilities and none for three, so two held
    /// end up as four, more than the three held by a player who gets nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    public void Accepted_help_gives_three_abilities_to_an_empty_hand_and_two_to_a_small_one(int held, int after)
    {
        refs.ReplaceSagaProgression(new SagaProgression(0, [.. Enumerable.Repeat(Elevate, held)]));
        _rig.LoadSaga(1);
        Assert.Equal(held, Held());
        _rig.contexts.input.isHelpAccepted = true;
        _rig.Step();
        Assert.Equal(after, Held());
    }

    /// <summary>
    /// On the first load there is no earlier board to store, so the saved ability must not be
    /// replaced by an empty hand. After that, leaving level 1 stores the saved ability and the one
    /// picked up, in memory and in the file.
    /// </summary>
    [Fact]
    public void The_first_load_keeps_the_saved_abilities_and_a_saga_board_left_stores_what_it_held()
    {
        refs.ReplaceSagaProgression(new SagaProgression(0, [Elevate]));
        _rig.LoadSaga(1);
        Assert.Equal([Elevate], refs.sagaProgression.obj.acquiredAbilities);

        EntityService.singleton.CreateAbility(Elevate.Create()); // picked up during the level
        _rig.Step();
        _rig.LoadSaga(2);
        Assert.Equal(2, refs.sagaProgression.obj.acquiredAbilities.Count);
        Assert.Equal(2, Held());
        var saved = Engine.XmlRecord.Deserialize<SagaProgressionSave>(File.ReadAllBytes(SaveLoadService.singleton.sagaSavePath));
        Assert.Equal([0, 0], saved.abilities);
    }

    /// <summary>
    /// The Daily board holds no ability. If leaving it stored its hand as a Saga board does, the
    /// saved ability would be lost before the next Saga level.
    /// </summary>
    [Fact]
    public void Leaving_a_board_of_another_mode_leaves_the_saga_abilities_as_they_are()
    {
        refs.ReplaceSagaProgression(new SagaProgression(0, [Elevate]));
        _rig.LoadSaga(1);
        _rig.game.ReplaceGameMode(GameModes.Daily);
        _rig.driver.controller.LoadLevel(1);
        _rig.Step();
        Assert.Equal(0, Held());

        _rig.LoadSaga(2);
        Assert.Equal([Elevate], refs.sagaProgression.obj.acquiredAbilities);
        Assert.Equal(1, Held());
    }
}
