using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

public sealed partial class Screens
{
    SagaLobbyScreenController BuildSagaLobby(RectTransform canvas)
    {
        var root = canvas.Fill("SagaLobby");
        Backdrop(root, ScreenArt.Hour.Evening);
        var c = root.gameObject.AddComponent<SagaLobbyScreenController>();
        c.backdrop = root.Find("Backdrop")!.gameObject;

        // the chapter badge: a ribbon with the chapter's name; a tap opens the developer level menu
        var badgeBox = root.Box("ChapterBadge", Place.Top, 900, 234, y: -200);
        var badge = badgeBox.gameObject.AddComponent<ChapterBadgeController>();
        badge.back = badgeBox.Picture(ScreenArt.Ribbon, preserveAspect: false);
        badge.back.raycastTarget = true;
        badge.badgeText = badgeBox.Box("Text", Place.FillWidth, 120, 120, y: 16).Text("", TextStyle.Title);
        badgeBox.gameObject.AddComponent<Button>().onClick.AddListener(badge.OnClick);

        // the ground the story scenes stand on ends in a banner along the bottom edge
        c.bottomBanner = root.Box("BottomBanner", Place.FillBottom, 0, SagaLobbyScreenController.BannerHeight).Picture(null, theme.barColor.WithAlpha(0.92f));

        // the track of the chapter's levels with the hero on it
        c.progressBarRoot = root.Box("ProgressBar", Place.Centre, 1000, 260, y: 120);
        c.progressTrack = progressTrack = BuildProgressTrack(c.progressBarRoot);

        var play = root.Button("Play", Place.Centre, MainWidth, 170, "Lobby/Play", buttons.PlayButtonPressed, y: -260);
        play.gameObject.AddComponent<ButtonScaleDown>();
        var label = play.transform.Find("Label")!;
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.button = play;
        c.playLabel = label.GetComponent<UIText>()!;

        // three chapters on the first meadow, three on the second, and the castle when the saga is won
        c.lobbyBackPrefabs =
        [
            LobbyBackground(0, StoryScenes.Village, StoryScenes.Windmill, StoryScenes.Lighthouse),
            LobbyBackground(1, StoryScenes.Bridge, StoryScenes.Ship, StoryScenes.Arch),
            LobbyBackground(2, StoryScenes.Castle),
        ];
        c.chapterBadge = badge;
        c.hiddenHiddenMenu = badge._hiddenMenu = BuildHiddenMenu(root);

        // wide: the badge and the track on the left, Play on the right
        root.gameObject.AddComponent<Orientation>()
            .Add(badgeBox, new(Place.Top, 900, 234, y: -200), new(Place.Centre, 900, 234, x: -420, y: 220))
            .Add(c.progressBarRoot, new(Place.Centre, 1000, 260, y: 120), new(Place.Centre, 1000, 260, x: -420, y: -60))
            .Add(play.rectTransform!, new(Place.Centre, MainWidth, 170, y: -260), new(Place.Centre, MainWidth, 170, x: 640, y: -40))
            // the level menu leaves the badge that opens and shuts it in sight: below it, or beside it
            .Add((RectTransform)c.hiddenHiddenMenu.scrollView.transform, HiddenMenuController.TallPlace, new(Place.Centre, 1000, HiddenMenuController.Height, x: 640));
        return c;
    }

    /// <summary>The template of a background: its story scenes in story order, each with the animator that fades it in.</summary>
    static SagaLobbyBackground LobbyBackground(int n, params Sprite[] scenes)
    {
        var template = GameObject.CreateTemplate("SagaLobbyBack" + n, ui: true);
        var node = template.rectTransform!;
        node.Put(Place.Fill, 0, 0);
        var back = template.AddComponent<SagaLobbyBackground>();
        back.scenes = scenes.Select((sprite, i) =>
        {
            var (tall, _) = SagaLobbyBackground.Slots[i % SagaLobbyBackground.Slots.Length];
            var box = node.Box("Scene" + i, tall.place, tall.width, tall.height, tall.x, tall.y);
            var animator = box.gameObject.AddComponent<SpriteAnimator>();
            animator.AddState(SagaLobbyBackground.ShownState);
            animator.AddState(SagaLobbyBackground.FadingState, SagaLobbyBackground.FadeTime, SagaLobbyBackground.ShownState);
            animator.AddTriggerTransition(null, SagaLobbyBackground.PlayTrigger, SagaLobbyBackground.FadingState);
            return box.Picture(sprite);
        }).ToArray();
        return back;
    }

    static HiddenMenuController BuildHiddenMenu(RectTransform root)
    {
        // as tall as fits every window: the canvas is never shorter than the reference height
        var p = HiddenMenuController.TallPlace;
        var view = root.Box("HiddenMenu", p.place, p.width, p.height, p.x, p.y).Panel(PanelLook.Window);
        var menu = view.gameObject.AddComponent<HiddenMenuController>();
        menu.scrollView = view.gameObject;
        var (content, scroll) = ScrolledColumn(view, 960, 20);
        menu.chapterPanelsRoot = content.GetComponent<VerticalLayoutGroup>()!;
        menu.scroll = scroll;
        view.gameObject.SetActive(false);
        return menu;
    }
}

/// <summary>
/// The saga lobby: the chapter's badge, the track of its levels with the hero on the place reached, and Play, which
/// names the level it opens. After a win inside a chapter the hero walks one point on; a win that opens a chapter
/// brings the chapter's story scene onto the meadow.
/// </summary>
public sealed class SagaLobbyScreenController : Behaviour, IAnySagaProgressionListener, IAnyCurrentScreenListener, IAnyUpdateLanguageListener
{
    public const float BannerHeight = 120;
    public const float ReviewCheckDelay = 0.5f;

    public GameObject backdrop = null!;
    /// <summary>The background templates, one for each group of chapters.</summary>
    public SagaLobbyBackground[] lobbyBackPrefabs = [];
    public SagaLobbyBackground? _currentBack;
    public ChapterBadgeController chapterBadge = null!;
    public Image bottomBanner = null!;
    public RectTransform progressBarRoot = null!;
    public ProgressTrackController progressTrack = null!;
    public HiddenMenuController hiddenHiddenMenu = null!;
    public Button button = null!;
    public UIText playLabel = null!;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
        _contexts.refs.CreateEntity().AddAnySagaProgressionListener(this);
        _contexts.input.CreateEntity().AddAnyUpdateLanguageListener(this);
    }

    bool shown => _contexts.game.hasCurrentScreen && _contexts.game.currentScreen.screen == GameScreens.SagaLobby;
    bool allDone => _contexts.refs.isAllLevelsCompleted || !TryCurrent(out _);

    public void OnAnySagaProgression(RefsEntity entity, SagaProgression progression)
    {
        chapterBadge.OnAnyUpdateLanguage(_contexts);
        SetCurrentLobby();
        // a lobby just shown after a win has laid itself out in this frame, walk and all
        if (shown && !_contexts.game.isUpdateSagaLobby) Show(afterWin: false);
    }

    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        chapterBadge.OnAnyUpdateLanguage(_contexts);
        UpdateButtonText();
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen != GameScreens.SagaLobby)
        {
            SetVisibility(false);
            return;
        }
        if (_contexts.sound.playJingleEntity != null) _contexts.sound.RemovePlayJingle();
        Show(_contexts.game.isUpdateSagaLobby);
    }

    void Show(bool afterWin)
    {
        chapterBadge.OnAnyUpdateLanguage(_contexts);
        SetCurrentLobby();
        SetVisibility(true);
        UpdateButtonText();
        if (allDone)
        {
            progressBarRoot.gameObject.SetActive(false);
            UpdateLobbyBack(false);
            return;
        }
        var moved = afterWin && CurrentIndexInChapter() != 0;
        progressTrack.transform.SetParent(progressBarRoot, false);
        progressTrack.transform.localPosition = Vector3.Zero;
        progressTrack.gameObject.SetActive(true);
        if (moved)
        {
            progressTrack.UpdateSagaWithMove(_contexts);
            EffectSounds.Play(_contexts, b => b.heroMove);
            StartCoroutine(CheckReviewLater());
        }
        else progressTrack.UpdateSaga(_contexts, false);
        // a win that opened a new chapter brings its scene in
        UpdateLobbyBack(afterWin && !moved);
    }

    /// <summary>The background in use and how many of its scenes show: chapters fill the first, then the next two.</summary>
    public (int back, int scenes) GetLobbyNumStage()
    {
        var levels = _contexts.refs.levelsManager.value;
        var c = TryCurrent(out var level) ? levels.GetChapterN(level) : levels.sagaChapters.Length;
        var a = lobbyBackPrefabs[0].transform.childCount;
        var b = lobbyBackPrefabs[1].transform.childCount;
        if (c < a + 1) return (0, c);
        if (c < a + 1 + b) return (1, c - a);
        return (2, c == a + 1 + b ? 1 : 0);
    }

    public void SetCurrentLobby()
    {
        var (back, _) = GetLobbyNumStage();
        if (_currentBack != null && _currentBack.gameObject.name == lobbyBackPrefabs[back].gameObject.name) return;
        if (_currentBack != null) GameObject.Destroy(_currentBack.gameObject);
        _currentBack = CreateLobbyBack(back);
    }

    public SagaLobbyBackground CreateLobbyBack(int n)
    {
        var back = GameObject.Instantiate(lobbyBackPrefabs[n], transform);
        var ratio = _contexts.refs.hasAspectRatioRatio ? _contexts.refs.aspectRatioRatio.ratio : 1f;
        back.AdjustSagaLobbyBackgrounds(ratio, bottomBanner.rectTransform.rect.height);
        // above the painted meadow, behind everything else
        back.transform.SetSiblingIndex(1);
        // wide windows stand the scenes in a row along the meadow's foot
        var orientation = back.gameObject.AddComponent<Orientation>();
        for (var i = 0; i < back.scenes.Length; i++)
        {
            var (tall, wide) = SagaLobbyBackground.Slots[i % SagaLobbyBackground.Slots.Length];
            orientation.Add(back.scenes[i].rectTransform, tall, wide);
        }
        back.gameObject.SetActive(false);
        return back;
    }

    public void UpdateLobbyBack(bool fade)
    {
        if (_currentBack == null) return;
        _currentBack.gameObject.SetActive(true);
        var (_, count) = GetLobbyNumStage();
        if (fade) _currentBack.FadeIn(count);
        else _currentBack.SetScene(count);
    }

    public void SetVisibility(bool active)
    {
        backdrop.SetActive(active);
        _currentBack?.gameObject.SetActive(active);
        foreach (var part in new Component[] { chapterBadge, bottomBanner, progressBarRoot, button }) part.gameObject.SetActive(active);
        hiddenHiddenMenu.scrollView.SetActive(false);
    }

    bool TryCurrent(out LevelAsset level) => SagaTrack.TryCurrent(_contexts, out level);

    int CurrentIndexInChapter() => TryCurrent(out var level) ? _contexts.refs.levelsManager.value.GetLevelIndexInChapter(level) : 0;

    System.Collections.IEnumerator CheckReviewLater()
    {
        yield return new WaitForSeconds(ReviewCheckDelay);
        _contexts.game.CreateEntity().isCheckReview = true;
    }

    /// <summary>Play names the level it opens, "Continue" for the level still loaded, the menu once the saga is done.</summary>
    public void UpdateButtonText()
    {
        var table = Localization.table;
        if (allDone || !TryCurrent(out var level))
        {
            playLabel.text = table.TranslateReported("Buttons/Menu", "Back to the menu");
            return;
        }
        playLabel.text = string.Format("{0} {1}", table.TranslateReported("Buttons/Level", "Level"), CurrentIndexInChapter() + 1);
        if (_contexts.refs.hasLoadedLevel && _contexts.refs.loadedLevel.asset == level)
            playLabel.text = table.TranslateReported("Buttons/Continue", "Continue");
    }
}

/// <summary>The story scenes of a group of chapters, shown on the lobby's meadow one by one as the chapters are won.</summary>
public sealed class SagaLobbyBackground : Behaviour
{
    public const float FadeTime = 1f;
    public const string PlayTrigger = "Play", ShownState = "Shown", FadingState = "FadingIn";
    public Image[] scenes = [];
    Contexts _contexts = null!;

    // where the scenes stand: tall windows on the meadow below Play, wide ones below the track and below Play
    public static readonly (Placement tall, Placement wide)[] Slots =
    [
        (new(Place.Bottom, 345, 300, x: -330, y: 150), new(Place.Bottom, 320, 278, x: -600, y: 110)),
        (new(Place.Bottom, 345, 300, x: 0, y: 230), new(Place.Bottom, 320, 278, x: -250, y: 120)),
        (new(Place.Bottom, 345, 300, x: 330, y: 150), new(Place.Bottom, 320, 278, x: 600, y: 110)),
    ];

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        // a scene told "Play" fades in from nothing
        foreach (var scene in scenes)
            if (scene.GetComponent<SpriteAnimator>() is { } animator)
                animator.stateChanged += state =>
                {
                    if (state != FadingState) return;
                    scene.DOKill();
                    scene.color = Color.white.WithAlpha(0);
                    scene.DOFade(1, FadeTime).SetEase(Ease.Linear);
                };
    }

    /// <summary>The first <paramref name="n"/> scenes show, the rest are hidden.</summary>
    public void SetScene(int n)
    {
        foreach (var s in scenes) s.gameObject.SetActive(false);
        for (var i = 0; i < Math.Min(n, scenes.Length); i++)
        {
            scenes[i].DOKill();
            scenes[i].gameObject.SetActive(true);
            scenes[i].color = Color.white;
        }
    }

    /// <summary>The scenes before the <paramref name="n"/>th show at once and the <paramref name="n"/>th fades in, with its sound.</summary>
    public void FadeIn(int n)
    {
        SetScene(Math.Max(0, n - 1));
        if (n <= 0 || n > scenes.Length) return;
        var scene = scenes[n - 1];
        scene.gameObject.SetActive(true);
        scene.GetComponent<SpriteAnimator>()!.SetTrigger(PlayTrigger);
        if (_contexts.sound.hasSoundBank && _contexts.sound.soundBank.obj.charactersFadeIn is { } clip)
        {
            var e = _contexts.sound.CreateEntity();
            e.isPlayOverJingle = true;
            e.AddPlaySound(clip);
        }
    }

    /// <summary>On a screen narrower than the reference the background shrinks so that the bottom banner covers none of it.</summary>
    public void AdjustSagaLobbyBackgrounds(float ratio, float bannerHeight)
    {
        if (ratio <= 1) return;
        var height = rectTransform!.rect.height;
        if (height <= 0) return;
        transform.localScale = Vector3.One * (1 - bannerHeight * 0.95f / height);
    }
}

static class SagaTrack
{
    /// <summary>The saga level the progress points at, when there is one still to play.</summary>
    public static bool TryCurrent(Contexts contexts, out LevelAsset level)
    {
        var refs = contexts.refs;
        var levels = refs.levelsManager.value.sagaLevels;
        var current = refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0;
        level = current >= 0 && current < levels.Count ? levels[current] : null!;
        return level != null;
    }
}

/// <summary>The ribbon with the current chapter's name; a tap toggles the developer level menu.</summary>
public sealed class ChapterBadgeController : Behaviour
{
    public Image back = null!;
    public HiddenMenuController _hiddenMenu = null!;
    public UIText badgeText = null!;

    public void OnClick() => _hiddenMenu.ToggleMenu();

    public void OnAnyUpdateLanguage(Contexts contexts)
    {
        badgeText.text = contexts.refs.isAllLevelsCompleted || !SagaTrack.TryCurrent(contexts, out var level)
            ? Localization.table.TranslateReported("SagaLobby/TheEnd", "The saga is complete")
            : Helpers.GetChapterNameLocalized(level.chapter);
    }
}


/// <summary>
/// The developer level menu: every saga level by chapter, a press loads it; the levels won are light. It opens only
/// when the program runs with its developer shortcuts on, and scrolls when its chapters are taller than the window.
/// </summary>
public sealed class HiddenMenuController : Behaviour, IAnySagaProgressionListener
{
    /// <summary>As tall as fits under the badge on the reference screen; the canvas is never shorter than that.</summary>
    public const float Height = 1400;
    public static readonly Placement TallPlace = new(Place.Top, 1000, Height, y: -450);
    const int PerRow = 7;
    const float ButtonSize = 100, Gap = 16, NameHeight = 64;

    public GameObject scrollView = null!;
    public VerticalLayoutGroup chapterPanelsRoot = null!;
    public ScrollRect scroll = null!;
    readonly List<LevelButtonController> _levelButtons = [];
    bool _created;
    Contexts _contexts = null!;

    public IReadOnlyList<LevelButtonController> levelButtons => _levelButtons;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.refs.CreateEntity().AddAnySagaProgressionListener(this);
    }

    public void OnAnySagaProgression(RefsEntity entity, SagaProgression progression)
    {
        if (!_created) CreateMenu();
        UpdateAllButtons();
    }

    public bool IsActive() => scrollView.activeSelf;

    public void ToggleMenu()
    {
        if (!DevOptions.enabled && !IsActive())
        {
            Log.Info("The level menu is a developer tool; run with --dev to open it.");
            return;
        }
        scrollView.SetActive(!IsActive());
    }

    public void CreateMenu()
    {
        _created = true;
        var levels = _contexts.refs.levelsManager.value;
        for (var i = 0; i < levels.sagaChapters.Length; i++) CreateChapterPanel(i);
    }

    public void CreateChapterPanel(int chapter)
    {
        var levels = _contexts.refs.levelsManager.value;
        var inChapter = levels.GetLevelsFromChapter(chapter);
        var rows = Math.Max(1, (inChapter.Count + PerRow - 1) / PerRow);
        var height = NameHeight + rows * (ButtonSize + Gap);
        var width = ((RectTransform)chapterPanelsRoot.transform).sizeDelta.X - chapterPanelsRoot.padding.horizontal;
        var panel = ((RectTransform)chapterPanelsRoot.transform).Box("Chapter" + chapter, Place.Top, width, height);
        panel.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = width; e.preferredHeight = height; });
        panel.Box("Name", Place.Top, width, NameHeight).Text(Helpers.GetChapterNameLocalized(levels.sagaChapters[chapter]), TextStyle.Body);
        for (var r = 0; r < rows; r++)
        {
            var row = panel.Box("Levels" + r, Place.Top, width, ButtonSize, y: -NameHeight - r * (ButtonSize + Gap));
            row.Row(spacing: Gap);
            for (var j = r * PerRow; j < Math.Min(inChapter.Count, (r + 1) * PerRow); j++)
            {
                var level = inChapter[j];
                var index = levels.GetSagaLevelIndex(level);
                var b = Screens.LevelButton(row, "Level" + (index + 1), (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonSize);
                b.level = level;
                b.button.onClick.AddListener(() => GameController.instance.LoadLevelSaga(index));
                b.button.onClick.AddListener(() => StartCoroutine(HideAtEndOfFrame()));
                _levelButtons.Add(b);
            }
        }
    }

    System.Collections.IEnumerator HideAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.instance;
        scrollView.SetActive(false);
        _contexts.game.ReplaceCurrentScreen(GameScreens.Game);
    }

    /// <summary>The levels before the saga's current one are light, the rest dark.</summary>
    public void UpdateAllButtons()
    {
        var current = _contexts.refs.hasSagaProgression ? _contexts.refs.sagaProgression.obj.currentLevel : 0;
        for (var a = 0; a < _levelButtons.Count; a++) _levelButtons[a].SetColor(a < current);
    }
}
