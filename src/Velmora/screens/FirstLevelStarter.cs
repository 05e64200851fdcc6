using Velmora.Engine;

namespace Velmora;

/// <summary>Until the menus exist, the game opens straight on the first Saga level.</summary>
public sealed class FirstLevelStarter : Behaviour
{
    // created after the game controller, so this runs after the rules' initialize step
    protected override void Start() => GameController.instance.LoadLevelSaga(0);

    // the controller has loaded the level in this frame's step: the game screen shows its board
    protected override void Update()
    {
        GameController.instance.contexts.game.ReplaceCurrentScreen(GameScreens.Game);
        enabled = false;
    }

    public static void Add() => new GameObject("FirstLevelStarter").AddComponent<FirstLevelStarter>();
}
