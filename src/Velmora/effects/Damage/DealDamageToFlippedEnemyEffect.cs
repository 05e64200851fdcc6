namespace Velmora;

/// <summary>
/// Hits the card just turned face up for 1 (the top of the pile over it when it is covered), unless it is an
/// ally or a goal; with a counter, the shot waits while the counter shows 2.
/// </summary>
public sealed class DealDamageToFlippedEnemyEffect : Effect
{
    static GameEntity? ValidTarget(Contexts contexts, GameEntity owner)
    {
        var target = contexts.game.flipReactionTargetEntity;
        if (target is null) return null;
        if (target.isCovered) target = EntityService.singleton.GetAllCoveringCards(target, false).FirstOrDefault();
        if (target is null || target.isGoal || target.isDead || Attacks.SameSuit(target, owner)) return null;
        return target;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => ValidTarget(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var target = ValidTarget(contexts, owner);
        if (target is null)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        if (owner.hasCounter)
        {
            if (owner.counter.value == 2)
            {
                processor.NoTargetRoutine(owner, true);
                owner.isPumpAbility = true;
                return;
            }
            new ChangeCounterEffect { modifier = new IntData { value = -1 } }.Process(contexts, owner);
        }
        Hits.Hit(contexts, owner, target, 1, BlastType.Damage);
    }
}

public sealed class DealDamageToFlippedEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new DealDamageToFlippedEnemyEffect();
}
