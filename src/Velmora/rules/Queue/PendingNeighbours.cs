namespace Velmora;

// The parts of the board and fight services that the queue and start-up call, until those services land.

public sealed partial class EntityService
{
    public static readonly EntityService instance = new();

    Contexts _contexts = null!;

    public void Initialize(Contexts contexts) => _contexts = contexts;

    /// <summary>One counter entity per well-known game resource.</summary>
    public void CreateCounters()
    {
        var p = _contexts.refs.effectsProcessor.obj;
        foreach (var resource in new[] { p.phoenixLife, p.catLife, p.mummyLife, p.reaperCounter, p.deathCount })
        {
            if (resource == null || _contexts.game.GetEntityWithGameResource(resource) != null) continue;
            var e = _contexts.game.CreateEntity();
            e.AddGameResource(resource);
            e.AddCounter(0);
        }
    }

    /// <summary>The unique activation flag moves to the entity.</summary>
    public void MoveActivation(GameEntity entity)
    {
        var holder = _contexts.game.activationEntity;
        if (holder != null && holder != entity) holder.isActivation = false;
        entity.isActivation = true;
    }

    public List<GameEntity> GetFaceDownUncoveredCards()
    {
        var result = new List<GameEntity>();
        foreach (var e in _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card).NoneOf(GameMatcher.FaceUp, GameMatcher.Covered, GameMatcher.Dead)))
            result.Add(e);
        return result;
    }

    public void UpdateCoveredStatus(bool faceUpOnly)
    {
    }

    public void FlipCardFaceUp(GameEntity entity)
    {
    }
}
