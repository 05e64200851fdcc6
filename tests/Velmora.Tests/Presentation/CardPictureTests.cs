using Velmora.Art;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Presentation;

public class CardPictureTests
{
    [Fact]
    public void No_two_kinds_of_card_share_a_picture()
    {
        // one picture per picture name of the pack, painted as the board paints it, in one colour for all
        var byPicture = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var pictures = GameDriver.ShippedPack.cards.Values.Where(c => c.pic is not null && c.englishName.Trim().Length > 0)
            .GroupBy(c => c.pic!, StringComparer.Ordinal);
        foreach (var group in pictures)
        {
            var card = group.First();
            var shapes = new ShapeRecorder();
            CreatureArt.Paint(shapes, ArtLibrary.PictureSize, card.englishName, null);
            var key = shapes.ToString();
            if (!byPicture.TryGetValue(key, out var names)) byPicture[key] = names = [];
            names.Add($"{card.englishName} ({group.Key})");
        }
        var shared = byPicture.Values.Where(n => n.Count > 1).Select(n => string.Join(", ", n)).ToList();
        Assert.True(shared.Count == 0, "these share one picture:\n" + string.Join('\n', shared));
    }
}
