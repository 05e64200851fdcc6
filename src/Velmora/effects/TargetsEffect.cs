namespace Velmora;

/// <summary>
/// An effect on the cards its <see cref="Targets"/> picks: it asks for activation only when there is one, and
/// when there is none the owner shows that it found no target.
/// </summary>
public abstract class TargetsEffect : Effect
{
    /// <summary>The cards the effect reaches from <paramref name="owner"/>.</summary>
    protected abstract GameEntity[] Targets(Contexts contexts, GameEntity owner);

    /// <summary>Does the effect's work on the targets, found and not empty.</summary>
    protected abstract void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets);

    public sealed override bool RequiresActivation(Contexts contexts, GameEntity owner) => Targets(contexts, owner).Length > 0;

    public sealed override void Process(Contexts contexts, GameEntity owner)
    {
        var targets = Targets(contexts, owner);
        if (targets.Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        Affect(contexts, owner, targets);
    }
}
