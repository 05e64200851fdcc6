using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>Reports the version at every start.</summary>
public sealed class SendAndSaveVersionSystem : IInitializeSystem
{
    public void Initialize()
    {
        var version = Application.version;
        Analytics.Send("session", new Dictionary<string, object> { ["version"] = version });
        PlayerPrefs.SetString("lastLaunchedVersion", version);
        Log.Info("version" + version);
    }
}

public sealed class SetGameModeToNoneOnStartSystem : IInitializeSystem
{
    readonly Contexts _contexts;

    public SetGameModeToNoneOnStartSystem(Contexts contexts) => _contexts = contexts;

    public void Initialize() => _contexts.game.ReplaceGameMode(GameModes.None);
}

public sealed class SetCurrentScreenToMenuOnStartSystem : IInitializeSystem
{
    readonly Contexts _contexts;

    public SetCurrentScreenToMenuOnStartSystem(Contexts contexts) => _contexts = contexts;

    public void Initialize() => _contexts.game.ReplaceCurrentScreen(GameScreens.Menu);
}

/// <summary>Sound, music, faster animation, the language and the dead-fairies count from the preference store.</summary>
public sealed class LoadOptionsSystem : IInitializeSystem
{
    readonly Contexts _contexts;

    public LoadOptionsSystem(Contexts contexts) => _contexts = contexts;

    public void Initialize()
    {
        _contexts.sound.isSoundOn = PlayerPrefs.GetInt("soundOn", 1) != 0;
        _contexts.sound.isMusicOn = PlayerPrefs.GetInt("musicOn", 1) != 0;
        _contexts.game.isDoubleTime = PlayerPrefs.GetInt("fasterAnim", 0) != 0;
        var language = Localization.currentLanguage;
        LanguageSelectorController.LoadLanguage();
        // the screens, built before the options are read, take up the language kept from an earlier run
        if (Localization.currentLanguage != language) _contexts.input.CreateEntity().isUpdateLanguage = true;
        _contexts.game.ReplaceDeadFairiesCount(PlayerPrefs.GetInt("deadFairiesKey", 0));
    }
}
