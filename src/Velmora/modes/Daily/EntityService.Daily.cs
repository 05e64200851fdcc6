namespace Velmora;

public sealed partial class EntityService
{
    /// <summary>A new Daily game: a fresh run, its extension levels, and its starting level requested.</summary>
    public void StartDaily()
    {
        var game = _contexts.game;
        game.ReplaceGameMode(GameModes.Daily);
        CapTotalPoints();
        var run = new DailyRunManager(_contexts);
        _contexts.refs.ReplaceDailyRunManager(run);
        run.RefreshExtensions();
        game.CreateEntity().AddLoadLevel(1);
    }
}
