namespace Velmora;

/// <summary>A walker put on a face-up spike is hurt by the spike's rank.</summary>
public sealed class StepOnSpikeEffect : Effect
{
    public GameEntity spike;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (spike.isEnabled && spike.hasRank) GameLogicService.instance.DealDamageTo(spike, owner, spike.rank.value, false);
        owner.isTremble = true;
        EffectSounds.Play(contexts, b => b.stepOnSpike);
    }
}
