using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The base of the screen buttons: shown on the screens it belongs to, hidden while a tooltip is open, and toggled
/// by the developer's hide-interface key in trailer mode. Hiding leaves the object active: the button neither shows
/// nor takes presses.
/// </summary>
public abstract class UIScreenButton : Behaviour, IAnyCurrentScreenListener, IAnyTooltipListener, IAnyTooltipRemovedListener, IAnyHideUIListener
{
    protected Contexts _contexts = null!;
    protected Button? _button;
    protected Image? _image;

    protected override void Awake() => Created();

    /// <summary>The creation hook: one holder of the screen and tooltip listeners.</summary>
    protected virtual void Created()
    {
        _contexts = Contexts.sharedInstance;
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyCurrentScreenListener(this);
        holder.AddAnyTooltipListener(this);
        holder.AddAnyTooltipRemovedListener(this);
    }

    protected override void Start()
    {
        if (isTrailer) _contexts.input.CreateEntity().AddAnyHideUIListener(this);
        _button = gameObject.GetComponent<Button>();
        _image = gameObject.GetComponentInChildren<Image>(true);
    }

    bool isTrailer => _contexts.refs.hasConfig && _contexts.refs.config.value.isTrailer;

    public bool visible => _image?.enabled ?? false;

    public virtual void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
    }

    public virtual void SetVisibility(bool visible)
    {
        if (_button != null) _button.enabled = visible;
        if (_image != null) _image.enabled = visible;
    }

    public virtual void OnAnyTooltip(GameEntity entity, TooltipType type) => SetVisibility(false);

    public virtual void OnAnyTooltipRemoved(GameEntity entity)
    {
        if (isTrailer) return;
        if (_contexts.game.currentScreenEntity is { } e) OnAnyCurrentScreen(e, e.currentScreen.screen);
    }

    public void OnAnyHideUI(InputEntity entity)
    {
        if (_button is { enabled: true }) SetVisibility(false);
        else if (_contexts.game.currentScreenEntity is { } e) OnAnyCurrentScreen(e, e.currentScreen.screen);
    }
}

/// <summary>A plain widget of the game screen that steps aside while a tooltip is open.</summary>
public class HideOnTooltipUI : UIScreenButton
{
    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => SetVisibility(screen == GameScreens.Game);

    public override void SetVisibility(bool visible)
    {
        base.SetVisibility(visible);
        // the widget's other pictures and texts go with it
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>(true))
            if (g != _image) g.enabled = visible;
    }
}

public sealed class HideOnTooltipUIEndlessLobby : HideOnTooltipUI
{
}

/// <summary>
/// The in-game restart button: restart while lives remain (abandon at none), glowing when the board is stuck
/// (in Puzzle) or only a boss is left, not pressable once an Endless stage or run is over.
/// </summary>
public sealed class RestartButtonController : UIScreenButton, IAnyLoadLevelListener, IAnyEndlessStageCompletedListener,
    IAnyEndlessRunCompletedListener, IAnyUIPhaseListener, IAnyLivesListener, IAnyStalemateListener, IAnyStalemateRemovedListener,
    IAnyLonelyBossListener
{
    public Image buttonPic = null!;
    public Image glowPic = null!;
    public Sprite restartPic = null!;
    public Sprite abandonPic = null!;

    protected override void Created()
    {
        base.Created();
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyLoadLevelListener(this);
        holder.AddAnyEndlessStageCompletedListener(this);
        holder.AddAnyEndlessRunCompletedListener(this);
        holder.AddAnyUIPhaseListener(this);
        holder.AddAnyLivesListener(this);
        holder.AddAnyStalemateListener(this);
        holder.AddAnyStalemateRemovedListener(this);
        holder.AddAnyLonelyBossListener(this);
    }

    protected override void Start()
    {
        base.Start();
        _image = buttonPic;
    }

    GameModes mode => _contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None;

    Button button => _button ??= gameObject.GetComponent<Button>()!;

    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => SetVisibility(screen == GameScreens.Game);

    public override void SetVisibility(bool visible)
    {
        base.SetVisibility(visible);
        glowPic.enabled = visible;
    }

    public void OnAnyLoadLevel(GameEntity entity, int level)
    {
        button.interactable = true;
        if (mode is GameModes.Saga or GameModes.Daily) buttonPic.sprite = restartPic;
        glowPic.gameObject.SetActive(false);
    }

    public void OnAnyEndlessStageCompleted(GameEntity entity) => button.interactable = false;

    public void OnAnyEndlessRunCompleted(GameEntity entity) => button.interactable = false;

    public void OnAnyUIPhase(GameEntity entity, UIPhases phase)
    {
        if (phase == UIPhases.EndlessTransition) button.interactable = false;
    }

    public void OnAnyLives(GameEntity entity, int value) => buttonPic.sprite = value != 0 ? restartPic : abandonPic;

    public void OnAnyStalemate(GameEntity entity) => glowPic.gameObject.SetActive(mode == GameModes.Puzzle);

    public void OnAnyStalemateRemoved(GameEntity entity) => glowPic.gameObject.SetActive(false);

    public void OnAnyLonelyBoss(GameEntity entity) => glowPic.gameObject.SetActive(true);

    /// <summary>The button's action: asks the flow to restart the level.</summary>
    public void Restart() => _contexts.input.CreateEntity().isRestartInGamePressed = true;
}
