namespace Velmora;

/// <summary>Ends the owner's rebirths once a game-resource counter reaches the limit.</summary>
public sealed class RebornLimitEffect : Effect
{
    public GameResourceData resource;
    public IntData limit;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (PushIntoRebornStackEffect.CounterOf(contexts, resource.gameResource) == limit.value)
            owner.RemoveTrait(contexts.refs.effectsProcessor.obj.rebirth);
    }
}

public sealed class RebornLimitEffectAsset : EffectAsset
{
    public GameResourceDataAsset resource;
    public IntDataAsset limit;

    public override Effect Create() => new RebornLimitEffect { resource = resource.Create(), limit = limit.Create() };
}

/// <summary>A cat has nine lives: at the ninth it no longer comes back.</summary>
public sealed class CatRebornLimitEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (PushIntoRebornStackEffect.CounterOf(contexts, processor.catLife) == 9) owner.RemoveTrait(processor.rebirth);
    }
}

public sealed class CatRebornLimitEffectAsset : EffectAsset
{
    public override Effect Create() => new CatRebornLimitEffect();
}
