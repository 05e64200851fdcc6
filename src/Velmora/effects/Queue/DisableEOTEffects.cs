namespace Velmora;

/// <summary>Ends the owner's end-of-turn effects for good and hides its end-of-turn star.</summary>
public sealed class DisableEOTEffects : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var onAfterAnyMatch = contexts.refs.effectsProcessor.obj.onAfterAnyMatch;
        // the owner's own card definition: other cards of the same name keep theirs
        var card = owner.card.obj;
        card.triggerBindings = card.triggerBindings.Where(b => !onAfterAnyMatch.Equals(b.trigger)).ToArray();
        owner.ReplaceStarOverride(true);
    }
}

public sealed class DisableEOTEffectAsset : EffectAsset
{
    public override Effect Create() => new DisableEOTEffects();
}
