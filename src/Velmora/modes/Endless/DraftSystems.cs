/*
 * Reacts to each stage of a draft: a DraftStep on the game builds that step's view, a player's
 * input becomes a call to DraftPickRoutine, and a finished timed phase moves the draft on. The
 * game's drafting queue decides what follows a finished step: while it holds anything the next
 * step is started, otherwise the lobby state is computed again and published. Timed waits all end
 * with the same Completed flag, so each system's filter must tell its own entities from the rest.
 */
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

// The draft's timed hand-over from step to step and the player's picks.

/// <summary>A timed lobby phase that has run out.</summary>
public abstract class UIPhaseCompletedSystem : GameReactiveSystem
{
    private readonly UIPhases _phase;

    protected UIPhaseCompletedSystem(Contexts contexts, UIPhases phase) : base(contexts) => _phase = phase;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Completed);

    /// <summary>
    /// The collector reports completed entities of every kind, delayed offers included, so the
    /// phase comparison keeps one subclass from acting on another's timer.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.isCompleted && entity.hasUIPhase && entity.uIPhase.phase == _phase;
}

public sealed class StartDraftAfterBaseDeckSlideSystem : UIPhaseCompletedSystem
{
    public StartDraftAfterBaseDeckSlideSystem(Contexts contexts) : base(contexts, UIPhases.BaseDeckSlide) { }

    protected override void Execute(List<GameEntity> entities) => entityService.DoNextDraftStep();
}

public sealed class NextDraftStepAfterDelaySystem : UIPhaseCompletedSystem
{
    public NextDraftStepAfterDelaySystem(Contexts contexts) : base(contexts, UIPhases.AddOfferToDeck) { }

    protected override void Execute(List<GameEntity> entities)
    {
        // The finished step is dropped whether or not another follows, so on the last step the
        // lobby state is worked out with no draft step on the game.
        if (game.hasDraftStep) game.RemoveDraftStep();
        else Log.Info("Missing draft step?!?");
        // A missing drafting component counts as an empty queue and ends the draft.
        if (game.hasDrafting && game.drafting.queue.Count > 0) entityService.DoNextDraftStep();
        else _contexts.refs.ReplaceEndlessLobbyState(entityService.GetEndlessLobbyState());
    }
}

public sealed class CreateDraftViewsSystem : GameReactiveSystem
{
    public CreateDraftViewsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.DraftStep);

    protected override bool Filter(GameEntity entity) => entity.hasDraftStep;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // A step of a type other than Add gets the removal view.
            if (e.draftStep.type == DraftStepTypes.Add) entityService.CreateOfferView();
            else entityService.CreateRemoveFromDeckView();
        }
    }
}

/// <summary>A deck card whose short wait is over becomes a Remove offer, and the columns close up.</summary>
public sealed class DelayedOfferSystem : GameReactiveSystem
{
    public DelayedOfferSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.isCompleted && entity.hasDelayedOffer;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // The offer number must be copied before its source component goes: a card with
            // delayedOffer.n 2 ends with onOffer.n 2, where Split can find it.
            e.AddOnOffer(e.delayedOffer.n);
            e.RemoveDelayedOffer();
            // Flag and countdown both go, so the entity no longer counts as a finished wait once
            // it is an offer.
            e.isCompleted = false;
            e.RemoveCountdown();
            entityService.FixBaseDeckPositions();
        }
    }
}

/// <summary>Shared by the two picks: the offered cards of one offer and the others, each in ascending x.</summary>
public abstract class OfferPickSystem : ReactiveSystem<InputEntity>
{
    protected readonly Contexts _contexts;

    protected OfferPickSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected EntityService entityService => EntityService.singleton;

    protected (List<GameEntity> chosen, List<GameEntity> others) Split(int n)
    {
        // Sorting before the split gives both lists their order. With cards at x 1, 2, 3, 4 and
        // offers 0, 0, 1, 1, Split(1) returns the cards at 3, 4 as chosen and those at 1, 2 as
        // others.
        var offered = _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.OnOffer)).GetEntities()
            .OrderBy(e => e.position.value.X).ToList();
        return (offered.Where(e => e.onOffer.n == n).ToList(), offered.Where(e => e.onOffer.n != n).ToList());
    }
}

public sealed class AddOfferSystem : OfferPickSystem
{
    public AddOfferSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.AddFromOffer);

    protected override bool Filter(InputEntity entity) => entity.hasAddFromOffer;

    protected override void Execute(List<InputEntity> entities)
    {
        // One pick is handled per run: further input entities in the same batch are ignored.
        var (chosen, others) = Split(entities[0].addFromOffer.n);
        entityService.DraftPickRoutine(chosen, others);
    }
}

public sealed class RemoveOfferSystem : OfferPickSystem
{
    public RemoveOfferSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.RemoveOffer);

    protected override bool Filter(InputEntity entity) => entity.hasRemoveOffer;

    protected override void Execute(List<InputEntity> entities)
    {
        // The roles are the reverse of an Add pick: the chosen number names what leaves, so the
        // cards not picked go first into DraftPickRoutine and the picked ones second.
        var (removed, kept) = Split(entities[0].removeOffer.n);
        entityService.RememberRemoved(removed);
        entityService.DraftPickRoutine(kept, removed);
    }
}
