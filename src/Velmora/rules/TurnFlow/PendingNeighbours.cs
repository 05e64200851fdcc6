using System.Numerics;


// What the turn flow calls of the board, the effects, the views and the platform, until their owners
// land. Each member does the least the rules above rely on; this whole file goes once they are in.

// trait queries and run queries of the generated entity and context classes
public partial class GameEntity
{
    static Velmora.EffectsProcessor Registry => Contexts.sharedInstance.refs.effectsProcessor.obj;

    bool HasTrait(Velmora.Trait? trait) => trait != null && hasTraits && traits.list.Contains(trait);

    public bool isImmobile => HasTrait(Registry.immobile) || HasTrait(Registry.webbed);
    public bool isMagicImmunity => HasTrait(Registry.magicImmunity);
    public bool isCantGetInfected => HasTrait(Registry.cantGetInfected);
    public bool isBenign => HasTrait(Registry.benign);
    public bool isTerrorized => HasTrait(Registry.terrorized);
    public bool isSlow => HasTrait(Registry.slow);
    public bool isPoisonous => HasTrait(Registry.poisonous);
    public bool isFragile => HasTrait(Registry.fragile);
    public bool isInfected => HasTrait(Registry.infected);
    public bool isWolf => HasTrait(Registry.wolf);
    public bool isPredator => HasTrait(Registry.predator);
    public bool isFriendly => HasTrait(Registry.friendly);
    public bool isPlated => HasTrait(Registry.plated);
    public bool isArmored => HasTrait(Registry.armored);
    public bool isCrippler => HasTrait(Registry.crippler);
    public bool isDefender => HasTrait(Registry.defender);
    public bool hasProvoke => HasTrait(Registry.provoke);
    public bool hasStealth => HasTrait(Registry.stealth);
    public bool isSoulless => HasTrait(Registry.soulless);
    public bool isUnderProtection => HasTrait(Registry.underProtection);
    public bool isCultist => HasTrait(Registry.cultist);
    public bool isMount => HasTrait(Registry.mount);
    public bool isActLast => HasTrait(Registry.actLast);

    public void AddTrait(Velmora.Trait trait)
    {
        if (!hasTraits)
        {
            ReplaceTraits(new List<Velmora.Trait> { trait });
            return;
        }

        if (traits.list.Contains(trait)) return;
        traits.list.Add(trait);
        ReplaceTraits(traits.list);
    }

    public void RemoveTrait(Velmora.Trait trait)
    {
        if (!hasTraits || !traits.list.Remove(trait)) return;
        ReplaceTraits(traits.list);
    }
}

public partial class RefsContext
{
    public int sagaLevelN => hasLoadedLevel && hasLevelsManager ? levelsManager.value.GetSagaLevelIndex(loadedLevel.asset) : -1;

    public bool isLastLevelSaga => false;

    public bool isLastLevelEndless => false;
}

namespace Velmora
{
    public sealed partial class EntityService
    {
        const float StackStep = 0.33f;

        IEnumerable<GameEntity> Cards(Func<GameEntity, bool> keep) =>
            _contexts.game.GetGroup(GameMatcher.Card).GetEntities()
                .Where(e => !e.isDead && !e.isEndlessLobbyView && !e.isOffscreen && keep(e));

        public GameEntity[] GetAllCards() => Cards(_ => true).ToArray();

        public GameEntity[] GetAllButGoalCards() => Cards(e => !e.isGoal).ToArray();

        public GameEntity[] GetFaceUpAliveCards() =>
            _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp)).GetEntities()
                .Where(e => !e.isDead && !e.isOffscreen).ToArray();

        public GameEntity[] GetFaceUpUncoveredCards() => Cards(e => e.isFaceUp && !e.isCovered && !e.isGoal).ToArray();

        public GameEntity[] GetTopCards() => GetFaceUpUncoveredCards();

        public GameEntity[] GetSlots() => _contexts.game.GetGroup(GameMatcher.Slot).GetEntities();

        public GameEntity[] GetAllFaceUpAllies(GameEntity gameEntity) =>
            Cards(e => !e.isGoal && e != gameEntity && e.hasSuit && e.isFaceUp && gameEntity.hasSuit && e.suit.value.Equals(gameEntity.suit.value))
                .ToArray();

        public bool IsCovered(GameEntity entity)
        {
            if (!entity.hasPosition) return false;
            var p = entity.position.value;
            foreach (var c in Cards(c => c.hasPosition))
            {
                var q = c.position.value;
                if (entity.hasCard)
                {
                    var dy = p.Y - q.Y;
                    if (dy > 0 && dy < 1.25f && MathF.Abs(q.X - p.X) < 0.85f) return true;
                }
                else if (MathF.Abs(p.Y - q.Y) < 0.02f && MathF.Abs(q.X - p.X) < 0.01f) return true;
            }

            return false;
        }

        public bool IsCoveredNotOnlyBy(GameEntity entity, GameEntity knownCover)
        {
            var p = entity.position.value;
            return Cards(c => c.hasPosition && c != knownCover).Any(c =>
            {
                var dy = p.Y - c.position.value.Y;
                return dy > 0 && dy < 1.25f && MathF.Abs(c.position.value.X - p.X) < 0.85f;
            });
        }

        public GameEntity[] GetCoveredCardsOneLayer(GameEntity card, bool faceUpOnly)
        {
            if (!card.hasPosition) return [];
            var p = card.position.value;
            return _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position, GameMatcher.Covered)).GetEntities()
                .Where(c => c != card && !c.isOffscreen && (!faceUpOnly || c.isFaceUp)
                            && MathF.Abs(c.position.value.X - p.X) < 0.85f
                            && MathF.Abs(c.position.value.Y - StackStep - p.Y) < 0.3135f)
                .OrderBy(c => c.position.value.X)
                .ToArray();
        }

        void RecomputeCovered()
        {
            foreach (var e in _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position)).GetEntities())
                e.isCovered = IsCovered(e);
            foreach (var s in GetSlots()) s.isCovered = IsCovered(s);
        }

        public void RevealLeftmostUncoveredCard()
        {
            RecomputeCovered();
            var next = _contexts.game.GetGroup(GameMatcher.Card).GetEntities()
                .Where(e => !e.isFaceUp && !e.isCovered && !e.isOffscreen)
                .OrderBy(e => e.hasPosition ? e.position.value.X : 0f)
                .FirstOrDefault();
            // the stand-in flip keeps the flip's own duration, which the table gives only its exact class
            if (next != null)
                _contexts.refs.effectsProcessor.obj.EnqueueEffect(new PendingFlipFaceUpEffect(), next,
                    EffectsTimings.GetTiming(typeof(FlipFaceUpEffect), _contexts.game.isDoubleTime));
        }

        public void EnqueueOnUncoverEffectsFromGoals()
        {
            RecomputeCovered();
            var p = _contexts.refs.effectsProcessor.obj;
            var goals = _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Goal)).GetEntities()
                .Where(e => !e.isCovered && !e.isOffscreen && e.card.obj.GetEffectsWithTrigger(p.onUncover) != null)
                .OrderBy(e => e.hasPosition ? e.position.value.X : 0f)
                .ToList();
            for (var i = goals.Count - 1; i >= 0; i--) p.EnqueueTriggeredEffects(p.onUncover, goals[i], true);
        }

        public void RotatePuzzleFeedDeck()
        {
        }

        public void InfectCard(GameEntity entity) => entity.AddTrait(_contexts.refs.effectsProcessor.obj.infected);

        public GameEntity CreateBlankCard(Vector2 pos)
        {
            var e = _contexts.game.CreateEntity();
            e.AddCard(_contexts.refs.effectsProcessor.obj.blank);
            e.isBlank = true;
            e.AddPosition(pos);
            return e;
        }

        public GameEntity CreateCard(Card card, Vector2 pos, bool faceUp)
        {
            var e = _contexts.game.CreateEntity();
            e.AddCard(card);
            e.AddSuit(card.suit);
            e.AddRank(card.rank);
            e.AddPosition(pos);
            e.isFaceUp = faceUp;
            return e;
        }

        public void RepositionAbilities()
        {
        }

        public void DropCounter(GameResource resource, int value) =>
            _contexts.game.GetEntityWithGameResource(resource)?.ReplaceCounter(value);

        public Vector2 GetPositionOnTop(GameEntity spot) =>
            spot.isSlot ? spot.position.value : spot.position.value - new Vector2(0, StackStep);

        public void PutOnTop(GameEntity topCard, GameEntity cardToCover)
        {
            topCard.ReplacePosition(GetPositionOnTop(cardToCover));
            cardToCover.isCovered = true;
            topCard.isCovered = false;
        }

        public void TakeOver(GameEntity topCard, Vector2 pos) => topCard.ReplacePosition(pos);

        public void WrapUp()
        {
        }

        public void PreRedraftRoutine()
        {
        }
    }

    public static partial class GameEntityExtention
    {
        public static bool IsPhaseCountdown(this GameEntity entity, GamePhases phase) =>
            entity.hasGamePhase && entity.gamePhase.phase == phase && entity.hasCountdown && entity.countdown.timeLeft <= 0;

        public static bool IsCovered(this GameEntity entity) => EntityService.instance.IsCovered(entity);

        public static void PutOnTop(this GameEntity topCard, GameEntity cardToCover) => EntityService.instance.PutOnTop(topCard, cardToCover);

        public static void TakeOver(this GameEntity topCard, GameEntity slot) => EntityService.instance.TakeOver(topCard, slot.position.value);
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

    /// <summary>Turns its owner face up when its time is up, as the card view completes a flip.</summary>
    public sealed class PendingFlipFaceUpEffect : FlipFaceUpEffect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }

        public override void Cleanup(Contexts contexts, GameEntity owner) => owner.isFaceUp = true;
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
