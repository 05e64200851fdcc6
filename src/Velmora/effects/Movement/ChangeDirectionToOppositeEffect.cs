/*
 * Flips the stored facing flag, so running it twice restores the first direction.
 */
namespace Velmora;

/// <summary>Turns its owner round.</summary>
public sealed class ChangeDirectionToOppositeEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceDirection(!owner.direction.faceRight);
}
