/*
 * Swaps the stacking order of two cards by rewriting their positions: the owner gets the exact
 * spot of the flip reaction target, and that target moves one step down. IsValidTarget is asked at
 * activation and again in Process, so a target that has gone by then ends in the no-target
 * routine.
 */
namespace Velmora;

/// <summary>Hides under the card that has just been revealed: the owner takes its place and it lies on the owner.</summary>
public sealed class EscapeUnderEnteringCardEffect : Effect
{
    public bool IsValidTarget(Contexts contexts, GameEntity owner) =>
        contexts.game.flipReactionTargetEntity is { isDead: false, isGoal: false, isBoss: false, hasPosition: true };

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => IsValidTarget(contexts, owner);

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!IsValidTarget(contexts, owner))
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        var entering = contexts.game.flipReactionTargetEntity!;
        var spot = entering.position.value;
        owner.ReplacePosition(spot);
        owner.isCovered = true;
        // The revealed card goes 0.33 lower, so a spot at Y 1.0 leaves the owner at 1.0 and the
        // card at 0.67.
        entering.ReplacePosition(spot with { Y = spot.Y - 0.33f });
        owner.isInstantMove = true;
    }
}

public sealed class EscapeUnderEnteringCardEffectAsset : EffectAsset
{
    public override Effect Create() => new EscapeUnderEnteringCardEffect();
}
