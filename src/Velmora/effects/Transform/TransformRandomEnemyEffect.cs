namespace Velmora;

/// <summary>
/// Polymorphs a random enemy: into its harmless form, or its strong form when the caster is a prestige card;
/// an infected caster botches the spell and makes an imp (a demon for a prestige caster).
/// </summary>
public sealed class TransformRandomEnemyEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var prestige = owner.hasCard && owner.card.obj.isPrestige;
        var targets = EntityService.singleton.GetPotentialTargets(owner)
            .Where(t => !t.isMagicImmunity && (prestige || !t.isBenign) && !SameSuit(t, owner))
            .ToArray();
        if (!prestige || IsPuzzle(contexts)) return targets;
        var strong = targets.Where(t => t.hasCard && processor.polymorphStrongUnique.namesMap.ContainsKey(t.card.obj.name)).ToArray();
        return strong.Length > 0 ? strong : targets;
    }

    public override GameEntity? GetTarget(GameEntity[] potentialTargets)
    {
        var decoys = potentialTargets.Where(t => t.isDecoy).ToArray();
        var pool = decoys.Length > 0 ? decoys : potentialTargets;
        return pool[RandomService.game.Int(pool.Length)];
    }

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput)
    {
        var target = base.RequestTarget(contexts, owner, out playerInput);
        if (playerInput) owner.ReplaceRequestingInput(InputRequestType.Target);
        return target;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (CachedTarget() is not { } target)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        var prestige = owner.hasCard && owner.card.obj.isPrestige;
        contexts.game.CreateEntity().AddBlast(0, BlastType.Stun, owner, target);
        if (owner.isInfected)
        {
            var into = prestige ? processor.demon : processor.imp;
            processor.EnqueueEffect(new SilentTransformIntoEffect(into.name, true), target, null, addToFront: true);
            GameLogicService.instance.Report(new ImperfectSpellAchievement());
        }
        else
        {
            processor.EnqueueEffect(prestige ? new TransformIntoStrongEffect() : new TransformIntoBenignEffect(), target, null, addToFront: true);
        }
        if (target.isDecoy) target.isFlashTarget = true;
        owner.isPumpAbility = true;
        lookupTarget = null;
    }

    static bool SameSuit(GameEntity a, GameEntity b) => a.hasSuit && b.hasSuit && Equals(a.suit.value, b.suit.value);

    static bool IsPuzzle(Contexts contexts) => contexts.game.hasGameMode && contexts.game.gameMode.mode == GameModes.Puzzle;
}

public sealed class TransformRandomEnemyEffectAsset : EffectAsset
{
    public override Effect Create() => new TransformRandomEnemyEffect();
}
