/*
 * Generates, compiles and loads the Game fixture in the constructor, then lets tests reach the
 * loaded types by name. New, Scenario and PublicMembers resolve their type through Type, so a
 * missing type raises an error that names it.
 */
using System.Reflection;

namespace Velmora.Ecs.Generator.Tests;

/// <summary>The sample model of Fixtures/Game, generated, compiled and loaded once for a test class.</summary>
public sealed class SampleGame
{
    public GeneratorRun Run { get; }
    public Assembly Assembly { get; }

    public SampleGame()
    {
        Run = Harness.Run(Harness.Fixture("Game"));
        Assembly = Run.Load();
    }

    public Type Type(string name) => Assembly.GetType(name) ?? throw new InvalidOperationException("no type " + name);

    public dynamic New(string name, params object[] args) => Activator.CreateInstance(Type(name), args)!;

    public object? Scenario(string name)
    {
        // Reflection wraps whatever a scenario throws; rethrowing the inner exception lets a test
        // assert on its real type, with its stack trace kept. The bare throw after it only
        // satisfies the compiler's flow analysis.
        try
        {
            return Type("Scenarios").GetMethod(name)!.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public string[] PublicMembers(string type) =>
        Type(type).GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(m => m.Name).ToArray();
}
