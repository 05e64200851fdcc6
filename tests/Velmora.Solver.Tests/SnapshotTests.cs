using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;

namespace Velmora.Solver.Tests;

public class SnapshotTests
{
    sealed class Holder
    {
        public object?[] slots = [];
    }

    /// <summary>
    /// A long array of references comes back exactly as it was copied, whether few of its places were set (kept as
    /// those places alone) or most: what was set since is cleared, what was cleared is set again.
    /// </summary>
    [Theory]
    [InlineData(100, 3)]
    [InlineData(100, 25)]
    [InlineData(100, 26)]
    [InlineData(100, 0)]
    [InlineData(10, 2)]
    public void A_reference_array_is_restored_exactly(int length, int set)
    {
        var holder = new Holder { slots = new object?[length] };
        var items = Enumerable.Range(0, length).Select(i => (object)("item" + i)).ToArray();
        for (var i = 0; i < set; i++) holder.slots[i * length / Math.Max(1, set)] = items[i];
        var before = holder.slots.ToArray();
        var array = holder.slots;

        var snapshot = Snapshot.Take(new SnapshotScope([], () => [holder]));
        for (var i = 0; i < length; i++) array[i] = i % 3 == 0 ? null : items[length - 1 - i];
        snapshot.Restore();

        Assert.Same(array, holder.slots);
        Assert.Equal(before, array);
    }

    // ---- the kinds of state a copy holds

    /// <summary>
    /// A kind of state: what it is made as, and how a game plays on with it (each step leaves it other than it was
    /// after every step before). The kinds are generic over a tag made anew for each case, so that the copying of
    /// their types is worked out in that case, not taken from an earlier one.
    /// </summary>
    public abstract class Kind
    {
        public abstract object Build();
        public abstract void Change(object root, int step);
    }

    public enum Tint : byte { None, Red = 3, Blue = 200 }

    public enum Wide : long { Small = 1, Huge = long.MaxValue }

    /// <summary>A struct with no == of its own: an object holding one is never taken for unchanged.</summary>
    public struct Plain
    {
        public int a;
        public float b;
    }

    public sealed class Item<T>
    {
        public int value;
        public Item<T>? next;
    }

    public struct Linked<T>
    {
        public Item<T>? item;
        public int count;
    }

    public struct Outer<T>
    {
        public Linked<T> inner;
        public Item<T>? other;
    }

    public sealed class Numbers<T> : Kind
    {
        public sealed class Root
        {
            public int i = 1;
            public long l = 2;
            public bool b;
            public byte by = 3;
            public char ch = 'a';
            public float f = 1.5f;
            public double d = 2.5;
            public decimal m = 3.5m;
            public Tint tint = Tint.Red;
            public Wide wide = Wide.Small;
            public uint u = 7;
        }

        public override object Build() => new Root();

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.i += 10;
            r.l = -r.l - step;
            r.b = !r.b;
            r.by++;
            r.ch++;
            r.f *= -2;
            r.d = double.NaN;
            r.m += step;
            r.tint = step % 2 == 1 ? Tint.Blue : Tint.None;
            r.wide = r.wide == Wide.Small ? Wide.Huge : Wide.Small;
            r.u += 0x1000_0000;
            if (step == 3) r.d = double.PositiveInfinity;
        }
    }

    /// <summary>Values equal by == that are not the same: a zero and the zero of the other sign, 1.0 and 1.00.</summary>
    public sealed class Zeros<T> : Kind
    {
        public sealed class Root
        {
            public float f;
            public double d;
            public Vector2 v;
            public float? nf = 0f;
            public decimal m = 1.0m;
        }

        public override object Build() => new Root();

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.f = -r.f;
            r.d = -r.d;
            r.v = -r.v;
            r.nf = -r.nf;
            r.m = step % 2 == 1 ? 1.00m : 1.0m;
        }
    }

    /// <summary>One number changed alone, in an object of nothing else: nothing else tells it changed.</summary>
    public sealed class Alone<T> : Kind
    {
        public sealed class Root
        {
            public int number;
            public Tint tint;
            public Item<T>? item;
        }

        public sealed class Several
        {
            public Root number = new(), tint = new(), item = new();
        }

        public override object Build() => new Several();

        public override void Change(object root, int step)
        {
            var r = (Several)root;
            r.number.number = step;
            r.tint.tint = (Tint)(step * 3);
            r.item.item = new Item<T> { value = step };
        }
    }

    public sealed class References<T> : Kind
    {
        public sealed class Root
        {
            public string? text = "a";
            public object? any = new Item<T> { value = 1 };
            public Item<T>? item = new() { value = 2 };
            public Item<T>? missing;
            public Item<T> cycle = new() { value = 3 };
            public Item<T>? shared1, shared2;
            public Type type = typeof(int);
            public IComparable? face = 4;
            public object boxed = new Linked<T> { item = new Item<T> { value = 9 } };
        }

        public override object Build()
        {
            var r = new Root();
            r.cycle.next = r.cycle;
            r.shared1 = r.shared2 = new Item<T> { value = 4 };
            return r;
        }

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.text = "t" + step;
            r.any = (step % 3) switch { 1 => null, 2 => new Item<T> { value = 20 }, _ => 5 };
            r.item!.value += step;
            if (step % 2 == 0) r.item = new Item<T> { value = step, next = r.item };
            if (r.missing != null) r.missing.value++;
            r.missing = new Item<T> { value = 30 + step };
            r.cycle.value++;
            r.cycle.next = step % 2 == 1 ? null : r.cycle;
            r.shared1!.value += step;
            r.shared2 = new Item<T>();
            r.type = step % 2 == 1 ? typeof(string) : typeof(long);
            r.face = "f" + step;
            ((Linked<T>)r.boxed).item!.value += step;
        }
    }

    public sealed class Structs<T> : Kind
    {
        public sealed class Root
        {
            public Vector2 place = new(1, 2);
            public int? maybe = 1;
            public float? maybeF;
            public Tint? maybeTint = Tint.Red;
            public Plain plain = new() { a = 1, b = 2 };
            public Linked<T> linked = new() { item = new Item<T> { value = 1 }, count = 1 };
            public Outer<T> outer = new() { inner = new Linked<T> { item = new Item<T> { value = 2 } }, other = new Item<T> { value = 3 } };
            public Linked<T>? maybeLinked;
            public (int, Item<T>?) pair = (1, new Item<T> { value = 4 });
        }

        public override object Build() => new Root();

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.place += new Vector2(step, 0);
            r.maybe = step % 2 == 1 ? null : step;
            r.maybeF = step;
            r.maybeTint = step % 2 == 1 ? null : Tint.Blue;
            r.plain.a += step;
            r.plain.b = -r.plain.b;
            r.linked.item!.value += step;
            if (step % 2 == 0) r.linked = new Linked<T> { item = new Item<T> { value = 10 * step }, count = step };
            r.outer.inner.item!.value++;
            r.outer.other!.value++;
            r.outer.other = new Item<T> { value = step };
            if (r.maybeLinked is { item: { } was }) was.value++;
            r.maybeLinked = step % 2 == 1 ? new Linked<T> { item = new Item<T> { value = step } } : null;
            r.pair.Item2!.value += step;
            r.pair = (step, step % 2 == 1 ? new Item<T> { value = step } : r.pair.Item2);
        }
    }

    public sealed class Arrays<T> : Kind
    {
        public sealed class Root
        {
            public int[] numbers = [1, 2, 3];
            public Tint[] tints = [Tint.Red, Tint.None];
            public bool[] flags = [true, false];
            public double[] doubles = [0.0, 1];
            public Plain[] plains = [new() { a = 1 }, new() { a = 2 }];
            public Linked<T>[] linked = [new() { item = new Item<T> { value = 1 } }, new() { item = new Item<T> { value = 2 } }];
            public Vector2[] places = [new(1, 2)];
            public int?[] maybes = [1, null];
            public object?[] few = [null, "b", new Item<T> { value = 1 }, null];
            public int[][] jagged = [[1, 2], [3]];
            public string[] texts = ["a", "b"];
            public object?[] boxed = [1, 2.5, Tint.Red];
            public Item<T>[] swapped = [new() { value = 1 }];
            public IComparable?[] faces = ["x", 1];
            public Item<T>[] one = [new() { value = 1 }];
            public Item<T>?[] empty = [];
            public int[] nearlyLarge = new int[SnapshotScope.LargeNumberArray - 1];
            public object?[] longer = new object?[SnapshotScope.LargeNumberArray];
        }

        public override object Build()
        {
            var r = new Root();
            r.longer[0] = new Item<T>();
            return r;
        }

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.numbers[step % 3] += 10;
            r.tints[step % 2] = (Tint)(step * 3);
            r.flags[step % 2] ^= true;
            r.doubles[0] = -r.doubles[0];
            r.plains[1].a += step;
            r.linked[0].item!.value += step;
            r.linked[1].item = new Item<T> { value = 10 * step };
            r.places[0].X += step;
            r.maybes[0] = step % 2 == 1 ? null : step;
            r.maybes[1] = step;
            r.few[step % 2 == 1 ? 0 : 3] = step % 3 == 1 ? new Item<T> { value = step } : null;
            ((Item<T>)r.few[2]!).value += step;
            r.jagged[0][0]++;
            r.jagged[1] = [step];
            r.texts[0] = "x" + step;
            r.boxed[step % 3] = step;
            r.swapped[0].value += step;
            r.swapped = [new() { value = step }, r.swapped[0]];
            r.faces[0] = step;
            r.one[0].value += step;
            r.one[0] = new Item<T> { value = step };
            r.linked[1].item!.value++;
            r.nearlyLarge[^1] = step;
            foreach (var e in r.longer)
                if (e is Item<T> item)
                    item.value += step;
            r.longer[step] = new Item<T> { value = step };
        }
    }

    /// <summary>Long arrays of references mostly empty, each changed in one way alone.</summary>
    public sealed class Sparse<T> : Kind
    {
        public sealed class Root
        {
            public Item<T>?[] added = new Item<T>?[100];
            public Item<T>?[] cleared = new Item<T>?[100];
            public Item<T>?[] moved = new Item<T>?[100];
            public Item<T>?[] replaced = new Item<T>?[100];
            public Item<T>?[] touched = new Item<T>?[100];
            public Item<T>?[] dense = new Item<T>?[100];
        }

        public override object Build()
        {
            var r = new Root();
            foreach (var a in new[] { r.added, r.cleared, r.moved, r.replaced, r.touched })
                for (var i = 0; i < 3; i++)
                    a[10 + 20 * i] = new Item<T> { value = i };
            for (var i = 0; i < 60; i++) r.dense[i] = new Item<T> { value = i };
            return r;
        }

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            foreach (var e in r.added)
                if (e != null)
                    e.value += step;
            r.added[step] = new Item<T> { value = step };
            r.cleared[10 + 20 * (step % 3)] = null;
            var at = Array.FindIndex(r.moved, e => e != null);
            (r.moved[at], r.moved[at + 1]) = (null, r.moved[at]);
            r.replaced[30] = new Item<T> { value = step };
            r.touched[50]!.value += step;
            r.dense[step] = null;
            r.dense[99 - step] = new Item<T> { value = step };
        }
    }

    public sealed class Collections<T> : Kind
    {
        public sealed class Root
        {
            public List<Item<T>> list = [new() { value = 1 }, new() { value = 2 }];
            public Dictionary<string, Item<T>> map = new() { ["a"] = new() { value = 1 } };
            public HashSet<Item<T>> set = new(ReferenceEqualityComparer.Instance) { new() { value = 1 } };
            public Queue<int> queue = new([1, 2]);
            public Stack<Item<T>> stack = new([new Item<T> { value = 1 }]);
            public LinkedList<Item<T>> chain = new([new Item<T> { value = 1 }]);
            public SortedSet<int> sorted = [3, 1];
            public List<int> growing = [1];
        }

        public override object Build() => new Root();

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.list[0].value += step;
            r.list.Add(new Item<T> { value = 10 * step });
            r.list.RemoveAt(0);
            r.map["k" + step] = new Item<T> { value = step };
            r.map.Remove("a");
            r.set.Add(new Item<T> { value = step });
            r.set.Remove(r.set.First());
            r.queue.Enqueue(step);
            r.queue.Dequeue();
            r.stack.Push(new Item<T> { value = step });
            r.chain.AddFirst(new Item<T> { value = step });
            r.chain.Last!.Value.value += step;
            r.sorted.Add(10 + step);
            r.growing.AddRange(Enumerable.Range(0, 20));
        }
    }

    /// <summary>Entities of a world: each with its long, mostly empty array of components, taken from a pool.</summary>
    public sealed class Entities<T> : Kind
    {
        public sealed class Entity
        {
            public int id;
            public bool enabled;
            public object?[] components = new object?[70];
            public int retained;
        }

        public sealed class Position
        {
            public float x, y;
        }

        public sealed class Health
        {
            public int value;
        }

        public sealed class World
        {
            public List<Entity> entities = [];
            public Entity?[] byId = new Entity?[128];
            public Stack<Entity> pool = new();
            public int next;
            public Action<Entity>? onAdded;
            public int added;

            public Entity Add()
            {
                var e = pool.Count > 0 ? pool.Pop() : new Entity();
                e.id = next++;
                e.enabled = true;
                e.retained = 1;
                entities.Add(e);
                byId[e.id] = e;
                onAdded?.Invoke(e);
                return e;
            }

            public void Remove(Entity e)
            {
                entities.Remove(e);
                byId[e.id] = null;
                Array.Clear(e.components);
                e.enabled = false;
                e.retained = 0;
                pool.Push(e);
            }

            public void Count(Entity _) => added++;
        }

        public override object Build()
        {
            var w = new World();
            w.onAdded = w.Count;
            for (var i = 0; i < 3; i++)
            {
                var e = w.Add();
                e.components[0] = new Position { x = i, y = -i };
                e.components[5 + i] = new Health { value = 10 + i };
            }

            w.Remove(w.Add());
            return w;
        }

        public override void Change(object root, int step)
        {
            var w = (World)root;
            var e = w.Add();
            e.components[1] = new Health { value = step };
            w.Remove(w.entities[0]);
            var first = w.entities[0];
            ((Position?)first.components[0] ?? new Position()).x += step;
            first.components[7] = null;
            first.components[8] = new Position { y = step };
            w.onAdded += step % 2 == 1 ? _ => { } : w.Count;
        }
    }

    /// <summary>What a delegate leads to is copied: its target, and each target of a delegate of several.</summary>
    public sealed class Delegates<T> : Kind
    {
        public sealed class Counter
        {
            public int count;
            public void Tick() => count++;
        }

        public delegate void Beat();

        public delegate int Read();

        public sealed class Root
        {
            public Beat? one;
            public Beat? both;
            public Read? closure;
            public Counter spare = new();
        }

        public override object Build()
        {
            var seen = 5;
            var r = new Root { one = new Counter().Tick, both = new Counter().Tick };
            r.both += new Counter { count = 7 }.Tick;
            r.closure = () => seen++;
            return r;
        }

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.one!();
            r.both!();
            r.closure!();
            r.one += r.spare.Tick;
            r.spare.count += step;
        }
    }

    /// <summary>A read-only field keeps the object it was made with; that object's state comes back.</summary>
    public sealed class ReadOnly<T> : Kind
    {
        public sealed class Root
        {
            public readonly Item<T> item = new() { value = 1 };
            public readonly int[] numbers = [1, 2];
            public readonly Linked<T> linked = new() { item = new Item<T> { value = 2 } };
            public readonly List<int> list = [1];
            public int plain;
        }

        public override object Build() => new Root();

        public override void Change(object root, int step)
        {
            var r = (Root)root;
            r.item.value += step;
            r.item.next = new Item<T> { value = step };
            r.numbers[1] += step;
            r.linked.item!.value += step;
            r.list.Add(step);
            r.plain = step;
        }
    }

    public struct Pair<T>
    {
        public int a;
        public float b;
    }

    /// <summary>Fields and arrays of every kind a copy can tell unchanged, and one number that changes.</summary>
    public sealed class Unchanged<T> : Kind
    {
        public sealed class Root
        {
            public int number = 1;
            public float ratio = -0f;
            public double precise = 2;
            public decimal money = 1.50m;
            public Tint tint = Tint.Red;
            public string text = "a";
            public Item<T> item = new();
            public Vector2 place = new(1, 2);
            public int? maybe = 3;
            public Tint? maybeTint = Tint.Blue;
            public readonly Pair<T> fixedPair;
            public readonly Item<T> fixedItem = new();
            public int[] numbers = [1, 2];
            public Tint[] tints = [Tint.Blue];
            public Vector2[] places = [new(1, 2)];
            public Pair<T>[] pairs = [new() { a = 1 }];
            public Linked<T>[] linked = [new() { item = new Item<T>() }];
            public int?[] maybes = [1, null];
            public object?[] references = ["a", null, new Item<T>()];
            public Item<T>?[] sparse = new Item<T>?[100];
            public List<Item<T>> list = [new()];
            public Dictionary<int, Item<T>> map = new() { [1] = new Item<T>() };
        }

        public override object Build()
        {
            var r = new Root();
            r.sparse[5] = r.sparse[50] = new Item<T>();
            return r;
        }

        public override void Change(object root, int step) => ((Root)root).item.value += step;
    }

    /// <summary>
    /// A copy taken after another shares the earlier copy of every object that did not change since (numbers,
    /// vectors, nullable numbers, decimals, enums, references, arrays of each, a long mostly empty array): only what
    /// changed is copied anew.
    /// </summary>
    [Fact]
    public void A_copy_taken_after_another_shares_the_copies_of_what_did_not_change()
    {
        var (k, root) = Fresh(typeof(Unchanged<>));
        var scope = new SnapshotScope([], () => [root]);
        var first = Snapshot.Take(scope);
        var same = scope.TakeAfter(first, null);
        Assert.Equal(first.objects, same.objects);
        for (var i = 0; i < first.objects; i++) Assert.Same(first.copies[i], same.copies[i]);

        k.Change(root, 1);
        var changed = scope.TakeAfter(same, null);
        var item = root.GetType().GetField("item")!.GetValue(root);
        for (var i = 0; i < first.objects; i++)
            if (ReferenceEquals(changed.live[i], item)) Assert.NotSame(first.copies[i], changed.copies[i]);
            else Assert.Same(first.copies[i], changed.copies[i]);
    }

    public static TheoryData<Type> Kinds =>
    [
        typeof(Numbers<>), typeof(Zeros<>), typeof(Alone<>), typeof(References<>), typeof(Structs<>), typeof(Arrays<>), typeof(Sparse<>),
        typeof(Collections<>), typeof(Entities<>), typeof(Delegates<>), typeof(ReadOnly<>), typeof(Unchanged<>),
    ];

    /// <summary>
    /// A snapshot taken, the state played on and the snapshot restored gives back exactly the state, in the same
    /// objects; restoring it again after the state played on further does too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_snapshot_restored_gives_back_exactly_the_state_it_copied(Type kind)
    {
        var (k, root) = Fresh(kind);
        var snapshot = Snapshot.Take(new SnapshotScope([], () => [root]));
        var at0 = State.Of(root);

        k.Change(root, 1);
        Assert.NotEqual(at0.text, State.Of(root).text);
        snapshot.Restore();
        at0.Holds(root);

        k.Change(root, 2);
        k.Change(root, 3);
        snapshot.Restore();
        at0.Holds(root);
        snapshot.Restore();
        at0.Holds(root);
    }

    /// <summary>
    /// A snapshot taken after another, with the state played on between them, gives back its own state; the earlier
    /// one still gives back its own, and each can be restored after the other, again and again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Snapshots_taken_one_after_another_each_give_back_their_own_state(Type kind)
    {
        var (k, root) = Fresh(kind);
        var scope = new SnapshotScope([], () => [root]);
        var first = Snapshot.Take(scope);
        var at0 = State.Of(root);
        k.Change(root, 1);
        var second = scope.TakeAfter(first, null);
        var at1 = State.Of(root);
        k.Change(root, 2);
        var third = scope.TakeAfter(second, null);
        var at2 = State.Of(root);
        k.Change(root, 3);

        second.Restore();
        at1.Holds(root);
        first.Restore();
        at0.Holds(root);
        third.Restore();
        at2.Holds(root);
        second.Restore();
        at1.Holds(root);
        k.Change(root, 4);
        third.Restore();
        at2.Holds(root);
        first.Restore();
        at0.Holds(root);
    }

    /// <summary>A snapshot taken after one restored plays on from the restored state as a fresh one would.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_snapshot_taken_after_a_restore_copies_the_restored_state(Type kind)
    {
        var (k, root) = Fresh(kind);
        var scope = new SnapshotScope([], () => [root]);
        var first = Snapshot.Take(scope);
        k.Change(root, 1);
        var second = scope.TakeAfter(first, null);
        first.Restore();
        var after = scope.TakeAfter(second, null);
        var at0 = State.Of(root);
        k.Change(root, 2);
        after.Restore();
        at0.Holds(root);
    }

    // ---- the static fields

    /// <summary>Static fields of each kind in a type made for the case, in an assembly of their own, with many numbers.</summary>
    static Type StaticsType(int numbers)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SnapshotStatics" + Interlocked.Increment(ref _tags)),
            AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("statics");
        var type = module.DefineType("Statics", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Abstract);
        const FieldAttributes field = FieldAttributes.Public | FieldAttributes.Static;
        foreach (var (name, t) in new[]
                 {
                     ("number", typeof(int)), ("precise", typeof(double)), ("tint", typeof(Tint)), ("text", typeof(string)), ("any", typeof(object)),
                     ("item", typeof(Item<Statics>)), ("place", typeof(Vector2)), ("linked", typeof(Linked<Statics>)), ("numbers", typeof(int[])),
                 })
            type.DefineField(name, t, field);
        for (var i = 0; i < numbers; i++) type.DefineField("n" + i, typeof(int), field);
        type.DefineField("hidden", typeof(Item<Statics>), FieldAttributes.Private | FieldAttributes.Static);
        // read-only: the object stays, its state comes back; a read-only number never changes
        var fixedItem = type.DefineField("fixedItem", typeof(Item<Statics>), field | FieldAttributes.InitOnly);
        var fixedNumber = type.DefineField("fixedNumber", typeof(int), field | FieldAttributes.InitOnly);
        type.DefineField("Literal", typeof(int), field | FieldAttributes.Literal | FieldAttributes.HasDefault).SetConstant(5);
        var init = type.DefineTypeInitializer().GetILGenerator();
        init.Emit(OpCodes.Newobj, typeof(Item<Statics>).GetConstructor(Type.EmptyTypes)!);
        init.Emit(OpCodes.Stsfld, fixedItem);
        init.Emit(OpCodes.Ldc_I4_3);
        init.Emit(OpCodes.Stsfld, fixedNumber);
        init.Emit(OpCodes.Ret);
        // the static field of a generic type is no one field: it is not a root
        var open = module.DefineType("Open", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Abstract);
        open.DefineField("value", open.DefineGenericParameters("T")[0], field);
        open.CreateType();
        return type.CreateType();
    }

    public sealed class Statics;

    static object?[] StaticValues(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static).Where(f => !f.IsLiteral).Select(f => f.GetValue(null)).ToArray();

    static void ChangeStatics(Type type, int step)
    {
        FieldInfo F(string name) => type.GetField(name)!;
        F("number").SetValue(null, (int)F("number").GetValue(null)! + step);
        F("precise").SetValue(null, -(double)F("precise").GetValue(null)!);
        F("tint").SetValue(null, (Tint)(step * 3));
        F("text").SetValue(null, "t" + step);
        // what the fields held before is changed too: what a copy taken since leads to is copied
        if (F("any").GetValue(null) is Item<Statics> any) any.value += step;
        F("any").SetValue(null, step % 2 == 1 ? null : new Item<Statics> { value = step });
        var item = (Item<Statics>)F("item").GetValue(null)!;
        item.value += step;
        if (step % 2 == 0) F("item").SetValue(null, new Item<Statics> { value = step, next = item });
        F("place").SetValue(null, new Vector2(step, -step));
        ((Linked<Statics>)F("linked").GetValue(null)!).item!.value += step;
        F("linked").SetValue(null, new Linked<Statics> { item = new Item<Statics> { value = step }, count = step });
        var numbers = (int[])F("numbers").GetValue(null)!;
        numbers[0] += step;
        if (step % 2 == 0) F("numbers").SetValue(null, new[] { step });
        foreach (var n in type.GetFields().Where(f => f.Name.StartsWith('n') && f.FieldType == typeof(int))) n.SetValue(null, (int)n.GetValue(null)! + step);
        ((Item<Statics>)F("fixedItem").GetValue(null)!).value += step;
        var hidden = type.GetField("hidden", BindingFlags.NonPublic | BindingFlags.Static)!;
        if (hidden.GetValue(null) is Item<Statics> was) was.value += step;
        hidden.SetValue(null, new Item<Statics> { value = step });
    }

    /// <summary>
    /// The static fields of the scope's assemblies (numbers, structs, references, arrays, far more than one compiled
    /// call reads) come back as they were copied, one snapshot after another; a read-only one keeps its object, whose
    /// state comes back.
    /// </summary>
    [Fact]
    public void Static_fields_come_back_as_they_were_copied()
    {
        var type = StaticsType(300);
        type.GetField("number")!.SetValue(null, 1);
        type.GetField("tint")!.SetValue(null, Tint.Red);
        type.GetField("text")!.SetValue(null, "a");
        type.GetField("any")!.SetValue(null, new Item<Statics> { value = 1 });
        type.GetField("item")!.SetValue(null, new Item<Statics> { value = 2 });
        type.GetField("linked")!.SetValue(null, new Linked<Statics> { item = new Item<Statics> { value = 3 } });
        type.GetField("numbers")!.SetValue(null, new[] { 1, 2 });
        for (var i = 0; i < 300; i++) type.GetField("n" + i)!.SetValue(null, i);
        var fixedItem = type.GetField("fixedItem")!.GetValue(null);

        var scope = new SnapshotScope([type.Assembly, type.Assembly], () => []);
        var first = Snapshot.Take(scope);
        var at0 = State.Of(StaticValues(type));
        ChangeStatics(type, 1);
        var second = scope.TakeAfter(first, null);
        var at1 = State.Of(StaticValues(type));
        ChangeStatics(type, 2);
        Assert.NotEqual(at1.text, State.Of(StaticValues(type)).text);

        first.Restore();
        at0.Holds(StaticValues(type));
        second.Restore();
        at1.Holds(StaticValues(type));
        ChangeStatics(type, 3);
        second.Restore();
        at1.Holds(StaticValues(type));
        first.Restore();
        at0.Holds(StaticValues(type));
        Assert.Same(fixedItem, type.GetField("fixedItem")!.GetValue(null));
    }

    // ---- what a copy leaves out

    public sealed class Box
    {
        public object? value;
    }

    public sealed class TextCoding<T> : UTF8Encoding;

    public sealed class Culture<T>() : CultureInfo("");

    public sealed class TypeOf<T>() : TypeDelegator(typeof(int));

    public sealed class AssemblyOf<T> : Assembly
    {
        public int loaded;
    }

    public sealed class ModuleOf<T> : Module
    {
        public int loaded;
    }

    public sealed class Note<T> : Attribute
    {
        public int count;
    }

    public sealed class Asset<T> : ContentAsset
    {
        public int count;
    }

    public sealed class TagEntity<T> : Velmora.Ecs.Entity;

    /// <summary>A type of one field, of the name given, made for the case (in a module of its own when it is nested).</summary>
    static object Made(string name, string? nestedIn = null)
    {
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SnapshotMade" + Interlocked.Increment(ref _tags)), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("made");
        var outer = nestedIn == null ? null : module.DefineType(nestedIn, TypeAttributes.Public | TypeAttributes.Sealed);
        var type = outer == null
            ? module.DefineType(name, TypeAttributes.Public | TypeAttributes.Sealed)
            : outer.DefineNestedType(name, TypeAttributes.NestedPublic | TypeAttributes.Sealed);
        type.DefineField("count", typeof(int), FieldAttributes.Public);
        var made = type.CreateType();
        outer?.CreateType();
        return Activator.CreateInstance(made)!;
    }

    static Type MadeEnum()
    {
        var e = Tags.DefineEnum("Tint" + Interlocked.Increment(ref _tags), TypeAttributes.Public, typeof(short));
        e.DefineLiteral("Red", (short)3);
        return e.CreateType();
    }

    static object Thing(string what) =>
        typeof(SnapshotTests).GetMethod(nameof(ThingOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(NewTag())
            .Invoke(null, [what])!;

    static object ThingOf<T>(string what) => what switch
    {
        "a text" => "text",
        "a type" => typeof(Box),
        "a type of the game's own" => new TypeOf<T>(),
        "a method" => typeof(Box).GetConstructors()[0],
        "an assembly" => new AssemblyOf<T>(),
        "a module" => new ModuleOf<T>(),
        "an encoding" => new TextCoding<T>(),
        "a culture" => new Culture<T>(),
        "a number format" => new NumberFormatInfo(),
        "the pack" => new ContentPack(),
        "a card" => new CardAsset(),
        "an asset" => new Asset<T>(),
        "a matcher" => Velmora.Ecs.Matcher<TagEntity<T>>.AllOf(0),
        "a context's names" => new Velmora.Ecs.ContextInfo("game", ["a"], [typeof(int)]),
        "a sound" => new Velmora.Engine.AudioClip("beep", new float[8]),
        "an attribute" => new Note<T>(),
        "a table of the loader" => Made("Table", "Velmora.ContentLoader"),
        "a concurrent dictionary" => new ConcurrentDictionary<int, T>(),
        "a semaphore" => new SemaphoreSlim(1),
        "a stream" => new MemoryStream(),
        "an assembly name" => new AssemblyName("x"),
        "a box of the runtime" => new StrongBox<T>(),
        "a stopwatch" => new Stopwatch(),
        "something concurrent" => Made("System.Collections.Concurrent.Made"),
        "something of threads" => Made("System.Threading.Made"),
        "something of files" => Made("System.IO.Made"),
        "something of reflection" => Made("System.Reflection.Made"),
        "something of the runtime" => Made("System.Runtime.Made"),
        "something of diagnostics" => Made("System.Diagnostics.Made"),
        "something of cultures" => Made("System.Globalization.Made"),
        "a large number array" => new int[SnapshotScope.LargeNumberArray],
        "a large float array" => new float[SnapshotScope.LargeNumberArray + 100],
        "a large enum array" => Array.CreateInstance(MadeEnum(), SnapshotScope.LargeNumberArray),
        "a boxed number" => 5,
        "a struct" => new Vector2(1, 2),
        "an object with no fields" => new object(),
        "the levels" => new LevelsManager(),
        "the Daily settings" => new DailyConfig(),
        "something of no namespace" => Made("Made"),
        "something of the system" => Made("System.Made"),
        "a number array" => new int[SnapshotScope.LargeNumberArray - 1],
        "an enum array" => Array.CreateInstance(MadeEnum(), SnapshotScope.LargeNumberArray - 1),
        "a long array of structs" => new Plain[SnapshotScope.LargeNumberArray],
        "a long array of linked structs" => new Linked<T>[SnapshotScope.LargeNumberArray],
        "a long array of references" => new object?[SnapshotScope.LargeNumberArray + 100],
        "an array of texts" => new[] { "a" },
        "a list" => new List<T>(),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// What never changes in a game, or is not the game's state, is left out of a copy: texts, types, content read
    /// from the pack, what the runtime keeps of its own (streams, locks, clocks, cultures), and long tables of numbers.
    /// What the game changes is copied: the pack's managers, arrays, lists.
    /// </summary>
    [Theory]
    [InlineData("a text", false)]
    [InlineData("a type", false)]
    [InlineData("a type of the game's own", false)]
    [InlineData("a method", false)]
    [InlineData("an assembly", false)]
    [InlineData("a module", false)]
    [InlineData("an encoding", false)]
    [InlineData("a culture", false)]
    [InlineData("a number format", false)]
    [InlineData("the pack", false)]
    [InlineData("a card", false)]
    [InlineData("an asset", false)]
    [InlineData("a matcher", false)]
    [InlineData("a context's names", false)]
    [InlineData("a sound", false)]
    [InlineData("an attribute", false)]
    [InlineData("a table of the loader", false)]
    [InlineData("a concurrent dictionary", false)]
    [InlineData("a semaphore", false)]
    [InlineData("a stream", false)]
    [InlineData("an assembly name", false)]
    [InlineData("a box of the runtime", false)]
    [InlineData("a stopwatch", false)]
    [InlineData("something concurrent", false)]
    [InlineData("something of threads", false)]
    [InlineData("something of files", false)]
    [InlineData("something of reflection", false)]
    [InlineData("something of the runtime", false)]
    [InlineData("something of diagnostics", false)]
    [InlineData("something of cultures", false)]
    [InlineData("a large number array", false)]
    [InlineData("a large float array", false)]
    [InlineData("a large enum array", false)]
    [InlineData("a boxed number", false)]
    [InlineData("a struct", false)]
    [InlineData("an object with no fields", false)]
    [InlineData("the levels", true)]
    [InlineData("the Daily settings", true)]
    [InlineData("something of no namespace", true)]
    [InlineData("something of the system", true)]
    [InlineData("a number array", true)]
    [InlineData("an enum array", true)]
    [InlineData("a long array of structs", true)]
    [InlineData("a long array of linked structs", true)]
    [InlineData("a long array of references", true)]
    [InlineData("an array of texts", true)]
    [InlineData("a list", true)]
    public void A_copy_leaves_out_what_never_changes_in_a_game(string what, bool copied)
    {
        var box = new Box { value = Thing(what) };
        var snapshot = Snapshot.Take(new SnapshotScope([], () => [box]));
        Assert.Equal(copied, snapshot.objects > 1);
        Assert.Equal(copied, Snapshot.Take(new SnapshotScope([], () => [box.value])).objects > 0);
    }

    /// <summary>
    /// An object the scope leaves outside is not copied, nor what only it leads to, also in a copy taken after
    /// another; what the rest leads to is.
    /// </summary>
    [Fact]
    public void What_the_scope_leaves_outside_is_not_copied()
    {
        var shared = new Item<Statics> { value = 1 };
        var alone = new Item<Statics> { value = 2, next = shared };
        var outside = new Box { value = alone };
        var root = new Box { value = new object?[] { outside, shared } };
        var scope = new SnapshotScope([], () => [root], o => o == outside);
        var first = Snapshot.Take(scope);
        Assert.Equal(3, first.objects);

        var second = new Box { value = new Item<Statics> { value = 3 } };
        ((object?[])root.value)[0] = second;
        outside.value = null;
        alone.value = 5;
        shared.value = 6;
        var after = scope.TakeAfter(first, null);
        Assert.Equal(5, after.objects);
        first.Restore();
        Assert.Same(outside, ((object?[])root.value)[0]);
        Assert.Equal((null, 5, 1), (outside.value, alone.value, shared.value));

        ((object?[])root.value)[1] = outside;
        Assert.Equal(3, scope.TakeAfter(first, null).objects);
    }

    [Fact]
    public void A_snapshot_is_taken_after_one_of_its_own_scope_only()
    {
        var root = new Box();
        var copy = Snapshot.Take(new SnapshotScope([], () => [root]), "owner");
        Assert.Equal("owner", copy.owner);
        var e = Assert.Throws<InvalidOperationException>(() => new SnapshotScope([], () => [root]).TakeAfter(copy, null));
        Assert.Equal("the earlier copy was taken in another scope", e.Message);
        Assert.Equal("next", copy.scope.TakeAfter(copy, "next").owner);
    }

    static (Kind kind, object root) Fresh(Type open)
    {
        var kind = (Kind)Activator.CreateInstance(open.MakeGenericType(NewTag()))!;
        return (kind, kind.Build());
    }

    static readonly ModuleBuilder Tags = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SnapshotTags"), AssemblyBuilderAccess.Run)
        .DefineDynamicModule("tags");

    static int _tags;

    static Type NewTag() => Tags.DefineType("Tag" + Interlocked.Increment(ref _tags), TypeAttributes.Public | TypeAttributes.Sealed).CreateType();

    /// <summary>
    /// Everything reachable from some roots, written out field by field (numbers by their bits, objects by the order
    /// they are met), and the objects themselves.
    /// </summary>
    sealed class State
    {
        public readonly string text;
        public readonly object[] objects;

        State(string text, object[] objects)
        {
            this.text = text;
            this.objects = objects;
        }

        /// <summary>Asserts the roots hold this state, in the same objects.</summary>
        public void Holds(params object?[] roots)
        {
            var now = Of(roots);
            Assert.Equal(text, now.text);
            Assert.Equal(objects.Length, now.objects.Length);
            for (var i = 0; i < objects.Length; i++) Assert.Same(objects[i], now.objects[i]);
        }

        public static State Of(params object?[] roots)
        {
            var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
            var order = new List<object>();
            var queue = new Queue<object>();
            var sb = new StringBuilder();

            string Value(object? v)
            {
                switch (v)
                {
                    case null: return "null";
                    case float f: return "f" + BitConverter.SingleToInt32Bits(f);
                    case double d: return "d" + BitConverter.DoubleToInt64Bits(d);
                    case decimal m: return "m" + string.Join(".", decimal.GetBits(m));
                    case string s: return "\"" + s + "\"";
                    case MemberInfo or Pointer: return v.ToString()!;
                    case Delegate d: return string.Join("+", d.GetInvocationList().Select(x => x.Method.Name + "@" + Value(x.Target)));
                }

                var t = v.GetType();
                if (t.IsPrimitive || t.IsEnum) return t.Name + ":" + v;
                if (t.IsValueType) return "{" + string.Join(",", Fields(t).Select(f => f.Name + "=" + Value(f.GetValue(v)))) + "}";
                if (!ids.TryGetValue(v, out var id))
                {
                    ids.Add(v, id = ids.Count);
                    order.Add(v);
                    queue.Enqueue(v);
                }

                return "#" + id;
            }

            foreach (var r in roots) sb.Append(Value(r)).Append(';');
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                sb.Append('\n').Append(Value(o)).Append(' ').Append(o.GetType().Name).Append(": ");
                if (o is Array a)
                    foreach (var e in a)
                        sb.Append(Value(e)).Append(',');
                else
                    foreach (var f in Fields(o.GetType()))
                        sb.Append(f.Name).Append('=').Append(Value(f.GetValue(o))).Append(',');
            }

            return new State(sb.ToString(), order.ToArray());
        }

        static IEnumerable<FieldInfo> Fields(Type t)
        {
            for (var b = t; b != null && b != typeof(object); b = b.BaseType)
                foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    yield return f;
        }
    }
}
