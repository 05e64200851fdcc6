/*
 * Turns the callbacks of the game's event systems into text that a test can compare with an
 * expected list. Each callback hands its entity and a short label to Hear, which appends to two
 * parallel lists; some labels also carry a value, such as a rank or a screen. The card callback
 * goes one step further: after recording, it runs an optional hook, so a test can act in the
 * middle of event dispatch.
 */
using System.Numerics;

namespace Velmora.Tests.State.Game;

/// <summary>A listener of many Game events that writes down what it hears, in order.</summary>
sealed class GameRecorder :
    IAnyCardListener, IAnySlotListener, IPositionListener, IFaceUpListener, IRankListener, IAnyRankListener,
    IAnyBlastListener, IAnySoulBlastListener, IAnyFlashTargetListener, IAnyActivationFadeOutListener,
    IActivationListener, IAnyActivationListener, IAnyActivationRemovedListener,
    IAnyTooltipListener, IAnyTooltipRemovedListener, ITooltipListener, ITooltipRemovedListener,
    IFinalBossEntryListener, IAnySlowChainListener, IAnySlowChainRemovedListener, IAnyLastEnergyProcListener,
    IAnyRequestingInputListener, IAnyRequestingInputRemovedListener, IAnyCurrentScreenListener,
    IAnyStalemateRemovedListener, IAnyGameResourceListener
{
    public readonly List<string> log = new();
    /// <summary>
    /// Runs parallel to log: entities[i] is the entity that log[i] was heard for, until a caller
    /// clears just one of the two.
    /// </summary>
    public readonly List<GameEntity> entities = new();

    /// <summary>Called from OnAnyCard, as a view service would link a view to the new card.</summary>
    public Action<GameEntity>? onAnyCard;

    /// <summary>
    /// Adds one entry to both lists per callback, which is what keeps their indices matched.
    /// </summary>
    void Hear(GameEntity entity, string what)
    {
        entities.Add(entity);
        log.Add(what);
    }

    public void OnAnyCard(GameEntity entity, Card obj)
    {
        // Recorded before the hook runs, so events the hook sets off directly land after
        // "AnyCard".
        Hear(entity, "AnyCard");
        onAnyCard?.Invoke(entity);
    }

    public void OnAnySlot(GameEntity entity) => Hear(entity, "AnySlot");
    /// <summary>
    /// Invariant formatting keeps the text equal under every culture: (1.5, 2) gives "Position
    /// &lt;1.5, 2&gt;".
    /// </summary>
    public void OnPosition(GameEntity entity, Vector2 value) => Hear(entity, FormattableString.Invariant($"Position {value}"));
    public void OnFaceUp(GameEntity entity) => Hear(entity, "FaceUp");
    public void OnRank(GameEntity entity, int value) => Hear(entity, "Rank " + value);
    public void OnAnyRank(GameEntity entity, int value) => Hear(entity, "AnyRank " + value);

    /// <summary>
    /// The source and target entities do not reach the log, so two blasts that differ only in those
    /// read the same.
    /// </summary>
    public void OnAnyBlast(GameEntity entity, int value, BlastType type, GameEntity source, GameEntity target) =>
        Hear(entity, "AnyBlast " + value + " " + type);

    public void OnAnySoulBlast(GameEntity entity, Vector2 source, Vector2 target) => Hear(entity, "AnySoulBlast");
    public void OnAnyFlashTarget(GameEntity entity) => Hear(entity, "AnyFlashTarget");
    public void OnAnyActivationFadeOut(GameEntity entity) => Hear(entity, "AnyActivationFadeOut");
    public void OnActivation(GameEntity entity) => Hear(entity, "Activation");
    public void OnAnyActivation(GameEntity entity) => Hear(entity, "AnyActivation");
    public void OnAnyActivationRemoved(GameEntity entity) => Hear(entity, "AnyActivationRemoved");
    public void OnAnyTooltip(GameEntity entity, TooltipType type) => Hear(entity, "AnyTooltip " + type);
    public void OnAnyTooltipRemoved(GameEntity entity) => Hear(entity, "AnyTooltipRemoved");
    public void OnTooltip(GameEntity entity, TooltipType type) => Hear(entity, "Tooltip " + type);
    public void OnTooltipRemoved(GameEntity entity) => Hear(entity, "TooltipRemoved");
    public void OnFinalBossEntry(GameEntity entity, CardAsset boss) => Hear(entity, "FinalBossEntry");

    /// <summary>
    /// The start point is dropped and the bool prints as a capitalised word, as in "AnySlowChain
    /// True".
    /// </summary>
    public void OnAnySlowChain(GameEntity entity, Vector2 start, bool borderHit) =>
        Hear(entity, "AnySlowChain " + borderHit);

    public void OnAnySlowChainRemoved(GameEntity entity) => Hear(entity, "AnySlowChainRemoved");
    public void OnAnyLastEnergyProc(GameEntity entity) => Hear(entity, "AnyLastEnergyProc");
    public void OnAnyRequestingInput(GameEntity entity, InputRequestType inputType) => Hear(entity, "AnyRequestingInput " + inputType);
    public void OnAnyRequestingInputRemoved(GameEntity entity) => Hear(entity, "AnyRequestingInputRemoved");
    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => Hear(entity, "AnyCurrentScreen " + screen);
    public void OnAnyStalemateRemoved(GameEntity entity) => Hear(entity, "AnyStalemateRemoved");
    /// <summary>
    /// Logs the resource by name, as in "AnyGameResource catLife"; an absent name leaves only the
    /// label and its trailing space.
    /// </summary>
    public void OnAnyGameResource(GameEntity entity, GameResource type) => Hear(entity, "AnyGameResource " + type.Name);
}
