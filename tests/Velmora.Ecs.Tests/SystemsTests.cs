/*
 * Checks how a Systems list runs its steps and how a ReactiveSystem gathers, filters and hands
 * over entities. Small recording systems write into a list owned by the test, so the order of
 * calls can be compared as plain strings such as "e2". The reactive tests create FlagReactive
 * before any entity gets its Flag, because its collector gathers changes only while it is active.
 * Its filter and during delegates let a test steer what happens inside the base class's Execute.
 */
using Velmora.Ecs;
using static Velmora.Ecs.Tests.Fixture;

namespace Velmora.Ecs.Tests;

public class SystemsTests
{
    sealed class Recorder : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        readonly List<string> _log;
        readonly string _name;

        public Recorder(List<string> log, string name)
        {
            _log = log;
            _name = name;
        }

        public void Initialize() => _log.Add("i" + _name);
        public void Execute() => _log.Add("e" + _name);
        public void Cleanup() => _log.Add("c" + _name);
        public void TearDown() => _log.Add("t" + _name);
    }

    sealed class ExecuteOnly : IExecuteSystem
    {
        readonly List<string> _log;
        public ExecuteOnly(List<string> log) => _log = log;
        public void Execute() => _log.Add("eX");
    }

    sealed class Throws : IExecuteSystem
    {
        public void Execute() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Steps_run_in_order_of_adding_with_nested_lists_in_place()
    {
        var log = new List<string>();
        // The nested list shares the log, so its entries must land between those of "1" and "3".
        // ExecuteOnly adds a single "eX", since it takes no part in the other three steps.
        var nested = new Systems().Add(new Recorder(log, "2")).Add(new ExecuteOnly(log));
        var systems = new Systems().Add(new Recorder(log, "1")).Add(nested).Add(new Recorder(log, "3"));
        systems.Initialize();
        systems.Execute();
        systems.Cleanup();
        systems.TearDown();
        Assert.Equal(new[] { "i1", "i2", "i3", "e1", "e2", "eX", "e3", "c1", "c2", "c3", "t1", "t2", "t3" }, log);
    }

    [Fact]
    public void An_error_ends_the_step_and_the_next_step_runs_as_usual()
    {
        var log = new List<string>();
        var systems = new Systems().Add(new Recorder(log, "1")).Add(new Throws()).Add(new Recorder(log, "2"));
        // Throws stands between the two recorders, so a log with only "e1" shows that the
        // exception leaves the step at once and system 2 is not reached.
        Assert.Throws<InvalidOperationException>(() => systems.Execute());
        Assert.Equal(new[] { "e1" }, log);
        log.Clear();
        systems.Cleanup();
        Assert.Equal(new[] { "c1", "c2" }, log);
    }

    sealed class FlagReactive : ReactiveSystem<TestEntity>
    {
        public readonly List<List<int>> batches = new();
        public Func<TestEntity, bool> filter = e => true;
        public Action<List<TestEntity>>? during;

        public FlagReactive(IContext<TestEntity> context) : base(context)
        {
        }

        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => context.CreateCollector(Of(Flag));

        protected override bool Filter(TestEntity entity) => filter(entity);

        protected override void Execute(List<TestEntity> entities)
        {
            // Keeps plain indices in a new list, so a batch can still be checked after its
            // entities are destroyed or reused; sorting makes the order of collection irrelevant.
            batches.Add(entities.Select(e => e.creationIndex).OrderBy(i => i).ToList());
            during?.Invoke(entities);
        }
    }

    [Fact]
    public void Reactive_systems_filter_at_run_time_and_run_once_per_batch()
    {
        var context = CreateContext();
        var system = new FlagReactive(context);
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        a.AddComponent(Flag, new FlagComponent());
        b.AddComponent(Flag, new FlagComponent());
        b.AddComponent(Value, NewValue(b, 1));
        system.filter = e => !e.HasComponent(Value); // decided when the system runs, not when collected
        system.Execute();
        // The first run used up what was collected, so this one must not add a second, empty
        // batch.
        system.Execute();
        Assert.Single(system.batches);
        Assert.Equal(new[] { a.creationIndex }, system.batches[0]);
    }

    [Fact]
    public void Entities_destroyed_during_execute_stay_valid_until_the_batch_ends()
    {
        var context = CreateContext();
        var system = new FlagReactive(context);
        var a = context.CreateEntity();
        a.AddComponent(Flag, new FlagComponent());
        system.during = list =>
        {
            list[0].Destroy();
            Assert.NotSame(list[0], context.CreateEntity()); // still retained by the system: not reused yet
        };
        system.Execute();
        // The batch is over and the system has let go of the entity, so the context hands the same
        // object out again.
        Assert.Same(a, context.CreateEntity());
    }

    [Fact]
    public void Deactivated_reactive_systems_collect_nothing()
    {
        var context = CreateContext();
        var system = new FlagReactive(context);
        // One list inside another: switching reactive systems off and on has to reach through the
        // nesting.
        var systems = new Systems().Add(new Systems().Add(system));
        systems.DeactivateReactiveSystems();
        context.CreateEntity().AddComponent(Flag, new FlagComponent());
        systems.Execute();
        Assert.Empty(system.batches);
        systems.ActivateReactiveSystems();
        context.CreateEntity().AddComponent(Flag, new FlagComponent());
        systems.Execute();
        Assert.Single(system.batches);
    }
}
