/*
 * Writes the C# text of the generated files from the finished models. Context yields the files of
 * one context, and Contexts writes the holder that creates the contexts, registers their primary
 * indices and offers lookups by key. The parts refer to one another only by name: the lookup's
 * constants are used by entity and matcher, the matcher by context, systems and indices, and the
 * entity's accessors by nearly everything else. A naming change in one method must therefore be
 * carried through the others. Blocks are opened and closed on a CodeWriter, and each Open needs
 * its Close.
 */
using System.Collections.Generic;
using System.Linq;
using static Velmora.Ecs.Generator.Names;

namespace Velmora.Ecs.Generator;

/// <summary>Writes the source files of one context and of the <c>Contexts</c> holder.</summary>
internal static class Emitter
{
    /// <summary>
    /// The global:: prefix keeps the generated code from binding to a user's own namespace or type
    /// of the same name.
    /// </summary>
    const string Ecs = "global::Velmora.Ecs.";
    /// <summary>
    /// Ends with an open bracket, so each use must append the element type and "&gt;".
    /// </summary>
    const string ListOf = "global::System.Collections.Generic.List<";

    /// <summary>
    /// Runs lazily as the caller enumerates. The context's name starts each hint name, which keeps
    /// the files of different contexts apart.
    /// </summary>
    public static IEnumerable<(string HintName, string Source)> Context(ContextModel m)
    {
        yield return (m.Name + "ComponentsLookup.g.cs", Lookup(m));
        yield return (m.Name + "Entity.g.cs", Entity(m));
        yield return (m.Name + "Context.g.cs", ContextClass(m));
        yield return (m.Name + "Matcher.g.cs", Matcher(m));
        // Own components use the class the user declared; wrappers and listeners need one written
        // for them.
        if (m.Components.Any(c => c.Kind != ComponentKind.Own)) yield return (m.Name + "GeneratedComponents.g.cs", GeneratedComponents(m));
        // Builder fills ContextsWithEvents by this same test, and Contexts calls the registration
        // class of those contexts. The conditions have to stay in step, or the holder would call a
        // class that was not written.
        if (m.Events.Count > 0) yield return (m.Name + "EventSystems.g.cs", EventSystems(m));
        if (m.Events.Count > 0) yield return (m.Name + "ListenerRegistration.g.cs", ListenerRegistration(m));
        if (m.Cleanups.Count > 0) yield return (m.Name + "CleanupSystems.g.cs", CleanupSystems(m));
    }

    static string LookupName(ContextModel m) => m.Name + "ComponentsLookup";
    static string EntityName(string context) => context + "Entity";
    static string Index(ContextModel m, string component) => LookupName(m) + "." + Id(component);

    static string Lookup(ContextModel m)
    {
        var w = new CodeWriter();
        w.Open("public static partial class " + LookupName(m));
        // The loop position is the component's index. The names and types below are written from
        // the same list in the same order, so componentNames[i] and componentTypes[i] belong to
        // constant i. Two components get 0 and 1, and TotalComponents is 2.
        for (var i = 0; i < m.Components.Count; i++)
            w.Line("public const int " + Id(m.Components[i].Name) + " = " + i + ";");
        w.Line();
        w.Line("public const int TotalComponents = " + m.Components.Count + ";");
        w.Line();
        w.Open("public static readonly string[] componentNames =");
        foreach (var c in m.Components) w.Line(Literal(c.Name) + ",");
        w.Close(";");
        w.Line();
        w.Open("public static readonly global::System.Type[] componentTypes =");
        foreach (var c in m.Components) w.Line("typeof(" + c.TypeRef + "),");
        w.Close(";");
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Gives a flag a single bool property, and a component with fields a getter, a has property
    /// and Add, Replace and Remove methods. A listener component gets two further overloads that
    /// take a single listener.
    /// </summary>
    static string Entity(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var w = new CodeWriter();
        w.Open("public partial class " + entity + " : " + Ecs + "Entity");
        // A flag has no fields to tell instances apart, so one static instance can serve all
        // entities of the class.
        foreach (var c in m.Components.Where(c => c.IsFlag))
            w.Line("static readonly " + c.TypeRef + " " + SharedFlag(c) + " = new " + c.TypeRef + "();");

        foreach (var c in m.Components)
        {
            w.Line();
            var index = Index(m, c.Name);
            if (c.IsFlag)
            {
                var accessor = Id(c.FlagPrefix + c.Name);
                w.Open("public bool " + accessor);
                w.Line("get => HasComponent(" + index + ");");
                w.Open("set");
                // Setting the value the entity already has does nothing, so AddComponent and
                // RemoveComponent run only on a real change.
                w.Open("if (value != " + accessor + ")");
                w.Line("var index = " + index + ";");
                w.Open("if (value)");
                w.Line("var componentPool = GetComponentPool(index);");
                // A pooled instance is preferred; the shared one is used only when the pool is
                // empty.
                w.Line("var component = componentPool.Count > 0 ? componentPool.Pop() : " + SharedFlag(c) + ";");
                w.Line("AddComponent(index, component);");
                w.Close();
                w.Open("else");
                w.Line("RemoveComponent(index);");
                w.Close();
                w.Close();
                w.Close();
                w.Close();
                // Flags stop here and get no has, Add, Replace or Remove members. Other generated
                // code must go through the bool property, as the event and cleanup systems do.
                continue;
            }

            var parameters = string.Join(", ", c.Fields.Select(f => f.Type + " " + Param(f.Name)));
            w.Line("public " + c.TypeRef + " " + Id(LowerFirst(c.Name)) + " => (" + c.TypeRef + ")GetComponent(" + index + ");");
            w.Line("public bool has" + c.Name + " => HasComponent(" + index + ");");
            // The two methods differ only in the final call. The fields are assigned before it, so
            // the component is already filled when the framework receives it.
            foreach (var (verb, call) in new[] { ("Add", "AddComponent"), ("Replace", "ReplaceComponent") })
            {
                w.Line();
                w.Open("public void " + verb + c.Name + "(" + parameters + ")");
                w.Line("var index = " + index + ";");
                w.Line("var component = CreateComponent<" + c.TypeRef + ">(index);");
                foreach (var f in c.Fields) w.Line("component." + Id(f.Name) + " = " + Param(f.Name) + ";");
                w.Line(call + "(index, component);");
                w.Close();
            }

            w.Line();
            w.Line("public void Remove" + c.Name + "() => RemoveComponent(" + index + ");");

            if (c.Kind == ComponentKind.Listener)
            {
                var listener = "global::" + c.ListenerInterface;
                var list = ListOf + listener + ">";
                w.Line();
                w.Open("public void Add" + c.Name + "(" + listener + " value)");
                // The first listener creates the list and later ones join it. The list is then
                // passed through Replace even when it is the same object, so the framework hears
                // of the change.
                w.Line("var listeners = has" + c.Name + " ? " + Id(LowerFirst(c.Name)) + ".value : new " + list + "();");
                w.Line("listeners.Add(value);");
                w.Line("Replace" + c.Name + "(listeners);");
                w.Close();
                w.Line();
                // Reads the list without a has test, so the entity must already hold the listener
                // component. When the last listener goes, the component goes too, unless the
                // caller passes false; then the empty list stays in place.
                w.Open("public void Remove" + c.Name + "(" + listener + " value, bool removeComponentWhenEmpty = true)");
                w.Line("var listeners = " + Id(LowerFirst(c.Name)) + ".value;");
                w.Line("listeners.Remove(value);");
                w.Open("if (removeComponentWhenEmpty && listeners.Count == 0)");
                w.Line("Remove" + c.Name + "();");
                w.Close();
                w.Open("else");
                w.Line("Replace" + c.Name + "(listeners);");
                w.Close();
                w.Close();
            }
        }

        w.Close();
        return w.ToString();
    }

    static string SharedFlag(ComponentModel c) => Id(LowerFirst(c.Name) + "Component");

    /// <summary>
    /// Writes the context class with its constructor and, for unique components, accessors that
    /// treat the one entity holding the component as a property of the context.
    /// </summary>
    static string ContextClass(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var matcher = m.Name + "Matcher";
        var lookup = LookupName(m);
        var w = new CodeWriter();
        w.Open("public partial class " + m.Name + "Context : " + Ecs + "Context<" + entity + ">");
        // Both factories are static, so contexts of the same class share them and no delegate is
        // made per instance.
        w.Line("static readonly global::System.Func<" + Ecs + "IEntity, " + Ecs + "IAERC> s_aercFactory = _ => new " + Ecs + "UnsafeAERC();");
        w.Line("static readonly global::System.Func<" + entity + "> s_entityFactory = () => new " + entity + "();");
        w.Line();
        w.Line("public " + m.Name + "Context()");
        w.Line("    : base(" + lookup + ".TotalComponents, 0,");
        w.Line("        new " + Ecs + "ContextInfo(" + Literal(m.Name) + ", " + lookup + ".componentNames, " + lookup + ".componentTypes),");
        w.Line("        s_aercFactory, s_entityFactory)");
        w.Line("{");
        w.Line("}");

        foreach (var c in m.Components.Where(c => c.IsUnique))
        {
            var lower = LowerFirst(c.Name);
            var holder = Id(lower + "Entity");
            w.Line();
            // The holder is looked up in the component's group on each read and not stored. It is
            // null while no entity has the component, and the accessors below build on that.
            w.Line("public " + entity + "? " + holder + " => GetGroup(" + matcher + "." + Id(c.Name) + ").GetSingleEntity();");
            if (c.IsFlag)
            {
                var accessor = Id(c.FlagPrefix + c.Name);
                w.Line();
                w.Open("public bool " + accessor);
                w.Line("get => " + holder + " != null;");
                w.Open("set");
                w.Line("var entity = " + holder + ";");
                // Acts only when the wanted state differs from the present one: true with an
                // existing entity compares true to true and does nothing. Setting true creates a
                // new entity for the flag; setting false destroys the whole entity, with whatever
                // else it carries.
                w.Open("if (value != (entity != null))");
                w.Open("if (value)");
                w.Line("CreateEntity()." + accessor + " = true;");
                w.Close();
                w.Open("else");
                w.Line("entity!.Destroy();");
                w.Close();
                w.Close();
                w.Close();
                w.Close();
                continue;
            }

            var parameters = string.Join(", ", c.Fields.Select(f => f.Type + " " + Param(f.Name)));
            var arguments = string.Join(", ", c.Fields.Select(f => Param(f.Name)));
            var missing = "throw new " + Ecs + "EcsException(";
            // The message is joined in the generated code, not here: the text between the literals
            // writes " + this + ", so the context's own description appears at run time.
            w.Line("public " + c.TypeRef + " " + Id(lower) + " => (" + holder + " ?? " + missing +
                   Literal("Cannot get " + c.Name + " from ") + " + this + \"!\", " +
                   Literal("The context has no entity with " + c.ClassName + "; check context.has" + c.Name + " first.") + "))." + Id(lower) + ";");
            w.Line("public bool has" + c.Name + " => " + holder + " != null;");
            w.Line();
            // Set always makes a new entity and so refuses when one already holds the component,
            // which keeps the component unique.
            w.Open("public " + entity + " Set" + c.Name + "(" + parameters + ")");
            w.Open("if (has" + c.Name + ")");
            w.Line("throw new " + Ecs + "EcsException(" + Literal("Could not set " + c.Name + "!\n") + " + this + " +
                   Literal(" already has an entity with " + c.ClassName + "!") + ",");
            w.Line("    " + Literal("You should check if the context already has a " + lower + "Entity before setting it or use context.Replace" + c.Name + "().") + ");");
            w.Close();
            w.Line();
            w.Line("var entity = CreateEntity();");
            w.Line("entity.Add" + c.Name + "(" + arguments + ");");
            w.Line("return entity;");
            w.Close();
            w.Line();
            w.Open("public void Replace" + c.Name + "(" + parameters + ")");
            w.Line("var entity = " + holder + ";");
            // Replace works in both states: with no holder it falls back to Set, otherwise it
            // changes the component on the existing entity and keeps that entity.
            w.Open("if (entity == null)");
            w.Line("Set" + c.Name + "(" + arguments + ");");
            w.Close();
            w.Open("else");
            w.Line("entity.Replace" + c.Name + "(" + arguments + ");");
            w.Close();
            w.Close();
            w.Line();
            w.Open("public void Remove" + c.Name + "()");
            // Throws when there is no holder. Otherwise it destroys the entity itself, not just
            // the component, so other components on it are lost as well.
            w.Line("var entity = " + holder + " ?? " + missing + Literal("Cannot remove " + c.Name + " from ") + " + this + \"!\", " +
                   Literal("The context has no entity with " + c.ClassName + "; check context.has" + c.Name + " first.") + ");");
            w.Line("entity.Destroy();");
            w.Close();
        }

        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes one static property per component that builds its matcher on first use and returns
    /// the same object afterwards, followed by AllOf and AnyOf shortcuts typed for this context's
    /// entity.
    /// </summary>
    static string Matcher(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var imatcher = Ecs + "IMatcher<" + entity + ">";
        var matcher = Ecs + "Matcher<" + entity + ">";
        var w = new CodeWriter();
        w.Open("public sealed partial class " + m.Name + "Matcher");
        foreach (var c in m.Components)
        {
            var field = "_matcher" + c.Name;
            w.Line("static " + imatcher + "? " + field + ";");
            w.Line();
            w.Open("public static " + imatcher + " " + Id(c.Name));
            w.Open("get");
            w.Open("if (" + field + " == null)");
            // The cast to the concrete class is there because componentNames is then assigned on
            // the result. The field is set last, so it holds only a matcher that already has its
            // names.
            w.Line("var matcher = (" + matcher + ")" + matcher + ".AllOf(" + Index(m, c.Name) + ");");
            w.Line("matcher.componentNames = " + LookupName(m) + ".componentNames;");
            w.Line(field + " = matcher;");
            w.Close();
            w.Line();
            w.Line("return " + field + ";");
            w.Close();
            w.Close();
            w.Line();
        }

        w.Line("public static " + Ecs + "IAllOfMatcher<" + entity + "> AllOf(params int[] indices) => " + matcher + ".AllOf(indices);");
        w.Line("public static " + Ecs + "IAllOfMatcher<" + entity + "> AllOf(params " + imatcher + "[] matchers) => " + matcher + ".AllOf(matchers);");
        w.Line("public static " + Ecs + "IAnyOfMatcher<" + entity + "> AnyOf(params int[] indices) => " + matcher + ".AnyOf(indices);");
        w.Line("public static " + Ecs + "IAnyOfMatcher<" + entity + "> AnyOf(params " + imatcher + "[] matchers) => " + matcher + ".AnyOf(matchers);");
        w.Close();
        return w.ToString();
    }

    /// <summary>Wrapper components, listener components and listener interfaces.</summary>
    static string GeneratedComponents(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var w = new CodeWriter();
        w.Line("#pragma warning disable CS8618 // components carry no initial values");
        // Only the first field is written, and under the fixed name value. A wrapper or listener
        // model must therefore have exactly that one field, because the entity's Add and Replace
        // assign fields by the names in the model.
        foreach (var c in m.Components.Where(c => c.Kind != ComponentKind.Own))
        {
            w.Open("public sealed class " + c.ClassName + " : " + Ecs + "IComponent");
            w.Line("public " + c.Fields[0].Type + " value;");
            w.Close();
            w.Line();
        }

        w.Line("#pragma warning restore CS8618");
        foreach (var e in m.Events)
        {
            w.Line();
            var parameters = new List<string> { entity + " entity" };
            // The event systems pass their arguments from the same Fields list, so the parameter
            // order here and the argument order there agree. An event that does not pass fields
            // hands over the entity alone.
            if (e.PassesFields) parameters.AddRange(e.Fields.Select(f => f.Type + " " + Id(f.Name)));
            // Written outside a namespace, because the listener lists and systems name the
            // interface with global:: directly in front.
            w.Open("public interface " + e.InterfaceName);
            w.Line("void " + e.CallbackName + "(" + string.Join(", ", parameters) + ");");
            w.Close();
        }

        return w.ToString();
    }

    // one call registers an object for every listener interface of the context it implements, so none is forgotten
    static string ListenerRegistration(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var w = new CodeWriter();
        w.Open("public static partial class " + m.Name + "ListenerRegistration");
        // Self listeners are added to the entity the caller gives, Any listeners to a holder
        // entity, so each group gets a method of its own.
        var self = m.Events.Where(e => e.Target == EventTargetKind.Self).ToList();
        var any = m.Events.Where(e => e.Target == EventTargetKind.Any).ToList();

        w.Line("/// <summary>Registers <paramref name=\"listener\"/> on the entity for every " + m.Name + " Self listener interface it implements; returns how many.</summary>");
        w.Open("public static int AddSelfListeners(this " + entity + " entity, object listener)");
        w.Line("var n = 0;");
        // A variable declared in an if condition stays in scope for the rest of the enclosing
        // block, so each line needs a new name. The first event writes l0 and raises i to 1, and i
        // - 1 then gives 0 again for the Add call on the same line.
        var i = 0;
        foreach (var e in self)
            w.Line("if (listener is global::" + e.InterfaceName + " l" + i++ + ") { entity.Add" + e.ListenerName + "(l" + (i - 1) + "); n++; }");
        w.Line("return n;");
        w.Close();
        w.Line();
        w.Line("/// <summary>Registers <paramref name=\"listener\"/> for every " + m.Name + " Any listener interface it implements, on one");
        w.Line("/// holder entity made for it (none when it implements none); returns how many.</summary>");
        w.Open("public static int AddAnyListeners(this " + m.Name + "Context context, object listener)");
        w.Line(entity + "? holder = null;");
        w.Line("var n = 0;");
        // Numbering can restart because these lines land in a separate method.
        i = 0;
        // The ??= creates the holder at the first interface that matches, and later matches reuse
        // it.
        foreach (var e in any)
            w.Line("if (listener is global::" + e.InterfaceName + " l" + i++ + ") { (holder ??= context.CreateEntity()).Add" + e.ListenerName + "(l" + (i - 1) + "); n++; }");
        w.Line("return n;");
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes a reactive system per event and a feature that runs them. A system collects entities
    /// whose component changed, filters them and calls the listeners: those on the entity itself
    /// for Self, those on any entity with the listener component for Any.
    /// </summary>
    static string EventSystems(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var contextMember = Id(LowerFirst(m.Name));
        var matcher = m.Name + "Matcher";
        var w = new CodeWriter();
        foreach (var e in m.Events)
        {
            var listener = "global::" + e.InterfaceName;
            var any = e.Target == EventTargetKind.Any;
            var listenerAccessor = Id(LowerFirst(e.ListenerName));
            var has = e.IsFlag ? Id(e.FlagAccessor) : "has" + e.ComponentName;

            w.Open("public sealed class " + e.SystemName + " : " + Ecs + "ReactiveSystem<" + entity + ">");
            // Only Any systems need the group of listener holders and a buffer to copy it into; a
            // Self system finds its listeners on the changed entity.
            if (any)
            {
                w.Line("readonly " + Ecs + "IGroup<" + entity + "> _listeners;");
                w.Line("readonly " + ListOf + entity + "> _entityBuffer;");
            }

            w.Line("readonly " + ListOf + listener + "> _listenerBuffer;");
            w.Line();
            w.Open("public " + e.SystemName + "(Contexts contexts) : base(contexts." + contextMember + ")");
            if (any)
            {
                w.Line("_listeners = contexts." + contextMember + ".GetGroup(" + matcher + "." + Id(e.ListenerName) + ");");
                w.Line("_entityBuffer = new " + ListOf + entity + ">();");
            }

            w.Line("_listenerBuffer = new " + ListOf + listener + ">();");
            w.Close();
            w.Line();
            var trigger = e.Kind switch
            {
                EventKind.Removed => "Removed",
                EventKind.AddedOrRemoved => "AddedOrRemoved",
                _ => "Added",
            };
            w.Line("protected override " + Ecs + "ICollector<" + entity + "> GetTrigger(" + Ecs + "IContext<" + entity + "> context) =>");
            w.Line("    " + Ecs + "CollectorExtensions.CreateCollector(context, " + Ecs + "CollectorExtensions." + trigger + "(" + matcher + "." + Id(e.ComponentName) + "));");
            w.Line();
            // Added asks that the component is present, Removed that it is absent, and
            // AddedOrRemoved accepts both.
            var filter = e.Kind switch
            {
                EventKind.Added => "entity." + has,
                EventKind.Removed => "!entity." + has,
                _ => "",
            };
            // Execute reads a Self entity's listener list without testing for it, so the filter
            // has to. A Self event for the removal of Health gives "!entity.hasHealth &&
            // entity.hasHealthRemovedListener".
            if (!any) filter = (filter.Length > 0 ? filter + " && " : "") + "entity.has" + e.ListenerName;
            // An Any event of kind AddedOrRemoved has no condition, and the generated expression
            // body would not compile if left empty.
            if (filter.Length == 0) filter = "true";
            w.Line("protected override bool Filter(" + entity + " entity) => " + filter + ";");
            w.Line();
            w.Open("protected override void Execute(" + ListOf + entity + "> entities)");
            w.Open("for (var i = 0; i < entities.Count; i++)");
            w.Line("var e = entities[i];");
            var args = "e";
            // The component is fetched once per changed entity. With one field named value the
            // arguments become "e, component.value".
            if (e.PassesFields)
            {
                w.Line("var component = e." + Id(LowerFirst(e.ComponentName)) + ";");
                args += string.Concat(e.Fields.Select(f => ", component." + Id(f.Name)));
            }

            if (any)
            {
                // The holders are fetched again for each changed entity, so listeners registered
                // by a callback for one entity are seen for the next.
                w.Line("_listeners.GetEntities(_entityBuffer);");
                w.Open("for (var j = 0; j < _entityBuffer.Count; j++)");
                // The listeners are copied first because a callback may add or remove listeners on
                // the live list while the loop runs. One removed during the round is still called
                // in it.
                w.Line("_listenerBuffer.Clear();");
                w.Line("_listenerBuffer.AddRange(_entityBuffer[j]." + listenerAccessor + ".value);");
                w.Open("for (var k = 0; k < _listenerBuffer.Count; k++)");
                w.Line("_listenerBuffer[k]." + e.CallbackName + "(" + args + ");");
                w.Close();
                w.Close();
            }
            else
            {
                // Same copy as for Any, taken from the changed entity's own list.
                w.Line("_listenerBuffer.Clear();");
                w.Line("_listenerBuffer.AddRange(e." + listenerAccessor + ".value);");
                w.Open("for (var k = 0; k < _listenerBuffer.Count; k++)");
                w.Line("_listenerBuffer[k]." + e.CallbackName + "(" + args + ");");
                w.Close();
            }

            w.Close();
            w.Close();
            w.Close();
            w.Line();
        }

        w.Open("public partial class " + m.Name + "EventSystems : global::Feature");
        w.Open("public " + m.Name + "EventSystems(Contexts contexts)");
        // The systems are added in the order of m.Events, which Builder has sorted by priority,
        // component name and declaration order.
        foreach (var e in m.Events) w.Line("Add(new " + e.SystemName + "(contexts));");
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Used both to declare the system and to add it to the feature, so the two cannot drift apart.
    /// Hit in context Game gives DestroyHitGameSystem or RemoveHitGameSystem.
    /// </summary>
    public static string CleanupSystemName(string context, CleanupModel c) => (c.Destroy ? "Destroy" : "Remove") + c.ComponentName + context + "System";

    /// <summary>
    /// Writes a system per cleanup that clears a component from the entities holding it, and a
    /// feature that adds these systems in the order of m.Cleanups.
    /// </summary>
    static string CleanupSystems(ContextModel m)
    {
        var entity = EntityName(m.Name);
        var w = new CodeWriter();
        foreach (var c in m.Cleanups)
        {
            var name = CleanupSystemName(m.Name, c);
            w.Open("public sealed class " + name + " : " + Ecs + "ICleanupSystem");
            w.Line("readonly " + Ecs + "IGroup<" + entity + "> _group;");
            w.Line("readonly " + ListOf + entity + "> _buffer = new " + ListOf + entity + ">();");
            w.Line();
            w.Open("public " + name + "(Contexts contexts)");
            w.Line("_group = contexts." + Id(LowerFirst(m.Name)) + ".GetGroup(" + m.Name + "Matcher." + Id(c.ComponentName) + ");");
            w.Close();
            w.Line();
            w.Open("public void Cleanup()");
            // most frames hold none of these one-frame marks
            w.Line("if (_group.count == 0) return;");
            // Loops over the filled buffer and not the group, since destroying an entity or
            // removing the component takes it out of the group during the loop.
            w.Line("var entities = _group.GetEntities(_buffer);");
            w.Open("for (var i = 0; i < entities.Count; i++)");
            // Destroy comes first and covers flags and data alike. Otherwise a flag is cleared
            // through its bool property, as it has no Remove method, and a component with fields
            // through its Remove method.
            w.Line(c.Destroy ? "entities[i].Destroy();" : c.IsFlag ? "entities[i]." + Id(c.FlagAccessor) + " = false;" : "entities[i].Remove" + c.ComponentName + "();");
            w.Close();
            w.Close();
            w.Close();
            w.Line();
        }

        w.Open("public partial class " + m.Name + "CleanupSystems : global::Feature");
        w.Open("public " + m.Name + "CleanupSystems(Contexts contexts)");
        foreach (var c in m.Cleanups) w.Line("Add(new " + CleanupSystemName(m.Name, c) + "(contexts));");
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes the holder class, with a property per context, the index setup, listener registration
    /// across contexts and Reset, and adds the key lookups when there are primary indices.
    /// </summary>
    public static string Contexts(ContextsModel m)
    {
        var w = new CodeWriter();
        w.Open("public partial class Contexts : " + Ecs + "IContexts");
        w.Line("static Contexts? s_sharedInstance;");
        w.Line();
        w.Open("public static Contexts sharedInstance");
        // The instance is made on first read. Assigning null makes the next read create a new one
        // with new contexts.
        w.Line("get => s_sharedInstance ??= new Contexts();");
        w.Line("set => s_sharedInstance = value;");
        w.Close();
        // Components of the same name in two contexts can both have an index. They share one
        // constant, since declaring it twice would not compile.
        foreach (var name in m.Indices.Select(i => i.ComponentName).Distinct())
        {
            w.Line();
            w.Line("public const string " + Id(name) + " = " + Literal(name) + ";");
        }

        w.Line();
        foreach (var c in m.ContextNames)
            w.Line("public " + c + "Context " + Id(LowerFirst(c)) + " { get; set; }");
        w.Line();
        // Builds a new array on each read, so changes to the array do not reach the holder, and
        // Reset reads it once into a local.
        w.Line("public " + Ecs + "IContext[] allContexts => new " + Ecs + "IContext[] { " +
               string.Join(", ", m.ContextNames.Select(c => Id(LowerFirst(c)))) + " };");
        w.Line();
        w.Open("public Contexts()");
        foreach (var c in m.ContextNames) w.Line(Id(LowerFirst(c)) + " = new " + c + "Context();");
        w.Line();
        // Has to follow the assignments above, because it calls AddEntityIndex and GetGroup on the
        // contexts.
        w.Line("InitializeEntityIndices();");
        w.Close();
        w.Line();
        w.Open("public void InitializeEntityIndices()");
        foreach (var i in m.Indices)
        {
            var member = Id(LowerFirst(i.ContextName));
            var entity = EntityName(i.ContextName);
            w.Line(member + ".AddEntityIndex(new " + Ecs + "PrimaryEntityIndex<" + entity + ", " + i.KeyType + ">(");
            w.Line("    " + Id(i.ComponentName) + ", " + member + ".GetGroup(" + i.ContextName + "Matcher." + Id(i.ComponentName) + "),");
            // The key is read from the component passed in, or from the one on the entity when
            // that is null. The cast applies before the ??, so the fallback has the same type.
            w.Line("    (e, c) => ((" + i.ComponentTypeRef + "?)c ?? e." + Id(LowerFirst(i.ComponentName)) + ")." + Id(i.FieldName) + "!));");
        }

        w.Close();
        w.Line();
        w.Line("/// <summary>Registers <paramref name=\"listener\"/> for every Any listener interface it implements, on one holder entity per context it listens in; returns how many.</summary>");
        w.Open("public int AddAnyListeners(object listener)");
        w.Line("var n = 0;");
        // Visits only contexts that have events, as no registration class is written for the rest.
        // Each call may make its own holder entity, and the counts are summed.
        foreach (var c in m.ContextsWithEvents) w.Line("n += " + c + "ListenerRegistration.AddAnyListeners(" + Id(LowerFirst(c)) + ", listener);");
        w.Line("return n;");
        w.Close();
        w.Line();
        w.Open("public void Reset()");
        w.Line("var contexts = allContexts;");
        w.Line("for (var i = 0; i < contexts.Length; i++) contexts[i].Reset();");
        w.Close();
        w.Close();

        if (m.Indices.Count > 0)
        {
            w.Line();
            w.Open("public static partial class ContextsExtensions");
            var first = true;
            // Indices of equally named components in two contexts become overloads, told apart by
            // the context type of the first parameter.
            foreach (var i in m.Indices)
            {
                if (!first) w.Line();
                first = false;
                var entity = EntityName(i.ContextName);
                w.Line("public static " + entity + "? GetEntityWith" + i.ComponentName + "(this " + i.ContextName + "Context context, " + i.KeyType + " " + Id(i.FieldName) + ") =>");
                // The cast must name the same entity and key types that InitializeEntityIndices
                // registered under this constant, or it fails at run time. The index has to be
                // registered before the lookup is called, which the Contexts constructor does.
                w.Line("    ((" + Ecs + "PrimaryEntityIndex<" + entity + ", " + i.KeyType + ">)context.GetEntityIndex(Contexts." + Id(i.ComponentName) + ")).GetEntity(" + Id(i.FieldName) + ");");
            }

            w.Close();
        }

        return w.ToString();
    }
}
