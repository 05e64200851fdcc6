/*
 * Finishes work that was started earlier, through reactive systems that each wait for one change
 * on a game entity. The delayed systems act when a countdown component goes away or a request
 * completes, and the destroy systems act when a current effect completes and then deal with the
 * cards that own it. The rest answer a pickup, a game over, or a new or dead ability. Each Filter
 * checks the entity's present state, since the collected change alone does not show that the
 * action still applies.
 */
using Velmora.Ecs;

namespace Velmora;

// What an effect or a rule started a moment earlier: pending infections and webs, timed card creation,
// cards leaving the board after their effect, energy pickups, the mummy-life reset and the ability row.

public sealed class DelayedInfectSystem : GameReactiveSystem
{
    public DelayedInfectSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// The removal of the component is the signal that the wait is over, so taking DelayedInfect
    /// off a living card for another reason would infect it too.
    /// </summary>
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DelayedInfect.Removed());

    // a replaced countdown does not fire, and a dead card is not infected
    protected override bool Filter(GameEntity entity) => entity.isEnabled && !entity.hasDelayedInfect && !entity.isDead;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) entityService.InfectCard(e);
    }
}

public sealed class DelayedWebSystem : GameReactiveSystem
{
    public DelayedWebSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DelayedWeb.Removed());

    /// <summary>
    /// The component may have been put back since its removal was collected; a card that has it
    /// again is still waiting and gets its web when that one is removed.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.isEnabled && !entity.hasDelayedWeb && !entity.isDead;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) e.AddTrait(processor.webbed);
    }
}

/// <summary>
/// Turns a completed creation request into a card. The request sits on its own entity, and
/// Completed is also set on other entities such as effects, hence the filter on the component.
/// </summary>
public sealed class DelayedCardCreateSystem : GameReactiveSystem
{
    public DelayedCardCreateSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.hasDelayedCardCreate;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var request = e.delayedCardCreate;
            // An empty name asks for a blank card, which takes only the position; the requested
            // facing is used for named cards alone.
            var card = string.IsNullOrEmpty(request.cardname)
                ? entityService.CreateBlankCard(request.pos)
                : CreateNamed(request.cardname, request);
            // Without a spot the card is not stacked on anything and keeps the position it was
            // created with.
            if (request.spot != null) card.PutOnTop(request.spot);
            card.isNewFaceUpCard = true;
        }
    }

    GameEntity CreateNamed(string name, DelayedCardCreateComponent request)
    {
        var asset = _contexts.refs.viewManager.value.GetCardAssetByID(name);
        // the card comes with its own rank
        return entityService.CreateCard(asset, request.pos, request.isFaceUp, asset.rank);
    }
}

/// <summary>
/// Lays out the ability row again when an ability appears on an entity other than the hero. The
/// collected entities are not looked at, so several new abilities in one batch cost a single
/// layout.
/// </summary>
public sealed class UpdateAbilityButtonsPositionsOnNewSystem : GameReactiveSystem
{
    public UpdateAbilityButtonsPositionsOnNewSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Ability);

    protected override bool Filter(GameEntity entity) => !entity.isHero;

    protected override void Execute(List<GameEntity> entities) => entityService.RepositionAbilities();
}

public sealed class UpdateAbilityButtonsPositionsOnConsumptionSystem : GameReactiveSystem
{
    public UpdateAbilityButtonsPositionsOnConsumptionSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Dead);

    /// <summary>
    /// Only a death that involves an ability can leave a gap in the row, so other dead cards do not
    /// trigger a layout.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasAbility;

    protected override void Execute(List<GameEntity> entities) => entityService.RepositionAbilities();
}

/// <summary>An uncovered goal card that is picked up sends one point of energy to the hero.</summary>
public sealed class EnergyPickupBlastSystem : GameReactiveSystem
{
    public EnergyPickupBlastSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Pickup);

    protected override bool Filter(GameEntity entity) => entity.isGoal && !entity.isCovered;

    protected override void Execute(List<GameEntity> entities)
    {
        var hero = game.heroEntity;
        // Each card sends its own blast of 1, with the card as source and the hero as target, so
        // three goal cards picked up together give three separate blasts.
        foreach (var e in entities) game.CreateEntity().AddBlast(1, BlastType.Energy, e, hero!);
    }
}

public sealed class ResetMummyLifeSystem : GameReactiveSystem
{
    /// <summary>
    /// The count handed to DropCounter together with the mummyLife effect when the game is over.
    /// </summary>
    public const int MummyLives = 4;

    public ResetMummyLifeSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GameOver);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities) => entityService.DropCounter(processor.mummyLife, MummyLives);
}

/// <summary>
/// Tells the destroy systems which kind of effect has completed. Completed is shared with other
/// entities, such as card requests, so the entity must be the current effect and hold an effect of
/// type T; a subclass of T passes as well.
/// </summary>
static class CompletedEffect
{
    public static bool Is<T>(GameEntity entity) where T : Effect => entity.isCurrentEffect && entity.hasEffect && entity.effect.obj is T;
}

/// <summary>A dead card is destroyed shortly after its death animation.</summary>
public sealed class DestroyAfterDieEffectSystem : GameReactiveSystem
{
    public DestroyAfterDieEffectSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => CompletedEffect.Is<DieEffect>(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        // The wait is the death effect's own timing plus a fifth, and it follows double time: a
        // timing of 0.5 gives 0.6.
        var delay = 1.2f * EffectsTimings.GetTiming(typeof(DieEffect), game.isDoubleTime);
        foreach (var effect in entities)
        foreach (var owner in effect.hasOwners ? effect.owners.list : [])
        {
            // An owner can be gone by the time its effect completes, and a disabled entity must
            // not be given components.
            if (!owner.isEnabled) continue;
            // The card is not marked destroyed here; it gets a countdown, which replaces one
            // already running, and the timebomb mark.
            owner.ReplaceCountdown(delay);
            owner.isTimebomb = true;
        }
    }
}

/// <summary>
/// Destroys cards once their leaving effect completes, with no extra wait.
/// </summary>
public sealed class DestroyAfterLeaveEffectSystem : GameReactiveSystem
{
    public DestroyAfterLeaveEffectSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) =>
        CompletedEffect.Is<LeaveInDirectionEffect>(entity) || CompletedEffect.Is<FlyLeaveEffect>(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        // An owner must still carry one of the two leave marks, so a card whose marks were cleared
        // meanwhile stays in play. Either mark will do for either effect. An effect without owners
        // goes through an empty list.
        foreach (var effect in entities)
        foreach (var owner in effect.hasOwners ? effect.owners.list : [])
            if (owner.isEnabled && (owner.isLeaveInDirection || owner.isFlyLeave)) owner.isDestroyed = true;
    }
}

public sealed class DestroyAfterPickupEffectSystem : GameReactiveSystem
{
    public DestroyAfterPickupEffectSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    /// <summary>
    /// A skipped pickup effect also completes, but its owners are then not destroyed by this
    /// system.
    /// </summary>
    protected override bool Filter(GameEntity entity) => CompletedEffect.Is<PickupEffect>(entity) && !entity.isSkipped;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var effect in entities)
        foreach (var owner in effect.hasOwners ? effect.owners.list : [])
            if (owner.isEnabled) owner.isDestroyed = true;
    }
}
