/*
 * Checks how queued effects are run, by stepping a GameDriver frame by frame. An effect is queued
 * with its owner; a step takes the head out of the list and makes it the current effect, which
 * lasts for its countdown before the next one is taken. Probes note their name and frame in a log,
 * from which a test reads order and timing. The phase, the mode and the owner's flags are set
 * before the step that takes the effect, because they decide whether it runs, is skipped or has to
 * wait.
 */
using Velmora.Tests.Driver;

namespace Velmora.Tests.Queue;

/// <summary>Records the frame in which each run happens.</summary>
sealed class Probe : Effect
{
    /// <summary>
    /// Shared by the probes of a test, so that the entries show their order across effects.
    /// </summary>
    public readonly List<(string name, int frame)> log;
    public readonly string name;
    /// <summary>
    /// False unless a test sets it; a probe left so runs with no activation step before it.
    /// </summary>
    public bool activation;

    public Probe(List<(string, int)> log, string name)
    {
        this.log = log;
        this.name = name;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => activation;

    public override void Process(Contexts contexts, GameEntity owner) => log.Add((name, Velmora.Engine.Time.frameCount));
}

public class QueueTests
{
    /// <summary>
    /// A card is what lets the entity act as an owner: one without a card has its effects skipped.
    /// </summary>
    static GameEntity Card(GameDriver d)
    {
        var e = d.game.CreateEntity();
        e.AddCard(d.processor.blank);
        e.AddPosition(System.Numerics.Vector2.Zero);
        return e;
    }

    [Fact]
    public void Effects_run_in_queue_order_one_becoming_current_per_frame()
    {
        using var d = new GameDriver();
        var log = new List<(string, int)>();
        var card = Card(d);
        d.processor.EnqueueEffect(new Probe(log, "a"), card);
        d.processor.EnqueueEffect(new Probe(log, "b"), card);
        d.processor.EnqueueEffect(new Probe(log, "c"), card);
        d.StepUntil(() => d.idle);

        Assert.Equal(new[] { "a", "b", "c" }, log.Select(l => l.Item1));
        // never two in one frame
        Assert.Equal(log.Count, log.Select(l => l.Item2).Distinct().Count());
    }

    [Fact]
    public void Each_effect_lasts_its_timing_table_duration()
    {
        using var d = new GameDriver();
        var log = new List<(string, int)>();
        var card = Card(d);
        // the activation pause lasts 0.8 units of 0.4 s: 0.32 s, 20 frames of 1/60 s, then the next one runs
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        d.processor.EnqueueEffect(new Probe(log, "after"), card);
        // Read before the first step, so the count includes the frames spent on taking effects
        // from the queue; the range of 20 to 23 allows for these.
        var start = Velmora.Engine.Time.frameCount;
        d.StepUntil(() => log.Count > 0);
        var frames = log[0].Item2 - start;
        Assert.InRange(frames, 20, 23);
    }

    [Fact]
    public void Faster_animation_shortens_the_unit()
    {
        using var d = new GameDriver();
        // Double time makes the unit 0.3 s instead of 0.4 s, so the pause lasts 0.24 s instead of
        // 0.32 s.
        d.game.isDoubleTime = true;
        var card = Card(d);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        d.Step();
        // the countdown pass runs before the queue takes the head, so nothing is counted yet
        Assert.Equal(0.8f * 0.3f, d.game.currentEffectEntity!.countdown.timeLeft, 3);
    }

    [Fact]
    public void An_effect_queued_at_the_front_runs_next_and_fronts_run_in_reverse_order_of_insertion()
    {
        using var d = new GameDriver();
        var log = new List<(string, int)>();
        var card = Card(d);
        d.processor.EnqueueEffect(new Probe(log, "back"), card);
        // Each front insertion goes before the earlier one: the list grows from back to front1,
        // back and then to front2, front1, back.
        d.processor.EnqueueEffect(new Probe(log, "front1"), card, null, addToFront: true);
        d.processor.EnqueueEffect(new Probe(log, "front2"), card, null, addToFront: true);
        d.StepUntil(() => d.idle);
        Assert.Equal(new[] { "front2", "front1", "back" }, log.Select(l => l.Item1));
    }

    [Fact]
    public void Own_countdown_is_kept_and_not_looked_up()
    {
        using var d = new GameDriver();
        var card = Card(d);
        // The third argument is the effect's own countdown: 1.5 s is far enough from the table's
        // 0.32 s to show which one was used.
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card, 1.5f);
        // Fetched now, because the step takes the head out of the list. The entity is marked as
        // paused while it waits, and becoming current lifts that.
        var entity = d.game.executionQueue.list.First!.Value;
        Assert.True(entity.isPause);
        d.Step();
        Assert.True(entity.isCurrentEffect);
        Assert.False(entity.isPause);
        Assert.InRange(entity.countdown.timeLeft, 1.45f, 1.5f);
    }

    public static TheoryData<string, bool, bool> SkipCases => new()
    {
        // what the owner is, forced, runs
        { "dead", false, false },
        { "dead", true, false },
        { "covered goal", false, false },
        { "covered goal", true, true },
        { "covered", false, true }, // outside an activation context covering does not count
        { "plain", false, true },
        { "no card", false, false },
    };

    /// <summary>
    /// The owner's description is read by prefix and suffix: "covered goal" sets both flags,
    /// "covered" only the first, and "plain" sets none. Forcing lets a covered goal run but does
    /// not help a dead owner.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkipCases))]
    public void Owners_that_cannot_act_are_skipped(string owner, bool forced, bool runs)
    {
        using var d = new GameDriver();
        d.game.ReplaceGamePhase(GamePhases.Main);
        var log = new List<(string, int)>();
        var entity = owner == "no card" ? d.game.CreateEntity() : Card(d);
        if (owner == "dead") entity.isDead = true;
        if (owner.StartsWith("covered")) entity.isCovered = true;
        if (owner.EndsWith("goal")) entity.isGoal = true;
        d.processor.EnqueueEffect(new Probe(log, "p"), entity, null, false, forced);
        d.Step();
        var current = d.game.currentEffectEntity;
        Assert.Equal(runs, log.Count == 1);
        // A skipped effect is still taken from the queue and becomes current; it is marked and not
        // processed.
        if (!runs) Assert.True(current!.isSkipped);
    }

    [Fact]
    public void A_card_without_activation_gets_the_activation_step_first_in_a_turn_start()
    {
        using var d = new GameDriver();
        d.game.ReplaceGamePhase(GamePhases.TurnStart);
        var log = new List<(string, int)>();
        var card = Card(d);
        var probe = new Probe(log, "p") { activation = true };
        d.processor.EnqueueEffect(probe, card);
        // The probe does not run yet: the activation pause now heads the list and the card is
        // marked, so the probe has to wait its turn behind it.
        d.Step();
        Assert.Empty(log);
        Assert.True(card.isActivation);
        Assert.IsType<ActivationMarkerDelayEffect>(d.game.executionQueue.list.First!.Value.effect.obj);
        d.StepUntil(() => log.Count == 1);
        Assert.True(card.isActivation);
    }

    [Fact]
    public void Input_is_allowed_only_while_the_queue_is_idle()
    {
        using var d = new GameDriver();
        var card = Card(d);
        d.contexts.input.isAllowInput = true;
        // the head is taken before the queue is looked at, so one effect alone leaves the queue empty
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        d.Step();
        Assert.True(d.contexts.input.isAllowInput);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        // The first pause is still current, so the second stays in the list, and a list that is
        // not empty forbids input.
        d.Step();
        Assert.False(d.contexts.input.isAllowInput);

        d.contexts.input.hasAllowInputNextFrame = true;
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        d.Step();
        Assert.False(d.contexts.input.hasAllowInputNextFrame); // a re-raise of a busy queue drops it
        Assert.False(d.contexts.input.isAllowInput);
    }

    [Fact]
    public void An_exception_in_a_system_ends_that_frames_steps_and_the_next_frame_runs()
    {
        using var d = new GameDriver();
        d.ExpectError("InvalidOperationException in Game (GameController): broken effect");
        var card = Card(d);
        var log = new List<(string, int)>();
        d.processor.EnqueueEffect(new Throwing(), card);
        d.processor.EnqueueEffect(new Probe(log, "next"), card);
        d.Step(); // throws inside the execute step: the cleanup step does not run
        // The failed effect is still current after the broken frame; later frames have to move
        // past it to reach the next one.
        var thrower = d.game.currentEffectEntity!;
        Assert.IsType<Throwing>(thrower.effect.obj);
        d.StepUntil(() => log.Count == 1);
        Assert.Equal("next", log[0].Item1);
        // A single error shows that the broken effect was not run again when the queue went on.
        Assert.Single(d.errors);
    }

    sealed class Throwing : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner) => throw new InvalidOperationException("broken effect");
    }

    [Fact]
    public void Remove_effects_from_queue_drops_sole_owners_and_thins_shared_ones()
    {
        using var d = new GameDriver();
        var a = Card(d);
        var b = Card(d);
        var c = Card(d);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), a);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), a);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), new List<GameEntity> { a, b, c });
        // The queue holds entries owned by [a], [a] and [a, b, c]. The first two would be left
        // with no owner and go; the third stays with b and c.
        d.processor.RemoveEffectsFromQueue(a);
        var left = d.game.executionQueue.list.Single();
        Assert.Equal(new[] { b, c }, left.owners.list);
    }

    [Fact]
    public void No_target_routine_ends_the_current_effect_at_the_next_pass()
    {
        using var d = new GameDriver();
        var card = Card(d);
        d.processor.EnqueueEffect(new ActivationMarkerDelayEffect(), card);
        d.Step();
        // Sets the countdown to 0 but does not end the effect on the spot: it is still current
        // until the following steps leave the queue idle.
        d.processor.NoTargetRoutine(card, true);
        Assert.Equal(0, d.game.currentEffectEntity!.countdown.timeLeft);
        Assert.True(card.isNoTarget);
        d.Steps(2);
        Assert.True(d.idle);
    }

    [Fact]
    public void A_timebomb_is_destroyed_in_the_frame_it_completes()
    {
        using var d = new GameDriver();
        var bomb = d.game.CreateEntity();
        bomb.AddCountdown(0.01f);
        bomb.isTimebomb = true;
        // One step of 0.02 s overruns the 0.01 s left, so the countdown's end and the destruction
        // have to fall in the same frame.
        d.Step(0.02f);
        Assert.False(bomb.isEnabled);
    }
}

public class PuzzlePickTests
{
    /// <summary>
    /// An effect whose target comes from the player. Until a target is stored, RequestTarget
    /// returns null and asks for input; SelectTarget stores the selected entity, after which both
    /// lookups return it and no input is asked for.
    /// </summary>
    sealed class Picky : Effect, IRequestTarget
    {
        public GameEntity? picked;
        public int processed;

        public GameEntity? LookUpTarget(Contexts contexts, GameEntity owner) => picked;

        public GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput)
        {
            playerInput = picked == null;
            return picked;
        }

        public void SelectTarget(Contexts contexts) => picked = contexts.game.selectedTargetEntity;

        public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

        public override void Process(Contexts contexts, GameEntity owner) => processed++;
    }

    [Fact]
    public void A_puzzle_target_request_pauses_the_queue_until_the_player_picks()
    {
        using var d = new GameDriver();
        d.game.ReplaceGameMode(GameModes.Puzzle);
        d.game.ReplaceGamePhase(GamePhases.Main);
        var card = d.game.CreateEntity();
        card.AddCard(d.processor.blank);
        var target = d.game.CreateEntity();
        target.AddCard(d.processor.blank);
        var picky = new Picky();
        d.processor.EnqueueEffect(picky, card);

        // Sixty frames do not get past the request: the effect stays current and paused, and
        // Process is not reached.
        d.Steps(60);
        var waiting = d.game.currentEffectEntity!;
        Assert.True(waiting.isPause);
        Assert.True(d.contexts.input.isAwaitInput);
        Assert.Equal(0, picky.processed);

        // Plays the part of the player's pick; SelectTarget then reads the entity from the game
        // context.
        target.isSelectedTarget = true;
        d.StepUntil(() => picky.processed == 1, 10);
        Assert.Same(target, picky.picked);
    }
}

public class AbilityWithoutEffectsTests
{
    /// <summary>
    /// The ability is given no effects, so the end of an effect cannot be what moves the turn on;
    /// the phase must still leave HeroAbility within three frames.
    /// </summary>
    [Fact]
    public void An_ability_with_nothing_bound_still_lets_the_turn_go_on()
    {
        using var d = new GameDriver();
        var hero = d.game.CreateEntity();
        hero.isHero = true;
        hero.AddRank(5);
        hero.AddAbility(new Ability { name = "empty", englishName = "empty" });
        hero.isExecuteAbility = true;
        d.game.ReplaceGamePhase(GamePhases.HeroAbility);

        d.Steps(3);

        Assert.NotEqual(GamePhases.HeroAbility, d.game.gamePhase.phase);
    }
}
