using System.Reflection;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Every named clip of the game and the per-card clip tables, reached through the Sound context's sound bank.
/// <see cref="Synthesise"/> builds the shipped bank: each clip is made from its name when the game starts.
/// </summary>
public sealed class SoundBankAsset
{
    public AudioClip silence, touch, dropReturn, immobileChains, arrowDragStart, arrowDropReturn, cardFlip, energyPickUp,
        genericHeroAbility, energyShot, heroMove, loadNext, playerInput;

    public List<AudioClip> genericAttacks = [];

    public AudioClip genericActivation, hourglassActivation, slotTakeover, deathExplosion, ghostFadeDeath, ratsSummon,
        wolfHowl, trollRegenerate, berserkActivation, doppelgangerChange, vampireFlight, vampireSuck, stepOnSpike,
        leprechaunEscape, kingsCall, goblinHide, soulBlast, dryadHurricane, angelActivation, cannonShot, dovePeaceStart,
        dovePeaceTake, gingerbreadSnack, zoomIn, zoomOut, draftStartSlide, draftMoveToRemove, draftPick,
        draftPickWithRemove, buttonMainMenu, buttonPlayNextGold, tutorialTipIn, tutorialTipOut, charactersFadeIn,
        pointsAreaFadeIn, pointsTallyIn, pointsChange, pointsReachProgressBar, pointsMassShow, cardRewardMoveIn,
        cardFlipReveal, gameOverWin, gameOverLoss, winTransition;

    // keyed by card name
    public Dictionary<string, AudioClip> uniqueAttacks = new(), loudAttacks = new(), uniqueDeaths = new(),
        uniqueActivations = new(), additionalActivations = new();

    /// <summary>From a clip's name to the name of the channel that plays it; other clips play on the default channel.</summary>
    public Dictionary<string, string> fileToFolderMap = new();

    public const string InterfaceChannel = "Interface";
    public const string JinglesChannel = "Jingles";

    static FieldInfo[]? _clipFields;

    /// <summary>The named clip fields, in declaration order.</summary>
    internal static FieldInfo[] ClipFields =>
        _clipFields ??= DeclarationOrder.Of(typeof(SoundBankAsset).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)));

    /// <summary>Whether the bank has a named clip of this name.</summary>
    public static bool HasClipNamed(string name) => ClipFields.Any(f => f.Name == name);

    /// <summary>The named clip of this name, or null.</summary>
    public static AudioClip? ClipNamed(SoundBankAsset bank, string name) =>
        ClipFields.FirstOrDefault(f => f.Name == name)?.GetValue(bank) as AudioClip;

    /// <summary>Every clip of the bank once: the named ones, the generic attacks and the table entries.</summary>
    public IEnumerable<AudioClip> AllClips()
    {
        var seen = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var f in ClipFields)
            if (f.GetValue(this) is AudioClip c && seen.Add(c)) yield return c;
        foreach (var table in new[] { genericAttacks.AsEnumerable(), uniqueAttacks.Values, loudAttacks.Values, uniqueDeaths.Values,
                     uniqueActivations.Values, additionalActivations.Values })
        foreach (var c in table)
            if (seen.Add(c)) yield return c;
    }

    // Which cards have sounds of their own: card name to the named clip it uses, or null for a clip made for it.
    static readonly (string card, string? clip)[] Attacks =
    [
        ("bear", null), ("boar", null), ("knight", null), ("dragonslayer", null), ("werewolf", null), ("kraken", null),
        ("vampire", "vampireSuck"), ("demon", null), ("panther", null), ("swordsman", null),
    ];

    static readonly string[] LoudAttacks = ["bear", "knight", "dragonslayer", "kraken"];

    static readonly (string card, string? clip)[] Deaths =
    [
        ("glassGolem", null), ("vampire", "vampireFlight"), ("kraken", null), ("reaper", "ghostFadeDeath"), ("demon", null),
        ("gingerbreadman", "gingerbreadSnack"),
    ];

    static readonly (string card, string? clip)[] Activations =
    [
        ("fairy", null), ("necromancer", null), ("reaper", "soulBlast"), ("illusionist", null), ("doppelganger", "doppelgangerChange"),
        ("vampire", "vampireSuck"), ("lepricon", "leprechaunEscape"), ("goblin", "goblinHide"), ("rat", "ratsSummon"),
        ("werewolf", "wolfHowl"), ("gingerbreadman", "gingerbreadSnack"), ("spike", "stepOnSpike"), ("dove", "dovePeaceStart"),
        ("porcupine", "stepOnSpike"), ("knight", "kingsCall"), ("blank", "silence"), ("goalAlien", "silence"),
    ];

    static readonly string[] AdditionalActivations = ["fairy", "necromancer", "werewolf", "rat"];

    static readonly string[] InterfaceClips =
    [
        "zoomIn", "zoomOut", "draftStartSlide", "draftMoveToRemove", "draftPick", "draftPickWithRemove", "buttonMainMenu",
        "buttonPlayNextGold", "tutorialTipIn", "tutorialTipOut", "charactersFadeIn", "pointsAreaFadeIn", "pointsTallyIn",
        "pointsChange", "pointsReachProgressBar", "pointsMassShow", "cardRewardMoveIn", "cardFlipReveal",
    ];

    static readonly string[] JingleClips = ["gameOverWin", "gameOverLoss", "winTransition"];

    /// <summary>The game's bank: every clip synthesised from its name, the same on every run.</summary>
    public static SoundBankAsset Synthesise()
    {
        var bank = new SoundBankAsset();

        // every clip to make, by name; each is independent of the others, so they are made side by side
        var names = new List<string>();
        names.AddRange(ClipFields.Select(f => f.Name));
        for (var i = 1; i <= 3; i++) names.Add("genericAttack" + i);
        names.AddRange(Attacks.Where(a => a.clip == null).Select(a => "attack_" + a.card));
        names.AddRange(LoudAttacks.Select(c => "loudAttack_" + c));
        names.AddRange(Deaths.Where(a => a.clip == null).Select(a => "death_" + a.card));
        names.AddRange(Activations.Where(a => a.clip == null).Select(a => "activation_" + a.card));
        names.AddRange(AdditionalActivations.Select(c => "extraActivation_" + c));
        var clips = new AudioClip[names.Count];
        Parallel.For(0, names.Count, i => clips[i] = SoundRecipes.Make(names[i]));
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++) byName[names[i]] = clips[i];

        foreach (var f in ClipFields) f.SetValue(bank, byName[f.Name]);
        for (var i = 1; i <= 3; i++) bank.genericAttacks.Add(byName["genericAttack" + i]);

        AudioClip Own(string prefix, string card, string? clip) => byName[clip ?? prefix + card];

        foreach (var (card, clip) in Attacks) bank.uniqueAttacks[card] = Own("attack_", card, clip);
        foreach (var card in LoudAttacks) bank.loudAttacks[card] = byName["loudAttack_" + card];
        foreach (var (card, clip) in Deaths) bank.uniqueDeaths[card] = Own("death_", card, clip);
        foreach (var (card, clip) in Activations) bank.uniqueActivations[card] = Own("activation_", card, clip);
        foreach (var card in AdditionalActivations) bank.additionalActivations[card] = byName["extraActivation_" + card];

        foreach (var name in InterfaceClips) bank.fileToFolderMap[name] = InterfaceChannel;
        foreach (var name in JingleClips) bank.fileToFolderMap[name] = JinglesChannel;
        return bank;
    }
}
