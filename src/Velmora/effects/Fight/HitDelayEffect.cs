namespace Velmora;

/// <summary>Makes <see cref="target"/> tremble while the queue waits.</summary>
public sealed class HitDelayEffect : Effect
{
    public GameEntity target;

    public override void Process(Contexts contexts, GameEntity owner) => target.isTremble = true;
}
