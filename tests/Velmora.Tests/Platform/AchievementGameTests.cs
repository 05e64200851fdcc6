namespace Velmora.Tests.Platform;

/// <summary>
/// Every achievement check of the game reached by games played on the game's own systems: a small level of
/// pack cards loaded as the modes load theirs and moves made as a finger makes them. Each game is played twice in
/// one run of the game, so the checks that stop after their first report show it.
/// </summary>
public sealed class AchievementGameTests
{
    static readonly Dictionary<string, PlayedGame> Games = new()
    {
        ["Rainbow"] = new("guard@0 fox@1 toad@2 cultistPurple@3 skeleton@4"),
        ["ZombieApocalypse"] = new("zombieSoldier@0 zombieSoldier@1 zombieSoldier@2"),
        // both die: the board is clear, and the hero of the last chapter (17) paid one point for the move
        ["TooEasy"] = new("fox@0 guard@1", "fox>guard"),
        ["CampaignCompleted"] = new("fox@0 guard@1", "fox>guard"),
        // the doppelganger turns up beside the crystal and takes its gold suit
        ["AmongUs"] = new("?doppelganger@0 crystal@1 fox@3"),
        ["HundredFairies"] = new("fairy@0 fox@1 guard@3", "fairy>fox", deadFairies: 99),
        // after the match the pilgrim walks on to the spike beside it
        ["WatchYourStep"] = new("pilgrim@0 spike@1 fox@3 guard@4", "fox>guard"),
        ["FirstTurnBoss"] = new("knight@0 greatBoar@1 fox@3", "knight>greatBoar"),
        ["LonelyBoss"] = new("greatBoar@0", boss: "greatBoar"),
        ["Pocus"] = new("illusionist@0 bear@1 fox@3", "illusionist>bear"),
        // a run of one draft and one boss: the boss's level is the run's last
        ["DraftBeaten"] = EndlessRun,
        ["PeaceOfMind"] = EndlessRun,
        // 10 for each of the 9 points of energy left, 20 for the stage behind the run, and 20
        ["TestDraft 130"] = EndlessRun,
    };

    static PlayedGame EndlessRun => new("knight@0 greatBoar@1", "knight>greatBoar", boss: "greatBoar", mode: GameModes.Endless);

    [Theory]
    [InlineData("Rainbow", 2)]
    [InlineData("ZombieApocalypse", 2)]
    [InlineData("TooEasy", 1)]
    [InlineData("CampaignCompleted", 1)]
    [InlineData("AmongUs", 1)]
    [InlineData("HundredFairies", 1)]
    [InlineData("WatchYourStep", 1)]
    [InlineData("FirstTurnBoss", 1)]
    [InlineData("LonelyBoss", 1)]
    [InlineData("Pocus", 2)]
    [InlineData("DraftBeaten", 1)]
    [InlineData("PeaceOfMind", 2)]
    [InlineData("TestDraft 130", 2)]
    public void A_played_game_reaches_its_check_and_a_stopping_check_reports_once_in_two(string report, int inTwoGames)
    {
        using var log = Velmora.Engine.Log.Capture();
        using var table = GameTable.For(Games[report]);
        var boards = table.Play(2);
        // the second game played out as the first did, so a missing second report is the check's own stop
        Assert.Equal(boards[0], boards[1]);
        Assert.True(inTwoGames == table.reported.Count(r => r == report), $"{report} in: {string.Join(", ", table.reported)}");
        // each achievement's report is logged
        if (!report.Contains(' ')) Assert.Equal(inTwoGames, log.messages.Count(m => m == "reporting " + report));
    }
}
