/*
 * Checks that content definitions are equal by exact name and that an asset's Create builds new
 * objects from the asset's values. The tests make assets with the static helpers imported from
 * Assets, call Create, and compare the result with the asset or with a second result. Inside this
 * class `Card("wolf")` therefore gives an asset, while `new Card { ... }` gives the definition
 * that Create returns. Each test builds its own objects, so no state passes between them and their
 * order does not matter.
 */
using Velmora.Engine;
using Xunit;
using static Velmora.Tests.Content.Assets;

namespace Velmora.Tests.Content;

public class DefinitionTests
{
    [Theory]
    [InlineData("wolf", "wolf", true)]
    [InlineData("wolf", "Wolf", false)]
    [InlineData("wolf", "wolf ", false)]
    [InlineData(null, null, true)]
    [InlineData("wolf", null, false)]
    [InlineData(null, "wolf", false)]
    public void Definitions_are_equal_by_exact_name(string? a, string? b, bool equal)
    {
        // The casts to object choose the Equals(object) overload; the uncast calls take a typed
        // overload where the type declares one. Both must give the same answer for a row, with no
        // trimming or case folding: "wolf" differs from "Wolf" and from "wolf " with a trailing
        // space.
        Assert.Equal(equal, new Card { name = a! }.Equals(new Card { name = b! }));
        Assert.Equal(equal, new Suit { name = a! }.Equals((object)new Suit { name = b! }));
        Assert.Equal(equal, new Trait { Name = a! }.Equals(new Trait { Name = b! }));
        Assert.Equal(equal, new Trigger { Name = a! }.Equals((object)new Trigger { Name = b! }));
        Assert.Equal(equal, new GameResource { Name = a! }.Equals(new GameResource { Name = b! }));
        Assert.Equal(equal, new Ability { name = a! }.Equals(new Ability { name = b! }));
        Assert.Equal(equal, new StartingDeck { name = a! }.Equals((object)new StartingDeck { name = b! }));
        // Hash codes are compared only for equal pairs, because two different names are allowed to
        // collide.
        if (equal) Assert.Equal(new Card { name = a! }.GetHashCode(), new Card { name = b! }.GetHashCode());
    }

    [Fact]
    public void Hash_of_an_absent_name_is_zero_and_nothing_equals_null()
    {
        // A definition without a name must still hash without throwing, or it could not be a
        // dictionary key or set member.
        Assert.Equal(0, new Trait().GetHashCode());
        Assert.Equal(0, new Card().GetHashCode());
        Assert.False(new Card { name = "x" }.Equals(null));
        Assert.False(new Card { name = "x" }.Equals((object?)null));
        var card = new Card();
        Assert.True(card.Equals(card));
    }

    [Fact]
    public void A_card_and_an_ability_of_one_name_differ()
    {
        // The type counts as well as the name. Both directions are asked because Equals has to be
        // symmetric.
        Assert.False(new Card { name = "owl" }.Equals((object)new Ability { name = "owl" }));
        Assert.False(new Ability { name = "owl" }.Equals((object)new Card { name = "owl" }));
    }

    [Fact]
    public void Containers_find_and_remove_by_name()
    {
        // The lookup uses a second Trait instance, so it succeeds only if GetHashCode and Equals
        // both go by the name.
        var traits = new Dictionary<Trait, int> { [new Trait { Name = "boss" }] = 1 };
        Assert.True(traits.ContainsKey(new Trait { Name = "boss" }));

        var deck = new List<Card> { new() { name = "fox", rank = 1 }, new() { name = "rat" }, new() { name = "fox", rank = 2 } };
        // Remove takes out only the first equal element, and the rank plays no part: the probe
        // sets none, yet the fox of rank 1 goes. Rat and the fox of rank 2 stay, so deck[1].rank
        // is 2.
        deck.Remove(new Card { name = "fox" });
        Assert.Equal(["rat", "fox"], deck.Select(c => c.name));
        Assert.Equal(2, deck[1].rank);
    }

    [Fact]
    public void Two_cards_of_one_asset_are_equal_but_own_their_effects_and_suits()
    {
        var onDamage = Trigger("onDamage");
        var asset = Card("wolf");
        asset.triggerBindings.Add(Binding(onDamage, Counting(3)));

        var a = asset.Create();
        var b = asset.Create();
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotSame(a.suit, b.suit);

        var effectA = (CountingEffect)a.GetEffectsWithTrigger(onDamage.Create())![0];
        var effectB = (CountingEffect)b.GetEffectsWithTrigger(onDamage.Create())![0];
        // The write of 99 would show up in the other card or in the asset if Create handed out a
        // shared counter; both must still read their starting 3.
        effectA.count.value = 99;
        Assert.Equal(3, effectB.count.value);
        Assert.Equal(3, ((CountingEffectAsset)asset.triggerBindings[0].effects[0]).start.value);
    }

    [Fact]
    public void Card_create_copies_the_asset()
    {
        var variant = Card("fox_gold");
        var asset = new CardAsset
        {
            name = "fox", englishName = "Fox", suit = Suit("red", 1), rank = 2, rarity = Rarity.Rare, isPrestige = true,
            prestigeVariants = [variant], skipFirstXTurns = 3, skipLastXTurns = 4, pic = "fox_pic", iconOverride = "fox_icon",
        };
        var card = asset.Create();
        // The asset sets both pic and iconOverride, and the card's icon comes out as "fox_icon",
        // so the override wins over the picture.
        Assert.Equal(("fox", "Fox", "red", 2, Rarity.Rare, true, 3, 4, "fox_icon"),
            (card.name, card.englishName, card.suit.name, card.rank, card.rarity, card.isPrestige, card.skipFirstXTurns,
                card.skipLastXTurns, card.icon));
        Assert.Equal(1, card.suit.order);
        Assert.Equal("fox_gold", Assert.Single(card.prestigeVariants).name);
        // A card without variants gets an empty collection, not null, so it can be enumerated
        // without a check.
        Assert.Empty(variant.Create().prestigeVariants);
        Assert.Equal("Card:fox", card.ToString());
    }

    [Fact]
    public void Bindings_answer_with_the_first_match_and_skip_unset_triggers()
    {
        var onDamage = Trigger("onDamage");
        var onDrop = Trigger("onDrop");
        var asset = Card("wolf");
        // A binding whose trigger is unset is dropped by Create: four bindings go in and three
        // come out.
        asset.triggerBindings.Add(Binding(null, Counting(7)));
        asset.triggerBindings.Add(Binding(onDamage, Counting(1)));
        asset.triggerBindings.Add(Binding(onDamage, Counting(2)));
        asset.triggerBindings.Add(Binding(onDrop));

        var card = asset.Create();
        Assert.Equal(3, card.triggerBindings.Length);
        // The trigger is a new object, so the match goes by name. Two bindings answer to onDamage,
        // with counts 1 and 2; only the first one's effects come back, as merged lists would hold
        // two and fail Assert.Single.
        var effects = card.GetEffectsWithTrigger(new Trigger { Name = "onDamage" });
        Assert.Equal(1, ((CountingEffect)Assert.Single(effects!)).count.value);

        // bound with no effects differs from not bound at all
        Assert.Empty(card.GetEffectsWithTrigger(new Trigger { Name = "onDrop" })!);
        // Null means that no binding has this trigger. A card whose bindings array is itself null
        // gives the same answer instead of throwing.
        Assert.Null(card.GetEffectsWithTrigger(new Trigger { Name = "onReaper" }));
        Assert.Null(new Card { triggerBindings = null! }.GetEffectsWithTrigger(new Trigger { Name = "onDrop" }));
    }

    [Fact]
    public void Ability_create_names_its_granting_card_or_none()
    {
        var asset = new AbilityAsset { name = "bomb", englishName = "Bomb", requiresTarget = true, rankOverride = "∞" };
        var ability = asset.Create();
        Assert.Null(ability.acquiredBy);
        Assert.True(ability.requiresTarget);
        Assert.Equal("∞", ability.rankOverride);
        Assert.Equal("Ability:bomb", ability.ToString());

        // The asset refers to the granting card as an asset, while the ability keeps only its
        // name. Create reads the field at each call, so the same asset now gives "bomber" where it
        // gave null before.
        asset.acquiredBy = Card("bomber");
        Assert.Equal("bomber", asset.Create().acquiredBy);
    }

    [Fact]
    public void A_deck_listing_one_card_three_times_gives_three_distinct_equal_cards()
    {
        var fox = Card("fox");
        var deck = new StartingDeckAsset { name = "burrow", ordered = true, cardList = [fox, fox, fox] }.Create();
        Assert.Equal("burrow", deck.name);
        Assert.True(deck.ordered);
        Assert.Equal(3, deck.cardList.Count);
        // Distinct needs the reference comparer here: by the cards' own equality the three foxes
        // would count as one.
        Assert.Equal(3, deck.cardList.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(deck.cardList, c => Assert.Equal(deck.cardList[0], c));
    }

    [Fact]
    public void Suits_sort_by_order_and_refuse_other_objects()
    {
        var low = new Suit { name = "blue", order = 0 };
        var high = new Suit { name = "red", order = 3 };
        Assert.True(low.CompareTo(high) < 0);
        // By the .NET convention an object sorts after null, hence a positive result.
        Assert.Equal(1, low.CompareTo(null));
        Assert.Equal("Object is not a Suit", Assert.Throws<ArgumentException>(() => low.CompareTo("red")).Message);

        var assets = new List<SuitAsset> { Suit("red", 3), Suit("blue", 0) };
        assets.Sort();
        Assert.Equal(["blue", "red"], assets.Select(s => s.name));
        Assert.Equal(1, assets[0].CompareTo(null));
        // The asset compares only with other suit assets: even a Suit definition is refused, with
        // the same message that a string gets above.
        Assert.Equal("Object is not a Suit", Assert.Throws<ArgumentException>(() => assets[0].CompareTo(low)).Message);
    }

    [Fact]
    public void Suit_create_copies_the_look()
    {
        var asset = new SuitAsset { name = "red", order = 2, background = "bg", bossCrown = "crown", glowColor = Color.red };
        var suit = asset.Create();
        Assert.Equal(("red", 2, "bg", "crown", Color.red), (suit.name, suit.order, suit.background, suit.bossCrown, suit.glowColor));
    }

    [Fact]
    public void Data_assets_make_fresh_holders()
    {
        var intAsset = new IntDataAsset { value = 4 };
        var first = intAsset.Create();
        // The first holder is changed before the second is made, so reading 4 again shows that the
        // asset's value was not touched through it.
        first.value = 10;
        Assert.Equal(4, intAsset.Create().value);

        // Card and ability holders keep just a name, whereas suit and trait holders keep a created
        // definition. That is why the suit check below asks for two separate objects from one suit
        // asset.
        Assert.Equal("fox", new CardDataAsset { cardAsset = Card("fox") }.Create().cardName);
        Assert.Equal("bomb", new AbilityDataAsset { abilityAsset = new AbilityAsset { name = "bomb" } }.Create().abilityName);
        var suitAsset = Suit("green");
        Assert.NotSame(new SuitDataAsset { suitAsset = suitAsset }.Create().suit, new SuitDataAsset { suitAsset = suitAsset }.Create().suit);
        Assert.Equal("boss", new TraitDataAsset { traitAsset = new TraitAsset { name = "boss" } }.Create().trait.Name);
        Assert.Equal(TargetType.DefenseLock, new TargetTypeDataAsset { type = TargetType.DefenseLock }.Create().type);
    }

    [Fact]
    public void Card_maps_hold_names_and_refuse_two_keys_of_one_name()
    {
        var map = new CardToCardMapObject { name = "zombies" };
        map.assetsMap[Card("wolf")] = Card("zombieWolf");
        Assert.Equal("zombieWolf", map.Create().namesMap["wolf"]);

        // This second "wolf" asset is a different key to assetsMap, so the line adds an entry
        // instead of replacing the first. The clash appears only in Create, where both keys come
        // down to the name "wolf".
        map.assetsMap[Card("wolf")] = Card("otherZombie");
        Assert.Throws<ArgumentException>(() => map.Create());
    }
}
