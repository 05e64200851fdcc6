using System.Numerics;

namespace Velmora;

// The endless lobby: setting it up, its state, and moving the run on from it.
public sealed partial class EntityService
{
    private const int MAX_STARTING_HELP = 3;

    private EndlessRunManager endlessRun => _contexts.refs.endlessRunManager.obj;

    /// <summary>Deals the lobby: the run in progress restored from its save, else a fresh run.</summary>
    public void SetupEndlessLobby()
    {
        var game = _contexts.game;
        WrapUp();
        var record = SaveLoadService.singleton.GetRestorableEndlessRunState(endlessRun.ProblemOf);
        var run = record.currentStep <= 0 ? endlessRun.Reset() : endlessRun.LoadFromSave(record);
        _contexts.refs.ReplaceEndlessRunManager(run);
        if (run.currentStep > 0)
        {
            game.ReplaceGameMode(GameModes.Endless);
            if (game.hasDrafting) game.RemoveDrafting();
            if (run.IsRedraftLevel()) game.isRedraft = true;
        }
        game.ReplaceBaseDeck(run.currentDeck);
        CreateBaseDeckView();
    }

    public EndlessLobbyStates GetEndlessLobbyState()
    {
        var game = _contexts.game;
        if (game.hasDraftStep) return EndlessLobbyStates.Draft;
        var justLoaded = game.livesEntity is { isJustLoaded: true };
        if (gameMode == GameModes.Endless || game.isRedraft || justLoaded)
        {
            if (game.isRedraft && !game.hasDrafting) return EndlessLobbyStates.Predraft;
            if (!game.hasDrafting || game.drafting.queue.Count > 0) return EndlessLobbyStates.BackToLobby;
            return EndlessLobbyStates.Postdraft;
        }
        var startingCards = endlessRun.StartingSetup.startingDeck.cardList.Length;
        return game.hasBaseDeck && game.baseDeck.list.Count == startingCards
            ? EndlessLobbyStates.InitialPredraft
            : EndlessLobbyStates.Postdraft;
    }

    /// <summary>A fresh run starts on its first level after the first draft.</summary>
    public void StartEndless()
    {
        var game = _contexts.game;
        var run = endlessRun;
        run.SaveDeck();
        WrapUp();
        if (game.hasDrafting) game.RemoveDrafting();
        game.ReplaceGameMode(GameModes.Endless);
        ClearFinalBossDraft();
        ClearFreshUnlocks();
        run.StartRoutine();
        CapTotalPoints();
        game.CreateEntity().AddLoadLevel(1);
    }

    /// <summary>The run goes on to its next level after a redraft.</summary>
    public void ContinueEndless()
    {
        var game = _contexts.game;
        var run = endlessRun;
        run.SaveDeck();
        run.currentStep++;
        WrapUp();
        ClearFinalBossDraft();
        if (game.hasDrafting) game.RemoveDrafting();
        game.isRedraft = false;
        run.ContinueRoutine();
        game.CreateEntity().AddLoadLevel(1);
    }

    /// <summary>A run restored from its save resumes its level.</summary>
    public void ContinueAfterRestore()
    {
        ClearFinalBossDraft();
        CapTotalPoints();
        _contexts.game.CreateEntity().AddLoadLevel(1);
    }

    /// <summary>Opens the lobby on the run's deck for a draft between levels.</summary>
    public void PreRedraftRoutine()
    {
        var game = _contexts.game;
        game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        WrapUp();
        CreateBaseDeckView();
        game.isRedraft = true;
    }

    public void ClearFinalBossDraft()
    {
        var game = _contexts.game;
        foreach (var e in game.GetGroup(GameMatcher.FinalBossEntry).GetEntities()) e.RemoveFinalBossEntry();
        if (game.hasFinalBossClearBaseDeck) game.RemoveFinalBossClearBaseDeck();
    }

    /// <summary>Up to three abilities from the pool, for a run whose player reached a stage before.</summary>
    public void StartingHelpEndless(int stageReached)
    {
        var abilities = _contexts.refs.abilitiesManager.obj;
        if (stageReached > 0 && abilities.GetPool().Count == 0)
        {
            Velmora.Engine.Log.Info("No hero ability to give as starting help: the chapter set-up lists none");
            return;
        }
        for (var i = 0; i < Math.Min(MAX_STARTING_HELP, stageReached); i++)
            CreateAbility(abilities.GetAbilityFromPool().Create());
    }

    /// <summary>The bosses of the final stage walk into the lobby over their suits' columns.</summary>
    public void CreateFinalBossEntries()
    {
        var level = endlessRun.chapterBossLevel;
        if (level is null) return;
        var y = baseDeckY;
        var green = _effProc.green;
        foreach (var slot in level.slots)
        {
            if (slot.type != SlotTypes.Card || slot.cardAsset is null || !_effProc.IsBoss(slot.cardAsset)) continue;
            var boss = viewManager.GetCardAssetByID(slot.cardAsset.name);
            var place = boss.name == _effProc.spaceship.name
                ? new Vector2(green.order, y + STACK_STEP * 0.95f)
                : new Vector2(boss.suit.order, y);
            var e = CreateCard(boss, place, true, 0);
            e.AddFinalBossEntry(boss);
            e.isEndlessLobbyView = true;
        }
    }

    /// <summary>The cleared suit leaves the deck and the lobby.</summary>
    public void RemoveFinalBossSuitFromBaseDeck()
    {
        var game = _contexts.game;
        var suit = game.finalBossClearBaseDeck.suit.name;
        game.ReplaceBaseDeck(game.baseDeck.list.Where(c => c.suit.name != suit).ToList());
        foreach (var e in game.GetGroup(GameMatcher.AllOf(GameMatcher.EndlessLobbyView, GameMatcher.Card)
                     .NoneOf(GameMatcher.FinalBossEntry)).GetEntities())
            if (e.hasSuit && e.suit.value.name == suit) e.isDestroyed = true;
    }
}
