/*
 * Checks content for target types outside a fixed list, so that a wrong one is reported as a
 * message on its field.
 */
namespace Velmora;

/// <summary>Which target types the board can answer for an effect.</summary>
internal static class TargetTypes
{
    public static bool IsServed(TargetType type) => type is TargetType.AbilityTarget or TargetType.DragOverEntity
        or TargetType.DragStartEntity or TargetType.DragOverEffectEntity or TargetType.DefenseLock or TargetType.OffenseLock;

    /// <summary>
    /// A missing target type yields no message here.
    /// </summary>
    public static IEnumerable<(string field, string message)> Check(TargetTypeDataAsset? targetType)
    {
        if (targetType is not null && !IsServed(targetType.type))
            yield return ("targetType", $"no board card answers the target type '{targetType.type}' for this effect");
    }
}
