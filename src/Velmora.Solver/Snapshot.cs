using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Solver;

/// <summary>
/// A copy of everything the rules hold in this process (the contexts and their entities, components, groups and
/// collectors, the queue, the effects' own fields, the services, the seeded random streams, the scene's objects and
/// running tweens): every object reachable from the static fields of the game's assemblies and from the current
/// frame. Restoring writes the copied fields back into the same objects, so every reference held anywhere stays
/// valid, and the process is where it was when the copy was taken. What a copy leaves out is what never changes
/// in a game: texts, types, delegates (whose targets are copied), content read from the pack, and large arrays of
/// numbers (sound samples, glyph tables).
/// </summary>
public sealed class Snapshot
{
    readonly object[] _live;
    readonly object[] _copy;
    readonly Action<object, object>?[] _restore;
    readonly object?[] _statics;
    readonly Action<object?[]> _restoreStatics;

    /// <summary>
    /// Every object the walks that made this copy met (copied or not), as the sets of each walk, this copy's first: a
    /// copy taken after this one starts from them.
    /// </summary>
    internal HashSet<object>[] seen = null!;

    /// <summary>How each copied object is copied, beside it.</summary>
    internal SnapshotScope.Plan[] plans = null!;

    /// <summary>The scope the copy was taken in.</summary>
    internal SnapshotScope scope = null!;

    internal object[] live => _live;
    internal object[] copies => _copy;
    internal Action<object, object>?[] restorers => _restore;
    internal object?[] statics => _statics;

    Snapshot(object[] live, object[] copy, Action<object, object>?[] restore, object?[] statics, Action<object?[]> restoreStatics)
    {
        _restoreStatics = restoreStatics;
        _live = live;
        _copy = copy;
        _restore = restore;
        _statics = statics;
    }

    /// <summary>Objects copied.</summary>
    public int objects => _live.Length;

    /// <summary>What the copy was taken of (the controller of the game), to tell an outdated copy.</summary>
    public object? owner { get; private init; }

    /// <summary>Copies the state reachable from the scope's roots.</summary>
    public static Snapshot Take(SnapshotScope scope, object? owner = null) => scope.Take(owner);

    /// <summary>Puts every copied object, and every static field of the scope, back as it was when copied.</summary>
    internal void Restore()
    {
        _restoreStatics(_statics);
        var live = _live;
        var copy = _copy;
        var restore = _restore;
        var plans = this.plans;
        for (var i = 0; i < live.Length; i++)
        {
            if (restore[i] is { } r) r(live[i], copy[i]);
            else if (plans[i].references)
            {
                // the plan tells an array of references: no cast is asked of the runtime
                var refs = Unsafe.As<object?[]>(live[i]);
                if (copy[i] is SparseReferences sparse)
                {
                    // most arrays of an entity's components are as they were: read, not written
                    if (!sparse.Holds(refs)) sparse.Restore(refs);
                }
                else RestoreReferences(refs, Unsafe.As<object?[]>(copy[i]));
            }
            else if (plans[i].same is not { } same || !same(live[i], copy[i])) Array.Copy((Array)copy[i], (Array)live[i], ((Array)live[i]).Length);
        }
    }

    static void RestoreReferences(object?[] live, object?[] copy)
    {
        for (var i = 0; i < live.Length; i++)
            if (!ReferenceEquals(live[i], copy[i]))
                live[i] = copy[i];
    }

    /// <summary>
    /// The copy of a long array of references that is mostly empty (an entity's components, a pool's slots): only
    /// the places that hold something, which is smaller to keep and faster to write back than the whole array.
    /// </summary>
    internal sealed class SparseReferences
    {
        /// <summary>Arrays of references at least this long are copied sparse when at most a quarter of them is set.</summary>
        public const int MinLength = 64;

        readonly int[] _index;
        readonly object[] _values;
        readonly int _length;

        SparseReferences(int[] index, object[] values, int length)
        {
            _index = index;
            _values = values;
            _length = length;
        }

        /// <summary>Whether <paramref name="live"/> holds just what was copied.</summary>
        public bool Holds(object?[] live)
        {
            if (live.Length != _length) return false;
            var set = 0;
            foreach (var e in live)
                if (e != null)
                    set++;
            if (set != _index.Length) return false;
            for (var k = 0; k < _index.Length; k++)
                if (!ReferenceEquals(live[_index[k]], _values[k]))
                    return false;
            return true;
        }

        /// <summary>The sparse copy of <paramref name="array"/>, or null when too much of it is set.</summary>
        public static SparseReferences? Of(object?[] array)
        {
            var set = 0;
            foreach (var e in array)
                if (e != null)
                    set++;
            if (set * 4 > array.Length) return null;
            var index = new int[set];
            var values = new object[set];
            for (int i = 0, k = 0; i < array.Length; i++)
            {
                if (array[i] is not { } e) continue;
                index[k] = i;
                values[k++] = e;
            }

            return new SparseReferences(index, values, array.Length);
        }

        public void Restore(object?[] live)
        {
            Array.Clear(live);
            for (var k = 0; k < _index.Length; k++) live[_index[k]] = _values[k];
        }
    }

    internal static Snapshot Make(object[] live, object[] copy, Action<object, object>?[] restore, SnapshotScope.Plan[] plans, object?[] statics,
        Action<object?[]> restoreStatics, object? owner, HashSet<object>[] seen, SnapshotScope scope) =>
        new(live, copy, restore, statics, restoreStatics) { owner = owner, seen = seen, scope = scope, plans = plans };
}

/// <summary>The roots of a <see cref="Snapshot"/>, and how each type is copied (compiled once per type).</summary>
public sealed class SnapshotScope
{
    /// <summary>Arrays of numbers at least this long are taken for tables that never change (sound, glyphs).</summary>
    public const int LargeNumberArray = 4096;

    readonly FieldInfo[] _staticRoots;
    readonly FieldInfo[] _writableStatics;
    readonly Func<object?[]> _readStatics;
    readonly Action<object?[]> _restoreStatics;
    readonly Func<IEnumerable<object?>> _extraRoots;
    readonly Func<object, bool>? _outside;

    /// <summary>
    /// The roots are the static fields of <paramref name="assemblies"/> and <paramref name="extraRoots"/>; an object
    /// for which <paramref name="outside"/> holds is left out with everything only it reaches.
    /// </summary>
    public SnapshotScope(IEnumerable<Assembly> assemblies, Func<IEnumerable<object?>> extraRoots, Func<object, bool>? outside = null)
    {
        _outside = outside;
        var roots = new List<FieldInfo>();
        foreach (var asm in assemblies.Distinct())
        foreach (var t in asm.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || IsLeafType(f.FieldType) && f.IsInitOnly) continue;
                roots.Add(f);
            }
        }

        _staticRoots = roots.ToArray();
        _writableStatics = roots.Where(f => !f.IsInitOnly).ToArray();
        (_readStatics, _restoreStatics) = CompileStatics(_writableStatics);
        _extraRoots = extraRoots;
    }

    internal Snapshot Take(object? owner)
    {
        var visitor = new Visitor { outside = _outside };
        foreach (var f in _staticRoots) visitor.Add(f.GetValue(null));
        foreach (var r in _extraRoots()) visitor.Add(r);
        var found = new Found(visitor.seen.Count * 2);
        Drain(visitor, found);
        return found.Make(_readStatics(), _restoreStatics, owner, [visitor.seen], this);
    }

    /// <summary>
    /// A copy of the state as it stands, taken after <paramref name="before"/> (of the same scope, not yet let go):
    /// every object that copy holds is copied again without walking it, and only what a changed reference leads to
    /// is walked anew; an object unchanged since shares the earlier copy of it (copies are only read). An object the
    /// game has since let go of is copied too, which writes nothing anyone reads. Much cheaper than a whole walk when
    /// little changed since <paramref name="before"/>.
    /// </summary>
    internal Snapshot TakeAfter(Snapshot before, object? owner)
    {
        if (!ReferenceEquals(before.scope, this)) throw new InvalidOperationException("the earlier copy was taken in another scope");
        var visitor = new Visitor { outside = _outside, earlier = before.seen };
        var statics = _readStatics();
        for (var i = 0; i < statics.Length; i++)
            if (!ReferenceEquals(statics[i], before.statics[i]))
                visitor.Add(statics[i]);
        foreach (var r in _extraRoots()) visitor.Add(r);

        var oldLive = before.live;
        var oldCopy = before.copies;
        var oldPlans = before.plans;
        var n = oldLive.Length;
        var copy = new object[n];
        for (var i = 0; i < n; i++)
        {
            var o = oldLive[i];
            var plan = oldPlans[i];
            var was = oldCopy[i];
            // unchanged since: the earlier copy serves this one too, and leads nowhere new
            if (plan.same != null && plan.same(o, was))
            {
                copy[i] = was;
                continue;
            }

            copy[i] = CopyOf(o, plan);
            // what a reference changed since leads to is walked; the rest was walked for the copy before
            if (plan.kind == Kind.Array && was is object?[] then && o is object?[] now && then.Length == now.Length)
            {
                for (var k = 0; k < now.Length; k++)
                    if (!ReferenceEquals(now[k], then[k]))
                        visitor.Add(now[k]);
            }
            else if (plan.kind == Kind.Array)
            {
                plan.visit?.Invoke(o, visitor);
            }
            else
            {
                plan.changed?.Invoke(o, was, visitor);
            }
        }

        var found = new Found(16);
        Drain(visitor, found);
        var count = n + found.count;
        var live = new object[count];
        var copies = new object[count];
        var restore = new Action<object, object>?[count];
        var plans = new Plan[count];
        Array.Copy(oldLive, live, n);
        Array.Copy(copy, copies, n);
        Array.Copy(before.restorers, restore, n);
        Array.Copy(oldPlans, plans, n);
        found.CopyTo(live, copies, restore, plans, n);
        var seen = new HashSet<object>[before.seen.Length + 1];
        seen[0] = visitor.seen;
        Array.Copy(before.seen, 0, seen, 1, before.seen.Length);
        return Snapshot.Make(live, copies, restore, plans, statics, _restoreStatics, owner, seen, this);
    }

    /// <summary>The objects a walk found, each with its copy and plan.</summary>
    sealed class Found(int capacity)
    {
        public readonly List<object> live = new(capacity);
        public readonly List<object> copy = new(capacity);
        public readonly List<Plan> plans = new(capacity);
        public int count => live.Count;

        public void Add(object o, Plan plan)
        {
            live.Add(o);
            copy.Add(CopyOf(o, plan));
            plans.Add(plan);
        }

        public void CopyTo(object[] live, object[] copy, Action<object, object>?[] restore, Plan[] plans, int at)
        {
            this.live.CopyTo(live, at);
            this.copy.CopyTo(copy, at);
            this.plans.CopyTo(plans, at);
            for (var i = 0; i < this.plans.Count; i++) restore[at + i] = this.plans[i].restore;
        }

        public Snapshot Make(object?[] statics, Action<object?[]> restoreStatics, object? owner, HashSet<object>[] seen, SnapshotScope scope)
        {
            var restore = new Action<object, object>?[count];
            for (var i = 0; i < count; i++) restore[i] = plans[i].restore;
            return Snapshot.Make(live.ToArray(), copy.ToArray(), restore, plans.ToArray(), statics, restoreStatics, owner, seen, scope);
        }
    }

    /// <summary>Copies each object the visitor holds and walks on from it.</summary>
    static void Drain(Visitor visitor, Found found)
    {
        while (visitor.stack.Count > 0)
        {
            var o = visitor.stack.Pop();
            var plan = PlanOf(o.GetType());
            if (plan.kind == Kind.Delegate)
            {
                foreach (var d in ((Delegate)o).GetInvocationList()) visitor.Add(d.Target);
                continue;
            }

            found.Add(o, plan);
            plan.visit?.Invoke(o, visitor);
        }
    }

    static object CopyOf(object o, Plan plan) =>
        plan.kind is not Kind.Array ? Clone(o)
        : o is object?[] { Length: >= Snapshot.SparseReferences.MinLength } refs && Snapshot.SparseReferences.Of(refs) is { } sparse ? sparse
        : ((Array)o).Clone();

    /// <summary>Static fields one compiled call reads or writes: the JIT leaves a much longer call unoptimised.</summary>
    const int StaticsPerCall = 128;

    /// <summary>One call that reads every writable static field, and one that writes back those that changed.</summary>
    static (Func<object?[]>, Action<object?[]>) CompileStatics(FieldInfo[] fields)
    {
        var values = Expression.Parameter(typeof(object?[]), "values");
        var reads = new List<Action<object?[]>>();
        var writes = new List<Action<object?[]>>();
        for (var from = 0; from < fields.Length; from += StaticsPerCall)
        {
            var read = new List<Expression> { Expression.Empty() };
            var write = new List<Expression> { Expression.Empty() };
            for (var i = from; i < Math.Min(fields.Length, from + StaticsPerCall); i++)
            {
                var f = fields[i];
                var field = Expression.Field(null, f);
                var saved = Expression.ArrayAccess(values, Expression.Constant(i));
                read.Add(Expression.Assign(saved, Expression.Convert(field, typeof(object))));
                // a reference is compared before it is cast back: most fields hold what they held
                write.Add(f.FieldType.IsValueType
                    ? Expression.Assign(field, Expression.Convert(saved, f.FieldType))
                    : Expression.IfThen(Expression.ReferenceNotEqual(Expression.Convert(field, typeof(object)), saved),
                        Expression.Assign(field, Expression.Convert(saved, f.FieldType))));
            }

            reads.Add(Expression.Lambda<Action<object?[]>>(Expression.Block(read), values).Compile());
            writes.Add(Expression.Lambda<Action<object?[]>>(Expression.Block(write), values).Compile());
        }

        var readAll = reads.ToArray();
        var writeAll = writes.ToArray();
        var count = fields.Length;
        return (() =>
        {
            var v = new object?[count];
            foreach (var r in readAll) r(v);
            return v;
        }, v =>
        {
            foreach (var w in writeAll) w(v);
        });
    }

    static readonly Func<object, object> Clone =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    // ---- what is copied

    /// <summary>A type whose values never change once made, or that is not the game's state.</summary>
    internal static bool IsLeafType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)) return true;
        if (typeof(System.Text.Encoding).IsAssignableFrom(t) || typeof(System.Globalization.CultureInfo).IsAssignableFrom(t)) return true;
        if (typeof(Velmora.ContentPack).IsAssignableFrom(t) || typeof(Velmora.ContentAsset).IsAssignableFrom(t) && !MutableAssets.Contains(t)) return true;
        // fixed once made: matchers, the contexts' component names, sound clips, the loader's tables, attributes
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Velmora.Ecs.Matcher<>)) return true;
        if (t == typeof(Velmora.Ecs.ContextInfo) || t == typeof(Velmora.Engine.AudioClip) || typeof(Attribute).IsAssignableFrom(t)) return true;
        if (t.DeclaringType is { Name: "ContentLoader", Namespace: "Velmora" }) return true;
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("System.Collections.Concurrent", StringComparison.Ordinal)) return true;
        return ns.StartsWith("System.Threading", StringComparison.Ordinal) || ns.StartsWith("System.IO", StringComparison.Ordinal)
            || ns.StartsWith("System.Reflection", StringComparison.Ordinal) || ns.StartsWith("System.Runtime", StringComparison.Ordinal)
            || ns.StartsWith("System.Diagnostics", StringComparison.Ordinal) || ns.StartsWith("System.Globalization", StringComparison.Ordinal);
    }

    /// <summary>Assets of the pack that the game changes while it runs (their managers keep the player's progress).</summary>
    static readonly HashSet<Type> MutableAssets = FindMutableAssets();

    static HashSet<Type> FindMutableAssets()
    {
        // an asset that holds a field of a type that is not itself content is a manager with state of its own
        var set = new HashSet<Type>();
        foreach (var t in typeof(Velmora.ContentAsset).Assembly.GetTypes())
        {
            if (!typeof(Velmora.ContentAsset).IsAssignableFrom(t) || t.IsAbstract) continue;
            if (t.Name.EndsWith("Manager", StringComparison.Ordinal) || t.Name.EndsWith("Config", StringComparison.Ordinal)) set.Add(t);
        }

        return set;
    }

    internal enum Kind : byte
    {
        Leaf,
        Object,
        Array,
        Delegate,
    }

    internal sealed class Plan
    {
        public Kind kind;
        /// <summary>An array of numbers: one at least <see cref="LargeNumberArray"/> long is left out.</summary>
        public bool numbers;
        /// <summary>An array of references (of any class or interface) from index 0, which is an object?[] too.</summary>
        public bool references;
        public Action<object, Visitor>? visit;
        public Action<object, object>? restore;
        /// <summary>Hands the visitor what the object's fields lead to where they differ from a copy of it (those that can hold a reference).</summary>
        public Action<object, object, Visitor>? changed;
        /// <summary>Whether the object still holds what a copy of it holds, in every field written back; null where that cannot be told.</summary>
        public Func<object, object, bool>? same;
    }

    internal sealed class Visitor
    {
        public readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
        /// <summary>What earlier walks met (a copy taken after another starts from its objects): not walked again.</summary>
        public HashSet<object>[] earlier = [];
        public readonly Stack<object> stack = new();
        public Func<object, bool>? outside;

        public void Add(object? o)
        {
            if (o == null) return;
            var plan = PlanOf(o.GetType());
            if (plan.kind == Kind.Leaf)
            {
                // a boxed struct (a static field's value, an object field's) is never changed itself: what it holds is walked
                plan.visit?.Invoke(o, this);
                return;
            }
            if (plan.numbers && ((Array)o).Length >= LargeNumberArray) return;
            foreach (var set in earlier)
                if (set.Contains(o))
                    return;
            if (seen.Add(o) && outside?.Invoke(o) != true) stack.Push(o);
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Plan> Plans = new();

    internal static Plan PlanOf(Type t) => Plans.TryGetValue(t, out var plan) ? plan : Plans.GetOrAdd(t, Make);

    static Plan Make(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return new Plan { kind = Kind.Delegate };
        if (IsLeafType(t)) return new Plan { kind = Kind.Leaf };
        if (t.IsValueType) return new Plan { kind = Kind.Leaf, visit = HoldsReferences(t) ? ObjectVisitor(t, InstanceFields(t)) : null };
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var leaf = IsLeafType(element);
            var references = t.IsSZArray && !element.IsValueType && !element.IsPointer;
            return new Plan
            {
                kind = Kind.Array, numbers = leaf && element.IsValueType, references = references, visit = leaf ? null : ArrayVisitor(element),
                same = ArraySame(element, references),
            };
        }

        var fields = InstanceFields(t);
        if (fields.Count == 0) return new Plan { kind = Kind.Leaf };
        return new Plan
        {
            kind = Kind.Object, visit = ObjectVisitor(t, fields), restore = Restorer(t, fields), changed = ChangedVisitor(t, fields),
            same = Same(t, fields),
        };
    }

    static List<FieldInfo> InstanceFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Fixed(f))
                    list.Add(f);
        return list;
    }

    /// <summary>A read-only field whose object never changes after it is made: a collector's groups and their events.</summary>
    static bool Fixed(FieldInfo f) =>
        f.IsInitOnly && f.DeclaringType is { IsGenericType: true } d && d.GetGenericTypeDefinition() == typeof(Velmora.Ecs.Collector<>)
        && f.FieldType.IsArray;

    /// <summary>Whether a value of the type may hold a reference to something copied.</summary>
    static bool HoldsReferences(Type t, int depth = 0)
    {
        if (IsLeafType(t) && !t.IsValueType) return false;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(decimal)) return false;
        if (!t.IsValueType) return true;
        if (depth > 6) return true;
        return InstanceFields(t).Any(f => HoldsReferences(f.FieldType, depth + 1));
    }

    static readonly MethodInfo AddMethod = typeof(Visitor).GetMethod(nameof(Visitor.Add))!;

    /// <summary>The calls that hand every reference inside <paramref name="value"/> to the visitor.</summary>
    static void VisitValue(Expression value, ParameterExpression visitor, List<Expression> body, int depth = 0)
    {
        var t = value.Type;
        if (!HoldsReferences(t)) return;
        if (!t.IsValueType)
        {
            body.Add(Expression.Call(visitor, AddMethod, Expression.Convert(value, typeof(object))));
            return;
        }

        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            body.Add(Expression.IfThen(Expression.Property(value, "HasValue"),
                Block(b => VisitValue(Expression.Property(value, "Value"), visitor, b, depth + 1), inner)));
            return;
        }

        if (depth > 6)
        {
            body.Add(Expression.Call(visitor, AddMethod, Expression.Convert(value, typeof(object))));
            return;
        }

        foreach (var f in InstanceFields(t)) VisitValue(Expression.Field(value, f), visitor, body, depth + 1);
    }

    static Expression Block(Action<List<Expression>> fill, Type _)
    {
        var list = new List<Expression>();
        fill(list);
        return list.Count == 0 ? Expression.Empty() : Expression.Block(list);
    }

    static Action<object, Visitor> ObjectVisitor(Type t, List<FieldInfo> fields)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var visitor = Expression.Parameter(typeof(Visitor), "v");
        var typed = Expression.Variable(t, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, t)) };
        foreach (var f in fields) VisitValue(Expression.Field(typed, f), visitor, body);
        if (body.Count == 1) return static (_, _) => { };
        return Expression.Lambda<Action<object, Visitor>>(Expression.Block([typed], body), obj, visitor).Compile();
    }

    /// <summary>
    /// Compares every field that a restore writes back (the fields that are not read-only) with a copy: references by
    /// identity, numbers, enums and structs that define equality by value, by their bits (a zero of the other sign is
    /// another value); null when a field of another struct makes that impossible.
    /// </summary>
    static Func<object, object, bool>? Same(Type t, List<FieldInfo> fields)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var was = Expression.Parameter(typeof(object), "was");
        var l = Expression.Convert(obj, t);
        var c = Expression.Convert(was, t);
        Expression all = Expression.Constant(true);
        foreach (var f in fields)
        {
            if (f.IsInitOnly) continue;
            var ft = f.FieldType;
            Expression a = Expression.Field(l, f), b = Expression.Field(c, f);
            Expression equal;
            if (!ft.IsValueType) equal = Expression.ReferenceEqual(a, b);
            else if (ft.IsEnum) equal = Expression.Equal(Expression.Convert(a, Enum.GetUnderlyingType(ft)), Expression.Convert(b, Enum.GetUnderlyingType(ft)));
            else if (ft.IsPrimitive) equal = Expression.Equal(Bits(a), Bits(b));
            else if (HasValueEquality(ft)) equal = Expression.Call(ValueBitsSame.MakeGenericMethod(ft), a, b);
            else return null;
            all = Expression.AndAlso(all, equal);
        }

        return Expression.Lambda<Func<object, object, bool>>(all, obj, was).Compile();
    }

    /// <summary>
    /// A number as the bits it is held in: a zero of the other sign (equal by ==) is another value, which a restore
    /// writes back.
    /// </summary>
    static Expression Bits(Expression number) =>
        number.Type == typeof(float) ? Expression.Call(typeof(BitConverter).GetMethod(nameof(BitConverter.SingleToInt32Bits))!, number)
        : number.Type == typeof(double) ? Expression.Call(typeof(BitConverter).GetMethod(nameof(BitConverter.DoubleToInt64Bits))!, number)
        : number;

    static readonly MethodInfo ValueBitsSame = typeof(SnapshotScope).GetMethod(nameof(SameBits), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Whether two structs with no reference inside hold the same bytes (a vector with a zero of the other sign, 1.0 and 1.00, differ).</summary>
    static bool SameBits<T>(T a, T b) =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref a), Unsafe.SizeOf<T>())
            .SequenceEqual(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref b), Unsafe.SizeOf<T>()));

    /// <summary>A struct whose == compares its value (a vector, a nullable number), with no reference inside it.</summary>
    static bool HasValueEquality(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return inner.IsPrimitive || inner.IsEnum || HasValueEquality(inner);
        return !HoldsReferences(t) && t.GetMethod("op_Equality", BindingFlags.Public | BindingFlags.Static, [t, t]) != null;
    }

    /// <summary>
    /// Whether an array still holds what its copy holds: references by identity, numbers by value; null for other structs
    /// and for references in an array that is no object?[].
    /// </summary>
    static Func<object, object, bool>? ArraySame(Type element, bool references)
    {
        if (!element.IsValueType)
            return !references ? null : static (o, was) =>
            {
                var now = Unsafe.As<object?[]>(o);
                if (was is Snapshot.SparseReferences sparse) return sparse.Holds(now);
                var then = Unsafe.As<object?[]>(was);
                if (now.Length != then.Length) return false;
                for (var i = 0; i < now.Length; i++)
                    if (!ReferenceEquals(now[i], then[i]))
                        return false;
                return true;
            };
        if (!element.IsPrimitive && !element.IsEnum) return StructsSame(element);
        return (Func<object, object, bool>)typeof(SnapshotScope).GetMethod(nameof(NumbersSame), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element.IsEnum ? Enum.GetUnderlyingType(element) : element).CreateDelegate(typeof(Func<object, object, bool>));
    }

    /// <summary>
    /// Whether an array of structs (the entries of a hash set or a dictionary) still holds what its copy holds: references
    /// by identity, numbers by value; null for a struct with a field of another kind.
    /// </summary>
    static Func<object, object, bool>? StructsSame(Type element)
    {
        foreach (var f in InstanceFields(element))
            if (f.FieldType.IsValueType && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && !HasValueEquality(f.FieldType))
                return null;
        return (Func<object, object, bool>)typeof(SnapshotScope).GetMethod(nameof(BitsSame), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate(typeof(Func<object, object, bool>));
    }

    /// <summary>
    /// Whether two arrays of structs hold the same bytes, which is the same references and numbers (a number equal
    /// by value in other bytes, a zero of the other sign, is told apart: it is only copied again).
    /// </summary>
    static bool BitsSame<T>(object o, object was)
    {
        var now = (T[])o;
        var then = (T[])was;
        if (now.Length != then.Length) return false;
        var bytes = now.Length * Unsafe.SizeOf<T>();
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref MemoryMarshal.GetArrayDataReference(now)), bytes)
            .SequenceEqual(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref MemoryMarshal.GetArrayDataReference(then)), bytes));
    }

    static bool NumbersSame<T>(object o, object was) where T : unmanaged
    {
        // an array of an enum is read as its numbers
        var now = (T[])o;
        var then = (T[])was;
        return now.Length == then.Length
            && System.Runtime.InteropServices.MemoryMarshal.AsBytes(now.AsSpan()).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(then.AsSpan()));
    }

    /// <summary>
    /// The calls that hand the visitor each reference field of the object that no longer holds what the copy holds, and
    /// everything inside its fields of value types (a struct is compared whole nowhere). A read-only field keeps its object.
    /// </summary>
    static Action<object, object, Visitor>? ChangedVisitor(Type t, List<FieldInfo> fields)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var was = Expression.Parameter(typeof(object), "was");
        var visitor = Expression.Parameter(typeof(Visitor), "v");
        var typed = Expression.Variable(t, "t");
        var old = Expression.Variable(t, "c");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(obj, t)), Expression.Assign(old, Expression.Convert(was, t)) };
        foreach (var f in fields)
        {
            if (!HoldsReferences(f.FieldType)) continue;
            if (f.IsInitOnly && !f.FieldType.IsValueType) continue;
            var now = Expression.Field(typed, f);
            if (f.FieldType.IsValueType)
            {
                VisitValue(now, visitor, body);
                continue;
            }

            body.Add(Expression.IfThen(Expression.ReferenceNotEqual(now, Expression.Field(old, f)),
                Expression.Call(visitor, AddMethod, Expression.Convert(now, typeof(object)))));
        }

        if (body.Count == 2) return null;
        return Expression.Lambda<Action<object, object, Visitor>>(Expression.Block([typed, old], body), obj, was, visitor).Compile();
    }

    static Action<object, Visitor> ArrayVisitor(Type element)
    {
        if (!element.IsValueType)
            return static (o, v) =>
            {
                foreach (var e in (object?[])o) v.Add(e);
            };
        if (!HoldsReferences(element)) return static (_, _) => { };
        var arrayType = element.MakeArrayType();
        var obj = Expression.Parameter(typeof(object), "o");
        var visitor = Expression.Parameter(typeof(Visitor), "v");
        var array = Expression.Variable(arrayType, "a");
        var i = Expression.Variable(typeof(int), "i");
        var end = Expression.Label("end");
        var each = new List<Expression>();
        VisitValue(Expression.ArrayIndex(array, i), visitor, each);
        each.Add(Expression.PostIncrementAssign(i));
        var loop = Expression.Loop(
            Expression.IfThenElse(Expression.LessThan(i, Expression.ArrayLength(array)), Expression.Block(each), Expression.Break(end)), end);
        var body = Expression.Block([array, i], Expression.Assign(array, Expression.Convert(obj, arrayType)), Expression.Assign(i, Expression.Constant(0)), loop);
        return Expression.Lambda<Action<object, Visitor>>(body, obj, visitor).Compile();
    }

    /// <summary>Copies every field that can change (a read-only field keeps the object it was made with) from the copy.</summary>
    static Action<object, object> Restorer(Type t, List<FieldInfo> fields)
    {
        var live = Expression.Parameter(typeof(object), "live");
        var copy = Expression.Parameter(typeof(object), "copy");
        var l = Expression.Variable(t, "l");
        var c = Expression.Variable(t, "c");
        var body = new List<Expression> { Expression.Assign(l, Expression.Convert(live, t)), Expression.Assign(c, Expression.Convert(copy, t)) };
        foreach (var f in fields)
        {
            if (f.IsInitOnly) continue;
            var to = Expression.Field(l, f);
            var from = Expression.Field(c, f);
            // a field that did not change is not written: no store, no write barrier, no line of memory made dirty
            var ft = f.FieldType;
            Expression? changed = !ft.IsValueType ? Expression.ReferenceNotEqual(to, from)
                : ft.IsPrimitive || ft.IsEnum ? Expression.NotEqual(ft.IsEnum ? Expression.Convert(to, Enum.GetUnderlyingType(ft)) : Bits(to),
                    ft.IsEnum ? Expression.Convert(from, Enum.GetUnderlyingType(ft)) : Bits(from))
                : null;
            body.Add(changed == null ? Expression.Assign(to, from) : Expression.IfThen(changed, Expression.Assign(to, from)));
        }
        if (body.Count == 2) return static (_, _) => { };  // nothing to write back, but not an array either
        return Expression.Lambda<Action<object, object>>(Expression.Block([l, c], body), live, copy).Compile();
    }
}
