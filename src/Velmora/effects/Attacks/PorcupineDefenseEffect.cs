namespace Velmora;

/// <summary>The porcupine bristles: +2 rank, unless that was already done during the drag.</summary>
public sealed class PorcupineDefenseEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isDragOverEffectActive) return;
        new ChangeRankEffect(2).Process(contexts, owner);
    }
}

public sealed class PorcupineDefenseEffectAsset : EffectAsset
{
    public override Effect Create() => new PorcupineDefenseEffect();
}
