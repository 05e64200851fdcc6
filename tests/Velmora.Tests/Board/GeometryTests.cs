/*
 * Checks the stacking geometry of the board: which card covers which, where an entity ends up when
 * it is put on, put under or takes over another, and which spots count as landings. Each test
 * builds its own BoardRig, places cards at chosen coordinates, then queries rig.service or moves
 * an entity and reads back positions, flags and the execution queue. Y falls as a stack grows and
 * one stacking step is 0.33, so a card at y -0.33 lies over one at y 0.
 */
using System.Numerics;

namespace Velmora.Tests.Board;

public class GeometryTests
{
    static GameEntity Card(BoardRig rig, string name, float x, float y, bool faceUp = true) =>
        rig.service.CreateCard(rig.Asset(name), new Vector2(x, y), faceUp, 0);

    /// <summary>
    /// The second card lies "lower" units below the first. Level with it or above it covers
    /// nothing; 0.33 and 0.99 cover, so a card reaches three steps up its stack (3 x 0.33), while
    /// 1.25 is too far. Sideways, 0.84 still covers and 0.85 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.25f, false)]
    [InlineData(0f, 0.99f, true)]
    [InlineData(0f, 0.33f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, -0.33f, false)]
    [InlineData(0.85f, 0.33f, false)]
    [InlineData(-0.84f, 0.33f, true)]
    public void A_card_covers_another_only_inside_its_window(float dx, float lower, bool covers)
    {
        using var rig = new BoardRig();
        var under = Card(rig, "fox", 1f, 0f);
        Card(rig, "rat", 1f + dx, -lower);
        Assert.Equal(covers, rig.service.IsCovered(under));
    }

    [Fact]
    public void Dead_cards_cover_nothing_and_face_down_cards_cover_like_face_up_ones()
    {
        using var rig = new BoardRig();
        var under = Card(rig, "fox", 0f, 0f);
        var top = Card(rig, "rat", 0f, -0.33f, faceUp: false);
        Assert.True(rig.service.IsCovered(under));
        // No coverage update runs in between, so IsCovered has to work from the current state of
        // the cards and not from a stored flag.
        top.isDead = true;
        Assert.False(rig.service.IsCovered(under));
    }

    /// <summary>
    /// A slot needs a near exact match, unlike a card: offsets of 0.009 and 0.019 pass, but 0.01
    /// sideways or 0.02 down already fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -0.02f, false)]
    [InlineData(0.01f, 0f, false)]
    [InlineData(0.009f, 0.019f, true)]
    public void A_slot_is_covered_by_a_card_on_its_spot(float dx, float dy, bool covers)
    {
        using var rig = new BoardRig();
        var slot = rig.service.CreateSlot(Vector2.Zero);
        Card(rig, "fox", dx, dy);
        Assert.Equal(covers, rig.service.IsCovered(slot));
    }

    [Fact]
    public void Stack_queries_see_one_layer_or_the_whole_stack()
    {
        using var rig = new BoardRig();
        var bottom = Card(rig, "fox", 1f, 0f);
        var middle = Card(rig, "rat", 1f, -0.33f);
        var top = Card(rig, "toad", 1f, -0.66f);
        // The isCovered flags read below are stored values, so they must be refreshed after the
        // three cards are placed.
        rig.service.UpdateCoveredStatus(false);
        Assert.True(bottom.isCovered);
        Assert.True(middle.isCovered);
        Assert.False(top.isCovered);

        Assert.Equal(new[] { middle }, rig.service.GetCoveredCardsOneLayer(top, false));
        // Top lies 0.66 below bottom, still inside the covering window, so both cards cover it.
        // The expected order puts the topmost card first.
        Assert.Equal(new[] { top, middle }, rig.service.GetAllCoveringCards(bottom, false));
        // Bottom stays covered without middle because top reaches it as well; middle has top alone
        // over it.
        Assert.True(rig.service.IsCoveredNotOnlyBy(bottom, middle));
        Assert.False(rig.service.IsCoveredNotOnlyBy(middle, top));
        Assert.Same(middle, rig.service.CoversFaceUpCardStraight(top));
        // A sideways offset of 0.06 is too much for "straight", though it lies well inside the
        // 0.85 window of ordinary covering.
        Assert.Null(rig.service.CoversFaceUpCardStraight(new Vector2(1.06f, -0.99f)));
        // A fresh entity has no position, and the query must answer with an empty list instead of
        // failing.
        Assert.Empty(rig.service.GetCoveredCardsOneLayer(rig.game.CreateEntity(), false));

        // only open cards would be covered by a card put at the spot
        Assert.Equal(new[] { top }, rig.service.GetWouldBeCoveredCardsOneLayer(new Vector2(1f, -0.99f)));
    }

    [Fact]
    public void On_top_of_a_slot_is_its_own_spot_and_of_a_card_one_step_lower()
    {
        using var rig = new BoardRig();
        var slot = rig.service.CreateSlot(new Vector2(3f, -1f));
        var card = Card(rig, "fox", 1f, -1f);
        Assert.Equal(new Vector2(3f, -1f), rig.service.GetPositionOnTop(slot));
        Assert.Equal(new Vector2(1f, -1.33f), rig.service.GetPositionOnTop(card));

        var mover = Card(rig, "rat", 0f, 0f);
        // Set by hand so that the last assertion proves PutOnTop clears a stale flag on a mover
        // with nothing over it.
        mover.isCovered = true;
        mover.PutOnTop(slot);
        Assert.Equal(slot.position.value, mover.position.value);
        Assert.True(slot.isCovered);
        Assert.False(mover.isCovered);
    }

    [Fact]
    public void Put_under_and_take_over_move_as_stacking_steps()
    {
        using var rig = new BoardRig();
        var top = Card(rig, "fox", 1f, -1f);
        var under = Card(rig, "rat", 3f, 0f);
        // The inserted card takes the spot of the top card, which moves one step down: -1 - 0.33 =
        // -1.33.
        under.PutUnder(top);
        Assert.Equal(new Vector2(1f, -1f), under.position.value);
        Assert.True(under.isCovered);
        Assert.Equal(new Vector2(1f, -1.33f), top.position.value);

        var slot = rig.service.CreateSlot(new Vector2(4f, -2f));
        top.TakeOver(slot);
        Assert.Equal(slot.position.value, top.position.value);
        // Taking over a slot's spot does not mark the slot as covered, whereas PutOnTop does.
        Assert.False(slot.isCovered);
    }

    [Fact]
    public void A_card_put_on_a_devourer_is_eaten_before_the_devourer_loses_its_activation()
    {
        using var rig = new BoardRig();
        var devourer = Card(rig, "boar", 1f, 0f);
        devourer.AddTrait(rig.processor.devourer);
        var prey = Card(rig, "rat", 3f, 0f);
        prey.isCovered = true;
        // Emptied after the set-up, so the queue holds only what PutOnTop adds.
        rig.game.executionQueue.list.Clear();

        prey.PutOnTop(devourer);
        Assert.Equal(new Vector2(1f, -0.33f), prey.position.value);
        // The prey lies one step over the devourer, yet the devourer stays uncovered and the prey
        // keeps the covered flag it came with.
        Assert.False(devourer.isCovered);
        Assert.True(prey.isCovered);
        var queue = rig.game.executionQueue.list.ToArray();
        Assert.Equal(2, queue.Length);
        // Queue order matters here: the devouring comes ahead of the loss of activation. Both
        // effects are forced and owned by the devourer, not by the moved card.
        var devour = Assert.IsType<DevourEffect>(queue[0].effect.obj);
        Assert.Same(prey, devour.prey);
        Assert.IsType<RemoveActivationEffect>(queue[1].effect.obj);
        Assert.All(queue, q => Assert.True(q.isForced));
        Assert.All(queue, q => Assert.Same(devourer, Assert.Single(q.owners.list)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pilgrim_steps_on_a_spike_only_when_the_spike_is_face_up(bool spikeFaceUp, bool hurt)
    {
        using var rig = new BoardRig();
        var spike = Card(rig, "spike", 1f, 0f, spikeFaceUp);
        var pilgrim = Card(rig, "pilgrim", 3f, 0f);
        rig.game.executionQueue.list.Clear();
        pilgrim.PutOnTop(spike);
        var queue = rig.game.executionQueue.list.ToArray();
        // A face-down spike queues nothing, but it is covered by the pilgrim in both cases.
        Assert.Equal(hurt ? 1 : 0, queue.Length);
        if (hurt)
        {
            Assert.Same(spike, Assert.IsType<StepOnSpikeEffect>(queue[0].effect.obj).spike);
            Assert.Same(pilgrim, queue[0].owners.list[0]);
            Assert.False(queue[0].isForced);
        }
        Assert.True(spike.isCovered);
    }

    [Fact]
    public void Landings_need_room_below_and_bosses_only_when_allowed()
    {
        using var rig = new BoardRig();
        var maxY = rig.contexts.refs.config.value.maxY;
        // One step below this card is maxY itself, and a landing there is already refused.
        var atLimit = Card(rig, "fox", 0f, maxY + 0.33f);
        var roomy = Card(rig, "rat", 2f, 0f);
        var boss = Card(rig, "bear", 4f, 0f);
        boss.AddTrait(rig.processor.boss);
        var freeSlot = rig.service.CreateSlot(new Vector2(6f, 0f));
        var coveredSlot = rig.service.CreateSlot(new Vector2(8f, 0f));
        Card(rig, "toad", 8f, 0f);
        rig.Step();

        var landings = rig.service.GetPotentialLandings(roomy, allowBosses: false);
        Assert.Contains(freeSlot, landings);
        Assert.DoesNotContain(coveredSlot, landings);
        Assert.DoesNotContain(atLimit, landings);
        Assert.DoesNotContain(boss, landings);
        // The asking card is left out of its own result although its isLanding flag is set, so the
        // list and the flags differ by that card.
        Assert.DoesNotContain(roomy, landings);
        Assert.True(roomy.isLanding);

        Assert.Contains(boss, rig.service.GetPotentialLandings(roomy, allowBosses: true));
        rig.service.ClearCurrentLandings();
        Assert.False(roomy.isLanding);
    }

    [Fact]
    public void A_card_lifted_off_the_board_for_its_attack_is_no_landing_and_stops_no_count_of_landings()
    {
        using var rig = new BoardRig();
        var lifted = Card(rig, "fox", 0f, 0f);
        var other = Card(rig, "rat", 2f, 0f);
        rig.Step();
        // an attacker locked onto its target has left its place on the board
        lifted.isOffenseLock = true;
        // Without a position the card cannot be measured against maxY. The update must pass over
        // it and still reach the other card.
        lifted.RemovePosition();

        rig.service.UpdateLandingStatus(allowBosses: false);

        Assert.False(lifted.isLanding);
        Assert.True(other.isLanding);
    }
}
