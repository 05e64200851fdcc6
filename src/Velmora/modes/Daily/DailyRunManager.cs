using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// One Daily game: the waves of cards that come in beneath the board's columns whenever the hero is out of
/// energy, and the run points the game scores.
/// </summary>
public sealed class DailyRunManager
{
    private const int COLUMNS = 5;
    private const float RARE_CHANCE = 0.01f;
    /// <summary>After this turn a column's last new card may stay away.</summary>
    private const int LATE_TURN = 30;
    private const float LATE_DROP_CHANCE = 0.3f;
    private const float NEW_CARD_RAISE = 0.05f;
    private const float NEW_BLANK_RAISE = 0.02f;
    private const float NUDGE = 0.02f;
    private const float ON_TOP_STEP = 0.4f;
    private const float STEP = EntityService.STACK_STEP;

    private readonly Contexts _contexts;
    private readonly EffectsProcessor _effProc;
    private readonly EntityService _entityService;
    public int waveNumber;
    private List<LevelAsset> _extensions = [];
    private List<LevelAsset> _rareExtensions = [];
    private readonly List<LevelAsset> _emptySlotLevels;
    public bool wasLastEmpty;
    public bool wasRareUsed;

    public DailyRunManager() : this(Contexts.sharedInstance)
    {
    }

    public DailyRunManager(Contexts contexts)
    {
        _contexts = contexts;
        _entityService = EntityService.singleton;
        var refs = contexts.refs;
        _effProc = refs.hasEffectsProcessor ? refs.effectsProcessor.obj : null!;
        _emptySlotLevels = refs.hasLevelsManager ? [.. refs.levelsManager.value.dailyEmptySlotsLevels] : [];
    }

    internal IReadOnlyList<LevelAsset> extensions => _extensions;
    internal IReadOnlyList<LevelAsset> rareExtensions => _rareExtensions;

    private LevelsManager levels => _contexts.refs.levelsManager.value;

    /// <summary>The extension levels of this game: those that place no locked card.</summary>
    public void RefreshExtensions()
    {
        var locked = _contexts.refs.unlocksManager.value.GetLockedCards().Select(c => c.name).ToList();
        _extensions = levels.dailyExtensionsLevels.Where(l => levels.DoInclude(l, locked)).ToList();
        _extensions.Shuffle();
        _rareExtensions = levels.dailyRareExtensions.Where(l => levels.DoInclude(l, locked)).ToList();
    }

    public LevelAsset GetStartingLevel()
    {
        var starting = new List<LevelAsset>(levels.dailyStartingLevels);
        if (starting.Count == 0) throw new InvalidOperationException("The level catalogue lists no Daily starting level");
        starting.Shuffle();
        return starting[0];
    }

    /// <summary>The hero gains the starting energy again and a new wave of cards is queued.</summary>
    public void AddWaveOnHeroZero()
    {
        waveNumber++;
        var hero = _contexts.game.heroEntity!;
        new ChangeRankHeroEffect { modifier = new IntData { value = _contexts.refs.dailyConfig.value.startingHP } }
            .Process(_contexts, hero);
        // queued at the front in this order, the extension runs first, then the slide
        _effProc.EnqueueEffect(new MoveCardsToDelayedPositionEffect(), hero, addToFront: true);
        _effProc.EnqueueEffect(new AddExtensionAtTheBottomDailyEffect(), hero, addToFront: true);
    }

    /// <summary>Chooses the wave's level: one that fills the empty columns, or an ordinary (now and then the rare) one.</summary>
    public void AddCardsBottom()
    {
        var empty = Enumerable.Range(0, COLUMNS).Count(i => _entityService.GetCardsWithPositionX(i).Length == 0);
        if (empty == 0 || wasLastEmpty)
        {
            var r = RandomService.game.Float(0f, 1f);
            LevelAsset? level;
            if (r <= RARE_CHANCE && !wasRareUsed && _rareExtensions.Count > 0)
            {
                level = _rareExtensions[waveNumber % _rareExtensions.Count];
                wasRareUsed = true;
            }
            else level = _extensions.Count > 0 ? _extensions[waveNumber % _extensions.Count] : null;
            if (level is null) Log.Info("No Daily extension level is left for the wave");
            else AddExtensionBottom(level, false);
            wasLastEmpty = false;
        }
        else
        {
            var level = _emptySlotLevels.Count > 0 ? _emptySlotLevels[Math.Min(empty, _emptySlotLevels.Count) - 1] : null;
            if (level is null) Log.Info("No Daily level fills empty columns");
            else AddExtensionBottom(level, true);
            wasLastEmpty = true;
        }
    }

    /// <summary>
    /// Slides each column of an extension level in behind the board's column of the same place (with
    /// <paramref name="withEmpty"/>, the empty columns take the extension's first columns and the others its last).
    /// </summary>
    public void AddExtensionBottom(LevelAsset extension, bool withEmpty)
    {
        var game = _contexts.game;
        var maxY = _contexts.refs.config.value.maxY;
        var slots = _entityService.GetSlots().OrderBy(s => s.position.value.X).ToArray();
        var columns = Enumerable.Range(0, COLUMNS).Select(i => _entityService.GetCardsWithPositionX(i)).ToArray();
        var emptySoFar = 0;
        for (var i = 0; i < COLUMNS; i++)
        {
            var cards = columns[i];
            if (cards.Length == 0) emptySoFar++;
            if (i >= slots.Length) continue;
            var k = !withEmpty ? i : cards.Length == 0 ? emptySoFar - 1 : COLUMNS - 1 - emptySoFar;
            var source = extension.slots.Where(s => MathF.Abs(s.position.X - k) < 0.01f).OrderBy(s => s.position.Y).ToList();
            var slotPos = slots[i].position.value;
            var m = cards.Length == 0 ? 0f : cards.Min(c => c.position.value.Y);

            var created = 0;
            for (var j = 0; j < source.Count; j++)
            {
                if (m - STEP * (j + 1) < maxY) break;
                if (j > 0 && j == source.Count - 1 && game.hasTurnNumber && game.turnNumber.value > LATE_TURN
                    && RandomService.game.Float(0f, 1f) < LATE_DROP_CHANCE) break;
                var slot = source[j];
                GameEntity card;
                if (slot.type == SlotTypes.Card && slot.cardAsset is not null)
                {
                    var asset = _contexts.refs.viewManager.value.GetCardAssetByID(slot.cardAsset.name);
                    card = _entityService.CreateCard(asset, slotPos + new Vector2(0, STEP * NEW_CARD_RAISE), slot.faceUp, 0);
                }
                else
                {
                    card = _entityService.CreateBlankCard(slotPos + new Vector2(0, STEP * NEW_BLANK_RAISE));
                    if (cards.Length == 0) card.isNewFaceUpCard = true;
                }
                card.ReplaceDelayedPositionChange(slotPos - new Vector2(0, STEP * j));
                created++;
            }

            foreach (var card in cards)
            {
                var nudged = card.position.value - new Vector2(0, STEP * NUDGE);
                card.ReplacePosition(nudged);
                card.ReplaceDelayedPositionChange(nudged - new Vector2(0, STEP * created));
                card.isStayOnTop = true;
                card.isSmallPump = true;
            }
        }
    }

    /// <summary>Schedules a new face-down card on every spot high enough for one, one after another.</summary>
    public void AddNewCardsOnTop()
    {
        var maxY = _contexts.refs.config.value.maxY;
        var spots = _entityService.GetLandingCandidates()
            .Select(s => (spot: s, pos: _entityService.GetPositionOnTop(s)))
            .Where(s => s.pos.Y >= maxY)
            .OrderBy(s => s.spot.position.value.X)
            .ToList();
        CreateOneLayer(spots);
    }

    public void CreateOneLayer(List<(GameEntity spot, Vector2 pos)> spots)
    {
        for (var i = 0; i < spots.Count; i++)
        {
            var e = _contexts.game.CreateEntity();
            e.AddDelayedCardCreate(spots[i].spot, spots[i].pos, "", false);
            e.AddCountdown(EffectsTimings.defaultTiming * i * ON_TOP_STEP);
            e.isTimebomb = true;
        }
    }

    /// <summary>The game's run points: the deaths of cards, weighed by how soon the game was won.</summary>
    public int RunPoints
    {
        get
        {
            var coefficient = GetTurnsCoefficient();
            if (coefficient == 0f) return 0;
            var counter = _contexts.game.GetEntityWithGameResource(_effProc.deathCount);
            var deaths = counter is { hasCounter: true } ? counter.counter.value : 0;
            return (int)MathF.Round(coefficient * deaths, MidpointRounding.ToEven);
        }
    }

    /// <summary>5.0 for a win in turn 1, 0.1 less each turn after, never below 1.0; 0 before a win.</summary>
    public float GetTurnsCoefficient()
    {
        var game = _contexts.game;
        if (!game.hasGameOver || game.gameOver.state != GameOverStates.Victory) return 0f;
        var t = game.hasTurnNumber ? game.turnNumber.value : 1;
        var x = Math.Max(0.5, 4.5 - (t - 1) / 10.0);
        return (float)Math.Round(x, 1, MidpointRounding.ToEven) + 0.5f;
    }
}
