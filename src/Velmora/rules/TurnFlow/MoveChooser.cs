namespace Velmora;

/// <summary>Chooses moves on the live board for scripted play (tests, benchmarks, the window's autoplay).</summary>
public static class MoveChooser
{
    static IEnumerable<GameEntity> Open() => EntityService.singleton.GetTopCards().Where(c => !c.isImmobile);

    /// <summary>The strongest open card that beats a card of another suit; else a move to a free slot.</summary>
    public static (GameEntity card, GameEntity target)? Careful(GameContext game)
    {
        var open = EntityService.singleton.GetTopCards();
        var moves =
            from a in Open()
            from t in open
            where t != a && !t.isCantBeAttacked && t.hasSuit && a.hasSuit && !t.suit.value.Equals(a.suit.value)
                  && !t.isFriendly && a.rank.value >= t.rank.value
            orderby t.rank.value descending, a.rank.value
            select (a, t);
        foreach (var m in moves) return m;
        var slot = EntityService.singleton.GetSlots().FirstOrDefault(s => !s.isCovered);
        var mover = Open().FirstOrDefault();
        return slot != null && mover != null ? (mover, slot) : null;
    }

    /// <summary>
    /// Every move the careful player would consider, best first: beating cards of another suit, then moves to free
    /// slots, then blows that wear a stronger card down. A player that lost a level can try another line by picking
    /// further down the list.
    /// </summary>
    public static List<(GameEntity card, GameEntity target)> CarefulMoves(GameContext game)
    {
        var open = EntityService.singleton.GetTopCards();
        var moves = (
            from a in Open()
            from t in open
            where t != a && !t.isCantBeAttacked && t.hasSuit && a.hasSuit && !t.suit.value.Equals(a.suit.value)
                  && !t.isFriendly && a.rank.value >= t.rank.value
            orderby t.rank.value descending, a.rank.value
            select (a, t)).ToList();
        foreach (var slot in EntityService.singleton.GetSlots().Where(s => !s.isCovered))
        foreach (var mover in Open())
            moves.Add((mover, slot));
        // last, the blows that only wear a stronger card down
        moves.AddRange(
            from a in Open()
            from t in open
            where t != a && !t.isCantBeAttacked && t.hasSuit && a.hasSuit && !t.suit.value.Equals(a.suit.value)
                  && !t.isFriendly && a.rank.value < t.rank.value
            orderby t.rank.value - a.rank.value
            select (a, t));
        return moves;
    }

    /// <summary>
    /// Whether the move only carries a card that lies on no other card to a free slot: nothing is uncovered and the
    /// board stays as it was (a leech on its own even wins back the energy the move costs).
    /// </summary>
    public static bool IsRelocation((GameEntity card, GameEntity target) move) =>
        move.target.isSlot && EntityService.singleton.GetCoveredCardsOneLayer(move.card, false).Length == 0;

    /// <summary>
    /// The hero dragged onto a card, which spends an energy a point of damage: the strongest card the hero's energy
    /// kills outright, else the weakest, worn down. Cards that already count as cleared (friendly, gold, benign at 0)
    /// and cards that may not be attacked are left alone. With no energy left the strike does no harm but ends the turn.
    /// </summary>
    public static (GameEntity card, GameEntity target)? HeroStrike(GameContext game)
    {
        if (game.heroEntity is not { hasRank: true } hero) return null;
        var gold = Contexts.sharedInstance.refs.effectsProcessor.obj.gold;
        var targets = EntityService.singleton.GetTopCards()
            .Where(t => t.hasRank && !t.isFriendly && !t.isCantBeAttacked && !(t.isBenign && t.rank.value == 0)
                        && !(t.hasSuit && t.suit.value.Equals(gold)))
            .ToList();
        var energy = hero.rank.value;
        var target = targets.Where(t => t.rank.value <= energy).OrderByDescending(t => t.rank.value).FirstOrDefault()
                     ?? targets.OrderBy(t => t.rank.value).FirstOrDefault();
        return target is null ? null : (hero, target);
    }

    /// <summary>
    /// A held ability piece (not the hero's own) dragged onto the strongest open card that may be attacked: how a player
    /// uses an ability the tutorial points at, or one that holds the card drags back until it is used.
    /// </summary>
    public static (GameEntity card, GameEntity target)? UseAbility(GameContext game)
    {
        var piece = game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability, GameMatcher.AbilityView)).GetEntities()
            .FirstOrDefault(a => !a.isHero && !a.isDead);
        var target = EntityService.singleton.GetTopCards()
            .Where(c => c.hasRank && !c.isFriendly && !c.isCantBeAttacked).OrderByDescending(c => c.rank.value).FirstOrDefault();
        return piece != null && target != null ? (piece, target) : null;
    }

    /// <summary>The weakest open card thrown at the strongest card of another suit; it never skips a turn.</summary>
    public static (GameEntity card, GameEntity target)? Reckless(GameContext game)
    {
        var open = EntityService.singleton.GetTopCards();
        var moves =
            from a in Open()
            from t in open
            where t != a && t.hasSuit && a.hasSuit && !t.suit.value.Equals(a.suit.value)
            orderby t.rank.value - a.rank.value descending
            select (a, t);
        foreach (var m in moves) return m;
        // nothing of another suit in reach: it still moves, onto any other open card
        var mover = Open().FirstOrDefault();
        var other = open.FirstOrDefault(t => t != mover);
        return mover != null && other != null ? (mover, other) : null;
    }
}
