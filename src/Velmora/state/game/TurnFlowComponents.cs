using Velmora;
using Velmora.Ecs;

// The turn and the execution queue: phase, turn number, the queued effect entities and their
// timers, and the marks of what is being activated or executed.

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed, -1)]
public sealed class ActivationComponent : IComponent
{
}

[Game, Unique]
public sealed class AfterResolutionEffects : IComponent
{
}

[Game, Unique]
public sealed class AttackHeroPhaseComponent : IComponent
{
}

[Game, Event(EventTarget.Any)]
public sealed class CompletedComponent : IComponent
{
}

[Game]
public sealed class CountdownComponent : IComponent
{
    public float timeLeft;
}

[Game, Unique]
public sealed class CurrentEffectComponent : IComponent
{
}

[Event(EventTarget.Self)]
public sealed class DestroyedComponent : IComponent
{
}

[Game]
public sealed class EffectComponent : IComponent
{
    public Effect obj;
}

[Game, Unique]
public sealed class EndOfTurnComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self)]
public sealed class ExecuteAbilityComponent : IComponent
{
}

[Game, Unique]
public sealed class ExecutionQueueComponent : IComponent
{
    public LinkedList<GameEntity> list;
}

[Game]
public sealed class ForcedComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class GamePhaseComponent : IComponent
{
    public GamePhases phase;
}

[Game, Unique]
public sealed class MatchResolutionComponent : IComponent
{
}

[Game, Unique]
public sealed class NextTurnComponent : IComponent
{
}

[Game]
public sealed class OwnersComponent : IComponent
{
    public List<GameEntity> list;
}

[Game]
public sealed class PauseComponent : IComponent
{
}

[Game]
public sealed class SkippedComponent : IComponent
{
}

[Game]
public sealed class TimebombComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class TurnNumberComponent : IComponent
{
    public int value;
}
