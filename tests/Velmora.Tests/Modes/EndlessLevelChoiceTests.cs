/*
 * Checks how the run manager picks a level for a step of a pathway, a string whose slash-separated
 * entries give a kind and, mostly, a difficulty. The usual path is to register levels in the
 * fixture, set the deck, call UpdatePools and then ask SelectNextLevelEndless for a step; levels
 * added after the pools were filled are not candidates until the next refill.
 * GetLevelToLoadEndless works on the run's current step instead, and SelectChapterBossLevel stores
 * the stage's boss level on the run. Choice among several candidates is random, which is why some
 * tests repeat the draw.
 */
namespace Velmora.Tests.Modes;

public class EndlessLevelChoiceTests
{
    // steps: 0 Draft, 1 Regular3, 2 Clearance3, 3 Boss3, 4 Draft, 5 Regular3, 6 Boss3, 7 Regular3, 8 Boss3
    const string Path = "Draft/Regular3/Clearance3/Boss3/Draft/Regular3/Boss3/Regular3/Boss3";

    static EndlessFixture Fixture(string path = Path) => new(path);

    /// <summary>
    /// For difficulty 3 the ratings bracket both edges: 2.41 is taken and 2.39 is not, so the
    /// window reaches down about 0.6; 3.005 is taken and 3.02 is not, so only a tiny excess is let
    /// through.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(2.99f, true)]
    [InlineData(2.41f, true)]
    [InlineData(3.005f, true)]
    [InlineData(2.39f, false)]
    [InlineData(3.02f, false)]
    [InlineData(1f, false)]
    public void A_step_takes_levels_from_just_below_its_difficulty_up_to_it(float rating, bool taken)
    {
        using var f = Fixture();
        var level = f.Level("l", rating);
        f.run.UpdatePools();
        Assert.Equal(taken ? level : null, f.run.SelectNextLevelEndless(1));
    }

    [Theory]
    // step, boss level?, clearance level?, fits
    [InlineData(1, false, false, true)]
    [InlineData(1, false, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, true)]
    [InlineData(2, false, false, false)]
    [InlineData(3, true, false, true)]
    [InlineData(3, true, true, true)]
    [InlineData(3, false, false, false)]
    public void A_step_takes_levels_of_its_kind(int step, bool boss, bool clearance, bool fits)
    {
        using var f = Fixture("Draft/Regular3/Clearance3/Boss3/Draft/Regular3/Clearance3/Boss3");
        var level = f.Level("l", 3, boss: boss ? "elephant" : null, clearance: clearance);
        f.Deck("fox");
        f.run.UpdatePools();
        Assert.Equal(fits ? level : null, f.run.SelectNextLevelEndless(step));
    }

    [Fact]
    public void Beaten_levels_and_levels_sharing_a_cleared_tag_are_never_chosen()
    {
        using var f = Fixture();
        var beaten = f.Level("beaten", 3);
        // The tags are a comma-separated list, and one cleared tag out of it is enough to rule the
        // level out.
        f.Level("tagged", 3, tag: "swamp, caves");
        var free = f.Level("free", 3, tag: "hills");
        f.run.UpdatePools();
        f.run.levelsBeaten.Add(beaten);
        f.run.tagsCleared.Add("caves");
        for (var i = 0; i < 20; i++) Assert.Same(free, f.run.SelectNextLevelEndless(1));
    }

    [Fact]
    public void In_the_third_stage_a_regular_step_draws_from_the_third_stage_pool_and_a_boss_from_the_regular_one()
    {
        using var f = Fixture();
        var regular = f.Level("regular", 3);
        var third = f.Level("third", 3, thirdStage: true);
        var boss = f.Level("boss", 3, boss: "elephant");
        f.Level("thirdBoss", 3, boss: "witch", thirdStage: true);
        f.Deck("fox", "guard");
        f.run.UpdatePools();

        // The stage is taken from the run's current step, not from the step asked for: the same
        // question about step 7 gives the regular level here and the third-stage level once the
        // run stands on step 7.
        f.run.currentStep = 5; // stage 1
        Assert.Same(regular, f.run.SelectNextLevelEndless(7));
        f.run.currentStep = 7; // stage 2
        Assert.Same(third, f.run.SelectNextLevelEndless(7));
        // The deck holds no purple card, so the witch would be preferred if the boss step looked
        // in the third-stage pool; getting the elephant shows that it does not.
        Assert.Same(boss, f.run.SelectNextLevelEndless(8));
    }

    [Fact]
    public void The_last_clearance_step_plays_the_rainbow_level_whatever_was_beaten()
    {
        using var f = Fixture("Draft/Regular3/Boss3/Draft/BossClearance4");
        var rainbow = new LevelAsset { name = "rainbow", isClearanceLevel = true };
        f.structure.rainbowLevel = rainbow;
        // The rainbow level counts as beaten, and the pools are not filled in this test, so the
        // answer can come only from the structure's rainbowLevel.
        f.run.levelsBeaten.Add(rainbow);
        f.run.currentStep = 3;
        Assert.Same(rainbow, f.run.SelectNextLevelEndless(4));
        // the stage's boss level is the rainbow level, and so is the boss step's level
        f.run.SelectChapterBossLevel();
        Assert.Same(rainbow, f.run.chapterBossLevel);
        f.run.currentStep = 4;
        Assert.Same(rainbow, f.run.GetLevelToLoadEndless());
    }

    [Fact]
    public void A_boss_of_a_suit_the_deck_lacks_is_chosen()
    {
        using var f = Fixture();
        // deck: blue 0, red 1, green 2, and no black 3 or purple 4
        f.Deck("guard", "fox", "toad");
        f.Level("blueBoss", 3, boss: "elephant");
        f.Level("redBoss", 3, boss: "werewolf");
        var black = f.Level("blackBoss", 3, boss: "vampire");
        f.run.UpdatePools();
        for (var i = 0; i < 20; i++) Assert.Same(black, f.run.SelectNextLevelEndless(3));
    }

    [Fact]
    public void With_every_suit_in_the_deck_the_boss_of_the_thinnest_suit_is_preferred()
    {
        using var f = Fixture();
        // Thirteen cards: three each in blue, red and purple, two each in black and green. No suit
        // is missing, so the count decides, and the elephant's blue is out.
        f.Deck("guard", "hare", "fox", "bear", "toad", "mole", "leech", "spike", "cat", "illusion", "ghost", "guard", "fox");
        f.Level("blueBoss", 3, boss: "elephant");
        var green = f.Level("greenBoss", 3, boss: "glassGolem");
        var black = f.Level("blackBoss", 3, boss: "vampire");
        f.run.UpdatePools();
        for (var i = 0; i < 20; i++)
        {
            // black and green hold two cards each, the fewest; either may come
            var chosen = f.run.SelectNextLevelEndless(3);
            Assert.True(chosen == black || chosen == green, chosen?.name);
        }
    }

    [Fact]
    public void Defeated_bosses_leave_the_candidates()
    {
        using var f = Fixture();
        f.Deck("guard", "fox", "toad");
        f.Level("blackBoss", 3, boss: "vampire");
        var purple = f.Level("purpleBoss", 3, boss: "witch");
        f.run.UpdatePools();
        // Both bosses belong to suits the deck lacks. The vampire is ruled out by its card alone,
        // as its level is not among the levels beaten.
        f.run.bossesDefeated.Add(f.Asset("vampire"));
        Assert.Same(purple, f.run.SelectNextLevelEndless(3));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void The_kraken_boss_is_never_chosen_at_depth_4(int depth, bool chosen)
    {
        using var f = Fixture();
        while (f.draft.startingSetups.Count <= depth) f.draft.startingSetups.Add(f.draft.startingSetups[0]);
        f.game.ReplaceEndlessDepth(depth);
        f.Deck("guard", "fox", "toad", "leech", "cat");
        var kraken = f.Level("krakenBoss", 3, boss: "kraken");
        f.run.UpdatePools();
        Assert.Equal(chosen ? kraken : null, f.run.SelectNextLevelEndless(3));
    }

    [Fact]
    public void A_spaceship_boss_comes_about_a_third_of_the_time_even_over_a_missing_suit()
    {
        using var f = Fixture();
        f.Deck("guard", "fox", "toad");
        var ship = f.Level("shipBoss", 3, boss: "spaceship");
        var black = f.Level("blackBoss", 3, boss: "vampire");
        f.run.UpdatePools();
        // A fixed seed makes the 600 draws repeatable. A third of them is 200, and the range
        // checked below allows 50 either way.
        RandomService.game.Initialize(7);
        var ships = 0;
        for (var i = 0; i < 600; i++)
        {
            var chosen = f.run.SelectNextLevelEndless(3);
            if (chosen == ship) ships++;
            else Assert.Same(black, chosen);
        }
        Assert.InRange(ships, 150, 250);
    }

    [Fact]
    public void A_picked_level_stays_and_a_boss_step_plays_the_stages_boss_level()
    {
        using var f = Fixture();
        f.Deck("guard", "fox", "toad");
        f.Level("a", 3);
        f.Level("b", 3);
        var boss = f.Level("boss", 3, boss: "vampire");
        f.run.UpdatePools();
        f.run.currentStep = 1;
        var first = f.run.GetLevelToLoadEndless();
        Assert.Same(boss, f.run.chapterBossLevel);
        f.run.pickedLevel = first;
        for (var i = 0; i < 10; i++) Assert.Same(first, f.run.GetLevelToLoadEndless());
        // On the boss step the regular level still stored in pickedLevel gives way to
        // chapterBossLevel, which then becomes the picked level.
        f.run.currentStep = 3;
        Assert.Same(boss, f.run.GetLevelToLoadEndless());
        Assert.Same(boss, f.run.pickedLevel);
    }

    [Fact]
    public void A_step_no_level_fits_is_reported_with_the_step()
    {
        using var f = Fixture();
        // No level is registered, so the pools hold no candidate for step 1; the step and its
        // pathway entry must appear in both the log and the exception.
        f.run.UpdatePools();
        f.run.currentStep = 1;
        f.driver.ExpectError("step 1 (Regular3)");
        using var log = Velmora.Engine.Log.Capture();
        var e = Assert.Throws<InvalidOperationException>(() => f.run.GetLevelToLoadEndless());
        Assert.Contains("step 1 (Regular3)", e.Message);
        Assert.Contains(log.lines, l => l.message.Contains("step 1 (Regular3)"));
    }

    [Fact]
    public void Levels_that_place_a_locked_card_or_a_unique_card_of_the_deck_leave_the_pools()
    {
        using var f = Fixture();
        var locked = f.Level("locked", 3, card: "werewolf");
        var unique = f.Level("unique", 3, card: "demon", thirdStage: true);
        var fine = f.Level("fine", 3);
        // a ladder step the player has not paid for keeps its card locked
        f.contexts.refs.unlocksManager.value.unlocksStructure.thresholdRewards.Add(
            new UnlocksStructure.UnlockLevel { threshold = 100, card = f.Asset("werewolf") });
        f.Deck("demon", "fox");
        // Reset rebuilds both pools, so the unpaid reward and the deck with the demon have to be
        // in place before it.
        f.run.Reset();
        Assert.Equal([fine], f.run.regularEndlessPool);
        Assert.Empty(f.run.thirdStageLevelsPool);
        Assert.DoesNotContain(locked, f.run.regularEndlessPool);
        Assert.DoesNotContain(unique, f.run.thirdStageLevelsPool);
    }
}
