using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;


namespace Velmora
{
    // What the effects call of the fight services and the wolves' call, until their owners land. Each follows
    // the rule the effects rely on; nothing more.

    public sealed partial class GameLogicService
    {
        Contexts contexts => _contexts ?? Contexts.sharedInstance;

        EffectsProcessor registry => contexts.refs.effectsProcessor.obj;

        /// <summary>Reports an achievement by its class name, as the achievements do.</summary>
        public void ReportAchievement(string className)
        {
            var name = className.EndsWith("Achievement", StringComparison.Ordinal) ? className[..^"Achievement".Length] : className;
            contexts.game.CreateEntity().AddReportAchievement(name);
            Log.Info("reporting " + name);
        }

        public GameEntity? RedirectTargetIfNeeded(GameEntity? target) => target;

        public void StartNewCombat(GameEntity attacker, GameEntity defender)
        {
            CombatCleanup();
            defender.isDefenseLock = true;
            attacker.isOffenseLock = true;
            defender.isCovered = false;
        }

        public void CombatCleanup()
        {
            var game = contexts.game;
            game.isDismountTrample = false;
            game.isDismountNoTrample = false;
            if (game.hasCombatCache) game.RemoveCombatCache();
            if (game.defenseEntity is { } defense) defense.isDefense = false;
            if (game.offenseEntity is { } offense)
            {
                offense.isSneakAttack = false;
                offense.isOffense = false;
            }
        }

        public void EnqueueCombatSequence(Contexts contexts, GameEntity attacker, GameEntity defender)
        {
            var processor = contexts.refs.effectsProcessor.obj;
            var d = defender.position.value;
            var side = Math.Sign(d.X - attacker.position.value.X);
            processor.EnqueueEffect(new LockOffenseDefenseEffect { defense = defender }, attacker, null, addToFront: true);
            processor.EnqueueEffect(new JumpIntoPositionEffect { pos = d + new Vector2(-0.5f * side, -0.66f) }, attacker, null, addToFront: true);
        }

        public void ResolveMatch()
        {
            var game = contexts.game;
            var processor = registry;
            var a = game.offenseEntity!;
            var d = game.defenseEntity!;
            var hero = game.heroEntity!;
            if (d.isSlot)
            {
                processor.EnqueueEffect(new UpdateCoveredStatusEffect(), a, null, addToFront: true);
                processor.EnqueueEffect(new MoveIntoPositionEffect { pos = d.position.value }, a, null, addToFront: true);
                return;
            }
            var dove = GetActiveDove();
            var gold = registry.gold;
            var peace = (!IsCard(a, registry.dove) && !IsCard(d, registry.dove) && dove is not null)
                        || (Equals(a.suit.value, gold) && Equals(d.suit.value, gold)) || IsBothCultists(a, d);
            if (peace)
            {
                processor.EnqueueEffect(new UpdateCoveredStatusEffect(), a, null, addToFront: true);
                processor.EnqueueEffect(new PutOnTopEffect { defense = d }, a, null, addToFront: true);
                if (dove is not null) dove.isActivationAura = true;
                return;
            }
            processor.EnqueueEffect(new ExchangeHitsEffect(), hero, null, addToFront: true);
            if (game.dragOverEffectActiveEntity is { } over) over.isDragOverEffectActive = false;
            if (game.beingDraggedOverEffectActiveEntity is { } dragged) dragged.isBeingDraggedOverEffectActive = false;
        }

        static bool IsCard(GameEntity e, Card card) => e.hasCard && e.card.obj.Equals(card);

        public GameEntity? GetActiveDove() =>
            EntityService.singleton.GetTopCards().FirstOrDefault(c => IsCard(c, registry.dove));

        public bool IsBothCultists(GameEntity a, GameEntity b) => a.isCultist && b.isCultist;

        public void DealDamageTo(GameEntity source, GameEntity target, int damage, bool denyOnDamageEffects)
        {
            if (damage <= 0) return;
            target.RemoveTrait(registry.terrorized);
            if (target.isHero)
            {
                target.ReplaceRank(Math.Max(target.rank.value - damage, 0));
                return;
            }
            if ((target.isPlated && source.rank.value != 1) || target.hasStealth)
            {
                target.isPumpAbility = true;
                target.isImmunityProc = true;
                return;
            }
            if (source.isCrippler && !target.isMagicImmunity) target.AddTrait(registry.immobile);
            if (source.isInfected && !target.isMagicImmunity && !target.isCantGetInfected) target.ReplaceDelayedInfect(0.2f);
            if (target.isFragile) target.ReplaceRank(0);
            else if (source.isPoisonous && !target.isMagicImmunity) target.ReplaceRank(0);
            else if (target.isArmored)
            {
                target.ReplaceRank(target.rank.value - damage / 2);
                target.isImmunityProc = true;
            }
            else target.ReplaceRank(target.rank.value - damage);
            if (!denyOnDamageEffects) registry.EnqueueTriggeredEffects(registry.onDamage, target, true);
        }

        public void SetRankToZero(GameEntity card)
        {
            card.ReplaceRank(0);
            card.RemoveTrait(registry.benign);
            card.RemoveTrait(registry.terrorized);
        }

        public void LoseLife(GameEntity card, int loss)
        {
            if (loss <= 0) return;
            card.ReplaceRank(Math.Max(card.rank.value - loss, 0));
            card.RemoveTrait(registry.benign);
            card.RemoveTrait(registry.terrorized);
        }

        public void ReapSoul(Contexts contexts, GameEntity card)
        {
            if (card.isIgnoreReaper || card.isSoulless) return;
            if (card.hasSuit && (card.suit.value.Equals(registry.gold) || card.suit.value.Equals(registry.black))) return;
            var counter = contexts.game.GetEntityWithGameResource(registry.reaperCounter);
            counter?.ReplaceCounter(counter.counter.value + 1);
            var souls = contexts.game.hasSoulsPositions ? contexts.game.soulsPositions.list : new List<Vector2>();
            if (card.hasPosition) souls.Add(card.position.value);
            contexts.game.ReplaceSoulsPositions(souls);
        }
    }

    /// <summary>The wolves' call: the pack's members and how they find each other.</summary>
    public class CallWolvesEffect : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner)
        {
        }

        static IEnumerable<GameEntity> Wolves(Contexts contexts) =>
            contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.Position)).GetEntities()
                .Where(c => !c.isCovered && !c.isSlot && !c.isHero && !c.isDead && c.isWolf);

        /// <summary>Face-up uncovered wolves but the owner, nearest to it first.</summary>
        public static GameEntity[] GetClosestWolves(Contexts contexts, GameEntity owner) =>
            Wolves(contexts).Where(w => w != owner)
                .OrderBy(w => Vector2.Distance(w.position.value, owner.position.value)).ToArray();

        public static GameEntity[] GetClosestWolves(Contexts contexts, Vector2 position) =>
            Wolves(contexts).OrderBy(w => Vector2.Distance(w.position.value, position)).ToArray();
    }

    /// <summary>After a wolf attack that left nobody standing, the nearest mobile wolf takes the place.</summary>
    public sealed class WolvesTakeOverPositionEffect : CallWolvesEffect
    {
        public Vector2 defensePosition;

        public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
            GetClosestWolves(contexts, defensePosition).Length > 0;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            var wolf = GetClosestWolves(contexts, defensePosition).FirstOrDefault(w => !w.isImmobile);
            if (wolf is null) return;
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new TakeOverPositionEffect { defensePosition = defensePosition }, wolf, null, addToFront: true);
            wolf.isStayOnTop = true;
        }
    }
}
