/*
 * Uses the card under the owner as ammunition against a target chosen by the inherited random
 * pick. RequiresActivation asks for both a target and a card to fire, and Process looks both up
 * again before shooting. A goal card and an ordinary card compute damage differently, and only the
 * ordinary one carries its traits over. After the hit the fired card loses its rank and both cards
 * shift, so everything read from the fired card must be read before that.
 */
using System.Numerics;

namespace Velmora;

/// <summary>
/// The cannon fires the face-up card lying straight under it at a random enemy: twice that card's rank in damage,
/// with its crippling, infection and poison; the fired card falls to rank 0 and the cannon takes its place.
/// </summary>
public sealed class ShootCoveredCardAtRandomTargetEffect : DamageRandomTargetEffect
{
    const float FiredCardLift = 0.3f * 0.33f;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        base.RequiresActivation(contexts, owner) && EntityService.singleton.CoversFaceUpCardStraight(owner) is not null;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        var logic = GameLogicService.instance;
        var ball = EntityService.singleton.CoversFaceUpCardStraight(owner);
        var target = Attacks.LiveTarget(CachedTarget());
        lookupTarget = null;
        // A boss cannot be fired. This exit comes before any damage or movement, so the board
        // stays as it was.
        if (ball is null || target is null || ball.isBoss)
        {
            registry.NoTargetRoutine(owner, true);
            return;
        }
        if (target.isDecoy) target.isFlashTarget = true;

        if (ball.isGoal)
        {
            // A goal hits for the target's own rank: a target of rank 7 takes 7, one without a
            // rank takes 0.
            var strength = target.hasRank ? target.rank.value : 0;
            Hits.Hit(contexts, owner, target, strength, BlastType.Energy);
        }
        else
        {
            // A card of rank 4 deals 8. One of rank 0 or without a rank deals 0, passes on no
            // traits and counts as a blank shot.
            var rank = ball.hasRank ? ball.rank.value : 0;
            contexts.game.CreateEntity().AddBlast(rank, BlastType.Damage, owner, target);
            logic.DealDamageTo(owner, target, 2 * rank, false);
            if (rank != 0) CarryTraits(contexts, ball, target);
            else logic.Report(new BlankShotAchievement());
            if (!Attacks.IsCard(ball, registry.goblin)) logic.Report(new CannonballAchievement());
        }

        EffectSounds.Play(contexts, b => b.cannonShot);
        owner.isPumpAbility = true;
        // Must follow the damage, which is worked out from this card's rank; zeroed earlier, each
        // ordinary shot would be blank.
        logic.SetRankToZero(ball);
        ball.ReplacePosition(ball.position.value + new Vector2(0, FiredCardLift));
        owner.ReplacePosition(owner.position.value + new Vector2(0, 0.33f));
        owner.isStayOnTop = true;
        // The owner bounces away from the target: a target at a larger X gives (-1, 0), any other,
        // or one without a position, gives (1, 0).
        var left = target.hasPosition && target.position.value.X > owner.position.value.X;
        owner.ReplaceBounceOnHit(left ? new Vector2(-1, 0) : new Vector2(1, 0), 4);
    }

    /// <summary>
    /// The three traits are tested independently, so one ball can pass on several. A target immune
    /// to a trait gets isImmunityProc instead of it.
    /// </summary>
    static void CarryTraits(Contexts contexts, GameEntity ball, GameEntity target)
    {
        var registry = contexts.refs.effectsProcessor.obj;
        if (ball.isCrippler)
        {
            if (target.isHero || target.isMagicImmunity) target.isImmunityProc = true;
            else target.AddTrait(registry.immobile);
        }
        if (ball.isInfected)
        {
            if (target.isMagicImmunity || target.isCantGetInfected) target.isImmunityProc = true;
            else target.ReplaceDelayedInfect(GameLogicService.InfectionDelay);
        }
        if (ball.isPoisonous)
        {
            if (target.isHero || target.isMagicImmunity) target.isImmunityProc = true;
            else GameLogicService.instance.SetRankToZero(target);
        }
    }
}

/// <summary>
/// The inherited GetTargets reads both flags, so they need holders even though they are fixed;
/// false for both leaves living cards of other suits.
/// </summary>
public sealed class ShootCoveredCardAtRandomTargetEffectAsset : EffectAsset
{
    // the damage comes from the fired card; its holder stays 0
    public override Effect Create() => new ShootCoveredCardAtRandomTargetEffect
    {
        damage = new IntData(),
        canTargetHero = new BoolData { value = false },
        canTargetItsOwnColor = new BoolData { value = false },
    };
}
