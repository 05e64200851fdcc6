using System.Numerics;

namespace Velmora;

/// <summary>
/// What a match does and how damage lands: fights or peaceful stacking, damage under the traits of both
/// cards, starting and cleaning up fights, defenders stepping in, souls, flip reactions, protected targets
/// and the drop-target tests of the input controller. Keeps no state between calls.
/// </summary>
public sealed partial class GameLogicService
{
    public static readonly GameLogicService instance = new();

    /// <summary>Two stacking steps, the drop of a jump next to the defender.</summary>
    const float JumpDrop = 0.66f;

    /// <summary>Seconds until an infection from a hit lands.</summary>
    public const float InfectionDelay = 0.2f;

    Contexts _contexts = null!;
    EntityService _entityService = null!;

    GameLogicService()
    {
    }

    EffectsProcessor _effProc => _contexts.refs.effectsProcessor.obj;

    public void Initialize(Contexts contexts)
    {
        _contexts = contexts;
        _entityService = EntityService.singleton;
    }

    // ---- matches ----

    /// <summary>The second fight step: an empty slot is moved into, a peaceful meeting stacks, else the two fight.</summary>
    public void ResolveMatch()
    {
        var game = _contexts.game;
        if (game.defenseEntity is null && game.offenseEntity is { } attacker && game.hasCombatCache)
        {
            // the defender was cleared away after the lock (it died in its own reactions): the spot is free
            _effProc.EnqueueEffect(new UpdateCoveredStatusEffect(), attacker, null, addToFront: true);
            _effProc.EnqueueEffect(new MoveIntoPositionEffect { pos = game.combatCache.defensePosition }, attacker, null, addToFront: true);
            return;
        }
        // a fight whose defender left the board before it was joined has nothing to resolve
        if (game.offenseEntity is not { } offense || game.defenseEntity is not { } defense) return;

        if (defense.isSlot)
        {
            _effProc.EnqueueEffect(new UpdateCoveredStatusEffect(), offense, null, addToFront: true);
            _effProc.EnqueueEffect(new MoveIntoPositionEffect { pos = defense.position.value }, offense, null, addToFront: true);
            return;
        }

        var dove = GetActiveDove();
        var peaceful = (!IsCard(offense, _effProc.dove) && !IsCard(defense, _effProc.dove) && dove != null)
                       || IsBothGold(offense, defense)
                       || IsBothCultists(offense, defense);
        if (peaceful)
        {
            _effProc.EnqueueEffect(new UpdateCoveredStatusEffect(), offense, null, addToFront: true);
            _effProc.EnqueueEffect(new PutOnTopEffect { defense = defense }, offense, null, addToFront: true);
            if (dove != null) dove.isActivationAura = true;
            return;
        }

        var hero = game.heroEntity ?? throw new InvalidOperationException("ResolveMatch: no hero on the board");
        _effProc.EnqueueEffect(new ExchangeHitsEffect(), hero, null, addToFront: true);
        if (game.dragOverEffectActiveEntity is { } over) over.isDragOverEffectActive = false;
        if (game.beingDraggedOverEffectActiveEntity is { } dragged) dragged.isBeingDraggedOverEffectActive = false;
    }

    /// <summary>
    /// The first face-up open dove; during a card drag, else a dove lying straight under the dragged card
    /// and covered by nothing else.
    /// </summary>
    public GameEntity? GetActiveDove()
    {
        foreach (var e in _entityService.GetFaceUpUncoveredCards())
            if (IsCard(e, _effProc.dove)) return e;

        var dragged = _contexts.game.dragStartEntity;
        if (_contexts.input.isDragging && dragged != null && dragged.hasCard)
        {
            foreach (var e in _entityService.GetCoveredCardsOneLayer(dragged, false))
                if (IsCard(e, _effProc.dove) && !_entityService.IsCoveredNotOnlyBy(e, dragged))
                    return e;
        }

        return null;
    }

    public bool IsBothGold(GameEntity offense, GameEntity defense) =>
        offense.hasSuit && defense.hasSuit && _effProc.gold.Equals(offense.suit.value) && _effProc.gold.Equals(defense.suit.value);

    public bool IsBothCultists(GameEntity offense, GameEntity defense) => offense.isCultist && defense.isCultist;

    // ---- damage ----

    /// <summary>The source hits the target for <paramref name="damage"/> under the traits of both.</summary>
    public void DealDamageTo(GameEntity source, GameEntity target, int damage, bool denyOnDamageEffects)
    {
        if (damage <= 0) return;
        var p = _effProc;

        if (target.isTerrorized) target.RemoveTrait(p.terrorized);
        var preDamageRank = target.rank.value;

        if (source.hasCard && IsCard(source, p.rooster)) new CockfightAchievement().Report(_contexts);
        if (source.hasCard && target.isPredator && source.isDefense
            && (IsCard(source, p.sheep) || IsCard(source, p.bunny))
            && _contexts.game.hasCombatCache && source.rank.value > _contexts.game.combatCache.offenseStrength)
            new PredatorPreyReversalAchievement().Report(_contexts);

        // a plated card takes damage only from a source of rank exactly 1
        if ((target.isPlated && source.rank.value != 1) || target.hasStealth)
        {
            target.isPumpAbility = true;
            target.isImmunityProc = true;
            return;
        }

        if (source.isCrippler)
        {
            if (target.isHero || target.isMagicImmunity) target.isImmunityProc = true;
            else target.AddTrait(p.immobile);
        }

        if (source.isInfected)
        {
            if (target.isHero || target.isMagicImmunity || target.isCantGetInfected) target.isImmunityProc = true;
            // one pending infection per card: a second hit restarts its countdown
            else target.ReplaceDelayedInfect(InfectionDelay);
        }

        if (target.isHero)
        {
            target.ReplaceRank(Math.Max(target.rank.value - damage, 0));
            return;
        }

        if (target.isFragile) SetRankToZero(target);
        else if (source.isPoisonous)
        {
            if (target.isMagicImmunity)
            {
                target.isImmunityProc = true;
                target.ReplaceRank(target.rank.value - damage);
            }
            else SetRankToZero(target);
        }
        else if (target.isArmored)
        {
            target.ReplaceRank(target.rank.value - damage / 2);
            target.isImmunityProc = true;
        }
        else target.ReplaceRank(target.rank.value - damage);

        MarkAlliesForDamageReaction(target);

        if (denyOnDamageEffects) return;
        var onDamage = target.card.obj.GetEffectsWithTrigger(p.onDamage);
        if (onDamage == null) return;
        if (onDamage.Any(e => e.GetType() == typeof(RegenerateToFullEffect))) target.ReplacePreDamageStrengthCache(preDamageRank);
        p.EnqueueTriggeredEffects(p.onDamage, target, true);
    }

    void MarkAlliesForDamageReaction(GameEntity target)
    {
        var allies = _entityService.GetAllFaceUpAllies(target)
            .Where(a => a.hasCard && a.card.obj.GetEffectsWithTrigger(_effProc.onAllyDamaged) != null)
            .OrderByDescending(a => a.hasPosition ? a.position.value.X : 0f)
            .ToList();
        foreach (var ally in allies) ally.isAddOnAllyDamage = true;
    }

    /// <summary>Rank 0, and the card loses benign and terrorized, so it dies.</summary>
    public void SetRankToZero(GameEntity target)
    {
        target.ReplaceRank(0);
        if (target.isBenign) target.RemoveTrait(_effProc.benign);
        if (target.isTerrorized) target.RemoveTrait(_effProc.terrorized);
    }

    /// <summary>Rank falls by <paramref name="loss"/>, never below 0; benign and terrorized are lost.</summary>
    public void LoseLife(GameEntity target, int loss)
    {
        if (loss <= 0) return;
        target.ReplaceRank(Math.Max(target.rank.value - loss, 0));
        if (target.isBenign) target.RemoveTrait(_effProc.benign);
        if (target.isTerrorized) target.RemoveTrait(_effProc.terrorized);
    }

    // ---- fights ----

    public void CombatCleanup()
    {
        var game = _contexts.game;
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

    /// <summary>Ends the fight in progress and locks the new pair; the turn flow queues its fight.</summary>
    public void StartNewCombat(Contexts contexts, GameEntity newOffense, GameEntity newDefense)
    {
        CombatCleanup();
        MoveUniqueFlag(contexts.game.defenseLockEntity, newDefense, (e, v) => e.isDefenseLock = v);
        MoveUniqueFlag(contexts.game.offenseLockEntity, newOffense, (e, v) => e.isOffenseLock = v);
        newDefense.isCovered = false;
    }

    public void StartNewCombat(GameEntity newOffense, GameEntity newDefense) => StartNewCombat(_contexts, newOffense, newDefense);

    static void MoveUniqueFlag(GameEntity? holder, GameEntity target, Action<GameEntity, bool> set)
    {
        if (holder != null && holder != target) set(holder, false);
        set(target, true);
    }

    /// <summary>The attacker jumps next to the defender, then locks the pair.</summary>
    public void EnqueueCombatSequence(Contexts contexts, GameEntity attacker, GameEntity defender)
    {
        _effProc.EnqueueEffect(new LockOffenseDefenseEffect { defense = defender }, attacker, null, addToFront: true);
        var d = defender.position.value;
        var a = attacker.position.value;
        var pos = new Vector2(d.X - 0.5f * MathF.Sign(d.X - a.X), d.Y - JumpDrop);
        _effProc.EnqueueEffect(new JumpIntoPositionEffect { pos = pos }, attacker, null, addToFront: true);
    }

    /// <summary>The nearest mobile open defender of the attacked card's suit steps in.</summary>
    public void EnqueueDefenderEffects(GameEntity attackTarget)
    {
        if (attackTarget.isDefender || !attackTarget.hasSuit) return;
        var at = attackTarget.hasPosition ? attackTarget.position.value : Vector2.Zero;
        var candidates = _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp)
                .NoneOf(GameMatcher.Covered, GameMatcher.Slot, GameMatcher.Hero, GameMatcher.Dead))
            .GetEntities()
            .Where(c => c != attackTarget && c.isDefender && c.hasSuit && c.suit.value.Equals(attackTarget.suit.value))
            .OrderBy(c => Vector2.Distance(c.hasPosition ? c.position.value : Vector2.Zero, at))
            .ToList();
        var stepper = candidates.FirstOrDefault(c => !c.isImmobile);
        if (stepper != null) _effProc.EnqueueEffect(new DefenderEffect(), stepper, null, addToFront: true);
    }

    // ---- souls and reapers ----

    /// <summary>Counts a soul for the reapers, unless the card is soulless, excluded, gold or black.</summary>
    public void ReapSoul(Contexts contexts, GameEntity gameEntity)
    {
        var p = _effProc;
        if (gameEntity.isIgnoreReaper || gameEntity.isSoulless) return;
        if (gameEntity.hasSuit && (p.gold.Equals(gameEntity.suit.value) || p.black.Equals(gameEntity.suit.value))) return;

        var counter = contexts.game.GetEntityWithGameResource(p.reaperCounter);
        if (counter != null) counter.ReplaceCounter((counter.hasCounter ? counter.counter.value : 0) + 1);
        if (gameEntity.hasCard)
        {
            var list = contexts.game.hasSoulsPositions ? contexts.game.soulsPositions.list : new List<Vector2>();
            list.Add(gameEntity.hasPosition ? gameEntity.position.value : Vector2.Zero);
            contexts.game.ReplaceSoulsPositions(list);
        }
    }

    public bool ReaperEffectsPresent()
    {
        foreach (var e in _entityService.GetFaceUpUncoveredCards())
            if (e.card.obj.GetEffectsWithTrigger(_effProc.onReaper) != null) return true;
        return false;
    }

    public void EnqueueReaperEffects()
    {
        foreach (var e in _entityService.GetFaceUpUncoveredCards().OrderBy(c => c.hasPosition ? c.position.value.X : 0f).ToArray())
        {
            if (e.card.obj.GetEffectsWithTrigger(_effProc.onReaper) == null) continue;
            if (e.IsCovered()) continue;
            _effProc.EnqueueTriggeredEffects(_effProc.onReaper, e, true);
        }
    }

    // ---- flips, ascending, protection ----

    /// <summary>The open cards with flip reactions react from left to right.</summary>
    public void EnqueueOnFlipReactionEffects(GameEntity flippedCard)
    {
        var p = _effProc;
        var reacting = _entityService.GetFaceUpUncoveredCards()
            .Where(c => c.card.obj.GetEffectsWithTrigger(p.onFlipReaction) != null)
            .OrderBy(c => c.hasPosition ? c.position.value.X : 0f)
            .ToList();
        for (var i = reacting.Count - 1; i >= 0; i--) p.EnqueueTriggeredEffects(p.onFlipReaction, reacting[i], true);
    }

    public void EnqueueAscend(Contexts contexts, GameEntity gameEntity)
    {
        _effProc.EnqueueEffect(new PickupEffect(), gameEntity, null, addToFront: true);
        gameEntity.isIgnoreReaper = true;
        PlaySound(contexts, contexts.sound.hasSoundBank ? contexts.sound.soundBank.obj.ghostFadeDeath : null);
    }

    /// <summary>The entity that takes a hit meant for <paramref name="target"/>: a bodyguard or an illusion when one steps in.</summary>
    public GameEntity? RedirectTargetIfNeeded(GameEntity? target)
    {
        if (target == null || !target.isUnderProtection) return target;
        var p = _effProc;
        var suit = target.hasSuit ? target.suit.value : null;

        if (p.red.Equals(suit))
        {
            var hide = new HideUnderBodyguardInterruptEffect();
            hide.Process(_contexts, target);
            return hide.bodyguardEntity ?? target;
        }

        if (target.hasCard && IsCard(target, p.illusionist))
        {
            var swap = new ReplaceWithClosestIllusionInterruptEffect();
            swap.Process(_contexts, target);
            return swap.bodyguard ?? target;
        }

        if (p.blue.Equals(suit))
        {
            var call = new KingsCallEffect.SubsequentKingsCallEffect();
            call.Process(_contexts, target);
            if (call.bodyguard == null) return target;
            target.isActivationAura = true;
            PlaySound(_contexts, _contexts.sound.hasSoundBank ? _contexts.sound.soundBank.obj.kingsCall : null);
            return call.bodyguard;
        }

        return target;
    }

    /// <summary>Whether a card put <paramref name="depth"/> layers under this one would fall below the lowest row.</summary>
    public bool IsOverflow(GameEntity gameEntity, int depth) =>
        gameEntity.position.value.Y + depth * -0.33f < _contexts.refs.config.value.maxY;

    // ---- drop-target tests ----

    public bool IsPredatorOverBunny(GameEntity dragOverEntity) =>
        _contexts.game.dragStartEntity is { } dragged && dragged.isPredator && IsCard(dragOverEntity, _effProc.bunny);

    public bool IsPantherOverWeaker(GameEntity dragOverEntity) =>
        _contexts.game.dragStartEntity is { } dragged && IsCard(dragged, _effProc.panther)
        && dragOverEntity.hasRank && dragged.hasRank && dragOverEntity.rank.value < dragged.rank.value;

    public bool IsDragonslayerOverSmallCreature(GameEntity dragOverEntity) =>
        _contexts.game.dragStartEntity is { } dragged && IsCard(dragged, _effProc.dragonslayer)
        && dragOverEntity.hasCard && dragOverEntity.hasRank && dragOverEntity.rank.value < 5;

    public bool IsDraggingOverKrakenWhenTentaclesPresent(GameEntity dragOverEntity)
    {
        var refs = _contexts.refs;
        if (!refs.hasLoadedLevel || refs.loadedLevel.asset?.levelBoss is not { } boss) return false;
        if (!string.Equals(boss.name, _effProc.kraken?.name, StringComparison.Ordinal)) return false;
        if (!IsCard(dragOverEntity, _effProc.kraken)) return false;
        return _entityService.GetFaceUpUncoveredCards().Any(c => IsCard(c, _effProc.tentacle));
    }

    /// <summary>Reports the achievement on the board's contexts.</summary>
    public void Report(Achievement achievement) => achievement.Report(_contexts);

    // ---- helpers ----

    static bool IsCard(GameEntity entity, Card? card) => card != null && entity.hasCard && card.Equals(entity.card.obj);

    internal static void PlaySound(Contexts contexts, Velmora.Engine.AudioClip? clip)
    {
        if (clip != null) contexts.sound.CreateEntity().AddPlaySound(clip);
    }
}
