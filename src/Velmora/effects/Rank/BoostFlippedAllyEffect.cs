namespace Velmora;

/// <summary>Heals the ally that was just flipped face up by one rank.</summary>
public sealed class BoostFlippedAllyEffect : Effect
{
    /// <summary>The card last flipped face up uncovered, when it is of the owner's suit and no goal.</summary>
    internal static GameEntity? GetFlippedAlly(Contexts contexts, GameEntity owner)
    {
        var flipped = contexts.game.flipReactionTargetEntity;
        if (flipped is null || flipped.isGoal || !flipped.hasSuit || !owner.hasSuit) return null;
        return Equals(flipped.suit.value, owner.suit.value) ? flipped : null;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetFlippedAlly(contexts, owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var ally = GetFlippedAlly(contexts, owner);
        if (ally is null)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        contexts.game.CreateEntity().AddBlast(1, BlastType.Heal, owner, ally);
        ChangeRankEffect.Apply(contexts, ally, 1);
        owner.isPumpAbility = true;
    }
}

public sealed class BoostFlippedAllyEffectAsset : EffectAsset
{
    public override Effect Create() => new BoostFlippedAllyEffect();
}
