namespace Velmora;

/// <summary>Locks its owner and <see cref="defense"/> as the next pair to fight.</summary>
public sealed class LockOffenseDefenseEffect : Effect
{
    public GameEntity defense;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // the card to fight may have died or gone since the attack was queued: there is nothing to lock
        if (!defense.isEnabled || defense.isDead) return;
        GameLogicService.instance.StartNewCombat(owner, defense);
    }
}
