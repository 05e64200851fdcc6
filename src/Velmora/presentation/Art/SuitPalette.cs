using Velmora.Engine;

namespace Velmora.Art;

/// <summary>The colour of each suit, known by suit name and by the names of the suit's pictures.</summary>
public static class SuitPalette
{
    static readonly Dictionary<string, Color> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(0xD9, 0x45, 0x3B),
        ["blue"] = Color.FromBytes(0x3B, 0x7D, 0xD8),
        ["green"] = Color.FromBytes(0x4C, 0xAF, 0x50),
        ["black"] = Color.FromBytes(0x4A, 0x4A, 0x52),
        ["purple"] = Color.FromBytes(0x8E, 0x44, 0xAD),
        ["gold"] = Color.FromBytes(0xE6, 0xB4, 0x22),
    };

    /// <summary>Takes the suit's own colour (its glow) for its name; a nearly black glow keeps the default.</summary>
    public static void Register(string suitName, Color glow)
    {
        if (glow.a <= 0.01f) return;
        if (glow.r + glow.g + glow.b < 0.4f) glow = Paint.Mix(glow, Color.white, 0.15f);
        ByName[suitName] = glow with { a = 1 };
    }

    public static Color Of(string? suitName) =>
        suitName != null && ByName.TryGetValue(suitName, out var c) ? c : Paint.FromHash(suitName ?? "");

    /// <summary>The suit named by a picture name such as "card_red_slow" or "crown_blue"; null when none.</summary>
    public static string? SuitInName(string spriteName)
    {
        foreach (var part in spriteName.Split('_'))
            if (ByName.ContainsKey(part)) return part;
        return null;
    }
}
