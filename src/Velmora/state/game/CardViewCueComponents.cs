using Velmora.Ecs;
using Velmora.Engine;

// What a card view shows in place of the card's own picture and corner badge.
// The one-frame animation cues of the card view are in OneFrameComponents.cs.

[Game, Event(EventTarget.Self)]
public sealed class PicOverrideComponent : IComponent
{
    public Sprite sprite;
}

[Game, Event(EventTarget.Self)]
public sealed class StarOverrideComponent : IComponent
{
    public bool doHide;
}
