namespace Velmora;

/// <summary>The hero hits the card its ability was dropped on, paid for by the ability's blast.</summary>
public sealed class DamageTargetByHeroEffect : Effect
{
    public IntData damage;
    public BoolData denyRegeneraton;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        // the target may have gone since the drop: nothing to hit
        if (game.abilityTargetEntity is not { } target || game.heroEntity is not { } hero)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        game.CreateEntity().AddBlast(damage.value, BlastType.Energy, game.executeAbilityEntity ?? hero, target);
        GameLogicService.instance.DealDamageTo(hero, target, damage.value, denyRegeneraton.value);
        if (game.hasGameMode && game.gameMode.mode == GameModes.Endless && contexts.refs.hasEndlessRunManager)
            contexts.refs.endlessRunManager.obj.hasPeaceOfMind = false;
    }
}

public sealed class DamageTargetByHeroEffectAsset : EffectAsset
{
    [ContentRange(0, what: "damage")] public IntDataAsset damage;
    public BoolDataAsset denyRegeneration;

    public override Effect Create() => new DamageTargetByHeroEffect { damage = damage.Create(), denyRegeneraton = denyRegeneration.Create() };
}

/// <summary>
/// The hero's strike: the hero dragged onto a card pays one energy per point of damage, up to the smaller of the
/// two ranks; a gold card is picked up instead.
/// </summary>
public sealed class DamageTargetByHeroBasedOnRankEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        contexts.game.abilityTargetEntity is { } target ? [target] : [];

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => potentialTargets.FirstOrDefault();

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        if (game.abilityTargetEntity is not { } marked || game.heroEntity is not { } hero)
        {
            lookupTarget = null;
            return;
        }
        var target = LookUpTarget(contexts, owner) ?? marked;
        lookupTarget = null;
        if (!target.isAbilityTarget)
        {
            marked.isAbilityTarget = false;
            target.isAbilityTarget = true;
        }

        var processor = contexts.refs.effectsProcessor.obj;
        if (target.hasSuit && target.suit.value.Equals(processor.gold))
        {
            processor.EnqueueEffect(new PickupEffect(), target, null, addToFront: true);
            GameLogicService.instance.Report(new TacticalRetreatAchievement());
            return;
        }

        var n = Math.Min(target.hasRank ? target.rank.value : 0, hero.rank.value);
        if (target.isBenign && target.hasRank && target.rank.value == 0) n = 1;
        // each pair goes to the front: the hero pays one energy, then the one-point hit lands
        for (var i = 0; i < n; i++)
        {
            processor.EnqueueEffect(new DamageTargetByHeroEffect { damage = new IntData { value = 1 }, denyRegeneraton = new BoolData { value = true } },
                owner, null, addToFront: true);
            processor.EnqueueEffect(new ChangeRankHeroInstantEffect { modifier = new IntData { value = -1 } }, owner, null, addToFront: true);
        }
    }
}

public sealed class DamageTargetByHeroBasedOnRankEffectAsset : EffectAsset
{
    public override Effect Create() => new DamageTargetByHeroBasedOnRankEffect();
}
