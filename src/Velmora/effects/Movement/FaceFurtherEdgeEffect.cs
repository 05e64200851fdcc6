namespace Velmora;

/// <summary>Turns its owner towards the further edge of the board.</summary>
public sealed class FaceFurtherEdgeEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) =>
        new FaceDirectionEffect { faceRight = new BoolData { value = owner.position.value.X <= 2.0f } }.Process(contexts, owner);
}

public sealed class FaceFurtherEdgeEffectAsset : EffectAsset
{
    public override Effect Create() => new FaceFurtherEdgeEffect();
}
