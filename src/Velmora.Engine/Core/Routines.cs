using System.Collections;

namespace Velmora.Engine;

/// <summary>Something a routine can wait for: it resumes once <see cref="isDone"/> is true.</summary>
public interface IYieldOperation
{
    bool isDone { get; }
}

/// <summary>Resume after this many seconds of scaled frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Resume at the end of this frame, after the late step.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Resume in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldOperation
{
    public bool isDone => condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldOperation
{
    public bool isDone => !condition();
}

/// <summary>
/// A running routine. A routine yields null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, an <see cref="IYieldOperation"/> or a task (until done), another
/// <see cref="Routine"/> (until it ends) or a nested enumerator (run in place).
/// </summary>
public sealed class Routine : IYieldOperation
{
    internal static readonly Routine Finished = new() { done = true };

    readonly Stack<IEnumerator> _stack = new();
    internal readonly Behaviour? owner;
    internal bool done;
    internal WaitKind kind;
    internal double until;
    internal object? waitingOn;
    internal int sinceFrame;

    Routine() { }

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        _stack.Push(body);
        this.owner = owner;
    }

    public bool isDone => done;
    public bool isRunning => !done;

    public void Stop()
    {
        done = true;
        _stack.Clear();
    }

    /// <summary>Runs until the next wait; false when finished.</summary>
    internal bool Advance(Frame frame)
    {
        while (_stack.Count > 0 && !done)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            sinceFrame = frame.frameCount;
            switch (y)
            {
                case null:
                    kind = WaitKind.NextFrame;
                    return true;
                case WaitForSeconds w:
                    kind = WaitKind.Scaled;
                    until = frame.timeExact + w.seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    kind = WaitKind.Realtime;
                    until = frame.unscaledTimeExact + w.seconds;
                    return true;
                case WaitForEndOfFrame:
                    kind = WaitKind.EndOfFrame;
                    if (frame.inEndOfFramePass) sinceFrame = frame.frameCount + 1;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IYieldOperation or Task:
                    kind = WaitKind.Operation;
                    waitingOn = y;
                    return true;
                default:
                    kind = WaitKind.NextFrame; // anything else waits one frame
                    return true;
            }
        }
        done = true;
        owner?.ForgetRoutine(this);
        return false;
    }

    internal bool Ready(Frame frame)
    {
        if (frame.frameCount <= sinceFrame) return false;
        return kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => frame.timeExact >= until - 1e-9,
            WaitKind.Realtime => frame.unscaledTimeExact >= until - 1e-9,
            WaitKind.Operation => waitingOn switch
            {
                IYieldOperation op => op.isDone,
                Task t => t.IsCompleted,
                _ => true,
            },
            _ => false,
        };
    }
}

internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Operation }

/// <summary>The routines of one engine, resumed by the frame loop.</summary>
public sealed class Routines
{
    readonly Frame _frame;
    readonly List<Routine> _running = new();
    static readonly Predicate<Routine> IsDone = r => r.done;

    internal Routines(Frame frame) => _frame = frame;

    public int count => _running.Count;

    /// <summary>Runs a routine that belongs to no behaviour.</summary>
    public Routine Start(IEnumerator body)
    {
        var r = new Routine(body, null);
        Run(r);
        return r;
    }

    internal void Run(Routine r)
    {
        if (r.Advance(_frame)) _running.Add(r);
    }

    internal void ResumeWaiting()
    {
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.done || r.kind == WaitKind.EndOfFrame || !r.Ready(_frame)) continue;
            _frame.Guard(r, static (x, f) => x.Advance(f), _frame);
        }
    }

    internal void ResumeEndOfFrame()
    {
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.done || r.kind != WaitKind.EndOfFrame || r.sinceFrame > _frame.frameCount) continue;
            _frame.Guard(r, static (x, f) => x.Advance(f), _frame);
        }
        _running.RemoveAll(IsDone);
    }

    public void StopAll()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }
}
