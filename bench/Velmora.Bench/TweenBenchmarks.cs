using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Bench;

/// <summary>One frame of 1,000 running tweens: moves, colours, punches and sequences.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    sealed class Thing
    {
        public Vector3 position;
        public Vector3 scale = Vector3.One;
        public Color color = Color.white;
        public float value;
    }

    readonly List<Thing> _things = new();

    [GlobalSetup]
    public void Setup()
    {
        Tweens.KillAll();
        Tweens.Update(0f, 0f);
        Tweens.SetCapacity(1000, 300);
        for (int i = 0; i < 1000; i++)
        {
            var t = new Thing();
            _things.Add(t);
            switch (i % 4)
            {
                case 0:
                    Tweens.To(() => t.position, v => t.position = v, new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
                    break;
                case 1:
                    Tweens.To(() => t.color, v => t.color = v, Color.clear, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    Tweens.Punch(() => t.scale, v => t.scale = v, new Vector3(0.1f, 0.1f, 0), 1.8f, 1, 1f).SetLoops(-1);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(Tweens.To(() => t.value, v => t.value = v, 1f, 0.5f))
                        .Join(Tweens.To(() => t.position, v => t.position = v, Vector3.One, 0.5f))
                        .AppendInterval(0.25f)
                        .AppendCallback(() => t.value = 0f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        Tweens.Update(0.016f, 0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        Tweens.Update(0f, 0f);
    }

    [Benchmark(Description = "1,000 tweens, one frame")]
    public void OneFrame() => Tweens.Update(1f / 60f, 1f / 60f);
}
