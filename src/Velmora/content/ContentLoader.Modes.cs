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
        if (Broken(LevelsManagerFile)) return;
        CheckEndlessSteps();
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
                var fits = pool.Any(l =>
                {
                    if ((l.levelBoss is not null) != step.isBoss) return false;
                    if (!step.isBoss && l.isClearanceLevel != step.isClearance) return false;
                    var diff = step.difficulty - l.dificulty;
                    return diff > -0.01f && diff < 0.6f;
                });
                if (!fits)
                    Error(structureFile, $"pathway[{i}]",
                        $"no level of the {(pool == levels.thirdStageLevels ? "thirdStageLevels" : "endlessLevels")} list fits step {step} (depth {d} of {file})");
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
    }
}
