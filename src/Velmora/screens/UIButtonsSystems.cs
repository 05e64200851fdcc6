/*
 * Turns input components into changes of screen, game mode and level. Each system derives from
 * ButtonRequestSystem, names in GetTrigger the components it waits for, and in Execute picks a
 * step from state such as the mode, the loaded level or the run; longer sequences are handed to
 * EntityService or GameController. Some systems answer by raising another request, so the order in
 * which UIButtonsSystems adds them matters. A win's Next asks InterstitialRules first: when an
 * interstitial is due, the next step waits for AdCompleted, which AfterAdsRecoverySystem turns
 * into UniversalNextSequence.
 */
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The systems that turn the screens' button requests into mode and screen changes, first of the execute step.
/// A request raised by an earlier member is handled by a later one in the same frame.
/// </summary>
public sealed class UIButtonsSystems : Feature
{
    public UIButtonsSystems(Contexts contexts)
    {
        // Restart can raise AbandonRun, and Escape raises BackToLobbyPressed, so both stand before
        // the systems that consume those requests. Placed after them, the request would wait for
        // the next execute step.
        Add(new RestartLevelSystem(contexts));
        Add(new EscapeToLobbyPressedSystem(contexts));
        Add(new AbandonRunSystem(contexts));
        Add(new PlayButtonSagaLobbySystem(contexts));
        Add(new PlayButtonEndlessLobbySystem(contexts));
        Add(new PlayButtonPuzzleLobbySystem(contexts));
        Add(new EndlessMenuPressedSystem(contexts));
        Add(new PuzzleMenuPressedSystem(contexts));
        Add(new DailyMenuPressedSystem(contexts));
        Add(new BackToLobbyPressedSystem(contexts));
        Add(new NextWinScreenSagaSystem(contexts));
        Add(new NextWinScreenPuzzleSystem(contexts));
        Add(new ChangeDepthButtonsSystem(contexts));
        Add(new ChangeCurrentPuzzleSetButtonsSystem(contexts));
        Add(new OnEndlessStageCompletedScreenPressedSystems(contexts));
    }
}

/// <summary>Shared parts of the button systems: one trigger component, the contexts and the mode.</summary>
public abstract class ButtonRequestSystem : ReactiveSystem<InputEntity>
{
    protected readonly Contexts _contexts;

    protected ButtonRequestSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected GameContext game => _contexts.game;
    protected RefsContext refs => _contexts.refs;
    protected EntityService service => EntityService.singleton;
    /// <summary>
    /// None when no mode is set. The value is read afresh on each use, so it reflects a mode
    /// replaced earlier in the same Execute.
    /// </summary>
    protected GameModes mode => game.hasGameMode ? game.gameMode.mode : GameModes.None;

    /// <summary>
    /// Lets each collected entity through; systems override it when the request must carry data or
    /// counts only in one mode or screen.
    /// </summary>
    protected override bool Filter(InputEntity entity) => true;
}

/// <summary>
/// Restarts what is being played by the route its mode needs; the in-game button and the fail
/// screen's button share it. Without a mode nothing happens.
/// </summary>
public sealed class RestartLevelSystem : ButtonRequestSystem
{
    public RestartLevelSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.RestartInGamePressed.Added(), InputMatcher.RestartFailScreenPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        switch (mode)
        {
            case GameModes.Saga:
                GameController.instance.LoadLevelSaga(refs.sagaLevelN);
                break;
            case GameModes.Daily:
                service.StartDaily();
                break;
            case GameModes.Endless:
                // The order of the tests matters: a completed run leaves by the game-over route
                // whatever its lives are, and remaining lives replay the level. Only then is
                // abandoning considered: a hero of rank 3 brings up the dialog, while a hero of
                // rank 1, or no hero, abandons at once.
                if (game.isEndlessRunCompleted) service.ExtendedGamesBackFromGameOver();
                else if (game.hasLives && game.lives.value != 0)
                {
                    // Raised before the load, so the flag is already up when LoadLevel runs.
                    _contexts.input.isEndlessRestart = true;
                    GameController.instance.LoadLevel(0);
                }
                else if (game.heroEntity is { hasRank: true } hero && hero.rank.value > 1)
                    _contexts.input.CreateEntity().isShowAbandonDialog = true;
                else _contexts.input.CreateEntity().isAbandonRun = true;
                break;
            case GameModes.Puzzle:
                // The catalogue index is reduced to the place within its set: index
                // PUZZLE_SET_SIZE + 2 gives 2.
                GameController.instance.LoadLevelPuzzle(refs.levelsManager.value.GetPuzzleLevelIndex(refs.loadedLevel.asset) % LevelsManager.PUZZLE_SET_SIZE);
                break;
        }
    }
}

public sealed class EscapeToLobbyPressedSystem : ButtonRequestSystem
{
    public EscapeToLobbyPressedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.EscapeButtonPressed.Added());

    /// <summary>
    /// On other screens, or before any screen is set, this system drops the request.
    /// </summary>
    protected override bool Filter(InputEntity entity) => game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;

    /// <summary>
    /// Passing the request on leaves the choice of lobby for each mode to BackToLobbyPressedSystem.
    /// </summary>
    protected override void Execute(List<InputEntity> entities) => _contexts.input.isBackToLobbyPressed = true;
}

public sealed class AbandonRunSystem : ButtonRequestSystem
{
    public AbandonRunSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.AbandonRun.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        // A run that has not got past step 0 just returns to the menu; from step 1 on it ends as a
        // game over with no lives.
        if (refs.endlessRunManager.obj.currentStep <= 0) game.ReplaceCurrentScreen(GameScreens.Menu);
        else
        {
            game.ReplaceGameOver(GameOverStates.NoHopeLeft);
            game.ReplaceLives(0);
            // ReplaceLives has just made sure that the lives entity exists. The flag is cleared
            // because PlayButtonEndlessLobbySystem calls ContinueAfterRestore while it is set.
            game.livesEntity!.isJustLoaded = false;
        }

        // Both branches drop the draft. With a base deck present, a Drafting component left behind
        // would make EndlessMenuPressedSystem take the draft as still under way and skip
        // SetupEndlessLobby.
        game.isRedraft = false;
        if (game.hasDrafting) game.RemoveDrafting();
        if (game.hasDraftStep) game.RemoveDraftStep();
    }
}

public sealed class PlayButtonSagaLobbySystem : ButtonRequestSystem
{
    public PlayButtonSagaLobbySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.PlaySagaLobbyPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        var level = refs.sagaProgression.obj.currentLevel;
        var levels = refs.levelsManager.value.sagaLevels;
        // the level in progress is resumed as it stands; one that ended (left from its fail screen) starts again
        var inProgress = refs.hasLoadedLevel && level < levels.Count && ReferenceEquals(refs.loadedLevel.asset, levels[level]) && !game.hasGameOver;
        // A level in progress needs only the screen. The bound in the test above keeps the list
        // from being indexed past its end, and the level must be the very same asset, not one of
        // equal name.
        if (!inProgress) game.CreateEntity().AddLoadLevel(level);
        game.ReplaceCurrentScreen(GameScreens.Game);
    }
}

public sealed class PlayButtonEndlessLobbySystem : ButtonRequestSystem
{
    public PlayButtonEndlessLobbySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.PlayEndlessLobbyPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        // Worked out only when none is stored. The two predraft cases store it anew after their
        // routine, since a stale Predraft would start the redraft again on the next press.
        if (!refs.hasEndlessLobbyState) refs.ReplaceEndlessLobbyState(service.GetEndlessLobbyState());
        switch (refs.endlessLobbyState.state)
        {
            case EndlessLobbyStates.InitialPredraft:
                service.StartFirstDraftRoutine();
                refs.ReplaceEndlessLobbyState(service.GetEndlessLobbyState());
                break;
            case EndlessLobbyStates.Predraft:
                service.StartRedraftRoutine();
                refs.ReplaceEndlessLobbyState(service.GetEndlessLobbyState());
                break;
            // A press while the draft is open is ignored, so it cannot start a second one.
            case EndlessLobbyStates.Draft:
                break;
            case EndlessLobbyStates.Postdraft:
                // Mode Endless means that a run exists and moves on. EndlessMenuPressedSystem
                // turns other modes into None, which leads here to a new run.
                if (mode == GameModes.Endless) service.ContinueEndless();
                else service.StartEndless();
                EffectSounds.Play(_contexts, b => b.buttonPlayNextGold);
                break;
            case EndlessLobbyStates.BackToLobby:
                // The lobby's views go first, then a run whose lives were just loaded is
                // continued, and the game screen comes last.
                service.DestroyEndlessLobbyViews();
                if (game.livesEntity is { isJustLoaded: true }) service.ContinueAfterRestore();
                game.ReplaceCurrentScreen(GameScreens.Game);
                break;
        }
    }
}

public sealed class PlayButtonPuzzleLobbySystem : ButtonRequestSystem
{
    public PlayButtonPuzzleLobbySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.PlayPuzzleLobbyPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        // no selection yet: a catalogue without a set
        var i = game.hasCurrentPuzzleLevelInSet ? game.currentPuzzleLevelInSet.value : -1;
        // This press only moves the selection and loads no level: it selects a set that still has
        // incomplete levels. A negative result means there is none, and then the toBeContinued
        // step is shown if the catalogue holds one.
        if (i == -1)
        {
            var k = refs.puzzleProgression.obj.GetChapterWithIncompleteLevels();
            if (k < 0) { if (refs.tutorialManager.value.toBeContinued is { } step) game.ReplaceTutorial(step); }
            else game.ReplaceCurrentPuzzleSet(k);
            return;
        }

        // the level in progress is resumed as it stands; one that ended (left before its win screen) starts again
        var levels = refs.levelsManager.value;
        var loaded = refs.hasLoadedLevel && ReferenceEquals(refs.loadedLevel.asset, levels.GetCurrentPuzzleLevel(_contexts)) && !game.hasGameOver;

        if (!loaded)
        {
            // The mode is replaced before the load request is created, so whatever handles the
            // request already sees Puzzle.
            game.ReplaceGameMode(GameModes.Puzzle);
            game.CreateEntity().AddLoadLevel(i);
        }
        game.ReplaceCurrentScreen(GameScreens.Game);
    }
}

public sealed class EndlessMenuPressedSystem : ButtonRequestSystem
{
    public EndlessMenuPressedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.EndlessMainMenuPressed.Added());

    /// <summary>
    /// The &amp;&amp; binds tighter than the ||, so a missing base deck always sets up the lobby.
    /// With a deck present, setup runs only when the mode is not Endless and no draft is open.
    /// </summary>
    protected override void Execute(List<InputEntity> entities)
    {
        // a draft under way or an Endless game in progress is left as it is
        if (!game.hasBaseDeck || mode != GameModes.Endless && !game.hasDrafting) service.SetupEndlessLobby();
        // Clearing another mode makes a later Play in the Postdraft state call StartEndless rather
        // than ContinueEndless.
        if (mode != GameModes.Endless) game.ReplaceGameMode(GameModes.None);
        game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
    }
}

public sealed class PuzzleMenuPressedSystem : ButtonRequestSystem
{
    public PuzzleMenuPressedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.PuzzleMainMenuPressed.Added());

    /// <summary>
    /// Only the screen changes here; the mode becomes Puzzle when PlayButtonPuzzleLobbySystem loads
    /// a level.
    /// </summary>
    protected override void Execute(List<InputEntity> entities) => game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
}

public sealed class DailyMenuPressedSystem : ButtonRequestSystem
{
    public DailyMenuPressedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.DailyMainMenuPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        // a Daily game in progress is resumed; a finished one left from its game-over screen gives way to a new one
        if (mode != GameModes.Daily || game.hasGameOver) service.StartDaily();
        game.ReplaceCurrentScreen(GameScreens.Game);
    }
}

public sealed class BackToLobbyPressedSystem : ButtonRequestSystem
{
    public BackToLobbyPressedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.BackToLobbyPressed.Added());

    protected override void Execute(List<InputEntity> entities)
    {
        // No case replaces the mode directly. While it stays, the Endless and Daily menu systems
        // can recognise a game in progress and resume it. Without a mode the request has no
        // effect.
        switch (mode)
        {
            case GameModes.Saga:
                game.ReplaceCurrentScreen(GameScreens.SagaLobby);
                break;
            case GameModes.Daily:
                game.ReplaceCurrentScreen(GameScreens.Menu);
                break;
            // Stands before the plain Endless case, so a completed run takes the same game-over
            // route as in RestartLevelSystem instead of returning to the lobby.
            case GameModes.Endless when game.isEndlessRunCompleted:
                service.ExtendedGamesBackFromGameOver();
                break;
            case GameModes.Endless:
                game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
                service.CreateBaseDeckView();
                break;
            case GameModes.Puzzle:
                game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
                break;
        }
    }
}

public sealed class NextWinScreenSagaSystem : ButtonRequestSystem
{
    public NextWinScreenSagaSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.NextWinScreenPressed.Added());

    /// <summary>
    /// Both Next systems collect the same component and the mode decides which one acts; in other
    /// modes neither does.
    /// </summary>
    protected override bool Filter(InputEntity entity) => mode == GameModes.Saga;

    protected override void Execute(List<InputEntity> entities)
    {
        // When an interstitial is due, SagaNextSequence is not called here and the lobby is shown
        // in the meantime. The puzzle counterpart leaves the screen as it is.
        if (InterstitialRules.SagaDue(_contexts))
        {
            _contexts.input.CreateEntity().isShowInterstitial = true;
            game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        }
        else service.SagaNextSequence();
    }
}

public sealed class NextWinScreenPuzzleSystem : ButtonRequestSystem
{
    public NextWinScreenPuzzleSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.NextWinScreenPressed.Added());

    protected override bool Filter(InputEntity entity) => mode == GameModes.Puzzle;

    protected override void Execute(List<InputEntity> entities)
    {
        if (InterstitialRules.PuzzleDue(_contexts)) _contexts.input.CreateEntity().isShowInterstitial = true;
        else service.PuzzleNextSequence();
    }
}

public sealed class ChangeDepthButtonsSystem : ButtonRequestSystem
{
    public ChangeDepthButtonsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.ChangeDepth.Added());

    protected override bool Filter(InputEntity entity) => entity.hasChangeDepth;

    protected override void Execute(List<InputEntity> entities)
    {
        // Only the first request of a batch counts; others collected with it are ignored.
        var d = entities[0].changeDepth.change;
        var setups = refs.draftManager.value.startingSetups;
        // The jump over a gap relies on a single setup standing behind it. With structures at 0,
        // 1, 2 and 5 of six setups, going up from 2 gives 3, which is empty, so n becomes 6 - 1 =
        // 5. Going down from 5 gives 4, also empty, so n becomes 4 - 2 = 2.
        var n = (game.hasEndlessDepth ? game.endlessDepth.value : 0) + d;
        // a gap in the catalogue is jumped over
        if (n >= 0 && n < setups.Count && setups[n].structure == null)
            n = d > 0 ? setups.Count - 1 : setups.Count(s => s.structure != null) - 2;
        game.ReplaceEndlessDepth(n);
    }
}

public sealed class ChangeCurrentPuzzleSetButtonsSystem : ButtonRequestSystem
{
    public ChangeCurrentPuzzleSetButtonsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.ChangeSelectedPuzzleSet.Added());

    protected override bool Filter(InputEntity entity) => entity.hasChangeSelectedPuzzleSet;

    protected override void Execute(List<InputEntity> entities)
    {
        var current = game.hasCurrentPuzzleSet ? game.currentPuzzleSet.value : 0;
        // This is -1 when there are no sets. The Math.Max below lifts it to 0, because Math.Clamp
        // throws when its maximum is below its minimum.
        var last = refs.puzzleProgression.obj.levelsCompletion.Count - 1;
        var n = Math.Clamp(current + entities[0].changeSelectedPuzzleSet.change, 0, Math.Max(0, last));
        // At either end the clamp gives the current set again: with five sets, +1 from set 4 stays
        // at 4. Skipping the replace then avoids announcing a change that did not happen.
        if (n != current) game.ReplaceCurrentPuzzleSet(n);
    }
}

public sealed class OnEndlessStageCompletedScreenPressedSystems : ButtonRequestSystem
{
    public OnEndlessStageCompletedScreenPressedSystems(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.OnEndlessStageCompletedScreenPressed.Added());

    protected override void Execute(List<InputEntity> entities) => service.EndlessNextSequence();
}

/// <summary>After an interstitial has been answered, the flow takes the step it takes when none is asked for.</summary>
public sealed class AfterAdsRecoverySystem : ButtonRequestSystem
{
    /// <summary>
    /// UIButtonsSystems does not add this system, so the order of that feature says nothing about
    /// when it runs.
    /// </summary>
    public AfterAdsRecoverySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.AdCompleted.Added());

    protected override void Execute(List<InputEntity> entities) => service.UniversalNextSequence();
}

/// <summary>When a win's Next asks for an interstitial first.</summary>
public static class InterstitialRules
{
    /// <summary>
    /// Besides answering, this may store the starting point of the count in refs, so the first call
    /// past the chapter limit has a lasting effect.
    /// </summary>
    public static bool SagaDue(Contexts contexts)
    {
        var refs = contexts.refs;
        if (!refs.hasLoadedLevel) return false;
        var config = refs.config.value;
        var levels = refs.levelsManager.value;
        var c = levels.GetChapterN(refs.loadedLevel.asset);
        var i = levels.GetSagaLevelIndex(refs.loadedLevel.asset);
        var x = config.showAdEveryXLevels;
        // Returns before the count is seeded, so levels up to and including this chapter do not
        // shape the starting point.
        if (c <= config.showAdAfterChapterX) return false;
        // Seeds the count so that the first interstitial comes before a full interval has passed.
        // With x = 5 and i = 20 the seed is 17: the difference is 3 now and reaches 5 at level
        // index 22. Above index 36 the wait is one level longer: i = 40 gives 38, and 5 is reached
        // at 43.
        if (!refs.hasLastAdShownLevel) refs.ReplaceLastAdShownLevel(i - x + 2 + (i > 36 ? 1 : 0));
        // The last level of a chapter is never due, even when the interval has passed.
        return i - refs.lastAdShownLevel.num >= x && !refs.isLastLevelInChapter;
    }

    public static bool PuzzleDue(Contexts contexts)
    {
        var refs = contexts.refs;
        if (!refs.hasLoadedLevel) return false;
        var i = refs.levelsManager.value.GetPuzzleLevelIndex(refs.loadedLevel.asset);
        var y = refs.config.value.showAdEveryYPuzzleLevels;
        // The y != 0 test comes before the remainder, which would otherwise divide by zero, so 0
        // turns these interstitials off. With y = 5, index 9 fits the interval but lies below 13,
        // so the first one due is index 14, as 15 % 5 is 0.
        return i >= 13 && y != 0 && (i + 1) % y == 0;
    }
}
