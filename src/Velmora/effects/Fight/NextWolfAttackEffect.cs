/*
 * Keeps a wolf attack going by queueing a new fight between the closest suitable wolf and the
 * owner.
 */
namespace Velmora;

/// <summary>The pack's next wolf attacks the defender that outlived the last one.</summary>
public sealed class NextWolfAttackEffect : CallWolvesEffect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var defense = contexts.game.defenseEntity;
        // Immobile wolves and those of the defender's suit are passed over.
        var wolf = GetClosestWolves(contexts, owner)
            .FirstOrDefault(w => !w.isImmobile && !(defense is not null && Equals(w.suit.value, defense.suit.value)));
        if (wolf is null) return;
        // Clears the old fight before the new one is queued; with no wolf left, nothing is cleared
        // here.
        GameLogicService.instance.CombatCleanup();
        GameLogicService.instance.EnqueueCombatSequence(contexts, wolf, owner);
    }
}
