using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The dragon frees one of its covered parts: the cards stacked on it jump onto the dragon and the free
/// landings, in turn, each later card landing on the one before once the spots run out.
/// </summary>
public sealed class DragonShoveEffect : Effect
{
    public GameEntity[] GetCoveredDragonParts(GameEntity owner) =>
        EntityService.singleton.GetAllFaceUpAllies(owner).Where(c => c.isDragonPart && c.isCovered).ToArray();

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetCoveredDragonParts(owner).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        Log.Info("dragon shove");
        var board = EntityService.singleton;
        var parts = GetCoveredDragonParts(owner);
        if (parts.Length == 0)
        {
            contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
            return;
        }
        owner.isSmallPump = true;
        var part = parts
            .OrderBy(p => p.position.value.Y)
            .ThenByDescending(p => board.GetAllCoveringCards(p, true).Length)
            .First();
        part.isBigPump = true;

        var toShove = board.GetAllCoveringCards(part, true);
        var spots = board.GetPotentialLandings(owner, true).Append(owner).Reverse().ToArray();
        for (var i = 0; i < toShove.Length; i++)
        {
            var s = i % spots.Length;
            toShove[i].PutOnTop(spots[s]);
            spots[s] = toShove[i];
            toShove[i].isJumping = true;
        }
    }
}

public sealed class DragonShoveEffectAsset : EffectAsset
{
    public override Effect Create() => new DragonShoveEffect();
}
