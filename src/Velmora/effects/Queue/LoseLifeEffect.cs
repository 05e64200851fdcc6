namespace Velmora;

/// <summary>Lowers the owner's rank without any of the damage rules. Built by code only.</summary>
public sealed class LoseLifeEffect : Effect
{
    public IntData loss;

    public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.LoseLife(owner, loss.value);
}
