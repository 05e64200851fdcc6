/*
 * Lowers the owner's rank around a fight, using the strengths cached for that fight. Process picks
 * the baseline by the owner's role, and SetNewStrength writes the result and clears the drag
 * flags.
 */
namespace Velmora;

/// <summary>After a fight the owner's strength falls back to what it had when the fight was locked, less <see cref="extra"/>.</summary>
public sealed class ExtraStrengthDownEffect : Effect
{
    public IntData extra;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        if (!owner.isDefense && !owner.isOffense)
        {
            // Outside a fight the rank stops at 1: rank 3 less 5 gives 1.
            SetNewStrength(contexts, owner, Math.Max(owner.rank.value - extra.value, 1));
            return;
        }
        if (!game.hasCombatCache) return;
        var cache = game.combatCache;
        if (owner.isOffense && cache.defenseStrength == -1) return;
        var v = owner.isDefense ? cache.defenseStrength : cache.offenseStrength;
        if (owner.isDefense && owner.rank.value > v) v = owner.rank.value;
        // Min keeps the rank from rising: a defender cached at 5, now at 3, with extra 1 stays at
        // 3, while one now at 7 drops to 6.
        SetNewStrength(contexts, owner, Math.Min(owner.rank.value, v - extra.value));
    }

    public void SetNewStrength(Contexts contexts, GameEntity card, int newRank)
    {
        new SetRankEffect(new IntData { value = newRank }).Process(contexts, card);
        card.isDragOverEffectActive = false;
        card.isBeingDraggedOverEffectActive = false;
    }
}

public sealed class ExtraStrengthDownEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset extra;

    public override Effect Create() => new ExtraStrengthDownEffect { extra = extra.Create() };
}
