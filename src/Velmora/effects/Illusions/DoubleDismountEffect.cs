namespace Velmora;

/// <summary>
/// A dismount into one of two mounts. Once the second is drawn this instance keeps it for every later run.
/// </summary>
public sealed class DoubleDismountEffect : DismountTransformEffect
{
    public CardData secondTransformInto;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (RandomService.game.Float(0f, 1f) > 0.5f) transformInto = secondTransformInto;
        base.Process(contexts, owner);
    }
}

public sealed class DoubleDismountEffectAsset : EffectAsset
{
    public CardDataAsset transformInto;
    public CardDataAsset secondTransformInto;

    public override Effect Create() => new DoubleDismountEffect
    {
        transformInto = transformInto.Create(),
        secondTransformInto = secondTransformInto.Create(),
        isNewCard = new BoolData { value = true },
    };
}
