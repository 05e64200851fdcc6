using Velmora.Art;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Presentation;

public class CardPictureTests
{
    /// <summary>What the card's picture draws, as the board and the gallery get it by the card's picture name.</summary>
    static string Drawing(CardAsset card, bool colours)
    {
        var shapes = new ShapeRecorder(colours);
        ArtLibrary.Create(card.pic!).painter!(shapes);
        return shapes.ToString();
    }

    [Fact]
    public void Every_card_of_the_gallery_draws_a_picture_of_its_own()
    {
        using var d = new GameDriver();
        var pack = GameDriver.ShippedPack;
        // the pictures are known by name as the game registers them: a name two cards share draws one of them
        ArtLibrary.RegisterCards(pack.cards.Values);
        var gallery = d.contexts.refs.unlocksManager.value.GetFullCardList().Distinct().OrderBy(c => c.name, StringComparer.Ordinal).ToList();
        Assert.True(gallery.Count >= 120, $"the gallery shows {gallery.Count} cards");
        var faults = new List<string>();
        // two kinds drawn alike, whatever their colours; one kind in two suits, drawn alike in their colours too
        foreach (var alike in gallery.GroupBy(c => Drawing(c, colours: false)).Where(g => g.Count() > 1))
        {
            var kinds = alike.GroupBy(c => c.englishName, StringComparer.Ordinal).ToList();
            if (kinds.Count > 1) faults.Add("drawn alike: " + string.Join(", ", kinds.Select(k => $"{k.First().name} ({k.Key}, picture '{k.First().pic}')")));
            foreach (var same in kinds.SelectMany(k => k.GroupBy(c => Drawing(c, colours: true))).Where(g => g.Count() > 1))
                faults.Add("drawn alike in one colour: " + string.Join(", ", same.Select(c => $"{c.name} ({c.suit?.name}, picture '{c.pic}')")));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
