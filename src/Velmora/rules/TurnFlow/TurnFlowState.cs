using Velmora.Ecs;

namespace Velmora;

/// <summary>Shared reads of the turn flow's systems.</summary>
static class TurnFlow
{
    public static bool IsIdle(GameContext game) =>
        game.currentEffectEntity == null && (!game.hasExecutionQueue || game.executionQueue.list.Count == 0);

    public static bool IsPhase(GameContext game, GamePhases phase) => game.hasGamePhase && game.gamePhase.phase == phase;

    public static bool IsMode(GameContext game, GameModes mode) => game.hasGameMode && game.gameMode.mode == mode;

    public static void ReRaiseQueue(GameContext game) => game.ReplaceExecutionQueue(game.executionQueue.list);

    public static float X(GameEntity e) => e.hasPosition ? e.position.value.X : -1f;

    public static float Y(GameEntity e) => e.hasPosition ? e.position.value.Y : -1f;

    public static bool HasEffects(GameEntity e, Trigger trigger) =>
        e.hasCard ? e.card.obj.GetEffectsWithTrigger(trigger) != null
        : e.hasAbility && e.ability.obj.GetEffectsWithTrigger(trigger) != null;

    /// <summary>Runs the card's effects for the trigger at once, outside the queue, on the given owner.</summary>
    public static void RunAtOnce(Contexts contexts, Effect[]? effects, GameEntity owner)
    {
        if (effects == null) return;
        foreach (var effect in effects) effect.Process(contexts, owner);
    }

    public static void PlaySound(Contexts contexts, Func<SoundBankAsset, Velmora.Engine.AudioClip?> pick)
    {
        if (!contexts.sound.hasSoundBank) return;
        GameLogicService.PlaySound(contexts, pick(contexts.sound.soundBank.obj));
    }
}

/// <summary>A reactive system of the rules, with the shared helpers: the contexts, the registry and the board service.</summary>
public abstract class RulesReactiveSystem<TEntity> : ReactiveSystem<TEntity> where TEntity : class, IEntity
{
    protected readonly Contexts _contexts;

    protected RulesReactiveSystem(Contexts contexts, IContext<TEntity> context) : base(context) => _contexts = contexts;

    protected GameContext game => _contexts.game;

    protected EffectsProcessor processor => _contexts.refs.effectsProcessor.obj;

    protected EntityService entityService => EntityService.singleton;
}

/// <summary>A reactive system of the Game context.</summary>
public abstract class GameReactiveSystem(Contexts contexts) : RulesReactiveSystem<GameEntity>(contexts, contexts.game);

/// <summary>A reactive system of the Input context.</summary>
public abstract class InputReactiveSystem(Contexts contexts) : RulesReactiveSystem<InputEntity>(contexts, contexts.input);
