using Velmora;
using Velmora.Ecs;

// The interface around the board: the screen shown, the tutorial step, the timed step of the
// endless lobby, the skip button, the faster-animation option and the idle timer.
// The one-frame service requests (reports, review) are in OneFrameComponents.cs.

[Game, Unique, Event(EventTarget.Any)]
public sealed class CurrentScreenComponent : IComponent
{
    public GameScreens screen;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class DoubleTimeComponent : IComponent
{
}

[Game, Unique]
public sealed class IdleTimerComponent : IComponent
{
    public float time;
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class SkipEnabledComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class TutorialComponent : IComponent
{
    public TutorialStepAsset step;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class UIPhaseComponent : IComponent
{
    public UIPhases phase;
}
