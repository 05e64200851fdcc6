/*
 * Infects the card marked as the ability target, or the card LookUpTarget gives in its stead, and
 * keeps the mark on the card really infected.
 */
namespace Velmora;

/// <summary>A hero ability: infects its target, or the protector that steps in for it.</summary>
public sealed class InfectTargetEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        contexts.game.abilityTargetEntity is { } target ? [target] : [];

    /// <summary>
    /// Needs a non-empty array; GetTargets yields one entry at most.
    /// </summary>
    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets[0];

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        if (game.abilityTargetEntity is { } previous && LookUpTarget(contexts, owner) is { } target)
        {
            // The looked-up card differs from the marked one, so the mark moves to it before the
            // infection.
            if (!target.isAbilityTarget)
            {
                previous.isAbilityTarget = false;
                target.isAbilityTarget = true;
            }
            EntityService.singleton.InfectCard(target);
        }
        // Cleared even when nothing was infected, so no target is carried over to the next use.
        lookupTarget = null;
    }
}

public sealed class InfectTargetEffectAsset : EffectAsset
{
    public override Effect Create() => new InfectTargetEffect();
}
