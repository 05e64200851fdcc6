using Velmora.Engine;

namespace Velmora.Tests.Platform;

/// <summary>The analytics events of games played on the whole game, with their values worked out from the rules.</summary>
public sealed class AnalyticsGameTests
{
    static readonly Dictionary<string, (PlayedGame game, int plays)> Games = new()
    {
        // both cards die and the board is clear: the hero of the last chapter (17) paid one point for the move
        ["a won saga level"] = (new("fox@0 guard@1", "fox>guard"), 1),
        // one move, so the second turn begins; the bear stays
        ["the first saga level, one move in"] = (new("fox@0 guard@1 bear@3", "fox>guard", sagaIndex: 0), 1),
        // every load after the first one of a level played into its second turn is one more failure in a row; help
        // is offered at the fifth and every fourth after it
        ["a saga level played ten times"] = (new("fox@0 guard@1 bear@3", "fox>guard", sagaIndex: 10), 10),
        // failed four times (each load after an attempt that reached its second turn), then won with two moves
        ["a saga level won after four failed loads"] = (new("fox@0 guard@1 bear@3 knight@4", "fox>guard", sagaIndex: 3,
            lastMoves: "fox>guard bear>knight"), 5),
        // the first step of its stage, two moves of a point each from the run's 10
        ["an endless level won inside its stage"] = (new("fox@0 guard@1 rat@3 beetle@4", "fox>guard rat>beetle", mode: GameModes.Endless,
            pathway: "Draft/Regular1/Boss2"), 1),
        // three moves of a point each, from the run's 10; the boss's level is the run's last and ends its one stage
        ["an endless run won at its boss"] = (new("knight@0 greatBoar@1 fox@3 guard@4 rat@6 beetle@7", "fox>guard rat>beetle knight>greatBoar",
            boss: "greatBoar", mode: GameModes.Endless, difficulty: 4.5f), 1),
        // cleared in the second turn: 4 deaths, 4.9 a death (5.0 in turn 1, 0.1 less each turn after), 19.6 rounded
        ["a daily board cleared in two turns"] = (new("fox@0 guard@1 bear@3 knight@4", "fox>guard bear>knight", mode: GameModes.Daily), 1),
    };

    [Theory]
    [InlineData("a won saga level", "levelCompleted levelNum=48,levelName=playedGame,heroRank=16,nAttempts=0")]
    [InlineData("the first saga level, one move in", "firstLevelStarted|tutorialTurn1|tutorialTurn2")]
    [InlineData("a saga level played ten times",
        "failedAttempt3 levelNum=10,levelName=playedGame|failedAttempt5 levelNum=10,levelName=playedGame|helpOffered levelName=playedGame"
        + "|failedAttempt9 levelNum=10,levelName=playedGame|helpOffered levelName=playedGame")]
    [InlineData("an endless run won at its boss",
        "endlessStarted|endlessLevelCompleted endlessStage=1,levelName=playedGame,diffDiff=1.5|endlessStageCompleted stageNum=0,leftoverEnergy=7"
        + "|endlessRunCompleted stage=0,runPoints=110,totalPoints=110")]
    [InlineData("a daily board cleared in two turns", "dailyGameCompleted turns=1,runPoints=20")]
    [InlineData("a saga level won after four failed loads",
        "failedAttempt3 levelNum=3,levelName=playedGame|levelCompleted levelNum=3,levelName=playedGame,heroRank=8,nAttempts=4")]
    [InlineData("an endless level won inside its stage", "endlessStarted|endlessLevelCompleted endlessStage=1,levelName=playedGame,diffDiff=-1")]
    public void A_played_game_sends_its_events_with_their_values(string game, string expected)
    {
        var (played, plays) = Games[game];
        using var log = Log.Capture();
        using var table = GameTable.For(played);
        table.Play(plays);
        Assert.Equal(expected.Split('|'), table.events);
        // the first level's turns are also logged
        Assert.All(table.events.Where(e => e.StartsWith("tutorialTurn", StringComparison.Ordinal)), e => Assert.Contains(e, log.messages));
        // the tests' game writes no analytics file
        Assert.False(File.Exists(Path.Combine(table.driver.dataFolder, Analytics.FileName)));
    }

    [Fact]
    public void Help_offered_at_the_fifth_failure_and_accepted_is_sent_with_the_level()
    {
        using var table = GameTable.For(Games["a saga level played ten times"].game);
        table.Play(6);
        Assert.Equal("helpOffered levelName=playedGame", table.events[^1]);
        var held = table.game.GetEntities().Count(e => e.hasAbility && !e.isHero);
        // what the help dialog's Yes does
        table.driver.contexts.input.isHelpAccepted = true;
        table.driver.Step();
        Assert.Equal("helpAccepted levelName=playedGame", table.events[^1]);
        Assert.True(table.game.GetEntities().Count(e => e.hasAbility && !e.isHero) > held);
    }

    [Fact]
    public void An_endless_run_is_started_once_not_at_a_replay_of_its_first_level_nor_at_a_saga_level_meanwhile()
    {
        using var table = GameTable.For(Games["an endless level won inside its stage"].game);
        table.Load();
        table.WaitForMove();
        // the restart button's replay, then a Saga level while the run waits at its first step
        table.game.CreateEntity().AddLoadLevel(0);
        table.WaitForMove();
        table.driver.Step();
        table.driver.controller.LoadLevelSaga(0);
        table.driver.Step();
        table.WaitForMove();
        Assert.Equal(["endlessStarted", "firstLevelStarted", "tutorialTurn1"], table.events);
    }

    [Fact]
    public void A_windows_build_sends_no_play_events()
    {
        var before = Application.platform;
        Application.platform = RuntimePlatform.WindowsPlayer;
        try
        {
            using var table = GameTable.For(Games["a won saga level"].game);
            table.Play();
            Assert.Equal("fox:red0+ guard:blue0+ Victory", table.Board());
            Assert.Empty(table.events);
        }
        finally
        {
            Application.platform = before;
        }
    }
}
