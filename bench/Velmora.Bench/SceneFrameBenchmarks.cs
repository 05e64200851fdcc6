using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// The headless frame of the whole board scene: rules, views, tweens and the draw list, without a backend. The
/// board is the chapter's fullest level. One idle frame in the main phase, and one whole turn start (load to the
/// main phase, every flip animated by the card views), whose frame count is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    const int FullLevel = 5;
    Frame _frame = null!;
    GameController _controller = null!;
    string _dataFolder = null!;

    GameContext game => _controller.contexts.game;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = BenchGame.OpenDataFolder();
        Contexts.sharedInstance = new Contexts();
        _frame = new Frame { rethrowExceptions = true };
        Frame.Current = _frame;
        _frame.SetScreenSize(1080, 1920);
        _controller = BoardScene.Build(BenchGame.Pack).controller;
        _frame.Step(0);
        var frames = TurnStart();
        Console.WriteLine($"// turn start of level {FullLevel}: {frames} frames, {game.GetEntities().Count(e => e.hasView)} views");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchGame.CloseDataFolder(_dataFolder);

    int TurnStart()
    {
        _controller.LoadLevelSaga(FullLevel);
        _frame.Step(1f / 60f);
        game.ReplaceCurrentScreen(GameScreens.Game);
        var frames = 1;
        while (!(game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && _controller.contexts.input.isAllowInput))
        {
            _frame.Step(1f / 60f);
            if (++frames > 5000) throw new InvalidOperationException("the turn start did not end");
        }

        return frames;
    }

    [Benchmark(Description = "idle frame in the main phase, with views and draw list")]
    public int IdleFrame()
    {
        _frame.Step(1f / 60f);
        return _frame.CollectDrawList().world.Count;
    }

    [Benchmark(Description = "a whole turn start: load, reveals, flips")]
    public int WholeTurnStart() => TurnStart();
}
