/*
 * Holds the plain-value records that carry declarations, diagnostics and the models for emitted
 * code. Their collections are EquatableArray, because a record compares its members with their own
 * equality and two separately built ImmutableArrays would differ even with the same contents.
 * Roslyn locations and diagnostics are flattened by LocationInfo.From and DiagnosticInfo.Create,
 * and rebuilt by ToLocation and ToDiagnostic when they are needed. The Info records hold what was
 * read from source, and the Model records hold names and flags arranged per context.
 */
using System;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Velmora.Ecs.Generator;

/// <summary>Where something was declared, kept as plain values so models stay comparable.</summary>
internal sealed record LocationInfo(string FilePath, TextSpan Span, LinePositionSpan LineSpan)
{
    /// <summary>
    /// Built from path and spans alone, so the result is not tied to a syntax tree.
    /// </summary>
    public Location ToLocation() => Location.Create(FilePath, Span, LineSpan);

    public static LocationInfo? From(Location? location)
    {
        // Metadata and other non-source locations become null, which ToDiagnostic later turns into
        // Location.None.
        if (location is null || !location.IsInSource) return null;
        return new LocationInfo(location.SourceTree?.FilePath ?? "", location.SourceSpan, location.GetLineSpan().Span);
    }

    public static LocationInfo? From(SyntaxReference? reference) =>
        reference is null ? null : From(reference.GetSyntax().GetLocation());
}

/// <summary>
/// Keeps only the descriptor's id, so ToDiagnostic depends on Diagnostics.ById knowing every id
/// passed to Create.
/// </summary>
internal sealed record DiagnosticInfo(string Id, EquatableArray<string> Args, LocationInfo? Location)
{
    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, LocationInfo? location, params string[] args) =>
        new(descriptor.Id, args.ToEquatableArray(), location);

    public Diagnostic ToDiagnostic()
    {
        var args = new object[Args.Count];
        for (var i = 0; i < args.Length; i++) args[i] = Args[i];
        return Diagnostic.Create(Diagnostics.ById(Id), Location?.ToLocation() ?? Microsoft.CodeAnalysis.Location.None, args);
    }
}

/// <summary>
/// Reader.ReadType casts the raw integer of an attribute argument straight to this enum and to
/// EventKind, so the numbers must stay in step with the values the attribute is given.
/// </summary>
internal enum EventTargetKind
{
    Any = 0,
    Self = 1,
}

internal enum EventKind
{
    Added = 0,
    Removed = 1,
    AddedOrRemoved = 2,
}

internal enum ComponentKind
{
    Own,
    Wrapper,
    Listener,
}

/// <summary>A public field of a component: its name as declared, its type as written in generated code.</summary>
internal sealed record FieldInfo(string Name, string Type, string KeyType, bool IsPrimaryIndex);

internal sealed record EventInfo(EventTargetKind Target, EventKind Kind, int Priority);

/// <summary>One component declaration as read from the source, before it is placed in a context.</summary>
internal sealed record ComponentInfo(
    string TypeRef,
    string ClassName,
    string Name,
    EquatableArray<string> Marks,
    bool IsUnique,
    string? FlagPrefix,
    EquatableArray<FieldInfo> Fields,
    EquatableArray<EventInfo> Events,
    int Cleanup,
    bool IsWrapper,
    LocationInfo? Location,
    bool Placeable,
    EquatableArray<DiagnosticInfo> Diagnostics)
{
    /// <summary>
    /// A component without a source location sorts with an empty path and position 0.
    /// </summary>
    public string SortFile => Location?.FilePath ?? "";
    public int SortPosition => Location?.Span.Start ?? 0;
}

internal sealed record MarkInfo(string ContextName, LocationInfo? Location);

internal sealed record DefaultContextInfo(string ContextName, LocationInfo? Location);

/// <summary>A component of a context with everything the emitted code needs.</summary>
internal sealed record ComponentModel(
    string Name,
    string ClassName,
    string TypeRef,
    EquatableArray<FieldInfo> Fields,
    bool IsUnique,
    string FlagPrefix,
    ComponentKind Kind,
    string? ListenerInterface,
    string? WrappedType)
{
    public bool IsFlag => Fields.Count == 0;
}

internal sealed record EventModel(
    string ComponentName,
    string EventName,
    EventTargetKind Target,
    EventKind Kind,
    bool IsFlag,
    string FlagAccessor,
    EquatableArray<FieldInfo> Fields)
{
    /// <summary>
    /// An EventName of "Position" gives PositionListener, IPositionListener, OnPosition and
    /// PositionEventSystem.
    /// </summary>
    public string ListenerName => EventName + "Listener";
    public string InterfaceName => "I" + EventName + "Listener";
    public string CallbackName => "On" + EventName;
    public string SystemName => EventName + "EventSystem";

    /// <summary>Only an added event of a data component passes the component's values.</summary>
    public bool PassesFields => Kind == EventKind.Added && !IsFlag;
}

internal sealed record CleanupModel(string ComponentName, bool Destroy, bool IsFlag, string FlagAccessor);

internal sealed record IndexModel(string ContextName, string ComponentName, string ComponentTypeRef, string FieldName, string KeyType);

internal sealed record ContextModel(
    string Name,
    EquatableArray<ComponentModel> Components,
    EquatableArray<EventModel> Events,
    EquatableArray<CleanupModel> Cleanups);

internal sealed record ContextsModel(EquatableArray<string> ContextNames, EquatableArray<IndexModel> Indices, EquatableArray<string> ContextsWithEvents);

internal sealed record GenerationModel(
    EquatableArray<ContextModel> Contexts,
    ContextsModel ContextsClass,
    EquatableArray<DiagnosticInfo> Diagnostics);

internal static class StringOrder
{
    /// <summary>Letter by letter without regard to case; a name that begins another comes first.</summary>
    public static int Compare(string a, string b)
    {
        var c = StringComparer.OrdinalIgnoreCase.Compare(a, b);
        // Names that differ only in case still need a fixed order: "Foo" and "foo" tie above, then
        // ordinal comparison puts "Foo" first. The result is 0 only for identical strings.
        return c != 0 ? c : StringComparer.Ordinal.Compare(a, b);
    }
}
