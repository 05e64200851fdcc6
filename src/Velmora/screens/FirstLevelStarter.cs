using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Until the menus and the win and fail screens exist, the game opens straight on the saved Saga level and,
/// once a level ends, a click goes on: to the next level after a win (back to the first after the last), to the
/// same level again after a loss.
/// </summary>
public sealed class FirstLevelStarter : Behaviour
{
    // long enough for the last fight to be seen before the prompt takes clicks
    const float PROMPT_DELAY = 1.2f;

    bool _screenSet;
    float _endedFor;
    TextMesh _prompt = null!;

    protected override void Awake()
    {
        var text = new GameObject("LevelEndPrompt", transform);
        _prompt = text.AddComponent<TextMesh>();
        _prompt.sortingLayerName = "OnTop";
        _prompt.sortingOrder = 50;
        _prompt.fontSize = 0.42f;
        _prompt.alignment = TextAlign.Center;
        _prompt.color = Color.white;
        text.SetActive(false);
    }

    // created after the game controller, so this runs after the rules' initialize step, which loaded the progress
    protected override void Start()
    {
        var refs = GameController.instance.contexts.refs;
        var level = SavedLevel(refs);
        Log.Info($"saga level {level} ({refs.levelsManager.value.sagaLevels[level].name}) opens; {refs.sagaProgression.obj.currentLevel} completed");
        GameController.instance.LoadLevelSaga(level);
    }

    /// <summary>The next Saga level of the saved progress; the first one once the campaign is completed.</summary>
    public static int SavedLevel(RefsContext refs)
    {
        var next = refs.hasSagaProgression ? refs.sagaProgression.obj.currentLevel : 0;
        return next < refs.levelsManager.value.sagaLevels.Count ? Math.Max(0, next) : 0;
    }

    protected override void Update()
    {
        var controller = GameController.instance;
        var game = controller.contexts.game;
        if (!_screenSet)
        {
            // the controller has loaded the level in this frame's step: the game screen shows its board
            game.ReplaceCurrentScreen(GameScreens.Game);
            _screenSet = true;
            return;
        }

        // a board with no move left is played again, as after a loss
        var stuck = game.isStalemate && !game.hasGameOver && controller.contexts.input.isAllowInput;
        if (!game.hasGameOver && !stuck)
        {
            _endedFor = 0;
            _prompt.gameObject.SetActive(false);
            return;
        }

        _endedFor += Time.deltaTime;
        if (_endedFor < PROMPT_DELAY) return;
        var won = game.hasGameOver && game.gameOver.state == GameOverStates.Victory;
        if (!_prompt.gameObject.activeSelf)
        {
            _prompt.text = won ? "Victory!\nClick to go on" : stuck ? "No moves left\nClick to try again" : "Out of energy\nClick to try again";
            if (Camera.main is { } cam) _prompt.transform.position = new Vector3(cam.transform.position.X, cam.transform.position.Y + 0.6f, -5f);
            _prompt.gameObject.SetActive(true);
        }

        if (!UserInput.GetMouseButtonDown(0)) return;
        var refs = controller.contexts.refs;
        var levels = refs.levelsManager.value.sagaLevels.Count;
        var current = refs.hasLoadedLevel ? refs.sagaLevelN : 0;
        var next = won ? (current + 1) % Math.Max(1, levels) : current;
        _prompt.gameObject.SetActive(false);
        controller.LoadLevelSaga(next);
        _screenSet = false;
    }

    public static void Add() => new GameObject("FirstLevelStarter").AddComponent<FirstLevelStarter>();
}
