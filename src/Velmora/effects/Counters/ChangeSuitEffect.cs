/*
 * Overwrites the owner's suit with the configured one, without the goal test that
 * ChangeSuitCoveredCardEffect makes on its card.
 */
namespace Velmora;

/// <summary>Gives the owner another suit.</summary>
public sealed class ChangeSuitEffect : Effect
{
    public SuitData newSuit;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceSuit(newSuit.suit);
}

public sealed class ChangeSuitEffectAsset : EffectAsset
{
    public SuitDataAsset newSuit;

    public override Effect Create() => new ChangeSuitEffect { newSuit = newSuit.Create() };
}
