/*
 * Swaps board positions between the owner and the nearest face-up card of the wanted kind, then
 * hands that card the owner's defense lock and drag-start mark. RequiresActivation and
 * BodyguardRoutine both search through GetClosestIllusion, so the partner is looked up afresh when
 * the effect runs. Process first rules out the cases that need no swap, then moves the marks; the
 * interrupt subclass keeps only the swap and leaves its result in bodyguard.
 */
using System.Numerics;

namespace Velmora;

/// <summary>
/// The illusionist trades places with its nearest illusion when it is about to be hit or dragged, so the
/// illusion takes the blow or the drag instead.
/// </summary>
public class ReplaceWithClosestIllusionEffect : Effect
{
    /// <summary>The illusion of the last swap; none when there was none.</summary>
    public GameEntity? bodyguard;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => GetClosestIllusion(contexts, owner) is not null;

    public GameEntity? GetClosestIllusion(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        // An infected owner looks for the first ghost card instead of the illusion, so ghosts must
        // hold at least one entry by then.
        var illusion = owner.isInfected ? processor.ghosts[0] : processor.illusion;
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var card in EntityService.singleton.GetAllButGoalCards())
        {
            // The hasCard and hasPosition tests come before the reads of card.card.obj here and of
            // the position below.
            if (!card.isFaceUp || card == owner || !card.hasCard || !card.hasPosition || !illusion.Equals(card.card.obj)) continue;
            var distance = Vector2.Distance(card.position.value, owner.position.value);
            // Strictly less, so on a tie the card met first wins: distances 2, 1, 1 pick the
            // second card.
            if (distance < bestDistance)
            {
                best = card;
                bestDistance = distance;
            }
        }
        return best;
    }

    public GameEntity? BodyguardRoutine(Contexts contexts, GameEntity owner)
    {
        var processor = contexts.refs.effectsProcessor.obj;
        var illusion = GetClosestIllusion(contexts, owner);
        if (illusion is null)
        {
            processor.NoTargetRoutine(owner, true);
            return null;
        }
        owner.isBigPump = true;
        // Kept aside because the next line overwrites the owner's position, which the illusion
        // still has to receive.
        var ownerPos = owner.position.value;
        owner.ReplacePosition(illusion.position.value);
        illusion.ReplacePosition(ownerPos);
        owner.isInstantMove = true;
        illusion.isInstantMove = true;
        illusion.ReplaceTransformationBlast("");
        // Reads the lock while the owner still holds it, so Process may move the lock only after
        // this routine has returned.
        if (owner.isDefenseLock)
            processor.EnqueueDelay(owner, EffectsTimings.defaultTiming, true, false, addToFront: true, forced: true);
        EffectSounds.Play(contexts, b => b.goblinHide);
        processor.EnqueueEffect(new UpdateCoveredStatusEffect(), owner, null, addToFront: true);
        return illusion;
    }

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var illusionCard = contexts.refs.effectsProcessor.obj.illusion;
        // During a drag, only the card being dragged or the one dragged over may swap.
        if (contexts.input.isDragging && !owner.isDragStart && !owner.isDragOver) return;
        // No swap when the dragged card, or below the attacker locked against the owner, is itself
        // an illusion.
        if (game.dragStartEntity is { hasCard: true } dragged && illusionCard.Equals(dragged.card.obj)) return;
        if (owner.isDefenseLock && game.offenseLockEntity is { hasCard: true } attacker && illusionCard.Equals(attacker.card.obj)) return;

        bodyguard = BodyguardRoutine(contexts, owner);
        if (bodyguard is null) return;
        // The marks follow the swap: the illusion now stands in the owner's place and takes over
        // its part in the fight or drag.
        if (owner.isDefenseLock)
        {
            owner.isDefenseLock = false;
            bodyguard.isDefenseLock = true;
        }
        if (owner.isDragStart)
        {
            owner.isDragStart = false;
            bodyguard.isDragStart = true;
        }
    }
}

/// <summary>The same swap when a hit is redirected: no checks and no moved locks; the illusion becomes the target.</summary>
public sealed class ReplaceWithClosestIllusionInterruptEffect : ReplaceWithClosestIllusionEffect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner) => bodyguard = BodyguardRoutine(contexts, owner);
}

public sealed class ReplaceWithClosestIllusionEffectAsset : EffectAsset
{
    public override Effect Create() => new ReplaceWithClosestIllusionEffect();
}
