/*
 * Swaps the owner's picture through ChangeSpriteEffect.SetPicture once its rank passes a limit,
 * and otherwise leaves the card untouched.
 */
namespace Velmora;

/// <summary>Shows another picture when the owner's rank is above <see cref="rank"/>.</summary>
public sealed class ChangeSpriteIfRankHigherEffect : Effect
{
    public SpriteData sprite;
    public IntData rank;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // The comparison is strict: with a limit of 5, rank 5 keeps its picture and rank 6 changes
        // it.
        if (owner.rank.value > rank.value) ChangeSpriteEffect.SetPicture(owner, sprite);
    }
}

public sealed class ChangeSpriteIfRankHigherEffectAsset : EffectAsset
{
    public SpriteDataAsset sprite;
    public IntDataAsset rank;

    public override Effect Create() => new ChangeSpriteIfRankHigherEffect { sprite = sprite.Create(), rank = rank.Create() };
}
