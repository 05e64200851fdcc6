/*
 * Writes the generated sources to a velmora-gen folder under the temp directory, with diagnostics
 * and problems joined in problems.txt, overwriting files of the same name.
 */
namespace Velmora.Ecs.Generator.Tests;

public class SmokeTests
{
    [Fact]
    public void Dump()
    {
        var run = Harness.Run(Harness.Fixture("Game"));
        var dir = Path.Combine(Path.GetTempPath(), "velmora-gen");
        Directory.CreateDirectory(dir);
        foreach (var (k, v) in run.Sources) File.WriteAllText(Path.Combine(dir, k), v);
        File.WriteAllText(Path.Combine(dir, "problems.txt"), string.Join("\n", run.GeneratorDiagnostics.Concat(run.Problems)));
    }
}
