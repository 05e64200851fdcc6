namespace Velmora;

/// <summary>Walks its owner to the nearest landing ahead of it, or off the board when there is none.</summary>
public sealed class MoveInDirectionEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isImmobile)
        {
            owner.isTremble = true;
            return;
        }
        var landing = LandingsAhead(owner).FirstOrDefault();
        var processor = contexts.refs.effectsProcessor.obj;
        if (landing is not null) processor.EnqueueEffect(new MoveToLandingEffect { landing = landing }, owner, null, addToFront: true);
        else processor.EnqueueEffect(new LeaveInDirectionEffect(), owner, null, addToFront: true);
    }

    /// <summary>The landings strictly ahead of the owner in its facing direction, bosses left out, nearest first.</summary>
    internal static IEnumerable<GameEntity> LandingsAhead(GameEntity owner)
    {
        var board = EntityService.singleton;
        board.UpdateCoveredStatus(false);
        var x = owner.position.value.X;
        var candidates = board.GetPotentialLandings(owner, false);
        return owner.direction.faceRight
            ? candidates.Where(c => c.position.value.X > x).OrderBy(c => c.position.value.X)
            : candidates.Where(c => c.position.value.X < x).OrderByDescending(c => c.position.value.X);
    }
}

public sealed class MoveInDirectionEffectAsset : EffectAsset
{
    public override Effect Create() => new MoveInDirectionEffect();
}
