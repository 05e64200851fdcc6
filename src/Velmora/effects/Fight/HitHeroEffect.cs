/*
 * Carries out a card's attack on the hero. An active dove replaces the blow with its aura and a
 * sound; either way the owner's death goes to the front of the queue.
 */
namespace Velmora;

/// <summary>Its owner strikes the hero with its rank (unless a dove keeps the peace), then dies.</summary>
public sealed class HitHeroEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.isReadyToAttackHero = false;
        owner.isAttackingHero = true;
        var logic = GameLogicService.instance;
        if (logic.GetActiveDove() is { } dove)
        {
            dove.isActivationAura = true;
            EffectSounds.Play(contexts, b => b.dovePeaceTake);
        }
        else
        {
            var hero = contexts.game.heroEntity!;
            logic.DealDamageTo(owner, hero, owner.rank.value, false);
            // The rank change is delayed to 90% of this effect's own timing, so it falls shortly
            // before the effect's end.
            EntityService.singleton.AddDelayedRankChange(hero, 0.9f * EffectsTimings.GetTiming(typeof(HitHeroEffect)));
            contexts.sound.CreateEntity().AddPlayAttackSoundOnCard(owner.card.obj.name);
        }
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new DieEffect(), owner, null, addToFront: true);
    }
}
