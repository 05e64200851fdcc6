using System.Numerics;
using Velmora.Engine;

namespace Velmora;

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
            // a level lost starts again: it is tried again, not continued
            playLabel.text = _contexts.game.hasGameOver && _contexts.game.gameOver.state != GameOverStates.Victory
                ? table.TranslateReported("GameOver/Restart", "Try again")
                : table.TranslateReported("Buttons/Continue", "Continue");
    }
}
