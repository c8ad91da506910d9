using System.Collections;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Core;

/// <summary>Base of the things a routine may yield; each routine keeps its own wait state, so one instance can be shared.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Waits real seconds, whatever the time scale, on the clock real-time tweens use (<see cref="Time.UnscaledTime"/>):
/// a stalled frame counts only up to <see cref="Time.MaximumDeltaTime"/>, so a wait and a tween of the same length
/// end together.
/// </summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame's LateUpdate and camera work, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>A wait whose condition the yielder defines (checked once a frame).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>A running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Custom, Routine }

    private readonly Stack<IEnumerator> _stack = new(2);
    internal readonly Component Owner;
    internal readonly IEnumerator Root;
    internal readonly long Order;
    internal WaitKind Wait;
    internal double Deadline;
    internal object? WaitObject;
    internal int LastStepFrame;
    private readonly RoutineScheduler _scheduler;

    internal Coroutine(RoutineScheduler scheduler, Component owner, IEnumerator root, long order)
    {
        _scheduler = scheduler;
        Owner = owner;
        Root = root;
        Order = order;
        _stack.Push(root);
    }

    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner.Routines?.Remove(this);
    }

    /// <summary>Runs the routine until its next wait. Nested enumerators run inline, like calls.</summary>
    internal void Step(TimeState time)
    {
        LastStepFrame = time.FrameCount;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                _scheduler.Report(e, Owner);
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            if (SetWait(top.Current, time)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when the yield asks to continue at once (a nested routine).</summary>
    private bool SetWait(object? yielded, TimeState time)
    {
        WaitObject = null;
        switch (yielded)
        {
            case null:
                Wait = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                Wait = WaitKind.GameTime; Deadline = time.TimeAsDouble + w.Seconds; return true;
            case WaitForSecondsRealtime w:
                Wait = WaitKind.RealTime; Deadline = time.UnscaledTime + w.Seconds; return true;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate:
                Wait = WaitKind.FixedStep; return true;
            case WaitUntil u:
                Wait = WaitKind.Until; WaitObject = u.Predicate; return true;
            case WaitWhile w:
                Wait = WaitKind.While; WaitObject = w.Predicate; return true;
            case CustomYieldInstruction c:
                Wait = WaitKind.Custom; WaitObject = c; return true;
            case Coroutine r:
                Wait = WaitKind.Routine; WaitObject = r; return true;
            case IEnumerator nested:
                _stack.Push(nested); return false;
            default:
                Wait = WaitKind.NextFrame; return true;
        }
    }

    internal bool Ready(TimeState time)
    {
        switch (Wait)
        {
            case WaitKind.NextFrame: return true;
            // The tolerance tweens use at their end, so a wait and a tween of one length end on the same frame.
            case WaitKind.GameTime: return time.TimeAsDouble + 1e-6 >= Deadline;
            case WaitKind.RealTime: return time.UnscaledTime + 1e-6 >= Deadline;
            case WaitKind.Until: return Eval((Func<bool>)WaitObject!);
            case WaitKind.While: return !Eval((Func<bool>)WaitObject!);
            case WaitKind.Custom: return !((CustomYieldInstruction)WaitObject!).KeepWaiting;
            case WaitKind.Routine: return ((Coroutine)WaitObject!).IsDone;
            default: return false;
        }
    }

    private bool Eval(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Stop(); _scheduler.Report(e, Owner); return false; }
    }
}

/// <summary>All routines of one runtime, resumed in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _all = new();
    private long _next;
    private bool _hasDone;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _all.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(this, owner, routine, _next++);
        (owner.Routines ??= new List<Coroutine>(2)).Add(co);
        _all.Add(co);
        co.Step(_rt.Time);
        if (co.IsDone) _hasDone = true;
        return co;
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray()) r.Stop();
        _hasDone = true;
    }

    /// <summary>Resumes the routines whose wait of the given phase is over.</summary>
    public void Resume(Coroutine.WaitKind phase)
    {
        int n = _all.Count;
        var time = _rt.Time;
        for (int i = 0; i < n; i++)
        {
            var co = _all[i];
            if (co.IsDone) { _hasDone = true; continue; }
            bool due = phase switch
            {
                Coroutine.WaitKind.EndOfFrame => co.Wait == Coroutine.WaitKind.EndOfFrame,
                Coroutine.WaitKind.FixedStep => co.Wait == Coroutine.WaitKind.FixedStep,
                // A wait begun this frame ends at the earliest in the next one.
                _ => co.Wait is not (Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedStep)
                     && co.LastStepFrame < time.FrameCount && co.Ready(time),
            };
            if (!due) continue;
            co.Step(time);
            if (co.IsDone) _hasDone = true;
        }
        if (_hasDone)
        {
            _all.RemoveAll(static c => c.IsDone);
            _hasDone = false;
        }
    }

    public void Report(Exception e, Component owner) => _rt.ReportHookException(e, owner, HookMask.None);
}
