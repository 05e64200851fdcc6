using System.Numerics;

namespace Velmora;

/// <summary>The pack checks: ranges the rules and views can show, and the rules that span several files.</summary>
internal sealed partial class ContentLoader
{
    // ---- ranges the rules and the views can show ----

    private const int MaxShownRank = CardAsset.MaxRank;

    /// <summary>The rank that marks a goal card of the gold suit; such a card shows no rank.</summary>
    private const int GoalRank = -1;

    /// <summary>The camera keeps the board's columns 0 to 4 in view at every window shape.</summary>
    private const float LastColumn = 4f;

    private static void CheckRange(Obj o, string name, int value, int min, int max, string what)
    {
        if (o.Has(name) && (value < min || value > max)) o.Error(name, $"{value} is out of range ({what} is from {min} to {max})");
    }

    /// <summary>A slot must lie where the camera shows it and where cards may stand (down to maxY of the config).</summary>
    private void CheckSlotPosition(Obj slot, Vector2 p)
    {
        if (!slot.Has("position")) return;
        if (p.X < 0 || p.X > LastColumn)
            slot.Error("position", $"x {p.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} is off the board (columns 0 to {LastColumn})");
        var lowest = -_pack.config?._maxY ?? 0f;
        if (p.Y < 0)
            slot.Error("position", $"y {p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)} is above the top row (0)");
        else if (lowest > 0 && p.Y > lowest)
            slot.Error("position", $"y {p.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)} is below the lowest row a card may stand on ({lowest.ToString(System.Globalization.CultureInfo.InvariantCulture)}, from maxY of {FileLabel(ConfigFile)})");
    }

    /// <summary>
    /// Two cards of one row closer than a card's width are drawn over one another and neither covers the other
    /// (a card covers only the cards above it): both would be open, one hidden under the other.
    /// </summary>
    private void CheckRows(Obj o, LevelAsset level)
    {
        var slots = level.slots;
        for (var j = 1; j < slots.Count; j++)
            for (var i = 0; i < j; i++)
            {
                var (a, b) = (slots[i].position, slots[j].position);
                if (a.Y != b.Y || MathF.Abs(a.X - b.X) >= Art.ArtLibrary.CardWidth) continue;
                if (Reported(o.file, $"slots[{i}].position") || Reported(o.file, $"slots[{j}].position")) continue;
                o.Error($"slots[{j}].position", FormattableString.Invariant(
                    $"({b.X}, {b.Y}) overlaps slots[{i}] at ({a.X}, {a.Y}) in the same row: cards of a row stand a card's width ({Art.ArtLibrary.CardWidth}) apart, and a card that covers another lies lower"));
                break;
            }
    }

    /// <summary>The config's fields; its lowest row must lie under the top row, or no card could land anywhere.</summary>
    private void FillConfig(Obj o, Config c)
    {
        FillFields(o, c, requiredByDefault: true);
        if (o.Has("maxY") && c._maxY >= 0)
            o.Error("maxY", $"{c._maxY.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not below 0 (the lowest row a card may stand on lies under the top row)");
    }

    /// <summary>Ranks from 0 to what the card's disc can show; a negative rank only marks a goal card of the gold suit.</summary>
    private void CheckRanks()
    {
        var gold = _pack.effectsProcessor?.gold;
        foreach (var card in _pack.cards.Values)
        {
            if (card.rank is >= 0 and <= MaxShownRank) continue;
            if (card.rank == GoalRank && (gold is null || ReferenceEquals(card.suit, gold))) continue;
            Error(_fileOf[card], "rank",
                $"{card.rank} is out of range (a rank is from 0 to {MaxShownRank}; {GoalRank} marks a goal card of the gold suit)");
        }
    }

    /// <summary>The board has five columns, 0 to 4: each suit but gold has a column of its own in the Endless deck view.</summary>
    private void CheckSuitOrders()
    {
        if (_pack.effectsProcessor?.gold is not { } gold) return; // the registry's own problem, already reported
        var byColumn = new Dictionary<int, SuitAsset>();
        foreach (var suit in _pack.suits.Values.OrderBy(s => s.name, StringComparer.Ordinal))
        {
            if (ReferenceEquals(suit, gold) || _unread.Contains(suit)) continue;
            if (suit.order < 0 || suit.order > LastColumn)
                Error(_fileOf[suit], "order", $"{suit.order} is out of range (a suit's column is from 0 to {LastColumn})");
            else if (byColumn.TryGetValue(suit.order, out var other))
                Error(_fileOf[suit], "order", $"column {suit.order} is already the column of suit '{other.name}'");
            else byColumn[suit.order] = suit;
        }
    }

    // ---- checks across files ----

    /// <summary>Prestige variants are made with their own variants, so a chain must not lead back into itself.</summary>
    private void CheckPrestigeChains()
    {
        foreach (var card in _pack.cards.Values)
            if (LeadsBackTo(card, card, new HashSet<CardAsset>(ReferenceEqualityComparer.Instance)))
                Error(_fileOf[card], "prestigeVariants", $"the chain of prestige variants leads back to '{card.name}'");
    }

    private static bool LeadsBackTo(CardAsset start, CardAsset card, HashSet<CardAsset> visited)
    {
        foreach (var variant in card.prestigeVariants)
        {
            if (ReferenceEquals(variant, start)) return true;
            if (visited.Add(variant) && LeadsBackTo(start, variant, visited)) return true;
        }
        return false;
    }

    /// <summary>A polymorph finds a form for every suit but gold, and an infected illusionist a ghost to call.</summary>
    private void CheckRegistryLists()
    {
        var registry = _pack.effectsProcessor;
        var file = FileLabel(EffectsProcessorFile);
        if (registry.ghosts.Count == 0) FieldError(file, "ghosts", "the list needs at least one card");
        var suits = _pack.suits.Values.Where(s => s.name != registry.gold?.name).OrderBy(s => s.order);
        foreach (var (field, forms) in new[] { ("polymorphBenign", registry.polymorphBenign), ("polymorphStrong", registry.polymorphStrong) })
            foreach (var suit in suits)
                if (!forms.Any(c => c.suit?.name == suit.name))
                    FieldError(file, field, $"no card of suit '{suit.name}' (every suit but gold needs a polymorph form)");
    }

    private void CheckLevelsManager()
    {
        var catalogue = _pack.levelsManager;
        var catalogueFile = FileLabel(LevelsManagerFile);
        // with no chapter listed, that one line says it; each level's chapter is not named again
        var chaptersRead = !Reported(catalogueFile, "sagaChapters");
        foreach (var level in catalogue.sagaLevels.Distinct().Where(l => chaptersRead && !_unread.Contains(l)))
            if (Array.IndexOf(catalogue.sagaChapters, level.chapter) < 0)
                Error(_fileOf[level], "chapter", $"chapter '{level.chapter}' is not listed in sagaChapters of {catalogueFile}");
        foreach (var level in catalogue.puzzleLevels.Distinct().Where(l => !_unread.Contains(l)))
            if (Array.IndexOf(catalogue.puzzleChapters, level.chapter) < 0)
                Error(_fileOf[level], "chapter", $"group '{level.chapter}' is not listed in puzzleChapters of {catalogueFile}");

        void NoRepeats(string field, IEnumerable<LevelAsset> list)
        {
            foreach (var group in list.GroupBy(l => l.name).Where(g => g.Count() > 1))
                Error(catalogueFile, field, $"level '{group.Key}' is listed more than once");
        }
        NoRepeats("sagaLevels", catalogue.sagaLevels);
        NoRepeats("puzzleLevels", catalogue.puzzleLevels);
        NoRepeats("tooEasyLevels", catalogue.tooEasyLevels);
        foreach (var group in catalogue.sagaChapters.GroupBy(c => c, StringComparer.Ordinal).Where(g => g.Count() > 1))
            Error(catalogueFile, "sagaChapters", $"chapter '{group.Key}' is listed more than once");
        for (var i = 0; i < catalogue.sagaChapters.Length; i++)
            if (catalogue.sagaChapters[i].Length < 4)
                Error(catalogueFile, $"sagaChapters[{i}]", "a chapter name is three ordering characters and a name");

        // the lobby counts a chapter's levels and shows the one Play opens: a chapter needs one at least
        var sagaRead = !Reported(catalogueFile, "sagaLevels")
            && catalogue.sagaLevels.All(l => !_unread.Contains(l) && !Reported(_fileOf[l], "chapter"));
        for (var i = 0; sagaRead && i < catalogue.sagaChapters.Length; i++)
            if (!catalogue.sagaLevels.Any(l => l.chapter == catalogue.sagaChapters[i]))
                Error(catalogueFile, $"sagaChapters[{i}]", $"chapter '{catalogue.sagaChapters[i]}' has no level in sagaLevels");
        // with the Saga list unread, each listed level would be reported again
        for (var i = 0; !Reported(catalogueFile, "sagaLevels") && i < catalogue.tooEasyLevels.Count; i++)
            if (!catalogue.sagaLevels.Contains(catalogue.tooEasyLevels[i]))
                Error(catalogueFile, $"tooEasyLevels[{i}]", $"level '{catalogue.tooEasyLevels[i].name}' is not in sagaLevels (only Saga victories are weighed for \"Too Easy\")");

        // Saga and Puzzle draw blanks from the level's own deck; a card that is always drawable keeps both
        // decks from running dry. A face-down blank laid as a card draws like a Blank slot.
        var blank = _pack.effectsProcessor.blank?.name;
        foreach (var level in catalogue.sagaLevels.Concat(catalogue.puzzleLevels).Distinct())
            if (level.slots.Any(s => s.type == SlotTypes.Blank || s is { type: SlotTypes.Card, faceUp: false } && s.cardAsset?.name == blank)
                && !level.levelDeck.Any(AlwaysDrawable))
                FieldError(_fileOf[level], "levelDeck",
                    "a level with Blank slots or face-down blank cards needs a Common or Uncommon card that is never held back (skipFirstXTurns and skipLastXTurns 0)");
    }

    /// <summary>A card the draw can hand out at any turn: the decks of a board are never left without one.</summary>
    private static bool AlwaysDrawable(CardAsset c) =>
        c.rarity is Rarity.Common or Rarity.Uncommon && c.skipFirstXTurns == 0 && c.skipLastXTurns == 0;

    private void CheckChapterSetup()
    {
        var setup = _pack.levelsManager.setupThresholds;
        // a missing reference or an unreadable file, already reported
        if (!_fileOf.TryGetValue(setup, out var file) || _unread.Contains(setup)) return;
        var entries = setup.initialHPmap;
        if (!entries.Any(e => e.chapter == 0)) Error(file, "initialHPmap", "no entry for chapter 0");
        var chapters = _pack.levelsManager.sagaChapters.Length;
        for (var i = 0; i < chapters; i++)
            if (i >= entries.Count || entries[i].chapter != i)
                Error(file, "initialHPmap", $"entry {i} must be the one for chapter {i} ({chapters} chapters, one entry each in chapter order)");

        var abilities = _pack.viewManager.abilityAssets;
        for (var i = 0; i < entries.Count; i++)
            // an ability whose file could not be read is reported once, with its file
            foreach (var ability in entries[i].availableAbilities.Distinct().Where(a => !_unread.Contains(a)))
            {
                var field = $"initialHPmap[{i}].availableAbilities";
                if (Array.IndexOf(abilities, ability) < 0)
                    Error(file, field, $"ability '{ability.name}' is not listed in abilityAssets of {FileLabel(ViewManagerFile)}");
                if (ability.acquiredBy is null)
                    Error(file, field, $"ability '{ability.name}' names no card in acquiredBy");
            }

        // the reward a chapter's end shows is the one the next chapter gives: more energy, or the ability the picture is of
        for (var i = 0; i + 1 < chapters && i + 1 < entries.Count; i++)
        {
            var pic = entries[i].rewardPic;
            if (string.IsNullOrEmpty(pic)) continue;
            var field = $"initialHPmap[{i}].rewardPic";
            if (pic == ChapterSetupThresholds.ENERGY_REWARD_PIC)
            {
                if (entries[i + 1].hp <= entries[i].hp)
                    Error(file, field, $"an energy reward, but chapter {i + 1} starts with {entries[i + 1].hp} energy, no more than chapter {i}'s {entries[i].hp}");
                continue;
            }
            var ability = abilities.FirstOrDefault(a => a.icon == pic);
            // an ability file that could not be read is reported once, and its icon is not known
            if (ability is null && !abilities.Any(_unread.Contains))
                Error(file, field, $"'{pic}' is no reward's picture: {ChapterSetupThresholds.ENERGY_REWARD_PIC}, or the icon of an ability of abilityAssets");
            else if (ability is not null && (!entries[i + 1].availableAbilities.Contains(ability) || entries[i].availableAbilities.Contains(ability)))
                Error(file, field, $"'{pic}' is the picture of ability '{ability.name}', which chapter {i + 1}'s availableAbilities do not add");
        }
    }
}
