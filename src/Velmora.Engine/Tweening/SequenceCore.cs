/*
 * Plays tweens and callbacks along one timeline by moving a cursor over a sorted item list.
 * DoAdvance splits the new play position into a loop and a position in it, and walks there loop by
 * loop, forwards or backwards. For each loop Drive applies yoyo and easing, then Traverse steps
 * the children and fires the callbacks the cursor passes. BeginLoop resets or finishes the
 * children between loops unless they yoyo. Callbacks may kill or alter the sequence, so killed and
 * stamp are checked after each one before more state is written.
 */
namespace Velmora.Engine.Tweening;

/// <summary>
/// A pooled sequence: children and callbacks placed at times on its own timeline, kept sorted by start time
/// (insertion order among equal times). Children are driven by their own timelines, delays included.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Item
    {
        internal float start;
        internal TweenCore? child;
        internal Action? callback;
    }

    internal readonly List<Item> items = new();
    /// <summary>Start of the item added last, where a join goes.</summary>
    internal float lastStart;
    /// <summary>Eased time on the timeline that the children have been brought to.</summary>
    float _cursor;
    /// <summary>Nothing of the current loop has run yet, so callbacks at time 0 are still due.</summary>
    bool _fresh = true;
    int _loop;

    /// <summary>Whole loops a single step walks through one by one; beyond that the loops between are skipped.</summary>
    const int MaxLoopsPerStep = 64;

    internal void AddChild(float at, TweenCore child)
    {
        child.parent = this;
        Place(new Item { start = at, child = child });
        // The child's full duration counts: one of 2 seconds placed at 3 makes the sequence at
        // least 5 long, while an earlier end leaves it unchanged.
        duration = Math.Max(duration, at + child.FullDuration);
    }

    internal void AddCallback(float at, Action callback)
    {
        Place(new Item { start = at, callback = callback });
        duration = Math.Max(duration, at);
    }

    void Place(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].start > item.start) i--;
        items.Insert(i, item);
        lastStart = item.start;
    }

    internal void Prepend(float interval)
    {
        for (int i = 0; i < items.Count; i++)
        {
            // Item is a struct, so the indexer returns a copy that must be stored back. Shifting
            // all starts alike keeps the list sorted.
            var it = items[i];
            it.start += interval;
            items[i] = it;
        }
        duration += interval;
        lastStart += interval;
    }

    protected override void Startup() { }

    internal override void DoAdvance(double p0, double p1)
    {
        int myStamp = stamp;
        if (duration <= 0f)
        {
            // Drive divides by duration, so a timeline of no length bypasses it and runs its items
            // once while fresh.
            if (_fresh) Traverse(0f);
            return;
        }
        var (l1, q1) = Split(p1);
        if (p1 >= p0)
        {
            while (true)
            {
                Drive(_loop, _loop == l1 ? q1 : duration);
                if (killed || stamp != myStamp) return;
                if (_loop >= l1) return;
                // From loop 0 to loop 100 the gap exceeds 64, so loops 1 to 99 run neither
                // children nor callbacks.
                int next = l1 - _loop > MaxLoopsPerStep ? l1 : _loop + 1;
                BeginLoop(next, forward: true);
            }
        }
        while (true)
        {
            Drive(_loop, _loop == l1 ? q1 : 0f);
            if (killed || stamp != myStamp) return;
            if (_loop <= l1) return;
            int next = _loop - l1 > MaxLoopsPerStep ? l1 : _loop - 1;
            BeginLoop(next, forward: false);
        }
    }

    void BeginLoop(int loop, bool forward)
    {
        // A yoyo loop starts where the last one ended, so its children stay put and the cursor
        // turns back.
        if (loopType != LoopType.Yoyo)
        {
            if (forward) ResetChildren();
            else SetChildrenToEnd();
        }
        _loop = loop;
    }

    void Drive(int loop, float pos)
    {
        float s = loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - pos : pos;
        // Easings such as OutBack go past 1, so the result is clamped to the timeline.
        float e = Math.Clamp(duration * EaseAt(s / duration), 0f, duration);
        Traverse(e);
    }

    /// <summary>Brings children and callbacks from the cursor to <paramref name="b"/>, in time order.</summary>
    void Traverse(float b)
    {
        int myStamp = stamp;
        float a = _cursor;
        bool fresh = _fresh;
        if (b >= a)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.start > b) break;
                if (it.child == null)
                {
                    float t = it.start;
                    // The cursor's own time counts only on a fresh pass; otherwise a callback
                    // exactly there could fire twice.
                    if ((fresh ? t >= a : t > a) && t <= b)
                    {
                        _cursor = t;
                        _fresh = false;
                        it.callback!();
                        if (killed || stamp != myStamp) return;
                    }
                }
                else
                {
                    var c = it.child;
                    float lt = Math.Min(b - it.start, c.FullDuration);
                    // An untouched child is driven even if its total already equals lt, so one
                    // starting exactly at b still begins.
                    if (!c.touched || c.total != lt)
                    {
                        if (it.start > _cursor) _cursor = it.start;
                        _fresh = false;
                        c.Goto(lt);
                        if (killed || stamp != myStamp) return;
                    }
                }
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.child == null)
                {
                    float t = it.start;
                    // The range includes b but not a, the reverse of the forward one, so turning
                    // round at a callback's time fires it once.
                    if (t < a && t >= b)
                    {
                        _cursor = t;
                        it.callback!();
                        if (killed || stamp != myStamp) return;
                    }
                }
                else
                {
                    var c = it.child;
                    if (!c.touched) continue;
                    float lt = Math.Clamp(b - it.start, 0f, c.FullDuration);
                    if (c.total != lt)
                    {
                        if (it.start < _cursor) _cursor = Math.Max(it.start, b);
                        c.Goto(lt);
                        if (killed || stamp != myStamp) return;
                    }
                }
            }
        }
        _cursor = b;
        _fresh = false;
    }

    void ResetChildren()
    {
        // Last to first, so where children share a property the earliest one's start value is
        // written last and stays.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].child;
            if (c != null && c.touched) c.ResetToStart();
        }
        _cursor = 0f;
        _fresh = true;
    }

    void SetChildrenToEnd()
    {
        for (int i = 0; i < items.Count; i++)
            items[i].child?.SetToEnd();
        _cursor = duration;
        _fresh = false;
    }

    internal override void ResetToStart()
    {
        ResetChildren();
        _loop = 0;
        base.ResetToStart();
    }

    internal override void SetToEnd()
    {
        SetChildrenToEnd();
        // Loops count from 0, so 3 loops end in loop 2; an endless sequence is put in loop 0.
        _loop = loops > 0 ? loops - 1 : 0;
        base.SetToEnd();
    }

    internal override void Clear()
    {
        base.Clear();
        items.Clear();
        lastStart = 0f;
        _cursor = 0f;
        _fresh = true;
        _loop = 0;
    }
}
