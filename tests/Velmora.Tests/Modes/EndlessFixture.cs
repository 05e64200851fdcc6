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
        string[]? startingDeck = null, int restore = 3)
    {
        driver = new GameDriver();
        var refs = contexts.refs;
        var shipped = refs.levelsManager.value;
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
    }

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

    public void Dispose() => driver.Dispose();
}
