/*
 * Creates a separate game entity that carries an energy blast from the owner to the hero. Both
 * effects go through the static Launch, and neither changes any rank or energy itself.
 */
namespace Velmora;

/// <summary>An energy projectile from the owner to the hero, for show only.</summary>
public sealed class LaunchEnergyProjectileEffect : Effect
{
    /// <summary>
    /// Reports no need for activation, yet Process still launches whenever it is called, as it
    /// makes no check of its own.
    /// </summary>
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => Launch(contexts, owner);

    /// <summary>
    /// A hero must exist at this point: the null-forgiving mark only quiets the compiler and checks
    /// nothing at run time.
    /// </summary>
    internal static void Launch(Contexts contexts, GameEntity owner) =>
        contexts.game.CreateEntity().AddBlast(1, BlastType.Energy, owner, contexts.game.heroEntity!);
}

public sealed class LaunchEnergyProjectileEffectAsset : EffectAsset
{
    public override Effect Create() => new LaunchEnergyProjectileEffect();
}

/// <summary>The same projectile, launched where a pickup gives energy.</summary>
public sealed class EnergyPickupBlastFakeEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => LaunchEnergyProjectileEffect.Launch(contexts, owner);
}

public sealed class EnergyPickupBlastFakeEffectAsset : EffectAsset
{
    public override Effect Create() => new EnergyPickupBlastFakeEffect();
}
