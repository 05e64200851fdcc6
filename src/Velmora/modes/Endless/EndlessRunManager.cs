using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The live state of an Endless run: where it stands on its depth's pathway, the energy and deck it carries
/// from level to level, what it has beaten and the level pools it draws from.
/// </summary>
public sealed partial class EndlessRunManager
{
    private readonly Contexts _contexts;
    public int currentEnergy;
    public int currentStep;
    public int runPoints;
    public bool hasPeaceOfMind;
    public LevelAsset? pickedLevel;
    public LevelAsset? chapterBossLevel;
    public int levelStartEnergy;
    public List<LevelAsset> levelsBeaten = [];
    public List<CardAsset> bossesDefeated = [];
    public List<string> tagsCleared = [];
    public List<Card> currentDeck = [];
    public List<Card> startingDeck = [];
    public List<AbilityAsset> acquiredAbilities = [];
    public LevelAsset[] regularEndlessPool = [];
    public LevelAsset[] thirdStageLevelsPool = [];
    private List<string> _lockedCards = [];

    public EndlessRunManager() : this(Contexts.sharedInstance)
    {
    }

    public EndlessRunManager(Contexts contexts)
    {
        _contexts = contexts;
        hasPeaceOfMind = true;
        currentEnergy = contexts.refs.hasDraftManager ? draftManager.startingHP : 0;
    }

    private DraftManager draftManager => _contexts.refs.draftManager.value;
    private LevelsManager levelsManager => _contexts.refs.levelsManager.value;
    private ViewManager viewManager => _contexts.refs.viewManager.value;
    private int depth => _contexts.game.hasEndlessDepth ? _contexts.game.endlessDepth.value : 0;

    /// <summary>The set-up of the current depth; a depth outside the list fails.</summary>
    public DraftStartingSetup StartingSetup
    {
        get
        {
            var setups = draftManager.startingSetups;
            var d = depth;
            if ((uint)d >= (uint)setups.Count)
                throw new ArgumentOutOfRangeException(nameof(depth), d, $"No Endless depth {d}: the draft catalogue has {setups.Count}");
            return setups[d];
        }
    }

    public EndlessStructure Structure => StartingSetup.structure;

    public List<EndlessStep> Pathway => Structure.pathway;

    /// <summary>The boss steps among the steps before the current one.</summary>
    public int CurrentStage => BossesBefore(currentStep);

    private int BossesBefore(int step)
    {
        var pathway = Pathway;
        var n = 0;
        for (var i = 0; i < step && i < pathway.Count; i++)
            if (pathway[i].isBoss) n++;
        return n;
    }

    /// <summary>A fresh run at the current depth.</summary>
    public EndlessRunManager Reset()
    {
        var game = _contexts.game;
        runPoints = 0;
        hasPeaceOfMind = true;
        game.ReplaceLives(1);
        currentStep = 0;
        currentEnergy = levelStartEnergy = draftManager.startingHP;
        levelsBeaten = [];
        bossesDefeated = [];
        tagsCleared = [];
        acquiredAbilities = [];
        pickedLevel = null;
        chapterBossLevel = null;

        var setups = draftManager.startingSetups;
        var setup = setups[Math.Clamp(depth, 0, setups.Count - 1)];
        startingDeck = setup.startingDeck.cardList.Select(a => a.Create()).ToList();
        currentDeck = [.. startingDeck];
        game.ReplacePreviouslyRemoved(new Queue<string>());
        _lockedCards = LockedCardNames();
        UpdatePools();
        return this;
    }

    /// <summary>
    /// Restores the run of a record. A record that cannot be restored as a whole (missing lists, names the
    /// catalogues lack, values out of range, an empty deck) changes nothing: a fresh run begins and the log says why.
    /// </summary>
    public EndlessRunManager LoadFromSave(EndlessRunStateSave runSave)
    {
        Restored restored;
        try
        {
            restored = Read(runSave);
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException)
        {
            Log.Info("The saved Endless run cannot be restored, a new run begins: " + e.Message);
            return Reset();
        }

        var game = _contexts.game;
        game.ReplaceEndlessDepth(runSave.currentDepth);
        levelStartEnergy = currentEnergy = runSave.levelStartEnergy;
        currentStep = runSave.currentStep;
        hasPeaceOfMind = runSave.hasPeaceOfMind;
        game.ReplaceLives(runSave.lives);
        game.livesEntity!.isJustLoaded = true;
        runPoints = runSave.runPoints;
        levelsBeaten = restored.levelsBeaten;
        bossesDefeated = restored.bossesDefeated;
        tagsCleared = [.. runSave.tagsCleared!];
        acquiredAbilities = restored.abilities;
        currentDeck = restored.currentDeck;
        startingDeck = restored.startingDeck;
        game.ReplacePreviouslyRemoved(new Queue<string>());
        pickedLevel = restored.pickedLevel;
        chapterBossLevel = restored.chapterBossLevel;
        _lockedCards = LockedCardNames();
        UpdatePools();
        return this;
    }

    /// <summary>Why the record's run cannot be restored ("field: what is wrong"), or null when it can.</summary>
    public string? ProblemOf(EndlessRunStateSave runSave)
    {
        try
        {
            Read(runSave);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException)
        {
            return e.Message;
        }
    }

    private sealed record Restored(
        List<LevelAsset> levelsBeaten,
        List<CardAsset> bossesDefeated,
        List<AbilityAsset> abilities,
        List<Card> currentDeck,
        List<Card> startingDeck,
        LevelAsset? pickedLevel,
        LevelAsset? chapterBossLevel);

    /// <summary>Everything the record names, found in the catalogues; fails on the first thing that is not, naming its field.</summary>
    private Restored Read(EndlessRunStateSave save)
    {
        static T Need<T>(T? value, string field) where T : class =>
            value ?? throw new InvalidDataException($"{field}: missing");

        var setups = draftManager.startingSetups;
        if ((uint)save.currentDepth >= (uint)setups.Count)
            throw new InvalidDataException($"currentDepth: {save.currentDepth} is not one of the {setups.Count} depths");
        var steps = setups[save.currentDepth].structure.pathway.Count;
        if (save.currentStep < 0 || save.currentStep >= steps)
            throw new InvalidDataException($"currentStep: {save.currentStep} is outside the depth's pathway of {steps} steps");
        if (save.lives is < 0 or > 1) throw new InvalidDataException($"lives: {save.lives} is neither 0 nor 1");
        if (save.levelStartEnergy < 0) throw new InvalidDataException($"levelStartEnergy: {save.levelStartEnergy} is negative");
        if (save.runPoints < 0) throw new InvalidDataException($"runPoints: {save.runPoints} is negative");

        CardAsset Card(string name, string field) =>
            viewManager.cardAssets.TryGetValue(name, out var card) ? card : throw new InvalidDataException($"{field}: no card named '{name}'");

        var endless = levelsManager.AllEndlessLevels;
        var beatenNames = Need(save.levelsBeaten, "levelsBeaten");
        var levelsBeaten = endless.Where(l => beatenNames.Contains(l.name)).ToList();
        var bosses = Need(save.bossesDefeated, "bossesDefeated").Select(n => Card(n, "bossesDefeated")).ToList();
        Need(save.tagsCleared, "tagsCleared");

        var abilityNames = Need(save.acquiredAbilities, "acquiredAbilities");
        foreach (var name in abilityNames)
            if (viewManager.GetAbilityAssetByID(name) is null) throw new InvalidDataException($"acquiredAbilities: no ability named '{name}'");
        var abilities = viewManager.abilityAssets.Where(a => abilityNames.Contains(a.name)).Distinct().ToList();

        List<Card> Cards(List<string>? names, string field) =>
            Need(names, field).Select(n => Card(n, field).Create()).ToList();

        LevelAsset? Level(string? name) => string.IsNullOrEmpty(name) ? null : endless.FirstOrDefault(l => l.name == name);

        // the board of a run is dealt from its deck: without a card there is nothing to play
        var currentDeck = Cards(save.currentDeck, "currentDeck");
        if (currentDeck.Count == 0) throw new InvalidDataException("currentDeck: the deck holds no card");

        return new Restored(levelsBeaten, bosses, abilities,
            currentDeck, Cards(save.startingDeck, "startingDeck"),
            Level(save.pickedLevel), Level(save.chapterBossLevel));
    }

    private List<string> LockedCardNames() =>
        _contexts.refs.unlocksManager.value.GetLockedCards().Select(c => c.name).ToList();

    /// <summary>Rebuilds the two level pools without levels that place a locked or held unique card.</summary>
    public void UpdatePools()
    {
        var excluded = new List<string>(_lockedCards);
        var game = _contexts.game;
        if (game.hasBaseDeck)
            excluded.AddRange(game.baseDeck.list.Where(c => c.rarity == Rarity.Unique).Select(c => c.name));
        var levels = levelsManager;
        regularEndlessPool = levels.endlessLevels.Where(l => levels.DoInclude(l, excluded)).ToArray();
        thirdStageLevelsPool = levels.thirdStageLevels.Where(l => levels.DoInclude(l, excluded)).ToArray();
    }

    /// <summary>The run leaves its initial draft step.</summary>
    public void StartRoutine() => currentStep++;

    /// <summary>At a stage's second step the energy is raised to at least the starting energy.</summary>
    public void ContinueRoutine()
    {
        if (GetStepInStage(currentStep) != 1) return;
        currentEnergy = Math.Max(currentEnergy, draftManager.startingHP);
        levelStartEnergy = currentEnergy;
    }

    public void SaveDeck() => currentDeck = [.. _contexts.game.baseDeck.list];

    public void AddToRunPoints(int value) => _contexts.refs.endlessRunManager.obj.runPoints += value;

    public void AddRunPointsToTotal()
    {
        var game = _contexts.game;
        var total = game.hasTotalPoints ? game.totalPoints.value : 0;
        game.ReplaceTotalPoints(total + game.RunPoints);
    }

    public bool IsRedraftLevel() => currentStep < Pathway.Count && Pathway[currentStep].isDraft;

    /// <summary>The steps of stage n: up to and including its boss step.</summary>
    public List<EndlessStep> GetStagePathway(int stageN)
    {
        var rest = new List<EndlessStep>(Pathway);
        var bosses = rest.Count(s => s.isBoss);
        if (stageN < 0 || stageN > bosses)
            throw new ArgumentOutOfRangeException(nameof(stageN), stageN, $"The pathway has {bosses} stages");
        for (var s = 0; s < stageN; s++)
        {
            var boss = rest.FindIndex(x => x.isBoss);
            rest.RemoveRange(0, boss + 1);
        }
        var end = rest.FindIndex(x => x.isBoss);
        return end < 0 ? [] : rest.GetRange(0, end + 1);
    }

    public List<EndlessStep> GetCurrentStagePathway() => GetStagePathway(CurrentStage);

    /// <summary>The index of a pathway step within its stage; past the last stage, its distance from that stage's end.</summary>
    public int GetStepInStage(int step)
    {
        var bosses = Pathway.Count(s => s.isBoss);
        for (var s = 0; s < bosses; s++)
        {
            var length = GetStagePathway(s).Count;
            if (step < length) return step;
            step -= length;
        }
        return step;
    }

    public int GetActiveStepInCurrentChapter() => GetStepInStage(currentStep);

    public bool IsNewStage() => currentStep == 0 || Pathway[currentStep - 1].isBoss;

    /// <summary>The levels (not drafts) of the current stage before the current step.</summary>
    public int GetNLevelsBeatenInStage() =>
        GetCurrentStagePathway().Take(GetStepInStage(currentStep)).Count(s => !s.isDraft);
}
