namespace Velmora;

/// <summary>
/// Decides which goal-alien conversions of a level yield a hero ability, with a chance that grows over levels
/// without a drop, and picks the ability from the chapter's pool. One instance lives for the whole process.
/// </summary>
public sealed class AbilitiesManager
{
    /// <summary>The chance added per planned level.</summary>
    public const float perLevelP = 0.4f;
    /// <summary>Chapter whose set-up gives the pool outside Saga.</summary>
    private const int OTHER_MODES_CHAPTER = 100;
    private const float HELD_REMOVAL_CHANCE = 0.66f;

    private readonly Contexts _contexts;
    private readonly RandomService _rnd;
    private List<AbilityAsset> _pool = [];
    private List<bool> _pickUpOrder = [];
    private float _currentP;

    public AbilitiesManager() : this(Contexts.sharedInstance)
    {
    }

    public AbilitiesManager(Contexts contexts)
    {
        _contexts = contexts;
        _rnd = RandomService.game;
        _currentP = 0f;
    }

    internal float currentP => _currentP;
    internal IReadOnlyList<bool> pickUpOrder => _pickUpOrder;

    private GameModes mode => _contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None;

    /// <summary>Plans the ability drops of the loaded level.</summary>
    public AbilitiesManager Refresh()
    {
        _pool = GetPool();
        if (mode == GameModes.Daily)
        {
            _pickUpOrder = [true, true, false, false];
            _pickUpOrder.Shuffle();
            return this;
        }

        var goalAlien = _contexts.refs.effectsProcessor.obj.goalAlien.name;
        var n = _contexts.refs.loadedLevel.asset.slots
            .Count(s => s.type == SlotTypes.Card && s.cardAsset is not null && s.cardAsset.name == goalAlien);
        if (n == 0 || _pool.Count == 0)
        {
            _pickUpOrder = [];
            return this;
        }

        _currentP = _currentP < perLevelP ? perLevelP : _currentP + perLevelP;
        _pickUpOrder = Enumerable.Repeat(false, n).ToList();
        var r = _rnd.Float(0f, 1f);
        for (var i = 0; i < n && r < _currentP; i++)
        {
            _pickUpOrder[i] = true;
            _currentP -= 1f;
            r = _rnd.Float(0f, 1f);
        }
        _pickUpOrder.Shuffle();
        return this;
    }

    /// <summary>The ability one goal-alien conversion yields, or null for none.</summary>
    public AbilityAsset? GetRewardAbility()
    {
        if (_pickUpOrder.Count > 0)
        {
            var drop = _pickUpOrder[0];
            _pickUpOrder.RemoveAt(0);
            return drop ? GetAbilityFromPool() : null;
        }
        if (mode == GameModes.Daily) Refresh();
        return null;
    }

    /// <summary>One ability of the pool, abilities the hero holds mostly left out.</summary>
    public AbilityAsset GetAbilityFromPool()
    {
        _pool = GetPool();
        TrimPool();
        if (_pool.Count == 0)
            throw new InvalidOperationException("No hero ability to pick: the chapter set-up lists none for this chapter");
        _pool.Shuffle();
        return _pool[0];
    }

    /// <summary>The pool of the current mode and chapter, as a new list.</summary>
    public List<AbilityAsset> GetPool()
    {
        var levels = _contexts.refs.levelsManager.value;
        return levels.GetAbilities(mode == GameModes.Saga ? _contexts.refs.sagaChapterN : OTHER_MODES_CHAPTER);
    }

    /// <summary>Each held ability leaves the pool with chance 0.66 per piece; an emptied pool starts over full.</summary>
    public void TrimPool()
    {
        foreach (var held in EntityService.singleton.GetAcquiredAbilityAssets())
        {
            var i = _pool.FindIndex(a => a.name == held.name);
            if (i >= 0) _pool.RemoveWithChance(i, HELD_REMOVAL_CHANCE);
        }
        if (_pool.Count == 0) _pool = GetPool();
    }
}
