using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;
using Velmora.Tests.Modes;
using Velmora.Tests.TurnFlow;

namespace Velmora.Tests.Platform;

/// <summary>
/// Every achievement check of the game reached by games played on the game's own systems: a small level of
/// pack cards loaded as the modes load theirs and moves made as a finger makes them. Each game is played twice in
/// one run of the game, so the checks that stop after their first report show it.
/// </summary>
public sealed class AchievementGameTests
{
    /// <summary>A row's game: one row of cards ("name@x", face down with a "?" in front), its boss and its moves ("card>target").</summary>
    public sealed record Game(string cards, string moves = "", string? boss = null, int deadFairies = 0, bool endless = false);

    static readonly Dictionary<string, Game> Games = new()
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

    static Game EndlessRun => new("knight@0 greatBoar@1", "knight>greatBoar", boss: "greatBoar", endless: true);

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
        var game = Games[report];
        using Table table = game.endless ? new EndlessTable(game) : new SagaTable(game);
        var boards = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            table.Load();
            table.WaitForMove();
            foreach (var move in game.moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                table.player.Drop(table.CardNamed(move.Split('>')[0]), table.CardNamed(move.Split('>')[1]));
                table.WaitForMove();
            }
            boards.Add(table.Board());
        }
        // the second game played out as the first did, so a missing second report is the check's own stop
        Assert.Equal(boards[0], boards[1]);
        Assert.True(inTwoGames == table.reported.Count(r => r == report), $"{report} in: {string.Join(", ", table.reported)}");
    }

    /// <summary>The headless game a row plays on, and what its checks reported, heard as the game-services manager hears them.</summary>
    abstract class Table : IDisposable, IAnyReportAchievementListener, IAnyReportLeaderboardListener
    {
        public readonly List<string> reported = [];
        protected readonly Game _game;
        ScriptedPlayer? _player;

        protected Table(Game game) => _game = game;

        protected abstract GameDriver driver { get; }
        public ScriptedPlayer player => _player ??= new ScriptedPlayer(driver);
        GameContext game => driver.game;

        protected void Listen()
        {
            var e = game.CreateEntity();
            e.AddAnyReportAchievementListener(this);
            e.AddAnyReportLeaderboardListener(this);
        }

        public abstract void Load();

        protected CardAsset Asset(string name) => driver.contexts.refs.viewManager.value.GetCardAssetByID(name);

        protected LevelAsset Level(string chapter) => new()
        {
            name = "achievementGame",
            chapter = chapter,
            dificulty = 1,
            levelBoss = _game.boss is null ? null : Asset(_game.boss),
            slots = _game.cards.Split(' ').Select(c =>
            {
                var at = c.TrimStart('?').Split('@');
                return new LayoutSlotAsset { position = new(float.Parse(at[1]), 0), type = SlotTypes.Card, cardAsset = Asset(at[0]), faceUp = !c.StartsWith('?') };
            }).ToList(),
        };

        public void WaitForMove() => driver.StepUntil(() =>
            game.hasGameOver || (player.CanAct && game.gamePhase.phase == GamePhases.Main && driver.idle), 3000);

        IEnumerable<GameEntity> Cards => game.GetEntities().Where(e => e.hasCard && e.hasPosition && !e.isEndlessLobbyView);

        public GameEntity CardNamed(string name) => Cards.Single(e => !e.isDead && e.card.obj.name == name);

        /// <summary>The cards as the game left them, and its end.</summary>
        public string Board() =>
            string.Join(" ", Cards.OrderBy(e => e.position.value.X).Select(e => $"{e.card.obj.name}:{e.suit.value.name}{e.rank.value}{(e.isDead ? "+" : "")}"))
            + (game.hasGameOver ? " " + game.gameOver.state : "");

        public void OnAnyReportAchievement(GameEntity entity, string name) => reported.Add(name);

        public void OnAnyReportLeaderboard(GameEntity entity, string leaderboardId, int points) => reported.Add(leaderboardId + " " + points);

        public abstract void Dispose();
    }

    /// <summary>The game's level placed last in the Saga list (of a copy of the pack's catalogue) and loaded from there.</summary>
    sealed class SagaTable : Table
    {
        readonly GameDriver _driver = new(start: false);
        readonly LevelsManager _levels;

        public SagaTable(Game game) : base(game)
        {
            var refs = _driver.contexts.refs;
            // what the camera places before the first frame
            refs.ReplaceAspectRatioRatio(1f);
            refs.ReplaceHeroRoot(new Vector2(2f, -7f));
            refs.ReplaceAbilityRoot(new Vector2(2f, -8f));
            // the count of earlier games, read from the preferences at the start
            PlayerPrefs.SetInt("deadFairiesKey", game.deadFairies);
            _driver.Step(0);
            _driver.frame.rethrowExceptions = true;
            var shipped = refs.levelsManager.value;
            _levels = new LevelsManager
            {
                sagaChapters = shipped.sagaChapters,
                sagaLevels = [.. shipped.sagaLevels],
                setupThresholds = shipped.setupThresholds,
                tooEasyLevels = shipped.tooEasyLevels,
            };
            _levels.sagaLevels[^1] = Level(shipped.sagaChapters[^1]);
            refs.ReplaceLevelsManager(_levels);
            Listen();
        }

        protected override GameDriver driver => _driver;

        public override void Load()
        {
            _driver.controller.LoadLevelSaga(_levels.sagaLevels.Count - 1);
            _driver.Step();
        }

        public override void Dispose() => _driver.Dispose();
    }

    /// <summary>A new run each game on a pathway of a draft and a boss, the boss's level the only one of its pool.</summary>
    sealed class EndlessTable : Table
    {
        readonly EndlessFixture _fixture = new(pathway: "Draft/Boss1");

        public EndlessTable(Game game) : base(game)
        {
            _fixture.levels.endlessLevels.Add(Level(""));
            Listen();
        }

        protected override GameDriver driver => _fixture.driver;

        public override void Load()
        {
            _fixture.run.Reset();
            _fixture.run.currentStep = 1;
            _fixture.game.ReplaceGameMode(GameModes.Endless);
            _fixture.game.ReplaceCurrentScreen(GameScreens.Game);
            _fixture.game.CreateEntity().AddLoadLevel(1);
            _fixture.Step();
        }

        public override void Dispose() => _fixture.Dispose();
    }
}
