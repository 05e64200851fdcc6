/*
 * Fires at one card drawn from a filtered pool, and serves as the base for variants that differ in
 * what surrounds the shot. GetTargets builds the pool, GetTarget draws from it, and the choice
 * stays cached until Shoot uses it. Shoot reports whether it fired; each Process override decides
 * what follows, and only a false result leads to NoTargetRoutine. The asset classes share Fill, so
 * a variant's asset only names its effect type.
 */
namespace Velmora;

/// <summary>Hits a random open card (optionally of the owner's suit too, or the hero) for <see cref="damage"/>; decoys draw the shot.</summary>
public class DamageRandomTargetEffect : TargetedEffect
{
    public IntData damage;
    public BoolData canTargetItsOwnColor;
    public BoolData canTargetHero;

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        // With canTargetItsOwnColor false a card of the owner's suit drops out; with true only
        // dead cards do.
        var candidates = EntityService.singleton.GetPotentialTargets(owner)
            .Where(c => !c.isDead && (canTargetItsOwnColor.value || !Attacks.SameSuit(c, owner)));
        // The hero is appended after the filter, so neither the suit test nor the death test
        // applies to it.
        if (canTargetHero.value && contexts.game.heroEntity is { } hero) candidates = candidates.Append(hero);
        return candidates.ToArray();
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets)
    {
        var pool = Attacks.PreferDecoys(potentialTargets);
        // An empty pool has no index to draw, so it returns null before the random call; a pool of
        // 3 gives one of the indexes 0 to 2.
        return pool.Length == 0 ? null : pool[RandomService.game.Int(pool.Length)];
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the base call has set playerInput before it is
    /// passed on as the third argument.
    /// </summary>
    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput) =>
        Attacks.RequestWithInput(base.RequestTarget(contexts, owner, out playerInput), owner, playerInput, InputRequestType.Target);

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (!Shoot(contexts, owner)) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
    }

    /// <summary>The shot at the cached target; false when there is none left standing.</summary>
    protected bool Shoot(Contexts contexts, GameEntity owner)
    {
        // The target was chosen earlier and may have died since, so it is checked again here. Both
        // exits clear lookupTarget, which makes the next turn choose afresh.
        var target = Attacks.LiveTarget(CachedTarget());
        if (target is null)
        {
            lookupTarget = null;
            return false;
        }
        if (target.isDecoy) target.isFlashTarget = true;
        Hits.Hit(contexts, owner, target, damage.value, BlastType.Damage);
        lookupTarget = null;
        return true;
    }
}

public class DamageRandomTargetEffectAsset : EffectAsset
{
    [ContentRange(0, what: "damage")] public IntDataAsset damage;
    public BoolDataAsset canTargetItsOwnColor;
    public BoolDataAsset canTargetHero;

    public override Effect Create() => Fill(new DamageRandomTargetEffect());

    protected DamageRandomTargetEffect Fill(DamageRandomTargetEffect effect)
    {
        effect.damage = damage.Create();
        effect.canTargetItsOwnColor = canTargetItsOwnColor.Create();
        effect.canTargetHero = canTargetHero.Create();
        return effect;
    }
}

/// <summary>The random shot that reloads: its counter shows 2 after a shot and 1 after a turn without target.</summary>
public sealed class BallistaEffect : DamageRandomTargetEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (Shoot(contexts, owner))
        {
            owner.ReplaceCounter(2);
            return;
        }
        // The counter is written after the routine, so 1 is the value that stands at the end of a
        // turn without a target.
        contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        owner.ReplaceCounter(1);
    }
}

public sealed class BallistaEffectAsset : DamageRandomTargetEffectAsset
{
    public override Effect Create() => Fill(new BallistaEffect());
}

/// <summary>A random shot whose sound comes with the shot, not with the player's pick.</summary>
public sealed class SecondaryShotEffect : DamageRandomTargetEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (Shoot(contexts, owner)) contexts.sound.CreateEntity().isPlayActivationSound = true;
        else contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
    }

    /// <summary>
    /// Only stores the picked entity; Process creates the activation sound once Shoot has returned
    /// true.
    /// </summary>
    public override void SelectTarget(Contexts contexts) => Cache(contexts.game.selectedTargetEntity);
}

public sealed class SecondaryShotEffectAsset : DamageRandomTargetEffectAsset
{
    public override Effect Create() => Fill(new SecondaryShotEffect());
}
