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

        // the chapter badge: a ribbon with the chapter's name; a tap opens the developer level menu
        var badgeBox = root.Box("ChapterBadge", Place.Top, 900, 234, y: -200);
        var badge = badgeBox.gameObject.AddComponent<ChapterBadgeController>();
        badge.back = badgeBox.Picture(ScreenArt.Ribbon, preserveAspect: false);
        badge.back.raycastTarget = true;
        badge.badgeText = badgeBox.Box("Text", Place.Centre, 660, 120, y: 16).Text("", TextStyle.Title);
        badgeBox.gameObject.AddComponent<Button>().onClick.AddListener(badge.OnClick);

        // the track of the chapter's levels with the hero on it
        c.progressBarRoot = root.Box("ProgressBar", Place.Centre, 1000, 260, y: 120);
        c.progressTrack = BuildProgressTrack(c.progressBarRoot);

        var play = root.Button("Play", Place.Centre, MainWidth, 170, "Lobby/Play", buttons.PlayButtonPressed, y: -260);
        play.gameObject.AddComponent<ButtonScaleDown>();
        var label = play.transform.Find("Label")!;
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.button = play;
        c.playLabel = label.GetComponent<UIText>()!;

        // three chapters on the first meadow, three on the second, and the castle when the saga is won
        c.lobbyBackPrefabs = [[StoryScenes.Village, StoryScenes.Windmill, StoryScenes.Lighthouse],
            [StoryScenes.Bridge, StoryScenes.Ship, StoryScenes.Arch], [StoryScenes.Castle]];
        c.chapterBadge = badge;
        c.hiddenHiddenMenu = badge._hiddenMenu = BuildHiddenMenu(root);

        // wide: the badge and the track on the left, Play on the right
        root.gameObject.AddComponent<Orientation>()
            .Add(badgeBox, new(Place.Top, 900, 234, y: -200), new(Place.Centre, 900, 234, x: -420, y: 220))
            .Add(c.progressBarRoot, new(Place.Centre, 1000, 260, y: 120), new(Place.Centre, 1000, 260, x: -420, y: -60))
            .Add(play.rectTransform!, new(Place.Centre, MainWidth, 170, y: -260), new(Place.Centre, MainWidth, 170, x: 640, y: -40));
        return c;
    }

    static SagaProgressTrack BuildProgressTrack(RectTransform parent)
    {
        var box = parent.Fill("Track");
        var track = box.gameObject.AddComponent<SagaProgressTrack>();
        track.line = box.Box("Line", Place.Centre, 100, 14).Picture(null, SagaProgressTrack.LineColour);
        track.progressUnderline = box.Box("Underline", Place.Centre, 0, 14).Picture(null, SagaProgressTrack.GoldColour);
        track.points = Enumerable.Range(0, SagaProgressTrack.PointCount).Select(i =>
        {
            var p = box.Box("Point" + i, Place.Centre, SagaProgressTrack.PointSize, SagaProgressTrack.PointSize);
            var point = p.gameObject.AddComponent<EndlessPointController>();
            point.back = p.Picture(Dot);
            point.icon = p.Box("Icon", Place.Centre, 60, 60).Picture(null);
            return point;
        }).ToArray();
        track.heroFigure = box.Box("Hero", Place.Centre, 120, 144);
        track.heroFigure.Picture(Velmora.Art.ArtLibrary.Get("hero_figure"));
        return track;
    }

    static HiddenMenuController BuildHiddenMenu(RectTransform root)
    {
        var view = root.Box("HiddenMenu", Place.Centre, 960, 1000).Panel(PanelLook.Window);
        var menu = view.gameObject.AddComponent<HiddenMenuController>();
        menu.scrollView = view.gameObject;
        menu.chapterPanelsRoot = view.Fill("Chapters", 30);
        menu.chapterPanelsRoot.Column(spacing: 20);
        view.gameObject.SetActive(false);
        return menu;
    }
}

/// <summary>
/// The saga lobby: the chapter's badge, the track of its levels with the hero on the place reached, and Play, which
/// names the level it opens. After a win inside a chapter the hero walks one point on.
/// </summary>
public sealed class SagaLobbyScreenController : Behaviour, IAnyCurrentScreenListener
{
    public ChapterBadgeController chapterBadge = null!;
    public RectTransform progressBarRoot = null!;
    public SagaProgressTrack progressTrack = null!;
    public HiddenMenuController hiddenHiddenMenu = null!;
    public Button button = null!;
    public UIText playLabel = null!;
    /// <summary>The backgrounds' scenes in story order, one background for each group of chapters.</summary>
    public Sprite[][] lobbyBackPrefabs = [];
    public SagaLobbyBackground? _currentBack;
    public const float ReviewCheckDelay = 0.5f;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen != GameScreens.SagaLobby)
        {
            SetVisibility(false);
            return;
        }
        if (_contexts.sound.playJingleEntity != null) _contexts.sound.RemovePlayJingle();
        SetVisibility(true);
        Refresh(_contexts.game.isUpdateSagaLobby);
    }

    void Refresh(bool afterWin)
    {
        chapterBadge.OnAnyUpdateLanguage(_contexts);
        UpdateButtonText();
        hiddenHiddenMenu.Refresh(_contexts);
        SetCurrentLobby();
        if (_contexts.refs.isAllLevelsCompleted || !TryCurrent(out _))
        {
            progressBarRoot.gameObject.SetActive(false);
            UpdateLobbyBack(false);
            return;
        }
        var moved = afterWin && CurrentIndexInChapter() != 0;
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
        var a = lobbyBackPrefabs[0].Length;
        var b = lobbyBackPrefabs[1].Length;
        if (c < a + 1) return (0, c);
        if (c < a + 1 + b) return (1, c - a);
        return (2, c == a + 1 + b ? 1 : 0);
    }

    void SetCurrentLobby()
    {
        var (back, _) = GetLobbyNumStage();
        if (_currentBack != null && _currentBack.index == back) return;
        if (_currentBack != null) GameObject.Destroy(_currentBack.gameObject);
        _currentBack = CreateLobbyBack(back);
    }

    SagaLobbyBackground CreateLobbyBack(int n)
    {
        var node = ((RectTransform)transform).Fill("SagaLobbyBack" + n);
        // above the painted meadow, behind everything else
        node.SetSiblingIndex(1);
        var back = node.gameObject.AddComponent<SagaLobbyBackground>();
        back.index = n;
        var orientation = node.gameObject.AddComponent<Orientation>();
        back.scenes = lobbyBackPrefabs[n].Select((sprite, i) =>
        {
            var (tall, wide) = SagaLobbyBackground.Slots[i % SagaLobbyBackground.Slots.Length];
            var box = node.Box("Scene" + i, tall.place, tall.width, tall.height, tall.x, tall.y);
            orientation.Add(box, tall, wide);
            return box.Picture(sprite);
        }).ToArray();
        node.gameObject.SetActive(false);
        return back;
    }

    void UpdateLobbyBack(bool fade)
    {
        if (_currentBack == null) return;
        _currentBack.gameObject.SetActive(true);
        var (_, count) = GetLobbyNumStage();
        if (fade) _currentBack.FadeIn(count);
        else _currentBack.SetScene(count);
    }

    public void SetVisibility(bool active)
    {
        transform.SetChildrenActive(active);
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
        if (_contexts.refs.isAllLevelsCompleted || !TryCurrent(out var level))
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
    public int index;
    public Image[] scenes = [];

    // where the scenes stand: tall windows on the meadow below Play, wide ones below the track and below Play
    public static readonly (Placement tall, Placement wide)[] Slots =
    [
        (new(Place.Bottom, 345, 300, x: -330, y: 70), new(Place.Bottom, 320, 278, x: -600, y: 10)),
        (new(Place.Bottom, 345, 300, x: 0, y: 150), new(Place.Bottom, 320, 278, x: -250, y: 20)),
        (new(Place.Bottom, 345, 300, x: 330, y: 70), new(Place.Bottom, 320, 278, x: 600, y: 10)),
    ];

    public void SetScene(int n)
    {
        foreach (var s in scenes) s.gameObject.SetActive(false);
        for (var i = 0; i < Math.Min(n, scenes.Length); i++)
        {
            scenes[i].gameObject.SetActive(true);
            scenes[i].color = Color.white;
        }
    }

    public void FadeIn(int n)
    {
        SetScene(Math.Max(0, n - 1));
        if (n <= 0 || n > scenes.Length) return;
        var scene = scenes[n - 1];
        scene.gameObject.SetActive(true);
        scene.color = Color.white.WithAlpha(0);
        scene.DOFade(1, FadeTime).SetEase(Ease.Linear);
        var contexts = Contexts.sharedInstance;
        if (contexts.sound.hasSoundBank && contexts.sound.soundBank.obj.charactersFadeIn is { } clip)
        {
            var e = contexts.sound.CreateEntity();
            e.isPlayOverJingle = true;
            e.AddPlaySound(clip);
        }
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
/// The track of points the hero walks along: point 0 is the start, point k the place reached after k wins, and the
/// gold underline shows the way come.
/// </summary>
public sealed class SagaProgressTrack : Behaviour
{
    public const int PointCount = 13;
    public const float PointSize = 84;
    public const float MaxSpacing = 130;
    public static float moveTime = 0.8f;
    public static readonly Color GoldColour = Color.FromBytes(0xF2, 0xC1, 0x4E);
    public static readonly Color LineColour = Color.FromBytes(0x2E, 0x2A, 0x4A);

    public Image line = null!;
    public Image progressUnderline = null!;
    public EndlessPointController[] points = [];
    public RectTransform heroFigure = null!;
    /// <summary>The point the hero stands on (or walks to).</summary>
    public int heroPoint { get; private set; }

    public void UpdateSaga(Contexts contexts, bool stepBack)
    {
        var levels = contexts.refs.levelsManager.value;
        if (!SagaTrack.TryCurrent(contexts, out var current)) return;
        var chapter = levels.GetChapterLevels(current);
        var k = levels.GetLevelIndexInChapter(current);
        foreach (var p in points) p.gameObject.SetActive(false);
        var used = Math.Min(chapter.Count + 1, points.Length);
        Lay(used);
        points[0].gameObject.SetActive(true);
        points[0].SetAppearance(EndlessPointTypes.Depleted);
        if (stepBack && k > 0) k--;
        for (var i = 0; i < chapter.Count && i + 1 < points.Length; i++)
        {
            points[i + 1].gameObject.SetActive(true);
            points[i + 1].SetAppearance(i + 1 < k ? EndlessPointTypes.Depleted
                : chapter[i].levelBoss != null ? EndlessPointTypes.Boss : EndlessPointTypes.Empty);
        }
        if (chapter.Count > 0 && chapter[^1].levelBoss == null && chapter.Count < points.Length)
            points[chapter.Count].SetAppearance(EndlessPointTypes.PointOfInterest);
        PlaceHero(Math.Min(k, used - 1));
    }

    public void UpdateSagaWithMove(Contexts contexts)
    {
        UpdateSaga(contexts, true);
        if (!SagaTrack.TryCurrent(contexts, out var current)) return;
        var k = Math.Min(contexts.refs.levelsManager.value.GetLevelIndexInChapter(current), points.Length - 1);
        MoveSequence(k, k - 1, moveTime);
    }

    float _spacing = MaxSpacing;

    /// <summary>Spreads the points used over the track's width, centred.</summary>
    void Lay(int used)
    {
        var width = ((RectTransform)transform).rect.width;
        _spacing = used > 1 ? Math.Min(MaxSpacing, (width - PointSize) / (used - 1)) : MaxSpacing;
        for (var i = 0; i < points.Length; i++)
            ((RectTransform)points[i].transform).anchoredPosition = new Vector2(X(i, used), 0);
        line.rectTransform!.sizeDelta = new Vector2(_spacing * (used - 1), 14);
        _first = X(0, used);
    }

    float _first;
    float X(int i, int used) => (i - (used - 1) / 2f) * _spacing;
    float PointX(int i) => _first + i * _spacing;

    void SetUnderline(float toX)
    {
        var rt = progressUnderline.rectTransform!;
        rt.sizeDelta = new Vector2(Math.Max(0, toX - _first), 14);
        rt.anchoredPosition = new Vector2((_first + toX) / 2, 0);
    }

    public void PlaceHero(int h)
    {
        if (h < 0 || h >= points.Length) return;
        heroPoint = h;
        heroFigure.DOKill();
        points[h].SetAppearance(EndlessPointTypes.Active);
        heroFigure.anchoredPosition = HeroAt(PointX(h));
        heroFigure.gameObject.SetActive(true);
        heroFigure.SetAsLastSibling();
        SetUnderline(PointX(h));
    }

    static Vector2 HeroAt(float x) => new(x, PointSize / 2 + 64);

    /// <summary>The hero walks from one point to the next with a little hop as it lands.</summary>
    public void MoveSequence(int destination, int origin, float t)
    {
        if (origin < 0 || destination >= points.Length) return;
        heroPoint = destination;
        var from = PointX(origin);
        var to = PointX(destination);
        points[origin].SetAppearance(EndlessPointTypes.Depleted);
        heroFigure.anchoredPosition = HeroAt(from);
        var y = heroFigure.anchoredPosition.Y;
        var walk = 0f;
        Tweens.Sequence()
            .AppendInterval(t * 0.125f)
            .AppendCallback(() =>
            {
                points[destination].AnimateActivation(t);
                points[origin].AnimateActiveToDepleted(t);
            })
            .Append(Tweens.To(() => walk, v =>
            {
                walk = v;
                heroFigure.anchoredPosition = new Vector2(from + (to - from) * v, heroFigure.anchoredPosition.Y);
                SetUnderline(from + (to - from) * v);
            }, 1f, t * 0.5f).SetEase(Ease.Linear))
            .Append(heroFigure.DOAnchorPos(new Vector2(to, y + 0.15f * (to - from)), t * 0.125f))
            .Append(heroFigure.DOAnchorPos(new Vector2(to, y), t * 0.0625f))
            .Play();
    }
}

/// <summary>One point of a track: its look tells a place passed, the hero's, a level ahead, a boss or the chapter's end.</summary>
public sealed class EndlessPointController : Behaviour
{
    public Image back = null!;
    public Image icon = null!;

    /// <summary>A boss's crown.</summary>
    public static readonly Sprite boss = Icon("track_boss", c =>
    {
        var gold = SagaProgressTrack.GoldColour;
        Span<Vector2> crown = [new(8, 14), new(56, 14), new(60, 50), new(44, 32), new(32, 56), new(20, 32), new(4, 50)];
        c.FillPolygon(crown, gold);
        c.FillRect(new Rect(8, 8, 48, 10), Velmora.Art.Paint.Shade(gold, 0.8f));
    });

    /// <summary>The chapter's end, where something waits.</summary>
    public static readonly Sprite exclamation = Icon("track_exclamation", c =>
    {
        c.FillRoundedRect(new Rect(25, 22, 14, 36), 7, Color.white);
        c.FillCircle(new Vector2(32, 10), 7, Color.white);
    });

    /// <summary>A draft's card.</summary>
    public static readonly Sprite draft = Icon("track_draft", c =>
    {
        c.FillRoundedRect(new Rect(16, 6, 32, 52), 6, Color.white);
        c.FillRoundedRect(new Rect(21, 11, 22, 42), 4, purple);
    });

    static Sprite Icon(string name, Action<ICanvas2D> paint)
    {
        var s = new Sprite(name, new Vector2(64, 64), paint);
        SpriteLibrary.Register(s);
        return s;
    }
    public static readonly Color gray = Color.FromBytes(0x8C, 0x86, 0x7A);
    public static readonly Color blue = Color.FromBytes(0x4A, 0x7F, 0xC8);
    public static readonly Color purple = Color.FromBytes(0x8A, 0x52, 0xC0);
    public EndlessPointTypes type { get; private set; }

    public void SetAppearance(EndlessPointTypes type, Sprite? iconOverride = null)
    {
        this.type = type;
        transform.localScale = Vector3.One * (type is EndlessPointTypes.Empty or EndlessPointTypes.Depleted ? 0.85f : 1f);
        back.color = type switch
        {
            EndlessPointTypes.Active => SagaProgressTrack.GoldColour,
            EndlessPointTypes.Depleted => gray,
            EndlessPointTypes.Draft => purple,
            _ => blue,
        };
        icon.sprite = type switch
        {
            EndlessPointTypes.Boss => iconOverride ?? boss,
            EndlessPointTypes.PointOfInterest => exclamation,
            EndlessPointTypes.Draft => draft,
            _ => null,
        };
        icon.gameObject.SetActive(icon.sprite != null);
    }

    public void AnimateActivation(float t)
    {
        transform.DOKill();
        Tweens.Sequence()
            .AppendInterval(t * 3 * 0.125f)
            .Append(transform.DOScale(0f, t * 0.125f))
            .AppendCallback(() => SetAppearance(EndlessPointTypes.Active))
            .Append(transform.DOScale(1.15f, t * 1.5f / 6))
            .Append(transform.DOScale(1f, t * 0.5f * 0.125f))
            .Play();
    }

    public void AnimateActiveToDepleted(float t) => SetAppearance(EndlessPointTypes.Depleted);
}

/// <summary>
/// The developer level menu: every saga level by chapter, a press loads it. It opens only when the program runs with
/// its developer shortcuts on.
/// </summary>
public sealed class HiddenMenuController : Behaviour
{
    public GameObject scrollView = null!;
    public RectTransform chapterPanelsRoot = null!;
    readonly List<Button> _levelButtons = [];
    bool _created;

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

    public void Refresh(Contexts contexts)
    {
        if (!_created) CreateMenu();
        UpdateAllButtons(contexts.refs.hasSagaProgression ? contexts.refs.sagaProgression.obj.currentLevel : 0);
    }

    void CreateMenu()
    {
        _created = true;
        var contexts = Contexts.sharedInstance;
        var levels = contexts.refs.levelsManager.value;
        // as tall as its chapters, up to the height it was built with
        var view = (RectTransform)scrollView.transform;
        view.sizeDelta = new Vector2(view.sizeDelta.X, Math.Min(view.sizeDelta.Y, 60 + levels.sagaChapters.Length * 220));
        for (var i = 0; i < levels.sagaChapters.Length; i++)
        {
            var panel = chapterPanelsRoot.Box("Chapter" + i, Place.Top, 880, 200);
            panel.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 200);
            panel.Box("Name", Place.Top, 880, 70).Text(Helpers.GetChapterNameLocalized(levels.sagaChapters[i]), TextStyle.Body);
            var row = panel.Box("Levels", Place.Bottom, 880, 110);
            row.Row(spacing: 16);
            var chapterLevels = levels.GetLevelsFromChapter(i);
            for (var j = 0; j < chapterLevels.Count; j++)
            {
                var index = levels.GetSagaLevelIndex(chapterLevels[j]);
                var b = row.TextButton("Level" + (index + 1), Place.Centre, 110, 110, (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                b.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 110; e.preferredHeight = 110; });
                b.onClick.AddListener(() => GameController.instance.LoadLevelSaga(index));
                b.onClick.AddListener(() => StartCoroutine(HideAtEndOfFrame()));
                _levelButtons.Add(b);
            }
        }
    }

    System.Collections.IEnumerator HideAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.instance;
        scrollView.SetActive(false);
        Contexts.sharedInstance.game.ReplaceCurrentScreen(GameScreens.Game);
    }

    void UpdateAllButtons(int currentLevel)
    {
        for (var a = 0; a < _levelButtons.Count; a++)
            _levelButtons[a].GetComponent<Image>()!.color = a < currentLevel ? UITheme.current.accentColor : UITheme.current.buttonColor;
    }
}
