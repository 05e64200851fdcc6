namespace Velmora;

/// <summary>The owner may strike the hero: it is ready and carries the strike trait.</summary>
public sealed class SetReadyToAttackHeroEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.isReadyToAttackHero = true;
        owner.AddTrait(contexts.refs.effectsProcessor.obj.strike);
    }
}

public sealed class SetReadyToAttackHeroEffectAsset : EffectAsset
{
    public override Effect Create() => new SetReadyToAttackHeroEffect();
}

/// <summary>Counts turns towards the strike on the hero; ready only when the count lands exactly on its maximum.</summary>
public sealed class ChangeAttackCooldownEffect : Effect
{
    public IntData modifier;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var max = owner.hasAttackCooldown ? owner.attackCooldown.max : 0;
        var value = Math.Max((owner.hasAttackCooldown ? owner.attackCooldown.value : 0) + modifier.value, 0);
        owner.ReplaceAttackCooldown(value, max);
        if (value == max) owner.isReadyToAttackHero = true;
    }
}

public sealed class ChangeAttackCooldownEffectAsset : EffectAsset
{
    public IntDataAsset modifier;

    public override Effect Create() => new ChangeAttackCooldownEffect { modifier = modifier.Create() };
}

/// <summary>Starts the count towards the strike on the hero; a cooldown of one turn is ready at once.</summary>
public sealed class SetAttackCooldownEffect : Effect
{
    public IntData value;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.ReplaceAttackCooldown(0, value.value);
        if (value.value == 1) owner.isReadyToAttackHero = true;
    }
}

public sealed class SetAttackCooldownEffectAsset : EffectAsset
{
    [ContentRange(0, AttackCooldownController.MAX_DOTS + 1, "a cooldown in turns")] public IntDataAsset value; // shown in up to three dots

    public override Effect Create() => new SetAttackCooldownEffect { value = value.Create() };
}
