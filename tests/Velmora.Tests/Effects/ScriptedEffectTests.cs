/*
 * Pins effects whose result lies mostly outside a card's rank: the end of a level, the row of
 * abilities, an aura and a sound. The first three are processed directly and read at once; the
 * sound goes through the queue, because its place after the marker is what counts.
 */
namespace Velmora.Tests.Effects;

public class ScriptedEffectTests
{
    [Fact]
    public void A_lost_level_keeps_one_holder_of_its_end()
    {
        using var b = new Bench();
        var ship = b.Card("purple", 3, 0, 0);
        // An end is already recorded, so the loss has to overwrite it. Running the effect twice
        // must still leave one entity holding the state.
        b.game.SetGameOver(GameOverStates.Victory);
        new BrokenSpaceshipLossEffect().Process(b.contexts, ship);
        new BrokenSpaceshipLossEffect().Process(b.contexts, ship);
        Assert.Equal(GameOverStates.NoHopeLeft, b.game.gameOver.state);
        Assert.Single(b.game.GetEntities(), e => e.hasGameOver);
    }

    [Fact]
    public void A_fifth_ability_replaces_the_rightmost_of_four()
    {
        using var b = new Bench();
        b.contexts.refs.ReplaceAbilityRoot(new System.Numerics.Vector2(1, -5));
        var acquire = new AcquireAbilityEffect { ability = new AbilityData { abilityName = "elevate" } };
        var card = b.Card("gold", 1, 0, 0);
        for (var i = 0; i < 5; i++) acquire.Process(b.contexts, card);
        var pieces = b.game.GetEntities().Where(e => e.hasAbility && !e.isHero).ToList();
        Assert.Equal(4, pieces.Count(p => !p.isDead));
        // Five pieces were made. The replaced one is only marked dead and is still found, because
        // nothing is run to clear it away.
        Assert.Single(pieces, p => p.isDead);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_doves_aura_shows_only_while_a_dove_keeps_the_peace(bool dove, bool aura)
    {
        using var b = new Bench();
        if (dove) b.Card("blue", 1, 3, 0, name: "dove");
        var owner = b.Card("blue", 1, 0, 0);
        new DoveActivationAuraEffect().Process(b.contexts, owner);
        Assert.Equal(aura, owner.isActivationAura);
        // The sound is an entity in its own context, so looking for it among the game entities
        // would find nothing.
        Assert.Equal(aura, b.contexts.sound.GetEntities().Any(s => s.hasPlaySound));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_plays_after_the_activation_only_when_asked(bool activation)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var card = b.Card("red", 2, 0, 0);
        var trace = b.Trace();
        b.Enqueue(new PlaySoundEffect { clipData = new AudioClipData { clip = "genericActivation" }, requiresActivation = new BoolData { value = activation } }, card);
        b.Run();
        Assert.Equal(activation, trace.Contains("ActivationMarkerDelayEffect"));
        // The sound comes last in both rows; asking for an activation only puts the marker ahead
        // of it.
        Assert.Equal("PlaySoundEffect", trace[^1]);
    }
}
