using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// At start-up: the saga, endless and puzzle progress from the save files, then the endless lobby, which takes
/// up a run saved before the game closed.
/// </summary>
public sealed class LoadPlayerProgressSystem : IInitializeSystem
{
    public void Initialize()
    {
        var save = SaveLoadService.singleton;
        save.LoadSagaProgression();
        save.LoadEndlessProgression();
        save.LoadPuzzleProgression();
        EntityService.singleton.SetupEndlessLobby();
    }
}

/// <summary>At start-up: the fresh unlocks of the last scoring game from the preferences.</summary>
public sealed class LoadFreshUnlocksSystem : IInitializeSystem
{
    readonly Contexts _contexts;

    public LoadFreshUnlocksSystem(Contexts contexts) => _contexts = contexts;

    public void Initialize() => _contexts.refs.ReplaceFreshUnlocks(SaveLoadService.singleton.LoadFreshUnlocks());
}

public sealed partial class EntityService
{
    /// <summary>Caps the total points to what the ladder can pay for.</summary>
    public void CapTotalPoints()
    {
        var game = _contexts.game;
        game.ReplaceTotalPoints(SaveLoadService.singleton.GetCappedPoints(game.hasTotalPoints ? game.totalPoints.value : 0));
    }

    /// <summary>Forgets the fresh unlocks, in memory and in the preferences.</summary>
    public void ClearFreshUnlocks()
    {
        _contexts.refs.ReplaceFreshUnlocks([]);
        SaveLoadService.singleton.SaveFreshUnlocks([]);
    }
}
