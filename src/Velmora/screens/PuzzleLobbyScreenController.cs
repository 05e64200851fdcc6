using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The puzzle lobby: one set of 24 levels at a time. Won levels are light, the selected one pulses, Play names the
/// level it opens, and the set's reward card turns face up once 20 of its levels are won.
/// </summary>
public sealed class PuzzleLobbyScreenController : Behaviour, IAnyCurrentScreenListener, IAnyCurrentPuzzleSetListener, IAnyPuzzleProgressionListener,
    IAnyUpdateLanguageListener
{
    public const int Rows = 4, PerRow = 6;

    public GameObject background = null!;
    public RectTransform topBanner = null!, bottomBanner = null!;
    public UIText topBannerText = null!, setCaption = null!, levelName = null!, rewardCaption = null!;
    public Button playButton = null!, leftButton = null!, rightButton = null!;
    public UIText playText = null!;
    public SimpleProgressBar progressBar = null!;
    public GameObject currentSetPanel = null!;
    public RectTransform chapterPanelsRoot = null!;
    public CardRewardController puzzleReward = null!;
    public Button rewardButton = null!;
    public PuzzleLevelListController levelList = null!;
    public UITooltipZoomController? uiTooltipZoom;
    readonly List<LevelButtonController> _levelButtons = [];
    // the sets whose reward this lobby has shown face down: it turns over before the player's eyes when won
    readonly HashSet<int> _rewardSeenHidden = [];
    Sequence _flip;
    bool _created;
    Contexts _contexts = null!;

    public IReadOnlyList<LevelButtonController> levelButtons => _levelButtons;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyCurrentScreenListener(this);
        holder.AddAnyCurrentPuzzleSetListener(this);
        _contexts.refs.CreateEntity().AddAnyPuzzleProgressionListener(this);
        _contexts.input.CreateEntity().AddAnyUpdateLanguageListener(this);
    }

    protected override void Start() => CreatePuzzleButtons();

    GameContext game => _contexts.game;
    RefsContext refs => _contexts.refs;
    bool shown => game.hasCurrentScreen && game.currentScreen.screen == GameScreens.PuzzleLobby;
    int set => game.hasCurrentPuzzleSet ? game.currentPuzzleSet.value : 0;
    int setCount => refs.hasPuzzleProgression ? refs.puzzleProgression.obj.levelsCompletion.Count : 0;

    /// <summary>Which levels of the current set are won; none while the catalogue has no set.</summary>
    public bool[] CurrentSet
    {
        get
        {
            var won = new bool[PuzzleProgression.setLength];
            if (!refs.hasPuzzleProgression) return won;
            for (var k = 0; k < won.Length; k++) won[k] = refs.puzzleProgression.obj.IsLevelWon(set, k);
            return won;
        }
    }

    public bool RewardUnlocked => CurrentSet.Count(w => w) >= PuzzleProgression.completionThreshold;

    public void CreatePuzzleButtons()
    {
        if (_created) return;
        _created = true;
        for (var i = 0; i < Rows; i++) CreateChapterPanel(i);
        playText.text = Localization.table.TranslateReported("Buttons/Play", "Play");
    }

    public void CreateChapterPanel(int row)
    {
        var panel = chapterPanelsRoot.Box("Row" + row, Place.Top, 6 * 148, 128);
        panel.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 6 * 148; e.preferredHeight = 128; });
        panel.Row(spacing: 20);
        for (var j = 0; j < PerRow; j++)
        {
            var k = row * PerRow + j;
            var b = Screens.LevelButton(panel, "Level" + (k + 1), (k + 1).ToString(CultureInfo.InvariantCulture), 128);
            b.button.onClick.AddListener(() => LevelPressed(k));
            _levelButtons.Add(b);
        }
    }

    /// <summary>
    /// A level's button: the level is loaded afresh at once, and becomes the selected one, so that Play continues it
    /// when the player comes back to the lobby.
    /// </summary>
    public void LevelPressed(int k)
    {
        if (k < 0 || k >= PuzzleProgression.setLength || set >= setCount) return;
        game.ReplaceCurrentPuzzleLevelInSet(k);
        EffectSounds.Play(_contexts, b => b.buttonPlayNextGold);
        GameController.instance.LoadLevelPuzzle(k);
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        var visible = screen == GameScreens.PuzzleLobby;
        SetVisibility(visible);
        if (!visible) return;
        CreatePuzzleButtons();
        ShowSet(set);
        if (RewardUnlocked && refs.hasTutorialManager && refs.tutorialManager.value.explainVariants is { } step) game.ReplaceTutorial(step);
    }

    public void OnAnyCurrentPuzzleSet(GameEntity entity, int value)
    {
        if (!_created) return;
        for (var i = 0; i < _levelButtons.Count; i++)
        {
            var node = _levelButtons[i].transform;
            _levelButtons[i].DOKill(true);
            node.DOKill(true);
            node.DOPunchScale(new Vector3(0.02f, 0.02f, 0.02f), i * 0.02f % 6 + 0.1f, 0, 1).OnComplete(() => node.localScale = Vector3.One);
        }
        ShowSet(value);
    }

    // the set's texts in the language just chosen
    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (_created && shown) ShowSet(set);
    }

    public void OnAnyPuzzleProgression(RefsEntity entity, PuzzleProgression obj)
    {
        if (!_created) return;
        Refresh();
    }

    void ShowSet(int v)
    {
        topBannerText.text = string.Format("{0} {1}", Localization.table.TranslateReported("SagaLobby/Set", "Set"), v + 1);
        // under the ribbon, the set's name; a set without one tells where it stands among the sets
        var chapters = refs.levelsManager.value.puzzleChapters;
        var name = v < chapters.Length ? PuzzleSetName(chapters[v]) : "";
        setCaption.text = name.Length > 0 ? name : FormatPhrase.PuzzleSetOf.Format(Localization.table, v + 1, Math.Max(1, setCount));
        var unlocks = refs.unlocksManager.value.puzzleUnlocks;
        // a set without a reward card shows no reward panel
        bottomBanner.gameObject.SetActive(v < unlocks.Count);
        if (v < unlocks.Count)
        {
            puzzleReward.SetCard(unlocks[v]);
        }
        leftButton.interactable = v != 0;
        rightButton.interactable = v + 1 < setCount;
        Refresh();
    }

    /// <summary>The display name of a puzzle set stored as three ordering characters and a name: the phrase "PuzzleLobby/Name".</summary>
    public static string PuzzleSetName(string chapter)
    {
        if (chapter.Length < 4) return "";
        var rest = chapter[3..];
        return Localization.table.TranslateReported("PuzzleLobby/" + rest.FirstCharToUpper(), rest.FirstCharToUpper());
    }

    /// <summary>The name of a puzzle level in the phrase table, under "PuzzleLevels/" and the level's asset name.</summary>
    public static string PuzzleLevelName(LevelAsset level) => Localization.table.TranslateReported("PuzzleLevels/" + level.name, "");

    void Refresh()
    {
        if (!_created || setCount == 0) return;
        var won = CurrentSet;
        var f = Array.IndexOf(won, false);
        var selected = game.hasCurrentPuzzleLevelInSet ? game.currentPuzzleLevelInSet.value : -1;
        // a level picked and not won yet stays selected; a won one gives way to the first one still to win
        if (!(selected >= 0 && selected < won.Length && selected != f && !won[selected])) selected = f;
        game.ReplaceCurrentPuzzleLevelInSet(selected);
        for (var k = 0; k < _levelButtons.Count; k++)
        {
            _levelButtons[k].SetColor(won[k]);
            _levelButtons[k].DoHighlight(k == selected);
        }

        var a = won.Count(w => w);
        var threshold = PuzzleProgression.completionThreshold;
        var unlocked = a >= threshold;
        progressBar.gameObject.SetActive(!unlocked);
        progressBar.UpdateBar(Math.Min(1f, a / (float)threshold));
        rewardCaption.text = unlocked
            ? Localization.table.TranslateReported("PuzzleLobby/RewardWon", "The set's card is yours")
            : FormatPhrase.PuzzleRewardProgress.Format(Localization.table, a, threshold);
        ShowReward(unlocked);
        playText.text = GetPlayButtonText(selected);
        var level = selected >= 0 ? refs.levelsManager.value.GetCurrentPuzzleLevel(set, selected) : null;
        levelName.text = level != null ? LevelTitle(selected, level)
            : refs.puzzleProgression.obj.GetChapterWithIncompleteLevels() < 0
                ? Localization.table.TranslateReported("PuzzleLobby/EveryPuzzleWon", "Every puzzle is won!")
                : Localization.table.TranslateReported("PuzzleLobby/AllWon", "Every level of this set is won");
    }

    static string LevelTitle(int k, LevelAsset level)
    {
        var number = string.Format("{0} {1}", Localization.table.TranslateReported("Buttons/Level", "Level"), k + 1);
        var name = PuzzleLevelName(level);
        return name.Length > 0 ? number + ": " + name : number;
    }

    void ShowReward(bool unlocked)
    {
        if (!bottomBanner.gameObject.activeSelf) return;
        var v = set;
        if (!unlocked)
        {
            puzzleReward.SetSide(false);
            // the back alone: the reveal's glow belongs to the game-over screen
            puzzleReward.glow.gameObject.SetActive(false);
            if (shown) _rewardSeenHidden.Add(v);
            PressableSide();
            return;
        }
        if (_rewardSeenHidden.Contains(v))
        {
            // won since the lobby last showed it face down: it turns over once, when the lobby shows it again
            if (!shown) return;
            _rewardSeenHidden.Remove(v);
            puzzleReward.SetSide(false);
            puzzleReward.glow.gameObject.SetActive(false);
            _flip = puzzleReward.DoFlipFaceUp().OnComplete(PressableSide);
            _flip.Play();
            PressableSide();
            return;
        }
        if (!_flip.IsPlaying()) puzzleReward.SetSide(true);
        PressableSide();
    }

    // the side that shows is the picture the reward's button presses and darkens
    void PressableSide() => rewardButton.targetGraphic = puzzleReward.faceUp ? puzzleReward.faceBackground : puzzleReward.hiddenBack;

    /// <summary>Play's text: "Continue" for the selected level while it is loaded, "Next" once the set is won, else the level.</summary>
    public string GetPlayButtonText(int s)
    {
        var table = Localization.table;
        var current = s < 0 ? null : refs.levelsManager.value.GetCurrentPuzzleLevel(set, s);
        if (refs.hasLoadedLevel && current != null && ReferenceEquals(refs.loadedLevel.asset, current) && !game.hasGameOver)
            return table.TranslateReported("Buttons/Continue", "Continue");
        if (s < 0) return table.TranslateReported("Buttons/Next", "Next");
        return string.Format("{0} {1}", table.TranslateReported("Buttons/Level", "Level"), s + 1);
    }

    /// <summary>The reward card: enlarged once won, else it trembles.</summary>
    public void RewardCardClicked()
    {
        if (RewardUnlocked && puzzleReward.faceUp)
        {
            uiTooltipZoom ??= Frame.Current.scene.FindObjectOfType<UITooltipZoomController>();
            uiTooltipZoom?.ZoomCardFromOriginal(puzzleReward);
            return;
        }
        puzzleReward.transform.DOKill(true);
        ViewHelper.GetTrembleSequence(puzzleReward.transform).Play();
    }

    public void SetVisibility(bool active)
    {
        transform.SetChildrenActive(active);
        levelList.scrollView.SetActive(false);
    }
}
