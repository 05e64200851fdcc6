namespace Velmora;

/// <summary>Turns its owner to face right or left.</summary>
public sealed class FaceDirectionEffect : Effect
{
    public BoolData faceRight;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceDirection(faceRight.value);
}
