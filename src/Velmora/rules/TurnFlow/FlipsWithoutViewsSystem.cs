using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// With no views (the rules run alone), turns each card whose flip began this frame at the end of the frame, as its
/// view's animation would on a long frame: the first half shows the other side, the second half ends the flip. Runs
/// only when the controller builds no views; it is the last system of the frame, so its cleanup comes after every
/// other one, where the views' animations advance.
/// </summary>
public sealed class FlipsWithoutViewsSystem : ReactiveSystem<GameEntity>, ICleanupSystem
{
    readonly List<(GameEntity card, int index)> _turning = new();

    public FlipsWithoutViewsSystem(Contexts contexts) : base(contexts.game)
    {
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.AnyOf(GameMatcher.FlippingFaceUp, GameMatcher.FlippingFaceDown).Added());

    protected override bool Filter(GameEntity entity) => !entity.hasView && (entity.hasFlippingFaceUp || entity.hasFlippingFaceDown);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) _turning.Add((e, e.creationIndex));
    }

    public void Cleanup()
    {
        if (_turning.Count == 0) return;
        foreach (var (card, index) in _turning)
        {
            // an entity object is reused under a new creation index
            if (!card.isEnabled || card.creationIndex != index) continue;
            if (card.hasFlippingFaceUp)
            {
                if (card.flippingFaceUp.isFirstHalf) EntityService.FlipFaceUpHalfway(card);
                else EntityService.FlipFaceUpEnded(card);
            }
            else if (card.hasFlippingFaceDown)
            {
                if (card.flippingFaceDown.isFirstHalf) EntityService.FlipFaceDownHalfway(card);
                else EntityService.FlipFaceDownEnded(card);
            }
        }

        _turning.Clear();
    }
}
