namespace Velmora;

/// <summary>Decides what the fighting pair does: take a slot, keep the peace or exchange hits.</summary>
public sealed class ResolveMatchEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.ResolveMatch();
}
