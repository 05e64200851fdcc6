using System.Numerics;
using Velmora.Tests.Driver;

namespace Velmora.Tests.TurnFlow;

/// <summary>A small hand-made board on the real controller: a hero, cards and slots, and a level set-up.</summary>
sealed class BoardFixture : IDisposable
{
    public readonly GameDriver d = new(start: false);
    public readonly ScriptedPlayer player;


    public BoardFixture()
    {
        // what the camera and the modes would have placed before the first frame
        var refs = d.contexts.refs;
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(new Vector2(2f, -7f));
        refs.ReplaceAbilityRoot(new Vector2(2f, -8f));
        if (!refs.hasAbilitiesManager) refs.ReplaceAbilitiesManager(new AbilitiesManager(d.contexts));
        if (!refs.hasEndlessRunManager) refs.ReplaceEndlessRunManager(new EndlessRunManager());
        if (!refs.hasDailyRunManager) refs.ReplaceDailyRunManager(new DailyRunManager());
        if (!refs.hasDailyConfig) refs.ReplaceDailyConfig(new DailyConfig { startingHP = 7 });
        if (!refs.hasUnlocksManager) refs.ReplaceUnlocksManager(new UnlocksManager());
        d.Step(0);
        GameDriver.ClearStartupBoard();
        // a rule that throws must fail the test, not just end its frame
        d.frame.rethrowExceptions = true;
        player = new ScriptedPlayer(d);
    }

    public GameContext game => d.game;
    public EffectsProcessor p => d.processor;
    public GamePhases phase => game.gamePhase.phase;
    public GameEntity hero => game.heroEntity!;

    public GameEntity Hero(int rank)
    {
        var e = game.CreateEntity();
        e.isHero = true;
        e.AddAbility(new Ability { name = "heroAbility", englishName = "hero" });
        e.AddRank(rank);
        e.AddPosition(new Vector2(0, 3));
        return e;
    }

    public GameEntity Card(string name, Suit suit, int rank, float x, float y = 0, bool faceUp = true, params Trait[] traits)
    {
        var card = new Card { name = name, englishName = name, suit = suit, rank = rank };
        // a card made on the spot has no catalogue entry, and its view says so
        if (!d.contexts.refs.viewManager.value.cardAssets.ContainsKey(name))
            d.ExpectError($"card view: no card asset named '{name}'");
        return Put(card, rank, x, y, faceUp, traits);
    }

    public GameEntity Put(Card card, int rank, float x, float y = 0, bool faceUp = true, params Trait[] traits)
    {
        var e = game.CreateEntity();
        e.AddCard(card);
        e.AddSuit(card.suit);
        e.AddRank(rank);
        e.AddPosition(new Vector2(x, y));
        e.isFaceUp = faceUp;
        if (traits.Length > 0) e.AddTraits(traits.ToList());
        return e;
    }

    public GameEntity Slot(float x, float y = 0)
    {
        var e = game.CreateEntity();
        e.isSlot = true;
        e.AddPosition(new Vector2(x, y));
        return e;
    }

    /// <summary>What a level load leaves: turn 1, the set-up phase with its countdown, an empty queue and draw history.</summary>
    public void StartLevel(GameModes mode)
    {
        game.ReplaceGameMode(mode);
        game.ReplaceCurrentScreen(GameScreens.Game);
        game.ReplaceExecutionQueue(new LinkedList<GameEntity>());
        game.ReplaceTurnNumber(1);
        game.ReplaceSuitsDrawHistory(new Queue<Suit>());
        game.ReplaceGamePhase(GamePhases.LevelSetup);
        game.gamePhaseEntity!.ReplaceCountdown(0.75f);
        game.gamePhaseEntity!.isCompleted = false;
    }

    public void StartAndReachMain(GameModes mode = GameModes.Saga)
    {
        StartLevel(mode);
        d.StepUntil(() => phase == GamePhases.Main && d.idle);
    }

    public void Dispose() => d.Dispose();
}

/// <summary>Plays like a finger: the same marks the input controller writes, one frame per touch step.</summary>
public sealed class ScriptedPlayer
{
    readonly GameDriver _d;

    public ScriptedPlayer(GameDriver d) => _d = d;

    public bool CanAct => _d.contexts.input.isAllowInput;

    /// <summary>Press on the card and move away: the drag starts.</summary>
    public void Pick(GameEntity card)
    {
        _d.contexts.input.ReplaceDragOrigin(card.position.value);
        _d.contexts.input.isDragging = true;
        card.isDragStart = true;
        card.isDragOver = true;
        _d.Step();
    }

    /// <summary>The finger moves over the target.</summary>
    public void Hover(GameEntity target)
    {
        if (_d.game.dragOverEntity is { } over) over.isDragOver = false;
        target.isDragOver = true;
        _d.Step();
    }

    /// <summary>Release over the target: it gets the drop and the drag ends.</summary>
    public void Release(GameEntity target)
    {
        if (_d.game.dragOverEntity is { } over) over.isDragOver = false;
        target.isDrop = true;
        _d.contexts.input.isDragging = false;
        _d.Step();
    }

    public void Drop(GameEntity card, GameEntity target)
    {
        Pick(card);
        Hover(target);
        Release(target);
    }
}
