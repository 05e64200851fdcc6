/*
 * Decides when a level is won or lost and what follows from that. The win condition is fixed on
 * turn 1 and selects which victory check may act; card deaths, entry into the main phase and idle
 * moments of the queue then trigger the checks. An outcome is a new entity with a GameOver
 * component, and the checks test hasGameOver first so that a second one is not added. That
 * component in turn shuts off input and takes down the stalemate flag, which is a warning only and
 * ends nothing.
 */
using Velmora.Ecs;

namespace Velmora;

// How a level ends: the win condition of its first turn, the two victory checks, the energy defeat of
// Saga and Endless, the end of input and the stalemate warning.

/// <summary>Goal cards on the first turn make a NoGold level (never in Daily); every other level is won by clearance.</summary>
public sealed class DetermineWinConditionSystem : GameReactiveSystem
{
    public DetermineWinConditionSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.TurnNumber);

    /// <summary>
    /// Later turns leave the condition alone, so a level whose goal cards have all died stays
    /// NoGold.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasTurnNumber && entity.turnNumber.value == 1;

    protected override void Execute(List<GameEntity> entities)
    {
        var hasGoals = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Goal)).count > 0;
        // Replace works whether or not a condition is already set.
        game.ReplaceWinCondition(!TurnFlow.IsMode(game, GameModes.Daily) && hasGoals ? WinConditions.NoGold : WinConditions.Clearance);
    }
}

/// <summary>Saga and Endless: a hero without energy on an idle board in the main phase loses the level.</summary>
public sealed class GameOverOnHeroZeroRankSystem : GameReactiveSystem
{
    public GameOverOnHeroZeroRankSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    /// <summary>
    /// The entity only signals that the queue was raised; the decision rests on the shared game
    /// state. Waiting for an idle board lets queued effects change the hero's energy before it is
    /// judged.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        (TurnFlow.IsMode(game, GameModes.Saga) || TurnFlow.IsMode(game, GameModes.Endless))
        && TurnFlow.IsPhase(game, GamePhases.Main) && TurnFlow.IsIdle(game) && !game.hasGameOver;

    protected override void Execute(List<GameEntity> entities)
    {
        // The hero's rank is its energy: at 1 play goes on, at 0 or below the level is lost. A
        // missing hero or one without a rank loses nothing.
        if (game.heroEntity is { hasRank: true } hero && hero.rank.value <= 0)
            game.CreateEntity().AddGameOver(GameOverStates.OutOfEnergy);
    }
}

/// <summary>
/// The clearance rule shared by the two systems below, one run by deaths and one by the main phase.
/// Both ask Applies in their filter before they call Check.
/// </summary>
static class Clearance
{
    /// <summary>Victory when every card left is friendly, gold, or benign face up at exactly 0.</summary>
    public static void Check(Contexts contexts)
    {
        var p = contexts.refs.effectsProcessor.obj;
        // One card that fails all three tests blocks the victory: a benign card at 2, or at 0 but
        // face down, still counts as uncleared unless it is friendly or gold. An empty list passes
        // All and so counts as cleared.
        var cleared = EntityService.singleton.GetAllCards().All(c =>
            (c.isBenign && c.isFaceUp && c.hasRank && c.rank.value == 0)
            || c.isFriendly
            || (c.hasSuit && p.gold.Equals(c.suit.value)));
        if (cleared && !contexts.game.hasGameOver) contexts.game.CreateEntity().AddGameOver(GameOverStates.Victory);
    }

    /// <summary>
    /// False until a win condition is set, and the hasWinCondition test must come before the value
    /// is read.
    /// </summary>
    public static bool Applies(GameContext game) =>
        !game.hasGameOver && game.hasWinCondition && game.winCondition.value == WinConditions.Clearance;
}

/// <summary>
/// Looks at the whole board again after a card dies. Changes that clear a card without a death,
/// such as a benign card reaching 0, are caught by the check on entering the main phase.
/// </summary>
public sealed class CheckClearanceSystem : GameReactiveSystem
{
    public CheckClearanceSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Dead);

    protected override bool Filter(GameEntity entity) => entity.hasCard && Clearance.Applies(game);

    protected override void Execute(List<GameEntity> entities) => Clearance.Check(_contexts);
}

/// <summary>The clearance check on entering the main phase.</summary>
public sealed class CheckClearanceWhenEnterMain : GameReactiveSystem
{
    public CheckClearanceWhenEnterMain(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) =>
        entity.hasGamePhase && entity.gamePhase.phase == GamePhases.Main && Clearance.Applies(game);

    protected override void Execute(List<GameEntity> entities) => Clearance.Check(_contexts);
}

/// <summary>A NoGold level is won when no live goal card is left, tested when a gold card dies.</summary>
public sealed class CheckNoGoldSystem : GameReactiveSystem
{
    public CheckNoGoldSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Dead);

    /// <summary>
    /// The suit comes from the card's own definition here, while Clearance compares the entity's
    /// current suit component.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasCard && processor.gold.Equals(entity.card.obj.suit)
        && game.hasWinCondition && game.winCondition.value == WinConditions.NoGold;

    protected override void Execute(List<GameEntity> entities)
    {
        // Dead goals are left out because the entity that raised this trigger can still be in the
        // group. With two goals of which one has just died the count is 1 and play goes on.
        var goalsLeft = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.Goal).NoneOf(GameMatcher.Hero, GameMatcher.Dead)).count;
        if (goalsLeft == 0 && !game.hasGameOver) game.CreateEntity().AddGameOver(GameOverStates.Victory);
    }
}

/// <summary>
/// Runs for victory and defeat alike. AllowInputWhenEnterMain tests hasGameOver, so it does not
/// switch input back on afterwards.
/// </summary>
public sealed class DisableInputOnGameOverSystem : GameReactiveSystem
{
    public DisableInputOnGameOverSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GameOver);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities) => _contexts.input.isAllowInput = false;
}

/// <summary>On entering the main phase, warns when no useful move is left.</summary>
public sealed class CheckStalemateWhenEnterMainSystem : GameReactiveSystem
{
    public CheckStalemateWhenEnterMainSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    /// <summary>
    /// Without a loaded level the check runs. With one, it is skipped when sagaLevelN is 0 or when
    /// the tutorial manager exempts the level; a missing manager exempts none.
    /// </summary>
    protected override bool Filter(GameEntity entity)
    {
        if (!entity.hasGamePhase || entity.gamePhase.phase != GamePhases.Main || game.hasGameOver) return false;
        var refs = _contexts.refs;
        if (!refs.hasLoadedLevel) return true;
        return refs.sagaLevelN != 0 && !(refs.hasTutorialManager && refs.tutorialManager.value.IsStalemateFreeLevel(refs.loadedLevel.asset));
    }

    protected override void Execute(List<GameEntity> entities)
    {
        var level = _contexts.refs.hasLoadedLevel ? _contexts.refs.loadedLevel.asset : null;
        // Boss levels get no warning, and a flag still up is lowered. A null level falls through
        // to the normal check.
        if (level?.levelBoss != null)
        {
            SetStalemate(false);
            return;
        }

        var open = entityService.GetFaceUpUncoveredCards().ToList();
        // Guards open[0] below, and All, which would be true for an empty list and report a
        // stalemate.
        if (open.Count == 0) return;
        if (open.All(c => c.isMagicImmunity)) return;

        var freeSlots = entityService.GetSlots().Count(s => !s.isCovered);
        // If the first card has no suit this is null, but oneSuit then fails on that card's
        // hasSuit before anything is compared.
        var firstSuit = open[0].hasSuit ? open[0].suit.value : null;
        var oneSuit = open.All(c => c.hasSuit && c.suit.value.Equals(firstSuit));
        // With one suit showing, a move must at least bring up another card. That fails if no slot
        // is free, or if the open cards are all there are besides goals. Four open out of six with
        // a free slot is no stalemate here; four out of four is.
        if (oneSuit && (freeSlots == 0 || open.Count == entityService.GetAllButGoalCards().Count()))
        {
            SetStalemate(true);
            return;
        }

        // Otherwise only a board whose open cards are all immobile is stuck. The false result
        // matters too, since it clears an earlier warning.
        SetStalemate(open.All(c => c.isImmobile));
    }

    void SetStalemate(bool value) => game.isStalemate = value;
}

/// <summary>
/// CheckStalemateWhenEnterMainSystem refuses to run once the game is over, so it does not raise the
/// flag again after this.
/// </summary>
public sealed class DisableStalemateOnGameOverSystem : GameReactiveSystem
{
    public DisableStalemateOnGameOverSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GameOver);

    protected override bool Filter(GameEntity entity) => game.isStalemate;

    protected override void Execute(List<GameEntity> entities) => game.isStalemate = false;
}

/// <summary>
/// Listens to the input context, hence the plain ReactiveSystem base and its own reference to the
/// contexts. Either restart button lowers the flag, so the warning does not carry over into the new
/// attempt.
/// </summary>
public sealed class DisableStalemateOnRestartSystem : ReactiveSystem<InputEntity>
{
    readonly Contexts _contexts;

    public DisableStalemateOnRestartSystem(Contexts contexts) : base(contexts.input) => _contexts = contexts;

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.RestartInGamePressed.Added(), InputMatcher.RestartFailScreenPressed.Added());

    protected override bool Filter(InputEntity entity) => _contexts.game.isStalemate;

    protected override void Execute(List<InputEntity> entities) => _contexts.game.isStalemate = false;
}
