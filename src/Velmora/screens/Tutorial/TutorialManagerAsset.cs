namespace Velmora;

/// <summary>The catalogue of tutorial steps, held in Refs as the tutorial manager.</summary>
public sealed class TutorialManagerAsset : ContentAsset
{
    Contexts _contexts = null!;

    public TutorialStepAsset? elevateDragAndDrop;
    /// <summary>The first level's step that shows a zoomed card without its text.</summary>
    public TutorialStepAsset? firstLevelStrength;
    public TutorialStepAsset? explainZombify;
    public TutorialStepAsset? abilitiesIntroLevelForceShrink;
    public TutorialStepAsset? abilitiesIntroLevelForceMultiply;
    /// <summary>Shown when an Endless run starts with abilities earned by earlier runs.</summary>
    public TutorialStepAsset? endlessStartingHelp;
    /// <summary>The reminder to use the abilities held, shown instead of a help offer.</summary>
    public TutorialStepAsset? dontForgetAbilities;
    /// <summary>Shown when Play is pressed in the puzzle lobby with every set complete.</summary>
    public TutorialStepAsset? toBeContinued;
    /// <summary>Shown when a depth not yet open is pressed in the endless lobby.</summary>
    public TutorialStepAsset? endlessDepthLocked;

    /// <summary>The level that introduces abilities.</summary>
    public LevelAsset? abilitiesIntroLevel;

    public TutorialManagerAsset Init()
    {
        _contexts = Contexts.sharedInstance;
        return this;
    }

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
        var contexts = _contexts ?? Contexts.sharedInstance;
        var game = contexts.game;
        var refs = contexts.refs;
        if (abilitiesIntroLevel == null || !refs.hasLoadedLevel || refs.loadedLevel.asset != abilitiesIntroLevel) return false;
        var turn = game.hasTurnNumber ? game.turnNumber.value : 0;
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
