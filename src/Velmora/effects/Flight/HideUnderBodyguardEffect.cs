namespace Velmora;

/// <summary>Swaps places with the ally it lies straight on, which then takes the blow.</summary>
public class HideUnderBodyguardEffect : Effect
{
    /// <summary>The face-up card straight under the owner; the suit is left to <see cref="GetBodyguard"/>.</summary>
    static GameEntity? CardUnder(GameEntity owner) =>
        EntityService.singleton.CoversFaceUpCardStraight(owner) is { isGoal: false } under ? under : null;

    /// <summary>
    /// The ally straight under the owner. A card that has just hid under the owner is none: the owner is the
    /// bodyguard that takes this blow, and two hiders swapping back and forth would never let the fight begin.
    /// </summary>
    public GameEntity? GetBodyguard(GameEntity owner) =>
        CardUnder(owner) is { hasSuit: true } under && owner.hasSuit && Equals(under.suit.value, owner.suit.value) && !IsHiding(under) ? under : null;

    /// <summary>The card hid from the attack in progress: its <see cref="HidingEffect"/> is still queued.</summary>
    static bool IsHiding(GameEntity card)
    {
        var game = EntityService.singleton.contexts.game;
        if (!game.hasExecutionQueue) return false;
        foreach (var queued in game.executionQueue.list)
            if (queued.hasEffect && queued.effect.obj is HidingEffect && queued.hasOwners && queued.owners.list.Contains(card))
                return true;
        return false;
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => CardUnder(owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (GetBodyguard(owner) is not { } bodyguard)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        Swap(contexts, owner, bodyguard);
        processor.EnqueueDelay(owner, EffectsTimings.defaultTiming, true, false, addToFront: true, forced: true);
        EffectSounds.Play(contexts, b => b.goblinHide);
        processor.EnqueueEffect(new UpdateCoveredStatusEffect(), owner, null, addToFront: true);
        if (owner.isDefenseLock)
        {
            owner.isDefenseLock = false;
            bodyguard.isDefenseLock = true;
            // the bodyguard's own defence effects are queued in front of this mark, so they see the owner hiding
            processor.EnqueueEffect(new HidingEffect(), owner, null, addToFront: true, forced: true);
        }
    }

    protected static void Swap(Contexts contexts, GameEntity owner, GameEntity bodyguard)
    {
        owner.isBigPump = true;
        var at = owner.position.value;
        owner.ReplacePosition(bodyguard.position.value);
        bodyguard.ReplacePosition(at);
        owner.isStayOnTop = true;
    }

    /// <summary>Marks the owner hiding while it waits in the queue; it does nothing when it runs.</summary>
    sealed class HidingEffect : Effect
    {
        public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }
}

public sealed class HideUnderBodyguardEffectAsset : EffectAsset
{
    public override Effect Create() => new HideUnderBodyguardEffect();
}

/// <summary>The same swap when a hit is redirected: the bodyguard becomes the target; no delay, no moved lock.</summary>
public sealed class HideUnderBodyguardInterruptEffect : HideUnderBodyguardEffect
{
    public GameEntity? bodyguardEntity;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (GetBodyguard(owner) is not { } bodyguard) return;
        Swap(contexts, owner, bodyguard);
        EffectSounds.Play(contexts, b => b.goblinHide);
        new UpdateCoveredStatusEffect().Process(contexts, owner);
        bodyguardEntity = bodyguard;
    }
}
