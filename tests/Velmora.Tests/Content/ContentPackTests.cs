using System.Reflection;
using System.Text.Json.Nodes;
using Velmora.Engine;
using Velmora.Testing;
using Xunit;

namespace Velmora.Tests.Content;

public class ShippedPackTests
{
    internal static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<ContentPack> Pack = new(() =>
    {
        var result = ContentPack.Load(ShippedFolder);
        Assert.True(result.ok, string.Join("\n", result.errors));
        return result.pack!;
    });

    [Fact]
    public void The_shipped_pack_loads_without_problems()
    {
        var result = ContentPack.Load(ShippedFolder);
        Assert.Empty(result.errors);
        Assert.NotNull(result.pack);
    }

    [Fact]
    public void Every_registry_entry_is_made_under_the_name_of_its_field()
    {
        var registry = Pack.Value.effectsProcessor.Create();
        foreach (var field in typeof(EffectsProcessor).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(registry);
            Assert.True(value is not null, $"{field.Name} is not set");
            var name = value switch
            {
                Suit s => s.name,
                Card c => c.name,
                Ability a => a.name,
                Trigger t => t.Name,
                Trait t => t.Name,
                GameResource r => r.Name,
                _ => null,
            };
            if (name is null) continue; // lists and maps
            var expected = field.Name == "elevateAbility" ? "elevate" : field.Name;
            Assert.Equal(expected, name);
        }
        Assert.Equal("gold", registry.goalAlien.suit.name);
        Assert.True(registry.goalAlien.rank < 0);
    }

    [Fact]
    public void Each_registry_build_makes_fresh_definitions()
    {
        var asset = Pack.Value.effectsProcessor;
        var a = asset.Create();
        var b = asset.Create();
        Assert.NotSame(a.blank, b.blank);
        Assert.Equal(a.blank, b.blank);
        Assert.NotSame(a.gold, b.gold);
    }

    [Fact]
    public void The_first_chapter_is_playable_with_plain_creatures_golden_cards_and_a_boss_at_its_end()
    {
        var pack = Pack.Value;
        var catalogue = pack.levelsManager.Init();
        // seven chapters of seven levels, the first one teaching
        Assert.Equal(7, catalogue.sagaChapters.Length);
        Assert.All(Enumerable.Range(0, 7), c => Assert.Equal(7, catalogue.GetNumLevelsInChapter(c)));
        Assert.Equal(catalogue.sagaLevels.Take(7).Select(l => l.name), catalogue.GetLevelsFromChapter(0).Select(l => l.name));
        Assert.False(catalogue.IsLastLevelInChapter(catalogue.sagaLevels[5]));
        Assert.True(catalogue.IsLastLevelInChapter(catalogue.sagaLevels[6]));
        Assert.Equal(0, catalogue.GetChapterN(6));
        Assert.Equal(1, catalogue.GetChapterN(7));
        Assert.Equal(catalogue.sagaChapters.Length, catalogue.GetChapterN(catalogue.sagaLevels.Count));
        Assert.True(catalogue.GetHeroHP(0) > 0);
        Assert.Equal("Meadow", Helpers.GetChapterNameLocalized(catalogue.sagaChapters[0], (_, fallback) => fallback.FirstCharToUpper()));

        foreach (var level in catalogue.GetLevelsFromChapter(0))
        {
            Assert.DoesNotContain(level.slots, s => s.type == SlotTypes.Empty);
            var cards = level.slots.Select(s => s.cardAsset).OfType<CardAsset>()
                .Concat(level.levelDeck)
                .Concat(level.slots.Select(s => s.deckAsset).OfType<StartingDeckAsset>().SelectMany(d => d.cardList));
            foreach (var card in cards)
            {
                Assert.Same(card, pack.viewManager.GetCardAssetByID(card.name));
                // the golden cards are picked up when they show; the boss is only a stronger card
                if (card.suit.name == "gold")
                    Assert.Contains(card.triggerBindings, b => b.effects.Any(e => e is PickupEffectAsset));
                else if (card == level.levelBoss)
                    Assert.All(card.triggerBindings, b => Assert.All(b.effects, e => Assert.IsType<EnableTraitEfffectAsset>(e)));
                else
                    Assert.Empty(card.triggerBindings);
            }
        }
        Assert.NotNull(catalogue.GetLevelsFromChapter(0)[^1].levelBoss);
    }

    [Fact]
    public void Every_puzzle_set_is_whole_in_order_rewarded_and_named_with_its_levels()
    {
        var pack = Pack.Value;
        var levels = pack.levelsManager;
        var english = pack.texts["English"];
        Assert.Equal(0, levels.puzzleLevels.Count % LevelsManager.PUZZLE_SET_SIZE);
        Assert.Equal(levels.puzzleChapters.Length, levels.puzzleSetCount);
        Assert.Equal(levels.puzzleSetCount, pack.unlocksManager.puzzleUnlocks.Count);
        var missing = new List<string>();
        for (var set = 0; set < levels.puzzleSetCount; set++)
        {
            var chapter = levels.puzzleChapters[set];
            if (!english.ContainsKey("PuzzleLobby/" + chapter[3..].FirstCharToUpper())) missing.Add(chapter);
            // the lobby shows set i's 24 levels under set i's name
            foreach (var level in levels.puzzleLevels.Skip(set * LevelsManager.PUZZLE_SET_SIZE).Take(LevelsManager.PUZZLE_SET_SIZE))
            {
                Assert.Equal(chapter, level.chapter);
                if (!english.ContainsKey("PuzzleLevels/" + level.name)) missing.Add(level.name);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Chapter_pools_grow_to_every_ability_and_each_comes_from_a_card_granting_that_ability()
    {
        var pack = Pack.Value;
        var pools = pack.levelsManager.setupThresholds.initialHPmap.Select(e => e.availableAbilities).ToList();
        // an ability once offered stays offered in the chapters after
        for (var i = 1; i < pools.Count; i++)
            Assert.Empty(pools[i - 1].Except(pools[i]));
        Assert.Equal(pack.viewManager.abilityAssets.Select(a => a.name).Order(), pools[^1].Select(a => a.name).Order());

        foreach (var ability in pools[^1])
        {
            var card = ability.acquiredBy;
            Assert.True(card is not null, $"no card grants '{ability.name}'");
            var granted = card.triggerBindings.SelectMany(b => b.effects).OfType<AcquireAbilityEffectAsset>()
                .Select(e => e.ability.abilityAsset.name);
            Assert.Equal([ability.name], granted);
        }
    }

    [Fact]
    public void The_registry_finds_abilities_decks_and_the_hero_ability()
    {
        var pack = Pack.Value;
        Assert.Same(pack.effectsProcessor.elevateAbility, pack.viewManager.GetAbilityAssetByID("elevate"));
        Assert.NotNull(pack.viewManager.GetDeckAssetByID("meadowBurrow"));
        Assert.True(pack.startingAbility.Create().requiresTarget);
        Assert.True(pack.config._maxY < 0);
    }
}

/// <summary>A copy of the shipped pack in a temporary folder, changed file by file.</summary>
internal sealed class PackFixture : IDisposable
{
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "velmora-pack-" + Guid.NewGuid().ToString("N"));

    public PackFixture()
    {
        folder = Path.Combine(_parent, "content");
        foreach (var file in Directory.EnumerateFiles(ShippedPackTests.ShippedFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(ShippedPackTests.ShippedFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public readonly string folder;

    public PackFixture Write(string relative, string json)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public PackFixture Delete(string relative)
    {
        File.Delete(Path.Combine(folder, relative));
        return this;
    }

    /// <summary>The pack with English as its only language.</summary>
    public PackFixture WithoutTranslations()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(folder, "texts"), "*.json"))
            if (Path.GetFileName(file) != "English.json") File.Delete(file);
        return this;
    }

    public PackFixture Edit(string relative, string from, string to)
    {
        var path = Path.Combine(folder, relative);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        return this;
    }

    public IReadOnlyList<string> Errors(EffectAssetTypes? types = null)
    {
        var result = ContentPack.Load(folder, types ?? TestTypes);
        Assert.Equal(result.ok, result.pack is not null);
        return result.errors;
    }

    public static readonly EffectAssetTypes TestTypes =
        EffectAssetTypes.FromAssemblies(typeof(EffectAsset).Assembly, typeof(PackFixture).Assembly);

    public void Dispose() => Directory.Delete(_parent, recursive: true);
}

public class BrokenPackTests
{
    private const string Wolf = """{ "englishName": "Wolf", "suit": "red", "rank": 3 }""";

    public static TheoryData<string, string, string> OneBadFile => new()
    {
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "rd", "rank": 3 }""",
            "content/cards/red3_wolf.json: suit: no suit named 'rd'" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red" }""",
            "content/cards/red3_wolf.json: rank: required field is missing" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": "three" }""",
            "content/cards/red3_wolf.json: rank: expected a whole number" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "rnak": 4 }""",
            "content/cards/red3_wolf.json: rnak: unknown field" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "rank": 4 }""",
            "content/cards/red3_wolf.json: rank: given more than once" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "rarity": "Comon" }""",
            "content/cards/red3_wolf.json: rarity: no Rarity value named 'Comon' (one of Common, Uncommon, Rare, Unique)" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "prestigeVariants": ["wolfy"] }""",
            "content/cards/red3_wolf.json: prestigeVariants[0]: no card named 'wolfy'" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [ { "trigger": "onDamage", "effects": [ { "type": "NoSuchEffectAsset" } ] } ] }""",
            "content/cards/red3_wolf.json: triggerBindings[0].effects[0].type: no effect type named 'NoSuchEffectAsset'" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [ { "trigger": "onDamaged", "effects": [] } ] }""",
            "content/cards/red3_wolf.json: triggerBindings[0].trigger: no trigger named 'onDamaged'" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [ { "trigger": "onDamage", "effects": [ { "type": "CountingEffectAsset", "start": 2 } ] } ] }""",
            "content/cards/red3_wolf.json: triggerBindings[0].effects[0].card: required field is missing" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [ { "trigger": "onDamage", "effects": [ { "type": "CountingEffectAsset", "start": 2, "card": "wolfy" } ] } ] }""",
            "content/cards/red3_wolf.json: triggerBindings[0].effects[0].card: no card named 'wolfy'" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [ { "effects": [ { "type": "WrapperEffectAsset", "target": "Attacker", "inner": [ { "type": "Nope" } ] } ] } ] }""",
            "content/cards/red3_wolf.json: triggerBindings[0].effects[0].inner[0].type: no effect type named 'Nope'" },
        { "cards/fox.json", "{\n  \"englishName\": \"Fox\",\n  \"suit\": red\n}",
            "content/cards/fox.json: line 3: bad JSON: " },
        { "cards/fox.json", "[1, 2]", "content/cards/fox.json: expected a JSON object" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, 0], "type": "Empty" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].type: slot type Empty cannot be used in a level" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, 0], "type": "Card" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].cardAsset: required field is missing (slot type Card)" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0], "type": "Deck", "deckAsset": "nest" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: expected a position [x, y]" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, 0], "type": "Deck", "deckAsset": "nest" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].deckAsset: no deck named 'nest'" },
        { "levels/saga/meadow_01.json", """{ "chapter": "02_forest", "slots": [ { "position": [0, 0], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: chapter: chapter '02_forest' is not listed in sagaChapters of content/catalogues/levelsManager.json" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "levelDeck": ["fox"], "slots": [ { "position": [0, 0], "type": "Blank" } ] }""",
            "" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "levelDeck": ["kraken"], "slots": [ { "position": [0, 0], "type": "Blank" } ] }""",
            "content/levels/saga/meadow_01.json: levelDeck: a level with Blank slots or face-down blank cards needs a Common or Uncommon card that is never held back (skipFirstXTurns and skipLastXTurns 0)" },
        { "levels/puzzle/meadow_01.json", """{ "chapter": "x", "slots": [ { "position": [0, 0], "type": "Blank" } ] }""",
            "content/levels/saga/meadow_01.json: the level name 'meadow_01' is already used by content/levels/puzzle/meadow_01.json" },
        { "chapters/chapterSetup.json", """{ "initialHPmap": [ { "chapter": 1, "hp": 10 } ] }""",
            "content/chapters/chapterSetup.json: initialHPmap: no entry for chapter 0" },
        { "chapters/chapterSetup.json", """{ "initialHPmap": [ { "chapter": 0, "hp": 10, "availableAbilities": ["heroStrike"] } ] }""",
            "content/chapters/chapterSetup.json: initialHPmap[0].availableAbilities: ability 'heroStrike' is not listed in abilityAssets of content/catalogues/viewManager.json" },
        { "decks/meadowBurrow.json", """{ "ordered": true, "cardList": [] }""",
            "content/decks/meadowBurrow.json: cardList: a deck needs at least one card" },
        { "maps/zombieToRegularMap.json", """{ "assetsMap": { "fox": "rat", "fox": "page" } }""",
            "content/maps/zombieToRegularMap.json: assetsMap.fox: card 'fox' is mapped more than once" },
        { "maps/zombieToRegularMap.json", """{ "assetsMap": { "foxx": "rat" } }""",
            "content/maps/zombieToRegularMap.json: assetsMap.foxx: no card named 'foxx'" },
        { "catalogues/unlocksManager.json", """{ "thresholdRewards": [ { "threshold": -5, "card": "hare" } ] }""",
            "content/catalogues/unlocksManager.json: thresholdRewards[0].threshold: -5 is out of range (a step costs at least 1 point)" },
        { "catalogues/unlocksManager.json", """{ "thresholdRewards": [ { "threshold": 5, "card": "haare" } ] }""",
            "content/catalogues/unlocksManager.json: thresholdRewards[0].card: no card named 'haare'" },
        { "catalogues/unlocksManager.json", """{ "thresholdRewards": [], "cardIntroductionsMap": { "krakn": ["tentacle"] } }""",
            "content/catalogues/unlocksManager.json: cardIntroductionsMap.krakn: no card named 'krakn'" },
        { "catalogues/unlocksManager.json", """{ "thresholdRewards": [], "cardIntroductionsMap": { "kraken": ["tentacl"] } }""",
            "content/catalogues/unlocksManager.json: cardIntroductionsMap.kraken[0]: no card named 'tentacl'" },
        { "palette/palette.json", """{ "redBlast": "red", "greenBlast": "#00FF00" }""",
            "content/palette/palette.json: redBlast: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "catalogues/tutorialFocus.json", """{ "explainEnergyStep": "tut_explainEnergi" }""",
            "content/catalogues/tutorialFocus.json: explainEnergyStep: no tutorial step named 'tut_explainEnergi'" },
        { "catalogues/tutorialFocus.json", """{ "explainEnergyRectDimensions": [0, 0.9] }""",
            "content/catalogues/tutorialFocus.json: explainEnergyRectDimensions: the window needs a width and a height above 0 and below 20 board units" },

        // values that read well but break play: a card never seen, a badge wider than the card
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [1e400, 0], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: expected a position [x, y] of finite numbers" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, -1e400], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: expected a position [x, y] of finite numbers" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [4.5, 0], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: x 4.5 is off the board (columns 0 to 4)" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [-0.5, 0], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: x -0.5 is off the board (columns 0 to 4)" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, -1], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: y -1 is above the top row (0)" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [0, 6.5], "type": "Card", "cardAsset": "fox" } ] }""",
            "content/levels/saga/meadow_01.json: slots[0].position: y 6.5 is below the lowest row a card may stand on (6, from maxY of content/config/config.json)" },
        { "levels/saga/meadow_01.json", """{ "chapter": "01_meadow", "slots": [ { "position": [4, 6], "type": "Card", "cardAsset": "fox" } ] }""",
            "" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": -5 }""",
            "content/cards/red3_wolf.json: rank: -5 is out of range (a rank is from 0 to 99; -1 marks a goal card of the gold suit)" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": -1 }""",
            "content/cards/red3_wolf.json: rank: -1 is out of range (a rank is from 0 to 99; -1 marks a goal card of the gold suit)" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 2147483647 }""",
            "content/cards/red3_wolf.json: rank: 2147483647 is out of range (a rank is from 0 to 99; -1 marks a goal card of the gold suit)" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 100 }""",
            "content/cards/red3_wolf.json: rank: 100 is out of range (a rank is from 0 to 99; -1 marks a goal card of the gold suit)" },
        { "cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "red", "rank": 99 }""", "" },
        { "cards/goalAlien.json", """{ "englishName": "Alien", "suit": "gold", "rank": -7, "rarity": "Unique" }""",
            "content/cards/goalAlien.json: rank: -7 is out of range (a rank is from 0 to 99; -1 marks a goal card of the gold suit)" },
        { "config/config.json", """{ "moveDuration": 0.3, "draggingMoveSpeed": 0.2, "maxY": 2, "showAdEveryXLevels": 3, "showAdEveryYPuzzleLevels": 4, "showAdAfterChapterX": 0, "requestFirstReviewAtLevel": 8, "requestSecondReviewAtLevel": 20, "isTrailer": false }""",
            "content/config/config.json: maxY: 2 is not below 0 (the lowest row a card may stand on lies under the top row)" },
        { "chapters/chapterSetup.json", """{ "initialHPmap": [ { "chapter": 0, "hp": 0 } ] }""",
            "content/chapters/chapterSetup.json: initialHPmap[0].hp: 0 is out of range (the hero's energy is from 1 to 99)" },
        { "chapters/chapterSetup.json", """{ "initialHPmap": [ { "chapter": 0, "hp": 1000 } ] }""",
            "content/chapters/chapterSetup.json: initialHPmap[0].hp: 1000 is out of range (the hero's energy is from 1 to 99)" },
        { "config/credits.json", """{ "lines": [ { "text": "Us" }, { "text": "Site", "link": "javascript:alert(1)" } ] }""",
            "content/config/credits.json: lines[1].link: 'javascript:alert(1)' is not an http or https address" },
        { "config/credits.json", """{ "lines": [ { "text": "Files", "link": "file:///etc/passwd" } ] }""",
            "content/config/credits.json: lines[0].link: 'file:///etc/passwd' is not an http or https address" },
        { "config/credits.json", """{ "lines": [ { "text": "Two", "link": "https://a.example\n--new-window" } ] }""",
            "content/config/credits.json: lines[0].link: 'https://a.example\n--new-window' is not an http or https address" },
        { "config/credits.json", """{ "lines": [ { "link": "https://a.example" } ] }""",
            "content/config/credits.json: lines[0].text: required field is missing" },
        { "config/credits.json", """{ "lines": [ { "text": " " } ] }""",
            "content/config/credits.json: lines[0].text: must not be empty" },
        { "config/credits.json", """{ "lines": [ { "text": "Us", "url": "https://a.example" } ] }""",
            "content/config/credits.json: lines[0].url: unknown field" },
        { "config/credits.json", """{ "line": [] }""", "content/config/credits.json: lines: required field is missing" },
    };

    [Theory]
    [MemberData(nameof(OneBadFile))]
    public void A_bad_file_is_named_with_its_field(string relative, string json, string expected)
    {
        using var pack = new PackFixture().Write(relative, json);
        var errors = pack.Errors();
        if (expected.Length == 0)
        {
            Assert.Empty(errors);
            return;
        }
        Assert.Contains(errors, e => expected.EndsWith(": ") ? e.StartsWith(expected) : e == expected);
        Assert.All(errors, e => Assert.StartsWith("content/", e));
    }

    [Theory]
    [InlineData("\"ghosts\": [\"ghost\"]", "\"ghosts\": []", "ghosts: the list needs at least one card")]
    [InlineData("\"frogBlack\", ", "", "polymorphBenign: no card of suit 'black' (every suit but gold needs a polymorph form)")]
    [InlineData("\"troll\", ", "", "polymorphStrong: no card of suit 'green' (every suit but gold needs a polymorph form)")]
    public void A_registry_list_without_a_form_the_rules_need_is_refused(string from, string to, string expected)
    {
        using var pack = new PackFixture().Edit("catalogues/effectsProcessor.json", from, to);
        Assert.Equal(["content/catalogues/effectsProcessor.json: " + expected], pack.Errors());
    }

    [Fact]
    public void Every_problem_of_the_pack_is_reported_at_once()
    {
        using var pack = new PackFixture()
            .Write("cards/red3_wolf.json", """{ "englishName": "Wolf", "suit": "rd", "rank": 3 }""")
            .Edit("cards/fox.json", "\"rank\": 2", "\"rank\": 2.5")
            .Delete("config/config.json");
        Assert.Equal(
            [
                "content/cards/fox.json: rank: expected a whole number",
                "content/cards/red3_wolf.json: suit: no suit named 'rd'",
                "content/config/config.json: file is missing",
            ],
            pack.Errors().Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("cards/fox.json")]
    [InlineData("levels/saga/meadow_01.json")]
    [InlineData("chapters/chapterSetup.json")]
    [InlineData("decks/meadowBurrow.json")]
    [InlineData("abilities/elevate.json")]
    [InlineData("catalogues/levelsManager.json")]
    [InlineData("config/config.json")]
    public void References_to_a_broken_file_are_not_reported_again(string relative)
    {
        using var pack = new PackFixture().Write(relative, "{ nope");
        var error = Assert.Single(pack.Errors());
        Assert.StartsWith($"content/{relative}: line 1: bad JSON: ", error);
        Assert.DoesNotContain("LineNumber", error);
    }

    [Fact]
    public void A_byte_order_mark_is_no_problem()
    {
        using var pack = new PackFixture();
        var fox = Path.Combine(pack.folder, "cards", "fox.json");
        File.WriteAllText(fox, File.ReadAllText(fox), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Empty(pack.Errors());
    }

    [Fact]
    public void A_puzzle_survey_beside_its_level_is_not_read_as_a_level()
    {
        using var pack = new PackFixture().Write("levels/puzzle/glade/puzzle_glade_01.survey.json", "{ nope");
        Assert.Empty(pack.Errors());
    }

    [Fact]
    public void A_prestige_chain_that_loops_is_refused()
    {
        using var pack = new PackFixture()
            .Write("cards/fox.json", """{ "englishName": "Fox", "suit": "red", "rank": 2, "prestigeVariants": ["goldFox"] }""")
            .Write("cards/goldFox.json", """{ "englishName": "Gold Fox", "suit": "red", "rank": 2, "isPrestige": true, "prestigeVariants": ["fox"] }""");
        Assert.Equal(
            [
                "content/cards/fox.json: prestigeVariants: the chain of prestige variants leads back to 'fox'",
                "content/cards/goldFox.json: prestigeVariants: the chain of prestige variants leads back to 'goldFox'",
            ],
            pack.Errors());
    }

    [Fact]
    public void Chapter_set_up_keeps_one_entry_per_chapter_and_pools_name_their_cards()
    {
        // the pack has seven chapters; here no card grants the hurricane
        using var pack = new PackFixture()
            .Write("abilities/hurricane.json", """{ "englishName": "Hurricane", "icon": "ability_hurricane", "requiresTarget": true }""")
            .Write("chapters/chapterSetup.json", """{ "initialHPmap": [ { "chapter": 0, "hp": 10, "availableAbilities": ["hurricane"] } ] }""");
        var count = JsonNode.Parse(File.ReadAllText(Path.Combine(pack.folder, "catalogues", "levelsManager.json")))!["sagaChapters"]!.AsArray().Count;
        Assert.Equal(
            [
                ..Enumerable.Range(1, count - 1).Select(i =>
                    $"content/chapters/chapterSetup.json: initialHPmap: entry {i} must be the one for chapter {i} ({count} chapters, one entry each in chapter order)"),
                "content/chapters/chapterSetup.json: initialHPmap[0].availableAbilities: ability 'hurricane' names no card in acquiredBy",
            ],
            pack.Errors());
    }

    [Fact]
    public void Catalogue_lists_name_known_levels_once()
    {
        using var pack = new PackFixture()
            .Edit("catalogues/levelsManager.json", "\"meadow_02\", \"meadow_03\", \"meadow_04\", \"meadow_05\", \"meadow_06\", \"meadow_07\",\n",
                "\"meadow_01\", \"meadow_7\", \"meadow_03\", \"meadow_04\", \"meadow_05\", \"meadow_06\", \"meadow_07\",\n");
        Assert.Equal(
            [
                "content/catalogues/levelsManager.json: sagaLevels[2]: no level named 'meadow_7'",
                "content/catalogues/levelsManager.json: sagaLevels: level 'meadow_01' is listed more than once",
            ],
            pack.Errors());
    }

    [Fact]
    public void Effects_are_read_with_their_inline_settings()
    {
        using var pack = new PackFixture().Write("cards/red3_wolf.json", """
            { "englishName": "Wolf", "suit": "red", "rank": 3, "triggerBindings": [
              { "trigger": "onDamage", "effects": [
                { "type": "CountingEffectAsset", "start": 2, "card": "fox", "loud": true },
                { "type": "WrapperEffectAsset", "target": "DefenseLock", "traits": ["boss", "slow"],
                  "inner": [ { "type": "CountingEffectAsset", "start": 5, "card": "rat" } ] } ] },
              { "effects": [] } ] }
            """);
        var result = ContentPack.Load(pack.folder, PackFixture.TestTypes);
        Assert.True(result.ok, string.Join("\n", result.errors));
        var wolf = result.pack!.cards["red3_wolf"];
        var counting = Assert.IsType<CountingEffectAsset>(wolf.triggerBindings[0].effects[0]);
        Assert.Equal((2, "fox", true), (counting.start.value, counting.card.cardAsset.name, counting.loud!.value));
        Assert.Same(result.pack.cards["fox"], counting.card.cardAsset);
        var wrapper = Assert.IsType<WrapperEffectAsset>(wolf.triggerBindings[0].effects[1]);
        Assert.Equal(TargetType.DefenseLock, wrapper.target.type);
        Assert.Equal(["boss", "slow"], wrapper.traits.Select(t => t.traitAsset.name));
        Assert.Equal(5, Assert.IsType<CountingEffectAsset>(Assert.Single(wrapper.inner)).start.value);
        Assert.Null(wolf.triggerBindings[1].trigger);

        var card = wolf.Create();
        Assert.Single(card.triggerBindings);
        Assert.Equal("fox", ((CountingEffect)card.triggerBindings[0].effects[0]).cardName);
    }

    public static TheoryData<string, string, int> NotUtf8 => new()
    {
        // a bad byte in a text value, in a field name, in a reference, and outside any text
        { "cards/fox.json", "{\n  \"englishName\": \"F\xFFox\",\n  \"suit\": \"red\", \"rank\": 2\n}", 2 },
        { "cards/fox.json", "{ \"englishName\": \"Fox\", \"suit\": \"red\", \"rank\": 2, \"r\xC3\": 1 }", 1 },
        { "levels/saga/meadow_01.json", "{ \"chapter\": \"01_meadow\",\n\n \"slots\": [ { \"position\": [0, 0], \"type\": \"Card\", \"cardAsset\": \"f\xE2\x82ox\" } ] }", 3 },
        { "cards/fox.json", "{ \"englishName\": \"Fox\", \"suit\": \"red\", \"rank\": 2 } \xFF", 1 },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void Bytes_that_are_not_utf8_are_one_line_with_the_file_and_line(string relative, string text, int line)
    {
        using var pack = new PackFixture();
        // each char below 256 stands for one byte, so the fixture can hold bytes that no UTF-8 text has
        File.WriteAllBytes(Path.Combine(pack.folder, relative), text.Select(c => (byte)c).ToArray());
        var error = Assert.Single(pack.Errors());
        Assert.Equal($"content/{relative}: line {line}: not UTF-8 text", error);
    }

    [Fact]
    public void A_folder_link_that_loops_is_reported_once_and_not_walked()
    {
        using var pack = new PackFixture();
        var saga = Path.Combine(pack.folder, "levels", "saga");
        Directory.CreateSymbolicLink(Path.Combine(saga, "loop"), "../..");
        Directory.CreateSymbolicLink(Path.Combine(saga, "self"), ".");
        Assert.Equal(
            [
                "content/levels/saga/loop: the folder link leads back to levels; not followed",
                "content/levels/saga/self: the folder link leads back to levels/saga; not followed",
            ],
            pack.Errors());
    }

    [Fact]
    public void Links_out_of_the_pack_are_not_followed_and_links_inside_it_are()
    {
        using var pack = new PackFixture();
        using var outside = new PackFixture();
        var levels = Path.Combine(pack.folder, "levels");
        Directory.CreateSymbolicLink(Path.Combine(levels, "elsewhere"), Path.Combine(outside.folder, "levels"));
        File.CreateSymbolicLink(Path.Combine(pack.folder, "cards", "stray.json"), Path.Combine(outside.folder, "cards", "fox.json"));
        // a level kept in another folder of the pack and linked in
        Directory.CreateDirectory(Path.Combine(pack.folder, "drafts"));
        File.Move(Path.Combine(levels, "saga", "meadow_07.json"), Path.Combine(pack.folder, "drafts", "meadow_07.json"));
        Directory.CreateSymbolicLink(Path.Combine(levels, "drafts"), Path.Combine(pack.folder, "drafts"));
        var errors = pack.Errors();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("content/cards/stray.json: the link points outside the content folder (to ", errors[0]);
        Assert.StartsWith("content/levels/elsewhere: the link points outside the content folder (to ", errors[1]);
        Assert.All(errors, e => Assert.EndsWith("; not followed", e));
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_one_line()
    {
        using var pack = new PackFixture();
        var saga = Path.Combine(pack.folder, "levels", "saga");
        // the folder's listing refused as the system refuses it to a user without the right (root has them all)
        var list = PackFiles.jsonFilesOf;
        PackFiles.jsonFilesOf = folder => folder == saga ? throw new UnauthorizedAccessException($"Access to the path '{saga}' is denied.") : list(folder);
        try
        {
            var error = Assert.Single(pack.Errors(), e => e.StartsWith("content/levels/saga", StringComparison.Ordinal));
            Assert.Equal($"content/levels/saga: the folder cannot be read: Access to the path '{saga}' is denied.", error);
        }
        finally
        {
            PackFiles.jsonFilesOf = list;
        }
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("socket", "a socket")]
    public void What_stands_in_place_of_a_content_file_is_one_line_and_never_waited_on(string kind, string named)
    {
        using var pack = new PackFixture();
        var angel = Path.Combine(pack.folder, "cards", "angel.json");
        File.Delete(angel);
        using var keep = OddFiles.Make(kind, angel);
        var errors = OddFiles.Within(() => pack.Errors(), angel);
        Assert.Contains($"content/cards/angel.json: cannot be read: {angel} is {named}, not a file", errors);
    }

    [Fact]
    public void Content_problems_reach_the_log_file()
    {
        using var pack = new PackFixture().Write("cards/fox.json", """{ "englishName": "Fox", "suit": "rd", "rank": 2 }""");
        var log = Path.Combine(pack.folder, "..", "velmora.log");
        Log.OpenFile(log);
        var console = Log.console;
        Log.console = false;
        try
        {
            Assert.Null(GameBootstrap.LoadContentOrReport(pack.folder));
        }
        finally
        {
            Log.console = console;
            Log.CloseFile();
        }
        var text = File.ReadAllText(log);
        Assert.Contains("error content/cards/fox.json: suit: no suit named 'rd'", text);
        Assert.Contains("has 1 problem(s)", text);
    }

    [Fact]
    public void A_missing_folder_is_one_clear_line()
    {
        var result = ContentPack.Load(Path.Combine(Path.GetTempPath(), "velmora-no-such-pack", "content"));
        Assert.Equal(["content: content folder not found"], result.errors);
    }
}

public class EffectTypeTableTests
{
    [Fact]
    public void The_built_table_names_every_concrete_effect_class_that_a_scan_of_the_assembly_finds()
    {
        var scanned = EffectAssetTypes.FromAssemblies(typeof(EffectAsset).Assembly);
        var table = EffectAssetTypes.Game;
        Assert.Equal(scanned.Names.Order(StringComparer.Ordinal), table.Names.Order(StringComparer.Ordinal));
        foreach (var name in scanned.Names)
        {
            Assert.True(table.TryGet(name, out var type));
            Assert.True(scanned.TryGet(name, out var expected));
            Assert.Equal(expected, type);
        }
    }
}

public class ModesPackTests
{
    public static TheoryData<string, string, string, string> BadModeContent => new()
    {
        { "catalogues/draftManager.json", "\"banList\": [\"tentacle\", \"blank\"]",
            "\"banList\": [\"fox\", \"bear\", \"boar\", \"rat\", \"guard\", \"knight\", \"soldier\", \"page\", \"toad\", \"beetle\", \"stag\", \"elk\", \"leech\", \"spike\", \"cockroach\", \"illusion\", \"ghost\", \"cat\", \"tabby\", \"dove\", \"fairy\", \"hound\", \"warlock\"]",
            "content/catalogues/draftManager.json: cardPool: the draft needs four cards that are not banned to form two pairs; 3 are left" },
        { "catalogues/draftManager.json", "\"startingDeck\": \"deck_Forest\"", "\"startingDeck\": \"meadowBurrow\"",
            "content/catalogues/draftManager.json: startingSetups[0].startingDeck: the deck name 'meadowBurrow' needs a '_' before the name the depth panel shows" },
        { "catalogues/draftManager.json", "\"reward\": \"werewolf\"", "\"reward\": \"werwolf\"",
            "content/catalogues/draftManager.json: startingSetups[0].reward: no card named 'werwolf'" },
        { "endless/structure_short.json", "\"BossClearance3\"", "\"Regular3\"",
            "content/endless/structure_short.json: pathway: a pathway ends with a boss step" },
        { "endless/structure_short.json", "\"Boss2\"", "\"Bos2\"",
            "content/endless/structure_short.json: pathway[3]: 'Bos2' is no step: Draft, or Regular, Clearance, Boss or BossClearance followed by a difficulty" },
        { "endless/structure_short.json", "\"Regular1\", \"Boss2\"", "\"Regular9\", \"Boss2\"",
            "content/endless/structure_short.json: pathway[2]: no level of the endlessLevels list fits step Regular9 (depth 0 of content/catalogues/draftManager.json)" },
        { "catalogues/levelsManager.json", "\"daily_rare_1\", \"daily_rare_2\"", "",
            "content/catalogues/levelsManager.json: dailyRareExtensions: Daily needs at least one rare extension level" },
        { "catalogues/levelsManager.json", "\"daily_ext_1\", \"daily_ext_2\", \"daily_ext_3\", \"daily_ext_4\",\n    \"daily_ext_5\", \"daily_ext_6\", \"daily_ext_7\", \"daily_ext_8\"", "",
            "content/catalogues/levelsManager.json: dailyExtensionsLevels: Daily waves need at least one extension level" },
        { "catalogues/levelsManager.json", ",\n    \"daily_empty_5\"", "",
            "content/catalogues/levelsManager.json: dailyEmptySlotsLevels: one level per number of empty columns is needed: 5, not 4" },
        { "catalogues/dailyConfig.json", "\"startingHP\": 10", "\"startingHP\": 0",
            "content/catalogues/dailyConfig.json: startingHP: the hero needs some energy to start with" },
    };

    [Theory]
    [MemberData(nameof(BadModeContent))]
    public void Content_that_would_stop_an_endless_or_daily_run_is_refused(string relative, string from, string to, string expected)
    {
        using var pack = new PackFixture();
        pack.Edit(relative, from, to);
        Assert.Contains(expected, pack.Errors());
    }

    [Fact]
    public void The_shipped_pack_has_five_depths_three_pathways_and_the_daily_lists()
    {
        var pack = Velmora.Tests.Driver.GameDriver.ShippedPack;
        Assert.Equal(5, pack.draftManager.startingSetups.Count);
        Assert.Equal(3, pack.draftManager.startingSetups.Select(s => s.structure).Distinct().Count());
        Assert.Equal(["Forest", "Kingdom", "Undead", "Arcane", "Wilds"], Enumerable.Range(0, 5).Select(pack.draftManager.GetStartingDeckName));
        var levels = pack.levelsManager;
        Assert.NotEmpty(levels.thirdStageLevels);
        Assert.Contains(levels.endlessLevels, l => l.levelBoss is not null);
        Assert.All(pack.draftManager.startingSetups, s => Assert.NotNull(s.structure.rainbowLevel));
        Assert.Equal(5, levels.dailyEmptySlotsLevels.Count);
    }
}
