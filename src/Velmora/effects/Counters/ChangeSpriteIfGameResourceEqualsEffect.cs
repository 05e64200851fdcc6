/*
 * Compares a shared counter with a threshold and, on an exact match, hands the owner to
 * ChangeSpriteEffect.SetPicture. The test is made once per Process call, so a counter that steps
 * from 2 to 4 past a threshold of 3 leaves the picture alone.
 */
namespace Velmora;

/// <summary>Shows another picture when a game-resource counter equals <see cref="threshold"/>.</summary>
public sealed class ChangeSpriteIfGameResourceEqualsEffect : Effect
{
    public SpriteData sprite;
    public IntData threshold;
    public GameResourceData gameResource;

    /// <summary>
    /// Answers without looking at the counter; the comparison is left to Process.
    /// </summary>
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var counter = contexts.game.GetEntityWithGameResource(gameResource.gameResource)!;
        // There is no else branch, so a mismatch does not bring back an earlier picture.
        if (counter.counter.value == threshold.value) ChangeSpriteEffect.SetPicture(owner, sprite);
    }
}

public sealed class ChangeSpriteIfGameResourceEqualsEffectAsset : EffectAsset
{
    public SpriteDataAsset sprite;
    public IntDataAsset threshold;
    public GameResourceDataAsset gameResource;

    public override Effect Create() => new ChangeSpriteIfGameResourceEqualsEffect
    {
        sprite = sprite.Create(), threshold = threshold.Create(), gameResource = gameResource.Create(),
    };
}
