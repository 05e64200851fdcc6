using Velmora;
using Velmora.Ecs;

// Above a single board: the game mode, level requests, the Endless run (lives, depth, results,
// the draft in the endless lobby), the Puzzle set and level, and the total of points.

[Game, Unique]
public sealed class CurrentPuzzleLevelInSetComponent : IComponent
{
    public int value;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class CurrentPuzzleSetComponent : IComponent
{
    public int value;
}

[Game]
public sealed class DelayedOfferComponent : IComponent
{
    public int n;
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class DraftingComponent : IComponent
{
    public Queue<DraftStepTypes> queue;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class DraftStepComponent : IComponent
{
    public DraftStepTypes type;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class EndlessDepthComponent : IComponent
{
    public int value;
}

[Game, Unique]
public sealed class EndlessResultsTrackComponent : IComponent
{
    // entry d: runs won at depth d and the best run points reached there
    public List<(int wins, int best)> winBest;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class EndlessRunCompletedComponent : IComponent
{
}

[Game, Unique]
public sealed class GameModeComponent : IComponent
{
    public GameModes mode;
}

[Game]
public sealed class JustLoadedComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class LivesComponent : IComponent
{
    public int value;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class LoadLevelComponent : IComponent
{
    public int level;
}

[Game, Event(EventTarget.Self), Event(EventTarget.Any)]
public sealed class OnOfferComponent : IComponent
{
    public int n;
}

[Game, Unique]
public sealed class RedraftComponent : IComponent
{
}

[Game, Unique]
public sealed class TotalPointsComponent : IComponent
{
    public int value;
}
