using System.Numerics;

namespace Velmora;

/// <summary>The owner jumps on a random open card of another suit, takes 1 rank from it and lies on it; no exchange of hits.</summary>
public sealed class JumpAndDealDamageEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var candidates = EntityService.singleton.GetPotentialTargets(owner).Where(c => !Attacks.SameSuit(c, owner)).ToList();
        if (candidates.Count == 0)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        candidates.Shuffle();
        var victim = candidates[0];
        var v = victim.position.value;
        var side = MathF.Sign(v.X - owner.position.value.X);
        // they run in reverse order: the jump, the lost rank, the landing, the covered flags
        processor.EnqueueEffect(new UpdateCoveredStatusEffect(), contexts.game.heroEntity!, null, addToFront: true);
        processor.EnqueueEffect(new PutOnTopEffect { defense = victim }, owner, null, addToFront: true);
        processor.EnqueueEffect(new ChangeRankEffect(-1), victim, null, addToFront: true);
        processor.EnqueueEffect(new JumpIntoPositionEffect { pos = new Vector2(v.X - 0.33f * side, v.Y - 0.66f) }, owner, null, addToFront: true);
    }
}

public sealed class JumpAndDealDamageEffectAsset : EffectAsset
{
    public override Effect Create() => new JumpAndDealDamageEffect();
}
