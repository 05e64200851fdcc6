using System.Numerics;
using System.Text.Json;

namespace Velmora;

/// <summary>
/// The kinds of content and the single catalogue files. A new kind is one entry of <see cref="KindTable"/>: its
/// fields are read by reflection (a field is required unless marked <see cref="ContentOptionalAttribute"/>);
/// the hand-written code here is only for rules that span fields or for maps keyed by names.
/// </summary>
internal sealed partial class ContentLoader
{
    private interface IKindEntry
    {
        Type type { get; }
        IKind Make(ContentPack pack);
    }

    private sealed record KindEntry<T>(string label, string folder, Func<ContentPack, Dictionary<string, T>> table,
        bool recursive = false, Action<ContentLoader, Obj, T>? check = null, Action<ContentLoader, Obj, T>? fill = null) : IKindEntry
        where T : ContentAsset, new()
    {
        public Type type => typeof(T);

        public IKind Make(ContentPack pack) => new Kind<T>(label, folder, recursive, table(pack), (loader, o, asset) =>
        {
            if (fill != null) fill(loader, o, asset);
            else loader.FillFields(o, asset, requiredByDefault: true);
            check?.Invoke(loader, o, asset);
        });
    }

    /// <summary>Every kind of content: its name in messages, its folder, and where the pack keeps it.</summary>
    private static readonly IKindEntry[] KindTable =
    [
        new KindEntry<SuitAsset>("suit", "suits", p => p.suits),
        new KindEntry<TraitAsset>("trait", "traits", p => p.traits),
        new KindEntry<TriggerAsset>("trigger", "triggers", p => p.triggers),
        new KindEntry<GameResourceAsset>("game resource", "resources", p => p.gameResources),
        new KindEntry<CardAsset>("card", "cards", p => p.cards),
        new KindEntry<AbilityAsset>("ability", "abilities", p => p.abilities),
        new KindEntry<StartingDeckAsset>("deck", "decks", p => p.decks, check: static (_, o, a) =>
        {
            if (o.IsEmptyList("cardList")) o.Error("cardList", "a deck needs at least one card");
        }),
        new KindEntry<BoardAsset>("board", "boards", p => p.boards),
        new KindEntry<CardToCardMapObject>("card-to-card map", "maps", p => p.maps, fill: static (l, o, a) => l.FillMap(o, a)),
        new KindEntry<LevelAsset>("level", "levels", p => p.levels, recursive: true, check: static (l, o, a) =>
        {
            if (o.IsEmptyList("slots")) o.Error("slots", "a level needs at least one slot");
            l.CheckRows(o, a);
        }),
        new KindEntry<ChapterSetupThresholds>("chapter set-up", "chapters", p => p.chapterSetups),
        new KindEntry<EndlessStructure>("Endless structure", "endless", p => p.endlessStructures, fill: static (l, o, a) => l.FillStructure(o, a)),
        new KindEntry<TutorialStepAsset>("tutorial step", "tutorial", p => p.tutorialSteps, check: static (l, o, a) => l.CheckTutorialStep(o, a)),
    ];

    /// <summary>
    /// A catalogue file of its own: its object is always made (empty when the file is missing or broken, already
    /// reported), then read by reflection unless it has a fill of its own.
    /// </summary>
    private sealed record SingletonEntry(string file, Func<ContentLoader, Action<Obj>> make, bool first = false)
    {
        public void Fill(ContentLoader loader, (string file, JsonElement? root) source)
        {
            var fill = make(loader);
            if (source.root is not { } root)
            {
                loader._unreadFiles.Add(source.file);
                return;
            }
            var o = new Obj(loader, source.file, "", root);
            fill(o);
            o.Finish();
        }
    }

    private static SingletonEntry Singleton<T>(string file, Func<ContentPack, T> make, Action<ContentLoader, Obj, T>? fill = null, bool first = false)
        where T : class => new(file, loader =>
        {
            var target = make(loader._pack);
            if (target is ContentAsset asset) asset.name = Path.GetFileNameWithoutExtension(file);
            return o =>
            {
                if (fill != null) fill(loader, o, target);
                else loader.FillFields(o, target, requiredByDefault: true);
            };
        }, first);

    private static readonly SingletonEntry[] SingletonTable =
    [
        Singleton(LevelsManagerFile, p => p.levelsManager = new LevelsManager(), static (l, o, a) => l.FillLevelsManager(o, a)),
        Singleton(ViewManagerFile, p => p.viewManager = new ViewManager(), static (l, o, a) => l.FillViewManager(o, a)),
        Singleton(EffectsProcessorFile, p => p.effectsProcessor = new EffectsProcessorAsset()),
        Singleton(GameControllerFile, p => p, static (_, o, pack) => pack.startingAbility = o.Get<AbilityAsset?>("startingAbility", true, null)!),
        Singleton(UnlocksManagerFile, p => p.unlocksManager = new UnlocksManager(), static (l, o, a) => l.FillUnlocksManager(o, a)),
        Singleton(ConfigFile, p => p.config = new Config(), static (l, o, c) => l.FillConfig(o, c), first: true),
        Singleton(PaletteFile, p => p.palette = new Palette()),
        Singleton(DraftManagerFile, p => p.draftManager = new DraftManager(), static (l, o, a) => l.FillDraftManager(o, a)),
        Singleton(DailyConfigFile, p => p.dailyConfig = new DailyConfig(), static (l, o, a) => l.FillDailyConfig(o, a)),
        Singleton(TutorialManagerFile, p => p.tutorialManager = new TutorialManagerAsset(), static (l, o, a) => l.FillTutorialManager(o, a)),
    ];

    /// <summary>
    /// Plain records inside assets (a level's slots, a chapter's energy, a trigger's effects): read by reflection,
    /// then the rule that spans their fields, if any.
    /// </summary>
    private static readonly Dictionary<Type, Action<ContentLoader, Obj, object>?> Records = new()
    {
        [typeof(TriggerEffectBindingAsset)] = null,
        [typeof(LayoutSlotAsset)] = static (l, o, s) => l.CheckSlot(o, (LayoutSlotAsset)s),
        [typeof(FloatingMessage)] = null,
        [typeof(ChapterToHPMap)] = static (_, o, e) => CheckRange(o, "hp", ((ChapterToHPMap)e).hp, 1, MaxShownRank, "the hero's energy"),
    };

    private void CheckSlot(Obj s, LayoutSlotAsset slot)
    {
        CheckSlotPosition(s, slot.position);
        if (slot.type == SlotTypes.Empty) s.Error("type", "slot type Empty cannot be used in a level");
        if (slot.type == SlotTypes.Card && !s.Has("cardAsset")) s.Error("cardAsset", "required field is missing (slot type Card)");
        if (slot.type == SlotTypes.Deck && !s.Has("deckAsset")) s.Error("deckAsset", "required field is missing (slot type Deck)");
    }

    /// <summary>The most points the unlock ladder may cost in all, far below where a total of points would overflow.</summary>
    private const long MaxLadderPoints = 1_000_000_000;

    private void FillLevelsManager(Obj o, LevelsManager a)
    {
        FillFields(o, a, requiredByDefault: true);
        if (o.IsEmptyList("sagaChapters")) o.Error("sagaChapters", "Saga needs at least one chapter");
        if (o.IsEmptyList("sagaLevels")) o.Error("sagaLevels", "Saga needs at least one level");
        // the puzzle lobby shows a set of levels at a time: with no whole set its buttons would open nothing
        if (a.puzzleLevels.Count < LevelsManager.PUZZLE_SET_SIZE && !_kindsByType[typeof(LevelAsset)].incomplete)
            FieldError(o.file, o.FieldPath("puzzleLevels"),
                $"Puzzle needs at least one set of {LevelsManager.PUZZLE_SET_SIZE} levels; {a.puzzleLevels.Count} are listed");
        // every Saga victory is weighed for "Too Easy" unless its level is listed: the list is written out, [] for none
        if (!o.Has("tooEasyLevels")) o.Error("tooEasyLevels", "required field is missing (the Saga levels whose victories do not count for \"Too Easy\"; [] for none)");
    }

    /// <summary>The view catalogue; its curves are easings by name, which the card views would otherwise drop.</summary>
    private void FillViewManager(Obj o, ViewManager a)
    {
        FillFields(o, a, requiredByDefault: true);
        CheckEasing(o, "shoveCurve", a.shoveCurve);
        CheckEasing(o, "spiderCurve", a.spiderCurve);
    }

    private static void CheckEasing(Obj o, string field, string? curve)
    {
        if (curve is null || Enum.IsDefined(typeof(Velmora.Engine.Tweening.Ease), curve)) return;
        o.Error(field, $"no easing named '{curve}' (one of {string.Join(", ", Enum.GetNames(typeof(Velmora.Engine.Tweening.Ease)))})");
    }

    /// <summary>A card name that names no card, unless part of the cards folder could not be walked (reported once already).</summary>
    private void NoSuchCard(string file, string path, string name)
    {
        if (!_kindsByType[typeof(CardAsset)].incomplete) Error(file, path, $"no card named '{name}'");
    }

    private void FillMap(Obj o, CardToCardMapObject a)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in o.Properties("assetsMap", true))
        {
            var path = o.FieldPath("assetsMap") + "." + entry.Name;
            if (!keys.Add(entry.Name))
            {
                Error(o.file, path, $"card '{entry.Name}' is mapped more than once");
                continue;
            }
            if (!TryFind<CardAsset>(entry.Name, out var key))
            {
                NoSuchCard(o.file, path, entry.Name);
                continue;
            }
            if (ReadValue(typeof(CardAsset), entry.Value, o.file, path, out var value))
                a.assetsMap[(CardAsset)key] = (CardAsset)value!;
        }
    }

    private void FillUnlocksManager(Obj o, UnlocksManager a)
    {
        foreach (var step in o.Objects("thresholdRewards", true))
        {
            var level = new UnlocksStructure.UnlockLevel
            {
                threshold = step.Get("threshold", true, 0),
                card = step.Get<CardAsset?>("card", true, null)!,
                ability = step.Get("ability", false, Array.Empty<AbilityAsset>()),
            };
            if (step.Has("threshold") && level.threshold < 1) step.Error("threshold", $"{level.threshold} is out of range (a step costs at least 1 point)");
            step.Finish();
            a.unlocksStructure.thresholdRewards.Add(level);
        }
        // the ladder's points are summed, and a run's points are added to a total capped at that sum
        var cost = a.unlocksStructure.thresholdRewards.Sum(s => (long)s.threshold);
        if (cost > MaxLadderPoints)
            o.Error("thresholdRewards", $"the steps cost {cost} points together; at most {MaxLadderPoints} (a points total must stay a whole number)");
        a.puzzleUnlocks = o.Get("puzzleUnlocks", false, new List<CardAsset>());
        a.mummy = o.Get<CardAsset?>("mummy", false, null);
        a.scarab = o.Get<CardAsset?>("scarab", false, null);
        a.robot = o.Get<CardAsset?>("robot", false, null);
        a.turret = o.Get<CardAsset?>("turret", false, null);
        foreach (var entry in o.Properties("cardIntroductionsMap", false))
        {
            var path = o.FieldPath("cardIntroductionsMap") + "." + entry.Name;
            if (!TryFind<CardAsset>(entry.Name, out var key))
                NoSuchCard(o.file, path, entry.Name);
            else if (ReadValue(typeof(CardAsset[]), entry.Value, o.file, path, out var introduced))
                a.cardIntroductionsMap[(CardAsset)key] = (CardAsset[])introduced!;
        }
    }
}
