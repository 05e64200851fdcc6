/*
 * Takes a finished level from its result to the button that leads on. The win and fail screens
 * both listen for the game over and each drops the results that are not its own. After a wait,
 * Appear sets screenState, which decides the visible parts and buttons, and only then switches the
 * screen on and starts the points and button sequence. UpdateTally must run before the total is
 * animated, because it fills _subtotal, which the count-up and ClaimPoints both read. A claim
 * animates points already counted in the total, then ends at the return button or, with unrevealed
 * cards waiting, at the open button, which turns one card a press.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;


/// <summary>
/// The shared behaviour of the win and fail screens: after a wait it picks its state by mode and result, shows its
/// badge, lets the points area count up, pops in the button that leads on and, when points were earned, claims them
/// into the progress bar and reveals the cards they unlocked.
/// </summary>
public abstract class GameOverScreenController : Behaviour, IAnyGameOverListener, IAnyGameOverRemovedListener,
    IAnyClaimPressedListener, IAnyOpenPressedListener, IAnyCurrentScreenListener
{
    /// <summary>
    /// Seconds before the button pops in when neither points nor a reward are shown; otherwise the
    /// tally or reward animation takes the place of this wait.
    /// </summary>
    public const float ButtonInterval = 1f;
    public const float ProjectileFlight = 1.5f;
    public const float RevealTime = 1.25f;

    protected Contexts _contexts = null!;
    /// <summary>
    /// Drives the visibility of the points area, the buttons and the fail screen's eye, so it has
    /// to be set before SetActive is called.
    /// </summary>
    public GameOverScreenStates screenState;
    public PointsAreaController pointsAreaController = null!;
    /// <summary>
    /// The points of the rows now on show, written by UpdateTally. The total counts up by this
    /// amount, and the number of flying points depends on it.
    /// </summary>
    protected int _subtotal;
    public float delay = 1f;
    public Image background = null!;
    /// <summary>The framed panel the screen's parts stand on.</summary>
    public Image panel = null!;
    public Image badge = null!;
    public UIText badgeText = null!;
    public Image badgeUnderlay = null!;
    /// <summary>The underlay's alpha when shown: a soft glow, not a box.</summary>
    public float underlayAlpha = 1f;
    /// <summary>Under the title: what was played (the chapter and level, the puzzle set, the run's stage).</summary>
    public UIText levelLine = null!;
    public Button mainButton = null!;
    public Button claimButton = null!;
    public Button returnButton = null!;
    public Button openButton = null!;
    public Sequence pointsSequence;
    public ProgressBarController progressBar = null!;
    public Transform progressBarRoot = null!;

    protected GameContext game => _contexts.game;
    protected RefsContext refs => _contexts.refs;
    protected GameModes mode => game.hasGameMode ? game.gameMode.mode : GameModes.None;

    protected override void Awake() => SetUp();

    protected virtual void SetUp()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyGameOverListener(this);
        holder.AddAnyGameOverRemovedListener(this);
        holder.AddAnyCurrentScreenListener(this);
        var input = _contexts.input.CreateEntity();
        input.AddAnyOpenPressedListener(this);
        input.AddAnyClaimPressedListener(this);
    }

    /// <summary>
    /// Tells the two screens apart when an input event reaches both: the one whose badge object is
    /// active answers.
    /// </summary>
    public bool shown => badge.gameObject.activeSelf;

    public bool ShowPointsArea => screenState is GameOverScreenStates.EndlessTally or GameOverScreenStates.Claim or GameOverScreenStates.Return;

    /// <summary>
    /// Needs the game over still present and a loaded level, so the last level of a chapter shows
    /// its reward only after a Saga win.
    /// </summary>
    public bool ShowRewardsArea => screenState == GameOverScreenStates.Saga && game.hasGameOver && game.gameOver.state == GameOverStates.Victory
                                   && refs.hasLoadedLevel && refs.isLastLevelInChapter;

    public bool IsTherePointsToGain
    {
        get
        {
            var total = game.hasTotalPoints ? game.totalPoints.value : 0;
            // The total already holds this run's points, so subtracting them gives the total
            // before the run. With 500 in total and 120 from the run, 380 is compared with
            // MaxPoints: there is something to claim only if the bar was not yet full at 380.
            return game.RunPoints > 0 && total - game.RunPoints < refs.unlocksManager.value.MaxPoints;
        }
    }

    public virtual void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        // HideBadge fades these parts out during a claim, so their alpha has to be restored before
        // the screen is shown for another game over.
        badge.color = Color.white;
        badgeText.color = Color.white;
        badgeUnderlay.color = badgeUnderlay.color.WithAlpha(underlayAlpha);
        levelLine.color = levelLine.color.WithAlpha(1f);
    }

    public void OnAnyGameOverRemoved(GameEntity entity) => SetActive(false);

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen == GameScreens.Game) return;
        // The state is cleared first because the overrides of SetActive choose their buttons from
        // it; with the old state kept, a return or open button would be switched on again while
        // the rest is hidden.
        screenState = GameOverScreenStates.Hidden;
        SetActive(false);
    }

    public virtual void SetActive(bool active)
    {
        background.gameObject.SetActive(active);
        panel.gameObject.SetActive(active);
        badge.gameObject.SetActive(active);
        badgeUnderlay.gameObject.SetActive(active);
        levelLine.gameObject.SetActive(active);
        // The bar is switched off even when the screen is being shown, since it belongs to the
        // claim and EnableProgressBar brings it in then.
        progressBar.transform.SetChildrenActive(false);
    }

    /// <summary>
    /// Runs on hiding as well as on showing, with screenState alone deciding. The main and claim
    /// buttons are off here; the fail screen switches them on by state, and otherwise the button
    /// sequence does it when its turn comes.
    /// </summary>
    public virtual void SetButtonsActive()
    {
        mainButton.gameObject.SetActive(false);
        claimButton.gameObject.SetActive(false);
        returnButton.gameObject.SetActive(screenState == GameOverScreenStates.Return);
        openButton.gameObject.SetActive(screenState == GameOverScreenStates.Open);
    }

    public virtual void OnAnimationStart()
    {
    }

    public virtual void UpdateTally()
    {
    }

    public virtual void HideBadge()
    {
        ViewHelper.DoFadeOut(badge, 0.3f);
        badgeText.DOFade(0f, 0.3f).SetEase(Ease.Linear);
        // the underlay and the level's line go with their badge instead of standing over the claim
        ViewHelper.DoFadeOut(badgeUnderlay, 0.3f);
        levelLine.DOFade(0f, 0.3f).SetEase(Ease.Linear);
    }

    public void SetHiddenState() => screenState = GameOverScreenStates.Hidden;

    public void PlayAnimationAfterDealy(float d) => StartCoroutine(AppearAfter(d));

    IEnumerator AppearAfter(float d)
    {
        // Gives null when no current screen is set, so having none both before and after the wait
        // counts as unchanged.
        GameScreens? Screen() => game.hasCurrentScreen ? game.currentScreen.screen : null;
        var screen = Screen();
        yield return new WaitForSeconds(d);
        // the player left for another screen during the wait: the game over does not come up over it
        if (Screen() != screen) yield break;
        Appear();
    }

    /// <summary>The appearance once the wait is over: state, badge, jingle and the sequence that ends with a button.</summary>
    public void Appear()
    {
        // a level load came first
        if (!game.hasGameOver) return;
        // The button that is popped in unless a case below replaces it: Saga, a first endless loss
        // and the endless tally keep it.
        var button = mainButton;
        var victory = game.gameOver.state == GameOverStates.Victory;
        switch (mode)
        {
            case GameModes.Saga:
                screenState = GameOverScreenStates.Saga;
                break;
            // Tested before the other endless cases: a loss with at least one life left is not the
            // end of the run, so it shows no points.
            case GameModes.Endless when !victory && game.hasLives && game.lives.value >= 1:
                screenState = GameOverScreenStates.EndlessFirstLoss;
                break;
            // The condition belongs to Endless alone; Daily shares the body unconditionally. This
            // case must stay above the bare Endless one, which would otherwise take completed runs
            // too.
            case GameModes.Endless when game.isEndlessRunCompleted:
            case GameModes.Daily:
                // With the bar already full before the run there is nothing to claim, so the
                // screen goes straight to the return button.
                screenState = IsTherePointsToGain ? GameOverScreenStates.Claim : GameOverScreenStates.Return;
                button = IsTherePointsToGain ? claimButton : returnButton;
                break;
            case GameModes.Endless:
                screenState = GameOverScreenStates.EndlessTally;
                break;
        }

        levelLine.text = LevelLine(_contexts);
        if (GetComponent<GameOverArrangement>() is { } arrangement)
        {
            // Both properties read screenState, so the arrangement can be worked out only after
            // the switch above. Without a points or reward area the compact form is used.
            arrangement.compact = !ShowPointsArea && !ShowRewardsArea;
            arrangement.Arrange();
        }
        SetActive(true);
        OnAnimationStart();
        if (_contexts.sound.hasSoundBank)
        {
            var bank = _contexts.sound.soundBank.obj;
            if ((victory ? bank.gameOverWin : bank.gameOverLoss) is { } jingle) _contexts.sound.ReplacePlayJingle(jingle);
        }
        StartPointsButtonSequence(button);
    }

    /// <summary>What the level was, as its lobby names it: the chapter and the level in it, the puzzle set and level, Daily, or the run's stage.</summary>
    public static string LevelLine(Contexts contexts)
    {
        var table = Localization.table;
        var refs = contexts.refs;
        var game = contexts.game;
        var mode = game.hasGameMode ? game.gameMode.mode : GameModes.None;
        var levels = refs.levelsManager.value;
        var level = refs.hasLoadedLevel ? refs.loadedLevel.asset : null;
        switch (mode)
        {
            // The pattern stores the chapter number while testing it; a level that belongs to no
            // chapter gives a negative number and falls through to the empty line.
            case GameModes.Saga when level != null && levels.GetChapterN(level) is var chapter && chapter >= 0:
                return Helpers.GetChapterNameLocalized(levels.sagaChapters[chapter]) + "  ·  "
                       + FormatPhrase.LevelOf.Format(table, levels.GetLevelIndexInChapter(level) + 1, levels.GetLevelsFromChapter(chapter).Count);
            case GameModes.Puzzle when level != null && levels.GetPuzzleLevelIndex(level) is var index && index >= 0:
                // Whole division gives the set and the remainder gives the place in it, both from
                // zero. If a set held 20 levels, index 45 would be set 2 and remainder 5, read by
                // the player as the third set, level 6.
                var set = index / LevelsManager.PUZZLE_SET_SIZE;
                var name = set < levels.puzzleChapters.Length ? PuzzleLobbyScreenController.PuzzleSetName(levels.puzzleChapters[set]) : "";
                // A set beyond the named chapters, or one with an empty name, is called by its
                // number instead.
                if (name.Length == 0) name = string.Format("{0} {1}", table.TranslateReported("SagaLobby/Set", "Set"), set + 1);
                return name + "  ·  " + string.Format("{0} {1}", table.TranslateReported("Buttons/Level", "Level"), index % LevelsManager.PUZZLE_SET_SIZE + 1);
            case GameModes.Daily:
                return table.TranslateReported("Menu/Daily", "Daily");
            case GameModes.Endless when refs.hasEndlessRunManager:
                // a stage won counts itself among those done; a level lost is one of the next stage's
                var stage = refs.endlessRunManager.obj.CurrentStage;
                // With CurrentStage at 3, a win reads as stage 3 and a loss as stage 4.
                var won = game.hasGameOver && game.gameOver.state == GameOverStates.Victory;
                return table.TranslateReported("Menu/Endless", "Endless") + "  ·  " + Tallies.Row("GameOver/Stage", won ? stage : stage + 1);
            default:
                return "";
        }
    }

    public void StartPointsButtonSequence(Button button)
    {
        // SetActive may already have switched this button on, so it is shrunk to nothing at once;
        // otherwise it would stand at full size through the whole tally before popping in.
        button.transform.localScale = Vector3.Zero;
        var s = Tweens.Sequence();
        pointsSequence = s;
        if (ShowPointsArea || ShowRewardsArea)
        {
            // Must come before the sequences are built, since it sets the row values and the
            // _subtotal used for the start and length of the count.
            UpdateTally();
            // The screens' SetActive shows this area only for points, so the chapter reward relies
            // on its being switched on here.
            pointsAreaController.gameObject.SetActive(true);
            pointsAreaController.HideBeforeFadeIn();
            if (ShowPointsArea)
            {
                s.Append(pointsAreaController.GetTallyFadeInSequence(0.5f, 0.3f, 0.3f));
                var points = game.RunPoints;
                // Counts from the total without this subtotal up to the full run points. With 130
                // points and a subtotal of 50 it runs from 80 to 130 in 50 * 1.25 / 90 + 0.5,
                // about 1.2 seconds.
                s.Append(pointsAreaController.GetPointsGrowSequence(points - _subtotal, points, GrowTime(_subtotal)));
            }
            else
            {
                pointsAreaController.SetReward();
                s.Append(pointsAreaController.GetRewardFadeInSequence(1f, 0.3f));
            }
        }
        else s.AppendInterval(ButtonInterval);

        s.Append(GetButtonInSequence(button));
        s.Play();
    }

    /// <summary>How long the total takes to count a subtotal up: from 0.5 s towards 1.75 s.</summary>
    public static float GrowTime(int subtotal) => subtotal * 1.25f / (subtotal + 40) + 0.5f;

    public Sequence GetButtonInSequence(Button button)
    {
        var s = Tweens.Sequence();
        // On the menu an empty sequence is returned, so callers can append it without a check and
        // no button appears. The screen is read when the sequence is built, not when it plays.
        if (game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Menu) return s;
        // Switched on in a callback, so the button stays off until the steps before it have
        // played.
        s.AppendCallback(() =>
        {
            button.gameObject.SetActive(true);
            button.transform.localScale = Vector3.Zero;
        });
        // Overshoots to 1.15 and settles back to 1, which makes the pop.
        s.Append(button.transform.DOScale(1.15f, 0.2f));
        s.Append(button.transform.DOScale(1f, 0.03f));
        return s;
    }

    public void OnAnyClaimPressed(InputEntity entity)
    {
        if (shown) ClaimPoints();
    }

    /// <summary>
    /// The run points are only animated here; nothing in this method adds them to the total. The
    /// timeline is half a second for the bar to fade in and the total to slide, then the flight,
    /// then the filling of the bar, then a card or the return button.
    /// </summary>
    public void ClaimPoints()
    {
        EnableProgressBar();
        HideBadge();
        pointsAreaController.SlideMiddle(0.5f);
        claimButton.gameObject.SetActive(false);

        // A run of 130 points with a subtotal of 50 sends max(50 / 50 + 10, 12) = 12 points; a run
        // of 60 with a subtotal of 40 sends 40 / 5 + 1 = 9.
        var n = GetNProjectiles(game.RunPoints, _subtotal);
        const float t = ProjectileFlight;
        var queue = GetProgressBarQueue();
        var s = Tweens.Sequence();
        s.AppendInterval(0.5f);
        s.AppendCallback(() => game.CreateEntity().AddPointsBlast(pointsAreaController.total.valueLabel.rectTransform,
            progressBar.pointsPic.rectTransform, n, t));
        // Waits 1.275 of the flight's 1.5 seconds, so the bar starts to move just before that time
        // is up.
        s.AppendInterval(t * 0.85f);
        // The fill lasts longer the more points fly: 12 of them give 1.5 + 0.18 = 1.68 seconds.
        // The card reveal below is given the same length so that it keeps step with the bar.
        s.AppendCallback(() => progressBar.AnimateProgress(queue, t + n * 0.015f));
        if (refs.hasUnrevealedUnlocks && refs.unrevealedUnlocks.cardNames.Length > 0) AppendCardReveal(s, queue, t + n * 0.015f);
        else s.Append(GetButtonInSequence(returnButton).OnComplete(() => screenState = GameOverScreenStates.Return));
        s.Play();
    }

    public void EnableProgressBar()
    {
        var unlocks = refs.unlocksManager.value;
        // The bar has to start where it stood before the run, so the run's points are taken off a
        // total that already includes them.
        var before = (game.hasTotalPoints ? game.totalPoints.value : 0) - game.RunPoints;
        progressBar.transform.SetParent(progressBarRoot, false);
        progressBar.transform.localPosition = Vector3.Zero;
        var threshold = unlocks.GetThreshold(before);
        // A threshold of zero shows a full bar, which also avoids dividing by it. The cast keeps
        // the division from being cut to a whole number.
        progressBar.Set(threshold > 0 ? unlocks.GetPointOnLevel(before) / (float)threshold : 1f);
        progressBar.FadeIn(0.5f);
    }

    /// <summary>How many points fly from the total into the bar.</summary>
    public static int GetNProjectiles(int runPoints, int subtotal) =>
        runPoints >= 100 ? Math.Max(subtotal / 50 + 10, 12) : subtotal / 5 + 1;

    /// <summary>The bar's fills, one (from, to) per unlock level the claim passes through.</summary>
    public List<(float from, float to)> GetProgressBarQueue()
    {
        var total = game.hasTotalPoints ? game.totalPoints.value : 0;
        return GetProgressBarQueue(refs.unlocksManager.value, total - game.RunPoints, total);
    }

    /// <summary>
    /// Lists the fills between two totals. If p0 lies 80 points into a level of 100 and p1 30
    /// points into the next level of 150, the result is (0.8, 1) and (0, 0.2): levels passed
    /// through end at 1 and later ones start at 0.
    /// </summary>
    public static List<(float from, float to)> GetProgressBarQueue(UnlocksManager unlocks, int p0, int p1)
    {
        var queue = new List<(float, float)>();
        var levels = unlocks.unlocksStructure.thresholdRewards;
        var u0 = unlocks.GetUnlockedLevel(p0);
        var u1 = unlocks.GetUnlockedLevel(p1);
        // Capped at the last level that exists. When p1 is past it, k never equals u1 and the last
        // fill runs to 1; when p0 is past it too, the queue is empty.
        for (var k = u0; k <= Math.Min(u1, levels.Count - 1); k++)
        {
            var threshold = (float)levels[k].threshold;
            var from = k == u0 ? unlocks.GetPointOnLevel(p0) / threshold : 0f;
            var to = k == u1 ? unlocks.GetPointOnLevel(p1) / threshold : 1f;
            queue.Add((from, to));
        }
        return queue;
    }

    /// <summary>
    /// Times the card to the first fill, whose share of t is d. For fills (0.8, 1) and (0, 0.2)
    /// with t at 1.68, d is 0.84: the card lights up after 0.5 seconds and leaves 0.84 seconds
    /// later. An empty or motionless queue makes d equal t, so no division by zero occurs and the
    /// second wait is zero.
    /// </summary>
    public void AppendCardReveal(Sequence s, List<(float from, float to)> queue, float t)
    {
        var sum = queue.Sum(q => q.to - q.from);
        var d = queue.Count > 0 && sum > 0 ? (queue[0].to - queue[0].from) * t / sum : t;
        s.AppendInterval(0.6f * d);
        s.AppendCallback(HighlightCard);
        s.AppendInterval(t - d);
        s.AppendCallback(StartCardReveal);
    }

    /// <summary>
    /// Lays the real card exactly over the bar's goal picture before showing it, so it seems to be
    /// that picture; StartCardReveal then moves it on from there. The punch is a share of the
    /// card's own scale, so it suits a small card.
    /// </summary>
    public void HighlightCard()
    {
        var card = progressBar.cardReward.transform;
        var goal = progressBar.cardGoalPic.transform;
        card.position = goal.position;
        card.localScale = goal.localScale;
        card.localRotation = goal.localRotation;
        card.gameObject.SetActive(true);
        card.DOPunchScale(card.localScale * 0.15f, 0.33f, 0, 0);
    }

    public void StartCardReveal()
    {
        var card = progressBar.cardReward;
        var s = Tweens.Sequence();
        s.AppendCallback(() => card.SetSide(false));
        s.AppendCallback(() =>
        {
            if (_contexts.sound.hasSoundBank && refs.hasSoundManager)
                refs.soundManager.obj.CreatePlaySoundEntity(_contexts.sound.soundBank.obj.cardRewardMoveIn, true);
        });
        s.Append(card.transform.DOScale(1f, RevealTime).SetEase(Ease.InOutCubic));
        // Joined to the scaling, so growth, movement and turning run together for RevealTime
        // rather than one after another.
        s.Join(card.transform.DOLocalMove(Vector3.Zero, RevealTime).SetEase(Ease.InOutCubic));
        s.Join(card.transform.DOLocalRotate(0f, RevealTime).SetEase(Ease.InOutCubic));
        // Placed by time from the start of the sequence: the bar begins to fade a third of the way
        // into the move and takes another third to go.
        s.InsertCallback(RevealTime / 3, () => FadeOutForReveal(RevealTime / 3));
        // Taken once, before any card is turned, because OnAnyOpenPressed shortens the list with
        // each press and the caption still needs the full count.
        _revealCount = refs.hasUnrevealedUnlocks ? refs.unrevealedUnlocks.cardNames.Length : 1;
        s.AppendCallback(() => progressBar.ShowUnlocked(1, _revealCount));
        s.Append(GetButtonInSequence(openButton));
        s.Play();
    }

    // how many cards the reveal turns, for its caption
    int _revealCount = 1;

    public void FadeOutForReveal(float t)
    {
        progressBar.FadeOut(t);
        pointsAreaController.gameObject.SetActive(false);
    }

    /// <summary>
    /// Each press turns the first waiting card and drops it from the list. The button stays until
    /// the last card, when the return button replaces it after the flip.
    /// </summary>
    public void OnAnyOpenPressed(InputEntity entity)
    {
        if (!shown) return;
        // With no card left to turn, the press leads to the menu instead; the mode is cleared
        // before the screen changes.
        if (!refs.hasUnrevealedUnlocks)
        {
            game.ReplaceGameMode(GameModes.None);
            game.ReplaceCurrentScreen(GameScreens.Menu);
            return;
        }

        var names = refs.unrevealedUnlocks.cardNames;
        // For three cards the list shrinks 3, 2, 1 while the count stays 3, giving 1 of 3, 2 of 3
        // and 3 of 3. The maximums keep the numbers sensible if the list is longer than the stored
        // count.
        progressBar.ShowUnlocked(Math.Max(1, _revealCount - names.Length + 1), Math.Max(_revealCount, names.Length));
        var card = progressBar.cardReward;
        card.SetCard(refs.viewManager.value.GetCardAssetByID(names[0]));
        var flip = card.DoFlipFaceUp();
        if (names.Length > 1) refs.ReplaceUnrevealedUnlocks(names[1..]);
        else
        {
            // The component is removed rather than left with an empty list, since its presence is
            // what tells a press that a card is waiting.
            refs.RemoveUnrevealedUnlocks();
            openButton.gameObject.SetActive(false);
            flip.Append(GetButtonInSequence(returnButton));
        }
        flip.Play();
    }
}

/// <summary>The win screen: comes up after a win, except inside the first Saga chapter, where the next level follows by itself.</summary>
public sealed class WinScreenController : GameOverScreenController, IAnyNextWinScreenPressedListener, IAnyOnEndlessStageCompletedScreenPressedListener
{
    /// <summary>The first chapter's wait before the next level, as a share of the screen's delay.</summary>
    public const float NextLevelDelayShare = 1.33f;

    protected override void SetUp()
    {
        base.SetUp();
        var input = _contexts.input.CreateEntity();
        input.AddAnyNextWinScreenPressedListener(this);
        input.AddAnyOnEndlessStageCompletedScreenPressedListener(this);
    }

    public override void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        if (state != GameOverStates.Victory) return;
        // A single endless level won inside a stage brings up no screen; only the win that
        // completes the stage does.
        if (mode == GameModes.Endless && !game.isEndlessStageCompleted) return;
        // Chapter 0 is the first one. Its last level is let through to the normal screen, which
        // then shows the chapter's reward.
        if (mode == GameModes.Saga && refs.hasLoadedLevel && refs.levelsManager.value.GetChapterN(refs.loadedLevel.asset) == 0 && !refs.isLastLevelInChapter)
        {
            // With the default delay of 1 second, the next level follows after 1.33 seconds.
            StartCoroutine(LoadNextLevelAfterDelay(delay * NextLevelDelayShare));
            return;
        }

        base.OnAnyGameOver(entity, state);
        badgeText.text = Localization.table.TranslateReported("GameOver/Victory", "Victory!");
        PlayAnimationAfterDealy(delay);
    }

    public IEnumerator LoadNextLevelAfterDelay(float d)
    {
        yield return new WaitForSeconds(d);
        EffectSounds.Play(_contexts, b => b.loadNext);
        // The saved progress is read after the wait, and the load is requested through a new
        // entity rather than carried out here.
        game.CreateEntity().AddLoadLevel(refs.sagaProgression.obj.currentLevel);
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        pointsAreaController.gameObject.SetActive(active && ShowPointsArea);
        SetButtonsActive();
    }

    public void OnAnyNextWinScreenPressed(InputEntity entity) => SetActive(false);

    public void OnAnyOnEndlessStageCompletedScreenPressed(InputEntity entity) => SetActive(false);

    public override void UpdateTally()
    {
        if (mode == GameModes.Daily) DailyTally();
        else StageCompletedTally();
    }

    public void DailyTally()
    {
        // The turn number is one ahead of the count shown: 8 reads as 7 turns, and a missing
        // number reads as 0.
        var turns = (game.hasTurnNumber ? game.turnNumber.value : 1) - 1;
        var dead = Tallies.DeadCards(_contexts);
        var daily = refs.dailyRunManager.obj;
        pointsAreaController.tallies[0].SetCoefficient(Tallies.Row("GameOver/Turns", turns), daily.GetTurnsCoefficient());
        pointsAreaController.tallies[1].SetValue(Tallies.Row("GameOver/Cards", dead), dead);
        _subtotal = daily.RunPoints;
        // A daily run is scored as a whole, so its subtotal is all of its points and the total
        // starts from nothing.
        pointsAreaController.total.SetTotalPoints(0);
    }

    /// <summary>
    /// Stage 2 with a hero of rank 3 gives 60 + 30 = 90. If the run then stands at 200 points, the
    /// total starts at 110 and counts up to 200. A hero that is missing or has no rank counts as 0.
    /// </summary>
    public void StageCompletedTally()
    {
        var s = refs.endlessRunManager.obj.CurrentStage;
        var r = game.heroEntity is { hasRank: true } hero ? hero.rank.value : 0;
        pointsAreaController.tallies[0].SetValue(Tallies.Row("GameOver/Stage", s), 20 * s + 20);
        pointsAreaController.tallies[1].SetValue(Tallies.Row("GameOver/Energy", r), 10 * r);
        _subtotal = 10 * r + 20 * s + 20;
        pointsAreaController.total.SetTotalPoints(refs.endlessRunManager.obj.runPoints - _subtotal);
    }
}

/// <summary>The fail screen: Restart while the run goes on, the points of a finished run otherwise.</summary>
public sealed class FailScreenController : GameOverScreenController
{
    public Image eyePic = null!;

    public override void OnAnyGameOver(GameEntity entity, GameOverStates state)
    {
        if (state == GameOverStates.Victory) return;
        base.OnAnyGameOver(entity, state);
        badgeText.text = Localization.table.TranslateReported(state == GameOverStates.OutOfEnergy ? "GameOver/OutOfEnergy" : "GameOver/NoHopeLeft");
        // a defeat raised by the in-game restart comes up at once
        PlayAnimationAfterDealy(_contexts.input.isRestartInGamePressed ? 0f : delay);
    }

    /// <summary>
    /// The two losses after which the level can be played again: they offer the main button and the
    /// eye, and have no points area.
    /// </summary>
    bool keepsEye => screenState is GameOverScreenStates.Saga or GameOverScreenStates.EndlessFirstLoss;

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        eyePic.gameObject.SetActive(active && keepsEye);
        pointsAreaController.gameObject.SetActive(active && ShowPointsArea);
        SetButtonsActive();
    }

    public override void SetButtonsActive()
    {
        base.SetButtonsActive();
        // The base method has just switched both buttons off, so these lines must follow it.
        mainButton.gameObject.SetActive(keepsEye);
        claimButton.gameObject.SetActive(screenState == GameOverScreenStates.EndlessTally);
    }

    public override void UpdateTally()
    {
        if (mode == GameModes.Endless) EndlessTally();
        else if (mode == GameModes.Daily) DailyTally();
    }

    /// <summary>
    /// Each level beaten in the unfinished stage is worth 10, so 4 levels add 40 to a total that
    /// starts 40 below the run points. The heading set by OnAnyGameOver is replaced here, as the
    /// tally is filled after it.
    /// </summary>
    public void EndlessTally()
    {
        var n = refs.endlessRunManager.obj.GetNLevelsBeatenInStage();
        pointsAreaController.tallies[0].SetValue(Tallies.Row("GameOver/Level", n), 10 * n);
        _subtotal = 10 * n;
        pointsAreaController.total.SetTotalPoints(game.RunPoints - _subtotal);
        badgeText.text = Localization.table.TranslateReported("GameOver/GameOver");
    }

    public void DailyTally()
    {
        var dead = Tallies.DeadCards(_contexts);
        pointsAreaController.tallies[0].SetValue(Tallies.Row("GameOver/Cards", dead), dead);
        // Every dead card counts one point, and the total starts from zero as on the daily win.
        _subtotal = dead;
        pointsAreaController.total.SetTotalPoints(0);
        badgeText.text = Localization.table.TranslateReported("GameOver/GameOver");
    }

    public override void HideBadge()
    {
        base.HideBadge();
        eyePic.gameObject.SetActive(false);
    }

    /// <summary>The eye: hides the screen to look at the board, and brings it back.</summary>
    public void HideShowKeepEye(bool show)
    {
        // Calls the base version so that the eye picture is left alone; this class's own SetActive
        // would hide it too, and nothing would be left to press to bring the screen back.
        base.SetActive(show);
        mainButton.gameObject.SetActive(show);
        pointsAreaController.gameObject.SetActive(show && ShowPointsArea);
    }

    bool _eyeOpen = true;

    /// <summary>The eye button's action: each press hides or brings back the screen.</summary>
    public void ToggleEye()
    {
        _eyeOpen = !_eyeOpen;
        HideShowKeepEye(_eyeOpen);
    }
}

/// <summary>The rows' labels and counts shared by the two screens.</summary>
public static class Tallies
{
    public static string Row(string phrase, int n) =>
        string.Format("{0} {1}", Localization.table.TranslateReported(phrase), n);

    /// <summary>The cards that died this game.</summary>
    public static int DeadCards(Contexts contexts)
    {
        // The count is kept as a counter on the entity of the death resource; no such entity, or
        // one without a counter, means 0 cards.
        var counter = contexts.game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.deathCount);
        return counter is { hasCounter: true } c ? c.counter.value : 0;
    }
}
