using Velmora.Tests.Platform;

namespace Velmora.Tests.Tutorial;

/// <summary>
/// The tutorial's checks reached by played Saga games, on a catalogue of the test's own whose steps belong to the
/// game's level: which steps each game shows, in order, over two plays in one run of the game.
/// </summary>
public sealed class TutorialGameTests
{
    sealed class Shown(List<string> names) : IAnyTutorialListener
    {
        public void OnAnyTutorial(GameEntity entity, TutorialStepAsset step) => names.Add(step.name);
    }

    /// <summary>Closes each step a second after it shows, as a player's press closes it once the tip is read.</summary>
    sealed class Closer : Velmora.Engine.Behaviour
    {
        int _shownFor;

        protected override void Update()
        {
            var game = Contexts.sharedInstance.game;
            _shownFor = game.hasTutorial ? _shownFor + 1 : 0;
            if (_shownFor > 60) game.RemoveTutorial();
        }
    }

    static TutorialStepAsset Step(string name, LevelAsset level, int turn = 1, bool onEmptyQueue = false, bool idle = false) => new()
    {
        name = name, level = level, turn = turn, triggerOnEmptyExecutionQueue = onEmptyQueue, trigerAfterIdle = idle,
        firstIdleDelay = 3, secondIdleDelay = 5,
    };

    /// <summary>A catalogue of the named steps only, each belonging to the level; the level a face-kill one when asked.</summary>
    static TutorialManagerAsset Catalogue(LevelAsset level, string steps, bool faceKill)
    {
        var names = steps.Split(',');
        TutorialStepAsset? Named(string name, int turn = 1) => names.Contains(name) ? Step(name, level, turn) : null;
        var generic = new List<TutorialStepAsset>();
        if (names.Contains("enter")) generic.Add(Step("enter", level));
        if (names.Contains("idleBoard")) generic.Add(Step("idleBoard", level, turn: 2, onEmptyQueue: true));
        if (names.Contains("idle")) generic.Add(Step("idle", level, turn: 2, idle: true));
        return new TutorialManagerAsset
        {
            genericSteps = generic,
            fairyZoomIn = Named("fairyZoomIn"),
            urchinZoomIn = Named("urchinZoomIn"),
            elevateDragAndDrop = Named("elevateDragAndDrop", 2),
            lonelyBoss = Named("lonelyBoss"),
            sameColorDrop = Named("sameColorDrop"),
            sameColorDropFaceKill = Named("sameColorDropFaceKill"),
            faceKillLevels = faceKill ? [level] : [],
        }.Init();
    }

    public enum Then { Nothing, WaitIdle, ElevateLowest, LetGoOnItsOwnColour }

    static readonly Dictionary<string, (PlayedGame game, string steps, bool faceKill, Then then)> Games = new()
    {
        // the first turn's step on entering it, the second's once its board is idle (the fox and the guard are gone);
        // played again after reaching the second turn, the level counts a failure, and the steps of none match
        ["a move into the second turn"] = (new("fox@0 guard@1 bear@3", "fox>guard"), "enter,idleBoard", false, Then.Nothing),
        // the player waits in the second turn: the idle step after its first delay of 3 s since the last touch
        ["a wait in the second turn"] = (new("fox@0 guard@1 bear@3", "fox>guard"), "idle", false, Then.WaitIdle),
        // a purple card face up on the board idle in the main phase: each of the level's zooms once a run of the game,
        // in the catalogue's order
        ["a purple card open"] = (new("cultistPurple@0 fox@2"), "fairyZoomIn,urchinZoomIn", false, Then.Nothing),
        // the card lifted in the second turn is the lowest open card
        ["the lowest card lifted"] = (new("fox@0 guard@1 bear@3", "fox>guard"), "elevateDragAndDrop", false, Then.ElevateLowest),
        // the boss's step takes the place of the turn's own
        ["the boss left alone"] = (new("greatBoar@0", boss: "greatBoar"), "enter,lonelyBoss", false, Then.Nothing),
        // the kraken counts as alone with only its tentacles beside it, not with another card
        ["the kraken with only its tentacles"] = (new("kraken@0 tentacle@1 tentacle@2", boss: "kraken"), "lonelyBoss", false, Then.Nothing),
        ["the kraken with a fox beside it"] = (new("kraken@0 tentacle@1 fox@2", boss: "kraken"), "lonelyBoss", false, Then.Nothing),
        // a card let go over one of its own colour
        ["a card on its own colour"] = (new("fox@0 rat@1 guard@3"), "sameColorDrop,sameColorDropFaceKill", false, Then.LetGoOnItsOwnColour),
        ["a card on its own colour, on a face-kill level"] = (new("fox@0 rat@1 guard@3"), "sameColorDrop,sameColorDropFaceKill", true,
            Then.LetGoOnItsOwnColour),
    };

    [Theory]
    [InlineData("a move into the second turn", "enter,idleBoard", "")]
    [InlineData("a wait in the second turn", "idle", "idle")]
    [InlineData("a purple card open", "fairyZoomIn", "urchinZoomIn")]
    [InlineData("the lowest card lifted", "elevateDragAndDrop", "elevateDragAndDrop")]
    [InlineData("the boss left alone", "lonelyBoss", "lonelyBoss")]
    [InlineData("the kraken with only its tentacles", "lonelyBoss", "lonelyBoss")]
    [InlineData("the kraken with a fox beside it", "", "")]
    [InlineData("a card on its own colour", "sameColorDrop", "sameColorDrop")]
    [InlineData("a card on its own colour, on a face-kill level", "sameColorDropFaceKill", "sameColorDropFaceKill")]
    public void A_played_game_shows_the_steps_of_its_moments(string game, string first, string second)
    {
        var (played, steps, faceKill, then) = Games[game];
        using var table = GameTable.For(played);
        table.driver.contexts.refs.ReplaceTutorialManager(Catalogue(table.level, steps, faceKill));
        var shown = new List<string>();
        table.game.CreateEntity().AddAnyTutorialListener(new Shown(shown));
        new Velmora.Engine.GameObject("closer").AddComponent<Closer>();
        var plays = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            shown.Clear();
            table.Play();
            if (then == Then.WaitIdle)
            {
                table.driver.Steps(120);
                Assert.DoesNotContain("idle", shown);
                table.driver.Steps(60);
            }
            else if (then == Then.ElevateLowest)
            {
                new ElevateTargetEffect().Process(table.driver.contexts, table.CardNamed("bear"));
                table.driver.Steps(5);
            }
            else if (then == Then.LetGoOnItsOwnColour)
            {
                // what the finger's release over the rat leaves, the fox dragged
                table.game.CreateEntity().isSameColorDrop = true;
                table.driver.Steps(5);
            }
            table.driver.Steps(90);
            plays.Add(string.Join(",", shown));
        }
        Assert.Equal([first, second], plays);
    }

    [Fact]
    public void After_the_first_idle_tip_of_a_level_the_next_waits_its_later_delay()
    {
        var (played, steps, faceKill, _) = Games["a wait in the second turn"];
        using var table = GameTable.For(played);
        table.driver.contexts.refs.ReplaceTutorialManager(Catalogue(table.level, steps, faceKill));
        var shown = new List<string>();
        table.game.CreateEntity().AddAnyTutorialListener(new Shown(shown));
        new Velmora.Engine.GameObject("closer").AddComponent<Closer>();
        table.Play();
        // the first after 3 s idle, closed a second later; the next one only once the idle time passes 5 s
        table.driver.Steps(190);
        Assert.Equal(["idle"], shown);
        table.driver.Steps(80);
        Assert.Equal(["idle"], shown);
        table.driver.Steps(60);
        Assert.Equal(["idle", "idle"], shown);
    }

    [Fact]
    public void No_idle_tip_comes_over_a_zoomed_card_or_a_lifted_one()
    {
        foreach (var blocking in new[] { "zoomed", "lifted" })
        {
            var (played, steps, faceKill, _) = Games["a wait in the second turn"];
            using var table = GameTable.For(played);
            table.driver.contexts.refs.ReplaceTutorialManager(Catalogue(table.level, steps, faceKill));
            var shown = new List<string>();
            table.game.CreateEntity().AddAnyTutorialListener(new Shown(shown));
            table.Play();
            var bear = table.CardNamed("bear");
            if (blocking == "zoomed") bear.ReplaceTooltip(TooltipType.InGame);
            else bear.isElevated = true;
            table.driver.Steps(300);
            Assert.True(shown.Count == 0, $"{blocking}: {string.Join(",", shown)}");
        }
    }
}
