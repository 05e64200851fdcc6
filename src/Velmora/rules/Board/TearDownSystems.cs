using Velmora.Ecs;

namespace Velmora;

/// <summary>Drops the marks of a drag in progress.</summary>
public sealed class TearDownInputSystem : ITearDownSystem
{
    private readonly Contexts _contexts;

    public TearDownInputSystem(Contexts contexts) => _contexts = contexts;

    public void TearDown()
    {
        _contexts.input.isDragging = false;
        var dragStart = _contexts.game.dragStartEntity;
        if (dragStart is not null) dragStart.isDragStart = false;
        var dragOver = _contexts.game.dragOverEntity;
        if (dragOver is not null) dragOver.isDragOver = false;
    }
}

/// <summary>Marks every card and slot with a view (every one, when no views are built) for destruction.</summary>
public sealed class TearDownBoardAndCardViewsSystem : ITearDownSystem
{
    private readonly IGroup<GameEntity> _viewed;

    public TearDownBoardAndCardViewsSystem(Contexts contexts, bool views = true) => _viewed = contexts.game.GetGroup(ViewedPieces.Board(views));

    public void TearDown()
    {
        foreach (var e in _viewed.GetEntities()) e.isDestroyed = true;
    }
}

/// <summary>Marks every ability piece with a view (every one, when no views are built) for destruction.</summary>
public sealed class TearDownAbiityViewsSystem : ITearDownSystem
{
    private readonly IGroup<GameEntity> _viewed;

    public TearDownAbiityViewsSystem(Contexts contexts, bool views = true) => _viewed = contexts.game.GetGroup(ViewedPieces.Abilities(views));

    public void TearDown()
    {
        foreach (var e in _viewed.GetEntities()) e.isDestroyed = true;
    }
}

/// <summary>Marks the hero with its view for destruction, except in Endless, where the hero stays from level to level.</summary>
public sealed class TearDownHeroViewSystem : ITearDownSystem
{
    private readonly Contexts _contexts;
    private readonly IGroup<GameEntity> _viewed;

    public TearDownHeroViewSystem(Contexts contexts, bool views = true)
    {
        _contexts = contexts;
        _viewed = contexts.game.GetGroup(ViewedPieces.Hero(views));
    }

    public void TearDown()
    {
        var game = _contexts.game;
        if (game.hasGameMode && game.gameMode.mode == GameModes.Endless) return;
        foreach (var e in _viewed.GetEntities()) e.isDestroyed = true;
    }
}

/// <summary>Marks every effect entity for destruction, moves the phase to WrapUp and drops the fight cache.</summary>
public sealed class TearDownAllEffectsAndStatusesSystem : ITearDownSystem
{
    private readonly Contexts _contexts;
    private readonly IGroup<GameEntity> _effects;

    public TearDownAllEffectsAndStatusesSystem(Contexts contexts)
    {
        _contexts = contexts;
        _effects = contexts.game.GetGroup(GameMatcher.Effect);
    }

    public void TearDown()
    {
        foreach (var e in _effects.GetEntities()) e.isDestroyed = true;
        var game = _contexts.game;
        if (game.hasGamePhase) game.ReplaceGamePhase(GamePhases.WrapUp);
        if (game.hasCombatCache) game.RemoveCombatCache();
    }
}
