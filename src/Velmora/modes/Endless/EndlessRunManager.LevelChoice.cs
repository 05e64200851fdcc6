/*
 * GetLevelToLoadEndless first makes sure the stage has a boss level, then returns that boss, the
 * stored pick or a new choice. SelectNextLevelEndless does the choosing: it filters a pool through
 * EndlessStep.Fits and the levels already beaten, then hands the candidates to the boss or the
 * ordinary rule. The run's history (levelsBeaten, bossesDefeated, tagsCleared) narrows the choice,
 * and boss levels also depend on the suits in the base deck.
 */
using Velmora.Engine;

namespace Velmora;

// Which level each step of the pathway is played on.
public sealed partial class EndlessRunManager
{
    /// <summary>The chance that a boss step with a spaceship candidate is played on it.</summary>
    private const double SPACESHIP_CHANCE = 0.33;

    private const int KRAKEN_FREE_DEPTH = 4;

    /// <summary>The level of the current step: the stage's boss, the level already picked, or a new choice.</summary>
    public LevelAsset GetLevelToLoadEndless()
    {
        // Done on ordinary steps too, so the boss is settled before its step is reached.
        if (chapterBossLevel is null) SelectChapterBossLevel();
        if (Pathway[currentStep].isBoss)
        {
            // Overwriting the pick, even with null, keeps an ordinary level picked earlier from
            // being returned on a boss step.
            pickedLevel = chapterBossLevel;
            if (pickedLevel is not null) return pickedLevel;
        }
        if (pickedLevel is not null) return pickedLevel;
        return SelectNextLevelEndless(currentStep) ?? throw NoLevelFor(currentStep);
    }

    private InvalidOperationException NoLevelFor(int step)
    {
        var message = $"No Endless level fits step {step} ({Pathway[step]}) of the pathway {EndlessStep.PrintPathway(Pathway)}";
        Log.Error(message);
        return new InvalidOperationException(message);
    }

    /// <summary>Chooses the boss level of the stage the run stands in.</summary>
    public void SelectChapterBossLevel()
    {
        var pathway = Pathway;
        // The cap keeps the start index valid when the run stands past the end; FindIndex accepts
        // the list's count as a start and returns -1.
        var target = pathway.FindIndex(Math.Min(currentStep, pathway.Count), s => s.isBoss);
        // With no boss ahead the step just behind is used: at step 12 of a 12-step pathway that is
        // step 11.
        if (target < 0) target = currentStep - 1;
        chapterBossLevel = SelectNextLevelEndless(target);
    }

    /// <summary>A level for step <paramref name="stepN"/>, or null when none fits; stores nothing.</summary>
    public LevelAsset? SelectNextLevelEndless(int stepN)
    {
        var structure = Structure;
        // The last clearance step has a fixed level, which skips the pool and the beaten check.
        if (stepN == structure.GetFinalClearanceLevelIndex()) return structure.rainbowLevel;

        var step = Pathway[stepN];
        var pool = CurrentStage == 2 && !step.isBoss ? thirdStageLevelsPool : regularEndlessPool;
        var candidates = new List<LevelAsset>();
        foreach (var level in pool)
        {
            // A level listed twice in the pool becomes one candidate, so repeats do not raise its
            // odds.
            if (levelsBeaten.Contains(level) || candidates.Contains(level)) continue;
            // For a step of difficulty 3, a level of 2.5 fits, while 2.3 and 3.2 do not.
            if (step.Fits(level)) candidates.Add(level);
        }
        return step.isBoss ? ChooseBossLevel(candidates) : ChooseRegularLevel(candidates);
    }

    private LevelAsset? ChooseRegularLevel(List<LevelAsset> candidates)
    {
        candidates.RemoveAll(l => Helpers.ExtractTagsFromString(l.endlessTag).Any(tagsCleared.Contains));
        if (candidates.Count == 0) return null;
        candidates.Shuffle();
        return candidates[0];
    }

    private LevelAsset? ChooseBossLevel(List<LevelAsset> candidates)
    {
        var processor = _contexts.refs.effectsProcessor.obj;
        // Fits lets only levels with a boss through on a boss step, so levelBoss is set on each
        // candidate.
        candidates.RemoveAll(l => bossesDefeated.Contains(l.levelBoss!));
        if (depth == KRAKEN_FREE_DEPTH) candidates.RemoveAll(l => l.levelBoss!.name == processor.kraken.name);

        bool IsSpaceship(LevelAsset l) => l.levelBoss!.name == processor.spaceship.name;
        if (candidates.Any(IsSpaceship))
        {
            // One roll settles the spaceship: 0.2 takes it at once, 0.5 strikes it from the
            // candidates.
            var r = RandomService.game.Float(0f, 1f);
            if ((double)r < SPACESHIP_CHANCE) return candidates.First(IsSpaceship);
            candidates.RemoveAll(IsSpaceship);
        }

        var deck = _contexts.game.hasBaseDeck ? _contexts.game.baseDeck.list : [];
        // Suit orders 0 to 4 with no card in the deck: a deck holding only orders 0, 1 and 3
        // leaves 2 and 4, tried in random order for a boss of that suit.
        var missing = Enumerable.Range(0, 5).Where(o => !deck.Any(c => c.suit.order == o)).ToList();
        if (missing.Count > 0)
        {
            missing.Shuffle();
            candidates.Shuffle();
            foreach (var order in missing)
            {
                var found = candidates.FirstOrDefault(l => l.levelBoss!.suit.order == order);
                if (found is not null) return found;
            }
        }
        else
        {
            var shuffled = new List<Card>(deck);
            shuffled.Shuffle();
            // The least held suit comes first. OrderBy is stable, so the shuffle before it decides
            // between suits with equal counts.
            var groups = shuffled.GroupBy(c => c.suit.name).OrderBy(g => g.Count());
            foreach (var group in groups)
            {
                candidates.Shuffle();
                var found = candidates.FirstOrDefault(l => l.levelBoss!.suit.name == group.Key);
                if (found is not null) return found;
            }
        }
        // Reached when no remaining boss matches a suit that was tried; null tells the caller that
        // nothing fits.
        return candidates.Count > 0 ? candidates[0] : null;
    }
}
