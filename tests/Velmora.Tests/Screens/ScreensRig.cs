using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Presentation;

namespace Velmora.Tests.Screens;

/// <summary>The board scene with the screens around it, built as the program builds them, headless.</summary>
public sealed class ScreensRig : IDisposable
{
    public readonly SceneRig rig;
    public Velmora.Screens screens { get; private set; } = null!;

    /// <param name="setUp">Runs on the fresh engine before the scene is built (preferences of an earlier run).</param>
    public ScreensRig(int width = 1080, int height = 1920, bool firstLaunch = false, Action<Frame>? setUp = null)
    {
        rig = new SceneRig(width, height,
            frame =>
            {
                setUp?.Invoke(frame);
                if (!firstLaunch) frame.prefs.SetInt(SaveLoadService.firstLaunchKey, 0);
            },
            () => screens = Velmora.Screens.Build());
    }

    public Frame frame => rig.frame;
    public BoardScene scene => rig.scene;
    public Contexts contexts => rig.contexts;
    public GameContext game => rig.game;
    public ButtonsController buttons => screens.buttons;
    public GameScreens screen => game.currentScreen.screen;

    public void Step(float dt = 1f / 60f) => rig.Step(dt);
    public void Steps(int n, float dt = 1f / 60f) => rig.Steps(n, dt);
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 10f) => rig.SecondsUntil(condition, maxSeconds, 1f / 60f);

    public void PressEscape()
    {
        frame.input.KeyPress(Key.Escape);
        Step();
        frame.input.KeyRelease(Key.Escape);
    }

    /// <summary>Presses and releases the named button where it shows, as a player's tap does.</summary>
    public void Tap(string name)
    {
        var at = ScreenDescription.PressPoint(frame, name) ?? throw new InvalidOperationException($"no button '{name}' to tap:\n{Describe()}");
        frame.input.PointerPress(at);
        Step();
        frame.input.PointerRelease(at);
        Step();
    }

    /// <summary>Presses and releases where the named button shows, open or shut, as a player's tap does.</summary>
    public void TapWhereShown(string name)
    {
        var seen = ScreenDescription.Buttons(frame.CollectDrawList()).Where(b => b.name == name).ToList();
        if (seen.Count == 0) throw new InvalidOperationException($"no button '{name}' shows:\n{Describe()}");
        var at = seen[^1].centre;
        frame.input.PointerPress(at);
        Step();
        frame.input.PointerRelease(at);
        Step();
    }

    /// <summary>On the board, left of and below every card: where a press closes a tip and drags nothing.</summary>
    public Vector2 AwayFromCards()
    {
        var world = Camera.main!.WorldToScreenPoint(scene.boardRoot.position + new System.Numerics.Vector3(-0.5f, -2.5f, 0));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Presses and releases at a point of the screen, a frame apart.</summary>
    public void TapAt(Vector2 at)
    {
        frame.input.PointerPress(at);
        Step();
        frame.input.PointerRelease(at);
        Step();
    }

    /// <summary>Chooses a language as the options do; one the pack lacks is added without a single phrase.</summary>
    public void Speak(string language)
    {
        if (!Localization.languages.Contains(language)) frame.phrases.AddLanguage(language, new Dictionary<string, string>());
        Localization.currentLanguage = language;
        contexts.input.CreateEntity().isUpdateLanguage = true;
        Step();
    }

    public string Describe() => ScreenDescription.Describe(frame.CollectDrawList(), contexts);

    /// <summary>Saga played from the menu: the saga lobby, then Play, until the level takes input.</summary>
    public void StartSaga()
    {
        Tap("Saga");
        Tap("Play");
        SecondsUntil(() => contexts.input.isAllowInput);
    }

    /// <summary>Daily played from the menu, its early warning passed, until the level takes input.</summary>
    public void StartDaily()
    {
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        buttons.PlayDailyMenuPressed();
        SecondsUntil(() => contexts.input.isAllowInput);
    }

    public void Dispose() => rig.Dispose();
}
