/*
 * Listens for screen changes from Awake on and answers each by painting its Image black, then
 * tweening it to transparent.
 */
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>Hides every screen change after the first behind a short fade from black.</summary>
public sealed class ScreenTransitionBlackoutController : Behaviour, IAnyCurrentScreenListener
{
    public const float FadeTime = 0.5f;

    bool _firstBlackout = true;
    Contexts _contexts = null!;
    Image _blackout = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    protected override void Start() => _blackout = GetComponent<Image>()!;

    /// <summary>
    /// Looks the image up on demand, so a screen event that arrives before Start still finds it.
    /// </summary>
    public Image blackout => _blackout ??= GetComponent<Image>()!;

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (_firstBlackout)
        {
            _firstBlackout = false;
            return;
        }

        // Restores full opacity first, as the last fade left alpha at 0.
        blackout.color = Color.black;
        blackout.DOFade(0f, FadeTime).SetEase(Ease.Linear);
    }
}
