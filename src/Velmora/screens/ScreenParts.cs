namespace Velmora;

/// <summary>Which screens show the parts that stand over more than one of them.</summary>
public static class ScreenParts
{
    public enum Part { BackToMenu, OptionsButton }

    static readonly Dictionary<Part, GameScreens[]> Shown = new()
    {
        [Part.BackToMenu] = [GameScreens.Gallery, GameScreens.PuzzleLobby, GameScreens.SagaLobby, GameScreens.EndlessLobby],
        [Part.OptionsButton] = [GameScreens.Menu, GameScreens.SagaLobby, GameScreens.EndlessLobby],
    };

    public static bool Shows(Part part, GameScreens screen) => Array.IndexOf(Shown[part], screen) >= 0;
}
