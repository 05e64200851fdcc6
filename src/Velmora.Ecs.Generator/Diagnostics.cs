/*
 * Holds the descriptors of the errors the generator can report and finds one again by its id. The
 * placeholders in a message are filled by position, so a change to a message must be matched where
 * the diagnostic is created. ById searches the All array, which therefore has to list each
 * descriptor.
 */
using Microsoft.CodeAnalysis;

namespace Velmora.Ecs.Generator;

internal static class Diagnostics
{
    const string Category = "Velmora.Ecs";

    public static readonly DiagnosticDescriptor TwoContexts = new(
        "VEL001", "Component in two contexts",
        "'{0}' carries the context marks {1}; a component belongs to exactly one context",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// Filled with the context, then name and description of the component that was kept, then name
    /// and description of the refused one.
    /// </summary>
    public static readonly DiagnosticDescriptor NameClash = new(
        "VEL002", "Component names clash",
        "Context '{0}' has two components named '{1}' ({2}) and '{3}' ({4}); component names are compared without regard to case",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NoContext = new(
        "VEL003", "Component without a context",
        "'{0}' carries no context mark and the assembly names no default context; add a context mark or [assembly: DefaultContext(\"...\")]",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor TwoPrimaryIndices = new(
        "VEL004", "Two primary entity indices",
        "'{0}' marks both '{1}' and '{2}' with [PrimaryEntityIndex]; a component has at most one primary index",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor Misplaced = new(
        "VEL005", "Attribute cannot be placed",
        "[{0}] on '{1}' cannot be placed: {2}",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// The name is used twice, the second time to spell out the class that would declare the mark.
    /// </summary>
    public static readonly DiagnosticDescriptor UnknownDefaultContext = new(
        "VEL006", "Unknown default context",
        "The default context '{0}' has no context mark: declare a class '{0}Attribute' deriving from Velmora.Ecs.ContextAttribute",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NotAComponent = new(
        "VEL007", "Type cannot be a component",
        "'{0}' cannot be a component: {1}",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// The first name is the one kept, the second the one left out.
    /// </summary>
    public static readonly DiagnosticDescriptor ContextNameClash = new(
        "VEL008", "Context names clash",
        "The contexts '{0}' and '{1}' differ only in case",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor DuplicateEvent = new(
        "VEL009", "Event declared twice",
        "'{0}' declares the event ({1}, {2}) more than once",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// {0} is the accessor and appears twice; {2} is the owner, "Entity" or "Context".
    /// </summary>
    public static readonly DiagnosticDescriptor HidesFrameworkMember = new(
        "VEL010", "Accessor hides a framework member",
        "The accessor '{0}' of '{1}' would hide the framework's {2}.{0}; rename the component",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// Must stay below the descriptors: static fields are initialised in textual order, so placed
    /// above them the array would hold nulls and ById would fail on d.Id.
    /// </summary>
    static readonly DiagnosticDescriptor[] All =
    {
        TwoContexts, NameClash, NoContext, TwoPrimaryIndices, Misplaced, UnknownDefaultContext, NotAComponent, ContextNameClash, DuplicateEvent,
        HidesFrameworkMember,
    };

    /// <summary>
    /// Compares ids exactly and in array order. An id that is not in All yields Misplaced instead
    /// of null, so a new descriptor left out of the array would be shown under VEL005.
    /// </summary>
    public static DiagnosticDescriptor ById(string id)
    {
        foreach (var d in All)
            if (d.Id == id)
                return d;
        return Misplaced;
    }
}
