/*
 * Pins how a targeted effect finds, caches and asks for its target, using a probe that records
 * what it was given. GetTargets supplies the closest tied candidates and GetTarget takes the
 * first. LookUpTarget stores the choice, which Process then consumes. RequestTarget also tells
 * whether the player has to be asked, which happens for ties in Puzzle mode.
 */
namespace Velmora.Tests.Effects;

/// <summary>Strikes the closest card of another suit, as the closest-card attacks choose.</summary>
sealed class ClosestEnemyProbe : TargetedEffect
{
    public readonly List<GameEntity?> hits = [];

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.FilterTiedClosestCards(owner, EntityService.singleton.GetClosestTargets(owner));

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets.FirstOrDefault();

    public override void Process(Contexts contexts, GameEntity owner)
    {
        hits.Add(lookupTarget);
        // Dropping the cached target after use makes the next run choose again from the board as
        // it then stands.
        lookupTarget = null;
    }
}

public class TargetingTests
{
    [Fact]
    public void No_candidate_means_no_target_no_question_and_no_cache()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        var effect = new ClosestEnemyProbe();
        Assert.Null(effect.LookUpTarget(b.contexts, owner));
        Assert.Null(effect.RequestTarget(b.contexts, owner, out var asked));
        Assert.False(asked);
        Assert.Null(effect.lookupTarget);
        Assert.False(effect.RequiresActivation(b.contexts, owner));
    }

    [Fact]
    public void A_cached_target_is_kept_whatever_the_board_does()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        var near = b.Card("blue", 1, 1, 0);
        var effect = new ClosestEnemyProbe();
        Assert.Same(near, effect.LookUpTarget(b.contexts, owner));
        // This card is nearer, at 0.5 against 1, so a fresh lookup would prefer it; the cached
        // target has to win.
        b.Card("blue", 1, 0.5f, 0);
        Assert.Same(near, effect.LookUpTarget(b.contexts, owner));
        Assert.Same(near, effect.RequestTarget(b.contexts, owner, out var asked));
        Assert.False(asked);
    }

    [Fact]
    public void A_cached_target_destroyed_since_is_looked_up_afresh()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        var gone = b.Card("blue", 1, 1, 0);
        var effect = new ClosestEnemyProbe();
        Assert.Same(gone, effect.LookUpTarget(b.contexts, owner));
        gone.isDestroyed = true;
        // Lets the destruction be carried out, so that the cached reference no longer stands for a
        // live card.
        b.Step();
        b.Card("red", 1, 1, 0); // an ally, likely on the destroyed entity's pooled object
        var enemy = b.Card("green", 1, 2, 0);
        Assert.Same(enemy, effect.LookUpTarget(b.contexts, owner));
    }

    [Fact]
    public void In_Puzzle_two_tied_targets_wait_for_the_player_and_the_pick_is_used()
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var owner = b.Card("red", 1, 0, 0);
        var a = b.Card("blue", 1, 3, 0);
        var c = b.Card("blue", 1, -3.009f, 0); // within 0.01: tied
        // The tie is measured from the closest card at 3: 3.009 is within 0.01 of it, while 3.02
        // is not.
        var far = b.Card("blue", 1, 0, 3.02f);
        var effect = new ClosestEnemyProbe();
        b.Enqueue(effect, owner);
        // A fixed number of steps is used because the effect is expected to stay waiting until a
        // target is picked.
        for (var i = 0; i < 30; i++) b.Step();

        Assert.Empty(effect.hits);
        Assert.True(a.isPotentialTarget && c.isPotentialTarget);
        Assert.False(far.isPotentialTarget);
        Assert.True(b.contexts.input.isAwaitInput);

        c.isSelectedTarget = true;
        b.Run();
        Assert.Equal([c], effect.hits);
    }

    [Fact]
    public void Outside_Puzzle_the_first_of_the_tied_targets_is_taken()
    {
        using var b = new Bench();
        var owner = b.Card("red", 1, 0, 0);
        var first = b.Card("blue", 1, 3, 0);
        b.Card("blue", 1, -3.009f, 0);
        var effect = new ClosestEnemyProbe();
        b.Enqueue(effect, owner);
        b.Run();
        // The same tie as in Puzzle, but here the card placed first is hit and no pick is needed.
        Assert.Equal([first], effect.hits);
    }
}
