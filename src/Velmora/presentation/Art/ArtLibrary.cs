using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>
/// Every picture of the board, drawn by code and known by the names that the content uses ("card_red",
/// "cardback_meadow", "crown_gold", a card's picture name...). A name is painted the first time it is asked for
/// and kept in the engine's <see cref="SpriteLibrary"/>; a name no painter knows gets a plain labelled tile, so a
/// missing picture shows as such instead of as nothing.
/// </summary>
public static class ArtLibrary
{
    public const float CardWidth = 0.85f;
    public const float CardHeight = 1.25f;
    public static readonly Vector2 CardSize = new(CardWidth, CardHeight);
    public static readonly Vector2 PictureSize = CardArt.PictureWindow.size;
    public static readonly Vector2 HeroBubbleSize = new(2.9f, 0.78f);

    static readonly object Gate = new();
    static readonly Dictionary<string, (string englishName, string? suit)> Pictures = new(StringComparer.Ordinal);

    /// <summary>Tells the library which card a picture name belongs to, so it draws the right creature and name.</summary>
    public static void RegisterCardPicture(string picName, string englishName, string? suitName)
    {
        lock (Gate) Pictures[picName] = (englishName, suitName);
    }

    /// <summary>Registers the pictures and suit colours of every card of the catalogue.</summary>
    public static void RegisterCards(IEnumerable<CardAsset> cards)
    {
        foreach (var card in cards)
        {
            var suitName = card.suit?.name;
            if (card.suit != null) SuitPalette.Register(card.suit.name, card.suit.glowColor);
            if (card.pic != null) RegisterCardPicture(card.pic, card.englishName, suitName);
            if (card.iconOverride != null) RegisterCardPicture(card.iconOverride, card.englishName, suitName);
        }
    }

    /// <summary>The main colour of the back "cardback_" + <paramref name="look"/>.</summary>
    public static Color BackColour(string look) => CardArt.BackLook(look).colour;

    /// <summary>The sprite of that name, painted on first use; null for a null or empty name.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var known = SpriteLibrary.Get(name);
        if (known != null) return known;
        var sprite = Create(name);
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    /// <summary>A new sprite of that name, as <see cref="Get"/> first makes it; the library's kept sprites are left alone.</summary>
    internal static Sprite Create(string name)
    {
        (string englishName, string? suit) picture;
        lock (Gate)
            if (Pictures.TryGetValue(name, out picture))
            {
                // the family is found once: sprites are painted every frame
                var family = CreatureArt.FamilyOf(picture.englishName);
                return new Sprite(name, PictureSize, c => CreatureArt.Paint(c, PictureSize, picture.englishName, picture.suit, family));
            }

        var suitName = SuitPalette.SuitInName(name);
        var suit = SuitPalette.Of(suitName);
        if (name.StartsWith("cardback_", StringComparison.Ordinal))
        {
            var look = name["cardback_".Length..];
            return new Sprite(name, CardSize, c => CardArt.Back(c, CardSize, look));
        }
        if (name == "card_goal") return new Sprite(name, CardSize, c => CardArt.Goal(c, CardSize));
        if (name == "card_infected") return new Sprite(name, CardSize, c => CardArt.Infected(c, CardSize));
        if (name.StartsWith("card_", StringComparison.Ordinal) && name.EndsWith("_slow", StringComparison.Ordinal))
            return new Sprite(name, CardSize, c => CardArt.Face(c, CardSize, suit, slow: true));
        if (name.StartsWith("card_", StringComparison.Ordinal))
            return new Sprite(name, CardSize, c => CardArt.Face(c, CardSize, suit, slow: false));
        if (name.StartsWith("gallery_", StringComparison.Ordinal))
            return new Sprite(name, CardSize, c => CardArt.Face(c, CardSize, suit, slow: false));
        if (name.StartsWith("shadow_", StringComparison.Ordinal))
            return new Sprite(name, CardSize + new Vector2(0.06f, 0.06f), c => CardArt.Shadow(c, CardSize + new Vector2(0.06f, 0.06f), name == "shadow_boss"));
        if (name.StartsWith("crown_", StringComparison.Ordinal))
            return new Sprite(name, new Vector2(0.5f, 0.3f), c => CardArt.Crown(c, new Vector2(0.5f, 0.3f), suit));
        if (name.StartsWith("slow_", StringComparison.Ordinal))
            return new Sprite(name, new Vector2(0.8f, 0.8f), c => CardArt.SlowCircle(c, new Vector2(0.8f, 0.8f), suit));
        if (name.StartsWith("corner_", StringComparison.Ordinal))
            return new Sprite(name, new Vector2(0.3f, 0.3f), c => CardArt.Corner(c, new Vector2(0.3f, 0.3f), suit));
        if (name.StartsWith("board_", StringComparison.Ordinal))
        {
            var look = name["board_".Length..];
            return new Sprite(name, BoardArt.Size, c => BoardArt.Paint(c, BoardArt.Size, look));
        }

        switch (name)
        {
            case "overlay_chains": return new Sprite(name, CardSize, c => CardArt.Chains(c, CardSize));
            case "overlay_web": return new Sprite(name, CardSize, c => CardArt.Web(c, CardSize));
            case "icon_star": return new Sprite(name, new Vector2(0.2f, 0.2f), c => Icons.Star(c, new Vector2(0.2f, 0.2f)));
            case "icon_hourglass": return new Sprite(name, new Vector2(0.2f, 0.2f), c => Icons.Hourglass(c, new Vector2(0.2f, 0.2f)));
            case "icon_skull": return new Sprite(name, new Vector2(0.5f, 0.5f), c => Icons.Skull(c, new Vector2(0.5f, 0.5f)));
            case "icon_target": return new Sprite(name, new Vector2(0.6f, 0.6f), c => Icons.Target(c, new Vector2(0.6f, 0.6f)));
            case "card_glow": return new Sprite(name, CardSize + new Vector2(0.16f, 0.16f), c => CardArt.Glow(c, CardSize + new Vector2(0.16f, 0.16f)));
            case "slot_border": return new Sprite(name, CardSize, c => CardArt.SlotBorder(c, CardSize, Color.white.WithAlpha(0.35f)));
            case "slot_over": return new Sprite(name, CardSize, c => CardArt.SlotOver(c, CardSize));
            case "ability_piece": return new Sprite(name, new Vector2(EffectArt.AbilityPieceSize), c => Icons.AbilityPiece(c, new Vector2(EffectArt.AbilityPieceSize)));
            case "hero_panel": return new Sprite(name, new Vector2(1.3f, 1.3f), c => Icons.HeroPanel(c, new Vector2(1.3f, 1.3f)));
            case "hero_bubble": return new Sprite(name, HeroBubbleSize, c => Icons.Bubble(c, HeroBubbleSize));
            case "hero_figure": return new Sprite(name, new Vector2(1.0f, 1.2f), c => Icons.HeroFigure(c, new Vector2(1.0f, 1.2f)));
            case "energy_circle": return new Sprite(name, new Vector2(0.5f, 0.5f), c => Icons.EnergyCircle(c, new Vector2(0.5f, 0.5f)));
            case "lobby_overlay": return new Sprite(name, BoardArt.Size, c => c.FillRect(new Rect(0, 0, BoardArt.Size.X, BoardArt.Size.Y), new Color(0.05f, 0.05f, 0.1f, 0.5f)));
        }
        if (TutorialArt.Create(name) is { } tutorial) return tutorial;
        if (AchievementArt.Create(name) is { } achievement) return achievement;
        if (EffectArt.TryCreate(name, out var effect)) return effect;
        if (name.StartsWith("ability_", StringComparison.Ordinal) && Icons.AbilityIconNames.Contains(name))
            return new Sprite(name, new Vector2(0.5f, 0.5f), c => Icons.AbilityIcon(c, new Vector2(0.5f, 0.5f), name));
        // anything else: a round token with the name's initial
        var initial = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "?";
        return new Sprite(name, new Vector2(0.5f, 0.5f), c => Icons.Token(c, new Vector2(0.5f, 0.5f), name, initial));
    }
}
