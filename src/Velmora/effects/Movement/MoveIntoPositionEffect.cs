using System.Numerics;

namespace Velmora;

/// <summary>Places its owner at a position, with or without the move animation.</summary>
public sealed class MoveIntoPositionEffect : Effect
{
    public Vector2 pos;
    public bool isInstantMove;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.ReplacePosition(pos);
        owner.isInstantMove = isInstantMove;
    }
}
