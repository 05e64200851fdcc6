using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The actions of every screen's buttons: each raises a one-frame request, replaces a unique component or calls a
/// service; the button systems and the screens act on them.
/// </summary>
public sealed class ButtonsController : Behaviour
{
    Contexts _contexts = null!;

    protected override void Awake() => _contexts = Contexts.sharedInstance;

    GameContext game => _contexts.game;
    InputEntity Flag() => _contexts.input.CreateEntity();

    void Sound(Func<SoundBankAsset, AudioClip?> pick) => EffectSounds.Play(_contexts, pick);

    public void RestartInGamePressed() => Flag().isRestartInGamePressed = true;
    public void RestartFailScreenPressed() => Flag().isRestartFailScreenPressed = true;
    public void ClaimPressed() => Flag().isClaimPressed = true;
    public void ReturnPressed() => EntityService.singleton.ExtendedGamesBackFromGameOver();
    public void BackToLobbyPressed() => Flag().isBackToLobbyPressed = true;

    public void BackToMenuPressed()
    {
        if (game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby && game.hasDrafting)
            Flag().isShowAbandonDialog = true;
        else game.ReplaceCurrentScreen(GameScreens.Menu);
    }

    public void NextWinScreenPressed()
    {
        Sound(b => b.buttonPlayNextGold);
        switch (game.hasGameMode ? game.gameMode.mode : GameModes.None)
        {
            case GameModes.Endless:
                Flag().isOnEndlessStageCompletedScreenPressed = true;
                break;
            case GameModes.Saga or GameModes.Puzzle:
                Flag().isNextWinScreenPressed = true;
                break;
        }
    }

    public void OnEndlessStageCompletedScreenPressed() => Flag().isOnEndlessStageCompletedScreenPressed = true;

    /// <summary>The lobbies' Play button.</summary>
    public void PlayButtonPressed()
    {
        var screen = game.hasCurrentScreen ? game.currentScreen.screen : GameScreens.Menu;
        switch (screen)
        {
            case GameScreens.PuzzleLobby:
                Flag().isPlayPuzzleLobbyPressed = true;
                break;
            case GameScreens.EndlessLobby:
                Flag().isPlayEndlessLobbyPressed = true;
                break;
            case GameScreens.SagaLobby when _contexts.refs.isAllLevelsCompleted:
                game.ReplaceCurrentScreen(GameScreens.Menu);
                return;
            case GameScreens.SagaLobby:
                Flag().isPlaySagaLobbyPressed = true;
                break;
            default:
                Log.Error($"Play button pressed outside of SagaLobby or EndlessLobby. currentScreen: {screen}");
                return;
        }
        Sound(b => b.buttonPlayNextGold);
    }

    /// <summary>The menu's Saga button: the intro on the first launch, the saga lobby afterwards.</summary>
    public void PlaySagaMenuPressed()
    {
        if (PlayerPrefs.GetInt(SaveLoadService.firstLaunchKey, 1) == 1)
        {
            PlayerPrefs.SetInt(SaveLoadService.firstLaunchKey, 0);
            Flag().AddPlayCutcsene(CutscenesList.Intro);
            return;
        }

        game.ReplaceGameMode(GameModes.Saga);
        game.ReplaceBaseDeck(new List<Card>());
        game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        Sound(b => b.buttonMainMenu);
    }

    public void PlayEndlessMenuPressed()
    {
        if (AdvancedModesGateLocked(GameModes.Endless)) return;
        Sound(b => b.buttonMainMenu);
        Flag().isEndlessMainMenuPressed = true;
    }

    public void PlayDailyMenuPressed()
    {
        if (AdvancedModesGateLocked(GameModes.Daily)) return;
        Sound(b => b.buttonMainMenu);
        Flag().isDailyMainMenuPressed = true;
    }

    public void PlayPuzzleMenuPressed()
    {
        Sound(b => b.buttonMainMenu);
        Flag().isPuzzleMainMenuPressed = true;
    }

    public void OpenGalleryPressed()
    {
        Sound(b => b.buttonMainMenu);
        game.ReplaceCurrentScreen(GameScreens.Gallery);
    }

    public void OpenButtonPressed() => Flag().isOpenPressed = true;
    public void ChangeDepthPressed(int d) => Flag().AddChangeDepth(d);
    public void ChangeCurrentPuzzleSet(int d) => Flag().AddChangeSelectedPuzzleSet(d);
    public void LockedDepthPressed()
    {
        if (_contexts.refs.tutorialManager.value.endlessDepthLocked is { } step) game.CreateEntity().AddTutorial(step);
    }
    public void PlayIntro() => Flag().AddPlayCutcsene(CutscenesList.Intro);
    public void AskAbandonRun() => Flag().isShowAbandonDialog = true;
    public void AbandonRun() => Flag().isAbandonRun = true;

    /// <summary>The developer button: merges large cloud values as a device far into the game would send them.</summary>
    public void FastTestClicked()
    {
        var save = SaveLoadService.singleton;
        save.UpdateSagaLevelFromCloud(50);
        save.UpdateTotalPointsFromCloud(7000);
        save.UpdateDraftResultsTrackFromCloud("4,5,9,10*1000,250,550,900");
    }

    /// <summary>
    /// True when the press of Endless or Daily is stopped: early in the saga, with no points and the warning never
    /// accepted, the early-access warning is asked first.
    /// </summary>
    public bool AdvancedModesGateLocked(GameModes mode)
    {
        if (!EarlyWarningDue(_contexts)) return false;
        Flag().AddShowEarlyEndlessPrompt(mode);
        return true;
    }

    /// <summary>The saga level from which Endless and Daily open without a warning.</summary>
    public const int OpenFromSagaLevel = 6;

    /// <summary>Whether Endless and Daily ask first: early in the saga, with no points, the warning never accepted.</summary>
    public static bool EarlyWarningDue(Contexts contexts)
    {
        var level = contexts.refs.hasSagaProgression ? contexts.refs.sagaProgression.obj.currentLevel : 0;
        var points = contexts.game.hasTotalPoints ? contexts.game.totalPoints.value : 0;
        return level < OpenFromSagaLevel && points <= 0 && PlayerPrefs.GetInt(SaveLoadService.earlyDraftPromptPassed, 0) == 0;
    }
}
