namespace Velmora;

/// <summary>Draws the rank circle on the current ability target, whoever owns the effect.</summary>
public sealed class ProcRankChangeCircleEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) =>
        contexts.game.abilityTargetEntity!.isRankChangeCircle = true;
}

public sealed class ProcRankChangeCircleEffectAsset : EffectAsset
{
    public override Effect Create() => new ProcRankChangeCircleEffect();
}
