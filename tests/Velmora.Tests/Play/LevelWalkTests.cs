using System.Numerics;
using System.Reflection;
using Velmora.Ecs;
using Velmora.Engine;
using Velmora.Tests.Screens;
using Xunit.Abstractions;

namespace Velmora.Tests.Play;

/// <summary>
/// A seeded random walk of the pointer over the pack's levels, through the whole scene (screens, input controller,
/// rules and views): presses, moves, drags and releases, several in one frame or far apart, off the window and over
/// the buttons, while the board flips, fights and picks up. After every frame no unique mark may be held twice and
/// the frame must not have stopped on an exception. CI walks each Saga level and a sample of the Puzzle and Endless
/// levels a short way; <c>VELMORA_WALK_STEPS</c> (frames a level) and <c>VELMORA_WALK_SEEDS</c> (walks a level)
/// walk every level further, and <c>VELMORA_WALK_LEVEL</c> with <c>VELMORA_WALK_SEED</c> replays one walk.
/// </summary>
public class LevelWalkTests(ITestOutputHelper output)
{
    const int CiSteps = 200;

    static int? Env(string name) => int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : null;

    [Theory]
    [InlineData(GameModes.Saga, 1)]
    [InlineData(GameModes.Puzzle, 24)]
    [InlineData(GameModes.Endless, 6)]
    public void Random_pointer_input_over_the_levels_keeps_every_unique_mark_single_and_no_frame_stops(GameModes mode, int ciStride)
    {
        var steps = Env("VELMORA_WALK_STEPS");
        var seeds = Env("VELMORA_WALK_SEEDS") ?? 1;
        var onlyLevel = Environment.GetEnvironmentVariable("VELMORA_WALK_LEVEL");
        var onlySeed = Env("VELMORA_WALK_SEED");
        // a longer walk, asked for by hand, takes every level
        var stride = steps != null || seeds > 1 ? 1 : ciStride;

        var levels = Levels(mode);
        int[] seedList = onlySeed is { } one ? [one] : [.. Enumerable.Range(1, seeds)];
        var total = new PointerWalk.Tally();
        var walked = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            if (onlyLevel != null ? levels[i].name != onlyLevel : i % stride != 0) continue;
            foreach (var seed in seedList)
            {
                total.Add(PointerWalk.Run(mode, levels[i].name, seed, steps ?? CiSteps));
                walked++;
            }
        }

        output.WriteLine($"{mode}: {walked} walk(s), {total}");
        if (onlyLevel != null) return;
        Assert.True(walked > 0);
        // the walk covers the ground it is meant to: the board takes input, cards are dragged and dropped
        Assert.True(total.inputFrames > walked * 20, total.ToString());
        Assert.True(total.drags > walked, total.ToString());
        Assert.True(total.drops > walked / 4, total.ToString());
    }

    static List<LevelAsset> Levels(GameModes mode)
    {
        var levels = Driver.GameDriver.ShippedPack.levelsManager;
        return mode switch
        {
            GameModes.Saga => levels.sagaLevels,
            GameModes.Puzzle => levels.puzzleLevels,
            GameModes.Endless => levels.endlessLevels.Concat(levels.thirdStageLevels).ToList(),
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
    }
}

/// <summary>One seeded walk of the pointer over one level, on a scene of its own.</summary>
sealed class PointerWalk
{
    public sealed class Tally
    {
        public int frames, inputFrames, drags, drops, abilityDrags, tooltips, picks, reloads;

        public void Add(Tally t)
        {
            frames += t.frames;
            inputFrames += t.inputFrames;
            drags += t.drags;
            drops += t.drops;
            abilityDrags += t.abilityDrags;
            tooltips += t.tooltips;
            picks += t.picks;
            reloads += t.reloads;
        }

        public override string ToString() =>
            $"{frames} frames, {inputFrames} taking input, {drags} drags ({abilityDrags} of abilities), {drops} drops, "
            + $"{tooltips} tooltips, {picks} targets picked, {reloads} reloads";
    }

    // components declared unique that the game puts on many entities at once by design: an ability on the hero and
    // on every piece, and the delays and auras on each card they concern; nothing reaches them through the context
    static readonly string[] SharedByDesign = ["Ability", "ActivationAura", "DelayedRankChange", "DelayedInfect", "DelayedWeb"];

    readonly ScreensRig _rig;
    readonly GameModes _mode;
    readonly string _level;
    readonly int _seed;
    readonly Random _rng;
    readonly (string name, IGroup group)[] _uniques;
    readonly IGroup<GameEntity> _pieces, _loading;
    readonly Queue<string> _recent = new();
    readonly Tally _tally = new();
    int _rest;

    PointerWalk(ScreensRig rig, GameModes mode, string level, int seed)
    {
        _rig = rig;
        _mode = mode;
        _level = level;
        _seed = seed;
        _rng = new Random(unchecked(seed * 1_000_003 + StableHash(level)));
        var c = rig.contexts;
        _uniques =
        [
            .. Uniques(c.game, GameComponentsLookup.componentTypes, GameComponentsLookup.componentNames, "Game"),
            .. Uniques(c.input, InputComponentsLookup.componentTypes, InputComponentsLookup.componentNames, "Input"),
            .. Uniques(c.refs, RefsComponentsLookup.componentTypes, RefsComponentsLookup.componentNames, "Refs"),
            .. Uniques(c.sound, SoundComponentsLookup.componentTypes, SoundComponentsLookup.componentNames, "Sound"),
        ];
        _loading = c.game.GetGroup(GameMatcher.LoadLevel);
        _pieces = c.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability).NoneOf(GameMatcher.Hero, GameMatcher.Dead));
    }

    static int StableHash(string s)
    {
        var h = 17;
        foreach (var ch in s) h = unchecked(h * 31 + ch);
        return h;
    }

    static IEnumerable<(string, IGroup)> Uniques<TEntity>(IContext<TEntity> context, Type[] types, string[] names, string contextName)
        where TEntity : class, IEntity
    {
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i].GetCustomAttribute<UniqueAttribute>() == null) continue;
            if (contextName == "Game" && SharedByDesign.Contains(names[i])) continue;
            yield return ($"{contextName}.{names[i]}", context.GetGroup(Matcher<TEntity>.AllOf(i)));
        }
    }

    /// <summary>Walks <paramref name="steps"/> frames; fails, naming the seed, level and step, on the first broken rule.</summary>
    public static Tally Run(GameModes mode, string level, int seed, int steps)
    {
        var rig = new ScreensRig();
        var failed = true;
        try
        {
            var walk = new PointerWalk(rig, mode, level, seed);
            walk.Load(0);
            for (var i = 0; i < steps; i++) walk.Step(i);
            failed = false;
            return walk._tally;
        }
        finally
        {
            try
            {
                rig.Dispose();
            }
            // after a failure the game closes on a broken board: the walk's own message says more
            catch (Exception e) when (!failed)
            {
                Assert.Fail($"{mode} level {level}, seed {seed}, at the end of the walk: {e.Message}");
            }
            catch when (failed)
            {
            }
        }
    }

    GameContext game => _rig.game;
    InputContext input => _rig.contexts.input;
    Frame frame => _rig.frame;

    void Load(int step)
    {
        RandomService.game.Initialize(_seed);
        var controller = _rig.scene.controller;
        var levels = _rig.contexts.refs.levelsManager.value;
        switch (_mode)
        {
            case GameModes.Saga:
                controller.LoadLevelSaga(levels.sagaLevels.FindIndex(l => l.name == _level));
                break;
            case GameModes.Puzzle:
                var index = levels.puzzleLevels.FindIndex(l => l.name == _level);
                game.ReplaceCurrentPuzzleSet(index / LevelsManager.PUZZLE_SET_SIZE);
                controller.LoadLevelPuzzle(index % LevelsManager.PUZZLE_SET_SIZE);
                break;
            case GameModes.Endless:
                LoadEndless(levels.endlessLevels.Concat(levels.thirdStageLevels).First(l => l.name == _level));
                break;
        }
        Advance(step, 1f / 60f);
        game.ReplaceCurrentScreen(GameScreens.Game);
        Advance(step, 1f / 60f);
    }

    /// <summary>A fresh run that plays the level on a step of its pathway that takes it.</summary>
    void LoadEndless(LevelAsset level)
    {
        var refs = _rig.contexts.refs;
        if (!game.hasEndlessDepth) game.ReplaceEndlessDepth(0);
        var run = refs.endlessRunManager.obj;
        run.Reset();
        run.currentEnergy = refs.draftManager.value.startingHP;
        var boss = level.levelBoss != null;
        run.currentStep = run.Pathway.FindIndex(s => !s.isDraft && s.isBoss == boss);
        run.pickedLevel = level;
        run.chapterBossLevel = boss ? level : null;
        game.ReplaceGameMode(GameModes.Endless);
        game.CreateEntity().AddLoadLevel(1);
    }

    void Step(int step)
    {
        var events = Input();
        var dt = _rng.Next(10) switch
        {
            < 6 => 1f / 60f,
            < 9 => (float)_rng.NextDouble() / 3f,
            _ => 0f,
        };
        var wasDragging = input.isDragging;
        var hadTooltip = game.hasTooltip;
        var wasAsking = game.hasRequestingInput;
        Remember($"{step}: {events} dt {dt:0.000}");
        Advance(step, dt);

        _tally.frames++;
        if (input.isAllowInput && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game) _tally.inputFrames++;
        if (!wasDragging && input.isDragging)
        {
            _tally.drags++;
            if (game.abilityDragEntity != null) _tally.abilityDrags++;
        }
        if (!hadTooltip && game.hasTooltip) _tally.tooltips++;
        if (wasAsking && !game.hasRequestingInput) _tally.picks++;
        if (wasDragging && !input.isDragging && !frame.audio.requests.Any(r => r.clip?.name is "dropReturn" or "arrowDropReturn")) _tally.drops++;

        foreach (var (name, group) in _uniques)
            if (group.count > 1)
                Fail(step, $"{group.count} entities hold the unique {name}");
        if (_pieces.count > EntityService.MAX_ABILITY_PIECES) Fail(step, $"{_pieces.count} living ability pieces");

        // the walk stays on its level: a button that leaves the board, or a game over that no press moves on, loads it again
        // (not while the game loads a level of its own accord)
        var away = !game.hasCurrentScreen || game.currentScreen.screen != GameScreens.Game;
        if ((away || game.hasGameOver && _rng.Next(40) == 0) && _loading.count == 0)
        {
            _tally.reloads++;
            Remember("load the level again");
            Load(step);
        }
    }

    void Advance(int step, float dt)
    {
        try
        {
            frame.Step(dt);
        }
        catch (Exception e)
        {
            Fail(step, $"the frame stopped on {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>One or two pointer events for this frame, described.</summary>
    string Input()
    {
        var state = frame.input;
        // now and then the player rests, the finger down or up: holds grow into tooltips, the queue plays on
        if (_rest > 0)
        {
            _rest--;
            return "no input";
        }
        if (_rng.Next(25) == 0) _rest = _rng.Next(3, 30);
        var n = _rng.Next(100) switch { < 12 => 0, < 85 => 1, _ => 2 };
        var said = new List<string>();
        for (var k = 0; k < n; k++)
        {
            var roll = _rng.Next(100);
            Vector2 at;
            if (roll < 25)
            {
                at = Point();
                state.PointerPress(at);
                said.Add($"press {at}");
            }
            else if (roll < 70)
            {
                at = !state.pointerHeld ? Point() : _rng.Next(4) switch
                {
                    // about the distance that starts a drag
                    0 => state.pointerPosition + Pixels(Jitter(0.35f)),
                    1 or 2 => Point(),
                    _ => state.pointerPosition + Pixels(Jitter(1.5f)),
                };
                state.PointerMove(at);
                said.Add($"move {at}");
            }
            else
            {
                at = _rng.Next(2) == 0 ? state.pointerPosition : Point();
                state.PointerRelease(at);
                said.Add($"release {at}");
            }
        }
        return n == 0 ? "no input" : string.Join(", ", said);
    }

    Vector2 Jitter(float reach) => new(((float)_rng.NextDouble() * 2 - 1) * reach, ((float)_rng.NextDouble() * 2 - 1) * reach);

    /// <summary>A screen point: mostly on a card, a slot or a piece, else anywhere on the screen or off the window.</summary>
    Vector2 Point()
    {
        var roll = _rng.Next(100);
        if (roll < 65)
        {
            var pieces = game.GetEntities().Where(e => e.hasPosition && (e.hasCard || e.isSlot || e.hasAbility) && !e.isDestroyed).ToArray();
            if (pieces.Length > 0)
            {
                var e = pieces[_rng.Next(pieces.Length)];
                return Screen(e.position.value + _rig.contexts.refs.boardRoot.pos + Jitter(0.45f));
            }
        }
        var w = frame.screenWidth;
        var h = frame.screenHeight;
        if (roll < 88) return new Vector2(_rng.Next(w), _rng.Next(h));
        return new Vector2(_rng.Next(-w / 3, w + w / 3), _rng.Next(2) == 0 ? _rng.Next(-h / 5, 0) : _rng.Next(h, h + h / 5));
    }

    static Vector2 Screen(Vector2 world)
    {
        var p = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Pixels(Vector2 worldOffset) => Screen(worldOffset) - Screen(Vector2.Zero);

    void Remember(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > 12) _recent.Dequeue();
    }

    void Fail(int step, string what)
    {
        var phase = game.hasGamePhase ? game.gamePhase.phase.ToString() : "none";
        var queue = game.hasExecutionQueue ? string.Join(", ", game.executionQueue.list.Select(e => e.effect.obj.GetType().Name)) : "";
        var loaded = _rig.contexts.refs.hasLoadedLevel ? _rig.contexts.refs.loadedLevel.asset?.name : null;
        Assert.Fail($"{_mode} level {_level}, seed {_seed}, step {step}: {what}\n"
                    + (loaded != null && loaded != _level ? $"(the game has moved on to {loaded})\n" : "")
                    + $"phase {phase}, current effect {game.currentEffectEntity?.effect.obj.GetType().Name ?? "none"}, queue [{queue}]\n"
                    + $"last frames:\n  {string.Join("\n  ", _recent)}\n"
                    + $"replay: VELMORA_WALK_LEVEL={_level} VELMORA_WALK_SEED={_seed} VELMORA_WALK_STEPS={step + 1} "
                    + "dotnet test tests/Velmora.Tests -c Release --filter LevelWalkTests");
    }
}
