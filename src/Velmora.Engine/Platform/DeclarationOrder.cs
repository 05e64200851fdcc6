using System.Reflection;

namespace Velmora.Engine;

/// <summary>Fields in the order their type declares them.</summary>
public static class DeclarationOrder
{
    /// <summary>
    /// Sorted by metadata token where the runtime has tokens; a runtime compiled ahead of time has none, and lists
    /// fields in declaration order already.
    /// </summary>
    public static FieldInfo[] Of(IEnumerable<FieldInfo> fields)
    {
        var list = fields.ToArray();
        if (list.Length == 0 || !list[0].HasMetadataToken()) return list;
        return list.OrderBy(f => f.MetadataToken).ToArray();
    }
}
