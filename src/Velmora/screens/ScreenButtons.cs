/*
 * Two buttons that leave a screen, driven by entity events. On creation each registers itself as a
 * listener on a new entity; from then on screen changes decide whether its graphics draw, while
 * level, stage and phase events or the escape key act on the Button component, fetched on first
 * use.
 */
using Velmora.Engine;

namespace Velmora;

/// <summary>The game screen's back-to-lobby button: shown while a game is on, not pressable once a stage or its transition is over.</summary>
public sealed class BackToLobbyController : UIScreenButton, IAnyLoadLevelListener, IAnyEndlessStageCompletedListener, IAnyUIPhaseListener
{
    protected override void Created()
    {
        base.Created();
        var holder = _contexts.game.CreateEntity();
        holder.AddAnyLoadLevelListener(this);
        holder.AddAnyEndlessStageCompletedListener(this);
        holder.AddAnyUIPhaseListener(this);
    }

    Button button => _button ??= gameObject.GetComponent<Button>()!;

    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => SetVisibility(screen == GameScreens.Game);

    public override void SetVisibility(bool visible)
    {
        base.SetVisibility(visible);
        // Passing true also reaches graphics on inactive children, so none keeps a stale state
        // when its object is activated later.
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>(true)) g.enabled = visible;
    }

    /// <summary>
    /// Undoes the shutting done by the two handlers below; nothing else here makes the button
    /// pressable again.
    /// </summary>
    public void OnAnyLoadLevel(GameEntity entity, int level) => button.interactable = true;

    public void OnAnyEndlessStageCompleted(GameEntity entity)
    {
        // A run already marked completed leaves the button as it was; otherwise it stays shut
        // until the next level loads.
        if (!_contexts.game.isEndlessRunCompleted) button.interactable = false;
    }

    public void OnAnyUIPhase(GameEntity entity, UIPhases phase)
    {
        if (phase == UIPhases.EndlessTransition) button.interactable = false;
    }
}

/// <summary>The back-to-menu button of the lobbies and the gallery; the back key presses it while it shows.</summary>
public sealed class BackToMenuButtonController : UIScreenButton, IAnyEscapeButtonPressedListener
{
    protected override void Created()
    {
        base.Created();
        _contexts.input.CreateEntity().AddAnyEscapeButtonPressedListener(this);
    }

    Button button => _button ??= gameObject.GetComponent<Button>()!;

    public override void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) =>
        SetVisibility(ScreenParts.Shows(ScreenParts.Part.BackToMenu, screen));

    public override void SetVisibility(bool visible)
    {
        base.SetVisibility(visible);
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>(true)) g.enabled = visible;
    }

    public void OnAnyEscapeButtonPressed(InputEntity entity)
    {
        // Runs the same handlers as a click, and does nothing while the button is disabled or its
        // object inactive.
        if (button.isActiveAndEnabled) button.onClick.Invoke();
    }
}
