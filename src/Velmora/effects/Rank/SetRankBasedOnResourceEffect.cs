namespace Velmora;

/// <summary>Takes the value of a game-resource counter as rank, or the card's base rank while it is 0.</summary>
public sealed class SetRankBasedOnResourceEffect : Effect
{
    public GameResourceData gameResource;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var counter = contexts.game.GetEntityWithGameResource(gameResource.gameResource)!.counter.value;
        owner.ReplaceRank(counter != 0 ? counter : owner.baseRank.value);
    }
}

public sealed class SetRankBasedOnResourceEffectAsset : EffectAsset
{
    public GameResourceDataAsset catLife;

    public override Effect Create() => new SetRankBasedOnResourceEffect { gameResource = catLife.Create() };
}
