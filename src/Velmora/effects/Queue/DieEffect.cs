namespace Velmora;

/// <summary>
/// Kills its owner: the card is marked dead, plays its death sound, feeds the reaper, runs its last words at
/// once and, with rebirth, waits on the rebirth stack. The dead card is cleared away once the effect is over.
/// </summary>
public class DieEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.isDead = true;
        var processor = contexts.refs.effectsProcessor.obj;
        if (!owner.hasCard || owner.card.obj.Equals(processor.blank)) return;
        contexts.sound.CreateEntity().AddPlayDeathSound(owner.card.obj.name);
        GameLogicService.instance.ReapSoul(contexts, owner);
        processor.ProcessTriggeredEffects(processor.onBeforeDeath, owner);
        if (!owner.hasRebirth) return;
        var stack = contexts.game.hasRebirthStack ? contexts.game.rebirthStack.stack : new Stack<Card>();
        stack.Push(owner.card.obj);
        contexts.game.ReplaceRebirthStack(stack);
    }
}

public sealed class DieEffectAsset : EffectAsset
{
    public override Effect Create() => new DieEffect();
}
