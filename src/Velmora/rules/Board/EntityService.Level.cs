using System.Numerics;
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

// Building a level's board and ending it: counters, ability pieces, the layout, the hero.
public sealed partial class EntityService
{
    public const int MAX_ABILITY_PIECES = 4;
    private const int PUZZLE_HERO_RANK = 99;

    /// <summary>
    /// Builds the board of the loaded level for the current mode and starts its set-up phase. A level that cannot
    /// be built stops the load with its message; whatever it had made by then is destroyed, with the request.
    /// </summary>
    public void LoadLevelRoutine()
    {
        var game = _contexts.game;
        var request = game.loadLevelEntity;
        var created = new List<GameEntity>();
        void OnCreated(IContext context, IEntity entity) => created.Add((GameEntity)entity);
        game.OnEntityCreated += OnCreated;
        try
        {
            var level = _contexts.refs.loadedLevel.asset;
            CheckLevelCanBeBuilt(level, gameMode);
            BuildLevel(level);
        }
        catch
        {
            foreach (var e in created)
                if (e.isEnabled) e.Destroy();
            if (request is { isEnabled: true }) request.Destroy();
            throw;
        }
        finally
        {
            game.OnEntityCreated -= OnCreated;
        }
    }

    private void BuildLevel(LevelAsset level)
    {
        var game = _contexts.game;
        var input = _contexts.input;
        var refs = _contexts.refs;

        input.isRestartAftermath = true;
        game.ReplaceCurrentScreen(GameScreens.Game);
        game.ReplaceExecutionQueue(new LinkedList<GameEntity>());
        game.ReplaceTurnNumber(1);
        input.isFirstIdle = true;

        refs.ReplaceAbilitiesManager(refs.abilitiesManager.obj.Refresh());
        game.ReplaceSuitsDrawHistory(new Queue<Suit>());
        DropCounters();
        RestoreAbilities();
        CreateBaseDeck();
        CreateCurrentAndNextDecks();
        CreateCardsLayout();
        game.ReplaceRebirthStack(new Stack<Card>());

        switch (gameMode)
        {
            case GameModes.Saga:
                CreateHeroSaga();
                break;
            case GameModes.Daily:
                CreateHeroDaily();
                break;
            case GameModes.Endless:
                if (game.heroEntity is not null) ManageHeroEndless();
                else CreateHeroEndless();
                break;
            case GameModes.Puzzle:
                CreatePuzzleFeedDeck(true);
                CreateHeroPuzzle();
                break;
            default:
                throw new InvalidOperationException("Game mode isn't defined");
        }

        game.ReplaceNumberOfCardsFlipped(0);
        input.isAllowInput = false;
        if (game.hasTutorial) game.RemoveTutorial();

        game.ReplaceGamePhase(GamePhases.LevelSetup);
        var phase = game.gamePhaseEntity!;
        phase.ReplaceCountdown(LevelStartDelay);
        phase.isCompleted = false;

        var request = game.loadLevelEntity;
        if (request is not null) request.isDestroyed = true;
        Log.Info("Loaded level: " + level.name);
    }

    /// <summary>
    /// Fails, before anything is changed, for a level whose board cannot be built in the mode: no mode, an Empty
    /// slot, a card or deck that the registry does not know, or blanks with nothing to draw.
    /// </summary>
    public void CheckLevelCanBeBuilt(LevelAsset level, GameModes mode)
    {
        if (mode == GameModes.None) throw new InvalidOperationException("Game mode isn't defined");
        var vm = viewManager;
        var drawsFromLevelDeck = false;
        for (var i = 0; i < level.slots.Count; i++)
        {
            var slot = level.slots[i];
            switch (slot.type)
            {
                case SlotTypes.Empty:
                    throw new InvalidOperationException("Use of Empty slot type in " + level.name);
                case SlotTypes.Card:
                    if (slot.cardAsset is null || !vm.cardAssets.ContainsKey(slot.cardAsset.name))
                        throw new InvalidOperationException(
                            $"Level {level.name}: slot {i}: no card asset named '{slot.cardAsset?.name}'");
                    // a blank laid face down draws its card when it is flipped, as a Blank slot does
                    if (!slot.faceUp && slot.cardAsset.name == _effProc.blank?.name) drawsFromLevelDeck = true;
                    break;
                case SlotTypes.Deck:
                    if (slot.deckAsset is null || vm.GetDeckAssetByID(slot.deckAsset.name) is null)
                        throw new InvalidOperationException(
                            $"Level {level.name}: slot {i}: no deck asset named '{slot.deckAsset?.name}'");
                    break;
                case SlotTypes.Blank:
                    drawsFromLevelDeck = true;
                    break;
                default:
                    throw new InvalidOperationException($"Level {level.name}: slot {i}: unknown slot type {(int)slot.type}");
            }
        }
        if (drawsFromLevelDeck && !HasCardToDraw(level, mode))
            throw new InvalidOperationException(
                $"Level {level.name}: its blanks have nothing to draw: the current and next decks would be empty");
    }

    private bool HasCardToDraw(LevelAsset level, GameModes mode)
    {
        static bool Drawable(Rarity r) => r is Rarity.Common or Rarity.Uncommon or Rarity.Rare or Rarity.Unique;
        var refs = _contexts.refs;
        return mode switch
        {
            GameModes.Puzzle => level.levelDeck.Length > 0,
            GameModes.Saga => level.levelDeck.Any(a => Drawable(a.rarity)),
            GameModes.Endless => refs.endlessRunManager.obj.currentDeck.Any(c => Drawable(c.rarity)),
            // the Daily deck depends on the unlocks; it is built and checked by the same path as the load
            _ => GetDailyBaseDeck().Any(c => Drawable(c.rarity)),
        };
    }

    /// <summary>Ends the current board: the hero outside Endless, the game-over state, and every view's entity and effect.</summary>
    public void WrapUp()
    {
        var game = _contexts.game;
        var hero = game.heroEntity;
        if (hero is not null && gameMode != GameModes.Endless) hero.isDestroyed = true;
        if (game.hasGameOver) game.RemoveGameOver();
        // a stalemate belongs to the board it was found on; some levels never check for one
        game.isStalemate = false;
        game.isEndlessRunCompleted = false;
        GameController.instance.TearDown();
    }

    /// <summary>Makes the five game-resource counters once, at start-up.</summary>
    public void CreateCounters()
    {
        foreach (var resource in CounterResources())
            _contexts.game.CreateEntity().AddGameResource(resource);
        _contexts.game.ReplaceSoulsPositions(new List<Vector2>());
        DropCounters();
    }

    public void DropCounters()
    {
        DropCounter(_effProc.phoenixLife, 1);
        DropCounter(_effProc.catLife, 1);
        DropCounter(_effProc.mummyLife, 4);
        DropCounter(_effProc.reaperCounter, 0);
        DropCounter(_effProc.deathCount, 0);
        _contexts.game.ReplacePrestigeMemory(new List<string>());
        _contexts.game.ReplaceSoulsPositions(new List<Vector2>());
    }

    public void DropCounter(GameResource resource, int value)
    {
        var counter = _contexts.game.GetEntityWithGameResource(resource)
                      ?? throw new InvalidOperationException($"No counter of the game resource '{resource.Name}'");
        counter.ReplaceCounter(value);
    }

    private GameResource[] CounterResources() =>
        [_effProc.phoenixLife, _effProc.catLife, _effProc.mummyLife, _effProc.reaperCounter, _effProc.deathCount];

    /// <summary>Re-creates the ability pieces the run or the saga progress keeps.</summary>
    public void RestoreAbilities()
    {
        if (gameMode == GameModes.Saga)
        {
            var refs = _contexts.refs;
            var intro = refs.hasTutorialManager ? refs.tutorialManager.value?.abilitiesIntroLevel : null;
            var introIndex = intro is null ? -1 : levelsManager.GetSagaLevelIndex(intro);
            if (levelsManager.GetSagaLevelIndex(refs.loadedLevel.asset) <= introIndex) return;
        }
        var acquired = GetAcquiredAbilities();
        if (acquired is null) return;
        foreach (var asset in acquired.ToArray()) CreateAbility(asset.Create());
    }

    public List<AbilityAsset>? GetAcquiredAbilities()
    {
        var refs = _contexts.refs;
        return gameMode switch
        {
            GameModes.Endless => refs.endlessRunManager.obj.acquiredAbilities,
            GameModes.Saga => refs.hasSagaProgression ? refs.sagaProgression.obj.acquiredAbilities : null,
            _ => null,
        };
    }

    /// <summary>
    /// Adds an ability piece at the end of the row. With four living pieces already, the rightmost of them dies
    /// to make room, so that no more than four are ever alive.
    /// </summary>
    public GameEntity CreateAbility(Ability ability)
    {
        var pieces = AbilityPieces();
        var n = pieces.Length;
        var living = pieces.Where(p => !p.isDead).ToArray();
        if (living.Length >= MAX_ABILITY_PIECES)
        {
            var rightmost = living[0];
            foreach (var p in living)
                if (p.position.value.X > rightmost.position.value.X) rightmost = p;
            rightmost.isDead = true;
            rightmost.isDestroyed = true;
        }
        var root = _contexts.refs.abilityRoot.pos;
        var e = _contexts.game.CreateEntity();
        e.AddAbility(ability);
        e.AddPosition(new Vector2(root.X - 1 + n, root.Y));
        e.isEntering = true;
        return e;
    }

    /// <summary>The assets of the abilities the hero holds on the board, one per piece, in the group's order.</summary>
    public List<AbilityAsset> GetAcquiredAbilityAssets()
    {
        var result = new List<AbilityAsset>();
        foreach (var e in AbilityPieces())
        {
            var asset = viewManager.abilityAssets.FirstOrDefault(a => a.name == e.ability.obj.name);
            if (asset is not null) result.Add(asset);
        }
        return result;
    }

    /// <summary>Lays the living ability pieces out one unit apart, centred on the ability root.</summary>
    public void RepositionAbilities()
    {
        var living = AbilityPieces().Where(p => !p.isDead).OrderBy(p => p.position.value.X).ToArray();
        var root = _contexts.refs.abilityRoot.pos;
        var m = living.Length;
        for (var i = 0; i < m; i++)
            living[i].ReplacePosition(new Vector2(root.X - (m - 1) * 0.5f + i, root.Y));
    }

    private GameEntity[] AbilityPieces() =>
        _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Ability).NoneOf(GameMatcher.Hero)).GetEntities();

    /// <summary>Lays out the level's slots in their order; layout y grows downwards, board y upwards.</summary>
    public void CreateCardsLayout()
    {
        var game = _contexts.game;
        var level = _contexts.refs.loadedLevel.asset;
        game.ReplaceFeedDecksStorage(new List<StartingDeck>());
        var storage = game.feedDecksStorage.list;
        foreach (var slot in level.slots)
        {
            var p = new Vector2(slot.position.X, -slot.position.Y);
            GameEntity card;
            switch (slot.type)
            {
                case SlotTypes.Blank:
                    card = CreateBlankCard(p);
                    break;
                case SlotTypes.Card:
                    card = CreateCard(viewManager.GetCardAssetByID(slot.cardAsset!.name), p, slot.faceUp, 0);
                    break;
                case SlotTypes.Deck:
                    card = CreateBlankCard(p);
                    card.AddFeedDeck(FeedDeckNamed(storage, slot.deckAsset!.name));
                    break;
                default:
                    throw new InvalidOperationException("Use of Empty slot type in " + level.name);
            }
            card.isInstantMove = true;
            if (slot.slot) CreateSlot(p);
        }
    }

    /// <summary>Deck slots naming the same deck share one feed deck.</summary>
    private StartingDeck FeedDeckNamed(List<StartingDeck> storage, string name)
    {
        foreach (var deck in storage)
            if (deck.name == name) return deck;
        var asset = viewManager.GetDeckAssetByID(name)
                    ?? throw new InvalidOperationException($"No deck asset named '{name}'");
        var created = asset.Create();
        storage.Add(created);
        return created;
    }

    /// <summary>The rainbow level shows the whole base deck face up, a column per suit under a row of slots.</summary>
    public void CreateRainbowLevelCards()
    {
        var bySuit = _contexts.game.baseDeck.list.GroupBy(c => c.suit).OrderBy(g => g.Key.order);
        foreach (var group in bySuit)
        {
            var k = 0;
            foreach (var card in group)
            {
                CreateCard(viewManager.GetCardAssetByID(card.name), new Vector2(group.Key.order, -1f - STACK_STEP * k), true, 0);
                k++;
            }
        }
        for (var i = 0; i < 5; i++) CreateSlot(new Vector2(i, -1f));
    }

    /// <summary>The hero at its root, holding the starting ability; its rank is set by the mode.</summary>
    public GameEntity CreateHeroRoutine()
    {
        var e = _contexts.game.CreateEntity();
        e.AddPosition(_contexts.refs.heroRoot.pos);
        e.isHero = true;
        e.AddAbility(GameController.instance.content.startingAbility.Create());
        return e;
    }

    public GameEntity CreateHeroSaga()
    {
        var hero = CreateHeroRoutine();
        hero.ReplaceRank(levelsManager.GetHeroHP(levelsManager.GetChapterN(_contexts.refs.loadedLevel.asset)));
        return hero;
    }

    public GameEntity CreateHeroDaily()
    {
        var hero = CreateHeroRoutine();
        hero.ReplaceRank(_contexts.refs.dailyConfig.value.startingHP);
        return hero;
    }

    /// <summary>The hero kept from the previous Endless level takes the run's energy.</summary>
    public GameEntity ManageHeroEndless()
    {
        var hero = _contexts.game.heroEntity!;
        hero.ReplaceRank(_contexts.refs.endlessRunManager.obj.currentEnergy);
        return hero;
    }

    public GameEntity CreateHeroEndless()
    {
        var hero = CreateHeroRoutine();
        hero.ReplaceRank(_contexts.refs.endlessRunManager.obj.currentEnergy);
        return hero;
    }

    public GameEntity CreateHeroPuzzle()
    {
        var hero = CreateHeroRoutine();
        hero.ReplaceRank(PUZZLE_HERO_RANK);
        return hero;
    }
}
