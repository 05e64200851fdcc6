using System.Numerics;

namespace Velmora;

/// <summary>
/// The spider, one stage per activation: it carries off the webbed card it lies on, else drops from above onto
/// the closest webbed card, else webs a small creature.
/// </summary>
public sealed class SpiderEffect : TargetedEffect
{
    public override GameEntity[] GetTargets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetClosestSmallCreatures(owner).Where(c => !c.isDead).ToArray();

    public override GameEntity? GetTarget(GameEntity[] potentialTargets) => Attacks.PreferDecoys(potentialTargets).FirstOrDefault();

    public override GameEntity? RequestTarget(Contexts contexts, GameEntity owner, out bool playerInput) =>
        Attacks.RequestWithInput(base.RequestTarget(contexts, owner, out playerInput), owner, playerInput, InputRequestType.Target);

    static GameEntity? PreyUnder(GameEntity owner) => EntityService.singleton.CoversFaceUpCardStraight(owner);

    /// <summary>The open webbed card nearest to the spider, the spider itself not left out.</summary>
    static GameEntity? ClosestWebbed(GameEntity owner)
    {
        var p = owner.position.value;
        return EntityService.singleton.GetFaceUpUncoveredCards().Where(c => c.isWebbed && c.hasPosition)
            .OrderBy(c => Vector2.Distance(c.position.value, p)).FirstOrDefault();
    }

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        ClosestWebbed(owner) is not null || PreyUnder(owner) is { isWebbed: true } || GetTarget(GetTargets(contexts, owner)) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var top = contexts.refs.offscreenRoots.top.Y;
        var target = Attacks.LiveTarget(CachedTarget());
        lookupTarget = null;

        if (PreyUnder(owner) is { isWebbed: true } prey)
        {
            // both leave off the top of the board, the prey a stacking step above the spider
            owner.ReplacePosition(new Vector2(owner.position.value.X, top));
            prey.ReplacePosition(new Vector2(owner.position.value.X, top + 0.33f));
            owner.isSpiderMove = true;
            prey.isSpiderMove = true;
            processor.EnqueueEffect(new DieEffect(), prey, null, addToFront: true);
            processor.EnqueueEffect(new ToggleOffscreenEffect(), owner, null, addToFront: true);
            return;
        }

        if (ClosestWebbed(owner) is { } webbed)
        {
            var unit = EffectsTimings.defaultTiming;
            var w = webbed.position.value;
            owner.ReplacePosition(new Vector2(owner.position.value.X, top));
            owner.isSpiderMove = true;
            // they run in reverse: over the column at once, a short wait, then the drop
            processor.EnqueueEffect(new PutOnTopEffect { defense = webbed }, owner, unit, addToFront: true);
            processor.EnqueueEffect(new DelayEffect
            {
                delay = new FloatData { value = 0.2f },
                activation = new BoolData { value = true },
                pump = new BoolData { value = false },
            }, owner, unit, addToFront: true);
            processor.EnqueueEffect(new MoveIntoPositionEffect { pos = new Vector2(w.X, top), isInstantMove = true }, owner, null, addToFront: true);
            return;
        }

        if (target is not null)
        {
            target.ReplaceDelayedWeb(EffectsTimings.defaultTiming * 0.5f);
            contexts.game.CreateEntity().AddBlast(0, BlastType.Stun, owner, target);
            return;
        }

        processor.NoTargetRoutine(owner, true);
    }
}

public sealed class SpiderEffectAsset : EffectAsset
{
    public override Effect Create() => new SpiderEffect();
}
