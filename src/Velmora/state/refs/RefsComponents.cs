using System.Numerics;
using Velmora;
using Velmora.Ecs;

// Shared objects, screen geometry, the level in play and progress, each held by one entity of the
// context. The catalogue wrappers (Config, Palette, DailyConfig, DraftManager, LevelsManager,
// UnlocksManager, ViewManager) are declared on their own types.

[Refs, Unique]
public sealed class AbilitiesManagerComponent : IComponent
{
    public AbilitiesManager obj;
}

[Refs, Unique]
public sealed class AbilityRootComponent : IComponent
{
    public Vector2 pos;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class AspectRatioRatioComponent : IComponent
{
    public float ratio;
}

[Refs, Unique]
public sealed class BaseDeckYComponent : IComponent
{
    public float y;
}

[Refs, Unique]
public sealed class BoardRootComponent : IComponent
{
    public Vector2 pos;
}

[Refs, Unique]
public sealed class CloudManagerComponent : IComponent
{
    public CloudManager obj;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class CurrentBoardComponent : IComponent
{
    public BoardAsset asset;
}

[Refs, Unique]
public sealed class DailyRunManagerComponent : IComponent
{
    public DailyRunManager obj;
}

[Refs, Unique]
public sealed class DraftYShiftComponent : IComponent
{
    public float value;
}

[Refs, Unique]
public sealed class EffectsProcessorComponent : IComponent
{
    public EffectsProcessor obj;
}

[Refs, Unique]
public sealed class EndlessLobbyStateComponent : IComponent
{
    public EndlessLobbyStates state;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class EndlessRunManagerComponent : IComponent
{
    public EndlessRunManager obj;
}

[Refs, Unique]
public sealed class FailedAttemptsComponent : IComponent
{
    public string levelName;
    public int n;
}

[Refs, Unique]
public sealed class FreshUnlocksComponent : IComponent
{
    public string[] cardNames;
}

[Refs, Unique]
public sealed class HeroRootComponent : IComponent
{
    public Vector2 pos;
}

[Refs, Unique]
public sealed class LastAdShownLevelComponent : IComponent
{
    public int num;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class LoadedLevelComponent : IComponent
{
    public LevelAsset asset;
}

[Refs, Unique]
public sealed class OffscreenRootsComponent : IComponent
{
    public Vector2 top;
    public Vector2 left;
    public Vector2 right;
}

[Refs, Unique]
public sealed class PoolYComponent : IComponent
{
    public float y;
}

[Refs, Unique]
public sealed class PrestigeUnlocksComponent : IComponent
{
    public string[] list;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class PuzzleProgressionComponent : IComponent
{
    public PuzzleProgression obj;
}

[Refs, Unique, Event(EventTarget.Any)]
public sealed class SagaProgressionComponent : IComponent
{
    public SagaProgression obj;
}

/// <summary>Set while the player is signed in to the game services.</summary>
[Refs, Unique, Event(EventTarget.Any)]
public sealed class ServicesAuthenticatedComponent : IComponent { }

[Refs, Unique]
public sealed class SoundManagerComponent : IComponent
{
    public SoundManager obj;
}

[Refs, Unique]
public sealed class TutorialManagerComponent : IComponent
{
    public TutorialManagerAsset value;
}

[Refs, Unique]
public sealed class UnrevealedUnlocksComponent : IComponent
{
    public string[] cardNames;
}
