/*
 * Lists the puzzle levels as numbered buttons, grouped in one panel per entry of puzzleChapters,
 * and starts the one pressed. The lobby's set banner calls ToggleMenu, which builds the panels on
 * the first opening and afterwards only shows or hides them. A press goes to Play, which turns the
 * level into a set number and a place in that set, loads it, and leaves the hiding and the change
 * of screen to a coroutine.
 */
using System.Globalization;
using Velmora.Engine;

namespace Velmora;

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
        // Only opening is refused here: a list that is already showing can still be closed with
        // the shortcuts off.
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
        // Without this guard each toggle, closing included, would add every panel and button
        // again.
        if (_created) return;
        _created = true;
        var levels = Contexts.sharedInstance.refs.levelsManager.value;
        for (var i = 0; i < levels.puzzleChapters.Length; i++) CreateChapterPanel(i);
    }

    public void CreateChapterPanel(int chapter)
    {
        var levels = Contexts.sharedInstance.refs.levelsManager.value;
        var name = levels.puzzleChapters[chapter];
        // Ordinal order compares names character by character, so "10" comes before "2"; the
        // number on a button is the place in this order.
        var inChapter = levels.puzzleLevels.Where(l => l.chapter == name).OrderBy(l => l.name, StringComparer.Ordinal).ToList();
        const int perRow = 8;
        const float size = 96, gap = 16;
        // Rounds up: 24 levels give 31 / 8 = 3 rows and a height of 70 + 3 * 112 = 406; no levels
        // give no rows, just the heading.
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
        // An unknown level, or one whose set has no completion entry, is ignored. With sets of 24,
        // index 50 means set 2, place 2, both counted from zero.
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
