using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;
using Velmora.Tests.Modes;
using Velmora.Tests.TurnFlow;

namespace Velmora.Tests.Platform;

/// <summary>
/// A small game a test plays on the whole game: one row of pack cards ("name@x", face down with a "?" in front),
/// the level's boss, the moves ("card>target", made as a finger makes them; the last of several plays may make others)
/// and the mode it is played in. A Saga game is the last level of the campaign unless it names its place; an Endless
/// game is the run's first level, on a pathway of a draft and a boss unless it names another.
/// </summary>
public sealed record PlayedGame(string cards, string moves = "", string? boss = null, int deadFairies = 0,
    GameModes mode = GameModes.Saga, int sagaIndex = -1, float difficulty = 1, string? lastMoves = null, string? pathway = null);

/// <summary>
/// The headless game a <see cref="PlayedGame"/> is played on, its level loaded as its mode loads levels, and what
/// the game reported meanwhile: achievements and leaderboard scores (heard as the game-services manager hears them)
/// and analytics events, each "name key=value,key=value" in the order of its values.
/// </summary>
abstract class GameTable : IDisposable, IAnyReportAchievementListener, IAnyReportLeaderboardListener
{
    public readonly List<string> reported = [];
    public readonly List<string> events = [];
    protected readonly PlayedGame _game;
    ScriptedPlayer? _player;

    protected GameTable(PlayedGame game) => _game = game;

    public static GameTable For(PlayedGame game) => game.mode switch
    {
        GameModes.Endless => new EndlessTable(game),
        GameModes.Daily => new DailyTable(game),
        _ => new SagaTable(game),
    };

    public abstract GameDriver driver { get; }
    /// <summary>The game's level, as it stands in its mode's catalogue.</summary>
    public LevelAsset level { get; protected set; } = null!;
    public ScriptedPlayer player => _player ??= new ScriptedPlayer(driver);
    public GameContext game => driver.game;

    /// <summary>Starts hearing the reports; the subclasses call it once their game is set up.</summary>
    protected void Listen()
    {
        var e = game.CreateEntity();
        e.AddAnyReportAchievementListener(this);
        e.AddAnyReportLeaderboardListener(this);
        Analytics.sent += Heard;
    }

    void Heard(string name, IReadOnlyDictionary<string, object> values) =>
        events.Add(values.Count == 0 ? name : name + " " + string.Join(",", values.Select(v => $"{v.Key}={v.Value}")));

    /// <summary>Requests the game's level as its mode does.</summary>
    public abstract void Load();

    /// <summary>Plays the game from its load to its last move, the given number of times; the board each left.</summary>
    public List<string> Play(int times = 1)
    {
        var boards = new List<string>();
        for (var i = 0; i < times; i++)
        {
            Load();
            WaitForMove();
            var moves = i == times - 1 && _game.lastMoves is { } last ? last : _game.moves;
            foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // the press that starts the drag closes a tip on show, and the finger's touch restarts the idle time
                if (game.hasTutorial) game.RemoveTutorial();
                game.ReplaceIdleTimer(0);
                player.Drop(CardNamed(move.Split('>')[0]), CardNamed(move.Split('>')[1]));
                WaitForMove();
            }
            boards.Add(Board());
        }
        return boards;
    }

    protected CardAsset Asset(string name) => driver.contexts.refs.viewManager.value.GetCardAssetByID(name);

    protected LevelAsset Level(string chapter) => new()
    {
        name = "playedGame",
        chapter = chapter,
        dificulty = _game.difficulty,
        levelBoss = _game.boss is null ? null : Asset(_game.boss),
        slots = _game.cards.Split(' ').Select(c =>
        {
            var at = c.TrimStart('?').Split('@');
            return new LayoutSlotAsset { position = new(float.Parse(at[1]), 0), type = SlotTypes.Card, cardAsset = Asset(at[0]), faceUp = !c.StartsWith('?') };
        }).ToList(),
    };

    /// <summary>A copy of the pack's level catalogue whose lists a test may change.</summary>
    protected static LevelsManager Copy(LevelsManager shipped)
    {
        var copy = new LevelsManager();
        foreach (var field in typeof(LevelsManager).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance))
            field.SetValue(copy, field.GetValue(shipped) is List<LevelAsset> list ? new List<LevelAsset>(list) : field.GetValue(shipped));
        return copy;
    }

    /// <summary>Steps until the game is over or the player may move.</summary>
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

    public virtual void Dispose() => Analytics.sent -= Heard;

    /// <summary>The game's level in the Saga list (of a copy of the pack's catalogue), loaded from there.</summary>
    sealed class SagaTable : GameTable
    {
        readonly GameDriver _driver = new(start: false);
        readonly int _index;

        public SagaTable(PlayedGame game) : base(game)
        {
            var refs = _driver.contexts.refs;
            PlaceSceneRoots(refs);
            // the count of earlier games, read from the preferences at the start
            PlayerPrefs.SetInt("deadFairiesKey", game.deadFairies);
            _driver.Step(0);
            _driver.frame.rethrowExceptions = true;
            var levels = Copy(refs.levelsManager.value);
            _index = game.sagaIndex >= 0 ? game.sagaIndex : levels.sagaLevels.Count - 1;
            level = levels.sagaLevels[_index] = Level(levels.sagaLevels[_index].chapter);
            refs.ReplaceLevelsManager(levels);
            Listen();
        }

        public override GameDriver driver => _driver;

        public override void Load()
        {
            _driver.controller.LoadLevelSaga(_index);
            _driver.Step();
        }

        public override void Dispose()
        {
            base.Dispose();
            _driver.Dispose();
        }
    }

    /// <summary>The game's level as the only Daily starting level.</summary>
    sealed class DailyTable : GameTable
    {
        readonly GameDriver _driver = new(start: false);

        public DailyTable(PlayedGame game) : base(game)
        {
            var refs = _driver.contexts.refs;
            PlaceSceneRoots(refs);
            _driver.Step(0);
            _driver.frame.rethrowExceptions = true;
            var levels = Copy(refs.levelsManager.value);
            levels.dailyStartingLevels = [level = Level("")];
            refs.ReplaceLevelsManager(levels);
            Listen();
        }

        public override GameDriver driver => _driver;

        public override void Load()
        {
            EntityService.singleton.StartDaily();
            _driver.Step();
        }

        public override void Dispose()
        {
            base.Dispose();
            _driver.Dispose();
        }
    }

    /// <summary>A new run each game on a pathway of a draft and a boss, the game's level the only one of its pool.</summary>
    sealed class EndlessTable : GameTable
    {
        readonly EndlessFixture _fixture;

        public EndlessTable(PlayedGame game) : base(game)
        {
            _fixture = new EndlessFixture(pathway: game.pathway ?? "Draft/Boss" + (int)MathF.Ceiling(game.difficulty));
            _fixture.levels.endlessLevels.Add(level = Level(""));
            _fixture.game.ReplaceTotalPoints(0);
            Listen();
        }

        public override GameDriver driver => _fixture.driver;

        public override void Load()
        {
            _fixture.run.Reset();
            _fixture.run.currentStep = 1;
            _fixture.game.ReplaceGameMode(GameModes.Endless);
            _fixture.game.ReplaceCurrentScreen(GameScreens.Game);
            _fixture.game.CreateEntity().AddLoadLevel(1);
            _fixture.Step();
        }

        public override void Dispose()
        {
            base.Dispose();
            _fixture.Dispose();
        }
    }

    /// <summary>What the camera places before the first frame.</summary>
    static void PlaceSceneRoots(RefsContext refs)
    {
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(new Vector2(2f, -7f));
        refs.ReplaceAbilityRoot(new Vector2(2f, -8f));
    }
}
