using Velmora;
using Velmora.Ecs;

// Board cues that outlive the frame: the last-energy warning and the opening messages.
// The one-frame cues of the board are in OneFrameComponents.cs.

[Game, Unique, Event(EventTarget.Any, EventType.Added, 1)]
public sealed class LastEnergyProcComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class OnStartMessagesComponent : IComponent
{
    public List<FloatingMessage> sequense;
}
