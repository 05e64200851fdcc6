using System.Numerics;

namespace Velmora;

/// <summary>Brings an attacker to just below and beside the card it is about to fight.</summary>
public sealed class JumpIntoPositionEffect : Effect
{
    public Vector2 pos;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplacePosition(pos);
}
