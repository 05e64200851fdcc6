/*
 * Takes one life from a target through LoseLife and, unless the target counts as empty, gives the
 * owner one rank. SuckLifeFromAll runs that same drain once for each enemy, so the owner gains at
 * most one rank per target.
 */
namespace Velmora;

/// <summary>Drains one rank from <see cref="target"/> into the owner; a harmless or spent target gives nothing.</summary>
public sealed class SuckLifeEffect : Effect
{
    /// <summary>
    /// Must be set before Process runs, which reads it without a null check.
    /// </summary>
    public GameEntity target;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        // Noted before LoseLife, since the loss may change the rank this test depends on.
        var wasHarmless = target.isBenign && target.hasRank && target.rank.value == 0;
        GameLogicService.instance.LoseLife(target, 1);
        if (wasHarmless) return;
        var lepricon = contexts.refs.effectsProcessor.obj.lepricon;
        // Tested after the loss: a lepricon that now stands at 0 gives the owner nothing.
        if (target.hasCard && target.card.obj.name == lepricon.name && target.rank.value == 0) return;
        ChangeRankEffect.Apply(contexts, owner, 1);
    }
}

/// <summary>Drains one rank from every open enemy without magic immunity.</summary>
public sealed class SuckLifeFromAll : TargetsEffect
{
    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner)
            .Where(t => !t.isMagicImmunity && t.hasSuit && owner.hasSuit && !Equals(t.suit.value, owner.suit.value))
            .ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        foreach (var target in targets)
        {
            new SuckLifeEffect { target = target }.Process(contexts, owner);
            // The strength blast is shown for each target, even one whose drain gave no rank.
            contexts.game.CreateEntity().AddBlast(1, BlastType.Strength, target, owner);
        }
        owner.isActivationAura = true;
    }
}

public sealed class SuckLifeFromAllAsset : EffectAsset
{
    public override Effect Create() => new SuckLifeFromAll();
}
