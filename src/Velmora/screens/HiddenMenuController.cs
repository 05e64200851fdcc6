/*
 * Builds a grid of level buttons when the first saga progression arrives, and recolours it on that
 * and each later one. Buttons join one flat list as chapters are built, and a button's place in
 * that list is compared with the saga's current level, so chapters must be built once and in saga
 * order. A press loads the level, then the menu hides and the game screen takes over at the end of
 * the frame.
 */
using Velmora.Engine;

namespace Velmora;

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
        // Only opening is guarded: a menu already open can be closed whatever the option says.
        if (!DevOptions.enabled && !IsActive())
        {
            Log.Info("The level menu is a developer tool; run with --dev to open it.");
            return;
        }
        scrollView.SetActive(!IsActive());
    }

    public void CreateMenu()
    {
        // Call this once: the flag is set here but tested in OnAnySagaProgression, and each run
        // appends a full set of panels and buttons.
        _created = true;
        var levels = _contexts.refs.levelsManager.value;
        for (var i = 0; i < levels.sagaChapters.Length; i++) CreateChapterPanel(i);
    }

    public void CreateChapterPanel(int chapter)
    {
        var levels = _contexts.refs.levelsManager.value;
        var inChapter = levels.GetLevelsFromChapter(chapter);
        // Rounds up to whole rows: 15 levels give (15 + 6) / 7 = 3, and an empty chapter still
        // keeps one. The height is then 64 + 3 * 116 = 412, a gap under the last row included.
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
                // Declared inside the loop, so each press handler captures its own index. It
                // counts through the saga, while the label counts from 1 within the chapter.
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
        // The wait lets the click's other handlers finish before the view holding the pressed
        // button is switched off.
        yield return WaitForEndOfFrame.instance;
        scrollView.SetActive(false);
        _contexts.game.ReplaceCurrentScreen(GameScreens.Game);
    }

    /// <summary>The levels before the saga's current one are light, the rest dark.</summary>
    public void UpdateAllButtons()
    {
        // Without a progression the level is 0 and all buttons are dark; at 3, places 0 to 2 are
        // light.
        var current = _contexts.refs.hasSagaProgression ? _contexts.refs.sagaProgression.obj.currentLevel : 0;
        for (var a = 0; a < _levelButtons.Count; a++) _levelButtons[a].SetColor(a < current);
    }
}
