using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Tests.Presentation;

public class CardViewTests
{
    static Trait T(SceneRig rig, Func<EffectsProcessor, Trait> pick) => pick(rig.contexts.refs.effectsProcessor.obj);

    // a name stays on one line while it is legible there, breaks at a space before it breaks a word, and breaks
    // a word between syllables into parts as even as can be
    [Theory]
    [InlineData("Fox", "Fox")]
    [InlineData("Cockroach", "Cockroach")]
    [InlineData("Air Elemental", "Air\nElemental")]
    [InlineData("Zombie Soldier", "Zombie\nSoldier")]
    [InlineData("Doppelganger", "Doppel-\nganger")]
    [InlineData("Dragonslayer", "Dragon-\nslayer")]
    [InlineData("Gingerbread Man", "Ginger-\nbread Man")]
    [InlineData("Necromancer", "Necro-\nmancer")]
    // a translation's soft hyphens: the only places a word breaks, never drawn
    [InlineData("Schild\u00ADkröte", "Schild-\nkröte")]
    [InlineData("Bienen\u00ADkönigin", "Bienen-\nkönigin")]
    [InlineData("Jagd\u00ADhund", "Jagdhund")]
    public void Long_names_break_where_a_reader_expects(string name, string expected)
    {
        var (text, size) = Art.CardArt.NameFit(name, TextMetrics.current);
        Assert.Equal(expected, text);
        Assert.InRange(size, Art.CardArt.NameSmallestSize, Art.CardArt.NameFontSize);
    }

    [Fact]
    public void Rank_changes_show_at_least_zero_and_wait_for_a_delayed_rank_change()
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, 0));
        rig.Step();
        var view = SceneRig.ViewOf(card);
        card.ReplaceRank(-2);
        rig.Step();
        Assert.Equal("0", view.rankLabel.text);

        card.ReplaceDelayedRankChange(1f);
        card.ReplaceRank(6);
        rig.Step();
        Assert.Equal("0", view.rankLabel.text);
        card.RemoveDelayedRankChange();
        rig.Step();
        Assert.Equal("6", view.rankLabel.text);
    }

    // one digit at the disc's size, two (the Overlord's 12) or three smaller, each inside the disc
    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(100)]
    public void A_rank_of_any_length_stands_inside_the_faces_disc(int rank)
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, 0));
        rig.Step();
        card.ReplaceRank(rank);
        rig.Step();
        var label = SceneRig.ViewOf(card).rankLabel;
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        var disc = Art.CardArt.RankDiscCentre - Art.ArtLibrary.CardSize / 2;
        var x = label.transform.localPosition.X;
        var (left, right) = (x + label.block.characters[0].origin.X, x + label.block.characters[^1].topRight.X);
        Assert.True(left >= disc.X - Art.CardArt.RankDiscRadius && right <= disc.X + Art.CardArt.RankDiscRadius,
            $"{rank} spans {left:0.000}..{right:0.000} on a disc {disc.X - Art.CardArt.RankDiscRadius:0.000}..{disc.X + Art.CardArt.RankDiscRadius:0.000}");
        if (rank < 10) Assert.Equal(Art.CardArt.RankFontSize, label.fontSize);
    }

    /// <summary>The middle of a text's capitals, in its parent's units (a world text) or its box's (an interface text).</summary>
    static Vector2 CapitalsCentre(TextBlock block)
    {
        var first = block.characters[0];
        var last = block.characters[^1];
        return new Vector2((first.origin.X + last.topRight.X) / 2, (first.origin.Y + first.topRight.Y) / 2);
    }

    [Fact]
    public void The_rank_stands_in_the_middle_of_the_faces_disc_on_the_board_and_on_an_interface_card()
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, 0));
        rig.Step();
        var label = SceneRig.ViewOf(card).rankLabel;
        var disc = Art.CardArt.RankDiscCentre - Art.ArtLibrary.CardSize / 2;
        var local = label.transform.localPosition;
        var onBoard = new Vector2(local.X, local.Y) + CapitalsCentre(label.block);
        Assert.Equal(disc.X, onBoard.X, 3);
        Assert.Equal(disc.Y, onBoard.Y, 3);

        // the zoomed card of a tooltip or a reward: the digit's box is the disc
        var zoomed = CardRewardController.Build(rig.scene.hud.canvas, "Zoomed", 300);
        zoomed.SetCard(rig.contexts.refs.viewManager.value.GetCardAssetByID("bear"));
        var box = ((RectTransform)zoomed.rank.transform).rect;
        var inBox = CapitalsCentre(zoomed.rank.layout);
        Assert.Equal(box.center.X, inBox.X, 2);
        Assert.Equal(box.center.Y, inBox.Y, 2);
        // and its name is written in the face's band, as on the board
        Assert.Equal("Bear", zoomed.nameLabel.text);
        var nameCorners = new Vector3[4];
        var cardCorners = new Vector3[4];
        ((RectTransform)zoomed.nameLabel.transform).GetWorldCorners(nameCorners);
        zoomed.rectTransform!.GetWorldCorners(cardCorners);
        // the middle of the name's box, in the face's units
        var toFace = Art.ArtLibrary.CardSize.X / (cardCorners[2].X - cardCorners[0].X);
        Assert.Equal(Art.CardArt.NameBand.center.X, ((nameCorners[0].X + nameCorners[2].X) / 2 - cardCorners[0].X) * toFace, 3);
        Assert.Equal(Art.CardArt.NameBand.center.Y, ((nameCorners[0].Y + nameCorners[2].Y) / 2 - cardCorners[0].Y) * toFace, 3);

        // a long name is fitted as on the board, no smaller than reads at the card's scale on the screen, and written
        // whole; this large card keeps its words whole
        zoomed.SetCard(rig.contexts.refs.viewManager.value.GetCardAssetByID("gingerbreadman"));
        var pixelsPerUnit = zoomed.faceScale * MathF.Min(rig.frame.screenWidth / 1080f, rig.frame.screenHeight / 1920f);
        var (text, size) = Art.CardArt.NameFit("Gingerbread Man", TextMetrics.current, Art.CardArt.SmallestNameSize(pixelsPerUnit));
        Assert.Equal("Gingerbread\nMan", text);
        Assert.Equal(text, zoomed.nameLabel.text);
        Assert.Equal(size * 300 / Art.ArtLibrary.CardSize.X, zoomed.nameLabel.layout.fontSize, 3);
        Assert.False(zoomed.nameLabel.layout.truncated);
    }

    [Fact]
    public void Traits_pick_the_overlay_the_boss_look_and_the_infected_face()
    {
        using var rig = new SceneRig();
        var webbed = rig.Card("fox", new Vector2(0, 0));
        webbed.ReplaceTraits([T(rig, p => p.webbed)]);
        var boss = rig.Card("bear", new Vector2(1, 0));
        boss.ReplaceTraits([T(rig, p => p.boss), T(rig, p => p.immobile)]);
        var sick = rig.Card("rat", new Vector2(2, 0));
        sick.ReplaceTraits([T(rig, p => p.infected)]);
        var down = rig.Card("boar", new Vector2(3, 0), faceUp: false);
        down.ReplaceTraits([T(rig, p => p.immobile)]);
        rig.Step();

        var w = SceneRig.ViewOf(webbed);
        Assert.True(w.immobileChainsRoot.activeSelf);
        Assert.Equal("overlay_web", w.chains.sprite!.name);
        var b = SceneRig.ViewOf(boss);
        Assert.False(b.immobileChainsRoot.activeSelf);
        Assert.True(b.bossCrown.gameObject.activeSelf);
        Assert.Equal("card_red_slow", b.background.sprite!.name);
        Assert.Equal("shadow_boss", b.shadow.sprite!.name);
        var s = SceneRig.ViewOf(sick);
        Assert.Equal("card_infected", s.background.sprite!.name);
        Assert.True(s.pic.greyscale);
        var d = SceneRig.ViewOf(down);
        Assert.False(d.immobileChainsRoot.activeSelf);
        Assert.True(d.cover.gameObject.activeSelf);
        Assert.False(d.rankLabel.gameObject.activeSelf);
        Assert.False(d.bossCrown.gameObject.activeSelf);
    }

    [Fact]
    public void The_collider_reaches_down_to_the_lowest_row_only_while_input_is_allowed_and_nothing_is_dragged()
    {
        using var rig = new SceneRig();
        var maxY = rig.contexts.refs.config.value.maxY;
        var high = rig.Card("fox", new Vector2(1, -1));
        var low = rig.Card("rat", new Vector2(2, maxY));
        rig.Step();
        rig.Steps(30);
        rig.contexts.input.isAllowInput = true;
        var hv = SceneRig.ViewOf(high);
        hv.AdjustColliderSize(high);
        Assert.Equal(new Vector2(1, -1 - maxY + 1.25f), hv.boxCollider.size);
        Assert.Equal((1.25f - hv.boxCollider.size.Y) / 2, hv.boxCollider.offset.Y, 5);
        // the bottom edge reaches maxY - 0.625
        Assert.Equal(maxY - 0.625f, -1 + hv.boxCollider.offset.Y - hv.boxCollider.size.Y / 2, 4);
        var lv = SceneRig.ViewOf(low);
        lv.AdjustColliderSize(low);
        Assert.Equal(1.25f, lv.boxCollider.size.Y, 4);

        rig.contexts.input.isDragging = true;
        hv.AdjustColliderSize(high);
        Assert.Equal(new Vector2(1, 1.25f), hv.boxCollider.size);
        rig.contexts.input.isDragging = false;
        high.isCovered = true;
        rig.Step();
        Assert.Equal(new Vector2(1, 1.25f), hv.boxCollider.size);
    }

    [Fact]
    public void A_slow_card_is_held_by_its_chain_and_reports_when_it_reaches_the_limit()
    {
        using var rig = new SceneRig();
        var card = rig.Card("bear", new Vector2(1, -1));
        card.ReplaceTraits([T(rig, p => p.slow)]);
        rig.Steps(30); // at rest
        var origin = new Vector2(1, -1);
        rig.contexts.input.ReplaceDragOrigin(origin);
        rig.contexts.input.isDragging = true;
        rig.game.ReplaceSlowChain(origin, false);
        var finger = origin + new Vector2(2, 0);
        CardView.getDragPosition = _ => finger;
        try
        {
            card.isDragStart = true;
            rig.Step();
            var view = SceneRig.ViewOf(card);
            Assert.Equal(new Vector3(1 + 1.33f, -1, CardView.DRAGGING_Z), view.transform.localPosition);
            Assert.True(rig.game.slowChain.borderHit);
            Assert.False(view.boxCollider.enabled);
            Assert.Equal(CardView.SELECTED_SCALE, view.transform.localScale.X);

            finger = origin + new Vector2(0.5f, 0.5f);
            card.isDragStartRefresh = true;
            rig.Step();
            Assert.False(rig.game.slowChain.borderHit);
            Assert.Equal(origin.X + 0.5f, view.transform.localPosition.X, 4);

            // dropped on nothing: back home fast, at full size
            rig.contexts.input.isDragging = false;
            card.isDragStart = false;
            rig.Step();
            var m = rig.contexts.refs.config.value.moveDuration;
            rig.Step(0.2f * m + 0.01f);
            Assert.True(Vector3.Distance(new Vector3(1, -1, -1 / 33f), view.transform.localPosition) < 1e-4f);
            Assert.Equal(1f, view.transform.localScale.X, 4);
            Assert.True(view.boxCollider.enabled);
        }
        finally
        {
            CardView.getDragPosition = null;
        }
    }

    sealed class Explosions : IAnyOnDeathExplosionListener
    {
        public readonly List<GameEntity> sources = new();
        public void OnAnyOnDeathExplosion(GameEntity entity, GameEntity source) => sources.Add(source);
    }

    [Fact]
    public void Both_fighters_dying_together_each_make_one_death_explosion_and_a_lone_death_makes_none()
    {
        using var rig = new SceneRig();
        var seen = new Explosions();
        rig.game.CreateEntity().AddAnyOnDeathExplosionListener(seen);
        var a = rig.Card("bear", new Vector2(1, 0));
        var d = rig.Card("fox", new Vector2(2, 0));
        var lone = rig.Card("rat", new Vector2(3, 0));
        rig.Step();
        a.isOffense = true;
        d.isDefense = true;
        a.isDead = true;
        d.isDead = true;
        lone.isDead = true;
        rig.Steps(60);
        Assert.Equal(2, seen.sources.Count);
        Assert.Contains(a, seen.sources);
        Assert.Contains(d, seen.sources);
        Assert.True(SceneRig.ViewOf(lone).skullIcon.gameObject.activeSelf);
        Assert.False(SceneRig.ViewOf(lone).boxCollider.enabled);
    }
}

public class ViewRecipeTests
{
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 25f / 60)]
    [InlineData(2, 46f / 60)]
    public void Every_tremble_lasts_its_length_and_ends_at_rest(int kind, float length)
    {
        Tweens.Init(new Frame());
        var go = new GameObject("t");
        var seq = kind switch
        {
            0 => ViewHelper.GetSmallTrembleSequence(go.transform),
            1 => ViewHelper.GetTrembleSequence(go.transform),
            _ => ViewHelper.GetBigTrembleSequence(go.transform),
        };
        Assert.Equal(length, seq.Duration(), 4);
        seq.Play();
        Tweens.Update(length / 2, length / 2);
        Assert.NotEqual(0f, go.transform.localRotation);
        Tweens.Update(length, length);
        Assert.Equal(0f, go.transform.localRotation, 4);
    }

    [Fact]
    public void A_fade_in_starts_transparent_and_shows_its_object_only_when_it_starts()
    {
        Tweens.Init(new Frame());
        var go = new GameObject("f");
        var r = go.AddComponent<SpriteRenderer>();
        go.SetActive(false);
        ViewHelper.DoFadeIn(r, 0.5f);
        Assert.Equal(0f, r.alpha);
        Assert.False(go.activeSelf);
        Tweens.Update(0.25f, 0.25f);
        Assert.True(go.activeSelf);
        Assert.Equal(0.5f, r.alpha, 3);
    }

    [Fact]
    public void Small_recipes_give_their_values()
    {
        Assert.Equal(new Vector2(0, -1), VectorHelper.PerpendicularClockwise(new Vector2(1, 0)));
        Assert.Equal(new Vector2(0, 1), VectorHelper.PerpendicularCounterClockwise(new Vector2(1, 0)));
        Assert.Equal("Cards/Wolf/CardText", LocalizationKeys.GetCardTextPath("Wolf"));
        Assert.Equal("Cards/Wolf/FlavorText", LocalizationKeys.GetCardFlavorPath("Wolf"));
        Assert.Equal("Abilities/Elevate", LocalizationKeys.GetAbilityTextPath("Elevate"));
        Assert.Equal(-20f, LightningStrikeAngleController.Angle(0, 0), 4);
        Assert.Equal(1f, LightningStrikeAngleController.Angle(2, -1), 4);
        Assert.Equal(30f, LightningStrikeAngleController.Angle(5, 3), 4);
        Assert.Equal(new[] { new Vector2(2, 3), new Vector2(2, -3), new Vector2(-2, 3), new Vector2(-2, -3) }, new Corners(1, 1.5f, 2).list);
    }

    [Theory]
    [InlineData(0, 1, 1, 1, new[] { 0f })]
    [InlineData(1, 1, 0, 0, new float[0])]
    [InlineData(1, 3, 2, 1, new[] { -0.09f, 0.09f })]
    public void Cooldown_dots_centre_on_the_card(int n, int max, int shown, int solid, float[] xs)
    {
        Tweens.Init(new Frame());
        var go = new GameObject("dots");
        var c = go.AddComponent<AttackCooldownController>();
        c.solidSquare = new Sprite("solid", Vector2.One);
        c.emptySquare = new Sprite("empty", Vector2.One);
        c.dots = Enumerable.Range(0, 3).Select(i => { var d = new GameObject("d" + i, go.transform); d.AddComponent<SpriteRenderer>(); return d; }).ToArray();
        c.ShowDots(n, max);
        Assert.Equal(shown, c.dots.Count(d => d.activeSelf));
        Assert.Equal(solid, c.dots.Where(d => d.activeSelf).Count(d => d.GetComponent<SpriteRenderer>()!.sprite == c.solidSquare));
        for (var i = 0; i < xs.Length; i++) Assert.Equal(xs[i], c.dots[i].transform.localPosition.X, 4);
    }

    [Theory]
    [InlineData("Wolf", Art.CreatureFamily.Canine)]
    [InlineData("Dove", Art.CreatureFamily.Bird)]
    [InlineData("Dragonslayer", Art.CreatureFamily.Folk)]
    [InlineData("Cockroach", Art.CreatureFamily.Bug)]
    [InlineData("Spaceship", Art.CreatureFamily.Machine)]
    [InlineData("Bear", Art.CreatureFamily.Beast)]
    [InlineData(" ", Art.CreatureFamily.Empty)]
    // creatures that once fell through to people
    [InlineData("Toad", Art.CreatureFamily.Amphibian)]
    [InlineData("Frog", Art.CreatureFamily.Amphibian)]
    [InlineData("Hawk", Art.CreatureFamily.Bird)]
    [InlineData("Mayfly", Art.CreatureFamily.Bug)]
    [InlineData("Badger", Art.CreatureFamily.Beast)]
    [InlineData("Zombie Bull", Art.CreatureFamily.Beast)]
    [InlineData("Knight", Art.CreatureFamily.Folk)]
    public void Card_pictures_are_drawn_from_the_family_of_the_card_name(string name, Art.CreatureFamily family) =>
        Assert.Equal(family, Art.CreatureArt.FamilyOf(name));
}
