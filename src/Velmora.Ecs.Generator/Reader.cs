/*
 * Reads context marks, default contexts, misplaced indices and component declarations out of
 * Roslyn symbols. The two IsCandidate predicates look at syntax alone; the Read methods then
 * resolve symbols and return null when there is nothing to pass on. ReadType does most of the
 * work: it gathers the attributes, decides whether the type is a component, a wrapped type or
 * neither, and collects fields and problems. Problems are not thrown but travel inside the
 * returned ComponentInfo, whose Placeable flag is false when the declaration cannot be used. No
 * state is kept between calls.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velmora.Ecs.Generator;

/// <summary>Turns declarations into plain models; nothing of the compilation survives this step.</summary>
internal static class Reader
{
    /// <summary>
    /// These names are compared with ToDisplayString() results, which carry the namespace but no
    /// "global::" prefix.
    /// </summary>
    const string Ns = "Velmora.Ecs.";
    const string ContextAttributeName = Ns + "ContextAttribute";
    const string ComponentInterfaceName = Ns + "IComponent";
    const string UniqueName = Ns + "UniqueAttribute";
    const string FlagPrefixName = Ns + "FlagPrefixAttribute";
    const string ComponentNameName = Ns + "ComponentNameAttribute";
    const string EventName = Ns + "EventAttribute";
    const string CleanupName = Ns + "CleanupAttribute";
    const string DontGenerateName = Ns + "DontGenerateAttribute";
    public const string PrimaryEntityIndexName = Ns + "PrimaryEntityIndexAttribute";
    public const string DefaultContextName = Ns + "DefaultContextAttribute";

    /// <summary>
    /// Keeps the "?" on nullable reference types, so a field declared string? is written as
    /// "string?"; KeyFormat writes the same field as "string".
    /// </summary>
    static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    static readonly SymbolDisplayFormat KeyFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    static readonly SymbolDisplayFormat NameFormat = SymbolDisplayFormat.CSharpErrorMessageFormat;

    /// <summary>
    /// Attributes can only be present, and interfaces only implemented in source, where a part has
    /// an attribute list or a base list, so other parts are dropped before any symbol is resolved.
    /// Enums and delegates are not TypeDeclarationSyntax and never pass.
    /// </summary>
    public static bool IsCandidateType(SyntaxNode node) =>
        node is TypeDeclarationSyntax t && (t.BaseList != null || t.AttributeLists.Count > 0);

    public static bool IsCandidateMark(SyntaxNode node) => node is ClassDeclarationSyntax { BaseList: not null };

    public static MarkInfo? ReadMark(GeneratorSyntaxContext context, CancellationToken ct)
    {
        if (context.SemanticModel.GetDeclaredSymbol(context.Node, ct) is not INamedTypeSymbol symbol) return null;
        // An abstract attribute class can serve as a shared base for marks without becoming a
        // context itself.
        if (symbol.IsAbstract || !InheritsFrom(symbol, ContextAttributeName)) return null;
        if (!IsFirstDeclaration(symbol, context.Node)) return null;
        return new MarkInfo(ContextNameOf(symbol), LocationInfo.From(context.Node.GetLocation()));
    }

    public static DefaultContextInfo? ReadDefaultContext(GeneratorAttributeSyntaxContext context)
    {
        foreach (var attribute in context.Attributes)
        {
            // A null argument is not a string, so such an attribute is passed over and the next
            // one is tried.
            if (attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is string name)
                return new DefaultContextInfo(name, LocationInfo.From(attribute.ApplicationSyntaxReference));
        }

        return null;
    }

    /// <summary>A primary index on a field of something that is not a component.</summary>
    public static DiagnosticInfo? ReadStrayIndex(GeneratorAttributeSyntaxContext context)
    {
        if (context.TargetSymbol is not IFieldSymbol field) return null;
        var type = field.ContainingType;
        // Fields of components are left to ReadType, which checks their index attributes itself;
        // reporting here too would duplicate the diagnostic.
        if (type != null && Implements(type, ComponentInterfaceName)) return null;
        return DiagnosticInfo.Create(Diagnostics.Misplaced, LocationInfo.From(context.TargetNode.GetLocation()),
            "PrimaryEntityIndex", field.ToDisplayString(NameFormat), "its type is not a component");
    }

    /// <summary>
    /// Returns null for types that are of no interest, a ComponentInfo with Placeable false for
    /// those that only have problems to report, and a full one otherwise. The order matters:
    /// attributes are read first, because the later branches depend on the marks and on
    /// DontGenerate.
    /// </summary>
    public static ComponentInfo? ReadType(GeneratorSyntaxContext context, CancellationToken ct)
    {
        if (context.SemanticModel.GetDeclaredSymbol(context.Node, ct) is not INamedTypeSymbol symbol) return null;
        if (!IsFirstDeclaration(symbol, context.Node)) return null;
        // A context mark is itself an attribute class and is handled by ReadMark, not as a
        // component.
        if (InheritsFrom(symbol, ContextAttributeName)) return null;

        var location = LocationInfo.From(symbol.Locations.FirstOrDefault());
        var displayName = symbol.ToDisplayString(NameFormat);
        var diagnostics = new List<DiagnosticInfo>();
        var marks = new List<string>();
        // Remembers which of the library's attributes were seen and where, so a later misuse can
        // be reported at the attribute instead of at the type.
        var ours = new List<(string Name, LocationInfo? Where)>();
        var events = new List<EventInfo>();
        var unique = false;
        var dontGenerate = false;
        string? flagPrefix = null;
        string? componentName = null;
        // -1 means no Cleanup attribute; with one, the value is its integer argument, or 0 when
        // that is missing.
        var cleanup = -1;

        foreach (var attribute in symbol.GetAttributes())
        {
            var cls = attribute.AttributeClass;
            // An attribute that does not resolve has an error type, whose name and bases cannot be
            // relied on.
            if (cls is null || cls.TypeKind == TypeKind.Error) continue;
            var where = LocationInfo.From(attribute.ApplicationSyntaxReference) ?? location;
            if (InheritsFrom(cls, ContextAttributeName))
            {
                var contextName = ContextNameOf(cls);
                // The same context marked twice counts once, so only different context names can
                // lead to the TwoContexts diagnostic below.
                if (!marks.Contains(contextName)) marks.Add(contextName);
                continue;
            }

            var args = attribute.ConstructorArguments;
            switch (cls.ToDisplayString())
            {
                case UniqueName:
                    unique = true;
                    ours.Add(("Unique", where));
                    break;
                case FlagPrefixName:
                    flagPrefix = args.Length > 0 ? args[0].Value as string : null;
                    ours.Add(("FlagPrefix", where));
                    break;
                case ComponentNameName:
                    componentName = args.Length > 0 ? args[0].Value as string : null;
                    ours.Add(("ComponentName", where));
                    break;
                case EventName:
                {
                    // Roslyn hands over an enum argument as its underlying number, hence the test
                    // for int and the cast. Absent arguments fall back to Any, Added and priority
                    // 0.
                    var target = args.Length > 0 && args[0].Value is int t ? (EventTargetKind)t : EventTargetKind.Any;
                    var kind = args.Length > 1 && args[1].Value is int k ? (EventKind)k : EventKind.Added;
                    var priority = args.Length > 2 && args[2].Value is int p ? p : 0;
                    var info = new EventInfo(target, kind, priority);
                    // Priority is not part of the identity: (Any, Added, 0) followed by (Any,
                    // Added, 5) reports the second and keeps priority 0.
                    if (events.Any(e => e.Target == info.Target && e.Kind == info.Kind))
                        diagnostics.Add(DiagnosticInfo.Create(Diagnostics.DuplicateEvent, where, displayName, target.ToString(), kind.ToString()));
                    else
                        events.Add(info);
                    ours.Add(("Event", where));
                    break;
                }
                case CleanupName:
                    cleanup = args.Length > 0 && args[0].Value is int c ? c : 0;
                    ours.Add(("Cleanup", where));
                    break;
                case DontGenerateName:
                    dontGenerate = true;
                    ours.Add(("DontGenerate", where));
                    break;
            }
        }

        var isComponent = Implements(symbol, ComponentInterfaceName);
        // The syntax filter lets through any type with a base list or an attribute, so most
        // ordinary types end here and yield null unless they carry one of the recorded attributes.
        if (!isComponent && marks.Count == 0)
        {
            // our attributes on a plain type: say so rather than ignore them
            foreach (var (attributeName, where) in ours)
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.Misplaced, where, attributeName, displayName,
                    "the type is not a component (Velmora.Ecs.IComponent) and carries no context mark"));
            return diagnostics.Count == 0 ? null : Unplaced(symbol, location, diagnostics);
        }

        // Stops before the class and field checks, so an abstract base class implementing
        // IComponent can opt out of their diagnostics. Duplicate events found above are still
        // reported.
        if (dontGenerate) return diagnostics.Count == 0 ? null : Unplaced(symbol, location, diagnostics);

        // From here on problems accumulate instead of returning early, so one pass can report
        // several. Those that rule out generation clear this flag; a misplaced attribute only adds
        // a diagnostic.
        var placeable = true;
        if (marks.Count > 1)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.TwoContexts, location, displayName,
                string.Join(", ", marks.Select(m => "[" + m + "]"))));
            placeable = false;
        }

        List<FieldInfo> fields;
        string className;
        string name;
        string typeRef;
        if (isComponent)
        {
            className = symbol.Name;
            // "PositionComponent" becomes "Position". A class called just "Component" keeps its
            // name, since stripping would leave it empty.
            name = className.Length > "Component".Length && className.EndsWith("Component", System.StringComparison.Ordinal)
                ? className.Substring(0, className.Length - "Component".Length)
                : className;
            typeRef = symbol.ToDisplayString(KeyFormat);

            var problem = ComponentClassProblem(symbol);
            if (problem != null)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotAComponent, location, displayName, problem));
                placeable = false;
            }

            if (componentName != null)
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.Misplaced, Where(ours, "ComponentName", location), "ComponentName", displayName,
                    "it names the wrapper generated for a type that is not a component; a component is named after its class"));

            fields = new List<FieldInfo>();
            var indexFields = new List<string>();
            // GetMembers returns only what this type declares, so fields inherited from a base
            // class are not included.
            foreach (var member in symbol.GetMembers())
            {
                // Skips properties and methods as well as the hidden backing fields of
                // auto-properties.
                if (member is not IFieldSymbol field || field.IsImplicitlyDeclared) continue;
                var isIndex = field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == PrimaryEntityIndexName);
                // Fields that are not public instance fields are left out of the model silently,
                // unless they carry the index attribute, which would then have no effect.
                if (field.IsStatic || field.IsConst || field.DeclaredAccessibility != Accessibility.Public)
                {
                    if (isIndex)
                        diagnostics.Add(DiagnosticInfo.Create(Diagnostics.Misplaced, LocationInfo.From(field.Locations.FirstOrDefault()),
                            "PrimaryEntityIndex", field.ToDisplayString(NameFormat), "only a public instance field of a component can be the key of an index"));
                    continue;
                }

                // The field is still added to the list below, so later checks such as the flag
                // prefix one see the component's true shape.
                if (field.IsReadOnly)
                {
                    diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotAComponent, LocationInfo.From(field.Locations.FirstOrDefault()) ?? location,
                        displayName, "its field '" + field.Name + "' is readonly, so the accessors cannot set it"));
                    placeable = false;
                }

                if (isIndex) indexFields.Add(field.Name);
                // Type keeps nullable annotations for declarations in generated code, while
                // KeyType drops them: string? gives "string?" and "string". A nullable value type
                // such as int? stays "int?" in both, because there the mark is part of the type.
                fields.Add(new FieldInfo(field.Name, field.Type.ToDisplayString(TypeFormat),
                    field.Type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(KeyFormat), isIndex));
            }

            if (indexFields.Count > 1)
            {
                // Only the first two names are given, even when more fields carry the attribute.
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.TwoPrimaryIndices, location, displayName, indexFields[0], indexFields[1]));
                placeable = false;
            }

            // Having no fields is what makes a component a flag, so the prefix has nothing to
            // apply to here.
            if (flagPrefix != null && fields.Count > 0)
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.Misplaced, Where(ours, "FlagPrefix", location), "FlagPrefix", displayName,
                    "the component has fields; a prefix applies to flags only"));
        }
        else
        {
            // a type that is not a component but carries a context mark: a wrapper with one field 'value'
            name = string.IsNullOrEmpty(componentName) ? symbol.Name : componentName!;
            // A marked type Score gets ScoreComponent, or PointsComponent with the name "Points".
            // The reference has no namespace, so the emitted wrapper class must sit in the global
            // namespace.
            className = name + "Component";
            typeRef = "global::" + className;
            if (symbol.IsStatic || symbol.IsGenericType)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotAComponent, location, displayName,
                    symbol.IsStatic ? "a static class cannot be the value of a wrapper" : "a generic type cannot be the value of a wrapper"));
                placeable = false;
            }

            // The wrapped type becomes the type of a public field, which C# rejects if the type is
            // less accessible than the field.
            if (symbol.DeclaredAccessibility != Accessibility.Public || !IsEffectivelyPublic(symbol))
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotAComponent, location, displayName, "the wrapped type must be public"));
                placeable = false;
            }

            if (flagPrefix != null)
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.Misplaced, Where(ours, "FlagPrefix", location), "FlagPrefix", displayName,
                    "a wrapper has the field 'value'; a prefix applies to flags only"));

            fields = new List<FieldInfo>
            {
                new("value", symbol.ToDisplayString(KeyFormat), symbol.ToDisplayString(KeyFormat), false),
            };
        }

        // Also returned when placeable is false, so that the diagnostics reach the caller;
        // consumers must check Placeable before using the rest.
        return new ComponentInfo(typeRef, className, name, marks.ToEquatableArray(), unique,
            flagPrefix, fields.ToEquatableArray(), events.ToEquatableArray(), cleanup, !isComponent,
            location, placeable, diagnostics.ToEquatableArray());
    }

    /// <summary>
    /// Carries diagnostics for a type that takes no part in generation. Marks, fields and events
    /// are empty and cleanup is -1, so nothing in it asks for code.
    /// </summary>
    static ComponentInfo Unplaced(INamedTypeSymbol symbol, LocationInfo? location, List<DiagnosticInfo> diagnostics) =>
        new(symbol.ToDisplayString(KeyFormat), symbol.Name, symbol.Name, EquatableArray<string>.Empty, false, null,
            EquatableArray<FieldInfo>.Empty, EquatableArray<EventInfo>.Empty, -1, false, location, false, diagnostics.ToEquatableArray());

    /// <summary>
    /// Finds the place of the first recorded attribute with this name, or the fallback if it is
    /// missing or has no source location.
    /// </summary>
    static LocationInfo? Where(List<(string Name, LocationInfo? Where)> ours, string name, LocationInfo? fallback)
    {
        foreach (var (n, w) in ours)
            if (n == name)
                return w ?? fallback;
        return fallback;
    }

    /// <summary>
    /// Returns the first problem only, or null for a usable class. Interfaces and structs
    /// implementing IComponent also get here, which is why the kind is tested before anything else.
    /// </summary>
    static string? ComponentClassProblem(INamedTypeSymbol symbol)
    {
        if (symbol.TypeKind != TypeKind.Class) return "a component must be a class";
        if (symbol.IsAbstract || symbol.IsStatic) return "a component must be a class that can be created (not abstract or static)";
        if (symbol.IsGenericType) return "a component cannot be generic";
        if (!IsEffectivelyPublic(symbol)) return "a component must be public";
        // A class that declares no constructor passes, since its implicit one is public and
        // counted among InstanceConstructors.
        if (!symbol.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            return "a component needs a public constructor without parameters";
        return null;
    }

    static bool IsEffectivelyPublic(INamedTypeSymbol symbol)
    {
        // Walks outwards through the containing types, since a public class nested in an internal
        // one is not reachable from outside. The loop ends when there is no containing type left.
        for (ISymbol? s = symbol; s is INamedTypeSymbol; s = s.ContainingType)
            if (s.DeclaredAccessibility != Accessibility.Public)
                return false;
        return true;
    }

    /// <summary>
    /// Whether the node is the first part of the type that the syntax filter lets through, so that a partial type
    /// is read once, from whichever part carries its marks or base list.
    /// </summary>
    static bool IsFirstDeclaration(INamedTypeSymbol symbol, SyntaxNode node)
    {
        foreach (var reference in symbol.DeclaringSyntaxReferences)
        {
            var part = reference.GetSyntax();
            if (!IsCandidateType(part) && !IsCandidateMark(part)) continue;
            // The first part that passes the filter decides the answer for the whole type. Tree
            // and span are compared because a span alone could match a part in another file.
            return reference.SyntaxTree == node.SyntaxTree && reference.Span == node.Span;
        }

        return true;
    }

    static string ContextNameOf(INamedTypeSymbol mark)
    {
        var name = mark.Name;
        // "GameAttribute" gives the context name "Game"; a class called exactly "Attribute" keeps
        // its name.
        return name.Length > "Attribute".Length && name.EndsWith("Attribute", System.StringComparison.Ordinal)
            ? name.Substring(0, name.Length - "Attribute".Length)
            : name;
    }

    static bool InheritsFrom(INamedTypeSymbol symbol, string baseName)
    {
        // Starts at the base type, so a type does not count as inheriting from itself:
        // ContextAttribute used directly is not a mark, only classes derived from it are.
        for (var t = symbol.BaseType; t != null; t = t.BaseType)
            if (t.ToDisplayString() == baseName)
                return true;
        return false;
    }

    /// <summary>
    /// AllInterfaces includes interfaces that come through base classes and other interfaces, so
    /// indirect implementation counts.
    /// </summary>
    static bool Implements(INamedTypeSymbol symbol, string interfaceName) =>
        symbol.AllInterfaces.Any(i => i.ToDisplayString() == interfaceName);
}
