/*
 * Rewards the owner's opponent in the current fight with a rank change and passes on the owner's
 * infection. Process finds the opponent from the owner's role, and PumpAfterSnack pays it out.
 */
namespace Velmora;

/// <summary>The card that killed the owner in a fight, or that the dead attacking owner could not beat, gains strength.</summary>
public sealed class GrantStrengthToKillerEffect : Effect
{
    public IntData strength;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        // The attacker must be alive and without magic immunity; the defender's branch below has
        // no immunity test.
        if (owner.isDefense && game.offenseEntity is { isDead: false, isMagicImmunity: false } attacker)
            PumpAfterSnack(contexts, attacker, game.defenseEntity!);
        if (owner.isOffense && owner.isDead && game.defenseEntity is { isDead: false } defender)
            PumpAfterSnack(contexts, defender, game.offenseEntity!);
    }

    /// <summary>
    /// The rank change waits at the front of the queue, while the pump flag, the sound and the
    /// infection take effect at once.
    /// </summary>
    public void PumpAfterSnack(Contexts contexts, GameEntity pump, GameEntity killed)
    {
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new ChangeRankEffect(strength.value), pump, null, addToFront: true);
        pump.isPumpAbility = true;
        EffectSounds.Play(contexts, b => b.gingerbreadSnack);
        if (!killed.isInfected || pump.isInfected) return;
        EntityService.singleton.InfectCard(pump);
        // Read again after InfectCard, so the achievement is reported only if the infection took
        // hold.
        if (pump.isInfected) GameLogicService.instance.Report(new InfectedMeatAchievement());
    }
}

public sealed class GrantStrengthToKillerEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset strength;

    public override Effect Create() => new GrantStrengthToKillerEffect { strength = strength.Create() };
}
