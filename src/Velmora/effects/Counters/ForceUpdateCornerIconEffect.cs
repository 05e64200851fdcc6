namespace Velmora;

/// <summary>Makes the card view decide its ability-corner icon again. Built by code only.</summary>
public sealed class ForceUpdateCornerIconEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.isUpdateCornerIcon = true;
}
