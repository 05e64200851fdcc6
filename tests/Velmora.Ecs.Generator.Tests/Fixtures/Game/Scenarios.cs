/*
 * Exercises the generated API of the sample model at run time, covering listeners, events, cleanup
 * and the entity index. Each method of Scenarios builds its own Contexts, registers listeners,
 * changes entities, and calls Execute on the event systems, and in some cases Cleanup, to play a
 * frame. Changes are made first and callbacks are logged when Execute runs, so the place of each
 * Execute call decides what falls into one frame. Most scenarios return the log or a row of
 * booleans as one string for comparison; the last returns a byte count.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Sample.Rules;

/// <summary>Records every callback it receives as one line.</summary>
public sealed class Recorder :
    IRankListener, IAnyRankListener, IDeadListener, IDeadRemovedListener, ICoveredListener, ICoveredRemovedListener,
    IAnyGameOverListener, IAnyGameOverRemovedListener, IAnyBlastListener, IAnyFlashTargetListener,
    IAnyElevatedAddedOrRemovedListener, IElevatedAddedOrRemovedListener, IAnyGamePhaseListener
{
    readonly string _name;
    /// <summary>
    /// The list belongs to the caller and may be shared by several recorders, which then show the
    /// order of calls across them.
    /// </summary>
    readonly List<string> _log;

    public Recorder(string name, List<string> log)
    {
        _name = name;
        _log = log;
    }

    /// <summary>
    /// Lets a scenario act in the middle of an event run. Only OnAnyRank calls it, after logging
    /// its own line.
    /// </summary>
    public Action<GameEntity>? onRank;

    void Add(string text) => _log.Add(_name + ":" + text);

    public void OnRank(GameEntity entity, int value) => Add("Rank " + entity.creationIndex + " " + value);
    public void OnAnyRank(GameEntity entity, int value)
    {
        Add("AnyRank " + entity.creationIndex + " " + value);
        onRank?.Invoke(entity);
    }
    public void OnDead(GameEntity entity) => Add("Dead " + entity.creationIndex);
    public void OnDeadRemoved(GameEntity entity) => Add("DeadRemoved " + entity.creationIndex);
    public void OnCovered(GameEntity entity) => Add("Covered " + entity.creationIndex);
    public void OnCoveredRemoved(GameEntity entity) => Add("CoveredRemoved " + entity.creationIndex);
    public void OnAnyGameOver(GameEntity entity, int state) => Add("AnyGameOver " + state);
    /// <summary>
    /// Logs the component count and isEnabled to show what state the entity is in when the removal
    /// is told.
    /// </summary>
    public void OnAnyGameOverRemoved(GameEntity entity) => Add("AnyGameOverRemoved " + entity.GetComponents().Length + " " + entity.isEnabled);
    /// <summary>
    /// A null source is logged as a dash, so a blast without one still gives a full line.
    /// </summary>
    public void OnAnyBlast(GameEntity entity, int value, GameEntity? source, string label) => Add("AnyBlast " + value + " " + (source?.creationIndex.ToString() ?? "-") + " " + label);
    public void OnAnyFlashTarget(GameEntity entity) => Add("AnyFlashTarget " + entity.creationIndex);
    /// <summary>
    /// Reads the flag at the time of the call, not at the time of the change.
    /// </summary>
    public void OnAnyElevatedAddedOrRemoved(GameEntity entity) => Add("AnyElevated " + entity.isElevated);
    public void OnElevatedAddedOrRemoved(GameEntity entity) => Add("Elevated " + entity.isElevated);
    public void OnAnyGamePhase(GameEntity entity, GamePhases phase) => Add("AnyGamePhase " + phase);
}

/// <summary>Listens without allocating, for the allocation checks.</summary>
public sealed class Counter : IRankListener, IAnyRankListener
{
    /// <summary>
    /// Counts both callbacks together. Raising an int allocates nothing, whereas Recorder builds a
    /// string on each call and would spoil the measurement.
    /// </summary>
    public int calls;
    public void OnRank(GameEntity entity, int value) => calls++;
    public void OnAnyRank(GameEntity entity, int value) => calls++;
}

/// <summary>Listens in two contexts, some Self and some Any, and registers itself with the generated calls only.</summary>
public sealed class SelfRegistered : IRankListener, IDeadListener, IDeadRemovedListener, IAnyRankListener, IAnyAllowInputListener
{
    public readonly List<string> log = new();
    public void OnRank(GameEntity entity, int value) => log.Add("Rank " + value);
    public void OnDead(GameEntity entity) => log.Add("Dead");
    public void OnDeadRemoved(GameEntity entity) => log.Add("DeadRemoved");
    public void OnAnyRank(GameEntity entity, int value) => log.Add("AnyRank " + value);
    public void OnAnyAllowInput(InputEntity entity) => log.Add("AnyAllowInput");
}

public static class Scenarios
{
    /// <summary>
    /// Registers one object through the generated bulk calls and records both what those calls
    /// return and how many entities they add.
    /// </summary>
    public static string GeneratedRegistration()
    {
        var contexts = new Contexts();
        var game = new GameEventSystems(contexts);
        var input = new InputEventSystems(contexts);
        var l = new SelfRegistered();
        var e = contexts.game.CreateEntity();
        var self = e.AddSelfListeners(l);
        // The counts before and after AddAnyListeners give the number of holder entities it
        // creates in each context. They are taken after e exists, so e is not included.
        var gameBefore = contexts.game.count;
        var inputBefore = contexts.input.count;
        var any = contexts.AddAnyListeners(l);
        var holders = (contexts.game.count - gameBefore) + " " + (contexts.input.count - inputBefore);
        // A plain object implements no listener interface. The context's count is read after the
        // call, so it would show an entity created for nothing.
        var none = contexts.AddAnyListeners(new object()) + " " + contexts.game.count;
        e.AddRank(3);
        e.isDead = true;
        contexts.input.isAllowInput = true;
        game.Execute();
        input.Execute();
        e.isDead = false;
        // Only isDead has changed since the last run, so anything but the removal in this part of
        // the log would be a repeat.
        game.Execute();
        return self + " " + any + " " + holders + " " + none + "|" + string.Join("|", l.log);
    }

    /// <summary>
    /// Shows how replaces map to callbacks: an equal value, a run with no change, and two replaces
    /// before one run.
    /// </summary>
    public static string ReplaceWithEqualValueNotifiesAgain()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var e = contexts.game.CreateEntity();
        e.AddRankListener(new Recorder("a", log));
        e.AddRank(3);
        events.Execute();
        e.ReplaceRank(3);
        events.Execute();
        // Nothing changes between these two calls, so a second line for the value 3 would mean
        // that an event was delivered twice.
        events.Execute();
        e.ReplaceRank(4);
        // The values 4 and 5 fall into the same frame, so the log shows whether the listener hears
        // of both or only of the last.
        e.ReplaceRank(5);
        events.Execute();
        return string.Join("|", log);
    }

    /// <summary>
    /// Sets and clears a flag twice in a row, so that the second, empty assignment would show up as
    /// an extra line.
    /// </summary>
    public static string FlagSetTwiceRaisesOnce()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var e = contexts.game.CreateEntity();
        var r = new Recorder("a", log);
        e.AddDeadListener(r);
        e.AddDeadRemovedListener(r);
        e.isDead = true;
        e.isDead = true;
        events.Execute();
        e.isDead = false;
        e.isDead = false;
        events.Execute();
        // set and cleared within one frame: only the removal is told
        e.isDead = true;
        e.isDead = false;
        events.Execute();
        return string.Join("|", log);
    }

    public static string AnyEventsReachEveryHolder()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var a = new Recorder("a", log);
        var b = new Recorder("b", log);
        var holder1 = contexts.game.CreateEntity();
        var holder2 = contexts.game.CreateEntity();
        holder1.AddAnyRankListener(a);
        // Adds the same listener twice on purpose; a stored duplicate would show as two lines for
        // one change.
        holder1.AddAnyRankListener(a);
        holder2.AddAnyRankListener(b);
        var card = contexts.game.CreateEntity();
        card.AddRank(7);
        events.Execute();
        // One removal has to undo both adds above, otherwise the listener a would still log the
        // value 8.
        holder1.RemoveAnyRankListener(a);
        card.ReplaceRank(8);
        events.Execute();
        // Sorting takes the order in which holders are visited out of the result. Ordinal
        // comparison keeps it the same under every culture.
        return string.Join("|", log.OrderBy(x => x, StringComparer.Ordinal));
    }

    public static string ListenerAddedDuringCallbackWaitsForNextEntity()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var holder = contexts.game.CreateEntity();
        var late = new Recorder("late", log);
        var first = new Recorder("first", log);
        var added = false;
        // Runs inside the event run for c1 or c2 and adds a listener to the very holder being
        // notified. The added guard keeps it to a single registration, as the callback comes once
        // per ranked entity.
        first.onRank = _ =>
        {
            if (added) return;
            added = true;
            holder.AddAnyRankListener(late);
        };
        holder.AddAnyRankListener(first);
        var c1 = contexts.game.CreateEntity();
        var c2 = contexts.game.CreateEntity();
        c1.AddRank(1);
        c2.AddRank(2);
        // Both ranks wait for this one run, so the second entity is handled after the listener
        // list has changed. The log shows from which entity on the late listener is called.
        events.Execute();
        return string.Join("|", log);
    }

    public static string RemovalsAndDestruction()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var r = new Recorder("a", log);
        contexts.game.CreateEntity().AddAnyGameOverListener(r);
        contexts.game.CreateEntity().AddAnyGameOverRemovedListener(r);
        // Works through the context, with no entity made for it beforehand, as GameOver is unique.
        contexts.game.ReplaceGameOver(2);
        // Runs before the removal so that the two changes fall into separate frames; in one frame,
        // the add would be gone by the time events are raised.
        events.Execute();
        contexts.game.RemoveGameOver();
        events.Execute();
        return string.Join("|", log);
    }

    public static string AddedOrRemoved()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var log = new List<string>();
        var r = new Recorder("a", log);
        // The same recorder listens on a separate holder for Any and on the entity itself for
        // Self, so each change should log one line of each kind.
        contexts.game.CreateEntity().AddAnyElevatedAddedOrRemovedListener(r);
        var e = contexts.game.CreateEntity();
        e.AddElevatedAddedOrRemovedListener(r);
        e.isElevated = true;
        events.Execute();
        e.isElevated = false;
        events.Execute();
        return string.Join("|", log);
    }

    /// <summary>
    /// Plays a whole frame with events and cleanup, then a second one, and joins the three results
    /// with #.
    /// </summary>
    public static string CleanupFrame()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var cleanup = new GameCleanupSystems(contexts);
        var log = new List<string>();
        var r = new Recorder("a", log);
        contexts.game.CreateEntity().AddAnyBlastListener(r);
        contexts.game.CreateEntity().AddAnyFlashTargetListener(r);
        var card = contexts.game.CreateEntity();
        card.AddRank(1);
        var blast = contexts.game.CreateEntity();
        blast.AddBlast(5, card, "hit");
        card.isFlashTarget = true;
        card.AddTriggered(2);
        contexts.game.isCheckReview = true;
        // Kept in a local because the entity can no longer be reached through the context once
        // cleanup has destroyed it.
        var review = contexts.game.checkReviewEntity!;
        // A second component makes destroying the entity differ from merely removing the flag;
        // card, whose marks only remove components, carries a Rank for the same reason.
        review.AddRank(9);
        // Events must run before cleanup, which takes away the very components that the listeners
        // are told about.
        events.Execute();
        cleanup.Cleanup();
        // The first log is joined into a string here, so the later Clear does not lose it.
        var result = string.Join("|", log) + "#" +
                     blast.isEnabled + " " + card.isEnabled + " " + card.isFlashTarget + " " + card.hasTriggered + " " + card.hasRank + " " +
                     review.isEnabled + " " + contexts.game.isCheckReview;
        // a flag set again in a later frame raises its event again
        log.Clear();
        card.isFlashTarget = true;
        events.Execute();
        cleanup.Cleanup();
        return result + "#" + string.Join("|", log);
    }

    /// <summary>
    /// Walks one entity through the index: added, replaced by an equal key, replaced by another
    /// key, destroyed. Every lookup uses a new GameResource, so a hit proves comparison by name and
    /// not by reference. The lookups depend on the state at that point and must stay in order.
    /// </summary>
    public static string GameResourceIndex()
    {
        var contexts = new Contexts();
        var counter = contexts.game.CreateEntity();
        counter.AddGameResource(new GameResource("phoenix"));
        var found = contexts.game.GetEntityWithGameResource(new GameResource("phoenix")) == counter;
        var missing = contexts.game.GetEntityWithGameResource(new GameResource("cat")) == null;
        counter.ReplaceGameResource(new GameResource("phoenix"));
        var sameName = contexts.game.GetEntityWithGameResource(new GameResource("phoenix")) == counter;
        counter.ReplaceGameResource(new GameResource("reaper"));
        var oldGone = contexts.game.GetEntityWithGameResource(new GameResource("phoenix")) == null;
        var moved = contexts.game.GetEntityWithGameResource(new GameResource("reaper")) == counter;
        counter.Destroy();
        var destroyed = contexts.game.GetEntityWithGameResource(new GameResource("reaper")) == null;
        return found + " " + missing + " " + sameName + " " + oldGone + " " + moved + " " + destroyed;
    }

    public static string Registration()
    {
        var contexts = new Contexts();
        var log = new List<string>();
        var a = new Recorder("a", log);
        var b = new Recorder("b", log);
        var e = contexts.game.CreateEntity();
        e.AddAnyRankListener(a);
        // Held to check that the second add extends this same list instead of replacing it; the
        // later count check reads it as well.
        var list = e.anyRankListener.value;
        e.AddAnyRankListener(b);
        var same = ReferenceEquals(list, e.anyRankListener.value) && list.Count == 2 && list[0] == a && list[1] == b;
        // Removing a listener that was never added must leave the list of two alone.
        e.RemoveAnyRankListener(new Recorder("stranger", log));
        var unchanged = list.Count == 2;
        e.RemoveAnyRankListener(a);
        // Passing false keeps the component although its list is now empty, which the next line
        // checks.
        e.RemoveAnyRankListener(b, false);
        var keptEmpty = e.hasAnyRankListener && e.anyRankListener.value.Count == 0;
        e.AddAnyRankListener(a);
        // Without the argument, taking out the last listener should take the component with it;
        // the final value in the result shows that.
        e.RemoveAnyRankListener(a);
        return same + " " + unchanged + " " + keptEmpty + " " + e.hasAnyRankListener;
    }

    /// <summary>Bytes allocated by pooled replaces, flag toggles with events, and idle frames after warming up.</summary>
    public static long SteadyStateAllocations()
    {
        var contexts = new Contexts();
        var events = new GameEventSystems(contexts);
        var cleanup = new GameCleanupSystems(contexts);
        var counter = new Counter();
        var holder = contexts.game.CreateEntity();
        holder.AddAnyRankListener(counter);
        var card = contexts.game.CreateEntity();
        card.AddRankListener(counter);
        // Rank is present from the start, so the frames only ever replace it.
        card.AddRank(0);

        void Frame(int i)
        {
            card.ReplaceRank(i);
            // Cleanup removes this flag in each frame, so setting it is a real change every time.
            card.isFlashTarget = true;
            // On for even i and off for odd i, so adding and removing take turns from frame to
            // frame.
            card.isDead = i % 2 == 0;
            contexts.game.isHero = i % 2 == 0;
            // Steps through all three phases; i = 4, for example, gives 1, which is Play.
            contexts.game.ReplaceGamePhase((GamePhases)(i % 3));
            events.Execute();
            cleanup.Cleanup();
            // a frame where nothing changes
            events.Execute();
            cleanup.Cleanup();
            _ = contexts.game.hasGamePhase;
            _ = GameMatcher.Rank;
        }

        // Lets pools, lists and caches grow to their working size first, so their one-time
        // allocations are not measured.
        for (var i = 0; i < 64; i++) Frame(i);
        // Counts the current thread only, so work on other threads does not disturb the result.
        // The frames must therefore run on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) Frame(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
