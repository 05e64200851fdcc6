/*
 * Checks when the tutorial manager refuses a drag on the abilities level, and what the player sees
 * of a refusal. Setup builds a fresh board for each case, and the caller disposes it. One test
 * asks the manager directly, the other goes through a real drag.
 */
using System.Numerics;
using Xunit;

namespace Velmora.Tests.Play;

public class TutorialDragTests
{
    static (PlayBoard board, TutorialManagerAsset tutorial, GameEntity card) Setup(int turn, bool mixedRanks = true,
        bool holdsAbility = true, bool onIntroLevel = true)
    {
        var b = new PlayBoard();
        var intro = new LevelAsset { name = "intro" };
        var tutorial = new TutorialManagerAsset
        {
            abilitiesIntroLevel = intro,
            abilitiesIntroLevelForceShrink = new TutorialStepAsset { name = "shrink" },
            abilitiesIntroLevelForceMultiply = new TutorialStepAsset { name = "multiply" },
        }.Init();
        // Manager and board must hold the same intro instance for the level to count as the
        // abilities level; the other case loads a different one.
        b.contexts.refs.ReplaceTutorialManager(tutorial);
        b.contexts.refs.ReplaceLoadedLevel(onIntroLevel ? intro : new LevelAsset { name = "other" });
        b.game.ReplaceTurnNumber(turn);
        var card = b.Card(0, 0, rank: 2);
        b.Card(2, 0, rank: mixedRanks ? 3 : 2);
        if (holdsAbility) b.AbilityPiece(-2, -3);
        return (b, tutorial, card);
    }

    /// <summary>
    /// Turns 3 and 4 refuse and show a step, turn 6 refuses without one, and turn 2 lets the drag
    /// through. The last three rows each switch off one condition at turn 6.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, true, false, null)]
    [InlineData(3, true, true, true, true, "shrink")]
    [InlineData(4, true, true, true, true, "multiply")]
    [InlineData(6, true, true, true, true, null)]
    [InlineData(6, false, true, true, false, null)]
    [InlineData(6, true, false, true, false, null)]
    [InlineData(6, true, true, false, false, null)]
    public void The_abilities_level_refuses_drags_while_ranks_differ_and_an_ability_is_held(int turn, bool mixedRanks,
        bool holdsAbility, bool onIntroLevel, bool refused, string? step)
    {
        var (b, tutorial, card) = Setup(turn, mixedRanks, holdsAbility, onIntroLevel);
        using (b)
        {
            Assert.Equal(refused, tutorial.DoInterruptDragLevel(card));
            Assert.Equal(step, b.game.hasTutorial ? b.game.tutorial.step.name : null);
        }
    }

    [Fact]
    public void A_refused_card_trembles_instead_of_being_dragged()
    {
        var (b, _, card) = Setup(5);
        using (b)
        {
            // Without a release the card is examined while the pointer still holds it.
            b.Drag(Vector2.Zero, new Vector2(0.3f, 0), release: false);
            Assert.False(card.isDragStart);
            Assert.True(card.isTremble);
            Assert.Equal(1, b.SoundRequests("immobileChains"));
        }
    }
}
