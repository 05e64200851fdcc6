using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The words of the hero's warning bubble, chosen each time it shows: on a board with no useful move left it says
/// so and points at the restart button; while the hero's own power is being aimed it tells where to let go.
/// </summary>
public sealed class StalemateWarningView : Behaviour
{
    public TextMesh text = null!;
    bool? _stuck;

    protected override void OnEnable() => Refresh();

    // a stalemate may come or go while the bubble shows for aiming
    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var stuck = Contexts.sharedInstance.game.isStalemate;
        if (_stuck == stuck) return;
        _stuck = stuck;
        text.text = stuck
            ? Localization.Translate("Game/NoMovesLeft") + "\n" + Localization.Translate("Game/NoMovesRestart")
            : Localization.Translate("Game/AimHeroPower");
    }
}
