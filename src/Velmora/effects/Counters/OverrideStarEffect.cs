namespace Velmora;

/// <summary>Decides whether the owner's ability corner shows its icon, whatever its traits say.</summary>
public sealed class OverrideStarEffect : Effect
{
    public BoolData doHide;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceStarOverride(doHide.value);
}

public sealed class OverrideStarEffectAsset : EffectAsset
{
    public BoolDataAsset doHide;

    public override Effect Create() => new OverrideStarEffect { doHide = doHide.Create() };
}
