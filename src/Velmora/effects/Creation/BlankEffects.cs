using System.Numerics;

namespace Velmora;

/// <summary>A stack of blanks on the owner: on a slot the first lies on the slot's own place.</summary>
public sealed class CreateNBlanksOnTopEffect : Effect
{
    public IntData n;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var p = owner.position.value;
        var first = owner.isSlot ? 0 : 1;
        for (var i = 0; i < n.value; i++)
        {
            EntityService.singleton.CreateBlankCard(new Vector2(p.X, p.Y - 0.33f * (i + first)));
            owner.isCovered = true;
        }
    }
}

public sealed class CreateNBlanksOnTopEffectAsset : EffectAsset
{
    [ContentRange(0, EffectAsset.MaxCardsMade, "a number of cards")] public IntDataAsset n;

    public override Effect Create() => new CreateNBlanksOnTopEffect { n = n.Create() };
}

/// <summary>As many blanks on the owner as its counter shows.</summary>
public sealed class CreateBlanksOnTopByCounterEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var p = owner.position.value;
        var count = owner.hasCounter ? owner.counter.value : 0;
        for (var i = 1; i <= count; i++)
        {
            EntityService.singleton.CreateBlankCard(new Vector2(p.X, p.Y - 0.33f * i));
            owner.isCovered = true;
        }
    }
}

public sealed class CreateBlanksOnTopByCounterEffectAsset : EffectAsset
{
    public override Effect Create() => new CreateBlanksOnTopByCounterEffect();
}

/// <summary>
/// A random face-down blank, a covered one when there is any, turns into a named card; an infected wolf makes
/// it a werewolf and an infected illusionist the first ghost.
/// </summary>
public class ReplaceRandomBlankWithCardEffect : Effect
{
    public CardData card;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => EntityService.singleton.GetFaceDownBlanks().Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var blanks = EntityService.singleton.GetFaceDownBlanks().ToList();
        if (blanks.Count == 0)
        {
            registry.NoTargetRoutine(owner, true);
            return;
        }
        var name = CardName(contexts, owner);
        if (blanks.Any(b => b.isCovered)) blanks = blanks.Where(b => b.isCovered).ToList();
        blanks.Shuffle();
        var blank = blanks[0];
        new TransformIntoEffect(name, true).Process(contexts, blank);
        blank.isBlank = false;
        blank.isFaceUp = true;
        blank.isNewFaceUpCard = true;
        owner.isPumpAbility = true;
    }

    /// <summary>The name the blank takes.</summary>
    protected virtual string CardName(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        if (owner.isInfected && owner.isWolf) return registry.werewolf.name;
        if (owner.isInfected && Attacks.IsCard(owner, registry.illusionist) && registry.ghosts.Count > 0) return registry.ghosts[0].name;
        return card.cardName;
    }
}

public sealed class ReplaceRandomBlankWithCardEffectAsset : EffectAsset
{
    public CardDataAsset card;

    public override Effect Create() => new ReplaceRandomBlankWithCardEffect { card = card.Create() };
}

/// <summary>A blank made off the board moves onto the owner. No rule builds it.</summary>
public sealed class CreateBlankOffscreenAndMoveEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var blank = EntityService.singleton.CreateBlankCard(new Vector2(0, -10));
        owner.isCovered = true;
        new MoveToLandingEffect { landing = owner }.Process(contexts, blank);
    }
}
