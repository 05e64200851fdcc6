using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Play;

/// <summary>
/// A board without rules: fresh contexts, a camera (1080 × 1920 pixels, 192 pixels per unit, origin at the centre),
/// an input controller stepped once per frame, and cards and slots as entities linked to box colliders. Nothing
/// clears one-frame marks, so a test sees what the input step wrote.
/// </summary>
public sealed class PlayBoard : IDisposable
{
    static SoundBankAsset? _bank;

    /// <summary>One synthesised bank for all tests.</summary>
    public static SoundBankAsset Bank => _bank ??= SoundBankAsset.Synthesise();

    public readonly Frame frame;
    public readonly Contexts contexts;
    public readonly Camera camera;
    public readonly InputController controller;
    public readonly EffectsProcessor registry;
    public readonly BoardPieces pieces;

    public GameContext game => contexts.game;
    public InputContext input => contexts.input;
    public InputState state => frame.input;

    public PlayBoard()
    {
        Log.console = false;
        Contexts.sharedInstance = contexts = new Contexts();
        frame = new Frame { rethrowExceptions = true };
        DevOptions.enabled = false;
        registry = GameDriver.ShippedPack.effectsProcessor.Create();
        registry._contexts = contexts;
        contexts.refs.ReplaceEffectsProcessor(registry);
        contexts.refs.ReplaceLevelsManager(GameDriver.ShippedPack.levelsManager);
        contexts.refs.ReplaceViewManager(GameDriver.ShippedPack.viewManager);
        EntityService.singleton.Initialize(contexts);
        GameLogicService.instance.Initialize(contexts);
        contexts.sound.CreateEntity().AddSoundBank(Bank);
        pieces = new BoardPieces(contexts.game, registry);

        camera = new GameObject("Main Camera").AddComponent<Camera>();
        var obj = new GameObject("Input");
        controller = obj.AddComponent<InputController>();
        obj.AddComponent<Stepper>().target = controller;

        game.ReplaceCurrentScreen(GameScreens.Game);
        input.isAllowInput = true;
        Step();
    }

    sealed class Stepper : Behaviour
    {
        public InputController target = null!;
        protected override void Update() => target.ExternalUpdate();
    }

    public Vector2 Screen(Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Step(float dt = 1f / 60f) => frame.Step(dt);

    public void Press(Vector2 world, float dt = 1f / 60f)
    {
        state.PointerPress(Screen(world));
        Step(dt);
    }

    public void Move(Vector2 world, float dt = 1f / 60f)
    {
        state.PointerMove(Screen(world));
        Step(dt);
    }

    public void Release(Vector2 world, float dt = 1f / 60f)
    {
        state.PointerRelease(Screen(world));
        Step(dt);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in one step, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, bool release = true)
    {
        Press(from);
        Move(to);
        if (release) Release(to);
    }

    public void KeyDown(params Key[] keys)
    {
        foreach (var k in keys) state.KeyPress(k);
        Step();
        foreach (var k in keys) state.KeyRelease(k);
    }

    public GameEntity Card(float x, float y, Suit? suit = null, int rank = 3, string name = "fox", bool faceUp = true,
        Vector2? size = null) => pieces.Card(x, y, suit, rank, name, faceUp, size);

    public GameEntity Slot(float x, float y) => pieces.Slot(x, y);

    public GameEntity AbilityPiece(float x, float y, bool requiresTarget = true, bool canTargetSlot = false, bool hero = false) =>
        pieces.AbilityPiece(x, y, requiresTarget, canTargetSlot, hero);

    /// <summary>A small box at a world point linked to <paramref name="e"/>: it answers exactly one probe.</summary>
    public BoxCollider2D Box(GameEntity e, Vector2 at) => pieces.Box(e, at);

    /// <summary>What a card view does while its card is dragged: its collider is off.</summary>
    public void ColliderOff(GameEntity e) => pieces.colliders[e].enabled = false;

    public int SoundRequests(string clip) =>
        contexts.sound.GetEntities().Count(s => s.hasPlaySound && s.playSound.sound.name == clip);

    public void Dispose()
    {
        DevOptions.enabled = false;
        Frame.Current = new Frame();
    }
}

/// <summary>Cards, slots and ability pieces as entities linked to box colliders, as their views would make them.</summary>
/// <remarks>With <paramref name="linkColliders"/> false the entities get no collider of their own: their views give them one.</remarks>
public sealed class BoardPieces(GameContext game, EffectsProcessor registry, bool linkColliders = true)
{
    readonly GameContext _game = game;
    readonly EffectsProcessor _registry = registry;
    public readonly Dictionary<GameEntity, BoxCollider2D> colliders = new();

    public GameEntity Card(float x, float y, Suit? suit = null, int rank = 3, string name = "fox", bool faceUp = true,
        Vector2? size = null)
    {
        suit ??= _registry.red;
        var e = _game.CreateEntity();
        e.AddCard(new Card { name = name, suit = suit, rank = rank });
        e.AddPosition(new Vector2(x, y));
        e.AddRank(rank);
        e.AddSuit(suit);
        e.isFaceUp = faceUp;
        Link(e, new Vector2(x, y), size ?? new Vector2(0.85f, 1.25f));
        return e;
    }

    public GameEntity Slot(float x, float y)
    {
        var e = _game.CreateEntity();
        e.isSlot = true;
        e.AddPosition(new Vector2(x, y));
        Link(e, new Vector2(x, y), new Vector2(0.85f, 1.25f), 1);
        return e;
    }

    public GameEntity AbilityPiece(float x, float y, bool requiresTarget = true, bool canTargetSlot = false, bool hero = false)
    {
        var e = _game.CreateEntity();
        e.AddAbility(new Ability { name = "elevate", requiresTarget = requiresTarget, canTargetSlot = canTargetSlot });
        e.AddPosition(new Vector2(x, y));
        e.isHero = hero;
        Link(e, new Vector2(x, y), new Vector2(0.8f, 0.8f));
        return e;
    }

    /// <summary>A small box at a world point linked to <paramref name="e"/>: it answers exactly one probe.</summary>
    public BoxCollider2D Box(GameEntity e, Vector2 at) => LinkObject(e, at, new Vector2(0.05f, 0.05f), -0.5f);

    void Link(GameEntity e, Vector2 at, Vector2 size, float? z = null)
    {
        if (!linkColliders) return;
        var c = LinkObject(e, at, size, z ?? at.Y / 33f);
        colliders[e] = c;
    }

    static BoxCollider2D LinkObject(GameEntity e, Vector2 at, Vector2 size, float z)
    {
        var go = new GameObject("view " + e.creationIndex);
        go.transform.localPosition = new Vector3(at, z);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        EntityLink.LinkObject(go, e);
        return c;
    }
}
