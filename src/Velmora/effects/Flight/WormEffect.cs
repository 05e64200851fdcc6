/*
 * Swaps the owner with a random card one layer below it, then either raises the owner's rank by
 * one or adds two more worms at its old place. Positions change at once, while the owner's
 * transformation and the covered-status update are queued. Both go to the front of the queue, so
 * the status update, queued last, comes before the transformation.
 */
using System.Numerics;

namespace Velmora;

/// <summary>
/// The worm burrows: it swaps with a card it lies on and grows; from rank 9, with room below, it splits into
/// three worms instead.
/// </summary>
public sealed class WormEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetCoveredCardsOneLayer(owner, false).Length > 0;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        if (owner.isImmobile)
        {
            owner.isTremble = true;
            owner.isPumpAbility = true;
            return;
        }
        var under = EntityService.singleton.GetCoveredCardsOneLayer(owner, false);
        if (under.Length == 0)
        {
            processor.NoTargetRoutine(owner, true);
            return;
        }
        owner.isBigPump = true;
        var card = under[RandomService.game.Int(under.Length)];
        var start = owner.position.value;
        // A worm of rank 8 swaps and becomes 9; at 9 it splits, unless IsOverflow says that 2 more
        // do not fit, and then it grows to 10.
        if (owner.rank.value < 9 || GameLogicService.instance.IsOverflow(owner, 2))
        {
            owner.ReplacePosition(card.position.value);
            card.ReplacePosition(start);
            owner.ReplaceRank(owner.rank.value + 1);
            if (card.hasCard && owner.hasCard && card.card.obj.Equals(owner.card.obj))
                GameLogicService.instance.Report(new WhatAreTheyDoingAchievement());
        }
        else
        {
            owner.ReplacePosition(card.position.value);
            // Leaves two stacking steps free for the new worms: with start.Y at 1.0 they land at
            // 1.0 and 0.67, and the swapped card at 0.34.
            card.ReplacePosition(start with { Y = start.Y - 0.66f });
            var name = owner.card.obj.name;
            processor.EnqueueEffect(new SilentTransformIntoEffect(name, true), owner, null, addToFront: true, forced: true);
            var asset = contexts.refs.viewManager.value.GetCardAssetByID(name);
            foreach (var y in new[] { start.Y, start.Y - 0.33f })
            {
                var worm = EntityService.singleton.CreateCard(asset, new Vector2(start.X, y), true, 0);
                worm.isNewFaceUpCard = true;
                worm.isInstantMove = true;
            }
            GameLogicService.instance.Report(new CircleOfLifeAchievement());
        }
        processor.EnqueueEffect(new UpdateCoveredStatusEffect(), owner, null, addToFront: true);
    }
}

public sealed class WormEffectAsset : EffectAsset
{
    public override Effect Create() => new WormEffect();
}
