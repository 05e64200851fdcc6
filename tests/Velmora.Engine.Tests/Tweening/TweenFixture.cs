using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

/// <summary>The tween manager is process-wide, so its tests never run alongside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TweenCollection
{
    public const string Name = "Tweens";
}

[Collection(TweenCollection.Name)]
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase() => Clean();

    public void Dispose() => Clean();

    static void Clean()
    {
        Tweens.KillAll();
        Tweens.Update(0f, 0f);
        Tweens.DefaultEase = Ease.OutQuad;
    }

    protected static void Step(float dt) => Tweens.Update(dt, dt);

    /// <summary>A float that records what was written to it.</summary>
    protected sealed class Box
    {
        public float value;
        public Func<float> Get => () => value;
        public Action<float> Set => v => value = v;
    }

    protected static Tweener<float> Linear(Box box, float end, float duration) =>
        Tweens.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear);
}
