namespace Velmora;

/// <summary>Turns its owner towards the further edge of the board.</summary>
public sealed class FaceFurtherEdgeEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // an attacker is off the board for its fight (a rider that dismounts into a walker): it stands on the defender
        var x = owner.hasPosition ? owner.position.value.X : DismountTransformEffect.PositionInFight(contexts.game, owner).X;
        new FaceDirectionEffect { faceRight = new BoolData { value = x <= 2.0f } }.Process(contexts, owner);
    }
}

public sealed class FaceFurtherEdgeEffectAsset : EffectAsset
{
    public override Effect Create() => new FaceFurtherEdgeEffect();
}
