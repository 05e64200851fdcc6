/*
 * Runs the main menu's visibility, its sliding modes sub-menu and its completion labels, all
 * driven by changes of the current screen. MenuScreenController measures the closed layout in
 * Start and animates away from it and back in ToggleModes. The percentage labels share a base
 * class that refreshes them when the menu becomes current or the label is enabled on it; each
 * subclass only supplies the text, taking its figure from Completion or from the saga progression.
 * ButtonScaleDown stands apart and answers presses on its own object.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The main menu: shown on the Menu screen; a button slides the modes sub-menu open and shut.</summary>
public sealed class MenuScreenController : Behaviour, IAnyCurrentScreenListener
{
    public bool isModes;
    public RectTransform mainButtonsPanel = null!;
    public RectTransform modesButtonsPanel = null!;
    public float mainButtonsYRoot;
    public float modesPanelHeight;
    public float modesButtonsHeight;
    public Vector2 modeButtonRoot;
    public RectTransform modesButton = null!;
    public RectTransform[] modesButtons = [];
    public float modesMoveTime = 0.4f;
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    /// <summary>
    /// Records the closed layout that ToggleModes returns to, so it must run before the first
    /// toggle. With no mode buttons the height is 0, and the offsets multiplied by it vanish.
    /// </summary>
    protected override void Start()
    {
        mainButtonsYRoot = mainButtonsPanel.anchoredPosition.Y;
        modesPanelHeight = modesButtonsPanel.rect.height;
        modesButtonsHeight = modesButtons.Length > 0 ? modesButtons[0].rect.height : 0;
        modeButtonRoot = new Vector2(modesButton.localPosition.X, modesButton.localPosition.Y);
    }

    public void ToggleModes()
    {
        isModes = !isModes;
        EffectSounds.Play(_contexts, b => b.pointsAreaFadeIn);
        if (isModes)
        {
            // Distances are multiples of a mode button's height: at 100, the main buttons rise
            // 150, the panel grows by 300, and the mode buttons drop 112.8, 212.8, 312.8 and so
            // on, one height apart.
            MoveY(mainButtonsPanel, mainButtonsPanel.anchoredPosition.Y + 1.5f * modesButtonsHeight);
            modesButtonsPanel.DOSizeDelta(new Vector2(modesButtonsPanel.sizeDelta.X, modesPanelHeight + 3 * modesButtonsHeight), modesMoveTime);
            for (var i = 0; i < modesButtons.Length; i++)
            {
                var b = modesButtons[i];
                MoveY(b, b.anchoredPosition.Y - (i + 1.128f) * modesButtonsHeight);
            }
        }
        else
        {
            MoveY(mainButtonsPanel, mainButtonsYRoot);
            modesButtonsPanel.DOSizeDelta(new Vector2(modesButtonsPanel.sizeDelta.X, modesPanelHeight), modesMoveTime);
            // Closing gathers the mode buttons at one point, where the modes button stood in
            // Start; that point was read as a local position, hence a local move here.
            foreach (var b in modesButtons) b.DOLocalMove(new Vector3(modeButtonRoot.X, modeButtonRoot.Y, 0), modesMoveTime);
        }
    }

    void MoveY(RectTransform rt, float y) => rt.DOAnchorPos(new Vector2(rt.anchoredPosition.X, y), modesMoveTime);

    /// <summary>
    /// Switches the children and not this object itself, which stays as it is while the menu is
    /// hidden.
    /// </summary>
    public void SetVisibility(bool visible) => transform.SetChildrenActive(visible);

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => SetVisibility(screen == GameScreens.Menu);
}

/// <summary>The base of the "{0}%" completion labels: refreshed whenever the menu is shown.</summary>
public class ButtonPercentageController : Behaviour, IAnyCurrentScreenListener
{
    public UIText percentage = null!;
    protected Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    protected override void OnEnable()
    {
        // Covers a label enabled while the menu is already current, when no screen change would
        // refresh it. The null check allows for a call before Awake has set the contexts.
        if (_contexts != null && _contexts.game.hasCurrentScreen && _contexts.game.currentScreen.screen == GameScreens.Menu) Refresh();
    }

    public virtual void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen == GameScreens.Menu) Refresh();
    }

    void Refresh() => percentage.text = GetPercentageText();

    /// <summary>
    /// Subclasses must override this; the base throws as soon as a refresh asks it for text.
    /// </summary>
    public virtual string GetPercentageText() => throw new NotImplementedException(GetType().Name + " shows no percentage");

    /// <summary>A completion as a whole percent, halves to the even neighbour.</summary>
    public static string Format(float value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", Math.Round((double)value, MidpointRounding.ToEven));

    protected float Endless() => Completion.Endless(_contexts);
    protected float Puzzle() => Completion.Puzzle(_contexts);
}

public sealed class ModesPercentageController : ButtonPercentageController
{
    public override string GetPercentageText() => Format(Completion.Modes(_contexts));
}

public sealed class SagaPercentageController : ButtonPercentageController
{
    public override string GetPercentageText() =>
        Format(_contexts.refs.hasSagaProgression ? _contexts.refs.sagaProgression.obj.GetCompletionPercentage(_contexts) : 0);
}

public sealed class EndlessPercentageController : ButtonPercentageController
{
    public override string GetPercentageText() => Format(Endless());
}

public sealed class PuzzlePercentageController : ButtonPercentageController
{
    public override string GetPercentageText() => Format(Puzzle());
}

/// <summary>The completion figures of the menu's labels.</summary>
public static class Completion
{
    public const float AllPuzzleLevels = 240f;

    public static float Endless(Contexts contexts)
    {
        var refs = contexts.refs;
        // Only setups that carry a reward count towards the total. Without a results track the
        // list of wins is empty.
        var rewarded = refs.draftManager.value.startingSetups.Count(s => s.reward != null);
        var game = contexts.game;
        var wins = game.hasEndlessResultsTrack ? game.endlessResultsTrack.winBest.Select(w => w.wins).ToList() : [];
        return Helpers.GetEndlessPercentage(rewarded, wins);
    }

    public static float Puzzle(Contexts contexts)
    {
        var refs = contexts.refs;
        var masks = refs.hasPuzzleProgression
            ? refs.puzzleProgression.obj.levelsCompletion.Select(PuzzleProgression.IntProgressFromBit)
            : [];
        return Helpers.GetPuzzlePercentage(refs.levelsManager.value.puzzleLevels.Count, masks);
    }

    public static float Modes(Contexts contexts) => Modes(Endless(contexts), Puzzle(contexts), contexts.refs.levelsManager.value.puzzleLevels.Count);

    /// <summary>
    /// Averages endless and puzzle, but puzzle's half shrinks with the share of 240 levels that
    /// exist, and endless takes up the rest. With e = 80, p = 40 and 120 levels, a is 0.5 and the
    /// result is 0.5 * (80 + 20 + 40) = 70; with 240 levels it is the plain mean, 60, and with none
    /// it is e.
    /// </summary>
    public static float Modes(float e, float p, int puzzleLevels)
    {
        var a = puzzleLevels / AllPuzzleLevels;
        return 0.5f * (e + p * a + e * (1 - a));
    }
}

/// <summary>The press feedback of a button: a short inward punch of its scale.</summary>
public sealed class ButtonScaleDown : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => AnimateScale();

    public void AnimateScale()
    {
        // Reset hangs on both completion and kill, so a punch cut short also leaves the scale at
        // one.
        transform.DOPunchScale(new Vector3(-0.08f, -0.08f, -0.08f), 0.15f, 10, 1)
            .OnComplete(Reset).OnKill(Reset);
    }

    void Reset()
    {
        // A kill callback can arrive once this behaviour is destroyed, when its transform must be
        // left alone.
        if (!destroyed) transform.localScale = Vector3.One;
    }
}
