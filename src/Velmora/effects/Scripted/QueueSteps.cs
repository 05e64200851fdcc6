namespace Velmora;

/// <summary>Shows a tutorial step when the queue reaches it. Built by the tutorial's checks.</summary>
public sealed class TutorialStepEffect : Effect
{
    public TutorialStepAsset stepAsset;

    public override void Process(Contexts contexts, GameEntity owner) => contexts.game.ReplaceTutorial(stepAsset);
}

/// <summary>Starts the turn over, so that the cards' effects run in the turn-start phase. Built by the trailer.</summary>
public sealed class TurnStartEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        game.ReplaceGamePhase(GamePhases.TurnStart);
        game.ReplaceExecutionQueue(game.executionQueue.list);
    }
}

/// <summary>The level is lost at once.</summary>
public sealed class BrokenSpaceshipLossEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    // the game's end has one holder: a level already over keeps its holder, now lost
    public override void Process(Contexts contexts, GameEntity owner) => contexts.game.ReplaceGameOver(GameOverStates.NoHopeLeft);
}

public sealed class BrokenSpaceshipLossEffectAsset : EffectAsset
{
    public override Effect Create() => new BrokenSpaceshipLossEffect();
}

/// <summary>Gives the player a new hero ability; with four held, the rightmost gives way.</summary>
public sealed class AcquireAbilityEffect : Effect
{
    public AbilityData ability;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var asset = contexts.refs.viewManager.value.GetAbilityAssetByID(ability.abilityName)
                    ?? throw new InvalidOperationException($"No ability asset named '{ability.abilityName}'");
        EntityService.singleton.CreateAbility(asset.Create());
    }
}

public sealed class AcquireAbilityEffectAsset : EffectAsset, IContentChecked
{
    public AbilityDataAsset ability;

    public override Effect Create() => new AcquireAbilityEffect { ability = ability.Create() };

    public IEnumerable<(string field, string message)> Check(ContentPack pack)
    {
        if (ability?.abilityAsset is { } a && Array.IndexOf(pack.viewManager.abilityAssets, a) < 0)
            yield return ("ability", $"ability '{a.name}' is not listed in abilityAssets of the view manager");
    }
}

/// <summary>Lifts the owner for the elevating ability.</summary>
public sealed class ElevateTargetEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (contexts.game.elevatedEntity is { } old && old != owner) old.isElevated = false;
        owner.isElevated = true;
    }
}

public sealed class ElevateTargetEffectAsset : EffectAsset
{
    public override Effect Create() => new ElevateTargetEffect();
}

/// <summary>Shows the dove's aura while a dove keeps the peace.</summary>
public sealed class DoveActivationAuraEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (GameLogicService.instance.GetActiveDove() is null) return;
        EffectSounds.Play(contexts, b => b.dovePeaceStart);
        owner.isActivationAura = true;
    }
}

public sealed class DoveActivationAuraEffectAsset : EffectAsset
{
    public override Effect Create() => new DoveActivationAuraEffect();
}

/// <summary>Shows a transformation blast on the owner, without a former name.</summary>
public sealed class TransformationBlastEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceTransformationBlast("");
}

public sealed class TransformationBlastEffectAsset : EffectAsset
{
    public override Effect Create() => new TransformationBlastEffect();
}
