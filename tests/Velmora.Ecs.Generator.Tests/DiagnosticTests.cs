/*
 * Runs the Velmora.Ecs source generator over small C# snippets and checks what it reports and what
 * it still produces. Sources go through Harness, which puts a prelude with the Game and Input
 * marks in front, runs the generator and returns a GeneratorRun. The tests then read three things
 * from that run: the generator's own diagnostics, the compiler's view of sources plus generated
 * code, and the generated text by file name. Tests share no state, since each run builds its own
 * compilation.
 */
using Microsoft.CodeAnalysis;

namespace Velmora.Ecs.Generator.Tests;

public class DiagnosticTests
{
    /// <summary>
    /// Each case pairs an expected id with a source that must raise that one diagnostic and no
    /// other. The VEL002 cases show what counts as the same component name: Rank and RANK clash
    /// because case is ignored, A.Rank and B.RankComponent clash because the Component suffix is
    /// dropped, and RankListenerComponent clashes with the listener component that the event on
    /// Rank brings in. A new case must avoid side errors, such as a missing context mark, or it
    /// fails on the count.
    /// </summary>
    [Theory]
    [InlineData("VEL001", "[Game, Input] public sealed class ShardComponent : IComponent { }")]
    [InlineData("VEL002", "[Game] public sealed class RankComponent : IComponent { public int value; }\n[Game] public sealed class RANKComponent : IComponent { }")]
    [InlineData("VEL002", "namespace A { [Game] public sealed class Rank : IComponent { } }\nnamespace B { [Game] public sealed class RankComponent : IComponent { } }")]
    [InlineData("VEL002", "[Game, Event(EventTarget.Self)] public sealed class RankComponent : IComponent { public int value; }\n[Game] public sealed class RankListenerComponent : IComponent { }")]
    [InlineData("VEL003", "public sealed class LooseComponent : IComponent { }")]
    [InlineData("VEL004", "[Game] public sealed class KeyComponent : IComponent { [PrimaryEntityIndex] public int a; [PrimaryEntityIndex] public int b; }")]
    [InlineData("VEL005", "[Event(EventTarget.Any)] public sealed class Plain { }")]
    [InlineData("VEL005", "[Unique] public sealed class Plain { }")]
    [InlineData("VEL005", "public sealed class Plain { [PrimaryEntityIndex] public int key; }")]
    [InlineData("VEL005", "[Game, FlagPrefix(\"has\")] public sealed class DataComponent : IComponent { public int value; }")]
    [InlineData("VEL005", "[Game, ComponentName(\"Other\")] public sealed class NamedComponent : IComponent { }")]
    [InlineData("VEL005", "[Game] public sealed class KeyComponent : IComponent { [PrimaryEntityIndex] public static int key; }")]
    [InlineData("VEL006", "[assembly: DefaultContext(\"Nowhere\")]\npublic sealed class LooseComponent : IComponent { }")]
    [InlineData("VEL007", "[Game] public struct ValueComponent : IComponent { public int value; }")]
    [InlineData("VEL007", "[Game] internal sealed class HiddenComponent : IComponent { }")]
    [InlineData("VEL007", "[Game] public sealed class FrozenComponent : IComponent { public readonly int value; }")]
    [InlineData("VEL007", "[Game] public abstract class BaseComponent : IComponent { }")]
    [InlineData("VEL008", "public sealed class GAMEAttribute : ContextAttribute { public GAMEAttribute() : base(\"GAME\") { } }")]
    [InlineData("VEL009", "[Game, Event(EventTarget.Any), Event(EventTarget.Any)] public sealed class TwiceComponent : IComponent { }")]
    [InlineData("VEL010", "[Game] public sealed class EnabledComponent : IComponent { }")]
    [InlineData("VEL010", "[Game, Unique] public sealed class CountComponent : IComponent { public int value; }")]
    public void WhatCannotBePlacedIsReported(string id, string source)
    {
        var run = Harness.RunInline(source);
        // Single fails on none as well as on two, so a mistake reported twice also breaks the
        // test.
        var d = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        // A location rebuilt from a path and span has no syntax tree, so the path is then taken
        // from its line span. Either way it must point at the snippet and not at Prelude.cs.
        Assert.Equal("Source.cs", d.Location.SourceTree?.FilePath ?? d.Location.GetLineSpan().Path);
    }

    [Fact]
    public void MessagesNameTheDeclarations()
    {
        // Goes through Single as well, so a source with two diagnostics fails here before any text
        // is compared.
        string Message(string source) => Assert.Single(Harness.RunInline(source).GeneratorDiagnostics).GetMessage();

        Assert.Equal("'ShardComponent' carries the context marks [Game], [Input]; a component belongs to exactly one context",
            Message("[Game, Input] public sealed class ShardComponent : IComponent { }"));
        // The quoted names are the shortened ones, both Rank, while the parentheses hold the full
        // type names; without those the two could not be told apart.
        Assert.Equal("Context 'Game' has two components named 'Rank' (A.Rank) and 'Rank' (B.RankComponent); component names are compared without regard to case",
            Message("namespace A { [Game] public sealed class Rank : IComponent { } }\nnamespace B { [Game] public sealed class RankComponent : IComponent { } }"));
        Assert.Equal("'KeyComponent' marks both 'a' and 'b' with [PrimaryEntityIndex]; a component has at most one primary index",
            Message("[Game] public sealed class KeyComponent : IComponent { [PrimaryEntityIndex] public int a; [PrimaryEntityIndex] public int b; }"));
        // Contains, where the others use Equal, pins this part of the message and leaves any
        // further wording free.
        Assert.Contains("'LooseComponent' carries no context mark and the assembly names no default context",
            Message("public sealed class LooseComponent : IComponent { }"));
    }

    [Fact]
    public void TheRestIsStillGeneratedBesideAReportedComponent()
    {
        var run = Harness.RunInline("""
            [Game, Input] public sealed class ShardComponent : IComponent { }
            [Game] public sealed class RankComponent : IComponent { public int value; }
            """);
        Assert.Equal("VEL001", Assert.Single(run.GeneratorDiagnostics).Id);
        // Rank gets index 0 although ShardComponent is declared before it: a reported component
        // takes up no index.
        Assert.Contains("public const int Rank = 0;", run.Source("GameComponentsLookup.g.cs"));
        Assert.DoesNotContain("Shard", run.Source("GameComponentsLookup.g.cs"));
        // The reported class stays in the compilation, so this also proves that the generated code
        // compiles without warnings next to it.
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void ContextWithAnIndexButSameNamedComponentsElsewhereCompiles()
    {
        // the same component name in two contexts, both with an index: one constant serves both
        var run = Harness.RunInline("""
            [Game] public sealed class CodeComponent : IComponent { [PrimaryEntityIndex] public string value; }
            [Input] public sealed class CodeComponent2 : IComponent { }
            namespace Other { [Input] public sealed class CodeComponent : IComponent { [PrimaryEntityIndex] public int value; } }
            """);
        // CodeComponent2 does not end in Component, so its name is not cut to Code and it does not
        // clash with Other.CodeComponent in the Input context.
        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.Problems);
        var contexts = run.Source("Contexts.g.cs");
        // The two lookups share a name but extend different context types, and each takes the type
        // of its own indexed field as key.
        Assert.Contains("GetEntityWithCode(this GameContext context, string value)", contexts);
        Assert.Contains("GetEntityWithCode(this InputContext context, int value)", contexts);
    }
}

/// <summary>
/// Checks that a type split over two files is read as a whole when only one part carries the marks.
/// </summary>
public class PartialTypeTests
{
    [Theory]
    // the marked part comes first, or after a bare part in an earlier file
    [InlineData("A.cs", "B.cs")]
    [InlineData("B.cs", "A.cs")]
    public void A_partial_type_is_read_from_its_marked_part_wherever_that_stands(string markedFile, string bareFile)
    {
        // The cases swap the file paths only; the bare part is passed in first in both. The field
        // sits in the bare part and the marks in the other, so neither part is enough alone.
        var run = Harness.Run(("Prelude.cs", Harness.Prelude),
            (bareFile, "public partial class Settings { public int volume; }"),
            (markedFile, "[Game, Unique] public partial class Settings { }"));
        Assert.Empty(run.GeneratorDiagnostics);
        // Settings does not implement IComponent, so a component class has to be generated for it.
        // Any generated file may hold that class.
        Assert.Contains(run.Sources, s => s.Value.Contains("class SettingsComponent"));
        // Only errors count here, unlike GeneratorRun.Problems, which also takes in warnings.
        Assert.Empty(run.Output.GetDiagnostics().Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error));
    }
}
