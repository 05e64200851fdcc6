using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// The puzzle lobby: the set's ribbon between its arrows with the set's name under it, the grid of its 24 levels, the
// selected level's name, the set's reward card with the bar towards it, and Play.
public sealed partial class Screens
{
    public PuzzleLobbyScreenController puzzleLobby = null!;

    const float LevelButtonSize = 128, LevelButtonGap = 20;
    // the grid's panel holds the four rows and, under them, the selected level's name
    const float GridWidth = 960, GridHeight = 4 * LevelButtonSize + 3 * LevelButtonGap + 180;
    const float RewardWidth = 240;

    PuzzleLobbyScreenController BuildPuzzleLobby(RectTransform canvas)
    {
        var root = canvas.Fill("PuzzleLobby");
        Backdrop(root, ScreenArt.Hour.Day);
        var c = root.gameObject.AddComponent<PuzzleLobbyScreenController>();
        c.background = root.Find("Backdrop")!.gameObject;

        // the set's ribbon; with the developer shortcuts on, a tap opens the list of every puzzle level
        var banner = root.Box("SetBanner", Place.Top, 760, 210, y: -150);
        c.topBanner = banner;
        banner.Picture(ScreenArt.Ribbon, preserveAspect: false).raycastTarget = true;
        c.topBannerText = banner.Box("Text", Place.Centre, 540, 110, y: 14).Text("", TextStyle.Title);
        c.topBannerText.color = Color.FromBytes(0xFF, 0xF0, 0xC8);
        var caption = root.Box("SetCaption", Place.Top, 760, 60, y: -366).Text("", TextStyle.Caption);
        caption.color = theme.darkTextColor;
        c.setCaption = caption;
        c.leftButton = root.Button("SetLeft", Place.TopLeft, 120, 120, "Buttons/BackArrow", () => buttons.ChangeCurrentPuzzleSet(-1), x: 20, y: -196);
        c.rightButton = root.Button("SetRight", Place.TopRight, 120, 120, "Buttons/NextArrow", () => buttons.ChangeCurrentPuzzleSet(1), x: -20, y: -196);

        // the grid: four rows of six, on a panel that lets the backdrop show through
        var panel = root.Box("CurrentSet", Place.Top, GridWidth, GridHeight, y: -440).Panel(PanelLook.Window);
        panel.GetComponent<Image>()!.color = theme.windowColor.WithAlpha(0.82f);
        c.currentSetPanel = panel.gameObject;
        c.chapterPanelsRoot = panel.Box("Rows", Place.Top, 900, 4 * LevelButtonSize + 3 * LevelButtonGap, y: -40);
        c.chapterPanelsRoot.Column(spacing: LevelButtonGap, align: TextAnchor.MiddleCenter);
        c.levelName = panel.Box("LevelName", Place.Bottom, 900, 80, y: 24).Text("", TextStyle.Heading);
        c.levelName.color = Color.FromBytes(0xFF, 0xF0, 0xC8);

        // the reward: the card on the left, the bar towards it on the right
        var reward = root.Box("Reward", Place.Top, 960, 370, y: -1222).Panel(PanelLook.Panel);
        reward.GetComponent<Image>()!.color = theme.barColor.WithAlpha(0.72f);
        c.bottomBanner = reward;
        c.puzzleReward = CardRewardController.Build(reward.Box("RewardCard", Place.Left, RewardWidth, 340, x: 30), "RewardCard", RewardWidth);
        foreach (var g in new Graphic[] { c.puzzleReward.hiddenBack, c.puzzleReward.faceBackground }) g.raycastTarget = true;
        c.rewardButton = c.puzzleReward.gameObject.AddComponent<Button>();
        c.rewardButton.targetGraphic = c.puzzleReward.hiddenBack;
        c.rewardButton.onClick.AddListener(c.RewardCardClicked);
        c.rewardCaption = reward.Box("RewardCaption", Place.TopRight, 620, 150, x: -30, y: -50).Text("", TextStyle.Body);
        c.progressBar = BuildSimpleProgressBar(reward.Box("Bar", Place.BottomRight, 620, 90, x: -30, y: 60));

        c.playButton = root.Button("Play", Place.Bottom, MainWidth, 150, "Buttons/Play", buttons.PlayButtonPressed, y: 150);
        c.playButton.gameObject.AddComponent<ButtonScaleDown>();
        var label = c.playButton.transform.Find("Label")!;
        // its text names the level it opens
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.playText = label.GetComponent<UIText>()!;
        c.levelList = BuildPuzzleLevelList(root);
        banner.gameObject.AddComponent<Button>().onClick.AddListener(c.levelList.ToggleMenu);

        // wide: the ribbon, the grid and the level's name on the left; the reward and Play on the right
        const float left = -520, right = 760;
        root.gameObject.AddComponent<Orientation>()
            .Add(banner, new(Place.Top, 760, 210, y: -150), new(Place.Centre, 760, 210, x: left, y: 580))
            .Add(caption.rectTransform, new(Place.Top, 760, 60, y: -366), new(Place.Centre, 760, 60, x: left, y: 430))
            .Add(c.leftButton.rectTransform!, new(Place.TopLeft, 120, 120, x: 20, y: -196), new(Place.Centre, 120, 120, x: left - 520, y: 580))
            .Add(c.rightButton.rectTransform!, new(Place.TopRight, 120, 120, x: -20, y: -196), new(Place.Centre, 120, 120, x: left + 520, y: 580))
            .Add(panel, new(Place.Top, GridWidth, GridHeight, y: -440), new(Place.Centre, GridWidth, GridHeight, x: left, y: -80))
            .Add(reward, new(Place.Top, 960, 370, y: -1222), new(Place.Centre, 960, 370, x: right, y: 100))
            .Add(c.playButton.rectTransform!, new(Place.Bottom, MainWidth, 150, y: 150), new(Place.Centre, MainWidth, 150, x: right, y: -300));
        c.SetVisibility(false);
        return c;
    }

    SimpleProgressBar BuildSimpleProgressBar(RectTransform box)
    {
        var bar = box.gameObject.AddComponent<SimpleProgressBar>();
        var back = box.Box("Back", Place.Left, 460, 50).Panel(PanelLook.Panel);
        bar.barBack = back.GetComponent<Image>()!;
        bar.barBack.color = theme.barColor;
        bar.barFill = back.Box("Fill", Place.Left, 0, 50).Panel(PanelLook.Panel).GetComponent<Image>()!;
        bar.barFill.color = theme.accentColor;
        bar.percentLabel = box.Box("Percent", Place.Right, 150, 70).Text("0%", TextStyle.Heading, TextAlign.Right);
        bar.percentLabel.color = theme.accentColor;
        return bar;
    }

    static PuzzleLevelListController BuildPuzzleLevelList(RectTransform root)
    {
        var view = root.Box("PuzzleLevelList", Place.Centre, 1000, 1400).Panel(PanelLook.Window);
        var list = view.gameObject.AddComponent<PuzzleLevelListController>();
        list.scrollView = view.gameObject;
        list.chapterPanelsRoot = ScrolledColumn(view, 960, 20).content;
        view.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A square level button: its number on a face that is light once the level is won, and a pulsing frame.</summary>
    internal static LevelButtonController LevelButton(RectTransform parent, string name, string number, float size)
    {
        var b = parent.TextButton(name, Place.Centre, size, size, number);
        b.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = size; e.preferredHeight = size; });
        var c = b.gameObject.AddComponent<LevelButtonController>();
        c.back = b.GetComponent<Image>()!;
        c.button = b;
        c.label = b.transform.Find("Label")!.GetComponent<UIText>()!;
        c.highlight = b.rectTransform!.Box("Highlight", Place.Centre, size + 18, size + 18).Picture(LevelButtonController.Frame, theme.accentColor, preserveAspect: false);
        c.highlight.gameObject.SetActive(false);
        c.SetColor(false);
        return c;
    }
}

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

/// <summary>A level's button in a list: light once won, dark before, with a frame that pulses while it is selected.</summary>
public sealed class LevelButtonController : Behaviour
{
    public LevelAsset? level;
    public Image back = null!;
    public Image highlight = null!;
    public Button button = null!;
    public UIText label = null!;
    public static readonly Color lightState = Color.FromBytes(0xF2, 0xD8, 0x8A);
    public static readonly Color darkState = Color.FromBytes(0x4F, 0x8A, 0x5B);
    public bool passed { get; private set; }

    /// <summary>The selection's frame: a rounded outline.</summary>
    public static readonly Sprite Frame = new("ui_level_frame", new Vector2(80, 80), c => c.StrokeRoundedRect(new Rect(4, 4, 72, 72), 30, 8, Color.white))
    {
        border = SpriteBorder.All(36),
    };

    public void SetColor(bool passed)
    {
        this.passed = passed;
        back.color = passed ? lightState : darkState;
        label.color = passed ? UITheme.current.darkTextColor : UITheme.current.textColor;
    }

    public void DoHighlight(bool active)
    {
        var node = highlight.transform;
        node.DOKill(true);
        if (active)
        {
            node.localScale = Vector3.One;
            node.DOPunchScale(new Vector3(0.025f, 0.025f, 0.025f), 1f, 0, 1).SetLoops(-1);
        }
        highlight.gameObject.SetActive(active);
    }
}

/// <summary>A bar that fills to a share, with the share as a percentage beside it.</summary>
public sealed class SimpleProgressBar : Behaviour
{
    public Image barBack = null!;
    public Image barFill = null!;
    public UIText percentLabel = null!;

    public void UpdateBar(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        percentLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(p * 100, MidpointRounding.ToEven));
        var fill = barFill.rectTransform!;
        fill.sizeDelta = new Vector2(barBack.rectTransform!.sizeDelta.X * p, fill.sizeDelta.Y);
    }
}

/// <summary>
/// The developer list of every puzzle level by set: a press plays the level. It opens only when the program runs
/// with its developer shortcuts on.
/// </summary>
public sealed class PuzzleLevelListController : Behaviour
{
    public GameObject scrollView = null!;
    public RectTransform chapterPanelsRoot = null!;
    readonly List<LevelButtonController> _levelButtons = [];
    bool _created;

    public IReadOnlyList<LevelButtonController> levelButtons => _levelButtons;

    public bool IsActive() => scrollView.activeSelf;

    public void ToggleMenu()
    {
        if (!DevOptions.enabled && !IsActive())
        {
            Log.Info("The puzzle level list is a developer tool; run with --dev to open it.");
            return;
        }
        CreateMenu();
        scrollView.SetActive(!IsActive());
    }

    public void CreateMenu()
    {
        if (_created) return;
        _created = true;
        var levels = Contexts.sharedInstance.refs.levelsManager.value;
        for (var i = 0; i < levels.puzzleChapters.Length; i++) CreateChapterPanel(i);
    }

    public void CreateChapterPanel(int chapter)
    {
        var levels = Contexts.sharedInstance.refs.levelsManager.value;
        var name = levels.puzzleChapters[chapter];
        var inChapter = levels.puzzleLevels.Where(l => l.chapter == name).OrderBy(l => l.name, StringComparer.Ordinal).ToList();
        const int perRow = 8;
        const float size = 96, gap = 16;
        var rows = (inChapter.Count + perRow - 1) / perRow;
        var height = 70 + rows * (size + gap);
        var panel = chapterPanelsRoot.Box("Chapter" + chapter, Place.Top, 920, height);
        panel.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 920; e.preferredHeight = height; });
        panel.Box("Name", Place.Top, 920, 60).Text(PuzzleLobbyScreenController.PuzzleSetName(name), TextStyle.Body);
        for (var r = 0; r < rows; r++)
        {
            var row = panel.Box("Levels" + r, Place.Top, 920, size, y: -70 - r * (size + gap));
            row.Row(spacing: gap);
            for (var j = r * perRow; j < Math.Min(inChapter.Count, (r + 1) * perRow); j++)
            {
                var level = inChapter[j];
                var b = Screens.LevelButton(row, level.name, (j + 1).ToString(CultureInfo.InvariantCulture), size);
                b.level = level;
                b.button.onClick.AddListener(() => Play(level));
                _levelButtons.Add(b);
            }
        }
    }

    /// <summary>Plays a level from any set: its set becomes the current one, so the loader finds it.</summary>
    public void Play(LevelAsset level)
    {
        var contexts = Contexts.sharedInstance;
        var index = contexts.refs.levelsManager.value.GetPuzzleLevelIndex(level);
        if (index < 0 || index / PuzzleProgression.setLength >= contexts.refs.puzzleProgression.obj.levelsCompletion.Count) return;
        contexts.game.ReplaceCurrentPuzzleSet(index / PuzzleProgression.setLength);
        GameController.instance.LoadLevelPuzzle(index % PuzzleProgression.setLength);
        StartCoroutine(HideAtEndOfFrame());
    }

    System.Collections.IEnumerator HideAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.instance;
        scrollView.SetActive(false);
        Contexts.sharedInstance.game.ReplaceCurrentScreen(GameScreens.Game);
    }
}
