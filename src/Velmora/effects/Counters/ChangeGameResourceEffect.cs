/*
 * Shifts a shared counter, looked up by its resource key and not taken from the owner, by a signed
 * modifier.
 */
namespace Velmora;

/// <summary>Adds to a game-resource counter (no bound).</summary>
public sealed class ChangeGameResourceEffect : Effect
{
    public GameResourceData gameResource;
    public IntData modifier;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // The lookup must find an entity that already carries a counter; the null-forgiving mark
        // checks nothing at run time.
        var counter = contexts.game.GetEntityWithGameResource(gameResource.gameResource)!;
        // A counter at 3 with a modifier of -5 ends at -2.
        counter.ReplaceCounter(counter.counter.value + modifier.value);
    }
}

public sealed class ChangeGameResourceEffectAsset : EffectAsset
{
    public GameResourceDataAsset gameResource;
    public IntDataAsset modifier;

    public override Effect Create() =>
        new ChangeGameResourceEffect { gameResource = gameResource.Create(), modifier = modifier.Create() };
}
