using System.Numerics;

namespace Velmora;

/// <summary>Turns the locked pair into the fighting pair and sounds the attack, or the peace a dove keeps.</summary>
public sealed class FromLockToCombatEffect : Effect
{
    /// <summary>Where the locked defender lay when the fight was queued.</summary>
    public Vector2? defensePosition;

    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        var processor = contexts.refs.effectsProcessor.obj;
        if (game.defenseEntity is { } previous) previous.isDefense = false;
        var defense = game.defenseLockEntity;
        var offense = game.offenseLockEntity;
        if (defense is null && offense is not null)
        {
            // the defender left the board before the blow (a fading illusion): the attacker keeps its place,
            // and a trampler, whose place was taken from it in its last fight, takes the place the defender left
            offense.isOffenseLock = false;
            if (!offense.hasPosition && defensePosition is { } left) EntityService.singleton.TakeOver(offense, left);
            return;
        }
        if (defense is not null) defense.isDefense = true;
        if (offense is not null)
        {
            offense.isOffense = true;
            if (offense.hasPosition) offense.RemovePosition();
        }
        if (defense is not null) defense.isDefenseLock = false;
        if (offense is not null) offense.isOffenseLock = false;
        if (defense is null || offense is null) return;

        if (defense.isSlot)
        {
            processor.ResetCountdownOnCurrentEffect(0, false);
            EffectSounds.Play(contexts, b => b.slotTakeover);
            return;
        }
        if (game.isDovePresent) EntityService.singleton.UpdateCoveredStatus(true);
        var logic = GameLogicService.instance;
        if (logic.GetActiveDove() is null && !logic.IsBothCultists(offense, defense))
        {
            contexts.sound.CreateEntity().isPlayAttackSound = true;
            return;
        }
        if (defense.hasCard && defense.card.obj.Equals(processor.dove))
        {
            logic.Report(new FragilePeaceAchievement());
            contexts.sound.CreateEntity().isPlayAttackSound = true;
        }
        else
        {
            game.heroEntity!.isProhibitDecay = true;
            EffectSounds.Play(contexts, b => b.dovePeaceTake);
        }
    }
}
