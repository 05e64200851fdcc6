namespace Velmora;

/// <summary>The tank fires ahead of itself at a random enemy for 3; with nothing ahead it turns round.</summary>
public sealed class TankShotEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var x = owner.position.value.X;
        var right = owner.hasDirection && owner.direction.faceRight;
        return EntityService.singleton.GetPotentialTargets(owner)
            .Where(c => !owner.hasSuit || !Attacks.SameSuit(c, owner))
            .Where(c => c.hasPosition && (right ? c.position.value.X > x : c.position.value.X < x))
            .ToArray();
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets)
    {
        var pool = Attacks.PreferDecoys(potentialTargets);
        return pool.Length == 0 ? null : pool[RandomService.game.Int(pool.Length)];
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var target = Attacks.LiveTarget(CachedTarget());
        lookupTarget = null;
        if (target is null)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            if (owner.hasDirection) new ChangeDirectionToOppositeEffect().Process(contexts, owner);
            else owner.AddDirection(true);
            return;
        }
        if (target.isDecoy) target.isFlashTarget = true;
        Hits.Hit(contexts, owner, target, 3, BlastType.Damage);
    }
}

public sealed class TankShotEffectAsset : EffectAsset
{
    public override Effect Create() => new TankShotEffect();
}
