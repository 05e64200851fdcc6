/*
 * Times collecting the draw list of a board scene, alone and after a game step. Setup defines the
 * sorting layers, then creates the frame, the camera and the cards, and runs three rounds so the
 * reused lists have grown before measuring. Both benchmarks work on that one frame and return the
 * list's count, which keeps the result in use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>One frame of a board-sized scene: 20 cards of 10 objects each (200 objects), walked for drawing.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    Frame _frame = null!;

    sealed class Bob : Behaviour
    {
        float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            // The sine keeps the angle between -5 and 5 while changing it from step to step, so
            // cards keep moving.
            transform.localRotation = MathF.Sin(_t) * 5f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        SortingLayers.Define("Default", "Board", "OnTop");
        _frame = new Frame();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 6;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var sprite = new Sprite("card", new Vector2(1, 1.4f));
        var board = new GameObject("board").transform;
        for (var c = 0; c < 20; c++)
        {
            var card = new GameObject($"card{c}", board);
            // Five cards to a row, with integer division giving the row: card 7 lands at x 0, y -1
            // and z 1/33.
            card.transform.localPosition = new Vector3(c % 5 - 2, c / 5 - 2, (c / 5) / 33f);
            card.AddComponent<Bob>();
            card.AddComponent<BoxCollider2D>();
            for (var p = 0; p < 9; p++)
            {
                var part = new GameObject($"part{p}", card.transform);
                part.transform.localPosition = new Vector3(0, 0, -0.001f * p);
                // Parts 0 to 7 are sprites and part 8 is the text, which shares layer and order 5
                // with sprite part 5 and differs from it in depth.
                if (p == 8)
                {
                    var t = part.AddComponent<TextMesh>();
                    t.text = "12";
                    t.sortingLayerName = "Board";
                    t.sortingOrder = 5;
                    continue;
                }
                var sr = part.AddComponent<SpriteRenderer>();
                sr.sprite = sprite;
                sr.sortingLayerName = p < 2 ? "Default" : "Board";
                sr.sortingOrder = p;
            }
        }
        // warm up the reused lists
        for (var i = 0; i < 3; i++)
        {
            _frame.Step(1 / 60f);
            _frame.CollectDrawList();
        }
    }

    /// <summary>
    /// No step runs between calls, so the same unmoved scene is collected again.
    /// </summary>
    [Benchmark]
    public int SceneCollectDrawList() => _frame.CollectDrawList().world.Count;

    [Benchmark]
    public int SceneStepAndCollect()
    {
        _frame.Step(1 / 60f);
        return _frame.CollectDrawList().world.Count;
    }
}
