/*
 * Runs the generator twice through one Roslyn driver, the second time on an edited compilation,
 * and reads the run reason recorded for the step outputs to tell what was recomputed. A driver is
 * immutable, so the cached state lives in the driver returned by the first RunGenerators call, and
 * the second run has to start from that one. Step names such as "Model" and "Contexts" are lookup
 * keys that must match the names tracked in the pipeline.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Velmora.Ecs.Generator.Tests;

/// <summary>The pipeline's models compare by value, so an edit reaches only the outputs it changes.</summary>
public class IncrementalTests
{
    /// <summary>
    /// Flattens the outputs of all runs of one named step. An untracked name throws
    /// KeyNotFoundException, so a renamed step fails the test.
    /// </summary>
    static IEnumerable<IncrementalStepRunReason> Reasons(GeneratorRunResult result, string step) =>
        result.TrackedSteps[step].SelectMany(s => s.Outputs).Select(o => o.Reason);

    [Fact]
    public void AnUnrelatedEditReusesEveryOutput()
    {
        var compilation = Harness.Compile(Harness.Fixture("Game"));
        var driver = Harness.Driver(track: true).RunGenerators(compilation);
        var edited = compilation.AddSyntaxTrees(CSharpSyntaxTree.ParseText("[System.Obsolete] public sealed class Unrelated : System.Exception { public int x; }", Harness.ParseOptions, "Unrelated.cs"));
        var result = driver.RunGenerators(edited).GetRunResult().Results.Single();

        // Cached means the step was not run again, Unchanged that it ran and gave an equal value;
        // both keep the edit from spreading.
        Assert.All(Reasons(result, "Model"), r => Assert.True(r is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, r.ToString()));
        Assert.All(result.TrackedOutputSteps.SelectMany(s => s.Value).SelectMany(s => s.Outputs),
            o => Assert.True(o.Reason is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, o.Reason.ToString()));
    }

    [Fact]
    public void AnEditToOneContextLeavesTheOthersAlone()
    {
        var sources = Harness.Fixture("Game");
        var compilation = Harness.Compile(sources);
        var driver = Harness.Driver(track: true).RunGenerators(compilation);

        var path = sources.Single(s => s.Path.EndsWith("GameComponents.cs", StringComparison.Ordinal)).Path;
        var tree = compilation.SyntaxTrees.Single(t => t.FilePath == path);
        // Replace returns the text as it was when the fixture no longer holds this exact line; the
        // count of modified contexts below then fails.
        var text = tree.GetText().ToString().Replace("public sealed class UIPhaseComponent : IComponent { public int phase; }",
            "public sealed class UIPhaseComponent : IComponent { public long phase; }");
        var edited = compilation.ReplaceSyntaxTree(tree, CSharpSyntaxTree.ParseText(text, Harness.ParseOptions, path));
        var result = driver.RunGenerators(edited).GetRunResult().Results.Single();

        var contexts = result.TrackedSteps["Contexts"].SelectMany(s => s.Outputs).ToList();
        Assert.Equal(4, contexts.Count);
        Assert.Equal(1, contexts.Count(o => o.Reason == IncrementalStepRunReason.Modified));
        // The step value is a plain object here, so its name is read by reflection.
        var modified = contexts.Single(o => o.Reason == IncrementalStepRunReason.Modified).Value;
        Assert.Equal("Game", modified.GetType().GetProperty("Name")!.GetValue(modified));
        Assert.Contains("SetUIPhase(long newPhase)", result.GeneratedSources.Single(s => s.HintName == "GameContext.g.cs").SourceText.ToString());
    }
}
