/*
 * Asks the views of the face-up, uncovered cards to size their colliders again on two input
 * signals. Both systems ignore which input entity raised the signal and call the one pass in
 * Colliders.Adjust, which fetches the cards afresh from EntityService, so no state is carried from
 * one run to the next.
 */
using Velmora.Ecs;

namespace Velmora;

// The colliders of the face-up cards follow the input state: sized again when input opens and when a drag starts or ends.

static class Colliders
{
    public static void Adjust()
    {
        // The array is a snapshot to loop over while views are resized; a card with no view, or
        // with a view that is not a CardView, is passed over.
        foreach (var c in EntityService.singleton.GetFaceUpUncoveredCards().ToArray())
            if (c.hasView && c.view.obj is CardView view) view.AdjustColliderSize(c);
    }
}

public sealed class AdjustColliderOnAllowInputSystem : InputReactiveSystem
{
    public AdjustColliderOnAllowInputSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(InputMatcher.AllowInput);

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities) => Colliders.Adjust();
}

public sealed class AdjustColliderWhileDraggingSystem : InputReactiveSystem
{
    public AdjustColliderWhileDraggingSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.Dragging.AddedOrRemoved());

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities) => Colliders.Adjust();
}
