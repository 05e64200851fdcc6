/*
 * Runs the Game event systems over small hand-built frames and checks the exact sequence of events
 * a recorder hears. Every test starts from Setup, registers the one recorder as listener, changes
 * components, calls Execute and compares the whole log, so a missing, extra or moved event fails
 * it. The log follows the order in which the systems run, not the order of the changes. That order
 * comes from priority first, then component name, then the order in which a component declares its
 * events.
 */
using System.Numerics;

namespace Velmora.Tests.State.Game;

// What the declared priorities and declaration orders mean to listeners within one frame.
public class GameEventOrderTests
{
    /// <summary>
    /// Builds fresh contexts for each test, so no entity or listener leaks from one to another. The
    /// holder is an entity that carries only listeners, which keeps the Any registrations apart
    /// from the entities whose changes are under test.
    /// </summary>
    static (GameContext game, GameEventSystems events, GameRecorder recorder, GameEntity holder) Setup()
    {
        // The event systems and the returned game context must come from this same instance;
        // systems built on other contexts would not see the test's changes.
        var contexts = new Contexts();
        return (contexts.game, new GameEventSystems(contexts), new GameRecorder(), contexts.game.CreateEntity());
    }

    [Fact]
    public void A_new_card_is_announced_first_so_a_view_linked_then_hears_the_rest_of_the_frame()
    {
        // The card has no listeners of its own when Execute starts. FaceUp and Position can be
        // logged only because AnyCard, at priority -2, runs before them and its callback registers
        // for both in the middle of the same Execute.
        var (game, events, recorder, holder) = Setup();
        holder.AddAnyCardListener(recorder);
        holder.AddAnySlotListener(recorder);
        recorder.onAnyCard = e =>
        {
            e.AddPositionListener(recorder);
            e.AddFaceUpListener(recorder);
        };

        var card = game.CreateEntity();
        card.AddCard(new Card());
        // Position is set before FaceUp but logged after it: both events have priority 0, so the
        // component names decide.
        card.AddPosition(new Vector2(2, -1));
        card.isFaceUp = true;
        game.CreateEntity().isSlot = true;
        events.Execute();

        Assert.Equal(new[] { "AnyCard", "AnySlot", "FaceUp", "Position <2, -1>" }, recorder.log);
    }

    [Fact]
    public void Blasts_come_before_ordinary_events_and_the_late_ones_after_every_other()
    {
        // The changes are made in nearly the reverse of the expected order. SlowChain changes
        // first and is heard last (priority 1), while Blast changes last and is heard first
        // (priority -1). FlashTarget, Position and Rank sit between them at 0.
        var (game, events, recorder, holder) = Setup();
        holder.AddAnyActivationFadeOutListener(recorder);
        holder.AddAnyLastEnergyProcListener(recorder);
        holder.AddAnySlowChainListener(recorder);
        holder.AddAnyFlashTargetListener(recorder);
        holder.AddAnySoulBlastListener(recorder);
        holder.AddAnyBlastListener(recorder);
        var boss = game.CreateEntity();
        boss.AddFinalBossEntryListener(recorder);
        boss.AddPositionListener(recorder);
        boss.AddRankListener(recorder);

        game.ReplaceSlowChain(Vector2.Zero, false);
        game.isLastEnergyProc = true;
        boss.isActivationFadeOut = true;
        boss.AddFinalBossEntry(new CardAsset());
        boss.AddPosition(Vector2.One);
        boss.AddRank(5);
        boss.isFlashTarget = true;
        game.CreateEntity().AddSoulBlast(Vector2.Zero, Vector2.One);
        game.CreateEntity().AddBlast(1, BlastType.Energy, boss, boss);
        events.Execute();

        Assert.Equal(new[]
        {
            "AnyBlast 1 Energy", "AnySoulBlast", "AnyFlashTarget", "Position <1, 1>", "Rank 5",
            "AnyActivationFadeOut", "FinalBossEntry", "AnyLastEnergyProc", "AnySlowChain False",
        }, recorder.log);
    }

    [Fact]
    public void Removals_of_the_activation_marker_and_of_an_input_request_are_heard_before_new_ones()
    {
        // The first frame only sets up the old holders; its log is cleared so that the second
        // Execute is judged alone.
        var (game, events, recorder, holder) = Setup();
        holder.AddAnyActivationListener(recorder);
        holder.AddAnyActivationRemovedListener(recorder);
        holder.AddAnyRequestingInputListener(recorder);
        holder.AddAnyRequestingInputRemovedListener(recorder);
        holder.AddAnySlowChainListener(recorder);
        holder.AddAnySlowChainRemovedListener(recorder);
        var first = game.CreateEntity();
        first.isActivation = true;
        first.AddRequestingInput(InputRequestType.Target);
        var chain = game.CreateEntity();
        chain.AddSlowChain(Vector2.Zero, false);
        events.Execute();
        recorder.log.Clear();

        var second = game.CreateEntity();
        second.AddActivationListener(recorder);
        // Each marker leaves its old entity before the new one receives it, so no two entities
        // hold the same unique component at once.
        first.isActivation = false;
        second.isActivation = true;
        first.RemoveRequestingInput();
        second.AddRequestingInput(InputRequestType.Landing);
        // SlowChain also reports its removal first, but for another reason: AnySlowChainRemoved
        // has the default priority 0 and AnySlowChain has 1. By declaration order alone the
        // addition would come first.
        chain.RemoveSlowChain();
        game.CreateEntity().AddSlowChain(Vector2.One, true);
        events.Execute();

        Assert.Equal(new[]
        {
            "AnyActivationRemoved", "AnyRequestingInputRemoved", "Activation", "AnyActivation",
            "AnyRequestingInput Landing", "AnySlowChainRemoved", "AnySlowChain True",
        }, recorder.log);
    }

    [Fact]
    public void Tooltip_declares_its_any_entity_events_first()
    {
        // The four Tooltip events share priority 0, so only their declaration order separates
        // them. The old tooltip is removed before the new one is added, yet AnyTooltip is still
        // logged ahead of AnyTooltipRemoved.
        var (game, events, recorder, holder) = Setup();
        holder.AddAnyTooltipListener(recorder);
        holder.AddAnyTooltipRemovedListener(recorder);
        var shown = game.CreateEntity();
        shown.AddTooltip(TooltipType.TrailerZoom);
        shown.AddTooltipListener(recorder);
        shown.AddTooltipRemovedListener(recorder);
        events.Execute();
        recorder.log.Clear();

        var next = game.CreateEntity();
        // Only the addition is listened for here, while the removal listener sits on the entity
        // that loses its tooltip. Each self event therefore appears once.
        next.AddTooltipListener(recorder);
        shown.RemoveTooltip();
        next.AddTooltip(TooltipType.InGame);
        events.Execute();

        Assert.Equal(new[] { "AnyTooltip InGame", "AnyTooltipRemoved", "Tooltip InGame", "TooltipRemoved" }, recorder.log);
    }

    [Fact]
    public void Self_events_reach_only_the_changed_entity_and_any_events_every_holder()
    {
        // Rank 1 appears once because b, though listening, did not change. AnyRank 1 appears twice
        // because two entities hold an AnyRank listener.
        var (game, events, recorder, holder) = Setup();
        var a = game.CreateEntity();
        var b = game.CreateEntity();
        a.AddRankListener(recorder);
        b.AddRankListener(recorder);
        holder.AddAnyRankListener(recorder);
        game.CreateEntity().AddAnyRankListener(recorder);

        a.AddRank(1);
        events.Execute();

        Assert.Equal(new[] { "Rank 1", "AnyRank 1", "AnyRank 1" }, recorder.log);
        // Listeners are handed the entity that changed, not the one holding the registration, even
        // for the Any events.
        Assert.All(recorder.entities, e => Assert.Same(a, e));
    }

    [Fact]
    public void Removing_a_unique_component_through_the_context_reports_a_destroyed_holder()
    {
        // Setting the flag through the context creates the entity that holds it, and clearing the
        // flag destroys that entity.
        var (game, events, recorder, holder) = Setup();
        holder.AddAnyStalemateRemovedListener(recorder);
        game.isStalemate = true;
        // The reference is taken while the flag is set, so that the entity passed to the listener
        // can be compared with it after the flag is gone.
        var stalemate = game.stalemateEntity!;
        events.Execute();

        game.isStalemate = false;
        events.Execute();

        // The log is not cleared between the two frames, so the single entry also shows that
        // setting the flag logged nothing for a removal listener.
        Assert.Equal(new[] { "AnyStalemateRemoved" }, recorder.log);
        Assert.Same(stalemate, recorder.entities[0]);
        // The listener receives the same instance, but its components are already gone, so a
        // removal handler cannot read data from it.
        Assert.Empty(stalemate.GetComponents());
    }
}
