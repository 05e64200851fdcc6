/*
 * Times entity creation, component replacement, flag toggling and reactive execution on one
 * context, which Setup fills with groups, a collector on slot A and 1,001 lasting entities. The
 * benchmark methods share that context, so they leave it ready for the next call: a created entity
 * is destroyed, a toggled flag is removed, and what the collector gathered is cleared or executed.
 * Setup ends with one create and destroy round, so the component pools are filled before
 * measuring.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Ecs;

namespace Velmora.Bench;

public sealed class BenchEntity : Entity
{
}

public sealed class BenchValue : IComponent
{
    public int value;
}

public sealed class BenchFlag : IComponent
{
}

/// <summary>The framework's hot paths, on a context shaped like the game's (plain retain counter, pooled components).</summary>
[MemoryDiagnoser]
public class EcsBenchmarks
{
    /// <summary>
    /// Slot indices of the components, which must stay below Total. D is never added to an entity
    /// here, so NoneOf(D) turns none away.
    /// </summary>
    const int A = 0, B = 1, C = 2, F = 3, D = 4, Total = 8;
    static readonly BenchFlag SharedFlag = new();

    Context<BenchEntity> _context = null!;
    BenchEntity _entity = null!;
    Collecting _reactive = null!;
    BenchEntity[] _many = null!;

    sealed class Collecting : ReactiveSystem<BenchEntity>
    {
        /// <summary>
        /// Adds up over executions and is never reset, so ReactiveThousand returns a running total,
        /// not the count of one call.
        /// </summary>
        public int seen;
        public Collecting(IContext<BenchEntity> context) : base(context) { }
        protected override ICollector<BenchEntity> GetTrigger(IContext<BenchEntity> context) => context.CreateCollector(Matcher<BenchEntity>.AllOf(A));
        protected override bool Filter(BenchEntity entity) => true;
        protected override void Execute(List<BenchEntity> entities) => seen += entities.Count;
    }

    [GlobalSetup]
    public void Setup()
    {
        var names = new string[Total];
        for (var i = 0; i < Total; i++) names[i] = "C" + i;
        _context = new Context<BenchEntity>(Total, 0, new ContextInfo("Bench", names, new Type[Total]), _ => new UnsafeAERC(), () => new BenchEntity());
        // The groups exist before the first entity, so later component changes pay for updating
        // them. An entity with A, B and C matches the first five; the F group gains a member only
        // in ToggleFlag.
        _context.GetGroup(Matcher<BenchEntity>.AllOf(A));
        _context.GetGroup(Matcher<BenchEntity>.AllOf(B));
        _context.GetGroup(Matcher<BenchEntity>.AllOf(A, B));
        _context.GetGroup(Matcher<BenchEntity>.AnyOf(B, C));
        _context.GetGroup(Matcher<BenchEntity>.AllOf(A).NoneOf(D));
        _context.GetGroup(Matcher<BenchEntity>.AllOf(F));
        _reactive = new Collecting(_context);
        _entity = _context.CreateEntity();
        _entity.AddComponent(A, NewValue(_entity, 1));
        _many = new BenchEntity[1000];
        for (var i = 0; i < _many.Length; i++)
        {
            _many[i] = _context.CreateEntity();
            _many[i].AddComponent(A, NewValue(_many[i], i));
        }

        // warm the pools
        CreateAndDestroy();
        _reactive.Execute();
    }

    /// <summary>
    /// Takes the component from the pool of slot A, so the caller has to add it at A.
    /// </summary>
    static BenchValue NewValue(BenchEntity e, int v)
    {
        var c = e.CreateComponent<BenchValue>(A);
        c.value = v;
        return c;
    }

    [Benchmark(Description = "create + destroy, 3 components, 5 groups")]
    public void CreateAndDestroy()
    {
        var e = _context.CreateEntity();
        var a = e.CreateComponent<BenchValue>(A);
        a.value = 1;
        e.AddComponent(A, a);
        var b = e.CreateComponent<BenchValue>(B);
        b.value = 2;
        e.AddComponent(B, b);
        var c = e.CreateComponent<BenchValue>(C);
        c.value = 3;
        e.AddComponent(C, c);
        e.Destroy();
        _reactive.Clear(); // the collector let go, so the entity is reused next time
    }

    [Benchmark(Description = "replace a pooled data component")]
    public void Replace()
    {
        var c = _entity.CreateComponent<BenchValue>(A);
        c.value = 5;
        _entity.ReplaceComponent(A, c);
        // Replacing A makes the collector gather the entity; clearing it here starts the next call
        // with nothing collected.
        _reactive.Clear();
    }

    [Benchmark(Description = "toggle a flag")]
    public void ToggleFlag()
    {
        var pool = _entity.GetComponentPool(F);
        // SharedFlag steps in only while the pool is empty, so the toggle itself never constructs
        // a flag.
        _entity.AddComponent(F, pool.Count > 0 ? pool.Pop() : SharedFlag);
        _entity.RemoveComponent(F);
    }

    [Benchmark(Description = "reactive system over 1,000 replaces")]
    public int ReactiveThousand()
    {
        foreach (var e in _many)
        {
            var c = e.CreateComponent<BenchValue>(A);
            c.value = 7;
            e.ReplaceComponent(A, c);
        }

        _reactive.Execute();
        return _reactive.seen;
    }

    [Benchmark(Description = "one reactive system executed with nothing collected")]
    public void ReactiveSystemWithNothingCollected() => _reactive.Execute();
}
