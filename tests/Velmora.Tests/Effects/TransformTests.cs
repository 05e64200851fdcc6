/*
 * Pins what a card keeps and what it loses when it turns into another: rank, suit, infection,
 * traits, queued effects and the name shown in its blast. The deciding input is mostly isNewCard,
 * since a new card starts afresh while a kept one carries its rank and infection over. Later tests
 * cover the effects that choose whom to transform, from the polymorph's enemies to all cards of
 * one kind and a revealed card. Achievements are read back through the Reports helper, which the
 * reaper tests use as well.
 */
namespace Velmora.Tests.Effects;

public class TransformTests
{
    internal static string[] Reports(Bench b) =>
        b.game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(e => e.reportAchievement.name).ToArray();

    /// <summary>
    /// The fox starts red at 7 and the knight brings blue and 4. A kept card holds on to its 7, and
    /// if infected it stays so and turns black. A new card takes the knight's values and sheds the
    /// infection.
    /// </summary>
    public static TheoryData<bool, bool, int, string, bool> Changes => new()
    {
        // isNewCard, infected before, rank after, suit after, infected after
        { false, false, 7, "blue", false },
        { true, false, 4, "blue", false },
        { false, true, 7, "black", true },
        { true, true, 4, "blue", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_transformation_keeps_or_resets_the_rank_and_the_infection(bool newCard, bool infected, int rank, string suit, bool infectedAfter)
    {
        using var b = new Bench();
        var card = b.Card("red", 7, 1, 0, name: "fox", traits: ["boss", "decoy", "immobile"]);
        if (infected) card.AddTrait(b.registry.infected);
        b.Enqueue(new TransformIntoEffect("knight", newCard), card);
        b.Run();

        Assert.Equal("knight", card.card.obj.name);
        Assert.Equal(rank, card.rank.value);
        Assert.Equal(suit, card.suit.value.name);
        Assert.Equal(infectedAfter, card.isInfected);
        Assert.False(card.isBoss || card.isDecoy || card.isImmobile);
        // The base rank stays at the fox's 7 in all four rows, even where the current rank is
        // reset to 4.
        Assert.Equal(7, card.baseRank.value);
    }

    [Fact]
    public void An_infected_card_kept_as_it_is_turns_into_the_zombie_of_its_new_kind()
    {
        using var b = new Bench();
        var card = b.Card("black", 5, 1, 0, name: "fox", traits: "infected");
        new SilentTransformIntoEffect("soldier", false).Process(b.contexts, card);
        // The soldier was asked for, but a kept infection swaps in the zombie form of that kind.
        // The rank of 5 still carries over.
        Assert.Equal("zombieSoldier", card.card.obj.name);
        Assert.Equal(5, card.rank.value);
        Assert.True(card.isInfected); // from the zombie's own start effects
    }

    [Fact]
    public void A_new_card_drops_what_was_queued_for_the_old_one_and_runs_its_start_effects()
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 1, 0, name: "fox");
        var other = b.Card("blue", 2, 3, 0);
        b.registry.EnqueueEffect(new ChangeRankEffect(5), card);
        // Shared by two owners on purpose: the entry must survive for the other card when this one
        // is taken out of it.
        b.registry.EnqueueEffect(new ChangeRankEffect(5), [card, other]);
        new TransformIntoEffect("glassGolem", true).Process(b.contexts, card);

        var queue = b.game.executionQueue.list;
        // The entry owned by the old card alone is gone, and the shared one remains with a single
        // owner.
        Assert.Single(queue);
        Assert.Equal([other], queue.First!.Value.owners.list);
        Assert.True(card.isFragile);
        Assert.Contains(b.registry.onInitialize, card.triggered.triggers!);

        b.registry.EnqueueEffect(new ChangeRankEffect(5), card);
        new TransformIntoEffect("fox", false).Process(b.contexts, card);
        // A kept card loses nothing from the queue: the shared entry and the one just added make
        // 2.
        Assert.Equal(2, b.game.executionQueue.list.Count);
    }

    [Theory]
    [InlineData(true, true, "fox")]
    [InlineData(true, false, null)]
    [InlineData(false, true, null)]
    public void The_blast_shows_the_old_name_only_on_the_face_up_acting_card(bool faceUp, bool acting, string? shown)
    {
        using var b = new Bench();
        var card = b.Card("red", 2, 1, 0, name: "fox", faceUp: faceUp);
        card.isActivation = acting;
        new TransformIntoEffect("knight", true).Process(b.contexts, card);
        // The old name needs both conditions. A face-down card, or one that is not acting, shows
        // none.
        Assert.Equal(shown, card.hasTransformationBlast ? card.transformationBlast.originalName : null);
        Assert.Equal(faceUp, card.isFaceUp);
    }

    public static TheoryData<bool, GameModes, string[]> Polymorphs => new()
    {
        // prestige caster, mode, names of the candidates
        { false, GameModes.Saga, ["fox", "toad"] },
        { true, GameModes.Saga, ["toad"] },
        { true, GameModes.Puzzle, ["frogRed", "fox", "toad"] },
    };

    [Theory]
    [MemberData(nameof(Polymorphs))]
    public void A_polymorph_picks_its_enemies_by_the_caster_and_the_mode(bool prestige, GameModes mode, string[] expected)
    {
        using var b = new Bench(mode: mode);
        b.registry.polymorphStrongUnique.namesMap["toad"] = "ogre";
        // The witch shares the caster's purple suit and the knight is immune to magic, so neither
        // is a candidate in any row. The harmless frog at rank 0 becomes one only for the prestige
        // caster in Puzzle.
        var caster = b.Card("purple", 4, 0, 0, name: prestige ? "grandMage" : "mage");
        b.Card("red", 0, 1, 0, name: "frogRed", traits: "benign");
        b.Card("blue", 3, 2, 0, name: "fox");
        b.Card("green", 2, 3, 0, name: "toad");
        b.Card("blue", 5, 4, 0, name: "knight", traits: "magicImmunity");
        b.Card("purple", 2, 5, 0, name: "witch");
        var names = new TransformRandomEnemyEffect().GetTargets(b.contexts, caster).Select(t => t.card.obj.name);
        Assert.Equal(expected, names);
    }

    /// <summary>
    /// The enemy's rank of 7 is not carried over; it takes the rank of the form it is given. An
    /// infected caster botches the spell, which yields an imp from the plain mage and a demon from
    /// the prestige one.
    /// </summary>
    [Theory]
    [InlineData(false, false, "frogGreen", 0)]
    [InlineData(true, false, "troll", 4)]
    [InlineData(false, true, "imp", 1)]
    [InlineData(true, true, "demon", 6)]
    public void A_polymorph_makes_the_harmless_or_strong_form_and_a_botched_one_an_imp(bool prestige, bool infected, string form, int rank)
    {
        using var b = new Bench(GamePhases.AfterMatchEffects);
        var caster = b.Card("purple", 4, 0, 0, name: prestige ? "grandMage" : "mage");
        if (infected) caster.AddTrait(b.registry.infected);
        var enemy = b.Card("green", 7, 1, 0, name: "fox");
        b.Enqueue(new TransformRandomEnemyEffect(), caster);
        b.Run();
        Assert.Equal(form, enemy.card.obj.name);
        Assert.Equal(rank, enemy.rank.value);
    }

    [Fact]
    public void A_botched_polymorph_is_reported_and_a_caster_with_no_enemy_flashes()
    {
        using var b = new Bench();
        var caster = b.Card("purple", 4, 0, 0, name: "mage", traits: "infected");
        var effect = new TransformRandomEnemyEffect();
        effect.Process(b.contexts, caster);
        Assert.True(caster.isNoTarget);

        var decoy = b.Card("green", 2, 3, 0, traits: "decoy");
        b.Card("green", 2, 1, 0);
        // The decoy is three steps away and the other enemy only one, yet the decoy draws the
        // spell. This lookup also caches it, so Process strikes the same card.
        Assert.Same(decoy, effect.LookUpTarget(b.contexts, caster));
        effect.Process(b.contexts, caster);
        Assert.Contains("ImperfectSpell", Reports(b));
        Assert.True(decoy.isFlashTarget);
        // The cached target is used up by Process, so a later cast has to look again.
        Assert.Null(effect.lookupTarget);
    }

    [Fact]
    public void Every_open_instance_of_the_owners_suit_is_changed_and_an_infected_owner_changes_none()
    {
        using var b = new Bench();
        var captain = b.Card("blue", 4, 0, 0, name: "captain");
        var open = b.Card("blue", 3, 1, 0, name: "soldier");
        var covered = b.Card("blue", 3, 2, 0.8f, name: "soldier");
        covered.isCovered = true;
        var enemy = b.Card("red", 3, 3, 0, name: "soldier");
        var effect = new TransformAllInstancesIntoEffect
            {
                transformFrom = new CardData { cardName = "soldier" },
                transformInto = new CardData { cardName = "swordsman" },
                isNewCard = new BoolData(),
            };

        captain.AddTrait(b.registry.infected);
        // Infection is asked about in both places: the owner announces no activation, and Process
        // changes nothing even when called regardless.
        Assert.False(effect.RequiresActivation(b.contexts, captain));
        effect.Process(b.contexts, captain);
        Assert.Equal("soldier", open.card.obj.name);

        captain.RemoveTrait(b.registry.infected);
        Assert.True(effect.RequiresActivation(b.contexts, captain));
        effect.Process(b.contexts, captain);
        // Only the open soldier of the captain's suit changes. The covered one is skipped in spite
        // of its suit, and the red one because of it.
        Assert.Equal(["swordsman", "soldier", "soldier"], new[] { open, covered, enemy }.Select(c => c.card.obj.name));
        Assert.Equal("", open.transformationBlast.originalName);
        // It is not treated as a new card, so it keeps the 3 it had as a soldier.
        Assert.Equal(3, open.rank.value);
        Assert.Equal(["YouInTheArmyNow"], Reports(b));
    }

    /// <summary>
    /// The name decides and not the suit: a red toad changes for a green owner. A toad that is a
    /// goal is spared, and a fox is not the kind looked for.
    /// </summary>
    [Theory]
    [InlineData("toad", false, "knight")]
    [InlineData("toad", true, "toad")]
    [InlineData("fox", false, "fox")]
    public void A_revealed_card_of_the_named_kind_changes_whatever_its_suit(string revealed, bool goal, string after)
    {
        using var b = new Bench();
        var alchemist = b.Card("green", 3, 0, 0, name: "alchemist");
        var flipped = b.Card("red", 2, 2, 0, name: revealed);
        flipped.isGoal = goal;
        flipped.isFlipReactionTarget = true;
        // Runs the alchemist's own reaction from the pack, which finds the revealed card by its
        // flag.
        b.registry.ProcessTriggeredEffects(b.registry.onFlipReaction, alchemist);
        Assert.Equal(after, flipped.card.obj.name);
    }

    [Fact]
    public void A_card_without_a_form_of_its_suit_is_left_as_it_is()
    {
        using var b = new Bench();
        var pickup = b.Card("gold", 2, 1, 0, name: "fox");
        new TransformIntoBenignEffect().Process(b.contexts, pickup);
        new TransformIntoStrongEffect().Process(b.contexts, pickup);
        // Gold has no form to offer in either direction, so both effects leave the name and the
        // rank untouched.
        Assert.Equal(("fox", 2), (pickup.card.obj.name, pickup.rank.value));

        // An entry under the card's own name is enough where its suit gives nothing. The rank and
        // suit then come from the new form, so 2 becomes 0 and gold becomes blue.
        b.registry.polymorphBenignUnique.namesMap["fox"] = "frogBlue";
        new TransformIntoBenignEffect().Process(b.contexts, pickup);
        Assert.Equal(("frogBlue", 0, "blue"), (pickup.card.obj.name, pickup.rank.value, pickup.suit.value.name));
    }
}
