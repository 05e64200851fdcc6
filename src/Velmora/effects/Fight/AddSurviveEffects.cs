/*
 * Runs after the blows and queues the survive triggers for whichever fighters are still alive. The
 * offense is queued first, and that call order is what lets the defender's effects run first.
 */
namespace Velmora;

/// <summary>Queues the survive effects of the fighters still alive; the defender's run first.</summary>
public sealed class AddSurviveEffects : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        if (game.offenseEntity is { isDead: false } offense)
            processor.EnqueueTriggeredEffects(processor.onSurviveOffense, offense, true);
        // A slot can be the defense too, but it is no fighter and triggers nothing.
        if (game.defenseEntity is { isDead: false, isSlot: false } defense)
            processor.EnqueueTriggeredEffects(processor.onSurviveDefense, defense, true);
    }
}
