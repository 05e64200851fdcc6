namespace Velmora;

/// <summary>Locks its owner and <see cref="defense"/> as the next pair to fight.</summary>
public sealed class LockOffenseDefenseEffect : Effect
{
    public GameEntity defense;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.StartNewCombat(owner, defense);
}
