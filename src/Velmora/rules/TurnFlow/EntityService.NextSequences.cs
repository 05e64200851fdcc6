/*
 * Moves the player on after a level by writing modes, screens and requests into the contexts,
 * rather than opening anything itself. UniversalNextSequence reads the game mode and hands over to
 * the method for that mode. Saga, endless and puzzle play then branch on progress, while daily
 * play has a single way out.
 */
namespace Velmora;

// The ways out of a finished level: per mode, the next level, a lobby or the menu.
public sealed partial class EntityService
{
    const int PuzzleSetSize = 24;

    /// <summary>
    /// With no game mode set, the mode counts as None, which matches no case, so the call changes
    /// nothing.
    /// </summary>
    public void UniversalNextSequence()
    {
        switch (_contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None)
        {
            case GameModes.Saga: SagaNextSequence(); break;
            case GameModes.Daily: DailyNextSequence(); break;
            case GameModes.Endless: EndlessNextSequence(); break;
            case GameModes.Puzzle: PuzzleNextSequence(); break;
        }
    }

    public void SagaNextSequence()
    {
        if (_contexts.refs.isLastLevelSaga)
        {
            // The last saga level asks for the outro and returns, so the lobby is not set as the
            // screen on top of it.
            _contexts.input.CreateEntity().AddPlayCutcsene(CutscenesList.OutroSaga);
            WrapUp();
            return;
        }

        _contexts.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        _contexts.game.isUpdateSagaLobby = true;
    }

    public void EndlessNextSequence()
    {
        if (_contexts.refs.isLastLevelEndless) ExtendedGamesBackFromGameOver();
        else PreRedraftRoutine();
    }

    public void DailyNextSequence()
    {
        _contexts.game.ReplaceGameMode(GameModes.None);
        _contexts.game.ReplaceCurrentScreen(GameScreens.Menu);
    }

    public void PuzzleNextSequence()
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        // Without a loaded level the index is -1, which skips the next-level branch and ends in
        // the puzzle lobby.
        var index = refs.hasLoadedLevel ? refs.levelsManager.value.GetPuzzleLevelIndex(refs.loadedLevel.asset) : -1;
        var p = index < 0 ? -1 : index % PuzzleSetSize;

        // Play goes straight on only within a set and only to a level not yet won. Index 30 gives
        // position 6, so position 7 is loaded if it is still open; index 47 gives 23, the last
        // position, and leads to the lobby. The test against the last position comes before the
        // lookup, so p + 1 stays inside the set.
        if (p >= 0 && game.hasCurrentPuzzleLevelInSet && game.currentPuzzleLevelInSet.value >= 1 && p != PuzzleSetSize - 1
            && !IsPuzzleLevelCompleted(p + 1))
        {
            game.ReplaceCurrentPuzzleLevelInSet(p + 1);
            game.CreateEntity().AddLoadLevel(p + 1);
            if (_contexts.sound.hasSoundBank) GameLogicService.PlaySound(_contexts, _contexts.sound.soundBank.obj.loadNext);
            game.ReplaceCurrentScreen(GameScreens.Game);
            return;
        }

        game.ReplaceGameMode(GameModes.None);
        game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
    }

    bool IsPuzzleLevelCompleted(int position)
    {
        // A missing set counts as set 0, and missing progression means not won, so play continues
        // to the next position.
        var set = _contexts.game.hasCurrentPuzzleSet ? _contexts.game.currentPuzzleSet.value : 0;
        return _contexts.refs.hasPuzzleProgression && _contexts.refs.puzzleProgression.obj.IsLevelWon(set, position);
    }

    public void ExtendedGamesBackFromGameOver()
    {
        // In daily mode only an interstitial is requested; the mode and the screen stay as they
        // are.
        if (_contexts.game.hasGameMode && _contexts.game.gameMode.mode == GameModes.Daily)
        {
            _contexts.input.CreateEntity().isShowInterstitial = true;
            return;
        }

        _contexts.game.ReplaceGameMode(GameModes.None);
        _contexts.game.ReplaceCurrentScreen(GameScreens.Menu);
    }
}
