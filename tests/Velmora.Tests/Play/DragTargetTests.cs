/*
 * Drives card and ability drags on a PlayBoard and checks which entity ends up as the drag-over
 * target. Each test builds a board, presses and moves until the drag runs, reads the isDragOver
 * flags, and in most cases releases to see what the drop leaves behind. The first two tests place
 * small boxes at the six probe points to control how many probes hit each entity; the theories put
 * one candidate at P and vary its state or that of the dragged piece. When no candidate qualifies,
 * a dragged card is its own drag-over, which makes the release a cancel.
 */
using System.Numerics;
using Velmora.Engine;
using Xunit;

namespace Velmora.Tests.Play;

public class DragTargetTests
{
    /// <summary>
    /// The point where drags end. It lies three units from the origin, so a card dragged from there
    /// starts well clear of the candidate.
    /// </summary>
    static readonly Vector2 P = new(0, 3);

    /// <summary>
    /// Offsets from the pointer to the six probes, in probe order: indices 0 to 2 are the top row
    /// from left to right, 3 to 5 the bottom row. The tests index into this array and compare
    /// dragOverCandidates by position, so reordering it changes what they expect.
    /// </summary>
    static readonly Vector2[] Corners =
    [
        new(-0.34f, 0.5f), new(0f, 0.5f), new(0.34f, 0.5f),
        new(-0.34f, -0.5f), new(0f, -0.5f), new(0.34f, -0.5f),
    ];

    /// <summary>Drags a card from the origin to <see cref="P"/> and holds it there, its own collider off.</summary>
    static GameEntity HoldCardAtP(PlayBoard b, GameEntity dragged)
    {
        // The position is read before the press, so both the press point and the first move are
        // measured from the card's resting place.
        var from = dragged.position.value;
        b.Press(from);
        // A move of 0.3 is just past the 0.25 that still counts as a press, so the drag starts
        // here while the card is near its origin.
        b.Move(from + new Vector2(0.3f, 0));
        Assert.True(dragged.isDragStart);
        // The collider goes off only now because the press has to find the card through it. Left
        // on, the card could itself be hit by the probes at P.
        b.ColliderOff(dragged);
        b.Move(P);
        return dragged;
    }

    [Fact]
    public void The_target_changes_only_when_another_entity_is_hit_by_more_probes()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0);
        // Both candidates stand far from P and are reached only through the boxes added below, so
        // the boxes alone decide the number of hits.
        var first = b.Card(10, 0, b.registry.blue);
        var second = b.Card(12, 0, b.registry.blue);
        var firstBoxes = Corners.Select(c => b.Box(first, P + c)).ToArray();
        var secondBoxes = Corners.Select(c => b.Box(second, P + c)).ToArray();
        // With all twelve boxes off, the hold begins over nothing, and the dragged card is its own
        // drag-over before the first count.
        foreach (var box in firstBoxes.Concat(secondBoxes)) box.enabled = false;

        // Bit i of the mask gives probe i to the first entity, and a clear bit gives it to the
        // second, so the hits add up to six. For example 0b000011 enables the first's boxes 0 and
        // 1 and the second's boxes 2 to 5: two hits against four. The closing move at the same
        // point makes the board choose again with the new boxes.
        void Hits(int firstMask)
        {
            for (var i = 0; i < 6; i++)
            {
                var mine = (firstMask >> i & 1) == 1;
                firstBoxes[i].enabled = mine;
                secondBoxes[i].enabled = !mine;
            }

            b.Move(P);
        }

        HoldCardAtP(b, dragged);
        Assert.True(dragged.isDragOver);

        // Three hits each while neither is the current target: the first entity wins because probe
        // 0 finds it.
        Hits(0b000111);
        Assert.True(first.isDragOver);
        Assert.Equal([first, first, first, second, second, second], b.controller.dragOverCandidates);

        // Four hits to two is a clear majority, so the target passes to the second entity.
        Hits(0b000011);
        Assert.True(second.isDragOver);
        Assert.False(first.isDragOver);

        // back to three each: the current target keeps it on the tie
        Hits(0b000111);
        Assert.True(second.isDragOver);

        // Now the first has four hits (bits 0 to 3) and the second two, so the tie rule no longer
        // protects the current target.
        Hits(0b001111);
        Assert.True(first.isDragOver);

        // The drop goes to the target current at release, and the entity that held it earlier
        // keeps no mark.
        b.Release(P);
        Assert.True(first.isDrop);
        Assert.False(second.isDrop);
    }

    [Fact]
    public void A_tie_goes_to_the_entity_found_first()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0);
        var right = b.Card(10, 0, b.registry.blue);
        var left = b.Card(12, 0, b.registry.blue);
        // probe order: top row left to right, then the bottom row; the right-hand boxes come first
        foreach (var i in new[] { 2, 5 }) b.Box(right, P + Corners[i]);
        // The left boxes are made last, and the bottom one before the top one, so neither creation
        // order nor box order could produce the expected result.
        foreach (var i in new[] { 3, 0 }) b.Box(left, P + Corners[i]);
        HoldCardAtP(b, dragged);
        // Probes 1 and 4 hit nothing and add no entry, which leaves four candidates. It is two
        // against two, and probe 0 found the left entity first.
        Assert.Equal([left, right, left, right], b.controller.dragOverCandidates);
        Assert.True(left.isDragOver);
    }

    /// <summary>
    /// Each value selects a set-up in Card_drag_targets. A new value needs a branch in the switch
    /// there, which throws for unknown ones, and an InlineData row with the expected outcome.
    /// </summary>
    public enum Case
    {
        OtherSuit, SameSuit, BothGold, BothCultists, Elevated, Benign, DoveOverOther, DoveOverDove, PlatedRank2, PlatedRank1,
        CantBeAttacked, Stealth, EmptySlot, FaceDown, Covered, DragonslayerOverSmall, DragonslayerOverSmallWithDove,
        DragonslayerOverBig, PredatorOverBunny, PantherOverWeaker, PantherOverStronger, KrakenWithTentacles, KrakenAlone,
    }

    /// <summary>
    /// OtherSuit and SameSuit are the baselines: blue is accepted, red on red refused. Most other
    /// cases change one thing against a baseline, so a refused blue card or an accepted red one
    /// shows the effect of that trait or flag alone.
    /// </summary>
    [Theory]
    [InlineData(Case.OtherSuit, true)]
    [InlineData(Case.SameSuit, false)]
    [InlineData(Case.BothGold, true)]
    [InlineData(Case.BothCultists, true)]
    [InlineData(Case.Elevated, true)]
    [InlineData(Case.Benign, true)]
    [InlineData(Case.DoveOverOther, true)]
    [InlineData(Case.DoveOverDove, false)]
    [InlineData(Case.PlatedRank2, false)]
    [InlineData(Case.PlatedRank1, true)]
    [InlineData(Case.CantBeAttacked, false)]
    [InlineData(Case.Stealth, false)]
    [InlineData(Case.EmptySlot, true)]
    [InlineData(Case.FaceDown, false)]
    [InlineData(Case.Covered, false)]
    [InlineData(Case.DragonslayerOverSmall, false)]
    [InlineData(Case.DragonslayerOverSmallWithDove, true)]
    [InlineData(Case.DragonslayerOverBig, true)]
    [InlineData(Case.PredatorOverBunny, true)]
    [InlineData(Case.PantherOverWeaker, true)]
    [InlineData(Case.PantherOverStronger, false)]
    [InlineData(Case.KrakenWithTentacles, false)]
    [InlineData(Case.KrakenAlone, true)]
    public void Card_drag_targets(Case c, bool isTarget)
    {
        using var b = new PlayBoard();
        var r = b.registry;
        var suit = r.red;
        var dragged = b.Card(0, 0, suit, rank: 3);
        GameEntity over;
        switch (c)
        {
            case Case.OtherSuit: over = b.Card(P.X, P.Y, r.blue); break;
            case Case.SameSuit: over = b.Card(P.X, P.Y, suit); break;
            case Case.BothGold:
                // The two cards share a suit here as well, yet the drop is allowed, so gold is
                // exempt from the same-suit refusal.
                dragged.ReplaceSuit(r.gold);
                over = b.Card(P.X, P.Y, r.gold);
                break;
            case Case.BothCultists:
                dragged.AddTraits([r.cultist]);
                over = b.Card(P.X, P.Y, suit);
                over.AddTraits([r.cultist]);
                break;
            case Case.Elevated:
                dragged.isElevated = true;
                over = b.Card(P.X, P.Y, suit);
                break;
            case Case.Benign:
                dragged.AddTraits([r.benign]);
                over = b.Card(P.X, P.Y, suit);
                break;
            case Case.DoveOverOther:
                // The flag belongs to the game, not to a card, and lets a card be dropped on its
                // own suit. The next case keeps the flag but names the card below a dove, and the
                // permission is gone.
                b.game.isDovePresent = true;
                over = b.Card(P.X, P.Y, suit);
                break;
            case Case.DoveOverDove:
                b.game.isDovePresent = true;
                over = b.Card(P.X, P.Y, suit, name: r.dove.name);
                break;
            case Case.PlatedRank2:
                // Rank 2 against plated is refused and rank 1 is accepted, although the suits
                // differ in both cases.
                dragged.ReplaceRank(2);
                over = b.Card(P.X, P.Y, r.blue);
                over.AddTraits([r.plated]);
                break;
            case Case.PlatedRank1:
                dragged.ReplaceRank(1);
                over = b.Card(P.X, P.Y, r.blue);
                over.AddTraits([r.plated]);
                break;
            case Case.CantBeAttacked:
                over = b.Card(P.X, P.Y, r.blue);
                over.isCantBeAttacked = true;
                break;
            case Case.Stealth:
                over = b.Card(P.X, P.Y, r.blue);
                over.AddTraits([r.stealth]);
                break;
            case Case.EmptySlot: over = b.Slot(P.X, P.Y); break;
            case Case.FaceDown: over = b.Card(P.X, P.Y, r.blue, faceUp: false); break;
            case Case.Covered:
                over = b.Card(P.X, P.Y, r.blue);
                over.isCovered = true;
                break;
            case Case.DragonslayerOverSmall:
            case Case.DragonslayerOverSmallWithDove:
            case Case.DragonslayerOverBig:
                // The dragged card has rank 3. A blue card of rank 4 is refused and one of rank 5
                // accepted; with the dove flag set, rank 4 is accepted too.
                dragged.ReplaceCard(new Card { name = r.dragonslayer.name, suit = suit, rank = 3 });
                b.game.isDovePresent = c == Case.DragonslayerOverSmallWithDove;
                over = b.Card(P.X, P.Y, r.blue, rank: c == Case.DragonslayerOverBig ? 5 : 4);
                break;
            case Case.PredatorOverBunny:
                dragged.AddTraits([r.predator]);
                over = b.Card(P.X, P.Y, suit, name: r.bunny.name);
                break;
            case Case.PantherOverWeaker:
            case Case.PantherOverStronger:
                // Both cards are red, so the ranks decide: 3 over 2 is a target, 3 over 4 is not.
                dragged.ReplaceCard(new Card { name = r.panther.name, suit = suit, rank = 3 });
                over = b.Card(P.X, P.Y, suit, rank: c == Case.PantherOverWeaker ? 2 : 4);
                break;
            case Case.KrakenWithTentacles:
            case Case.KrakenAlone:
                // The loaded level names the kraken as its boss. The tentacle at (-3, -3) is away
                // from the drag, so its presence on the board, not a probe hit, is what shields
                // the kraken.
                b.contexts.refs.ReplaceLoadedLevel(new LevelAsset { levelBoss = new CardAsset { name = r.kraken.name } });
                over = b.Card(P.X, P.Y, r.blue, name: r.kraken.name);
                if (c == Case.KrakenWithTentacles) b.Card(-3, -3, r.blue, name: r.tentacle.name);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(c));
        }

        HoldCardAtP(b, dragged);
        Assert.Equal(isTarget, over.isDragOver);
        // The drag-over is on one of the two cards: a refused candidate leaves it with the dragged
        // card.
        Assert.Equal(!isTarget, dragged.isDragOver);

        b.Release(P);
        Assert.Equal(isTarget, over.isDrop);
        // A valid drop leaves isDragStart set, while a cancel clears it and requests the return
        // sound once.
        Assert.Equal(isTarget, dragged.isDragStart);
        Assert.Equal(isTarget ? 0 : 1, b.SoundRequests("dropReturn"));
    }

    public enum AbilityCase { Card, Slot, SlotAllowed, MagicImmune, MagicImmuneGold, MagicImmuneGoldBoss }

    [Theory]
    [InlineData(AbilityCase.Card, true)]
    [InlineData(AbilityCase.Slot, false)]
    [InlineData(AbilityCase.SlotAllowed, true)]
    [InlineData(AbilityCase.MagicImmune, false)]
    [InlineData(AbilityCase.MagicImmuneGold, true)]
    [InlineData(AbilityCase.MagicImmuneGoldBoss, false)]
    public void Ability_drag_targets(AbilityCase c, bool isTarget)
    {
        using var b = new PlayBoard();
        var r = b.registry;
        // The piece starts six units from P, so its own collider can stay on without being in the
        // probes' way.
        var piece = b.AbilityPiece(0, -3, canTargetSlot: c == AbilityCase.SlotAllowed);
        var over = c switch
        {
            AbilityCase.Slot or AbilityCase.SlotAllowed => b.Slot(P.X, P.Y),
            AbilityCase.MagicImmuneGold or AbilityCase.MagicImmuneGoldBoss => b.Card(P.X, P.Y, r.gold),
            _ => b.Card(P.X, P.Y, r.blue),
        };
        // Immunity alone blocks the ability on a blue card. A gold card with it can still be
        // targeted, unless it is a boss as well.
        if (c is AbilityCase.MagicImmune or AbilityCase.MagicImmuneGold or AbilityCase.MagicImmuneGoldBoss)
            over.AddTraits(c == AbilityCase.MagicImmuneGoldBoss ? [r.magicImmunity, r.boss] : [r.magicImmunity]);

        b.Press(new Vector2(0, -3));
        // One move covers the whole distance, so the drag starts and its target is chosen in the
        // same step.
        b.Move(P);
        Assert.True(piece.isAbilityDrag);
        Assert.Equal(isTarget, over.isDragOver);
        b.Release(P);
        Assert.Equal(isTarget, over.isAbilityTarget);
        // An ability marks its target with isAbilityTarget; isDrop is kept for cards.
        Assert.False(over.isDrop);
        Assert.Equal(isTarget ? 0 : 1, b.SoundRequests("arrowDropReturn"));
    }

    [Fact]
    public void Over_an_interface_element_the_previous_candidates_stand()
    {
        using var b = new PlayBoard();
        var dragged = b.Card(0, 0);
        var target = b.Card(P.X, P.Y, b.registry.blue);
        HoldCardAtP(b, dragged);
        Assert.True(target.isDragOver);

        var canvas = Canvas.Create("ui");
        var panel = GameObject.CreateUI("Panel", canvas.transform);
        panel.AddComponent<Image>();
        // The panel is made large enough to lie under the pointer wherever it goes on the board.
        panel.rectTransform!.sizeDelta = new Vector2(5000, 5000);
        // The pointer is now three units from the target, out of reach of its probes, so only the
        // kept candidates can hold the target. The next assertion confirms that the panel really
        // is under the pointer.
        b.Move(new Vector2(3, 3));
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        Assert.True(target.isDragOver);
    }
}
