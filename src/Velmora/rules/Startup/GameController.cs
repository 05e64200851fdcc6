using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>Reads the player's touches into state; the input controller of the board.</summary>
public interface IInputStep
{
    void ExternalUpdate();
}

/// <summary>
/// The entry of the rules: when its object is created it fills the Refs context and builds the systems,
/// before its first frame it runs their initialize step, every frame input, execute and cleanup, and when
/// destroyed their tear-down.
/// </summary>
public sealed class GameController : Behaviour
{
    public static GameController instance { get; private set; } = null!;

    // set before the object becomes active
    public ContentPack content = null!;
    public IInputStep? inputController;
    /// <summary>Shows the tutorial's steps on the board; none when no board is drawn.</summary>
    public TutorialController? tutorialController;
    public Transform? boardRoot;
    /// <summary>
    /// Off, no card, slot, ability or hero views are built and the rules complete on their own what the views'
    /// animations would (the solver's rules-only run). A board that is drawn needs them.
    /// </summary>
    public bool buildViews = true;

    public readonly Services services = Services.singleton;

    Contexts _contexts = null!;
    GameSystems _systems = null!;
    EntityService _entityService = null!;

    CloudManager _cloudManager = null!;

    public Contexts contexts => _contexts;
    public GameSystems systems => _systems;

    protected override void Awake()
    {
        instance = this;
        Tweens.Init(Frame.Current);
        // the views' animations; the rules alone make none
        if (buildViews) Tweens.SetCapacity(187, 300);
        _contexts = Contexts.sharedInstance;
        LoadPhrases(content);

        var refs = _contexts.refs;
        content.config.contexts = _contexts;
        refs.ReplaceConfig(content.config);
        var processor = content.effectsProcessor.Create();
        processor.contexts = _contexts;
        refs.ReplaceEffectsProcessor(processor);
        refs.ReplacePalette(content.palette);
        refs.ReplaceViewManager(content.viewManager);
        refs.ReplaceSoundManager(SoundManager.Create(SharedSoundBank(), transform).Init());
        refs.ReplaceLevelsManager(content.levelsManager);
        refs.ReplaceUnlocksManager(content.unlocksManager.Init());
        refs.ReplaceDraftManager(content.draftManager.Init());
        refs.ReplaceDailyConfig(content.dailyConfig.Init());
        refs.ReplaceEndlessRunManager(new EndlessRunManager());
        refs.ReplaceDailyRunManager(new DailyRunManager());
        refs.ReplaceTutorialManager(content.tutorialManager.Init());
        refs.ReplaceAbilitiesManager(new AbilitiesManager());

        _contexts.game.ReplaceExecutionQueue(new LinkedList<GameEntity>());
        EffectsTimings.isDoubleTime = () => _contexts.game.isDoubleTime;
        services.Initialize(_contexts, boardRoot, buildViews);
        _entityService = EntityService.singleton;
        _entityService.CreateCounters();
        _systems = new GameSystems(_contexts, buildViews);
        inputController ??= gameObject.AddComponent<InputController>();
        _cloudManager = gameObject.AddComponent<CloudManager>();
    }

    public const string DefaultLanguage = "English";

    /// <summary>Hands the pack's phrase table to the engine; English is the language until the options say otherwise.</summary>
    static void LoadPhrases(ContentPack pack)
    {
        var table = Frame.Current.phrases;
        foreach (var (language, phrases) in pack.texts.OrderBy(t => t.Key, StringComparer.Ordinal))
            table.AddLanguage(language, phrases);
        if (table.languages.Contains(DefaultLanguage) && table.currentLanguage != DefaultLanguage) table.currentLanguage = DefaultLanguage;
    }

    static SoundBankAsset? _soundBank;
    static Task<SoundBankAsset>? _soundBankMaking;

    /// <summary>Starts making the sound bank on a worker thread, so the board does not wait for it when it is built.</summary>
    public static void PrepareSoundBank() => _soundBankMaking ??= Task.Run(SoundBankAsset.Synthesise);

    // the clips are made from their names once per process
    static SoundBankAsset SharedSoundBank() => _soundBank ??= _soundBankMaking?.GetAwaiter().GetResult() ?? SoundBankAsset.Synthesise();

    protected override void Start()
    {
        _systems.Initialize();
        _contexts.refs.ReplaceCloudManager(_cloudManager.Init());
    }

    protected override void Update()
    {
        inputController?.ExternalUpdate();
        // an exception ends the rest of this frame's steps; the engine logs it and the next frame runs
        _systems.Execute();
        _systems.Cleanup();
    }

    protected override void OnDestroy() => _systems?.TearDown();

    public void TearDown() => _systems.TearDown();

    public void LoadLevel(int level) => _contexts.game.CreateEntity().AddLoadLevel(level);

    public void LoadLevelSaga(int level)
    {
        _contexts.game.ReplaceGameMode(GameModes.Saga);
        LoadLevel(level);
    }

    public void LoadLevelPuzzle(int level)
    {
        _contexts.game.ReplaceGameMode(GameModes.Puzzle);
        LoadLevel(level);
    }

    public void ClearCampaignProgress() => SaveLoadService.singleton.ClearSagaProgress();

    public void ClearDraftProgress() => SaveLoadService.singleton.ClearEndlessProgress();

    public static void WipePlayerPrefs()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }
}
