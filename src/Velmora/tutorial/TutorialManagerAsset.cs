namespace Velmora;

/// <summary>
/// The catalogue of tutorial steps, held in Refs as the tutorial manager: the generic steps, matched to the level,
/// turn and situation (the first match in list order wins), and the named steps that systems and screens ask for.
/// A named step the pack leaves out is never shown.
/// </summary>
public sealed class TutorialManagerAsset : ContentAsset
{
    Contexts _contexts = null!;

    [ContentOptional] public List<TutorialStepAsset> genericSteps = [];

    [ContentOptional] public TutorialStepAsset? explainDragAndDropFirst;
    [ContentOptional] public TutorialStepAsset? explainDragAndDropThird;
    /// <summary>The first level's step that shows a zoomed card without its text.</summary>
    [ContentOptional] public TutorialStepAsset? firstLevelStrength;
    [ContentOptional] public TutorialStepAsset? afterBearStrength;
    [ContentOptional] public TutorialStepAsset? uncoverGoldenCards;
    [ContentOptional] public TutorialStepAsset? takeOverSlot;
    [ContentOptional] public TutorialStepAsset? afterHorseZoomIn;
    [ContentOptional] public TutorialStepAsset? fairyZoomIn;
    [ContentOptional] public TutorialStepAsset? urchinZoomIn;
    [ContentOptional] public TutorialStepAsset? elevateAbility;
    [ContentOptional] public TutorialStepAsset? elevateDragAndDrop;
    [ContentOptional] public TutorialStepAsset? explainZombify;
    [ContentOptional] public TutorialStepAsset? lonelyBoss;
    [ContentOptional] public TutorialStepAsset? endlessGreeting;
    [ContentOptional] public TutorialStepAsset? endlessRestart;
    [ContentOptional] public TutorialStepAsset? endlessSelectAPair;
    [ContentOptional] public TutorialStepAsset? endlessRemoveACard;
    /// <summary>The reminder to use the abilities held, shown instead of a help offer.</summary>
    [ContentOptional] public TutorialStepAsset? dontForgetAbilities;
    /// <summary>Shown when a depth not yet open is pressed in the endless lobby.</summary>
    [ContentOptional] public TutorialStepAsset? endlessDepthLocked;
    [ContentOptional] public TutorialStepAsset? campaignCompleted;
    [ContentOptional] public TutorialStepAsset? sameColorDrop;
    [ContentOptional] public TutorialStepAsset? sameColorDropFaceKill;
    /// <summary>Shown when an Endless run starts with abilities earned by earlier runs.</summary>
    [ContentOptional] public TutorialStepAsset? endlessStartingHelp;
    [ContentOptional] public TutorialStepAsset? dailyGreeting;
    [ContentOptional] public TutorialStepAsset? dailyReinforcements;
    [ContentOptional] public TutorialStepAsset? abilitiesIntroLevelForceShrink;
    [ContentOptional] public TutorialStepAsset? abilitiesIntroLevelForceMultiply;
    [ContentOptional] public TutorialStepAsset? explainVariants;
    [ContentOptional] public TutorialStepAsset? puzzleGreeting;
    /// <summary>Shown when Play is pressed in the puzzle lobby with every set complete.</summary>
    [ContentOptional] public TutorialStepAsset? toBeContinued;

    /// <summary>The levels on which the hero's own drag onto a card is taught.</summary>
    [ContentOptional] public LevelAsset[] faceKillLevels = [];
    /// <summary>The level that introduces abilities.</summary>
    [ContentOptional] public LevelAsset? abilitiesIntroLevel;

    public TutorialManagerAsset Init()
    {
        _contexts = Contexts.sharedInstance;
        return this;
    }

    Contexts contexts => _contexts ?? Contexts.sharedInstance;

    LevelAsset? loadedLevel => contexts.refs.hasLoadedLevel ? contexts.refs.loadedLevel.asset : null;

    int turnNumber => contexts.game.hasTurnNumber ? contexts.game.turnNumber.value : 0;

    /// <summary>
    /// The first generic step of this level and turn, of the given moment (idle board or entering the main phase),
    /// for the number of failed attempts recorded; idle steps are left to <see cref="GetMatchingIdleStep"/>.
    /// </summary>
    public TutorialStepAsset? GetMatchingGenericStep(bool triggerOnEmptyExecutionQueue)
    {
        var level = loadedLevel;
        var refs = contexts.refs;
        var failed = refs.hasFailedAttempts ? refs.failedAttempts.n : 0;
        foreach (var step in genericSteps)
            if (step.turn == turnNumber && step.level == level && level != null
                && step.triggerOnEmptyExecutionQueue == triggerOnEmptyExecutionQueue
                && step.failedAttempts == failed && !step.trigerAfterIdle)
                return step;
        return null;
    }

    /// <summary>
    /// The first idle step of this level and turn whose delay the idle timer has passed: the first delay until an
    /// idle step has been queued since the level load, the second one after.
    /// </summary>
    public TutorialStepAsset? GetMatchingIdleStep()
    {
        var level = loadedLevel;
        if (level == null) return null;
        var game = contexts.game;
        var idle = game.hasIdleTimer ? game.idleTimer.time : 0f;
        var first = contexts.input.isFirstIdle;
        foreach (var step in genericSteps)
            if (step.turn == turnNumber && step.level == level && step.trigerAfterIdle
                && idle > (first ? step.firstIdleDelay : step.secondIdleDelay))
                return step;
        return null;
    }

    /// <summary>Whether the loaded level teaches the hero's own drag onto a card.</summary>
    public bool IsFaceKillLevel() => loadedLevel is { } level && Array.IndexOf(faceKillLevels, level) >= 0;

    /// <summary>The levels that teach elevating and infection never warn of a stalemate.</summary>
    public bool IsStalemateFreeLevel(LevelAsset level) =>
        level != null && (level == elevateDragAndDrop?.level || level == explainZombify?.level);

    /// <summary>
    /// Whether a card drag that the player is starting must be refused: on the abilities level from turn 3 on,
    /// while the open cards differ in rank and an ability is held. Turns 3 and 4 show why. The card itself takes
    /// no part in the decision.
    /// </summary>
    public bool DoInterruptDragLevel(GameEntity hitCard)
    {
        var game = contexts.game;
        if (abilitiesIntroLevel == null || loadedLevel != abilitiesIntroLevel) return false;
        var turn = turnNumber;
        if (turn < 3) return false;

        var open = EntityService.singleton.GetFaceUpUncoveredCards();
        if (open.Length == 0) return false;
        var reference = RankOf(open[0]);
        var mixed = false;
        foreach (var card in open)
            if (RankOf(card) != reference) { mixed = true; break; }
        if (!mixed) return false;

        if (EntityService.singleton.GetAcquiredAbilityAssets().Count == 0) return false;

        var step = turn switch { 3 => abilitiesIntroLevelForceShrink, 4 => abilitiesIntroLevelForceMultiply, _ => null };
        if (step != null) game.ReplaceTutorial(step);
        return true;
    }

    static int? RankOf(GameEntity e) => e.hasRank ? e.rank.value : null;
}
