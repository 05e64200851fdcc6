using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>
/// The headless game with a small Endless catalogue of its own: one depth whose pathway is written in the
/// steps' text form, and levels made on the spot in a level catalogue that is not the shipped one.
/// </summary>
public sealed class EndlessFixture : IDisposable
{
    public readonly GameDriver driver;
    public readonly DraftManager draft;
    public readonly LevelsManager levels;

    public EndlessFixture(string pathway = "Draft/Regular1/Regular1/Boss2/Draft/Regular2/Boss3", int startingHP = 10,
        string[]? startingDeck = null, int restore = 3, bool shippedCatalogues = false)
    {
        driver = new GameDriver();
        var refs = contexts.refs;
        var shipped = refs.levelsManager.value;
        if (shippedCatalogues)
        {
            levels = shipped;
            draft = refs.draftManager.value;
            game.ReplaceEndlessDepth(0);
            PlaceSceneRows();
            driver.Step();
            return;
        }
        levels = new LevelsManager
        {
            sagaChapters = shipped.sagaChapters,
            sagaLevels = shipped.sagaLevels,
            setupThresholds = shipped.setupThresholds,
        };
        refs.ReplaceLevelsManager(levels);
        var deck = new StartingDeckAsset
        {
            name = "deck_Test",
            cardList = (startingDeck ?? ["fox", "guard", "toad", "rat"]).Select(Asset).ToArray(),
        };
        draft = new DraftManager
        {
            startingHP = startingHP,
            startingSetups =
            [
                new DraftStartingSetup
                {
                    initialPicks = 2,
                    startingDeck = deck,
                    structure = new EndlessStructure { restoreEnergyAmount = restore, pathway = Steps(pathway) },
                },
            ],
        };
        refs.ReplaceDraftManager(draft);
        refs.ReplaceUnlocksManager(new UnlocksManager());
        game.ReplaceEndlessDepth(0);
        refs.ReplaceEndlessRunManager(new EndlessRunManager());
        PlaceSceneRows();
        draft.cardPool = new[] { "guard", "hare", "fox", "bear", "toad", "mole", "leech", "spike", "illusion", "cat" }
            .Select(Asset).ToList();
        // the systems hear the depth now, before a test opens the lobby
        driver.Step();
    }

    /// <summary>The game with the pack's own Endless catalogue and levels.</summary>
    public static EndlessFixture Shipped() => new(shippedCatalogues: true);

    /// <summary>What the camera would have placed: the lobby's rows and the hero's and abilities' places.</summary>
    private void PlaceSceneRows()
    {
        var refs = contexts.refs;
        refs.ReplaceBaseDeckY(BaseDeckY);
        refs.ReplacePoolY(PoolY);
        refs.ReplaceAspectRatioRatio(1f);
        refs.ReplaceHeroRoot(new(2f, -7f));
        refs.ReplaceAbilityRoot(new(2f, -8f));
    }

    public const float BaseDeckY = -1f;
    public const float PoolY = -5f;

    public Contexts contexts => driver.contexts;
    public GameContext game => driver.game;
    public EndlessRunManager run => contexts.refs.endlessRunManager.obj;
    public EndlessStructure structure => draft.startingSetups[0].structure;

    public CardAsset Asset(string name) => contexts.refs.viewManager.value.GetCardAssetByID(name);

    /// <summary>Steps from their text forms joined by "/": Draft, Regular2, Clearance3, Boss2, BossClearance4.</summary>
    public static List<EndlessStep> Steps(string text) =>
        text.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            if (t == "Draft") return new EndlessStep { isDraft = true };
            var digits = t.IndexOfAny("0123456789".ToCharArray());
            var kind = t[..digits];
            return new EndlessStep
            {
                isBoss = kind.StartsWith("Boss"),
                isClearance = kind.EndsWith("Clearance"),
                difficulty = int.Parse(t[digits..]),
            };
        }).ToList();

    /// <summary>A level in the regular pool (or the third-stage pool) with one fixed card and one blank.</summary>
    public LevelAsset Level(string name, float difficulty, string? boss = null, bool clearance = false, string tag = "",
        bool thirdStage = false, string card = "fox")
    {
        var level = new LevelAsset
        {
            name = name,
            dificulty = difficulty,
            isClearanceLevel = clearance,
            levelBoss = boss is null ? null : Asset(boss),
            endlessTag = tag,
            slots =
            [
                new LayoutSlotAsset { position = new(0, 0), type = SlotTypes.Card, cardAsset = Asset(boss ?? card), faceUp = true },
                new LayoutSlotAsset { position = new(1, 0), type = SlotTypes.Blank },
            ],
        };
        (thirdStage ? levels.thirdStageLevels : levels.endlessLevels).Add(level);
        return level;
    }

    /// <summary>Sets the deck the boss choice reads.</summary>
    public void Deck(params string[] names) => game.ReplaceBaseDeck(names.Select(n => Asset(n).Create()).ToList());

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) driver.Step();
    }

    public void Seconds(float seconds) => Step((int)Math.Ceiling(seconds * 60f) + 1);

    public EndlessLobbyStates lobbyState => contexts.refs.endlessLobbyState.state;

    /// <summary>The lobby cards standing in the deck's columns (not on offer, not leaving).</summary>
    public GameEntity[] ColumnCards() => game.GetEntities()
        .Where(e => e.hasCard && e.isEndlessLobbyView && !e.isDestroyed && !e.hasOnOffer && !e.isTimebomb && !e.hasFinalBossEntry)
        .ToArray();

    public GameEntity[] Offers() => game.GetEntities().Where(e => e.hasOnOffer && !e.isDestroyed).OrderBy(e => e.position.value.X).ToArray();

    /// <summary>
    /// The lobby's play button, pressed as the screen presses it; the slide of the base deck that the lobby screen
    /// starts with a draft is timed here until that screen exists.
    /// </summary>
    public void Play()
    {
        var state = contexts.refs.hasEndlessLobbyState ? lobbyState : EntityService.singleton.GetEndlessLobbyState();
        contexts.input.CreateEntity().isPlayEndlessLobbyPressed = true;
        Step();
        if (state is EndlessLobbyStates.InitialPredraft or EndlessLobbyStates.Predraft) Phase(UIPhases.BaseDeckSlide, 0.5f);
        Step();
    }

    public void Phase(UIPhases phase, float seconds)
    {
        var e = game.CreateEntity();
        e.AddUIPhase(phase);
        e.AddCountdown(seconds);
        e.isTimebomb = true;
    }

    /// <summary>Waits for the step's offers, picks offer n and waits for the hand-over to the next step.</summary>
    public void Pick(int n)
    {
        StepUntil(() => game.hasDraftStep && !game.hasUIPhase);
        var add = game.draftStep.type == DraftStepTypes.Add;
        Phase(UIPhases.OfferSlideIn, add ? 0.5f : 0.8f);
        StepUntil(() => !game.hasUIPhase);
        if (!add)
            foreach (var offer in Offers())
                offer.ReplacePosition(new(1.5f * offer.onOffer.n + 0.5f, PoolY));
        Phase(UIPhases.AddOfferToDeck, 0.5f);
        var request = contexts.input.CreateEntity();
        if (add) request.AddAddFromOffer(n);
        else request.AddRemoveOffer(n);
        Step();
        StepUntil(() => !game.hasUIPhase);
    }

    /// <summary>Opens the lobby as the endless menu button does.</summary>
    public void OpenLobby()
    {
        game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        EntityService.singleton.SetupEndlessLobby();
        Step();
    }

    /// <summary>Loads the level of a step of a run in progress and waits for the player's turn.</summary>
    public void LoadStep(int step)
    {
        if (run.startingDeck.Count == 0) run.Reset();
        run.currentStep = step;
        game.ReplaceGameMode(GameModes.Endless);
        game.ReplaceCurrentScreen(GameScreens.Game);
        game.CreateEntity().AddLoadLevel(1);
        WaitForTurn();
    }

    /// <summary>Steps at least once, then until the player may move.</summary>
    public void WaitForTurn()
    {
        Step();
        StepUntil(() => game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && driver.idle, 3000);
    }

    public GameEntity hero => game.heroEntity!;

    /// <summary>Ends the level as the turn flow does, with the hero at the given energy.</summary>
    public void End(GameOverStates state, int? heroEnergy = null)
    {
        if (heroEnergy is { } e) hero.ReplaceRank(e);
        game.ReplaceGameOver(state);
        Step();
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 2000) => driver.StepUntil(condition, maxFrames);

    public void Dispose() => driver.Dispose();
}
