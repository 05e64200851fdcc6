namespace Velmora;

/// <summary>
/// The owner attacks the closest open card of another suit: a wolf spares wolves, decoys draw the attack, and
/// cards tied for closest are offered to a Puzzle player.
/// </summary>
public class AttackClosestEnemyEffect : TargetedEffect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        !owner.isImmobile && GetTargets(contexts, owner).Length > 0;

    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var candidates = EntityService.singleton.GetClosestTargets(owner);
        if (owner.isWolf) candidates = candidates.Where(c => !c.isWolf).ToArray();
        return Attacks.TiedClosest(owner, Attacks.PreferDecoys(candidates));
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets.FirstOrDefault();

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput) =>
        Attacks.RequestWithInput(base.RequestTarget(contexts, owner, out playerInput), owner, playerInput, InputRequestType.Target);

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (TakeTarget(contexts, owner) is not { } target) return;
        if (target.isDecoy) target.isFlashTarget = true;
        GameLogicService.instance.EnqueueCombatSequence(contexts, owner, target);
    }

    /// <summary>
    /// The cached target, now cleared; null once an immobile owner has trembled or the no-target cue has shown.
    /// </summary>
    protected GameEntity? TakeTarget(Contexts contexts, GameEntity owner)
    {
        var target = Attacks.LiveTarget(CachedTarget());
        lookupTarget = null;
        if (Attacks.TrembleIfImmobile(contexts, owner)) return null;
        if (target is null) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        return target;
    }

    public override void Cleanup(Contexts contexts, GameEntity owner) => owner.isAddOnAllyDamage = false;
}

public class AttackClosestEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new AttackClosestEnemyEffect();
}

/// <summary>The rules the card attacks share.</summary>
internal static class Attacks
{
    /// <summary>Only the decoys, when any candidate is one.</summary>
    public static GameEntity[] PreferDecoys(GameEntity[] candidates) =>
        candidates.Any(c => c.isDecoy) ? candidates.Where(c => c.isDecoy).ToArray() : candidates;

    public static GameEntity[] TiedClosest(GameEntity owner, GameEntity[] sorted) =>
        EntityService.singleton.FilterTiedClosestCards(owner, sorted);

    /// <summary>A cached target that has died since it was chosen is no target any more.</summary>
    public static GameEntity? LiveTarget(GameEntity? target) => target is { isDead: false } ? target : null;

    /// <summary>Marks the owner as asking the player, when it asks.</summary>
    public static GameEntity? RequestWithInput(GameEntity? target, GameEntity owner, bool playerInput, InputRequestType kind)
    {
        if (playerInput) owner.ReplaceRequestingInput(kind);
        return target;
    }

    /// <summary>An immobile attacker trembles and finds nothing; true when it did.</summary>
    public static bool TrembleIfImmobile(Contexts contexts, GameEntity owner)
    {
        if (!owner.isImmobile) return false;
        owner.isTremble = true;
        contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        return true;
    }

    public static bool SameSuit(GameEntity a, GameEntity b) => a.hasSuit && b.hasSuit && a.suit.value.Equals(b.suit.value);

    public static bool IsCard(GameEntity e, Card? card) => card is not null && e.hasCard && card.Equals(e.card.obj);
}
