/*
 * Picks one random card of another suit and halves its rank through SetRankEffect, with a stun
 * blast drawn from the owner to it. GetTarget draws anew on each call, so the activation check
 * only proves that some target exists, not which one Process will hit.
 */
namespace Velmora;

/// <summary>Halves the rank of a random open enemy without magic immunity.</summary>
public sealed class DivideRandomEnemyEffect : Effect
{
    static GameEntity? GetTarget(GameEntity owner)
    {
        // An owner without a suit has no enemies here, so the list stays empty and the result is
        // null.
        var targets = EntityService.singleton.GetPotentialTargets(owner)
            .Where(t => !t.isMagicImmunity && t.hasSuit && owner.hasSuit && !Equals(t.suit.value, owner.suit.value))
            .ToList();
        targets.Shuffle();
        return targets.FirstOrDefault();
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetTarget(owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (GetTarget(owner) is not { } target)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        contexts.game.CreateEntity().AddBlast(0, BlastType.Stun, owner, target);
        // Integer division rounds down: rank 5 becomes 2, rank 1 becomes 0.
        new SetRankEffect(new IntData { value = target.rank.value / 2 }).Process(contexts, target);
        owner.isPumpAbility = true;
    }
}

public sealed class DivideRandomEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new DivideRandomEnemyEffect();
}
