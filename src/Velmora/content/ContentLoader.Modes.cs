namespace Velmora;

// The Endless and Daily catalogues: the pathways, the draft catalogue and the Daily configuration, and the
// checks that keep those runs from reaching a step they cannot play.
internal sealed partial class ContentLoader
{
    private const string DraftManagerFile = "catalogues/draftManager.json";
    private const string DailyConfigFile = "catalogues/dailyConfig.json";
    private const int BoardColumns = 5;

    private void FillStructure(Obj o, EndlessStructure a)
    {
        a.restoreEnergyAmount = o.Get("restoreEnergyAmount", true, 0);
        CheckRange(o, "restoreEnergyAmount", a.restoreEnergyAmount, 0, MaxShownRank, "the energy a boss win restores");
        a.rainbowLevel = o.Get<LevelAsset?>("rainbowLevel", false, null);
        var steps = o.Get("pathway", true, Array.Empty<string>());
        for (var i = 0; i < steps.Length; i++)
        {
            var step = ParseStep(steps[i]);
            if (step is null)
                o.Error($"pathway[{i}]", $"'{steps[i]}' is no step: Draft, or Regular, Clearance, Boss or BossClearance followed by a difficulty");
            else a.pathway.Add(step);
        }
        if (!o.Has("pathway")) return;
        if (a.pathway.Count == 0 || !a.pathway[0].isDraft) o.Error("pathway", "a pathway starts with its first draft, Draft");
        if (a.pathway.Count > 0 && !a.pathway[^1].isBoss) o.Error("pathway", "a pathway ends with a boss step");
        if (a.GetFinalClearanceLevelIndex() >= 0 && !o.Has("rainbowLevel"))
            o.Error("rainbowLevel", "required field is missing (the pathway has a clearance step)");
    }

    /// <summary>A step in its text form: "Draft", or the kind followed at once by the difficulty ("Boss3").</summary>
    internal static EndlessStep? ParseStep(string text)
    {
        if (text == "Draft") return new EndlessStep { isDraft = true };
        var digits = 0;
        while (digits < text.Length && !char.IsAsciiDigit(text[digits])) digits++;
        if (digits == text.Length || !int.TryParse(text.AsSpan(digits), out var difficulty) || difficulty < 0) return null;
        (bool boss, bool clearance)? kind = text[..digits] switch
        {
            "Regular" => (false, false),
            "Clearance" => (false, true),
            "Boss" => (true, false),
            "BossClearance" => (true, true),
            _ => null,
        };
        if (kind is not var (boss, clearance)) return null;
        return new EndlessStep { isBoss = boss, isClearance = clearance, difficulty = difficulty };
    }

    private void FillDraftManager(Obj o, DraftManager a)
    {
        a.startingHP = ReadStartingHP(o);
        a.cardPool = o.Get("cardPool", true, new List<CardAsset>());
        a.banList = o.Get("banList", false, new List<CardAsset>());
        foreach (var s in o.Objects("startingSetups", true))
        {
            var setup = new DraftStartingSetup
            {
                initialPicks = s.Get("initialPicks", true, 0),
                structure = s.Get<EndlessStructure?>("structure", true, null) ?? new EndlessStructure(),
                startingDeck = s.Get<StartingDeckAsset?>("startingDeck", true, null) ?? new StartingDeckAsset(),
                reward = s.Get<CardAsset?>("reward", false, null),
            };
            CheckRange(s, "initialPicks", setup.initialPicks, 0, MaxInitialPicks, "a number of picks");
            // an unknown deck is reported as such; its name is not checked again
            if (_fileOf.ContainsKey(setup.startingDeck) && setup.startingDeck.name.IndexOf('_') < 0)
                s.Error("startingDeck", $"the deck name '{setup.startingDeck.name}' needs a '_' before the name the depth panel shows");
            s.Finish();
            a.startingSetups.Add(setup);
        }
        if (o.IsEmptyList("startingSetups")) o.Error("startingSetups", "at least one depth is needed");
    }

    /// <summary>The picks a depth starts with: each adds a pair of cards to the deck's columns.</summary>
    private const int MaxInitialPicks = 20;

    private static int ReadStartingHP(Obj o)
    {
        var hp = o.Get("startingHP", true, 0);
        if (o.Has("startingHP") && hp <= 0) o.Error("startingHP", "the hero needs some energy to start with");
        else CheckRange(o, "startingHP", hp, 1, MaxShownRank, "the hero's energy");
        return hp;
    }

    private void FillDailyConfig(Obj o, DailyConfig a)
    {
        a.startingHP = ReadStartingHP(o);
        a.cardPool = o.Get("cardPool", true, new List<CardAsset>());
        a.banList = o.Get("banList", false, new List<CardAsset>());
    }

    private void CheckModes()
    {
        // a catalogue that could not be read is reported once, not again through what it would have held
        CheckDailyPool();
        if (Broken(DraftManagerFile)) return;
        CheckDraftPool();
        CheckLeaderboardPhrases();
        if (Broken(LevelsManagerFile)) return;
        CheckEndlessSteps();
        CheckEndlessRuns();
        CheckDailyLevels();
    }

    /// <summary>The Daily board draws its blanks from the pool less the bans: a card of it must be able to come at any time.</summary>
    private void CheckDailyPool()
    {
        var file = FileLabel(DailyConfigFile);
        if (_unreadFiles.Contains(file) || Reported(file, "cardPool") || Reported(file, "banList")) return;
        var daily = _pack.dailyConfig;
        var pool = new List<CardAsset>(daily.cardPool);
        foreach (var banned in daily.banList) pool.Remove(banned);
        if (!pool.Any(AlwaysDrawable))
            Error(file, "cardPool",
                "the Daily deck needs a Common or Uncommon card that is not banned and never held back (skipFirstXTurns and skipLastXTurns 0)");
    }

    /// <summary>An Add step cuts two pairs out of the pool: four cards must be left after the bans.</summary>
    private void CheckDraftPool()
    {
        var file = FileLabel(DraftManagerFile);
        if (Reported(file, "cardPool") || Reported(file, "banList")) return;
        var draft = _pack.draftManager;
        var pool = new List<CardAsset>(draft.cardPool);
        foreach (var banned in draft.banList) pool.Remove(banned);
        if (pool.Count < 4)
            Error(file, "cardPool",
                $"the draft needs four cards that are not banned to form two pairs; {pool.Count} are left");
    }

    /// <summary>The Leaderboards screen names each depth's leaderboard by a phrase of its own.</summary>
    private void CheckLeaderboardPhrases()
    {
        // a missing English file is reported as such; a deck name without its '_' with its depth
        if (!_pack.texts.TryGetValue(EnglishTexts, out var english) || Reported(FileLabel(DraftManagerFile), "startingSetups")) return;
        foreach (var id in AchievementsScreenController.LeaderboardIds(_pack.draftManager))
        {
            var phrase = AchievementsScreenController.LeaderboardPhrase(id);
            if (!english.ContainsKey(phrase))
                Error(FileLabel($"{TextsFolder}/{EnglishTexts}.json"), phrase,
                    $"the phrase is missing: the Leaderboards screen names leaderboard '{id}' (from a depth's deck in {FileLabel(DraftManagerFile)}) by it");
        }
    }

    /// <summary>Every step of every depth must find a level of its kind and difficulty in its pool.</summary>
    private void CheckEndlessSteps()
    {
        var levels = _pack.levelsManager;
        var file = FileLabel(DraftManagerFile);
        for (var d = 0; d < _pack.draftManager.startingSetups.Count; d++)
        {
            var setup = _pack.draftManager.startingSetups[d];
            var structure = setup.structure;
            if (!_fileOf.TryGetValue(structure, out var structureFile)) continue; // missing reference, already reported
            var finalClearance = structure.GetFinalClearanceLevelIndex();
            var bosses = 0;
            for (var i = 0; i < structure.pathway.Count; i++)
            {
                var step = structure.pathway[i];
                var stage = bosses;
                if (step.isBoss) bosses++;
                if (step.isDraft || i == finalClearance) continue;
                var pool = stage >= 2 && !step.isBoss ? levels.thirdStageLevels : levels.endlessLevels;
                var fits = pool.Any(step.Fits);
                if (!fits)
                    Error(structureFile, $"pathway[{i}]",
                        $"no level of the {(pool == levels.thirdStageLevels ? "thirdStageLevels" : "endlessLevels")} list fits step {step} (depth {d} of {file})");
            }
        }
    }

    /// <summary>The depth at which a run meets no kraken boss.</summary>
    private const int KrakenFreeDepth = 4;

    /// <summary>The stage from whose start on the levels of tags cleared earlier may come again.</summary>
    private const int TagsClearedStage = 2;

    /// <summary>The most sets of beaten levels the pathway check walks, so that no pack can slow the start.</summary>
    private const int MaxRunsWalked = 100_000;

    /// <summary>
    /// A run plays no level twice, meets no defeated boss again, and leaves out the levels with a tag it cleared
    /// earlier: whatever the levels drawn before, every step must still find one. When counting the levels that
    /// earlier steps could take away leaves one for every step, that settles it; otherwise each way through the
    /// pathway is walked, once per set of levels beaten.
    /// </summary>
    private void CheckEndlessRuns()
    {
        var levels = _pack.levelsManager;
        var pool = new List<LevelAsset>();
        foreach (var l in levels.endlessLevels) if (!pool.Contains(l)) pool.Add(l);
        foreach (var l in levels.thirdStageLevels) if (!pool.Contains(l)) pool.Add(l);
        var tags = new List<string>();
        var bosses = new List<CardAsset>();
        var tagMask = new ulong[pool.Count];
        var bossMask = new ulong[pool.Count];
        for (var k = 0; k < pool.Count; k++)
        {
            if (pool[k].endlessTag.Length > 0)
                foreach (var tag in Helpers.ExtractTagsFromString(pool[k].endlessTag))
                {
                    if (!tags.Contains(tag)) tags.Add(tag);
                    tagMask[k] |= 1UL << Math.Min(tags.IndexOf(tag), 63);
                }
            if (pool[k].levelBoss is { } boss)
            {
                if (!bosses.Contains(boss)) bosses.Add(boss);
                bossMask[k] = 1UL << Math.Min(bosses.IndexOf(boss), 63);
            }
        }
        if (pool.Count > 64 || tags.Count > 64 || bosses.Count > 64) return; // a pack this large has room to spare

        var walked = new List<EndlessStructure>();
        for (var d = 0; d < _pack.draftManager.startingSetups.Count; d++)
        {
            var structure = _pack.draftManager.startingSetups[d].structure;
            if (!_fileOf.TryGetValue(structure, out var structureFile) || Reported(structureFile, "pathway")) continue;
            if (d != KrakenFreeDepth)
            {
                if (walked.Contains(structure)) continue;
                walked.Add(structure);
            }
            var stuck = StuckStep(structure, d == KrakenFreeDepth);
            if (stuck >= 0)
                Error(structureFile, $"pathway[{stuck}]",
                    $"a run can reach step {structure.pathway[stuck]} with no level left for it: a level is played once a run, a boss is met once, and a level with a tag cleared earlier is left out (depth {d} of {FileLabel(DraftManagerFile)})");
        }

        // the first step of the pathway that a run can reach with nothing to play, or -1
        int StuckStep(EndlessStructure structure, bool krakenFree)
        {
            var steps = structure.pathway;
            var finalClearance = structure.GetFinalClearanceLevelIndex();
            var fits = new List<int>[steps.Count];
            var stage = new int[steps.Count];
            for (int i = 0, bossesBefore = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                stage[i] = bossesBefore;
                if (step.isBoss) bossesBefore++;
                fits[i] = [];
                if (step.isDraft || i == finalClearance) continue;
                var stepPool = stage[i] == TagsClearedStage && !step.isBoss ? levels.thirdStageLevels : levels.endlessLevels;
                for (var k = 0; k < pool.Count; k++)
                {
                    var l = pool[k];
                    if (!stepPool.Contains(l) || !step.Fits(l)) continue;
                    if (step.isBoss && krakenFree && l.levelBoss!.name == _pack.effectsProcessor.kraken?.name) continue;
                    fits[i].Add(k);
                }
            }
            if (EnoughForEveryStep()) return -1;

            var seen = new HashSet<UInt128>[steps.Count];
            for (var i = 0; i < steps.Count; i++) seen[i] = [];
            var budget = MaxRunsWalked;
            return Walk(0, 0, 0, 0);

            // whether the levels earlier steps can take away, counted at their most, leave one for each step
            bool EnoughForEveryStep()
            {
                for (var i = 0; i < steps.Count; i++)
                {
                    var taken = 0;
                    for (var j = 0; j < i; j++)
                    {
                        // the tags cleared before the stage that clears them no longer count
                        var tagsCount = !steps[i].isBoss && !(stage[j] < TagsClearedStage && stage[i] >= TagsClearedStage);
                        var most = 0;
                        foreach (var c in fits[j])
                        {
                            var n = 0;
                            foreach (var k in fits[i])
                                if (k == c || (steps[i].isBoss ? (bossMask[c] & bossMask[k]) != 0 : tagsCount && (tagMask[c] & tagMask[k]) != 0)) n++;
                            most = Math.Max(most, n);
                        }
                        taken += most;
                    }
                    if (fits[i].Count > 0 && fits[i].Count <= taken) return false;
                }
                return true;
            }

            int Walk(int i, ulong beaten, ulong defeated, ulong cleared)
            {
                for (; i < steps.Count; i++)
                {
                    if (stage[i] == TagsClearedStage && i > 0 && steps[i - 1].isBoss) cleared = 0;
                    if (fits[i].Count > 0) break;
                }
                if (i >= steps.Count || --budget < 0 || !seen[i].Add(((UInt128)beaten << 64) | cleared)) return -1;
                var any = false;
                foreach (var k in fits[i])
                {
                    var bit = 1UL << k;
                    if ((beaten & bit) != 0 || (steps[i].isBoss ? (defeated & bossMask[k]) != 0 : (cleared & tagMask[k]) != 0)) continue;
                    any = true;
                    var found = Walk(i + 1, beaten | bit, defeated | bossMask[k], cleared | tagMask[k]);
                    if (found >= 0) return found;
                }
                return any ? -1 : i;
            }
        }
    }

    /// <summary>A Daily wave takes its columns from these lists; an empty one would stop the game.</summary>
    private void CheckDailyLevels()
    {
        var levels = _pack.levelsManager;
        var file = FileLabel(LevelsManagerFile);
        if (levels.dailyStartingLevels.Count == 0) FieldError(file, "dailyStartingLevels", "Daily needs at least one starting level");
        if (levels.dailyExtensionsLevels.Count == 0) FieldError(file, "dailyExtensionsLevels", "Daily waves need at least one extension level");
        if (levels.dailyRareExtensions.Count == 0) FieldError(file, "dailyRareExtensions", "Daily needs at least one rare extension level");
        if (levels.dailyEmptySlotsLevels.Count < BoardColumns)
            FieldError(file, "dailyEmptySlotsLevels",
                $"one level per number of empty columns is needed: {BoardColumns}, not {levels.dailyEmptySlotsLevels.Count}");

        // a wave comes in under the starting board's slots, the leftmost slot's column first, and takes the cards
        // of its level column by column
        foreach (var level in levels.dailyStartingLevels.Distinct().Where(l => !_unread.Contains(l)))
        {
            var columns = level.slots.Where(s => s.slot).Select(s => s.position.X).Order().ToList();
            if (columns.Count != BoardColumns || columns.Where((x, k) => MathF.Abs(x - k) >= 0.01f).Any())
                Error(_fileOf[level], "slots", FormattableString.Invariant(
                    $"its board slots (\"slot\": true) stand at x {(columns.Count == 0 ? "nowhere" : string.Join(", ", columns))}: a Daily starting level needs one in each column, 0 to {BoardColumns - 1}, for the waves to come in under"));
        }
        foreach (var level in levels.dailyExtensionsLevels.Concat(levels.dailyRareExtensions).Concat(levels.dailyEmptySlotsLevels)
                     .Distinct().Where(l => !_unread.Contains(l)))
            for (var i = 0; i < level.slots.Count; i++)
            {
                var x = level.slots[i].position.X;
                if (MathF.Abs(x - MathF.Round(x)) >= 0.01f && !Reported(_fileOf[level], $"slots[{i}].position"))
                    Error(_fileOf[level], $"slots[{i}].position", FormattableString.Invariant(
                        $"x {x} is in no column: a Daily wave takes its cards column by column, 0 to {BoardColumns - 1}"));
            }
    }
}
