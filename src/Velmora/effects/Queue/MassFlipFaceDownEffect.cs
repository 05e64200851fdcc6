namespace Velmora;

/// <summary>Turns several cards face down at once, all within this one effect's time.</summary>
public sealed class MassFlipFaceDownEffect : Effect
{
    public GameEntity[] targets = [];

    public override void Process(Contexts contexts, GameEntity owner)
    {
        foreach (var target in targets) new FlipFaceDownEffect().Process(contexts, target);
    }
}
