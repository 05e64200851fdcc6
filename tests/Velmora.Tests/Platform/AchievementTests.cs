using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Platform;

/// <summary>Each achievement check on a small hand-made state: which ids it reports, and that the stopping ones stop.</summary>
public sealed class AchievementTests : IDisposable
{
    readonly GameDriver d = new();

    GameContext game => d.game;
    EffectsProcessor p => d.processor;

    public void Dispose() => d.Dispose();

    /// <summary>Runs the freshly built check once over what the arrangement changed; the ids it reported.</summary>
    List<string> Run<T>(Func<Contexts, T> make, Action arrange) where T : IExecuteSystem
    {
        foreach (var e in game.GetGroup(GameMatcher.ReportAchievement).GetEntities()) e.RemoveReportAchievement();
        var system = make(d.contexts);
        arrange();
        system.Execute();
        return game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(e => e.reportAchievement.name).ToList();
    }

    Suit SuitNamed(string name) => (Suit)typeof(EffectsProcessor).GetField(name)!.GetValue(p)!;

    GameEntity Card(Card card, string suit, float x, params Trait[] traits)
    {
        var e = game.CreateEntity();
        e.AddCard(card);
        // "-": a card without a suit
        if (suit != "-") e.AddSuit(SuitNamed(suit));
        e.AddRank(3);
        e.AddPosition(new Vector2(x, 0));
        e.AddTraits(traits.ToList());
        e.isFaceUp = true;
        return e;
    }

    [Theory]
    [InlineData("blue,red,green,black,purple", false, "Rainbow")]
    [InlineData("blue,red,green,black", false, "")]
    [InlineData("blue,red,green,black,blue", false, "")]
    [InlineData("blue,red,green,black,purple,gold", false, "")]
    [InlineData("blue,red,green,black,purple,blue", false, "")]
    [InlineData("blue,red,green,black,-", false, "")]
    [InlineData("red,blue", true, "")]
    [InlineData("red,blue,green", true, "ZombieApocalypse")]
    [InlineData("red,blue,green,black,purple", true, "ZombieApocalypse,Rainbow")]
    // a star marks one infected card of the others
    [InlineData("red*,blue*,green", false, "")]
    [InlineData("red*,blue*,green*,black", false, "")]
    public void The_main_phase_checks_the_open_cards(string suits, bool infected, string expected)
    {
        var reported = Run(c => new CheckAchievementsWhenEnterMainSystem(c), () =>
        {
            var x = 0f;
            foreach (var s in suits.Split(',')) Card(p.cat, s.TrimEnd('*'), x++, infected || s.EndsWith('*') ? [p.infected] : []);
            game.ReplaceGamePhase(GamePhases.Main);
        });
        Assert.Equal(expected, string.Join(",", reported));
    }

    [Fact]
    public void The_main_phase_check_reports_again_at_every_entry_while_it_holds()
    {
        var system = new CheckAchievementsWhenEnterMainSystem(d.contexts);
        for (var i = 0; i < 3; i++) Card(p.cat, "red", i, p.infected);
        game.ReplaceGamePhase(GamePhases.Main);
        system.Execute();
        game.ReplaceGamePhase(GamePhases.Main);
        system.Execute();
        Assert.Equal(2, game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Count(e => e.reportAchievement.name == "ZombieApocalypse"));
    }

    [Theory]
    [InlineData(GameModes.Saga, 5, false, false, true)]
    [InlineData(GameModes.Saga, 4, false, false, false)]
    [InlineData(GameModes.Saga, 9, false, true, false)]
    [InlineData(GameModes.Daily, 9, false, false, false)]
    [InlineData(GameModes.Puzzle, 9, false, false, false)]
    [InlineData(GameModes.Endless, 9, false, false, false)]
    [InlineData(GameModes.Endless, 9, true, false, true)]
    // a Saga game lost by a card's effect with energy to spare
    [InlineData(GameModes.Saga, 9, false, false, false, GameOverStates.NoHopeLeft)]
    public void Too_easy_counts_only_the_victories_it_names(GameModes mode, int heroRank, bool stageCompleted, bool listedLevel, bool reported,
        GameOverStates state = GameOverStates.Victory)
    {
        var level = new LevelAsset { name = "tooEasyProbe" };
        d.contexts.refs.levelsManager.value.tooEasyLevels.Remove(level);
        if (listedLevel) d.contexts.refs.levelsManager.value.tooEasyLevels.Add(level);
        var ids = EndWithTheHeroAt(level, mode, heroRank, stageCompleted, state);
        d.contexts.refs.levelsManager.value.tooEasyLevels.Remove(level);
        Assert.Equal(reported ? ["TooEasy"] : [], ids);
    }

    /// <summary>What the Too Easy check reports of a game ended so on the level with the hero at that rank.</summary>
    List<string> EndWithTheHeroAt(LevelAsset level, GameModes mode, int heroRank, bool stageCompleted = false,
        GameOverStates state = GameOverStates.Victory) =>
        Run(c => new CheckTooEasyAchievementSystem(c), () =>
        {
            d.contexts.refs.ReplaceLoadedLevel(level);
            game.ReplaceGameMode(mode);
            var hero = game.CreateEntity();
            hero.isHero = true;
            hero.AddRank(heroRank);
            game.isEndlessStageCompleted = stageCompleted;
            game.ReplaceGameOver(state);
        });

    [Theory]
    // the tutorial's levels are won with energy to spare; from the second chapter on such a win is a feat
    [InlineData("meadow_01", false)]
    [InlineData("meadow_07", false)]
    [InlineData("hills_01", true)]
    [InlineData("citadel_07", true)]
    public void Too_easy_is_not_earned_in_the_tutorial_and_is_earned_past_it(string levelName, bool reported)
    {
        var level = d.contexts.refs.levelsManager.value.sagaLevels.Single(l => l.name == levelName);
        Assert.Equal(reported ? ["TooEasy"] : [], EndWithTheHeroAt(level, GameModes.Saga, 9));
    }

    public enum Ending { Doppelganger, Spike, Die }

    [Theory]
    [InlineData(Ending.Doppelganger, "doppelganger", "gold", 1, false, "AmongUs")]
    [InlineData(Ending.Doppelganger, "doppelganger", "red", 1, false, "")]
    [InlineData(Ending.Doppelganger, "cat", "gold", 1, false, "")]
    [InlineData(Ending.Spike, "pilgrim", "red", 1, false, "WatchYourStep")]
    [InlineData(Ending.Spike, "gingerbreadman", "red", 1, false, "WatchYourStep")]
    [InlineData(Ending.Spike, "cat", "red", 1, false, "")]
    [InlineData(Ending.Die, "goblin", "red", 1, true, "FirstTurnBoss")]
    [InlineData(Ending.Die, "goblin", "red", 2, true, "")]
    [InlineData(Ending.Die, "cat", "red", 1, true, "")]
    [InlineData(Ending.Die, "goblin", "red", 1, false, "")]
    // an effect completed while another is on show, and one of nobody's
    [InlineData(Ending.Doppelganger, "doppelganger", "gold", 1, false, "", false)]
    [InlineData(Ending.Die, "goblin", "red", 1, true, "", true, false)]
    public void A_completed_effect_reports_by_its_owner(Ending ending, string card, string suit, int turn, bool boss, string expected,
        bool current = true, bool owned = true)
    {
        var checks = Checks();
        game.ReplaceTurnNumber(turn);
        var e = Completed(ending, OwnerCard(card, suit, 0, boss));
        e.isCurrentEffect = current;
        if (!owned) e.RemoveOwners();
        foreach (var c in checks) c.Execute();
        Assert.Equal(expected, string.Join(",", game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(r => r.reportAchievement.name)));
    }

    // two effects completed in one frame (a board of two on show one after the other): each report comes once
    [Theory]
    [InlineData(Ending.Doppelganger, "doppelganger:gold", "doppelganger:gold", "AmongUs")]
    [InlineData(Ending.Spike, "pilgrim", "gingerbreadman", "WatchYourStep")]
    [InlineData(Ending.Die, "goblin", "goblin:boss", "FirstTurnBoss")]
    [InlineData(Ending.Die, "goblin:boss", "goblin:boss", "FirstTurnBoss")]
    [InlineData(Ending.Die, "goblin", "cat:boss", "")]
    public void Two_effects_completed_in_one_frame_report_once_when_either_owner_qualifies(Ending ending, string first, string second, string expected)
    {
        var checks = Checks();
        game.ReplaceTurnNumber(1);
        var x = 0f;
        foreach (var owner in (string[])[first, second])
        {
            var parts = owner.Split(':');
            Completed(ending, OwnerCard(parts[0], parts.Contains("gold") ? "gold" : "red", x++, parts.Contains("boss")));
        }
        foreach (var c in checks) c.Execute();
        Assert.Equal(expected, string.Join(",", game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(r => r.reportAchievement.name)));
    }

    List<IExecuteSystem> Checks() =>
    [
        new CheckAmongUsAchievementSystem(d.contexts), new CheckWatchYourStepAchievementSystem(d.contexts),
        new CheckFirstTurnBossKillAchievement(d.contexts),
    ];

    GameEntity OwnerCard(string card, string suit, float x, bool boss) =>
        Card((Card)typeof(EffectsProcessor).GetField(card)!.GetValue(p)!, suit, x, boss ? [p.boss] : []);

    /// <summary>The effect of the ending, completed as the current effect of the owner.</summary>
    GameEntity Completed(Ending ending, GameEntity owner)
    {
        var e = game.CreateEntity();
        e.AddEffect(ending switch { Ending.Doppelganger => new DoppelgangerEffect(), Ending.Spike => new StepOnSpikeEffect(), _ => new DieEffect() });
        e.AddOwners([owner]);
        e.isCurrentEffect = true;
        e.isCompleted = true;
        return e;
    }

    [Fact]
    public void The_dead_fairies_count_is_saved_and_the_hundredth_reported_once()
    {
        var system = new CheckDeadFairiesCountAchievementSystem(d.contexts);
        game.ReplaceDeadFairiesCount(99);
        system.Execute();
        Assert.Equal(99, PlayerPrefs.GetInt("deadFairiesKey", 0));
        Assert.Empty(game.GetGroup(GameMatcher.ReportAchievement).GetEntities());
        game.ReplaceDeadFairiesCount(100);
        system.Execute();
        game.ReplaceDeadFairiesCount(101);
        system.Execute();
        Assert.Equal(["HundredFairies"], game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(r => r.reportAchievement.name));
        // once stopped, later counts are not stored in this run
        Assert.Equal(100, PlayerPrefs.GetInt("deadFairiesKey", 0));
    }

    [Theory]
    [InlineData(GameOverStates.Victory, true, 250, "DraftBeaten,PeaceOfMind")]
    [InlineData(GameOverStates.Victory, false, 250, "DraftBeaten")]
    [InlineData(GameOverStates.OutOfEnergy, true, 250, "")]
    public void The_end_of_an_endless_run_reports_its_achievements(GameOverStates state, bool peace, int points, string expected)
    {
        var run = d.contexts.refs.endlessRunManager.obj;
        var checks = new IExecuteSystem[] { new CheckDraftBeatenAchievement(d.contexts), new PeaceOfMindAchievementSystem(d.contexts) };
        run.hasPeaceOfMind = peace;
        run.runPoints = points;
        game.ReplaceGameOver(state);
        game.isEndlessRunCompleted = true;
        foreach (var c in checks) c.Execute();
        Assert.Equal(expected, string.Join(",", game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(r => r.reportAchievement.name)));
    }

    // run points, the run's depth, then the score sent: the pack's depths start from deck_Forest, deck_Kingdom, deck_Undead
    [Theory]
    [InlineData(250, 0, "ForestDraft 250")]
    [InlineData(250, 2, "UndeadDraft 250")]
    [InlineData(0, 0, null)]
    // a depth the catalogue does not have: told, and no score
    [InlineData(250, 9, null)]
    // no depth kept yet: the first depth's deck
    [InlineData(250, -1, "ForestDraft 250")]
    public void The_run_points_go_to_the_starting_decks_leaderboard(int points, int depth, string? sent)
    {
        using var log = Log.Capture();
        var run = d.contexts.refs.endlessRunManager.obj;
        var system = new SendResultToDraftLeaderboard(d.contexts);
        run.runPoints = points;
        if (depth >= 0) game.ReplaceEndlessDepth(depth);
        else if (game.hasEndlessDepth) game.RemoveEndlessDepth();
        game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        game.isEndlessRunCompleted = true;
        system.Execute();
        var scores = game.GetGroup(GameMatcher.ReportLeaderboard).GetEntities().Select(e => $"{e.reportLeaderboard.leaderboardId} {e.reportLeaderboard.points}");
        Assert.Equal(sent is null ? [] : [sent], scores);
        Assert.Equal(depth == 9, log.messages.Any(m => m.StartsWith("no leaderboard score for depth 9: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("deck_FOREST", "ForestDraft")]
    [InlineData("deck_blitz", "BlitzDraft")]
    [InlineData("x_bLiTz_y", "BlitzDraft")]
    public void A_leaderboard_is_named_after_the_starting_deck(string deck, string id)
    {
        var drafts = new DraftManager { startingSetups = [new DraftStartingSetup { startingDeck = new StartingDeckAsset { name = deck } }] };
        Assert.Equal(id, SendResultToDraftLeaderboard.LeaderboardId(drafts, 0));
    }

    [Fact]
    public void The_illusionists_death_reports_pocus_once_a_frame()
    {
        var system = new PocusAchievementSystem(d.contexts);
        // whatever died first that is no card
        game.CreateEntity().isDead = true;
        Card(p.illusionist, "purple", 0).isDead = true;
        Card(p.illusionist, "purple", 1).isDead = true;
        Card(p.cat, "red", 2).isDead = true;
        system.Execute();
        Assert.Equal(["Pocus"], game.GetGroup(GameMatcher.ReportAchievement).GetEntities().Select(r => r.reportAchievement.name));
    }

    [Fact]
    public void Every_id_is_its_class_name_without_the_word()
    {
        var ids = Achievement.all.Select(a => a.id).ToList();
        Assert.Equal(38, ids.Distinct().Count());
        Assert.Contains("YouInTheArmyNow", ids);
        Assert.Contains("DeathOnStage", ids);
        Assert.Contains("HundredFairies", ids);
        Assert.Equal("Double", Achievement.IdOf(typeof(DoubleAchievementAchievement)));
        Assert.All(typeof(Achievement).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Achievement)) && t.Assembly == typeof(Achievement).Assembly),
            t => Assert.Contains(Achievement.IdOf(t), ids));
    }

    sealed class DoubleAchievementAchievement : Achievement { }
}
