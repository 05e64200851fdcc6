namespace Velmora;

/// <summary>Marks an effect that picks a target before it acts.</summary>
public interface IReactTarget
{
    GameEntity? LookUpTarget(Contexts contexts, GameEntity owner);
}

/// <summary>An effect that, in Puzzle, may ask the player to pick its target.</summary>
public interface IRequestTarget : IReactTarget
{
    GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput);
    void SelectTarget(Contexts contexts);
}

/// <summary>
/// The execution queue's operations: effects wait in the <c>ExecutionQueue</c> list as effect entities and run
/// one after another. Every operation that changes the list re-raises it (replaces the component with the same
/// list) so that the systems triggered by the queue look at the board again.
/// </summary>
public sealed partial class EffectsProcessor
{
    public Contexts contexts
    {
        get => _contexts ??= Contexts.sharedInstance;
        set => _contexts = value;
    }

    LinkedList<GameEntity> Queue => contexts.game.executionQueue.list;

    void ReRaise() => contexts.game.ReplaceExecutionQueue(Queue);

    public void EnqueueEffect(Effect effect, GameEntity owner, float? countdown = null, bool addToFront = false, bool forced = false) =>
        EnqueueEffect(effect, new List<GameEntity> { owner }, countdown, addToFront, forced);

    public void EnqueueEffect(Effect effect, List<GameEntity> owners, float? countdown = null, bool addToFront = false, bool forced = false)
    {
        var entity = Insert(effect, owners, addToFront);
        if (countdown.HasValue)
        {
            entity.AddCountdown(countdown.Value);
            entity.isPause = true;
        }

        if (forced) entity.isForced = true;
        ReRaise();
    }

    GameEntity Insert(Effect effect, List<GameEntity> owners, bool addToFront)
    {
        var entity = contexts.game.CreateEntity();
        entity.AddEffect(effect);
        entity.AddOwners(owners);
        if (addToFront) Queue.AddFirst(entity);
        else Queue.AddLast(entity);
        return entity;
    }

    public void EnqueueRemoveActivation(GameEntity cardEntity) =>
        EnqueueEffect(new RemoveActivationEffect(), cardEntity, null, addToFront: true, forced: true);

    /// <summary>The effects bound to the trigger on a card, else on an ability; null when there is no binding.</summary>
    static Effect[]? BoundEffects(Trigger trigger, GameEntity entity)
    {
        if (entity.hasCard) return entity.card.obj.GetEffectsWithTrigger(trigger);
        if (entity.hasAbility) return entity.ability.obj.GetEffectsWithTrigger(trigger);
        return null;
    }

    /// <summary>Puts a list of effects at the front so that they run in list order, ahead of everything queued.</summary>
    void PutAtFront(Effect[] effects, GameEntity owner)
    {
        for (var i = effects.Length - 1; i >= 0; i--)
            Insert(effects[i], new List<GameEntity> { owner }, addToFront: true);
    }

    public void EnqueueTriggeredEffects(Trigger trigger, GameEntity cardEntity, bool addToFront)
    {
        if (cardEntity.isSlot) return;
        var effects = BoundEffects(trigger, cardEntity);
        if (effects == null) return;

        EnqueueRemoveActivation(cardEntity);
        if (addToFront)
        {
            PutAtFront(effects, cardEntity);
        }
        else
        {
            foreach (var effect in effects) Insert(effect, new List<GameEntity> { cardEntity }, addToFront: false);
        }

        ReRaise();
    }

    public void EnqueueTriggeredEffectsFromAbility()
    {
        var game = contexts.game;
        var abilityEntity = game.executeAbilityEntity;
        if (abilityEntity == null)
        {
            // a card lifted by its own effect was moved: no piece runs, the turn goes on
            ReRaise();
            return;
        }
        var ability = abilityEntity.ability.obj;
        var target = game.abilityTargetEntity;
        var effects = ability.requiresTarget ? ability.GetEffectsWithTrigger(onAbilityTarget) : ability.GetEffectsWithTrigger(onAbilityButton);
        if (effects == null)
        {
            // nothing to run, but the turn must go on: the raise lets the flow see the idle board
            ReRaise();
            return;
        }

        if (ability.requiresTarget && target != null) EnqueueTriggeredEffects(onAbilityTargetAftermath, target, true);
        var owner = ability.requiresTarget ? target : game.heroEntity;
        if (owner != null) PutAtFront(effects, owner);
        ReRaise();
        if (ability.requiresTarget && target != null) EnqueueTriggeredEffects(onAbilityTarget, target, true);
    }

    /// <summary>Runs a card's effects for the trigger at once, outside the queue, and records the trigger.</summary>
    public bool ExecuteTriggerEffects(Trigger trigger, GameEntity cardEntity)
    {
        var effects = cardEntity.card.obj.GetEffectsWithTrigger(trigger);
        if (effects == null) return false;

        var triggers = cardEntity.hasTriggered ? cardEntity.triggered.triggers : new List<Trigger>();
        triggers.Add(trigger);
        cardEntity.ReplaceTriggered(triggers);
        foreach (var effect in effects) effect.Process(contexts, cardEntity);
        return effects.Length > 0;
    }

    public void ProcessTriggeredEffects(Trigger trigger, GameEntity cardEntity)
    {
        if (cardEntity.isSlot) return;
        var effects = BoundEffects(trigger, cardEntity);
        if (effects == null) return;
        foreach (var effect in effects) effect.Process(contexts, cardEntity);
    }

    public void EnqueueDelay(GameEntity owner, float countdown, bool isActivation, bool isPump, bool addToFront, bool forced) =>
        EnqueueEffect(new DelayEffect { activation = new BoolData { value = isActivation }, delay = new FloatData { value = countdown }, pump = new BoolData { value = isPump } }, owner, null, addToFront, forced);

    public void RemoveFirstEffectFromExecutionQueueAndMarkItCurrent()
    {
        var game = contexts.game;
        var first = Queue.First?.Value;
        var current = game.currentEffectEntity;
        if (current != null) current.isCurrentEffect = false;
        if (first == null || !first.isEnabled) return;

        first.isCurrentEffect = true;
        if (first.hasCountdown) first.isPause = false;
        else first.AddCountdown(EffectsTimings.GetTiming(first.effect.obj));
        Queue.RemoveFirst();
        ReRaise();
    }

    public void RemoveEffectsFromQueue(GameEntity gameEntity)
    {
        var kept = new LinkedList<GameEntity>();
        foreach (var effectEntity in Queue)
        {
            var owners = effectEntity.owners.list;
            if (owners.Count == 1 && owners[0] == gameEntity) continue;
            if (owners.Count > 1) owners.Remove(gameEntity);
            kept.AddLast(effectEntity);
        }

        contexts.game.ReplaceExecutionQueue(kept);
    }

    public void ResetCountdownOnCurrentEffect(float newValue, bool skipped)
    {
        var current = contexts.game.currentEffectEntity!;
        current.ReplaceCountdown(newValue);
        current.isSkipped = skipped;
    }

    public void NoTargetRoutine(GameEntity gameEntity, bool noTargetFlash)
    {
        gameEntity.isNoTarget = noTargetFlash;
        var current = contexts.game.currentEffectEntity;
        if (current != null && current.hasCountdown && current.countdown.timeLeft > 0) current.ReplaceCountdown(0);
    }

    public void LookUpTargetAndWindup(GameEntity entity, Effect effect, bool addWindUp)
    {
        if (!entity.hasCard || effect is not IReactTarget react) return;
        var target = react.LookUpTarget(contexts, entity);
        if (target == null || !addWindUp) return;
        var name = entity.card.obj.name;
        foreach (var card in windupRequired)
        {
            if (card.name != name) continue;
            entity.ReplaceWindUp(entity.position.value.X < target.position.value.X);
            return;
        }
    }

    public GameEntity? RequestTarget(GameEntity entity, GameEntity effectEntity, out bool playerInput)
    {
        playerInput = false;
        if (!entity.hasCard) return null;
        return effectEntity.effect.obj is IRequestTarget request ? request.RequestTarget(contexts, entity, out playerInput) : null;
    }

    public bool IsInterruptableWithInput(GameEntity effectEntity) =>
        contexts.game.hasGameMode && contexts.game.gameMode.mode == GameModes.Puzzle && effectEntity.effect.obj is IRequestTarget;
}
