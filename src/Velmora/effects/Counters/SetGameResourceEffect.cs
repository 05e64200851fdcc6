/*
 * Overwrites a shared counter found by its resource key, whatever it held before, where
 * ChangeGameResourceEffect adds to it.
 */
namespace Velmora;

/// <summary>Sets a game-resource counter.</summary>
public sealed class SetGameResourceEffect : Effect
{
    public GameResourceData gameResource;
    public IntData value;

    /// <summary>
    /// The owner plays no part, and an entity for the resource must already exist.
    /// </summary>
    public override void Process(Contexts contexts, GameEntity owner) =>
        contexts.game.GetEntityWithGameResource(gameResource.gameResource)!.ReplaceCounter(value.value);
}

public sealed class SetGameResourceEffectAsset : EffectAsset
{
    public GameResourceDataAsset gameResource;
    public IntDataAsset value;

    public override Effect Create() =>
        new SetGameResourceEffect { gameResource = gameResource.Create(), value = value.Create() };
}
