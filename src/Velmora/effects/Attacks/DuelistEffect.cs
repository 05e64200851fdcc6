namespace Velmora;

/// <summary>The attacked duelist swaps roles: the attacker takes its place as defender and the duelist sneaks in.</summary>
public sealed class DuelistEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => owner.hasRank && owner.rank.value > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var attacker = game.offenseLockEntity;
        if (attacker is null) return;
        attacker.TakeOver(owner.position.value);
        attacker.isOffenseLock = false;
        owner.isDefenseLock = false;
        attacker.isDefenseLock = true;
        owner.isOffenseLock = true;
        owner.isSneakAttack = true;
        // the fight already queued performs this one
        game.isSkipCombat = true;
    }
}

public sealed class DuelistEffectAsset : EffectAsset
{
    public override Effect Create() => new DuelistEffect();
}
