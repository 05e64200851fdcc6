namespace Velmora;

/// <summary>
/// Base of every authored data asset. The name is the asset's identity: definitions made from it carry it,
/// and the registry finds the asset again by it.
/// </summary>
public abstract class ContentAsset
{
    public string name = "";

    public override string ToString() => $"{GetType().Name}:{name}";
}

/// <summary>The name rule shared by all run-time definitions.</summary>
internal static class DefinitionName
{
    public static bool Equal(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    public static int Hash(string? name) => name is null ? 0 : StringComparer.Ordinal.GetHashCode(name);
}
