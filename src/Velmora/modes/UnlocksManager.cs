using Velmora.Ecs;

namespace Velmora;

/// <summary>The ladder of points steps; each step's cost is paid after every earlier one.</summary>
public sealed class UnlocksStructure
{
    public sealed class UnlockLevel
    {
        /// <summary>What this step alone costs.</summary>
        public int threshold;
        public CardAsset card = null!;
        public AbilityAsset[] ability = [];
    }

    public List<UnlockLevel> thresholdRewards = [];
}

/// <summary>
/// Which cards the player has unlocked: by completing saga levels, by the total of points (a ladder of steps,
/// points are never spent), by winning Endless runs at a depth and by completing puzzle sets. Every answer is
/// computed from the progress held in the contexts.
/// </summary>
[Refs, Unique]
public sealed class UnlocksManager : ContentAsset
{
    Contexts _contexts = Contexts.sharedInstance;

    public UnlocksStructure unlocksStructure = new();
    /// <summary>The reward card of each puzzle set, by set index.</summary>
    public List<CardAsset> puzzleUnlocks = [];
    CardAsset[] allSagaCards = [];
    /// <summary>A depth reward whose unlock also allows <see cref="scarab"/>.</summary>
    public CardAsset? mummy;
    public CardAsset? scarab;
    /// <summary>Prestige variants allowed once the whole saga is completed.</summary>
    public CardAsset? robot;
    public CardAsset? turret;
    /// <summary>For a card, the cards it brings along wherever it is unlocked.</summary>
    public Dictionary<CardAsset, CardAsset[]> cardIntroductionsMap = new();

    public UnlocksManager Init()
    {
        _contexts = Contexts.sharedInstance;
        allSagaCards = GetAllCardsFromLevels(levels.sagaLevels);
        return this;
    }

    RefsContext refs => _contexts.refs;
    LevelsManager levels => refs.levelsManager.value;
    List<UnlocksStructure.UnlockLevel> steps => unlocksStructure.thresholdRewards;
    List<DraftStartingSetup> startingSetups => refs.hasDraftManager ? refs.draftManager.value.startingSetups : [];

    // ---- the points ladder ----

    public int MaxPoints => steps.Sum(s => s.threshold);

    /// <summary>The number of steps the points have fully paid; n + 1 (not n) once every step is paid.</summary>
    public int GetUnlockedLevel(int points)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            points -= steps[i].threshold;
            if (points < 0) return i;
        }
        return steps.Count + 1;
    }

    /// <summary>The steps paid, never past the end of the ladder.</summary>
    int PaidSteps(int points) => Math.Min(GetUnlockedLevel(points), steps.Count);

    /// <summary>The cost of the first unpaid step; -1 when every step is paid.</summary>
    public int GetThreshold(int points)
    {
        var paid = PaidSteps(points);
        return paid < steps.Count ? steps[paid].threshold : -1;
    }

    /// <summary>The progress inside the next step: the points less the costs of the steps they paid.</summary>
    public int GetPointOnLevel(int total)
    {
        var paid = PaidSteps(total);
        for (var i = 0; i < paid; i++) total -= steps[i].threshold;
        return total;
    }

    public CardAsset[] GetUnlockedCards(int level) => steps.Take(Math.Clamp(level, 0, steps.Count)).Select(s => s.card).ToArray();

    public CardAsset[] GetUnlockedCardsByPoints(int points) => GetUnlockedCards(GetUnlockedLevel(points));

    /// <summary>Cards that <paramref name="high"/> points unlock and <paramref name="low"/> points do not, in ladder order.</summary>
    public CardAsset[] GetUnlocksBetween(int low, int high)
    {
        var before = GetUnlockedCardsByPoints(low);
        return GetUnlockedCardsByPoints(high).Where(c => Array.IndexOf(before, c) < 0).ToArray();
    }

    // ---- card lists ----

    /// <summary>
    /// The cards of the levels: each level's deck, then its card slots from the top of the layout down; then the
    /// cards they introduce, each once, and no card kept out of the gallery.
    /// </summary>
    public CardAsset[] GetAllCardsFromLevels(IEnumerable<LevelAsset> levelList)
    {
        var cards = new List<CardAsset>();
        foreach (var level in levelList)
        {
            cards.AddRange(level.levelDeck);
            cards.AddRange(level.slots.Where(s => s.type == SlotTypes.Card && s.cardAsset is not null)
                .OrderByDescending(s => s.position.Y).Select(s => s.cardAsset!));
        }
        return Finish(cards, true);
    }

    public CardAsset[] GetAllSagaCards() => [.. allSagaCards];

    public CardAsset[] GetUnlockedSagaCards()
    {
        if (refs.config.value.isTrailer || SaveLoadService.singleton.GetCampaignCompletedStatus()) return GetAllSagaCards();
        var completed = refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0;
        return GetAllCardsFromLevels(levels.sagaLevels.Take(Math.Max(0, completed)));
    }

    public CardAsset[] GetAllPostSagaCards()
    {
        var cards = steps.Select(s => s.card).ToList();
        cards.AddRange(startingSetups.Where(s => s.reward is not null).Select(s => s.reward!));
        return Finish(cards, true);
    }

    public CardAsset[] GetUnlockedPostSagaCards(bool addIntroductions)
    {
        if (refs.config.value.isTrailer) return GetAllPostSagaCards();
        var game = _contexts.game;
        var cards = GetUnlockedCardsByPoints(game.hasTotalPoints ? game.totalPoints.value : 0).ToList();
        cards.AddRange(GetDraftUnlocks());
        return Finish(cards, addIntroductions);
    }

    /// <summary>The reward of every depth with a run won, in depth order.</summary>
    public CardAsset[] GetDraftUnlocks()
    {
        var game = _contexts.game;
        if (!game.hasEndlessResultsTrack) return [];
        var track = game.endlessResultsTrack.winBest;
        var setups = startingSetups;
        var cards = new List<CardAsset>();
        for (var d = 0; d < track.Count && d < setups.Count; d++)
            if (track[d].wins > 0 && setups[d].reward is { } reward) cards.Add(reward);
        return [.. cards];
    }

    public CardAsset[] GetAllPuzzleUnlocks() => [.. puzzleUnlocks];

    public CardAsset[] GetAllPrestigeCards(bool addIntroductions) => Finish(puzzleUnlocks, addIntroductions);

    /// <summary>The reward of every puzzle set with at least 20 levels won, in set order.</summary>
    public CardAsset[] GetUnlockedPuzzleCardsPure()
    {
        if (!refs.hasPuzzleProgression) return [];
        var progression = refs.puzzleProgression.obj;
        var cards = new List<CardAsset>();
        for (var i = 0; i < progression.levelsCompletion.Count && i < puzzleUnlocks.Count; i++)
            if (progression.WonLevels(i) >= PuzzleProgression.completionThreshold) cards.Add(puzzleUnlocks[i]);
        return [.. cards];
    }

    public CardAsset[] GetUnlockedPrestigeCards(bool addIntroductions) => Finish(GetUnlockedPuzzleCardsPure(), addIntroductions);

    public CardAsset[] GetFullCardList() => [.. GetAllSagaCards(), .. GetAllPostSagaCards(), .. GetAllPrestigeCards(true)];

    public CardAsset[] GetUnlockedCardList() =>
        [.. GetUnlockedSagaCards(), .. GetUnlockedPostSagaCards(true), .. GetUnlockedPrestigeCards(true)];

    /// <summary>The cards of the full list not unlocked yet; a saga card never counts as locked.</summary>
    public CardAsset[] GetLockedCards()
    {
        var open = new HashSet<CardAsset>(allSagaCards);
        open.UnionWith(GetUnlockedPostSagaCards(true));
        open.UnionWith(GetUnlockedPrestigeCards(true));
        return GetFullCardList().Distinct().Where(c => !open.Contains(c)).ToArray();
    }

    /// <summary>Names the prestige variants the board may now use.</summary>
    public void UpdatePrestigeUnlocks()
    {
        var names = GetUnlockedPuzzleCardsPure().Select(c => c.name).ToList();
        if (scarab is not null && mummy is not null && GetDraftUnlocks().Contains(mummy)) names.Add(scarab.name);
        if (refs.isAllLevelsCompleted)
        {
            if (robot is not null) names.Add(robot.name);
            if (turret is not null) names.Add(turret.name);
        }
        refs.ReplacePrestigeUnlocks(names.ToArray());
    }

    /// <summary>Optionally the introductions, then each card once and none kept out of the gallery.</summary>
    CardAsset[] Finish(IEnumerable<CardAsset> cards, bool addIntroductions)
    {
        var list = cards.ToList();
        if (addIntroductions) AddIntroductions(list);
        return list.Distinct().Where(c => !c.excludeFromGallery).ToArray();
    }

    /// <summary>Appends the cards each card introduces, walking the appended ones too; each card is expanded once.</summary>
    void AddIntroductions(List<CardAsset> list)
    {
        var expanded = new HashSet<CardAsset>();
        for (var i = 0; i < list.Count; i++)
            if (expanded.Add(list[i]) && cardIntroductionsMap.TryGetValue(list[i], out var introduced))
                list.AddRange(introduced);
    }
}
