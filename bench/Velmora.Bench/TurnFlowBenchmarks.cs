using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// The first saga level of the shipped pack, loaded and played to its end headless by a scripted player that
/// drops cards through the same marks the input controller writes. One operation is one whole level; the
/// frames it takes are printed at set-up, so the cost of a frame is the operation's time over that count.
/// </summary>
[MemoryDiagnoser]
public class TurnFlowBenchmarks
{
    Frame _frame = null!;
    GameController _controller = null!;
    string _dataFolder = null!;

    Contexts contexts => _controller.contexts;
    GameContext game => contexts.game;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = BenchGame.OpenDataFolder();
        Contexts.sharedInstance = new Contexts();
        _frame = new Frame { rethrowExceptions = true };
        _controller = GameBootstrap.Start(BenchGame.Pack);

        // the scene roots a camera would write
        var refs = contexts.refs;
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(new Vector2(2f, -7f));
        refs.ReplaceAbilityRoot(new Vector2(2f, -8f));
        _frame.Step(0);

        var frames = PlayLevel();
        Console.WriteLine($"// one level: {frames} frames, result {(game.hasGameOver ? game.gameOver.state.ToString() : "none")}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameObject.DestroyImmediate(_controller.gameObject);
        BenchGame.CloseDataFolder(_dataFolder);
    }

    [Benchmark]
    public int PlayWholeLevel() => PlayLevel();

    bool Idle => game.currentEffectEntity == null && game.executionQueue.list.Count == 0;

    int PlayLevel()
    {
        RandomService.game.Initialize(20240);
        _controller.LoadLevelSaga(0);
        var frames = 0;
        void Step()
        {
            _frame.Step(1f / 60f);
            if (++frames > 20000) throw new InvalidOperationException("the level did not end");
        }

        Step();
        while (!game.hasGameOver)
        {
            while (!game.hasGameOver && !(contexts.input.isAllowInput && game.gamePhase.phase == GamePhases.Main && Idle)) Step();
            if (game.hasGameOver) break;
            var move = Choose();
            if (move == null)
            {
                contexts.input.isSkipTurn = true;
                Step();
                continue;
            }

            var (card, target) = move.Value;
            contexts.input.ReplaceDragOrigin(card.position.value);
            contexts.input.isDragging = true;
            card.isDragStart = true;
            card.isDragOver = true;
            Step();
            card.isDragOver = false;
            target.isDragOver = true;
            Step();
            target.isDragOver = false;
            target.isDrop = true;
            contexts.input.isDragging = false;
            Step();
        }

        return frames;
    }

    /// <summary>The strongest open card that beats or trades with a card of another suit.</summary>
    static (GameEntity, GameEntity)? Choose()
    {
        var open = EntityService.singleton.GetTopCards();
        (GameEntity, GameEntity)? best = null;
        var bestRank = int.MinValue;
        foreach (var a in open)
        {
            if (a.isImmobile || !a.hasSuit) continue;
            foreach (var t in open)
            {
                if (t == a || !t.hasSuit || t.suit.value.Equals(a.suit.value) || t.isFriendly) continue;
                if (a.rank.value < t.rank.value || t.rank.value <= bestRank) continue;
                best = (a, t);
                bestRank = t.rank.value;
            }
        }

        return best;
    }
}
