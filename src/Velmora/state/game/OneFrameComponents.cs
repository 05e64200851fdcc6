/*
 * Declares signals that are set on an entity, delivered to listeners and then cleared by the
 * cleanup step. RemoveComponent takes off only the signal and leaves its entity alive, so it suits
 * cards and other lasting entities. DestroyEntity ends the whole entity, so those signals need an
 * entity made just for them. Self events reach listeners on the signalling entity, Any events
 * reach listeners elsewhere, and lower priority numbers are delivered first.
 */
using System.Numerics;
using Velmora;
using Velmora.Ecs;
using Velmora.Engine;

// Components that live for one frame: view cues, requests and reports. The cleanup step ends
// them in the order they are declared here, so keep the order: an entity that carries two
// components whose cleanup destroys it is destroyed by the first of them.

[Game, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ReportAchievementComponent : IComponent
{
    /// <summary>
    /// Not unique, so separate entities can each report a different name in the same frame.
    /// </summary>
    public string name;
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ActivationAuraComponent : IComponent
{
}

// heard after the death that starts it, in the same frame
[Game, Event(EventTarget.Any, EventType.Added, 1), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ActivationFadeOutComponent : IComponent
{
}

/// <summary>
/// Needs an entity of its own: on a card or the hero, the cleanup would destroy that too.
/// </summary>
[Game, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class AnimateProgressBarComponent : IComponent
{
    public List<(float, float)> changesList;
}

/// <summary>
/// Raised both ways, so the attacker's own listeners and those that watch the whole board hear the
/// same attack.
/// </summary>
[Game, Event(EventTarget.Self), Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class AttackingHeroComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class BigPumpComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class BigTrembleComponent : IComponent
{
}

// blasts are heard before every ordinary event of the frame
[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class BlastComponent : IComponent
{
    public int value;
    public BlastType type;
    /// <summary>
    /// Source and target are other entities, not the one that carries the signal, so cleanup
    /// destroys the carrier and leaves both of them in place.
    /// </summary>
    public GameEntity source;
    public GameEntity target;
}

[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class BloodBlastComponent : IComponent
{
    /// <summary>
    /// Both ends are positions rather than entities, so the effect does not depend on either card
    /// still existing.
    /// </summary>
    public Vector2 source;
    public Vector2 target;
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class BounceOnHitComponent : IComponent
{
    public Vector2 dir;
    public int strength;
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class CheckReviewComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class DemonSummonedComponent : IComponent
{
}

/// <summary>
/// Cleared each frame, unlike DragStartComponent, which stays until something removes it.
/// </summary>
[Game, Unique, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class DragStartRefreshComponent : IComponent
{
}

/// <summary>
/// Only the mark goes at cleanup, so the entity that was dropped lives on.
/// </summary>
[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class DropComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class EndlessStageCompletedComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class EnteringComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class FalseSwingComponent : IComponent
{
}

[Game, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class FlashTargetComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class IconOverrideComponent : IComponent
{
    public Sprite value;
}

[Game, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ImmunityProcComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class LonelyBossComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class NoTargetComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class OfferScaleInComponent : IComponent
{
}

/// <summary>
/// Priority -1 delivers this ahead of the events at the default priority, and so ahead of
/// ActivationFadeOutComponent at 1.
/// </summary>
[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class OnDeathExplosionComponent : IComponent
{
    public GameEntity source;
}

/// <summary>
/// The same shape as OnDeathExplosionComponent but a separate type, so each has its own listeners.
/// </summary>
[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PhoenixExplosionComponent : IComponent
{
    public GameEntity source;
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class PickupComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class PumpAbilityComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class PumpHourglassComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class RankChangeCircleComponent : IComponent
{
}

[Game, Event(EventTarget.Any), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ReportLeaderboardComponent : IComponent
{
    public string leaderboardId;
    public int points;
}

[Game, Unique, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class RequestReviewComponent : IComponent
{
}

/// <summary>
/// Raises no event, so systems have to read it before the cleanup step of the same frame.
/// </summary>
[Game, Unique, Cleanup(CleanupMode.RemoveComponent)]
public sealed class SelectedTargetComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class ShrinkOnHitComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class SmallPumpComponent : IComponent
{
}

[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.DestroyEntity)]
public sealed class SoulBlastComponent : IComponent
{
    public Vector2 source;
    public Vector2 target;
}

/// <summary>
/// Shares priority -1 with the other blasts but removes only the component, so the transformed
/// entity survives the frame.
/// </summary>
[Game, Event(EventTarget.Any, EventType.Added, -1), Cleanup(CleanupMode.RemoveComponent)]
public sealed class TransformationBlastComponent : IComponent
{
    public string originalName;
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class TrembleComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class TriggeredComponent : IComponent
{
    /// <summary>
    /// One component carries the whole list, so several triggers on one entity in a frame must be
    /// gathered here before it is set.
    /// </summary>
    public List<Trigger> triggers;
}

[Game, Event(EventTarget.Self), Cleanup(CleanupMode.RemoveComponent)]
public sealed class UpdateCornerIconComponent : IComponent
{
}

/// <summary>
/// No event here either: a system must find the entity within the frame, before cleanup destroys
/// it.
/// </summary>
[Game, Unique, Cleanup(CleanupMode.DestroyEntity)]
public sealed class UpdateSagaLobbyComponent : IComponent
{
}

/// <summary>
/// Not unique, so several blasts can run from one frame. The entity is gone after cleanup, so a
/// listener that animates for longer must take the values it needs when the event arrives.
/// </summary>
[Game, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class PointsBlastComponent : IComponent
{
    public RectTransform start;
    public RectTransform finish;
    public int quantity;
    public float t;
}

/// <summary>
/// Carries no data and its entity is destroyed at cleanup, so the event itself is the whole
/// message.
/// </summary>
[Game, Event(EventTarget.Any), Cleanup(CleanupMode.DestroyEntity)]
public sealed class SameColorDropComponent : IComponent
{
}
