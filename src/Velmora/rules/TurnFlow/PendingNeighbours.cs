using System.Numerics;

// What the turn flow calls of the effects, the views, the tutorial and the platform, until their owners
// land. Each member does the least the rules above rely on; this whole file goes once they are in.

namespace Velmora
{
    public sealed partial class EntityService
    {
        /// <summary>The Endless redraft: its lobby, the wrap-up and the run's deck laid out; the modes fill it in.</summary>
        public void PreRedraftRoutine()
        {
        }
    }

    static class TutorialLevels
    {
        /// <summary>The two tutorial levels that never warn of a stalemate.</summary>
        public static bool IsStalemateFree(Contexts contexts, LevelAsset level) => false;
    }

    public class CardView : View
    {
        public virtual void AdjustColliderSize()
        {
        }
    }

    public abstract class Achievement
    {
        /// <summary>Reported by name: the class name without "Achievement".</summary>
        public void Report(Contexts contexts)
        {
            var name = GetType().Name;
            if (name.EndsWith("Achievement", StringComparison.Ordinal)) name = name[..^"Achievement".Length];
            contexts.game.CreateEntity().AddReportAchievement(name);
        }
    }

    public sealed class CockfightAchievement : Achievement { }
    public sealed class PredatorPreyReversalAchievement : Achievement { }

    // ---- effects ----

    public abstract class PendingEffect : Effect
    {
        public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;
    }

    public sealed class FromLockToCombatEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            var game = contexts.game;
            var attacker = game.offenseLockEntity;
            var defender = game.defenseLockEntity;
            if (attacker == null || defender == null) return;
            attacker.isOffenseLock = false;
            defender.isDefenseLock = false;
            attacker.isOffense = true;
            defender.isDefense = true;
        }
    }

    public sealed class ResolveMatchEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.ResolveMatch();
    }

    public sealed class AddSurviveEffects : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    public sealed class StartNextFightEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            var attacker = contexts.game.offenseEntity;
            var defender = contexts.game.defenseEntity;
            if (attacker == null || defender == null || attacker.isDead || defender.isSlot) return;
            if (defender.isDead) attacker.ReplacePosition(defender.position.value);
            else attacker.PutOnTop(defender);
        }
    }

    public sealed class CombatCleanupEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner) => GameLogicService.instance.CombatCleanup();
    }

    public sealed class ExchangeHitsEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            var attacker = contexts.game.offenseEntity;
            var defender = contexts.game.defenseEntity;
            if (attacker == null || defender == null) return;
            int a = attacker.rank.value, d = defender.rank.value;
            GameLogicService.instance.DealDamageTo(attacker, defender, a, false);
            GameLogicService.instance.DealDamageTo(defender, attacker, d, false);
        }
    }

    public class DieEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            owner.isDead = true;
            if (owner.hasCard && !owner.isBlank) GameLogicService.instance.ReapSoul(contexts, owner);
        }
    }

    public sealed class MoveIntoPositionEffect : PendingEffect
    {
        public Vector2 pos;
        public bool isInstantMove;

        public override void Process(Contexts contexts, GameEntity owner) => owner.ReplacePosition(pos);
    }

    public sealed class PutOnTopEffect : PendingEffect
    {
        public GameEntity? defense;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            if (defense != null) owner.PutOnTop(defense);
        }
    }

    public sealed class DefenderEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            var old = contexts.game.defenseLockEntity;
            if (old == null || old == owner) return;
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new PutOnTopEffect { defense = old }, owner, null, addToFront: true);
            old.isDefenseLock = false;
            owner.isDefenseLock = true;
        }
    }

    public sealed class LockOffenseDefenseEffect : PendingEffect
    {
        public GameEntity? defense;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            if (defense != null) GameLogicService.instance.StartNewCombat(contexts, owner, defense);
        }
    }

    public sealed class JumpIntoPositionEffect : PendingEffect
    {
        public Vector2 pos;

        public override void Process(Contexts contexts, GameEntity owner) => owner.ReplacePosition(pos);
    }

    public sealed class PickupEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            owner.isPickup = true;
            owner.isDead = true;
        }
    }

    public sealed class LeaveInDirectionEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner) => owner.isLeaveInDirection = true;
    }

    public sealed class FlyLeaveEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner) => owner.isFlyLeave = true;
    }

    public sealed class RegenerateToFullEffect : PendingEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
            if (owner.hasPreDamageStrengthCache) owner.ReplaceRank(owner.preDamageStrengthCache.value);
        }
    }

    public sealed class HideUnderBodyguardInterruptEffect : PendingEffect
    {
        public GameEntity? bodyguardEntity;

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    public sealed class ReplaceWithClosestIllusionInterruptEffect : PendingEffect
    {
        public GameEntity? bodyguard;

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    public sealed class ReplaceWithClosestIllusionEffect : PendingEffect
    {
        public GameEntity? bodyguard;

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }
    }

    public class KingsCallEffect : PendingEffect
    {
        public GameEntity? bodyguard;

        public override void Process(Contexts contexts, GameEntity owner)
        {
        }

        public sealed class SubsequentKingsCallEffect : KingsCallEffect
        {
        }
    }
}
