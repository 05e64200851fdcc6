namespace Velmora;

/// <summary>
/// The board questions that a drag asks: trait tests, the open cards and the drop predicates of the match rules.
/// They read the process-wide contexts at each call. Kept here, private to the input code, until the board
/// services carry them.
/// </summary>
internal static class DragQueries
{
    static Contexts contexts => Contexts.sharedInstance;
    static EffectsProcessor? registry => contexts.refs.hasEffectsProcessor ? contexts.refs.effectsProcessor.obj : null;

    static bool HasTrait(GameEntity e, Trait? trait) =>
        trait != null && e.hasTraits && e.traits.list != null && e.traits.list.Contains(trait);

    public static bool IsImmobile(GameEntity e) => HasTrait(e, registry?.immobile) || HasTrait(e, registry?.webbed);
    public static bool IsBoss(GameEntity e) => HasTrait(e, registry?.boss);
    public static bool IsMagicImmunity(GameEntity e) => HasTrait(e, registry?.magicImmunity);
    public static bool IsBenign(GameEntity e) => HasTrait(e, registry?.benign);
    public static bool IsPlated(GameEntity e) => HasTrait(e, registry?.plated);
    public static bool HasStealth(GameEntity e) => HasTrait(e, registry?.stealth);
    public static bool IsPredator(GameEntity e) => HasTrait(e, registry?.predator);
    public static bool IsCultist(GameEntity e) => HasTrait(e, registry?.cultist);

    static bool IsCard(GameEntity e, Card? card) => card != null && e.hasCard && card.Equals(e.card.obj);

    static Velmora.Ecs.IMatcher<GameEntity>? _openCardsMatcher, _abilitiesMatcher;

    /// <summary>Face-up, uncovered, living cards that are no goals and lie on the board.</summary>
    public static GameEntity[] GetFaceUpUncoveredCards()
    {
        _openCardsMatcher ??= GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp)
            .NoneOf(GameMatcher.Covered, GameMatcher.Dead, GameMatcher.Goal, GameMatcher.EndlessLobbyView, GameMatcher.Offscreen);
        return contexts.game.GetGroup(_openCardsMatcher).GetEntities();
    }

    /// <summary>Whether the player holds an ability piece besides the hero.</summary>
    public static bool HoldsAcquiredAbility()
    {
        _abilitiesMatcher ??= GameMatcher.AllOf(GameMatcher.Ability).NoneOf(GameMatcher.Hero);
        return contexts.game.GetGroup(_abilitiesMatcher).count > 0;
    }

    public static bool IsBothGold(GameEntity a, GameEntity b)
    {
        var gold = registry?.gold;
        return gold != null && a.hasSuit && b.hasSuit && gold.Equals(a.suit.value) && gold.Equals(b.suit.value);
    }

    public static bool IsBothCultists(GameEntity a, GameEntity b) => IsCultist(a) && IsCultist(b);

    static GameEntity? dragged => contexts.game.dragStartEntity;

    public static bool IsPredatorOverBunny(GameEntity over) =>
        dragged is { } d && IsPredator(d) && IsCard(over, registry?.bunny);

    public static bool IsPantherOverWeaker(GameEntity over) =>
        dragged is { } d && IsCard(d, registry?.panther) && d.hasRank && over.hasRank && over.rank.value < d.rank.value;

    public static bool IsDragonslayerOverSmallCreature(GameEntity over) =>
        dragged is { } d && IsCard(d, registry?.dragonslayer) && over.hasCard && over.hasRank && over.rank.value < 5;

    public static bool IsDraggingOverKrakenWhenTentaclesPresent(GameEntity over)
    {
        var p = registry;
        if (p?.kraken == null || !contexts.refs.hasLoadedLevel) return false;
        var boss = contexts.refs.loadedLevel.asset?.levelBoss;
        if (boss == null || boss.name != p.kraken.name || !IsCard(over, p.kraken)) return false;
        foreach (var e in GetFaceUpUncoveredCards())
            if (IsCard(e, p.tentacle)) return true;
        return false;
    }
}
