namespace Velmora;

/// <summary>The loaded and checked data pack: every asset by kind and name, and the catalogues.</summary>
public sealed class ContentPack
{
    public Dictionary<string, SuitAsset> suits = new(StringComparer.Ordinal);
    public Dictionary<string, TraitAsset> traits = new(StringComparer.Ordinal);
    public Dictionary<string, TriggerAsset> triggers = new(StringComparer.Ordinal);
    public Dictionary<string, GameResourceAsset> gameResources = new(StringComparer.Ordinal);
    public Dictionary<string, CardAsset> cards = new(StringComparer.Ordinal);
    public Dictionary<string, AbilityAsset> abilities = new(StringComparer.Ordinal);
    public Dictionary<string, StartingDeckAsset> decks = new(StringComparer.Ordinal);
    public Dictionary<string, BoardAsset> boards = new(StringComparer.Ordinal);
    public Dictionary<string, CardToCardMapObject> maps = new(StringComparer.Ordinal);
    public Dictionary<string, LevelAsset> levels = new(StringComparer.Ordinal);
    public Dictionary<string, ChapterSetupThresholds> chapterSetups = new(StringComparer.Ordinal);
    public Dictionary<string, EndlessStructure> endlessStructures = new(StringComparer.Ordinal);
    public Dictionary<string, TutorialStepAsset> tutorialSteps = new(StringComparer.Ordinal);

    /// <summary>The phrase table: phrase names and texts by language.</summary>
    public Dictionary<string, Dictionary<string, string>> texts = new(StringComparer.Ordinal);

    public LevelsManager levelsManager;
    public ViewManager viewManager;
    public EffectsProcessorAsset effectsProcessor;
    public UnlocksManager unlocksManager;
    public Config config;
    public Palette palette;
    /// <summary>The Endless catalogue; empty when the pack has no Endless content.</summary>
    public DraftManager draftManager = new();
    public DailyConfig dailyConfig = new();
    public TutorialManagerAsset tutorialManager = new();
    /// <summary>The tutorial's darkened window; no step opens it when the pack has none.</summary>
    public TutorialFocusAsset tutorialFocus = new();
    /// <summary>The credits panel's lines; empty when the pack has none.</summary>
    public Credits credits = new();
    /// <summary>The hero's own ability.</summary>
    public AbilityAsset startingAbility;

    /// <summary>
    /// Reads and checks the whole pack in <paramref name="folder"/>. On any problem the result holds no pack
    /// and one line per problem, naming the file and the field.
    /// </summary>
    public static ContentLoadResult Load(string folder, EffectAssetTypes? effectTypes = null) =>
        new ContentLoader(folder, effectTypes ?? EffectAssetTypes.Game).Load();
}

public sealed class ContentLoadResult
{
    public ContentLoadResult(ContentPack? pack, IReadOnlyList<string> errors)
    {
        this.pack = pack;
        this.errors = errors;
    }

    public readonly ContentPack? pack;
    public readonly IReadOnlyList<string> errors;

    public bool ok => errors.Count == 0;
}
