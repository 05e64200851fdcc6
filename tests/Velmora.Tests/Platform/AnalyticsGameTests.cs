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
    public void A_played_game_sends_its_events_with_their_values(string game, string expected)
    {
        var (played, plays) = Games[game];
        using var table = GameTable.For(played);
        table.Play(plays);
        Assert.Equal(expected.Split('|'), table.events);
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
