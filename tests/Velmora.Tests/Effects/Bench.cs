using System.Numerics;
using Velmora.Ecs;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Effects;

/// <summary>
/// A board on the headless game: the hero, cards and slots placed by hand, a trace of the effects that run,
/// and a stand-in for the card view completing flips to face down.
/// </summary>
sealed class Bench : IDisposable
{
    public readonly GameDriver driver = new();
    public readonly GameEntity hero;
    readonly FlowDouble _flow;

    public Bench(GamePhases phase = GamePhases.Main, GameModes mode = GameModes.Saga)
    {
        GameDriver.ClearStartupBoard();
        game.ReplaceGamePhase(phase);
        game.ReplaceGameMode(mode);
        hero = game.CreateEntity();
        hero.isHero = true;
        hero.AddAbility(GameDriver.ShippedPack.startingAbility.Create());
        hero.AddRank(10);
        hero.AddPosition(new Vector2(2, -4));
        contexts.refs.ReplaceAspectRatioRatio(1f);
        _flow = new FlowDouble(contexts);
        // a rule that throws fails the test instead of only ending its frame
        driver.frame.rethrowExceptions = true;
        // dead and departed cards stay, so that their last state can be read
        driver.controller.systems.entries.OfType<DestroyAfterDieEffectSystem>().Single().Deactivate();
        driver.controller.systems.entries.OfType<DestroyAfterLeaveEffectSystem>().Single().Deactivate();
    }

    public Contexts contexts => driver.contexts;
    public GameContext game => driver.game;
    public EffectsProcessor registry => driver.processor;

    public Suit Suit(string name) => (Suit)typeof(EffectsProcessor).GetField(name)!.GetValue(registry)!;

    public Trait Trait(string name) => (Trait)typeof(EffectsProcessor).GetField(name)!.GetValue(registry)!;

    public GameEntity Card(string suit, int rank, float x, float y, string name = "fox", bool faceUp = true, params string[] traits)
    {
        var e = game.CreateEntity();
        var card = GameDriver.ShippedPack.viewManager.GetCardAssetByID(name).Create();
        e.AddCard(card);
        e.AddSuit(Suit(suit));
        e.AddRank(rank);
        e.AddBaseRank(rank);
        e.AddPosition(new Vector2(x, y));
        e.AddTraits(traits.Select(Trait).ToList());
        e.isFaceUp = faceUp;
        return e;
    }

    public GameEntity Slot(float x, float y)
    {
        var e = game.CreateEntity();
        e.isSlot = true;
        e.AddPosition(new Vector2(x, y));
        return e;
    }

    public void Bind(GameEntity card, Trigger trigger, params Effect[] effects) =>
        card.card.obj.triggerBindings = [.. card.card.obj.triggerBindings, new TriggerEffectBinding { trigger = trigger, effects = effects }];

    public void Enqueue(Effect effect, GameEntity owner) => registry.EnqueueEffect(effect, owner);

    /// <summary>One frame, then the stand-ins of the turn flow and the card view.</summary>
    public void Step()
    {
        driver.Step();
        _flow.Execute();
    }

    /// <summary>Steps until the queue is idle.</summary>
    public void Run(int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (driver.idle) return;
            Step();
        }
        throw new TimeoutException("the queue did not empty");
    }

    /// <summary>Locks the pair and lets the fight run to its end.</summary>
    public void Fight(GameEntity attacker, GameEntity defender)
    {
        GameLogicService.instance.StartNewCombat(attacker, defender);
        // the turn flow queues the fight in the next frame
        Step();
        Run();
    }

    /// <summary>Effect classes that became current, in order, from now on.</summary>
    public List<string> Trace() => _flow.trace = [];

    public void Dispose() => driver.Dispose();

    sealed class FlowDouble
    {
        readonly Contexts _contexts;
        readonly ICollector<GameEntity> _flips;
        GameEntity? _lastCurrent;
        public List<string>? trace;

        public FlowDouble(Contexts contexts)
        {
            _contexts = contexts;
            var game = contexts.game;
            _flips = game.CreateCollector(GameMatcher.FlippingFaceDown);
        }

        public void Execute()
        {
            var game = _contexts.game;
            var processor = _contexts.refs.effectsProcessor.obj;
            var hero = game.heroEntity!;

            if (game.currentEffectEntity is { hasEffect: true } current && current != _lastCurrent)
            {
                _lastCurrent = current;
                trace?.Add(current.effect.obj.GetType().Name);
            }

            // the fight's steps, its values and the deaths at rank 0 come from the turn flow itself

            // the card view: the first half ends the face, the second half ends the flip
            foreach (var e in Drain(_flips))
            {
                if (!e.hasFlippingFaceDown) continue;
                if (e.flippingFaceDown.isFirstHalf)
                {
                    e.isFaceUp = false;
                    e.ReplaceFlippingFaceDown(false);
                }
                else e.RemoveFlippingFaceDown();
            }
        }

        static List<GameEntity> Drain(ICollector<GameEntity> collector)
        {
            var list = collector.collectedEntities.ToList();
            collector.ClearCollectedEntities();
            return list;
        }
    }
}
