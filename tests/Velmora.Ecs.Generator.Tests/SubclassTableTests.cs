/*
 * Compiles a small source with the subclass table generator, emits it to memory, loads the
 * assembly and reads the generated table by reflection. The steps depend on each other: the table
 * can be read only once the generated half of the partial class compiles.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Velmora.Ecs.Generator.Tests;

/// <summary>The table of concrete subclasses that stands in for scanning an assembly by reflection.</summary>
public class SubclassTableTests
{
    /// <summary>
    /// Plain, Deep and Nested belong in the table. The others each miss one condition: abstract,
    /// open generic, no parameterless constructor, a private constructor, private nesting, or no
    /// descent from Effect.
    /// </summary>
    const string Source = """
        namespace Game
        {
            public abstract class Effect { }
            public class Plain : Effect { }
            public sealed class Deep : Plain { }
            public abstract class Half : Effect { }
            public class Generic<T> : Effect { }
            public class NeedsArgument : Effect { public NeedsArgument(int x) { } }
            public class HiddenConstructor : Effect { HiddenConstructor() { } }
            public class Unrelated { }
            public static class Holder
            {
                public class Nested : Effect { }
                private class Private : Effect { }
            }

            [Velmora.Generated.ConcreteSubclassTable(typeof(Effect))]
            internal static partial class Table { }
        }
        """;

    [Fact]
    public void Lists_concrete_parameterless_subclasses_at_any_depth_and_nothing_else()
    {
        var compilation = Harness.Compile(("Source.cs", Source));
        CSharpGeneratorDriver.Create(new[] { new SubclassTableGenerator().AsSourceGenerator() }, parseOptions: Harness.ParseOptions)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        // Warnings count as problems too, so the generated code has to compile without them.
        var problems = output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        using var stream = new MemoryStream();
        Assert.True(output.Emit(stream).Success);
        var assembly = Assembly.Load(stream.ToArray());
        // GetType finds the internal class by its full name, while GetField without flags finds
        // only public fields, so "all" has to be public.
        var all = (ValueTuple<string, Type>[])assembly.GetType("Game.Table")!.GetField("all")!.GetValue(null)!;
        // Sorting first makes the check independent of the table's own order.
        Assert.Equal(["Deep", "Nested", "Plain"], all.Select(e => e.Item1).Order(StringComparer.Ordinal));
        Assert.All(all, e => Assert.Equal(e.Item1, e.Item2.Name));
    }
}
