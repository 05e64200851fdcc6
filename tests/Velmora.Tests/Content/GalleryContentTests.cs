/*
 * Sweeps the shipped pack for gaps that only show across its whole content: gallery cards lacking
 * a name, texts, picture or drawn creature, and effect classes that no card or ability uses. Both
 * tests gather their findings first and assert once at the end, so one failing run names all the
 * gaps it found.
 */
using Velmora.Art;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Content;

public class GalleryContentTests
{
    static ContentPack Pack => GameDriver.ShippedPack;

    [Fact]
    public void Every_gallery_card_has_its_name_rules_text_flavour_and_picture()
    {
        var english = Pack.texts["English"];
        var gallery = Pack.cards.Values.Where(c => !c.excludeFromGallery).OrderBy(c => c.name, StringComparer.Ordinal).ToList();
        // The minimum also keeps the loop below from passing on an empty or badly shrunken
        // gallery.
        Assert.True(gallery.Count >= 120, $"the gallery shows {gallery.Count} cards; its pages are laid out for 120 or more");
        var faults = new List<string>();
        foreach (var card in gallery)
        {
            if (card.englishName.Trim().Length == 0)
            {
                faults.Add($"{card.name}: no English name");
                // The text keys and the creature family are all looked up by the English name, so
                // without one the remaining checks would only repeat this fault.
                continue;
            }
            foreach (var key in new[] { LocalizationKeys.GetCardTextPath(card.englishName), LocalizationKeys.GetCardFlavorPath(card.englishName) })
                if (!english.TryGetValue(key, out var text) || text.Trim().Length == 0) faults.Add($"{card.name}: no \"{key}\"");
            if (card.pic is null) faults.Add($"{card.name}: no picture");
            if (CreatureArt.FamilyOf(card.englishName) == CreatureFamily.Empty) faults.Add($"{card.name}: drawn as an empty card");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_effect_content_can_name_is_used_by_a_card_or_an_ability_of_the_pack()
    {
        // the fight queues its own clean-up: no card names it
        string[] madeByTheRules = [nameof(CombatCleanupEffectAsset)];
        var used = Pack.cards.Values.SelectMany(c => c.triggerBindings).Concat(Pack.abilities.Values.SelectMany(a => a.triggerBindings))
            .SelectMany(t => t.effects).Select(e => e.GetType().Name).ToHashSet();
        // Reflection finds the concrete subclasses of EffectAsset in its own assembly, so a newly
        // added effect class fails here until a card or ability uses it. Abstract bases are left
        // out because content cannot create them.
        var unused = typeof(EffectAsset).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(EffectAsset)) && !t.IsAbstract && !madeByTheRules.Contains(t.Name) && !used.Contains(t.Name))
            .Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0, "no card or ability uses " + string.Join(", ", unused));
    }
}
