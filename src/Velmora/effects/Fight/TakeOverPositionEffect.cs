using System.Numerics;

namespace Velmora;

/// <summary>Moves its owner onto a place left free.</summary>
public sealed class TakeOverPositionEffect : Effect
{
    public Vector2 defensePosition;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.TakeOver(owner, defensePosition);
}
