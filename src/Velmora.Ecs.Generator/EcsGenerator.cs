/*
 * Wires the incremental pipeline: four syntax queries read components, context marks, default
 * contexts and stray index attributes, Builder.Build merges them into one model, and three outputs
 * report diagnostics and write sources through Emitter. Each output selects only its own part of
 * the model, so it can be skipped when that part compares equal to the previous run.
 */
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Velmora.Ecs.Generator;

/// <summary>
/// Writes every context's mechanical layer from the component declarations: component lookup, entity and
/// context accessors, matchers, listener components and interfaces, event and cleanup systems, and the
/// <c>Contexts</c> holder with its entity indices.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class EcsGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var components = context.SyntaxProvider
            .CreateSyntaxProvider((node, _) => Reader.IsCandidateType(node), Reader.ReadType)
            .Where(c => c != null)
            .Select((c, _) => c!)
            .WithTrackingName("Components");

        var marks = context.SyntaxProvider
            .CreateSyntaxProvider((node, _) => Reader.IsCandidateMark(node), Reader.ReadMark)
            .Where(m => m != null)
            .Select((m, _) => m!)
            .WithTrackingName("Marks");

        var defaults = context.SyntaxProvider
            .ForAttributeWithMetadataName(Reader.DefaultContextName, (node, _) => node is CompilationUnitSyntax,
                (c, _) => Reader.ReadDefaultContext(c))
            .WithTrackingName("DefaultContext");

        // The predicate lets any attributed node through and leaves the decision to
        // ReadStrayIndex. Null results stay in the list, and Build skips them.
        var strays = context.SyntaxProvider
            .ForAttributeWithMetadataName(Reader.PrimaryEntityIndexName, (_, _) => true, (c, _) => Reader.ReadStrayIndex(c))
            .WithTrackingName("StrayIndices");

        // Each Combine nests the earlier pair on the left, so components sit at Left.Left.Left,
        // marks at Left.Left.Right, defaults at Left.Right and strays at Right. Another Combine at
        // the end would shift these paths by one Left.
        var model = components.Collect()
            .Combine(marks.Collect())
            .Combine(defaults.Collect())
            .Combine(strays.Collect())
            .Select((x, _) => Builder.Build(x.Left.Left.Left, x.Left.Left.Right, x.Left.Right, x.Right))
            .WithTrackingName("Model");

        context.RegisterSourceOutput(model.Select((m, _) => m.Diagnostics).WithTrackingName("Diagnostics"), (spc, diagnostics) =>
        {
            foreach (var d in diagnostics) spc.ReportDiagnostic(d.ToDiagnostic());
        });

        // SelectMany feeds the contexts in one by one, so a change in one context need not rewrite
        // the files of the others.
        context.RegisterSourceOutput(model.SelectMany((m, _) => m.Contexts).WithTrackingName("Contexts"), (spc, c) =>
        {
            foreach (var (hint, source) in Emitter.Context(c)) spc.AddSource(hint, source);
        });

        context.RegisterSourceOutput(model.Select((m, _) => m.ContextsClass).WithTrackingName("ContextsClass"),
            (spc, c) => spc.AddSource("Contexts.g.cs", Emitter.Contexts(c)));
    }
}
