/*
 * Tests how cards travel: walking in a direction, flying to a random landing, turning round and
 * sliding to a prepared place. Most tests place a mover and some candidate cards on a Bench, run
 * the effect, and compare the final position. Landing on a card means ending 0.33 below it, while
 * a slot is taken at its exact position. In Puzzle mode the random landing becomes a request for
 * player input, so those tests also check the state in which the queue waits.
 */
using System.Numerics;

namespace Velmora.Tests.Effects;

public class MovementTests
{
    /// <summary>
    /// The walker stands at x 1. Distance decides, not list order: in the second row 2.0 wins over
    /// 3.5, which is listed first. A card at the walker's own x is not ahead of it, so the last two
    /// rows end off the board.
    /// </summary>
    public static TheoryData<bool, float[], float?> Walks => new()
    {
        // facing right, x of the uncovered cards (rows differ), x of the landing or none to leave the board
        { true, [2.0f, 3.5f], 2.0f },
        { true, [3.5f, 2.0f, 0.5f], 2.0f },
        { false, [2.0f, 0.5f, 0.2f], 0.5f },
        { true, [1.0f, 0.5f], null },
        { false, [1.0f, 2.0f], null },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walker_goes_to_the_nearest_landing_ahead_or_off_the_board(bool faceRight, float[] xs, float? landingX)
    {
        using var b = new Bench();
        var walker = b.Card("red", 1, 1.0f, 0.5f);
        walker.AddDirection(faceRight);
        // rows differ only where the cards lie too far apart to cover one another
        var cards = xs.Select(x => b.Card("blue", 2, x, Math.Abs(x - 1) > 0.85f ? 0.9f : 0.5f)).ToList();
        b.Enqueue(new MoveInDirectionEffect(), walker);
        var trace = b.Trace();
        b.Run();

        if (landingX is { } x)
        {
            // Comparing floats exactly works because the expected x is the same literal that
            // placed the card.
            var landing = cards.First(c => c.position.value.X == x);
            Assert.Equal(landing.position.value - new Vector2(0, 0.33f), walker.position.value);
            Assert.Contains("MoveToLandingEffect", trace);
        }
        else
        {
            Assert.True(walker.isLeaveInDirection);
            Assert.True(walker.isStayOnTop);
            Assert.Contains("LeaveInDirectionEffect", trace);
        }
    }

    [Fact]
    public void Walkers_skip_what_no_card_may_land_on_and_take_a_slot_exactly()
    {
        using var b = new Bench();
        var walker = b.Card("red", 1, 0, 0.5f);
        walker.AddDirection(true);
        // From here on, each obstacle is nearer than the slot at x 3 and fails for its own reason:
        // a boss, a dead card, one too low and one covered. Landing on any of them would stop the
        // walker early.
        b.Card("blue", 2, 0.5f, 0.5f, traits: "boss");
        b.Card("blue", 2, 1.0f, 0.5f).isDead = true;
        var low = b.Card("blue", 2, 1.5f, 0);
        // A card landing here would sit 0.33 lower, at maxY - 0.23, which is past the limit.
        low.ReplacePosition(new Vector2(1.5f, b.contexts.refs.config.value.maxY + 0.1f));
        var covered = b.Card("blue", 2, 2.0f, 0.8f);
        b.Card("blue", 2, 2.0f, 0.47f, traits: "boss"); // lies on it
        var slot = b.Slot(3.0f, 0.5f);
        b.Enqueue(new MoveInDirectionEffect(), walker);
        b.Run();

        // No 0.33 offset, since a slot is filled rather than overlapped.
        Assert.Equal(slot.position.value, walker.position.value);
        Assert.True(covered.isCovered);
    }

    [Fact]
    public void An_immobile_walker_trembles_and_stays()
    {
        using var b = new Bench();
        var walker = b.Card("red", 1, 0, 0.5f, traits: "webbed");
        walker.AddDirection(true);
        b.Card("blue", 2, 1, 0.5f);
        new MoveInDirectionEffect().Process(b.contexts, walker);
        Assert.True(walker.isTremble);
        // There is a card to land on at x 1, so the empty queue shows that being webbed stopped
        // the walk before any follow-up was queued.
        Assert.Empty(b.game.executionQueue.list);
    }

    /// <summary>
    /// The turning point is x 2, where a tie faces right. Just past it, at 2.01, the left edge is
    /// further.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.01f, false)]
    [InlineData(0.5f, true)]
    public void A_card_faces_the_further_edge(float x, bool faceRight)
    {
        using var b = new Bench();
        var card = b.Card("red", 1, x, 0);
        new FaceFurtherEdgeEffect().Process(b.contexts, card);
        Assert.Equal(faceRight, card.direction.faceRight);
        new ChangeDirectionToOppositeEffect().Process(b.contexts, card);
        Assert.Equal(!faceRight, card.direction.faceRight);
    }

    [Fact]
    public void In_Puzzle_the_player_picks_the_random_landing_when_there_are_several()
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var flyer = b.Card("red", 1, 0, 0.5f);
        var left = b.Card("blue", 2, 1, 0.5f);
        var right = b.Card("blue", 2, 3, 0.5f);
        b.Enqueue(new MoveToRandomLandingEffect(), flyer);
        // Steps a fixed number of frames instead of draining the queue, because the effect must
        // still be waiting when the asserts look.
        for (var i = 0; i < 60; i++) b.Step();

        // the queue waits for the pick
        Assert.True(b.contexts.input.isAwaitInput);
        Assert.True(left.isPotentialTarget && right.isPotentialTarget);
        Assert.Equal(InputRequestType.Landing, flyer.requestingInput.inputType);
        Assert.Equal(new Vector2(0, 0.5f), flyer.position.value);

        right.isSelectedTarget = true; // the player's tap
        b.Run();
        Assert.Equal(new Vector2(3, 0.5f - 0.33f), flyer.position.value);
    }

    [Fact]
    public void In_Puzzle_a_single_landing_is_taken_at_once()
    {
        using var b = new Bench(mode: GameModes.Puzzle);
        var flyer = b.Card("red", 1, 0, 0.5f);
        var only = b.Card("blue", 2, 1, 0.5f);
        b.Enqueue(new MoveToRandomLandingEffect(), flyer);
        b.Run();
        // With one candidate there is nothing to choose, so no input may be requested even in
        // Puzzle.
        Assert.False(b.contexts.input.isAwaitInput);
        Assert.Equal(only.position.value - new Vector2(0, 0.33f), flyer.position.value);
    }

    [Fact]
    public void An_immobile_flyer_keeps_its_landing_for_the_next_run()
    {
        using var b = new Bench();
        var flyer = b.Card("red", 1, 0, 0.5f, traits: "immobile");
        var landing = b.Card("blue", 2, 1, 0.5f);
        // One instance is used for both runs because it stores the landing it picked in
        // lookupTarget. A new instance would pick again.
        var effect = new MoveToRandomLandingEffect();
        Assert.Same(landing, effect.LookUpTarget(b.contexts, flyer));
        effect.Process(b.contexts, flyer);
        Assert.True(flyer.isTremble);

        flyer.RemoveTrait(b.registry.immobile);
        landing.ReplacePosition(new Vector2(2, 0.5f));
        // A second candidate, so that a fresh random pick could differ from the remembered one.
        b.Card("blue", 2, 3, 0.5f);
        Assert.Same(landing, effect.LookUpTarget(b.contexts, flyer));
        effect.Process(b.contexts, flyer);
        // The landing is remembered as a card, not as a point, so the flyer goes to where that
        // card stands now. The memory is cleared only after the move succeeds.
        Assert.Equal(new Vector2(2, 0.5f - 0.33f), flyer.position.value);
        Assert.Null(effect.lookupTarget);
    }

    [Fact]
    public void Prepared_cards_slide_to_their_places()
    {
        using var b = new Bench();
        var card = b.Card("red", 1, 0, 0.5f);
        card.AddDelayedPositionChange(new Vector2(2, 1));
        // The hero is merely the owner. The effect finds the cards by their prepared position and
        // removes that component once they have moved.
        new MoveCardsToDelayedPositionEffect().Process(b.contexts, b.hero);
        Assert.Equal(new Vector2(2, 1), card.position.value);
        Assert.False(card.hasDelayedPositionChange);
    }
}
