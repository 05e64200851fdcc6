/*
 * Feeds presses, moves, releases and keys into a PlayBoard and checks the flags, sounds and
 * entities that come out. A gesture starts with Press, which picks what lies under the finger;
 * Move then turns it into a drag, a tremble or a tooltip hold, and Release drops or cancels. Drag
 * bundles the three and leaves the finger down when release is false. The input flags on the board
 * decide whether a press may act at all, so tests set them before the gesture they affect.
 */
using System.Numerics;
using Velmora.Engine;
using Xunit;

namespace Velmora.Tests.Play;

public class InputControllerTests
{
    /// <summary>
    /// The limit itself is still a press: 0.25 does not drag, 0.26 does.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.26f, true)]
    public void A_press_becomes_a_drag_only_beyond_the_threshold(float distance, bool drags)
    {
        using var b = new PlayBoard();
        var card = b.Card(0, 0);
        b.Press(Vector2.Zero);
        b.Move(new Vector2(distance, 0));

        Assert.Equal(drags, b.input.isDragging);
        Assert.Equal(drags, card.isDragStart);
        // the drag-over choice runs in the frame the drag starts: over nothing but itself
        Assert.Equal(drags, card.isDragOver);
        // The origin is read only when a drag has begun, as a mere press gives it no value to
        // compare.
        if (drags) Assert.Equal(card.position.value, b.input.dragOrigin.pos);
        Assert.True(card.isTouched);
    }

    [Fact]
    public void Dropping_a_card_on_another_marks_the_target_and_ends_the_drag()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0, b.registry.red);
        var target = b.Card(2, 0, b.registry.blue);
        b.Press(Vector2.Zero);
        b.Move(new Vector2(0.5f, 0));
        // Switched off after the drag has started, so that the card is found by the press but not
        // by the probes over the target.
        b.ColliderOff(dragged);
        b.Move(new Vector2(2, 0));
        Assert.True(target.isDragOver);
        Assert.False(dragged.isDragOver);

        b.Release(new Vector2(2, 0));
        Assert.True(target.isDrop);
        // The release turns the drag-over mark into a drop mark; the two are not left on together.
        Assert.False(target.isDragOver);
        // This flag outlives a successful drop, whereas a cancel clears it.
        Assert.True(dragged.isDragStart);
        Assert.False(b.input.isDragging);
        Assert.False(dragged.isTouched);
        Assert.Equal(0, b.SoundRequests("dropReturn"));
    }

    [Fact]
    public void Releasing_over_the_card_itself_cancels()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0);
        // The 0.3 move is enough to start a drag, and with its collider still on the card lies
        // over itself, so the release cancels.
        b.Drag(Vector2.Zero, new Vector2(0.3f, 0));

        Assert.False(b.input.isDragging);
        Assert.False(dragged.isDragStart);
        Assert.False(dragged.isDragOver);
        Assert.False(dragged.isDrop);
        Assert.Equal(1, b.SoundRequests("dropReturn"));
    }

    [Fact]
    public void Releasing_over_nothing_valid_cancels_and_a_same_colour_card_raises_the_hint()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0, b.registry.red);
        var ally = b.Card(2, 0, b.registry.red);
        b.Press(Vector2.Zero);
        b.Move(new Vector2(0.5f, 0));
        b.ColliderOff(dragged);
        b.Move(new Vector2(2, 0));
        // The ally shares the red suit and is refused, so the dragged card remains its own
        // drag-over.
        Assert.True(dragged.isDragOver);
        Assert.False(ally.isDragOver);

        b.Release(new Vector2(2, 0));
        Assert.False(ally.isDrop);
        Assert.False(dragged.isDragStart);
        // The hint is raised as a flag on a single entity, in addition to the normal cancel with
        // its return sound.
        Assert.Single(b.game.GetEntities(), e => e.isSameColorDrop);
        Assert.Equal(1, b.SoundRequests("dropReturn"));
    }

    [Fact]
    public void An_ability_drag_aims_at_its_target_and_a_cancelled_one_sounds_its_own_return()
    {
        using var b = new PlayBoard();
        var piece = b.AbilityPiece(0, -3);
        var target = b.Card(0, 0);
        b.Press(new Vector2(0, -3));
        // Half a unit starts the drag while the arrow is still far from the card, so the start can
        // be checked before there is a target.
        b.Move(new Vector2(0, -2.5f));
        Assert.True(piece.isAbilityDrag && piece.isDragStart);
        Assert.Equal(1, b.SoundRequests("arrowDragStart"));
        b.Move(Vector2.Zero);
        Assert.True(target.isDragOver);
        b.Release(Vector2.Zero);
        Assert.True(target.isAbilityTarget);
        Assert.False(target.isDrop);
        Assert.False(piece.isAbilityDrag);
        Assert.True(piece.isDragStart);

        // The successful shot leaves both marks set. They are cleared by hand so that the
        // cancelled drag starts clean and its own effects can be read.
        piece.isDragStart = false;
        target.isAbilityTarget = false;
        b.Drag(new Vector2(0, -3), new Vector2(0.3f, -3));
        Assert.Equal(1, b.SoundRequests("arrowDropReturn"));
        Assert.False(piece.isAbilityDrag || piece.isDragStart || piece.isAbilityTarget);
    }

    [Fact]
    public void An_ability_that_needs_no_target_gets_nothing()
    {
        using var b = new PlayBoard();
        var piece = b.AbilityPiece(0, 0, requiresTarget: false);
        b.Drag(Vector2.Zero, new Vector2(1, 0), release: false);
        // Such a piece is ignored rather than refused: it neither drags nor trembles.
        Assert.False(b.input.isDragging || piece.isTremble || piece.isDragStart);
    }

    [Fact]
    public void An_immobile_press_trembles_once_and_blocks_dragging_until_the_finger_is_lifted()
    {
        using var b = new PlayBoard();
        var faceDown = b.Card(0, 0, faceUp: false);
        b.Press(Vector2.Zero);
        b.Move(new Vector2(0.3f, 0));
        // The second move is also beyond the threshold, yet the sound count stays at one because
        // the press has already been answered.
        b.Move(new Vector2(0.6f, 0));
        Assert.True(faceDown.isTremble);
        Assert.Equal(1, b.SoundRequests("immobileChains"));
        Assert.False(b.input.isDragging);

        // the press point stays on the face-down card, so a movable card beside it does not start a drag
        faceDown.isTremble = false;
        // Turning the card face up makes it movable in mid-press, which shows that the block
        // belongs to the press and not to the card's present state.
        faceDown.isFaceUp = true;
        b.Move(new Vector2(0.9f, 0));
        Assert.False(b.input.isDragging);
        Assert.False(faceDown.isTremble);
        b.Release(new Vector2(0.9f, 0));

        // a new press can drag it
        b.Drag(Vector2.Zero, new Vector2(0.3f, 0), release: false);
        Assert.True(b.input.isDragging);
    }

    [Fact]
    public void An_immobile_card_trembles_unless_it_is_elevated()
    {
        using var b = new PlayBoard();
        var card = b.Card(0, 0);
        card.AddTraits([b.registry.immobile]);
        b.Drag(Vector2.Zero, new Vector2(0.3f, 0));
        Assert.True(card.isTremble);
        Assert.False(card.isDragStart);

        // Nothing in the gesture clears the tremble, so it is reset here before the elevated case.
        // Elevation then overrides the immobile trait.
        card.isTremble = false;
        card.isElevated = true;
        b.Drag(Vector2.Zero, new Vector2(0.3f, 0), release: false);
        Assert.True(card.isDragStart);
    }

    [Fact]
    public void Holding_still_grows_the_ring_and_then_opens_the_tooltip_once()
    {
        using var b = new PlayBoard();
        var card = b.Card(0, 0);
        b.Press(Vector2.Zero);
        // Counting the moves, the hold lasts 0.2, 0.45, 0.70 and 0.96 seconds. That gives no ring,
        // a ring at 0, a ring at half, and then the tooltip. A quarter of a second thus adds half
        // a ring.
        b.Move(Vector2.Zero, 0.2f);
        Assert.False(b.input.hasTooltipHoldTimer);
        b.Move(Vector2.Zero, 0.25f);
        Assert.Equal(0f, b.input.tooltipHoldTimer.percent, 3);
        b.Move(Vector2.Zero, 0.25f);
        Assert.Equal(0.5f, b.input.tooltipHoldTimer.percent, 3);
        Assert.Equal(card.position.value, b.input.tooltipHoldTimer.pos);
        b.Move(Vector2.Zero, 0.26f);
        Assert.Equal(TooltipType.InGame, card.tooltip.type);
        Assert.False(b.input.hasTooltipHoldTimer);

        // held on: the timer stays while the tooltip shows, so there is neither a ring nor a second tooltip
        for (var i = 0; i < 5; i++) b.Move(Vector2.Zero, 0.3f);
        Assert.False(b.input.hasTooltipHoldTimer);
        b.Release(Vector2.Zero);

        // a tap only closes it; its release does nothing either
        b.Press(Vector2.Zero);
        Assert.False(card.hasTooltip);
        b.Release(Vector2.Zero);
        Assert.False(b.input.isDragging);
    }

    [Fact]
    public void Holding_the_hero_shows_neither_ring_nor_tooltip()
    {
        using var b = new PlayBoard();
        var hero = b.AbilityPiece(0, 0, hero: true);
        b.Press(Vector2.Zero);
        // Six moves of 0.3 make 1.8 seconds, nearly twice the hold that opens a card's tooltip.
        for (var i = 0; i < 6; i++) b.Move(Vector2.Zero, 0.3f);
        Assert.False(b.input.hasTooltipHoldTimer);
        Assert.False(hero.hasTooltip);
    }

    [Fact]
    public void While_waiting_for_a_target_a_tap_selects_it_and_nothing_drags()
    {
        using var b = new PlayBoard();
        // Normal input is off and the board waits for a choice, so only entities marked
        // isPotentialTarget respond to a tap.
        b.input.isAllowInput = false;
        b.input.isAwaitInput = true;
        var target = b.Card(0, 0);
        target.isPotentialTarget = true;
        var other = b.Card(2, 0);
        b.Press(new Vector2(2, 0));
        Assert.False(other.isSelectedTarget);
        b.Release(new Vector2(2, 0));
        b.Press(Vector2.Zero);
        // The choice is made on the press, before any release, and the long move after it starts
        // no drag.
        Assert.True(target.isSelectedTarget);
        b.Move(new Vector2(1, 0));
        Assert.False(b.input.isDragging);
    }

    [Fact]
    public void After_a_level_load_the_finger_still_down_is_ignored_until_lifted()
    {
        using var b = new PlayBoard();
        var card = b.Card(0, 0);
        b.Press(Vector2.Zero);
        // The flag is set while the finger is down, as when a level loads in the middle of a
        // press.
        b.input.isRestartAftermath = true;
        b.Move(new Vector2(1, 0));
        b.Release(new Vector2(1, 0));
        Assert.False(b.input.isDragging);
        // Lifting the finger does not clear the flag. The next press does, and that same press can
        // already start a drag.
        Assert.True(b.input.isRestartAftermath);

        b.Press(Vector2.Zero);
        Assert.False(b.input.isRestartAftermath);
        b.Move(new Vector2(0.3f, 0));
        Assert.True(card.isDragStart);
    }

    [Fact]
    public void Without_input_allowed_or_off_the_game_screen_the_board_does_not_react()
    {
        using var b = new PlayBoard();
        var card = b.Card(0, 0);
        b.input.isAllowInput = false;
        b.Drag(Vector2.Zero, new Vector2(1, 0), release: false);
        Assert.False(card.isDragStart || card.isTouched);
        // The finger is lifted so that the second half begins with a press of its own.
        b.Release(new Vector2(1, 0));

        // Input is allowed again, so the menu screen is now the only thing that keeps the card
        // still.
        b.input.isAllowInput = true;
        b.game.ReplaceCurrentScreen(GameScreens.Menu);
        b.Drag(Vector2.Zero, new Vector2(1, 0), release: false);
        Assert.False(card.isDragStart);
    }

    [Fact]
    public void A_press_while_a_card_is_elevated_elsewhere_cancels_the_elevation()
    {
        using var b = new PlayBoard();
        var lifted = b.Card(0, 0);
        lifted.isElevated = true;
        b.Card(2, 0);
        b.Press(Vector2.Zero);
        b.Release(Vector2.Zero);
        // Pressing the elevated card itself must not cancel its elevation.
        Assert.DoesNotContain(b.input.GetEntities(), e => e.isCancelElevate);
        // The press lands on the other card, and the cancel request appears as an entity in the
        // input context, not as a flag on the lifted card.
        b.Press(new Vector2(2, 0));
        Assert.Contains(b.input.GetEntities(), e => e.isCancelElevate);
    }

    /// <summary>
    /// In the saga the hero becomes draggable from index 3 to index 4. The puzzle row uses index 10
    /// to show that a later level makes no difference there, and the daily and endless rows use 0
    /// to show that they do not depend on it.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Saga, 3, false)]
    [InlineData(GameModes.Saga, 4, true)]
    [InlineData(GameModes.Puzzle, 10, false)]
    [InlineData(GameModes.Daily, 0, true)]
    [InlineData(GameModes.Endless, 0, true)]
    public void The_hero_is_dragged_only_where_a_face_kill_is_allowed(GameModes mode, int sagaIndex, bool drags)
    {
        using var b = new PlayBoard();
        b.game.ReplaceGameMode(mode);
        var levels = b.contexts.refs.levelsManager.value;
        // An index past the end of the saga list gets an empty level, so the rows do not rely on
        // how many levels there are.
        var level = sagaIndex < levels.sagaLevels.Count ? levels.sagaLevels[sagaIndex] : new LevelAsset();
        b.contexts.refs.ReplaceLoadedLevel(level);
        var hero = b.AbilityPiece(0, 0, hero: true);
        b.Drag(Vector2.Zero, new Vector2(0.3f, 0), release: false);
        Assert.Equal(drags, hero.isAbilityDrag);
        // A hero that may not be dragged stays quiet, unlike an immobile card, which trembles.
        Assert.False(hero.isTremble);
    }

    [Fact]
    public void Developer_keys_work_only_in_developer_mode()
    {
        using var b = new PlayBoard();
        b.KeyDown(Key.LeftShift, Key.V);
        Assert.False(b.game.hasGameOver);

        DevOptions.enabled = true;
        b.KeyDown(Key.LeftShift, Key.V);
        Assert.Equal(GameOverStates.Victory, b.game.gameOver.state);
        b.KeyDown(Key.LeftShift, Key.T);
        Assert.True(b.input.isSkipTurn);
        b.KeyDown(Key.C);
        // After C there is exactly one entity with a game over, so the key adds no second one
        // beside the victory.
        Assert.Single(b.game.GetEntities(), e => e.hasGameOver);
    }

    [Theory]
    [InlineData(new[] { Key.Keypad3, Key.Keypad1 }, 0.5f)]
    [InlineData(new[] { Key.Keypad1, Key.Keypad2 }, 1f)]
    [InlineData(new[] { Key.Keypad3 }, 2f)]
    public void Game_speed_keys(Key[] keys, float scale)
    {
        using var b = new PlayBoard();
        DevOptions.enabled = true;
        // The starting scale differs from all three expected values, so a key that did nothing
        // would fail. Of keys pressed together one value wins: 3 with 1 ends at 0.5, and 1 with 2
        // at 1.
        b.frame.timeScale = 0.25f;
        b.KeyDown(keys);
        Assert.Equal(scale, b.frame.timeScale);
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        using var b = new PlayBoard();
        b.KeyDown(Key.Escape);
        Assert.Single(b.input.GetEntities(), e => e.isEscapeButtonPressed);
    }

    [Fact]
    public void The_drag_position_keeps_the_grip_of_the_press()
    {
        using var b = new PlayBoard();
        var card = b.Card(1, 1);
        // The press is off centre by (0.2, -0.1). With the pointer at (2.2, 0.4), taking that
        // offset away puts the card at (2, 0.5) instead of snapping its centre to the finger.
        b.Press(new Vector2(1.2f, 0.9f));
        b.Move(new Vector2(2.2f, 0.4f));
        var p = InputController.GetDragPosition(card);
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
    }
}
