using System.Reflection;
using Velmora.Ecs;

namespace Velmora.Tests.State.Other;

/// <summary>Reflection over the generated accessors, for checks that run over every component of a context.</summary>
static class Generated
{
    public static readonly Assembly game = typeof(InputEntity).Assembly;

    public static string Lower(string name) => char.ToLowerInvariant(name[0]) + name.Substring(1);

    public static Type TypeNamed(string name) =>
        game.GetType(name) ?? throw new Xunit.Sdk.XunitException("no type " + name);

    /// <summary>Names of the public read-write bool properties: the flag accessors.</summary>
    public static SortedSet<string> FlagAccessors(Type type) =>
        new(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(bool) && p.CanWrite && p.GetSetMethod() != null)
            .Select(p => p.Name), StringComparer.Ordinal);

    /// <summary>Names of the context's single-holder accessors (<c>xEntity</c>).</summary>
    public static SortedSet<string> HolderAccessors(Type contextType, Type entityType) =>
        new(contextType.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == entityType && p.Name.EndsWith("Entity", StringComparison.Ordinal))
            .Select(p => p.Name), StringComparer.Ordinal);

    /// <summary>Parameters of a method as "name:Type" joined by ", ".</summary>
    public static string Signature(MethodInfo method) =>
        string.Join(", ", method.GetParameters().Select(p => p.Name + ":" + p.ParameterType.Name));

    /// <summary>The one public instance method of that name.</summary>
    public static MethodInfo Method(Type type, string name) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Single(m => m.Name == name);

    /// <summary>Calls a method with the default value of every parameter; unwraps the method's own exception.</summary>
    public static object? CallWithDefaults(object target, string name)
    {
        var method = Method(target.GetType(), name);
        var args = method.GetParameters()
            .Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null)
            .ToArray();
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>Puts a fresh component of the lookup's type at that index, as a writer on a fresh entity would.</summary>
    public static void AddRaw(IEntity entity, int index, Type[] componentTypes) =>
        entity.AddComponent(index, (IComponent)Activator.CreateInstance(componentTypes[index])!);

    public static string[] SystemNames(IEnumerable<object> systems) => systems.Select(s => s.GetType().Name).ToArray();

    /// <summary>The text of the framework's error for setting a unique component that already has a holder.</summary>
    public static string SetFailure(string name, string context) =>
        "Could not set " + name + "!\n" + context + " already has an entity with " + name + "Component!" + "\n" +
        "You should check if the context already has a " + Lower(name) + "Entity before setting it or use context.Replace" +
        name + "().";
}
