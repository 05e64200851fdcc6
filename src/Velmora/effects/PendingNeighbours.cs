using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;


namespace Velmora
{
    // What the effects call of the board and fight services, the trait queries and the wolves' call, until
    // their owners land. Each follows the rule the effects rely on; nothing more.

    public sealed partial class EntityService
    {
        Contexts contexts => _contexts ?? Contexts.sharedInstance;

        static float Distance(GameEntity a, GameEntity b) => Vector2.Distance(a.position.value, b.position.value);

        bool IsOpenCard(GameEntity e) =>
            e.hasCard && e.isEnabled && e.isFaceUp && !e.isCovered && !e.isDead && !e.isGoal && !e.isEndlessLobbyView
            && !e.isOffscreen && !e.isHero && e.hasPosition;

        IEnumerable<GameEntity> OpenCards() => contexts.game.GetGroup(GameMatcher.Card).GetEntities().Where(IsOpenCard);

        public GameEntity[] GetPotentialTargets(GameEntity owner) => OpenCards().Where(c => c != owner).ToArray();

        public GameEntity[] GetTopCards() => OpenCards().ToArray();

        public GameEntity[] GetClosestCards(GameEntity owner) =>
            OpenCards().Where(c => c != owner).OrderBy(c => Distance(c, owner)).ToArray();

        public GameEntity[] GetClosestTargets(GameEntity owner) =>
            OpenCards().Where(c => c != owner && !SameSuit(c, owner)).OrderBy(c => Distance(c, owner)).ToArray();

        public GameEntity[] GetOpenAllies(GameEntity owner) => OpenCards().Where(c => c != owner && SameSuit(c, owner)).ToArray();

        public GameEntity[] GetAllFaceUpAllies(GameEntity owner) =>
            contexts.game.GetGroup(GameMatcher.Card).GetEntities()
                .Where(c => c != owner && c.isFaceUp && !c.isGoal && !c.isDead && !c.isEndlessLobbyView && !c.isOffscreen
                            && SameSuit(c, owner))
                .ToArray();

        public GameEntity[] FilterTiedClosestCards(GameEntity owner, GameEntity[] sorted)
        {
            if (sorted.Length == 0) return [];
            var nearest = Distance(sorted[0], owner);
            return sorted.Where(c => Math.Abs(Distance(c, owner) - nearest) < 0.01f).ToArray();
        }

        static bool SameSuit(GameEntity a, GameEntity b) => a.hasSuit && b.hasSuit && Equals(a.suit.value, b.suit.value);

        public GameEntity GetTargetOfType(TargetType type)
        {
            var game = contexts.game;
            return type switch
            {
                TargetType.AbilityTarget => game.abilityTargetEntity!,
                TargetType.DragOverEntity => game.dragOverEntity!,
                TargetType.DragStartEntity => game.dragStartEntity!,
                TargetType.DragOverEffectEntity => game.dragOverEffectActiveEntity!,
                TargetType.DefenseLock => game.defenseLockEntity!,
                TargetType.OffenseLock => game.offenseLockEntity!,
                _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
            };
        }

        public void AddDelayedRankChange(GameEntity card, float seconds) => card.ReplaceDelayedRankChange(seconds);

        public GameEntity? CoversFaceUpCardStraight(GameEntity card) => CoversFaceUpCardStraight(card.position.value);

        public GameEntity? CoversFaceUpCardStraight(Vector2 position) =>
            contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position, GameMatcher.FaceUp)).GetEntities()
                .FirstOrDefault(c => !c.isOffscreen && Math.Abs(c.position.value.X - position.X) < 0.05f
                                     && Math.Abs(c.position.value.Y - 0.33f - position.Y) < 0.3135f);

        public Vector2 GetPositionOnTop(GameEntity spot) =>
            spot.isSlot ? spot.position.value : spot.position.value - new Vector2(0, 0.33f);

        public GameEntity[] GetCoveredCardsOneLayer(GameEntity card, bool faceUpOnly)
        {
            if (!card.hasPosition) return [];
            var p = card.position.value;
            return contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position)).GetEntities()
                .Where(c => c != card && c.isCovered && !c.isOffscreen && (!faceUpOnly || c.isFaceUp)
                            && Math.Abs(c.position.value.X - p.X) < 0.85f && Math.Abs(c.position.value.Y - 0.33f - p.Y) < 0.3135f)
                .OrderBy(c => c.position.value.X).ToArray();
        }

        /// <summary>Covered by a live card other than <paramref name="cover"/>.</summary>
        public bool IsCoveredNotOnlyBy(GameEntity card, GameEntity cover) =>
            CoveringCards(card).Any(c => c != cover);

        IEnumerable<GameEntity> CoveringCards(GameEntity card)
        {
            var p = card.position.value;
            return contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position)).GetEntities()
                .Where(c => c != card && !c.isDead && !c.isOffscreen && !c.isEndlessLobbyView)
                .Where(c => p.Y - c.position.value.Y > 0 && p.Y - c.position.value.Y <= 1.25f
                            && Math.Abs(c.position.value.X - p.X) < 0.85f);
        }

        bool ComputeCovered(GameEntity e)
        {
            if (!e.isSlot) return CoveringCards(e).Any();
            var p = e.position.value;
            return contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Position)).GetEntities()
                .Any(c => !c.isDead && Math.Abs(c.position.value.Y - p.Y) < 0.02f && Math.Abs(c.position.value.X - p.X) < 0.01f);
        }

        public void PutOnTop(GameEntity top, GameEntity cardToCover)
        {
            top.ReplacePosition(GetPositionOnTop(cardToCover));
            cardToCover.isCovered = true;
            top.isCovered = false;
        }

        public void TakeOver(GameEntity card, float x, float y) => card.ReplacePosition(new Vector2(x, y));

        public void FlipCardFaceDown(GameEntity card) => card.ReplaceFlippingFaceDown(true);

        public void InfectCard(GameEntity card)
        {
            if (!card.isEnabled) return;
            if (card.isMagicImmunity || card.isCantGetInfected)
            {
                card.isImmunityProc = true;
                return;
            }
            var registry = contexts.refs.effectsProcessor.obj;
            card.ReplaceSuit(registry.black);
            card.AddTrait(registry.infected);
        }

        public void UpdateLandingStatus(bool allowBosses)
        {
            var game = contexts.game;
            foreach (var e in game.GetGroup(GameMatcher.Landing).GetEntities()) e.isLanding = false;
            var maxY = contexts.refs.config.value.maxY;
            foreach (var e in game.GetGroup(GameMatcher.AllOf(GameMatcher.Position).AnyOf(GameMatcher.Card, GameMatcher.Slot)).GetEntities())
            {
                if (e.isDead || e.isOffense || e.isDefense || e.isCovered || e.isOffscreen) continue;
                e.isCovered = ComputeCovered(e);
                if (e.isCovered) continue;
                if (e.isSlot) e.isLanding = true;
                else if ((allowBosses || !e.isBoss) && e.position.value.Y - 0.33f > maxY) e.isLanding = true;
            }
        }

        public List<GameEntity> GetPotentialLandings(GameEntity card, bool allowBosses)
        {
            UpdateLandingStatus(allowBosses);
            return contexts.game.GetGroup(GameMatcher.Landing).GetEntities().Where(e => e != card).ToList();
        }
    }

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
            EntityService.instance.GetTopCards().FirstOrDefault(c => IsCard(c, registry.dove));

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
            if ((target.isPlated && source.rank.value != 1) || target.isStealth)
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

public partial class GameEntity
{
    static Velmora.EffectsProcessor Registry => Contexts.sharedInstance.refs.effectsProcessor.obj;

    bool HasTrait(Velmora.Trait trait) => hasTraits && traits.list.Contains(trait);

    public bool isImmobile => HasTrait(Registry.immobile) || HasTrait(Registry.webbed);
    public bool isWebbed => HasTrait(Registry.webbed);
    public bool isDecoy => HasTrait(Registry.decoy);
    public bool isWolf => HasTrait(Registry.wolf);
    public bool isBoss => HasTrait(Registry.boss);
    public bool isPredator => HasTrait(Registry.predator);
    public bool isBenign => HasTrait(Registry.benign);
    public bool isInfected => HasTrait(Registry.infected);
    public bool isCrippler => HasTrait(Registry.crippler);
    public bool isPoisonous => HasTrait(Registry.poisonous);
    public bool isPlated => HasTrait(Registry.plated);
    public bool isStealth => HasTrait(Registry.stealth);
    public bool isFragile => HasTrait(Registry.fragile);
    public bool isArmored => HasTrait(Registry.armored);
    public bool isSoulless => HasTrait(Registry.soulless);
    public bool hasTrample => HasTrait(Registry.trample);
    public bool isMagicImmunity => HasTrait(Registry.magicImmunity);
    public bool isCantGetPumped => HasTrait(Registry.cantGetPumped);
    public bool isCantGetInfected => HasTrait(Registry.cantGetInfected);
    public bool isUnderProtection => HasTrait(Registry.underProtection);
    public bool isCultist => HasTrait(Registry.cultist);
    public bool hasRebirth => HasTrait(Registry.rebirth);
    public bool isDefender => HasTrait(Registry.defender);
    public bool isDevourer => HasTrait(Registry.devourer);
    public bool isDragonPart => HasTrait(Registry.dragonPart);

    public void AddTrait(Velmora.Trait trait)
    {
        var list = hasTraits ? traits.list : new List<Velmora.Trait>();
        if (!list.Contains(trait)) list.Add(trait);
        ReplaceTraits(list);
    }

    public void RemoveTrait(Velmora.Trait trait)
    {
        if (!hasTraits || !traits.list.Remove(trait)) return;
        ReplaceTraits(traits.list);
    }
}
