namespace Velmora;

/// <summary>Every system of the game, in the one order in which they run.</summary>
public sealed class GameSystems : Feature
{
    readonly List<Velmora.Ecs.ISystem> _entries = new();

    /// <summary>The entries in the order they were added.</summary>
    public IReadOnlyList<Velmora.Ecs.ISystem> entries => _entries;

    public override Velmora.Ecs.Systems Add(Velmora.Ecs.ISystem system)
    {
        _entries.Add(system);
        return base.Add(system);
    }

    public GameSystems(Contexts contexts)
    {
        // initialize
        Add(new SendAndSaveVersionSystem());
        Add(new SetGameModeToNoneOnStartSystem(contexts));
        Add(new SetCurrentScreenToMenuOnStartSystem(contexts));
        Add(new LoadOptionsSystem(contexts));

        // execute
        Add(new CountdownSystem(contexts));
        Add(new DelaysCountdownSystem(contexts));
        Add(new ExecutionQueueMaintnanceSystems(contexts));
        Add(new InputEventSystems(contexts));
        Add(new GameEventSystems(contexts));
        Add(new RefsEventSystems(contexts));
        Add(new SoundEventSystems(contexts));

        // cleanup
        Add(new InputCleanupSystems(contexts));
        Add(new GameCleanupSystems(contexts));
        Add(new SoundCleanupSystems(contexts));
        Add(new ClearDragOriginSystem(contexts));
        Add(new DestroyTimebombSystem(contexts));
        Add(new DestroyCompletedEffectSystem(contexts));
        Add(new DestroyEntitySystem(contexts));
    }
}
