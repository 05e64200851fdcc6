/*
 * Runs the generator in memory for the tests and wraps what comes out. Run compiles the given
 * sources, passes them through a generator driver and packs the updated compilation, the
 * diagnostics and the generated texts into a GeneratorRun; RunInline does so for one snippet
 * behind the prelude, and Fixture supplies the embedded sample files as input. GeneratorRun.Load
 * goes one step further and turns the result into an assembly whose code can be called. References
 * and parse options are shared by all compilations, while each compilation gets a name of its own.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Velmora.Ecs.Generator.Tests;

/// <summary>The result of running the generator over a set of sources.</summary>
public sealed class GeneratorRun
{
    public required CSharpCompilation Output { get; init; }
    /// <summary>
    /// Holds only what the generator reported; compiler errors and warnings are found through
    /// Problems.
    /// </summary>
    public required ImmutableArray<Diagnostic> GeneratorDiagnostics { get; init; }
    /// <summary>
    /// Keyed by bare file name, such as Contexts.g.cs, without the folder that the driver puts in
    /// front.
    /// </summary>
    public required ImmutableDictionary<string, string> Sources { get; init; }

    /// <summary>Compiler diagnostics of the sources plus the generated code, warnings included.</summary>
    /// <remarks>
    /// Like the game, hand-written components may leave fields without initial values (CS8618); the generated
    /// code gets no such allowance.
    /// </remarks>
    public IEnumerable<Diagnostic> Problems =>
        Output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning &&
                                           !(d.Id == "CS8618" && !IsGenerated(d.Location.SourceTree)));

    /// <summary>
    /// A diagnostic without a location has no tree and counts as not generated.
    /// </summary>
    static bool IsGenerated(SyntaxTree? tree) => tree != null && tree.FilePath.EndsWith(".g.cs", StringComparison.Ordinal);

    /// <summary>
    /// On a missing name the exception lists what was generated, so a failing test shows a changed
    /// file name at once.
    /// </summary>
    public string Source(string hintName) =>
        Sources.TryGetValue(hintName, out var s) ? s : throw new KeyNotFoundException(hintName + " was not generated; got " + string.Join(", ", Sources.Keys));

    /// <summary>Compiles into an in-memory assembly in a collectible load context.</summary>
    public Assembly Load()
    {
        // Checked before emitting because Emit succeeds despite warnings, which would then go
        // unnoticed.
        var problems = Problems.ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.ToString())));
        using var stream = new MemoryStream();
        var result = Output.Emit(stream);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Emit leaves the position at the end; without the reset, the loader would find nothing to
        // read.
        stream.Position = 0;
        var context = new AssemblyLoadContext("generated-" + Guid.NewGuid().ToString("N"), isCollectible: true);
        return context.LoadFromStream(stream);
    }
}

public static class Harness
{
    /// <summary>
    /// Built on first use and then reused, as reading the metadata of the whole runtime for every
    /// test would be slow.
    /// </summary>
    static readonly Lazy<MetadataReference[]> References = new(() =>
    {
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The list names every assembly the test host can load. Only those in the runtime's own
        // folder are kept, which leaves test packages out, and the Velmora.Ecs assembly is added
        // by hand.
        var tpa = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return tpa
            .Where(p => string.Equals(Path.GetDirectoryName(p), runtimeDir, StringComparison.Ordinal))
            .Append(typeof(Velmora.Ecs.Entity).Assembly.Location)
            .Distinct()
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray();
    });

    /// <summary>
    /// Used for the parsed sources and for the driver alike, because a compilation rejects syntax
    /// trees of differing language versions.
    /// </summary>
    public static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest);

    /// <summary>
    /// Nullable checks are on for all sources, which is why fields without initial values raise
    /// CS8618. The random name keeps assemblies from several runs apart.
    /// </summary>
    public static CSharpCompilation Compile(params (string Path, string Text)[] sources) =>
        CSharpCompilation.Create("Fixture" + Guid.NewGuid().ToString("N"),
            sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, ParseOptions, s.Path)),
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

    /// <summary>
    /// With track set, the driver records its incremental steps so that a test can see which were
    /// reused; Run leaves it off.
    /// </summary>
    public static GeneratorDriver Driver(bool track = false) =>
        CSharpGeneratorDriver.Create(new[] { new EcsGenerator().AsSourceGenerator() }, parseOptions: ParseOptions,
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: track));

    public static GeneratorRun Run(params (string Path, string Text)[] sources)
    {
        // Drivers are immutable, so the results are in the returned driver and not in the one that
        // Driver() created.
        var driver = Driver().RunGeneratorsAndUpdateCompilation(Compile(sources), out var output, out var diagnostics);
        var result = driver.GetRunResult();
        return new GeneratorRun
        {
            Output = (CSharpCompilation)output,
            GeneratorDiagnostics = diagnostics,
            Sources = result.GeneratedTrees.ToImmutableDictionary(t => Path.GetFileName(t.FilePath), t => t.GetText().ToString()),
        };
    }

    /// <summary>Sources of a sample model, from the embedded fixture files under the given folder.</summary>
    public static (string Path, string Text)[] Fixture(string folder)
    {
        var assembly = typeof(Harness).Assembly;
        // The closing slash keeps a folder whose name merely begins the same way from matching.
        var prefix = "Fixtures/" + folder + "/";
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n =>
            {
                // Resource names arrive in ordinal order, so the generator sees the files in the
                // same order on every machine. The name also becomes the path of the syntax tree.
                using var reader = new StreamReader(assembly.GetManifestResourceStream(n)!);
                return (n, reader.ReadToEnd());
            })
            .ToArray();
    }

    /// <summary>Frame-work marks and a Feature, for small inline fixtures.</summary>
    public const string Prelude = """
        global using Velmora.Ecs;
        public sealed class GameAttribute : ContextAttribute { public GameAttribute() : base("Game") { } }
        public sealed class InputAttribute : ContextAttribute { public InputAttribute() : base("Input") { } }
        public class Feature : Systems { }
        """;

    /// <summary>
    /// The prelude's global using also covers the snippet, which thus needs no using lines.
    /// DiagnosticTests checks for the path Source.cs, so the name must stay as it is.
    /// </summary>
    public static GeneratorRun RunInline(string source) => Run(("Prelude.cs", Prelude), ("Source.cs", source));
}
