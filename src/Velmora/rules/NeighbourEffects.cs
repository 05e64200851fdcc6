namespace Velmora;

// Stand-ins for the effects the board rules create, until the effects catalogue lands. Each does the part of
// its work that the board rules rely on.

/// <summary>The owner eats the prey: it grows, catches the prey's infection, and the prey falls to rank 0.</summary>
public sealed class DevourEffect : Effect
{
    public GameEntity prey;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var effProc = contexts.refs.effectsProcessor.obj;
        owner.isBigPump = true;
        if (owner.hasRank && !owner.hasTrample)
        {
            var gain = prey.hasCard && prey.card.obj.Equals(effProc.gingerbreadman) ? 2 : 1;
            owner.ReplaceRank(owner.rank.value + gain);
        }
        if (prey.isInfected) owner.AddTrait(effProc.infected);
        if (prey.isEnabled) prey.ReplaceRank(0);
    }
}

/// <summary>The spike under the owner hurts it by the spike's rank.</summary>
public sealed class StepOnSpikeEffect : Effect
{
    public GameEntity spike;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.hasRank && spike.hasRank) owner.ReplaceRank(owner.rank.value - spike.rank.value);
    }
}
