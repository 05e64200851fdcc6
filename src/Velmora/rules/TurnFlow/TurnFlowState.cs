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

/// <summary>A reactive system of the Game context that keeps the contexts and the registry.</summary>
public abstract class GameReactiveSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;

    protected GameReactiveSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected GameContext game => _contexts.game;

    protected EffectsProcessor processor => _contexts.refs.effectsProcessor.obj;

    protected EntityService entityService => EntityService.singleton;
}
