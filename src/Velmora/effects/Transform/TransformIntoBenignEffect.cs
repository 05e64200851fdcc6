using Velmora.Engine;

namespace Velmora;

/// <summary>Turns the owner into the harmless form of its suit, or its own listed form, as a new card.</summary>
public class TransformIntoBenignEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var name = GetTransformIntoName(contexts, owner);
        if (name is null)
        {
            // the pack check makes sure every suit that can be hit has a form
            Log.Info("no polymorph form for " + (owner.hasCard ? owner.card.obj.name : "a card"));
            return;
        }
        new TransformIntoEffect(name, true).Process(contexts, owner);
    }

    public virtual string? GetTransformIntoName(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        return FormFor(owner, processor.polymorphBenignUnique, processor.polymorphBenign);
    }

    protected static string? FormFor(GameEntity owner, CardToCardMap unique, List<Card> bySuit)
    {
        if (owner.hasCard && unique.namesMap.TryGetValue(owner.card.obj.name, out var own)) return own;
        var suit = owner.hasSuit ? owner.suit.value.name : null;
        return bySuit.FirstOrDefault(c => c.suit.name == suit)?.name;
    }
}

/// <summary>Turns the owner into the strong form of its suit, or its own listed strong form.</summary>
public sealed class TransformIntoStrongEffect : TransformIntoBenignEffect
{
    public override string? GetTransformIntoName(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        return FormFor(owner, processor.polymorphStrongUnique, processor.polymorphStrong);
    }
}
