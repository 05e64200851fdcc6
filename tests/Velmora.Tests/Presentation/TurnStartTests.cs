/*
 * Loads a saga level into the full scene and waits for the turn start to end, which depends on the
 * card views finishing their flips; the uncovered cards must then be face up, with a view, and
 * input allowed.
 */
namespace Velmora.Tests.Presentation;

public class TurnStartTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_loaded_level_reaches_the_main_phase_through_the_real_card_views(int level)
    {
        using var rig = new SceneRig();
        rig.scene.controller.LoadLevelSaga(level);
        rig.Step();
        rig.game.ReplaceCurrentScreen(GameScreens.Game);

        // only the card views complete the flips: the turn start can end only through them
        rig.SecondsUntil(() => rig.game.hasGamePhase && rig.game.gamePhase.phase == GamePhases.Main, maxSeconds: 20f);

        // Covered cards are left out, as they need not be face up yet.
        var cards = rig.game.GetEntities().Where(e => e.hasCard && !e.isDead && !e.isCovered).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, c =>
        {
            Assert.True(c.isFaceUp);
            Assert.False(c.hasFlippingFaceUp);
            Assert.True(c.hasView);
        });
        Assert.True(rig.contexts.input.isAllowInput);
    }
}
