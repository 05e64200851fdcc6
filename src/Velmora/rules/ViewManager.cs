using System.Numerics;
using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// Turns a definition's name back into its asset, and holds the shared pictures of the board views.
/// </summary>
[Refs, Unique]
public sealed class ViewManager : ContentAsset
{
    /// <summary>How far below the card's rank label a rank-change marker sits.</summary>
    public const float RANK_SHIFT_DOWN = 0.06f;

    [ContentIgnore] public Contexts _contexts;

    [ContentOptional] public string? cardbackRegular;
    [ContentOptional] public string? cardbackGold;
    [ContentOptional] public string? goalBackground;
    [ContentOptional] public string? infectedBackground;
    [ContentOptional] public string? shadowRegular;
    [ContentOptional] public string? shadowBoss;
    [ContentOptional] public string? immobileChains;
    [ContentOptional] public string? immobileWeb;
    /// <summary>Easing of a card's jump to a new position.</summary>
    [ContentOptional] public string? shoveCurve;
    /// <summary>Easing of a card's climb when a spider moves it up.</summary>
    [ContentOptional] public string? spiderCurve;
    [ContentOptional] public string? greyScaleMaterial;

    [ContentIgnore] public Dictionary<string, CardAsset> cardAssets = new(StringComparer.Ordinal);
    /// <summary>Every hero ability in content order; saga saves store positions in this array.</summary>
    public AbilityAsset[] abilityAssets = [];
    [ContentIgnore] public StartingDeckAsset[] deckAssets = [];

    [ContentOptional] public string? starIcon;
    [ContentOptional] public string? hourglassIcon;
    [ContentIgnore] public Vector2 rankShift;

    /// <summary>
    /// Fills the registry from every card and starting-deck asset of the content. Two card assets of one
    /// name fail: a name may appear once.
    /// </summary>
    public ViewManager Init(IEnumerable<CardAsset> cards, IEnumerable<StartingDeckAsset> decks, Vector2 rankLabelPosition)
    {
        _contexts = Contexts.sharedInstance;
        cardAssets = new Dictionary<string, CardAsset>(StringComparer.Ordinal);
        foreach (var card in cards) cardAssets.Add(card.name, card);
        deckAssets = decks.ToArray();
        rankShift = new Vector2(rankLabelPosition.X, rankLabelPosition.Y - RANK_SHIFT_DOWN);
        return this;
    }

    /// <summary>The card asset of exactly this name; fails when there is none.</summary>
    public CardAsset GetCardAssetByID(string assetName) =>
        cardAssets.TryGetValue(assetName, out var asset)
            ? asset
            : throw new KeyNotFoundException($"No card asset named '{assetName}'");

    /// <summary>The first ability asset of this name, or null.</summary>
    public AbilityAsset? GetAbilityAssetByID(string assetName) =>
        abilityAssets.FirstOrDefault(a => string.Equals(a.name, assetName, StringComparison.Ordinal));

    /// <summary>The first starting-deck asset of this name, or null.</summary>
    public StartingDeckAsset? GetDeckAssetByID(string assetName) =>
        deckAssets.FirstOrDefault(d => string.Equals(d.name, assetName, StringComparison.Ordinal));
}
