/*
 * Turns a card that has just been flipped face up into the owner's combat target. GetTargetIfValid
 * applies the settings and serves both the activation test and Process, which looks the target up
 * again when it runs. The asset class builds the effect from its content settings.
 */
namespace Velmora;

/// <summary>The owner attacks the card that has just been turned face up, unless the settings spare it.</summary>
public sealed class AttackFlippedCreatureEffect : Effect
{
    public BoolData excludeAllies;
    public BoolData excludeOtherCopiesOfSelf;
    public BoolData excludeBosses;

    /// <summary>
    /// Gives null when nothing was flipped, or when the card is a goal, dead or excluded by a
    /// setting.
    /// </summary>
    public GameEntity? GetTargetIfValid(Contexts contexts, GameEntity owner)
    {
        var flipped = contexts.game.flipReactionTargetEntity;
        if (flipped is null || flipped.isGoal || flipped.isDead) return null;
        if (excludeAllies.value && Attacks.SameSuit(flipped, owner)) return null;
        if (excludeOtherCopiesOfSelf.value && flipped.hasCard && flipped.card.obj.name == owner.card.obj.name) return null;
        // Spares only bosses of the owner's suit; a boss of another suit is still attacked.
        if (excludeBosses.value && flipped.isBoss && Attacks.SameSuit(flipped, owner)) return null;
        return flipped;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetTargetIfValid(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = GetTargetIfValid(contexts, owner);
        // The lookup can return the owner itself, which must not fight itself.
        if (target is null || target == owner) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        else GameLogicService.instance.EnqueueCombatSequence(contexts, owner, target);
    }
}

public sealed class AttackFlippedCreatureEffectAsset : EffectAsset
{
    public BoolDataAsset excludeOtherCopiesOfSelf;
    public BoolDataAsset excludeBosses;
    public BoolDataAsset excludeAllies;

    public override Effect Create() => new AttackFlippedCreatureEffect
    {
        excludeOtherCopiesOfSelf = excludeOtherCopiesOfSelf.Create(),
        excludeBosses = excludeBosses.Create(),
        excludeAllies = excludeAllies.Create(),
    };
}
