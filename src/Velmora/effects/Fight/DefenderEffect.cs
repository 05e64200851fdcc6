namespace Velmora;

/// <summary>Its owner steps in front of the attacked ally and takes the fight in its place.</summary>
public sealed class DefenderEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var attacked = contexts.game.defenseLockEntity;
        if (attacked is null) return;
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new PutOnTopEffect { defense = attacked }, owner, null, addToFront: true);
        attacked.isDefenseLock = false;
        owner.isDefenseLock = true;
    }
}
