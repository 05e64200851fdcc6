namespace Velmora;

/// <summary>Sets the reaper's count back to zero and forgets the souls' places.</summary>
public sealed class ResetReaperCounterEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var counter = contexts.game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.reaperCounter);
        counter?.ReplaceCounter(0);
        contexts.game.ReplaceSoulsPositions(new List<System.Numerics.Vector2>());
    }
}
