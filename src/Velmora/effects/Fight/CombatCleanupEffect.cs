namespace Velmora;

/// <summary>Ends the fight: the fighters and the saved fight values are cleared.</summary>
public sealed class CombatCleanupEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.CombatCleanup();
}

public sealed class CombatCleanupEffectAsset : EffectAsset
{
    public override Effect Create() => new CombatCleanupEffect();
}
