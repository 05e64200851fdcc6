using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Screens;

namespace Velmora.Tests.Tutorial;

/// <summary>
/// A new player's first chapter, headless, with the tutorial on: every tip is read and tapped away, every move is a
/// drag of the pointer as a person makes it. The player plays carefully and uses an ability as soon as one is held.
/// </summary>
public class FirstChapterTests
{
    sealed class Player(ScreensRig rig)
    {
        public readonly List<string> steps = [];
        public readonly List<string> won = [];
        public readonly List<string> stepLog = [];
        public readonly List<string> moveLog = [];
        static string Name(GameEntity e) => (e.hasCard ? e.card.obj.name : e.isHero ? "hero" : e.hasAbility ? e.ability.obj.name : e.isSlot ? "slot" : "?") + (e.hasPosition ? $"@{e.position.value.X},{e.position.value.Y}" : "");
        public readonly HashSet<string> focused = [];
        public int losses;
        string? _lastStep;
        bool _pointedAtAbility;
        int _refused;

        GameContext game => rig.game;

        static Vector2 Screen(Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        // the hero's figure has a view of its own
        static Vector2 ScreenOf(GameEntity e) =>
            Screen(e.hasView ? ((Component)e.view.obj).transform.position
                : e.hasAbilityView ? e.abilityView.view.transform.position : e.heroView.view.transform.position);

        static bool Shown(GameEntity e) => e.hasView || e.hasHeroView || e.hasAbilityView;


        void Step()
        {
            rig.Step();
            if (game.hasTutorial && game.tutorial.step.name != _lastStep)
            {
                _lastStep = game.tutorial.step.name;
                steps.Add(_lastStep);
                stepLog.Add($"{_lastStep}@{rig.contexts.refs.loadedLevel.asset.name}:{game.turnNumber.value}");
                if (game.tutorial.step.abilityToExplain != null) _pointedAtAbility = true;
            }
            if (!game.hasTutorial) _lastStep = null;
            if (rig.scene.focus.isOpen && game.hasTutorial) focused.Add(game.tutorial.step.name);
        }

        void Steps(int n)
        {
            for (var i = 0; i < n; i++) Step();
        }

        void Tap(Vector2 at)
        {
            rig.frame.input.PointerPress(at);
            Step();
            rig.frame.input.PointerRelease(at);
            Step();
        }

        void Drag(Vector2 from, Vector2 to)
        {
            var input = rig.frame.input;
            input.PointerPress(from);
            Step();
            for (var i = 1; i <= 8; i++)
            {
                input.PointerMove(Vector2.Lerp(from, to, i / 8f));
                Step();
            }
            Steps(20);
            input.PointerRelease(to);
            Step();
        }

        (GameEntity from, GameEntity to)? Move()
        {
            // an ability held is used once the tutorial points at it, or once card drags are refused
            if ((_pointedAtAbility || _refused >= 2) && MoveChooser.UseAbility(game) is { } ability) return ability;
            var moves = MoveChooser.CarefulMoves(game);
            // from the fifth level on the hero strikes where no card move changes the board
            if (rig.contexts.refs.sagaLevelN >= 4 && MoveChooser.HeroStrike(game) is { } strike
                && (moves.Count == 0 || MoveChooser.IsRelocation(moves[0])))
                moves.Insert(0, strike);
            var open = moves.Where(m => Shown(m.card) && Shown(m.target) && !_tried.Contains(Key(m))).ToList();
            if (open.Count == 0) return null;
            // after a lost try, now and then another line
            return _lossesHere > 0 && _random.Next(3) == 0 ? open[_random.Next(open.Count)] : open[0];
        }

        static string Key((GameEntity card, GameEntity target) m) => Name(m.card) + ">" + Name(m.target);

        // the moves tried on this turn that changed nothing
        readonly HashSet<string> _tried = [];
        readonly Random _random = new(7);
        int _lossesHere;
        int _triedTurn;

        string State() =>
            $"phase {(game.hasGamePhase ? game.gamePhase.phase : default)}, turn {(game.hasTurnNumber ? game.turnNumber.value : 0)}, "
            + $"tutorial {(game.hasTutorial ? game.tutorial.step.name : "-")}, messages {game.hasOnStartMessages}, input {rig.contexts.input.isAllowInput}, "
            + $"move {Move()?.from.card?.obj.name ?? Move()?.from.ToString()} > {Move()?.to.ToString()}, refused {_refused}\n{rig.Describe()}";

        /// <summary>Plays until the chapter's last level is won; fails after the given seconds of play.</summary>
        public void PlayChapter(string lastLevel, float maxSeconds)
        {
            var start = rig.frame.time;
            while (true)
            {
                if (rig.frame.time - start > maxSeconds)
                    throw new TimeoutException($"the chapter was not played through in {maxSeconds} s: won {string.Join(", ", won)}; "
                                               + $"steps {string.Join(", ", stepLog.Take(40))}; moves {string.Join(", ", moveLog.Take(60))}; {losses} lost; now {State()}");
                var level = rig.contexts.refs.hasLoadedLevel ? rig.contexts.refs.loadedLevel.asset.name : "";
                if (game.hasGameOver && rig.screen == GameScreens.Game)
                {
                    if (game.gameOver.state == GameOverStates.Victory)
                    {
                        won.Add(level);
                        _lossesHere = 0;
                        if (level == lastLevel) return;
                        // inside the first chapter the next level comes by itself
                        rig.SecondsUntil(() => !game.hasGameOver, 10f);
                        continue;
                    }
                    losses++;
                    _lossesHere++;
                    Steps(120);
                    var restart = ScreenDescription.PressPoint(rig.frame, "Restart") ?? ScreenDescription.PressPoint(rig.frame, "RestartButton");
                    if (restart is { } r) Tap(r);
                    rig.SecondsUntil(() => !game.hasGameOver, 10f);
                    continue;
                }

                if (game.hasOnStartMessages || game.hasTutorial)
                {
                    // a tip is read, then tapped away once it takes a press
                    var messages = game.onStartMessagesEntity;
                    if (messages is { hasCountdown: true, isCompleted: false } || game.hasTutorial && !game.hasOnStartMessages && !rig.contexts.input.isAllowInput)
                    {
                        Step();
                        continue;
                    }
                    Steps(30);
                    Tap(rig.AwayFromCards());
                    continue;
                }

                if (!rig.contexts.input.isAllowInput || rig.contexts.input.isDragging || rig.screen != GameScreens.Game)
                {
                    Step();
                    continue;
                }
                // a person looks at the board a moment before moving, once it has settled
                Steps(60);
                if (!rig.contexts.input.isAllowInput || game.hasTutorial || game.hasOnStartMessages
                    || game.gamePhase.phase != GamePhases.Main || game.currentEffectEntity != null) continue;
                if (game.turnNumber.value != _triedTurn)
                {
                    _tried.Clear();
                    _triedTurn = game.turnNumber.value;
                }
                if (Move() is not { } m || _refused >= 6)
                {
                    // nothing left to play: the level starts again from its restart button
                    losses++;
                    _lossesHere++;
                    _refused = 0;
                    _tried.Clear();
                    Tap(ScreenDescription.PressPoint(rig.frame, "RestartButton") ?? throw new InvalidOperationException("no restart button"));
                    Steps(60);
                    continue;
                }
                var turn = game.turnNumber.value;
                moveLog.Add($"{rig.contexts.refs.loadedLevel.asset.name}:{turn} {Name(m.from)} > {Name(m.to)}");
                Drag(ScreenOf(m.from), ScreenOf(m.to));
                Steps(5);
                // a drop that changed nothing: the card was held back, or came back from its target
                if (game.turnNumber.value == turn && !game.hasGameOver && rig.contexts.input.isAllowInput && game.currentEffectEntity == null)
                {
                    _refused++;
                    _tried.Add(Key(m));
                }
                else _refused = 0;
                if (m.from.hasAbility && !m.from.isHero) _pointedAtAbility = false;
            }
        }
    }

    [Fact]
    public void A_new_player_learns_drag_fights_energy_golden_cards_and_abilities_on_the_way_to_the_boss()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var player = new Player(rig);
        var levels = rig.contexts.refs.levelsManager.value;
        var chapter = levels.GetLevelsFromChapter(0).Select(l => l.name).ToList();
        var tutorial = rig.contexts.refs.tutorialManager.value;

        player.PlayChapter(chapter[^1], 900f);

        Assert.Equal(chapter, player.won.Distinct().ToList());
        // the boss closes the chapter
        Assert.NotNull(levels.GetLevelsFromChapter(0)[^1].levelBoss);

        // what it teaches, in the order a new player meets it
        string[] lessons =
        [
            tutorial.explainDragAndDropFirst!.name, tutorial.firstLevelStrength!.name, "tut_explainEnergy",
            "tut_meadowTwoFirst", tutorial.afterBearStrength!.name, tutorial.uncoverGoldenCards!.name, "tut_faceKillFirst",
            "tut_fireballFound", "tut_bossFirst",
        ];
        var firstSeen = lessons.Select(s => player.steps.IndexOf(s)).ToList();
        Assert.True(!firstSeen.Contains(-1), "steps seen: " + string.Join(", ", player.stepLog));
        Assert.Equal(firstSeen.Order().ToList(), firstSeen);
        // the ability is found and used on the abilities level, where card drags wait while it is held
        Assert.True(player.moveLog.Any(m => m.StartsWith(tutorial.abilitiesIntroLevel!.name + ":") && m.Contains(" fireball")), string.Join(", ", player.moveLog.Where(m => m.StartsWith("meadow_05"))) + " / " + string.Join(", ", player.stepLog));
        // the darkened window lit the hero's energy and the golden cards
        Assert.Contains("tut_explainEnergy", player.focused);
        Assert.Contains(tutorial.uncoverGoldenCards!.name, player.focused);
    }
}
