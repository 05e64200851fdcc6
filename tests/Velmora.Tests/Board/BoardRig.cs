using System.Numerics;
using Velmora.Ecs;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Board;

/// <summary>
/// The headless game with the board's systems in place, the scene roots a camera would write, the real board
/// views, and a double that turns flipping cards over at once (face up, then done) instead of over the card
/// view's animation.
/// </summary>
public sealed class BoardRig : IDisposable
{
    public static readonly Vector2 HeroRoot = new(2f, -7f);
    public static readonly Vector2 AbilityRoot = new(2f, -8f);

    public readonly GameDriver driver;

    public BoardRig(ContentPack? pack = null, GameModes mode = GameModes.Saga)
    {
        driver = new GameDriver(pack, start: false);
        var refs = contexts.refs;
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(HeroRoot);
        refs.ReplaceAbilityRoot(AbilityRoot);
        if (!refs.hasAbilitiesManager) refs.ReplaceAbilitiesManager(new AbilitiesManager(contexts));
        if (!refs.hasEndlessRunManager) refs.ReplaceEndlessRunManager(new EndlessRunManager());
        if (!refs.hasDailyRunManager) refs.ReplaceDailyRunManager(new DailyRunManager());
        refs.ReplaceDailyConfig(new DailyConfig { startingHP = 7 });
        if (!refs.hasUnlocksManager) refs.ReplaceUnlocksManager(new UnlocksManager());
        InstallBoardSystems();
        driver.Step(0);
        GameDriver.ClearStartupBoard();
        game.ReplaceGameMode(mode);
    }

    public Contexts contexts => driver.contexts;
    public GameContext game => driver.game;
    public EffectsProcessor processor => driver.processor;
    public EntityService service => EntityService.singleton;
    public ContentPack pack => driver.controller.content;

    public CardAsset Asset(string name) => contexts.refs.viewManager.value.GetCardAssetByID(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) driver.Step();
    }

    public void LoadSaga(int level)
    {
        driver.controller.LoadLevelSaga(level);
        driver.Step();
    }

    /// <summary>Builds a level of the test's own as a Saga board, as a level load does.</summary>
    public void LoadLevel(LevelAsset level)
    {
        game.ReplaceGameMode(GameModes.Saga);
        contexts.refs.ReplaceLoadedLevel(level);
        service.WrapUp();
        service.LoadLevelRoutine();
        driver.Step();
    }

    /// <summary>Entities with a board place: cards, blanks, slots, the hero and ability pieces.</summary>
    public GameEntity[] BoardEntities() =>
        game.GetEntities().Where(e => e.hasPosition && (e.hasCard || e.isSlot || e.isHero || e.hasAbility)).ToArray();

    public GameEntity[] Cards() => game.GetEntities().Where(e => e.hasCard && !e.isDestroyed).ToArray();

    /// <summary>Puts the board systems where the systems list will hold them, unless it holds them already.</summary>
    private void InstallBoardSystems()
    {
        var systems = driver.controller.systems;
        var execute = (List<IExecuteSystem>)systems.executeSystems;
        // the real views link themselves; the flip double turns cards over at once instead of over the animation
        execute.Add(new FlipDouble(contexts));
        if (systems.entries.Any(s => s is LoadLevelSagaSystem)) return;
        execute.InsertRange(0, new IExecuteSystem[]
        {
            new LoadLevelSagaSystem(contexts), new LoadLevelDailySystem(contexts), new LoadLevelPuzzleSystem(contexts),
            new LoadLevelEndlessSystem(contexts), new SelectBoardSystem(contexts),
        });
        var tearDown = (List<ITearDownSystem>)systems.tearDownSystems;
        tearDown.InsertRange(0, new ITearDownSystem[]
        {
            new TearDownInputSystem(contexts), new TearDownBoardAndCardViewsSystem(contexts),
            new TearDownAbiityViewsSystem(contexts), new TearDownHeroViewSystem(contexts),
            new TearDownAllEffectsAndStatusesSystem(contexts),
        });
    }

    public void Dispose() => driver.Dispose();

    /// <summary>Links a view to each board entity, as the view service does on their creation.</summary>
    /// <summary>Turns flipping cards over in two frames, as the card view does over its animation.</summary>
    private sealed class FlipDouble(Contexts contexts) : IExecuteSystem
    {
        public void Execute()
        {
            foreach (var e in contexts.game.GetGroup(GameMatcher.FlippingFaceUp).GetEntities())
            {
                if (e.flippingFaceUp.isFirstHalf)
                {
                    e.isFaceUp = true;
                    e.ReplaceFlippingFaceUp(false);
                }
                else e.RemoveFlippingFaceUp();
            }
            foreach (var e in contexts.game.GetGroup(GameMatcher.FlippingFaceDown).GetEntities())
            {
                if (e.flippingFaceDown.isFirstHalf)
                {
                    e.isFaceUp = false;
                    e.ReplaceFlippingFaceDown(false);
                }
                else e.RemoveFlippingFaceDown();
            }
        }
    }
}
