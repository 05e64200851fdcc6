/*
 * Turns the flat lists of parsed declarations into one GenerationModel that is ready to be written
 * out as source. Build sorts the components, collects the context names, settles the default
 * context, deals the placeable components out to their contexts and then hands each context to
 * BuildContext. BuildContext decides which components to keep, adds a listener component per
 * event, and derives events, cleanups and primary indices from what was kept. Both methods append
 * to the same diagnostics and indices lists, so these become arrays only after the last context is
 * built.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;

namespace Velmora.Ecs.Generator;

/// <summary>Places the declarations in their contexts, numbers and orders them, and gathers the diagnostics.</summary>
internal static class Builder
{
    public static GenerationModel Build(
        ImmutableArray<ComponentInfo> declared,
        ImmutableArray<MarkInfo> marks,
        ImmutableArray<DefaultContextInfo?> defaults,
        ImmutableArray<DiagnosticInfo?> strays)
    {
        var diagnostics = new List<DiagnosticInfo>();
        foreach (var s in strays)
            if (s != null)
                diagnostics.Add(s);

        // declaration order: file, then position, so the result does not depend on the order files are passed in
        var components = declared
            .OrderBy(c => c.SortFile, StringComparer.Ordinal)
            .ThenBy(c => c.SortPosition)
            .ToList();
        foreach (var c in components) diagnostics.AddRange(c.Diagnostics);

        // contexts: every mark class, and every mark a component uses
        var contextNames = new List<string>();
        // Keeps the first spelling of a name. With "Game" already in the list, a second "Game" is
        // ignored, while "game" is reported and left out. The location is null when no mark class
        // has that name, as for a name that only a component's mark supplies.
        void AddContext(string name)
        {
            if (contextNames.Contains(name)) return;
            var clash = contextNames.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (clash != null)
            {
                var where = marks.FirstOrDefault(m => m.ContextName == name)?.Location;
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.ContextNameClash, where, clash, name));
                return;
            }

            contextNames.Add(name);
        }

        // Marks without a location sort first, under an empty path and position 0. The order
        // decides which spelling wins a case clash.
        foreach (var m in marks.OrderBy(m => m.Location?.FilePath ?? "", StringComparer.Ordinal).ThenBy(m => m.Location?.Span.Start ?? 0))
            AddContext(m.ContextName);
        foreach (var c in components)
            if (c.Placeable && c.Marks.Count == 1)
                AddContext(c.Marks[0]);
        // Sorting waits until the names are complete, so clashes are settled in source order while
        // the output follows StringOrder.Compare.
        contextNames.Sort(StringOrder.Compare);

        var defaultContext = defaults.FirstOrDefault(d => d != null);
        string? defaultName = null;
        if (defaultContext != null)
        {
            // The match is exact in case: a default of "game" does not find the context "Game" and
            // is reported as unknown.
            if (contextNames.Contains(defaultContext.ContextName))
                defaultName = defaultContext.ContextName;
            else
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.UnknownDefaultContext, defaultContext.Location, defaultContext.ContextName));
        }

        // AddContext has kept the names unique, so ToDictionary cannot meet a duplicate key. A
        // context without components gets an empty list and is still generated.
        var byContext = contextNames.ToDictionary(n => n, _ => new List<ComponentInfo>());
        foreach (var c in components)
        {
            if (!c.Placeable) continue;
            string? context;
            // A component whose number of marks is not exactly one goes to the default context.
            if (c.Marks.Count == 1)
            {
                context = c.Marks[0];
            }
            else
            {
                context = defaultName;
                if (context == null)
                {
                    // an unknown default context is reported once, at the attribute
                    if (defaultContext == null)
                        diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NoContext, c.Location, c.TypeRef.Replace("global::", "")));
                    continue;
                }
            }

            // The lookup fails for a mark whose context name lost a case clash. The component is
            // then left out without a second message, as AddContext has already reported the name.
            if (byContext.TryGetValue(context, out var list)) list.Add(c);
        }

        var contexts = new List<ContextModel>();
        var indices = new List<IndexModel>();
        foreach (var name in contextNames)
        {
            var model = BuildContext(name, byContext[name], diagnostics, indices);
            contexts.Add(model);
        }

        return new GenerationModel(contexts.ToEquatableArray(),
            new ContextsModel(contextNames.ToEquatableArray(), indices.ToEquatableArray(),
                contexts.Where(c => c.Events.Count > 0).Select(c => c.Name).ToEquatableArray()),
            diagnostics.ToEquatableArray());
    }

    /// <summary>
    /// Expects the components in declaration order, because the first of two clashing names wins.
    /// Appends to the caller's diagnostics and indices, so the order in which contexts are built is
    /// also the order of the indices.
    /// </summary>
    static ContextModel BuildContext(string context, List<ComponentInfo> declared, List<DiagnosticInfo> diagnostics, List<IndexModel> indices)
    {
        // own components and wrappers first, in declaration order, then a listener component per event;
        // names equal without regard to case cannot share a context: the first is kept, the others reported
        var kept = new List<(ComponentModel Model, ComponentInfo Source)>();
        void Keep(ComponentModel model, ComponentInfo source)
        {
            // The list holds value tuples, so when nothing matches FirstOrDefault returns a tuple
            // whose Model is null; that is what the next test relies on.
            var clash = kept.FirstOrDefault(k => string.Equals(k.Model.Name, model.Name, StringComparison.OrdinalIgnoreCase));
            if (clash.Model != null)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NameClash, source.Location, context,
                    clash.Model.Name, Describe(clash.Model, clash.Source), model.Name, Describe(model, source)));
                return;
            }

            var hidden = HiddenFrameworkMember(model);
            if (hidden != null)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.HidesFrameworkMember, source.Location, hidden.Value.Accessor,
                    source.TypeRef.Replace("global::", ""), hidden.Value.Owner));
                return;
            }

            kept.Add((model, source));
        }

        foreach (var c in declared)
        {
            var kind = c.IsWrapper ? ComponentKind.Wrapper : ComponentKind.Own;
            // A custom flag prefix counts only for a component without fields; otherwise the
            // prefix is "is". A wrapper must have at least one field, since the type of its first
            // field is taken as the wrapped type.
            Keep(new ComponentModel(c.Name, c.ClassName, c.TypeRef, c.Fields, c.IsUnique,
                c.Fields.Count == 0 && !string.IsNullOrEmpty(c.FlagPrefix) ? c.FlagPrefix! : "is", kind, null,
                c.IsWrapper ? c.Fields[0].Type : null), c);
        }

        // This copy is needed because Keep adds listener components to kept while the loop below
        // runs. It also limits events, cleanups and indices to declared components that were kept;
        // a refused one contributes none of them.
        var owners = kept.Select(k => k.Source).ToList();
        foreach (var c in owners)
        {
            foreach (var e in c.Events)
            {
                // For component Health with an Any event of kind Removed this gives
                // AnyHealthRemovedListener, the interface IAnyHealthRemovedListener and the class
                // AnyHealthRemovedListenerComponent, whose one field is a list of that interface.
                var listenerName = EventNameOf(c.Name, e) + "Listener";
                var listenerInterface = "I" + listenerName;
                var listType = "global::System.Collections.Generic.List<global::" + listenerInterface + ">";
                Keep(new ComponentModel(listenerName, listenerName + "Component", "global::" + listenerName + "Component",
                    new[] { new FieldInfo("value", listType, listType, false) }.ToEquatableArray(), false, "is",
                    ComponentKind.Listener, listenerInterface, null), c);
            }
        }

        var keptNames = new HashSet<string>(kept.Select(k => k.Model.Name), StringComparer.Ordinal);

        // the index: class names, suffix included, letter by letter without regard to case
        var ordered = kept.Select(k => k.Model).ToList();
        // The position in this list becomes the component's index constant. Because the suffix
        // takes part, HealthBarComponent comes before HealthComponent ('B' before 'C'), although
        // the bare name Health would sort before HealthBar.
        ordered.Sort((a, b) => StringOrder.Compare(a.ClassName, b.ClassName));

        var events = new List<(EventModel Model, int Priority, int Order)>();
        var cleanups = new List<CleanupModel>();
        foreach (var c in owners)
        {
            var isFlag = c.Fields.Count == 0;
            // A flag Dead with the prefix "is" gives isDead. For a component with fields the text
            // is still built, but the emitter reads it only for flags.
            var flagAccessor = (isFlag && !string.IsNullOrEmpty(c.FlagPrefix) ? c.FlagPrefix : "is") + c.Name;
            for (var i = 0; i < c.Events.Count; i++)
            {
                var e = c.Events[i];
                var eventName = EventNameOf(c.Name, e);
                // Without a kept component of the listener's name, the event system would refer to
                // a matcher and accessor that are not generated, so the event is dropped.
                if (!keptNames.Contains(eventName + "Listener")) continue;
                events.Add((new EventModel(c.Name, eventName, e.Target, e.Kind, isFlag, flagAccessor, c.Fields), e.Priority, i));
            }

            // A negative value means no cleanup, 1 destroys the whole entity, and any other value
            // removes only the component.
            if (c.Cleanup >= 0)
                cleanups.Add(new CleanupModel(c.Name, c.Cleanup == 1, isFlag, flagAccessor));

            var key = c.Fields.FirstOrDefault(f => f.IsPrimaryIndex);
            if (key != null)
                indices.Add(new IndexModel(context, c.Name, c.TypeRef, key.Name, key.KeyType));
        }

        // events: priority, then the component's name without regard to case, then declaration order
        var orderedEvents = events
            .OrderBy(e => e.Priority)
            .ThenBy(e => e.Model.ComponentName, Comparer<string>.Create(StringOrder.Compare))
            .ThenBy(e => e.Order)
            .Select(e => e.Model);

        return new ContextModel(context, ordered.ToEquatableArray(), orderedEvents.ToEquatableArray(), cleanups.ToEquatableArray());
    }

    static readonly string[] EntityMembers = { "totalComponents", "creationIndex", "isEnabled", "componentPools", "contextInfo", "aerc", "retainCount" };
    static readonly string[] ContextMembers = { "totalComponents", "componentPools", "contextInfo", "count", "reusableEntitiesCount", "retainedEntitiesCount" };

    /// <summary>An accessor that would hide a member of the framework's entity or context.</summary>
    static (string Accessor, string Owner)? HiddenFrameworkMember(ComponentModel model)
    {
        // Needs a non-empty name. The accessors are rebuilt here as the emitter spells them, so a
        // change of naming there must be repeated here. CreationIndex gives creationIndex and is
        // refused; a flag Enabled with the prefix "is" gives isEnabled and is refused too.
        var lower = char.ToLowerInvariant(model.Name[0]) + model.Name.Substring(1);
        var entityAccessors = model.IsFlag ? new[] { model.FlagPrefix + model.Name } : new[] { lower, "has" + model.Name };
        foreach (var a in entityAccessors)
            if (EntityMembers.Contains(a))
                return (a, "Entity");
        // Only unique components get accessors on the context. Count is therefore refused when
        // unique, because of the context's count, and accepted otherwise.
        if (model.IsUnique)
        {
            var contextAccessors = model.IsFlag
                ? new[] { lower + "Entity", model.FlagPrefix + model.Name }
                : new[] { lower + "Entity", lower, "has" + model.Name };
            foreach (var a in contextAccessors)
                if (ContextMembers.Contains(a))
                    return (a, "Context");
        }

        return null;
    }

    static string Describe(ComponentModel model, ComponentInfo source) =>
        model.Kind == ComponentKind.Listener
            ? "the listener component of an event of " + source.TypeRef.Replace("global::", "")
            : source.TypeRef.Replace("global::", "");

    /// <summary>
    /// The switch binds tighter than the plus signs, so it yields only the suffix. Any, Health and
    /// AddedOrRemoved give AnyHealthAddedOrRemoved; an Added event on the entity itself gives plain
    /// Health.
    /// </summary>
    public static string EventNameOf(string componentName, EventInfo e) =>
        (e.Target == EventTargetKind.Any ? "Any" : "") + componentName + e.Kind switch
        {
            EventKind.Removed => "Removed",
            EventKind.AddedOrRemoved => "AddedOrRemoved",
            _ => "",
        };
}
