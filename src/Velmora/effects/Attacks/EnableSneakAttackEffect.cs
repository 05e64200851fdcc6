/*
 * Marks the owner for a sneak attack while it holds the offense lock and some card holds the
 * defense lock.
 */
namespace Velmora;

/// <summary>The locked attacker strikes without being struck back (optionally only a weaker defender).</summary>
public sealed class EnableSneakAttackEffect : Effect
{
    public BoolData vsWeakerOnly;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!owner.isOffenseLock || contexts.game.defenseLockEntity is not { } defender) return;
        // The comparison is strict: rank 4 against 5 passes, 5 against 5 does not, and a defender
        // without a rank never counts as weaker.
        if (vsWeakerOnly.value && !(defender.hasRank && defender.rank.value < owner.rank.value)) return;
        owner.isSneakAttack = true;
    }
}

public sealed class EnableSneakAttackEffectAsset : EffectAsset
{
    public BoolDataAsset vsWeakerOnly;

    public override Effect Create() => new EnableSneakAttackEffect { vsWeakerOnly = vsWeakerOnly.Create() };
}
